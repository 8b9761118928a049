using ZelvonDrift.Content;
using ZelvonDrift.Content.Levels;
using ZelvonDrift.Content.LookAt;
using ZelvonDrift.Content.Menu;
using ZelvonDrift.Platform;
using ZelvonDrift.Platform.Ads;
using ZelvonDrift.Platform.Analytics;
using ZelvonDrift.Platform.Reporting;
using ZelvonDrift.Platform.Review;
using ZelvonDrift.Platform.Social;
using ZelvonDrift.Session;

namespace ZelvonDrift.App;

/// <summary>
/// The program's engine run: a window (Raylib drawing and input, real time) or headless (null renderer,
/// fixed frame time, scripted input), the game's scene catalogue and the screenshots asked for.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;
    public const string WindowTitle = "Zelvon Drift";

    private readonly LaunchOptions options;
    private readonly SceneCatalog scenes;

    /// <param name="input">Replaces the window's devices (tests script the input this way).</param>
    /// <param name="renderer">Replaces the window or the null renderer.</param>
    public DesktopHost(LaunchOptions options, IInputSource? input = null, IRenderBackend? renderer = null)
    {
        this.options = options;
        scenes = Scenes(options);
        renderer ??= options.Headless ? new NullRenderBackend(WindowWidth, WindowHeight) : new RaylibRenderBackend(WindowWidth, WindowHeight, WindowTitle);
        try
        {
            input ??= renderer.IsHeadless || options.Autopilot ? new ScriptedInput() : new RaylibInputSource();
            Engine = new EngineHost(new EngineOptions
            {
                Renderer = renderer,
                Input = input,
                FixedFrameTime = renderer.IsHeadless || options.FixedFrameTime,
                FrameTime = 1.0 / 60.0,
                DataFolder = options.DataDir is null ? null : Path.GetFullPath(options.DataDir),
                Seed = options.Seed,
                Offline = options.Offline ? true : null,
                Width = renderer.Width,
                Height = renderer.Height,
                LogToConsole = true,
                Scenes = scenes,
            });
        }
        catch
        {
            renderer.Dispose();
            throw;
        }
        UsePlatformServices(options.Settings);
        // After the host's start reset the statics: the session reads its mode when the level loads.
        if (options.Mode is { } mode) GameManager.GameMode = mode;
        // The level the command line opens ends the run with its error if it cannot be built, instead of going to the menu.
        if (FindScene(scenes, options.Scene) is { OptionsType: var type } && type == typeof(LevelOptions))
            LevelScene.onLayoutError = message =>
            {
                LevelError = message;
                Application.Quit();
            };
        if (!renderer.IsHeadless)
        {
            if (PlatformServices.Ads is DesktopAdMediation desktopAds) desktopAds.Presenter = new DesktopAdPresenter();
            if (PlatformServices.Review is DesktopStoreReview review) review.Dialog = new RatingDialog();
        }
        foreach (var shot in options.Screenshots) Engine.ScheduleScreenshot(shot.Path, options.ScreenshotFrame(shot));
        if (options.MarkMenuReady) _ = new MenuReadyMark(Engine, Console.Out);
    }

    public EngineHost Engine { get; }

    /// <summary>Why the level the command line opened could not be built (already in the log); null when it was, or no level was asked for.</summary>
    public string? LevelError { get; private set; }

    /// <summary>Reads the build settings (the data folder is known now) and puts the desktop stand-ins in place.</summary>
    public static void UsePlatformServices(string? settingsFile)
    {
        BuildSettings.OverrideFile = settingsFile is null ? null : Path.GetFullPath(settingsFile);
        var settings = BuildSettings.Current = BuildSettings.Load(BuildSettings.OverrideFile);
        PlatformServices.Ads = new DesktopAdMediation(settings.AdOptions.ToOptions());
        PlatformServices.Analytics = new DesktopAnalytics(settings.remoteConfiguration, settings.remoteConfigurationDelay);
        PlatformServices.Reporting = new DesktopEventReporting();
        PlatformServices.Social = new DesktopSocialSdk();
        PlatformServices.Review = new DesktopStoreReview();
    }

    /// <summary>The game's scenes, the drive-test scene and the levels set up as the command line asks.</summary>
    public static SceneCatalog Scenes(LaunchOptions options)
    {
        var drive = new DriveTestOptions { Autopilot = options.Autopilot };
        if (options.Input is { } scheme) drive = drive with { InputType = scheme };
        var catalog = GameScenes.Catalog().WithOptions(DriveTestScene.Name, drive);
        // The whole loop for a run that starts at the start or the menu; a level opened by itself is played once and the menu waits.
        var loop = FindScene(catalog, options.Scene) is { BuildIndex: PreloadScene.BuildIndex or GameScenes.MenuBuildIndex };
        catalog = catalog.WithOptions(MainMenuScene.Name, new MenuOptions(options.Autopilot && loop, options.LobbyVisits));
        foreach (var def in catalog.ToArray())
        {
            if (def.DefaultOptions is not LevelOptions level) continue;
            catalog = catalog.WithOptions(def.Name, level with { InputType = options.Input ?? level.InputType, Autopilot = options.Autopilot });
        }
        return catalog;
    }

    /// <summary>The scene of <paramref name="catalog"/> that <paramref name="scene"/> names (build index or name), or null when none matches; null opens scene 0.</summary>
    public static SceneDefinition? FindScene(SceneCatalog catalog, string? scene)
    {
        if (scene is null) return catalog.Find(0);
        return int.TryParse(scene, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index)
            ? catalog.Find(index)
            : catalog.Find(scene);
    }

    /// <summary>Builds the scene the options name before the first frame.</summary>
    public void LoadFirstScene()
    {
        var def = FindScene(scenes, options.Scene) ?? throw new InvalidOperationException($"no scene '{options.Scene ?? "0"}' in the catalogue");
        if (def.BuildIndex >= 0) Engine.LoadFirstScene(def.BuildIndex);
        else Engine.LoadFirstScene(def.Name);
        // Only the level the command line opened ends the run; one reached later from the menu goes back to it.
        LevelScene.onLayoutError = null;
    }

    /// <summary>
    /// Opens the first scene and runs until the frame limit, the window closing or the game quitting. A level the
    /// command line opened that cannot be built ends the run at once (see <see cref="LevelError"/>).
    /// </summary>
    public void Run()
    {
        LoadFirstScene();
        if (LevelError is null) Engine.Run(options.Frames ?? 0);
        else Engine.Shutdown();
    }

    public void Dispose() => Engine.Dispose();
}
