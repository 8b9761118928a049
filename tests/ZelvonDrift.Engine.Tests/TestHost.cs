/*
 * Wraps an EngineHost whose frames have a fixed length, so a test can turn a number of steps into
 * elapsed time.
 */
namespace ZelvonDrift.Engine.Tests;

/// <summary>A headless engine with a private data folder, torn down after the test.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(double frameTime = 1.0 / 60.0, Action<EngineOptions>? configure = null)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "zelvon-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        var options = new EngineOptions { DataFolder = DataFolder, FrameTime = frameTime };
        // Runs after the defaults are set and before the host is built, so a test's changes win.
        configure?.Invoke(options);
        Host = new EngineHost(options);
    }

    public EngineHost Host { get; }

    public string DataFolder { get; }

    public ScriptedInput Input => Host.ScriptedInput!;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        // The host goes first, as files it holds open could block the delete.
        Host.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException) { }
    }
}
