using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Content.Levels;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Platform;
using ZelvonDrift.Platform.Analytics;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;

namespace ZelvonDrift.Game.Tests.Ghosts;

/// <summary>
/// The first shipped level loaded headless in a chosen mode with a ghost store the test makes, so the level's own
/// session, ghost chooser and spawner race (or record) what the test wants. The player holds no powerup, so the
/// offer closes at once.
/// </summary>
public sealed class GhostLevelRun : IDisposable
{
    public const int Level = 2;

    /// <param name="ghosts">The store's recordings; null keeps whatever store the game loads.</param>
    public GhostLevelRun(GameMode mode, IEnumerable<GhostData>? ghosts = null, float? gameTimer = null, Action<SaveData>? save = null, string? dataFolder = null, bool autopilot = false)
    {
        this.autopilot = autopilot;
        NetworkAccess.Offline = true;
        Host = new GameTestHost(frameTime: 1.0 / 60.0, scenes: GameScenes.Catalog(), dataFolder: dataFolder);
        PlatformServices.Analytics = Analytics;
        if (ghosts is not null)
        {
            var store = ScriptableObject.CreateInstance<GhostsHolder>();
            store.ghosts = ghosts.ToList();
            GhostsHolder.instance = store;
        }
        GameManager.GameMode = mode;
        if (gameTimer is { } seconds) GameBalance.Instance.GameData.gameTimer = seconds;
        Save = SaveDataManager.SaveData;
        Save.powerups = 0;
        save?.Invoke(Save);
        Load();
    }

    private readonly bool autopilot;

    public GameTestHost Host { get; }

    public ScriptedAnalytics Analytics { get; } = new();

    public SaveData Save { get; }

    public GameManager Session => GameManager.Instance!;

    public CarMasterController Player => CarMasterController.Instance!;

    /// <summary>The ghost car's controller, when one was spawned.</summary>
    public CarGhostController? Ghost => Object.FindObjectsOfType<CarGhostController>().FirstOrDefault(g => g.state == GhostState.Playing);

    public Transform Spawn => CarSpawnManager.Instance!.spawnPoint!;

    /// <summary>Loads (or loads again) the level as a player reaches it.</summary>
    public void Load()
    {
        var options = (LevelOptions)GameScenes.Catalog().Find(Level)!.DefaultOptions! with { Autopilot = autopilot };
        if (SceneManager.GetActiveScene().buildIndex == Level)
        {
            SceneManager.LoadScene(Level, options);
            Host.Step();
        }
        else Host.Host.LoadFirstScene(Level, options);
        // The session starts the match on the level's first frame.
        Host.Step();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until <paramref name="condition"/> holds, calling <paramref name="each"/> after every frame; fails when it never does.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, Action? each = null)
    {
        var frames = (int)(maxSeconds * 60f);
        for (var i = 0; i < frames && !condition(); i++)
        {
            Host.Step();
            each?.Invoke();
        }
        Assert.True(condition(), $"not reached within {maxSeconds} s (state {GameManager.Instance?.GameState})");
    }

    public void RunUntilInGame() => RunUntil(() => GameManager.Instance?.GameState == GameState.InGame, 20f);

    /// <summary>The level's spawn point (position, yaw in degrees) as its layout places it.</summary>
    public static (Vector3 Position, float Yaw) LevelSpawn()
    {
        var options = (LevelOptions)GameScenes.Catalog().Find(Level)!.DefaultOptions!;
        // Read from the shipped files, not through Resources: this runs outside a host, where an earlier test may
        // have left the resources folder pointing at its own (deleted) copy.
        var file = Path.Combine(ShippedResources(), LevelLayout.FileLabel(options.Layout));
        var layout = LevelLayout.Parse(file, File.ReadAllText(file), out var error) ?? throw new InvalidOperationException(error);
        return (layout.spawn.position, layout.spawn.yaw);
    }

    /// <summary>
    /// A straight drive of <paramref name="steps"/> steps out of the level's spawn point at 3 m/s, with the given score
    /// samples (by default each pair of samples 100 more than the pair before), ending on <paramref name="score"/>.
    /// </summary>
    public static GhostData Straight(int steps, float score, Func<int, float>? sampleScore = null, int level = Level)
    {
        sampleScore ??= static j => 100f * (j / 2);
        var (start, yaw) = LevelSpawn();
        var forward = new Vector2(MathF.Sin(yaw * Mathf.Deg2Rad), MathF.Cos(yaw * Mathf.Deg2Rad));
        var data = new GhostData { levelIndex = level, carData = new CarSaveData { carIndex = 0, upgrades = 0 } };
        for (var k = 0; k < steps; k++)
        {
            var at = new Vector2(start.X, start.Z) + forward * (3f * 0.02f * k);
            data.Record(at, yaw, forward * 3f, 0f, (k / 5 % 7 - 3) * 0.1f, sampleScore(k / 25), false);
        }
        data.score = score;
        return data;
    }

    /// <summary>
    /// The shipped ghost store, read from the shipped folder itself: <see cref="Resources.Root"/> may still name the
    /// folder an earlier test made until the next host starts.
    /// </summary>
    public static GhostStoreFile ShippedGhosts() =>
        GhostStoreFile.Load(Path.Combine(ShippedResources(), GhostsHolder.ResourcePath + ".json"));

    private static string ShippedResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("no assets/Resources above " + AppContext.BaseDirectory);
    }

    public void Dispose() => Host.Dispose();
}
