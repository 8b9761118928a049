namespace ZelvonDrift.Game.Tests;

/// <summary>A headless engine with a private data folder and fixed frames, torn down after the test.</summary>
public sealed class GameTestHost : IDisposable
{
    /// <summary>Build scenes this host's tests load by default: empty scenes 0 to 3.</summary>
    public const int EmptySceneCount = 4;

    /// <param name="scenes">The scenes the host can load; null: <see cref="EmptyScenes"/>.</param>
    /// <param name="dataFolder">
    /// A data folder the caller owns and deletes (a second run of the game on the first one's data); null: a fresh
    /// one, deleted with the host.
    /// </param>
    public GameTestHost(double frameTime = 1.0 / 60.0, SceneCatalog? scenes = null, string? dataFolder = null)
    {
        ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? NewDataFolder();
        Directory.CreateDirectory(DataFolder);
        Host = new EngineHost(new EngineOptions { DataFolder = DataFolder, FrameTime = frameTime, LogToFile = false, Scenes = scenes ?? EmptyScenes() });
    }

    /// <summary>Empty build scenes "Scene 0" to "Scene 3", for tests that only need scenes to change.</summary>
    public static SceneCatalog EmptyScenes() =>
        new(Enumerable.Range(0, EmptySceneCount).Select(i => new SceneDefinition(i, "Scene " + i, static _ => { })));

    private readonly bool ownsFolder;

    /// <summary>A fresh folder under the temporary folder, not yet created.</summary>
    public static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "zelvon-game-tests", Guid.NewGuid().ToString("N"));

    public EngineHost Host { get; }

    public string DataFolder { get; }

    public ScriptedInput Input => Host.ScriptedInput!;

    public NullRenderBackend Renderer => (NullRenderBackend)Host.Renderer;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Loads the empty scene at <paramref name="buildIndex"/> and runs the frame that finishes the load.</summary>
    public void LoadEmptyScene(int buildIndex = 1)
    {
        if (SceneManager.GetDefinition(buildIndex) is null) throw new InvalidOperationException($"this host's catalogue has no build scene {buildIndex}");
        SceneManager.LoadScene(buildIndex);
        Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        if (!ownsFolder) return;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException) { }
    }
}
