namespace ZelvonDrift.Ghosts;

/// <summary>The ghost store: every recording the game ships, plus those recorded in this run.</summary>
public class GhostsHolder : ScriptableObject
{
    public const string ResourcePath = "Ghosts Holder";

    public static GhostsHolder? instance;

    // Loaded again by each run, after the asset cache was cleared.
    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public List<GhostData> ghosts = new();

    public static GhostsHolder Instance => instance ??= Load();

    private static GhostsHolder Load()
    {
        var asset = Resources.Load<GhostsHolder>(ResourcePath);
        if (asset is null)
        {
            Debug.LogError($"GhostsHolder: no ghost store at \"{ResourcePath}\"; there are no ghosts to race");
            return CreateInstance<GhostsHolder>();
        }
        asset.ghosts ??= new();
        return asset;
    }

    public GhostData CreateAndAddGhostData()
    {
        var data = new GhostData();
        ghosts.Add(data);
        return data;
    }
}
