using ZelvonDrift.Car;
using ZelvonDrift.Session;

namespace ZelvonDrift.App;

/// <summary>What the command line asked for.</summary>
internal sealed class LaunchOptions
{
    /// <summary>Frame of a screenshot that names none when the run has no frame limit either.</summary>
    public const int DefaultScreenshotFrame = 60;

    public string? DataDir { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];

    /// <summary>No window: null renderer, fixed frame time, scripted input.</summary>
    public bool Headless { get; init; }

    /// <summary>A build index or a scene name of the catalogue; null opens build scene 0.</summary>
    public string? Scene { get; init; }

    public bool ListScenes { get; init; }

    public int? Seed { get; init; }

    /// <summary>Every outside address fails at once (loopback still works).</summary>
    public bool Offline { get; init; }

    public bool Help { get; init; }

    /// <summary>A settings file read over the shipped and the user settings.</summary>
    public string? Settings { get; init; }

    /// <summary>Every frame lasts exactly 1/60 s, also in a window (tests).</summary>
    public bool FixedFrameTime { get; init; }

    /// <summary>Control scheme of the drive-test car and of the car a level spawns; null keeps the scene's default.</summary>
    public InputType? Input { get; init; }

    /// <summary>The session's game mode for the levels of this run; null keeps the default (single player).</summary>
    public GameMode? Mode { get; init; }

    /// <summary>A scripted player drives the drive-test car and plays the levels (input comes from the script, not the devices).</summary>
    public bool Autopilot { get; init; }

    /// <summary>The record-ghosts command and its options; null for an ordinary run.</summary>
    public RecordGhostsOptions? RecordGhosts { get; init; }

    /// <summary>With the autopilot: the menu visits (0 the first) on which it plays a ghost match through the lobby.</summary>
    public int[]? LobbyVisits { get; init; }

    /// <summary>Prints when the main menu first takes a click, then quits (start-up measurements).</summary>
    public bool MarkMenuReady { get; init; }

    public int ScreenshotFrame(ScreenshotRequest shot) => shot.Frame ?? Frames ?? DefaultScreenshotFrame;
}
