namespace ZelvonDrift.Engine;

/// <summary>How an <see cref="EngineHost"/> runs: headless with a fixed frame time (the default, for tests) or in real time.</summary>
public sealed class EngineOptions
{
    /// <summary>User data folder (settings store, log); null uses the platform's per-user folder.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Null draws nowhere (headless).</summary>
    public IRenderBackend? Renderer { get; set; }

    /// <summary>Null uses a <see cref="ScriptedInput"/> that tests drive.</summary>
    public IInputSource? Input { get; set; }

    /// <summary>Null: a <see cref="ManualClock"/> with a fixed frame time, a <see cref="SystemClock"/> in real time.</summary>
    public IEngineClock? Clock { get; set; }

    /// <summary>Every frame lasts exactly <see cref="FrameTime"/>, as fast as the machine runs; off: real time, paced.</summary>
    public bool FixedFrameTime { get; set; } = true;

    public double FrameTime { get; set; } = 1.0 / 60.0;

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool LogToConsole { get; set; }

    public bool LogToFile { get; set; } = true;

    /// <summary>Refuse every outside address (see <see cref="NetworkAccess.Offline"/>); null follows the environment.</summary>
    public bool? Offline { get; set; }

    /// <summary>Seeds the shared random generator.</summary>
    public int? Seed { get; set; }

    /// <summary>The scenes this run can load (<see cref="SceneManager.LoadScene(int)"/>); null: none.</summary>
    public SceneCatalog? Scenes { get; set; }

    /// <summary>Safety cap on fixed steps in one frame; time beyond it is dropped so a slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 50;
}
