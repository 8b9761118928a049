namespace ZelvonDrift.Progression;

/// <summary>
/// The active balance asset. Several ship side by side (A/B candidates); the A/B tests pick one through the
/// setter, and readers go through <see cref="Instance"/> each time so a switch reaches them.
/// </summary>
public class GameBalance : ScriptableObject
{
    public const string ResourcePath = "Game Balances/Game Balance";

    public static GameBalance? instance;

    // Loaded again by each run, after the asset cache was cleared.
    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public GameData GameData = new();
    public ScoringData ScoringData = new();
    public MultiplayerData MultiplayerData = new();
    public CarsBalanceData[] CarsData = [];

    public static GameBalance Instance
    {
        get => instance ??= Load(ResourcePath);
        set => instance = value;
    }

    /// <summary>A balance asset by resource path (an A/B candidate, say), checked in development builds.</summary>
    public static GameBalance Load(string path)
    {
        var asset = Resources.Load<GameBalance>(path);
        if (asset is null)
        {
            // A required part of the build; playing on the built-in defaults beats failing every reader.
            Debug.LogError($"GameBalance: no balance asset at \"{path}\"; using the built-in defaults");
            return CreateInstance<GameBalance>();
        }
        DataValidation.RunInDevelopment(asset.OnValidate);
        return asset;
    }

    /// <summary>Keeps every <see cref="CarsBalanceData.carIndex"/> equal to its position.</summary>
    public void OnValidate()
    {
        CarsData ??= [];
        for (var i = 0; i < CarsData.Length; i++)
        {
            if (CarsData[i] is { } car) car.carIndex = i;
        }
    }
}
