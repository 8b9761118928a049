namespace ZelvonDrift.Game.Tests;

/// <summary>A headless engine with a private data folder and fixed frames, torn down after the test.</summary>
public sealed class GameTestHost : IDisposable
{
    public GameTestHost(double frameTime = 1.0 / 60.0)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "zelvon-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Host = new EngineHost(new EngineOptions { DataFolder = DataFolder, FrameTime = frameTime, LogToFile = false });
    }

    public EngineHost Host { get; }

    public string DataFolder { get; }

    public ScriptedInput Input => Host.ScriptedInput!;

    public NullRenderBackend Renderer => (NullRenderBackend)Host.Renderer;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Registers an empty scene at <paramref name="buildIndex"/>, loads it and runs the frame that finishes the load.</summary>
    public void LoadEmptyScene(int buildIndex = 1)
    {
        if (SceneManager.GetDefinition(buildIndex) is null) SceneManager.Register(buildIndex, "Scene " + buildIndex, static _ => { });
        SceneManager.LoadScene(buildIndex);
        Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException) { }
    }
}
