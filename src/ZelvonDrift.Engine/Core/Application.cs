using System.Globalization;
using System.Reflection;

namespace ZelvonDrift.Engine;

/// <summary>Facts about the running program and its notifications (focus, pause, quit).</summary>
public static class Application
{
    private static string? dataFolder;

    /// <summary>Frames per second the window loop aims for; -1 means the host's default (60).</summary>
    public static int targetFrameRate { get; set; } = -1;

    public static bool isPlaying { get; internal set; }

    public static bool isFocused { get; internal set; } = true;

    /// <summary>True in headless runs (tests, --headless): no window, no sound device.</summary>
    public static bool isBatchMode { get; internal set; }

    public static bool runInBackground { get; set; } = true;

    public static string productName => "Zelvon Drift";

    public static string companyName => "Zelvon";

    public static string identifier => "com.zelvon.drift";

    public static string version { get; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>The per-user folder for saves, settings and the log (--data-dir overrides it).</summary>
    public static string persistentDataPath => dataFolder ??= DefaultDataFolder();

    /// <summary>Folder of the shipped data (the assets folder next to the program).</summary>
    public static string dataPath => Path.Combine(AppContext.BaseDirectory, "assets");

    public static SystemLanguage systemLanguage { get; set; } = LanguageOf(CultureInfo.CurrentUICulture);

    public static bool isQuitting { get; private set; }

    public static event Action<bool>? focusChanged;

    public static event Action? quitting;

    /// <summary>Every log entry: message, stack trace, type.</summary>
    public static event Action<string, string, LogType>? logMessageReceived;

    internal static bool quitRequested;

    /// <summary>
    /// Where <see cref="OpenURL"/> sends a checked address. Headless and offline runs and tests record instead of
    /// launching a browser; the desktop host leaves the system handler in place.
    /// </summary>
    public static Func<Uri, bool>? urlHandler { get; set; }

    /// <summary>Addresses opened this run (in order), for tests and the log.</summary>
    public static IReadOnlyList<string> openedUrls => opened;

    private static readonly List<string> opened = new();

    /// <summary>Opens an http or https address in the system's browser; anything else is refused and logged.</summary>
    public static bool OpenURL(string url)
    {
        if (!NetworkAccess.TryParseWebAddress(url, out var uri))
        {
            Debug.LogError($"Refusing to open '{url}': only http and https addresses are opened");
            return false;
        }
        opened.Add(uri.AbsoluteUri);
        if (urlHandler is { } handler) return handler(uri);
        if (isBatchMode)
        {
            Debug.Log($"Headless run: not opening {uri.AbsoluteUri}");
            return true;
        }
        // An offline run reaches no outside address, a browser included.
        if (!NetworkAccess.IsAllowed(uri))
        {
            Debug.Log($"Offline run: not opening {uri.AbsoluteUri}");
            return true;
        }
        return UrlOpener.Open(uri);
    }

    /// <summary>Asks the loop to stop after this frame.</summary>
    public static void Quit() => quitRequested = true;

    internal static void SetDataFolder(string? folder) => dataFolder = folder;

    internal static string DefaultDataFolder()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "zelvon-drift-user");
        return Path.Combine(root, "ZelvonDrift");
    }

    internal static void NotifyFocus(bool focused)
    {
        if (isFocused == focused) return;
        isFocused = focused;
        World.ForEachLiveScript(static f => f.Focus, s => s.InvokeFocus(focused));
        Raise(focusChanged, focused);
    }

    internal static void NotifyPause(bool paused) =>
        World.ForEachLiveScript(static f => f.Pause, s => s.InvokePause(paused));

    internal static void NotifyQuit()
    {
        isQuitting = true;
        World.ForEachLiveScript(static f => f.Quit, static s => s.InvokeQuit());
        if (quitting is null) return;
        foreach (var d in quitting.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Debug.LogException(e, "Application.quitting"); }
        }
    }

    internal static void ForwardLog(LogEntry entry) => logMessageReceived?.Invoke(entry.Message, entry.StackTrace ?? "", entry.Type);

    private static void Raise(Action<bool>? handlers, bool value)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<bool>)d)(value); }
            catch (Exception e) { Debug.LogException(e, "Application.focusChanged"); }
        }
    }

    [ResetOnHostStart(Order = -180)]
    private static void ResetStatics(EngineHost host)
    {
        Reset();
        isPlaying = true;
        isBatchMode = host.Renderer.IsHeadless;
        runInBackground = true;
        SetDataFolder(host.DataFolder);
    }

    internal static void Reset()
    {
        targetFrameRate = -1;
        isPlaying = false;
        isFocused = true;
        isQuitting = false;
        quitRequested = false;
        focusChanged = null;
        quitting = null;
        logMessageReceived = null;
        urlHandler = null;
        opened.Clear();
        systemLanguage = LanguageOf(CultureInfo.CurrentUICulture);
    }

    internal static SystemLanguage LanguageOf(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "ar" => SystemLanguage.Arabic,
        "zh" => SystemLanguage.Chinese,
        "nl" => SystemLanguage.Dutch,
        "en" => SystemLanguage.English,
        "fr" => SystemLanguage.French,
        "de" => SystemLanguage.German,
        "he" => SystemLanguage.Hebrew,
        "id" => SystemLanguage.Indonesian,
        "it" => SystemLanguage.Italian,
        "ja" => SystemLanguage.Japanese,
        "ko" => SystemLanguage.Korean,
        "fa" => SystemLanguage.Persian,
        "pl" => SystemLanguage.Polish,
        "pt" => SystemLanguage.Portuguese,
        "ru" => SystemLanguage.Russian,
        "es" => SystemLanguage.Spanish,
        "sv" => SystemLanguage.Swedish,
        "th" => SystemLanguage.Thai,
        "tr" => SystemLanguage.Turkish,
        "uk" => SystemLanguage.Ukrainian,
        "vi" => SystemLanguage.Vietnamese,
        "iv" => SystemLanguage.English,
        _ => SystemLanguage.Unknown,
    };
}
