using System.Globalization;
using ZelvonDrift.Progression;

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
            // A file that is there but broken has been reported by the loader already.
            if (!Resources.Exists(ResourcePath)) Debug.LogError($"GhostsHolder: no ghost store at \"{ResourcePath}\"; there are no ghosts to race");
            return CreateInstance<GhostsHolder>();
        }
        asset.ghosts ??= new();
        asset.DropUnplayable(Path.Combine(Resources.Root, ResourcePath + ".json"));
        return asset;
    }

    /// <summary>
    /// Checks every recording once, as the store loads, so playback and the opponent choice can trust the rest:
    /// each one that cannot be played is left out with one error naming the file, its place in the list and the field.
    /// </summary>
    public void DropUnplayable(string file)
    {
        var carCount = CarsHolderScriptable.Instance.cars.Count;
        var levels = new HashSet<int>();
        foreach (var level in LevelsHolder.Instance.levels)
            if (level is not null) levels.Add(level.buildIndex);
        var kept = new List<GhostData>(ghosts.Count);
        for (var i = 0; i < ghosts.Count; i++)
        {
            var ghost = ghosts[i];
            var problem = ghost is null ? "the entry is empty" : ghost.Problem(carCount, levels.Contains);
            if (problem is null)
            {
                kept.Add(ghost!);
                continue;
            }
            var what = ghost is null ? "" : $" (level {ghost.levelIndex}, score {ghost.score.ToString(CultureInfo.InvariantCulture)})";
            Debug.LogError($"GhostsHolder: \"{file}\": ghosts[{i}]{what} is skipped: {problem}");
        }
        ghosts = kept;
    }

    public GhostData CreateAndAddGhostData()
    {
        var data = new GhostData();
        ghosts.Add(data);
        return data;
    }
}
