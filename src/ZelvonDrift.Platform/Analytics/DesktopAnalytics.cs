namespace ZelvonDrift.Platform.Analytics;

/// <summary>
/// Analytics on this machine: events appended to analytics.jsonl in the data folder; remote configuration and
/// the A/B assignment from the file or http address in the settings, ready a short time after start-up.
/// Without a readable configuration it never becomes ready (logged once), as on a device that never hears back.
/// </summary>
public sealed class DesktopAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const string InstallIdKey = "analytics_install_id";

    private readonly string? source;
    private readonly float readyDelay;
    private readonly Action tick;
    private RemoteConfiguration? config;
    private Dictionary<string, string> values = new();
    private string testId = "";
    private string variantId = "";
    private bool ready;
    private float readyAt = -1f;
    private WebRequest? request;
    private bool failed;

    /// <param name="remoteConfiguration">A file path (relative ones in the data folder, else the shipped assets) or an http(s) address; null or empty for none.</param>
    public DesktopAnalytics(string? remoteConfiguration, float readyDelay = 1f)
    {
        source = string.IsNullOrWhiteSpace(remoteConfiguration) ? null : remoteConfiguration;
        this.readyDelay = readyDelay;
        tick = Tick;
    }

    public bool IsInitialized { get; private set; }

    public event Action? OnRemoteConfigsUpdated;

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        if (source is null)
        {
            Fail("no remote configuration is set");
            return;
        }
        if (NetworkAccess.TryParseWebAddress(source, out _))
        {
            request = WebRequest.Get(source).WithTimeout(10);
            request.SendWebRequest();
        }
        else
        {
            try
            {
                Apply(File.ReadAllText(Resolve(source)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Fail(e.Message);
                return;
            }
        }
        PlatformDriver.Add(tick);
    }

    public void NewDesignEvent(string eventName) => Write(AnalyticsEvent.Design(eventName));

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null, int? score = null) =>
        Write(AnalyticsEvent.Progression(status, progression01, progression02, progression03, score));

    public void NewAdEvent(AdAction action, AdType adType, string adSdkName, string adPlacement) =>
        Write(AnalyticsEvent.Ad(action, adType, adSdkName, adPlacement));

    public bool IsRemoteConfigsReady() => ready;

    public string? GetRemoteConfigsValueAsString(string key, string? defaultValue = null) =>
        ready && values.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetABTestingId() => ready ? testId : "";

    public string GetABTestingVariantId() => ready ? variantId : "";

    /// <summary>The install's id, made once and kept in the settings store.</summary>
    public static string InstallId()
    {
        var id = PlayerPrefs.GetString(InstallIdKey);
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("N");
        PlayerPrefs.SetString(InstallIdKey, id);
        PlayerPrefs.Save();
        return id;
    }

    /// <summary>A relative path is looked for in the data folder first, then among the shipped assets.</summary>
    private static string Resolve(string path)
    {
        if (Path.IsPathRooted(path)) return path;
        var user = Path.Combine(Application.persistentDataPath, path);
        return File.Exists(user) ? user : Path.Combine(Application.dataPath, path);
    }

    private void Write(AnalyticsEvent e) => JsonLines.Append(FileName, [JsonLines.Line("time", "kind", e.Kind, e.Fields)]);

    private void Apply(string json)
    {
        try
        {
            config = RemoteConfiguration.Parse(json);
        }
        catch (FormatException e)
        {
            Fail(e.Message);
            return;
        }
        values = new Dictionary<string, string>(config.Values, StringComparer.Ordinal);
        if (config.Tests.Count > 0)
        {
            var install = InstallId();
            var (id, variants) = config.Tests[(int)(RemoteConfiguration.Hash(install) % (uint)config.Tests.Count)];
            var variant = (int)(RemoteConfiguration.Hash(install + "/" + id) % (uint)variants.Count);
            testId = id;
            variantId = variant.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var (k, v) in variants[variant]) values[k] = v;
        }
        readyAt = Time.unscaledTime + readyDelay;
    }

    private void Fail(string why)
    {
        if (failed) return;
        failed = true;
        Debug.LogWarning($"Remote configuration unavailable, A/B tests stay on their defaults: {why}");
    }

    private void Tick()
    {
        if (request is { } r && r.isDone)
        {
            request = null;
            if (r.result == WebRequestResult.Success) Apply(r.downloadHandler.text);
            else Fail(r.error ?? "request failed");
            r.Dispose();
        }
        if (!ready && readyAt >= 0 && Time.unscaledTime >= readyAt)
        {
            ready = true;
            PlatformDriver.Remove(tick);
            OnRemoteConfigsUpdated?.Invoke();
        }
    }
}
