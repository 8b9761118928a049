namespace ZelvonDrift.Platform;

/// <summary>
/// The build's settings: <c>assets/settings.json</c>, overridden key by key by a <c>settings.json</c> in the data
/// folder and then by the file given with <c>--settings</c>. Missing keys keep the defaults below.
/// The ad key and unit ids are read from here and never written to the log.
/// </summary>
[Serializable]
public class BuildSettings
{
    public const string FileName = "settings.json";

    // Ad mediation (placeholders: a release build ships its own values in assets/settings.json).
    public string adSdkKey = "";
    public string androidInterstitialAdUnitId = "";
    public string androidRewardedAdUnitId = "";
    public string androidBannerAdUnitId = "";
    public string iosInterstitialAdUnitId = "";
    public string iosRewardedAdUnitId = "";
    public string iosBannerAdUnitId = "";
    public float betweenAdsDuration;
    public int skipFirstNumberOfAds = 1;
    public bool adTestPhase;

    // Testers' tools in the menus (the ghost-recording mode); off in shipped settings.
    public bool debugTools;

    // Addresses.
    public string timeServiceURL = "http://worldclockapi.com/api/json/utc/now";
    public string reachabilityProbeUri = "https://www.google.com/";
    public string reachabilityMarker = "schema.org/WebPage";
    public string pingHost = "google.com";
    public string socialProfileUrl = "";
    public string privacyPolicyUrl = "";

    // Desktop stand-ins.
    public string remoteConfiguration = "";
    public float remoteConfigurationDelay = 1f;
    public float desktopAdLoadDelay = 1f;
    public float desktopAdFillRate = 0.9f;
    public float desktopAdCloseDelay = 3f;
    public float desktopRewardedDuration = 5f;

    private static BuildSettings? current;

    /// <summary>The settings of this run, read on first use.</summary>
    public static BuildSettings Current
    {
        get => current ??= Load(null);
        set => current = value;
    }

    /// <summary>Extra file given on the command line; read after the shipped and the user copy.</summary>
    public static string? OverrideFile { get; set; }

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        current = null;
        OverrideFile = null;
    }

    /// <summary>Reads the shipped file, the user copy and <paramref name="overrideFile"/> (or <see cref="OverrideFile"/>) in that order.</summary>
    public static BuildSettings Load(string? overrideFile)
    {
        var settings = new BuildSettings();
        ReadInto(settings, Path.Combine(Application.dataPath, FileName), required: false);
        ReadInto(settings, Path.Combine(Application.persistentDataPath, FileName), required: false);
        var extra = overrideFile ?? OverrideFile;
        if (extra is not null) ReadInto(settings, extra, required: true);
        return settings;
    }

    public static void ReadInto(BuildSettings settings, string path, bool required)
    {
        if (!File.Exists(path))
        {
            if (required) Debug.LogError($"Settings file not found: {path}");
            return;
        }
        try
        {
            JsonUtility.FromJsonOverwrite(File.ReadAllText(path), settings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError($"Settings file {path} could not be read, keeping the earlier values: {e.Message}");
        }
    }

    public DesktopAdOptionsRecord AdOptions => new(desktopAdLoadDelay, desktopAdFillRate, desktopAdCloseDelay, desktopRewardedDuration);
}
