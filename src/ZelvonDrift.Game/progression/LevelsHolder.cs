namespace ZelvonDrift.Progression;

/// <summary>The level catalogue; the first level also hosts the first ghost matches.</summary>
public class LevelsHolder : ScriptableObject
{
    public const string ResourcePath = "Levels Holder";

    public static LevelsHolder? instance;

    // Loaded again by each run, after the asset cache was cleared.
    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public LevelData[] levels = [];

    public static LevelsHolder Instance => instance ??= Load();

    private static LevelsHolder Load()
    {
        var asset = Resources.Load<LevelsHolder>(ResourcePath);
        if (asset is null)
        {
            Debug.LogError($"LevelsHolder: no level catalogue at \"{ResourcePath}\"; the catalogue is empty");
            return CreateInstance<LevelsHolder>();
        }
        DataValidation.RunInDevelopment(asset.OnValidate);
        return asset;
    }

    /// <summary>Keeps every <see cref="LevelData.dataIndex"/> equal to its position.</summary>
    public void OnValidate()
    {
        levels ??= [];
        for (var i = 0; i < levels.Length; i++)
        {
            if (levels[i] is { } level) level.dataIndex = i;
        }
    }
}
