/*
 * Stands in for an analytics service by turning each reported event into an AnalyticsEvent and
 * appending it to one in-memory list, in call order. The remote-configuration and A/B getters
 * answer from properties that the caller fills in directly. Reporting does not look at
 * IsInitialized, so events are kept even before Initialize has run.
 */
namespace ZelvonDrift.Platform.Analytics;

/// <summary>Records every event; the test sets the remote configuration and says when it becomes ready.</summary>
public sealed class ScriptedAnalytics : IAnalytics
{
    public List<AnalyticsEvent> Events { get; } = new();

    public Dictionary<string, string> RemoteValues { get; } = new();

    public bool Ready { get; set; }

    public string ABTestingId { get; set; } = "";

    public string ABTestingVariantId { get; set; } = "";

    public bool IsInitialized { get; private set; }

    public event Action? OnRemoteConfigsUpdated;

    public void Initialize() => IsInitialized = true;

    public void NewDesignEvent(string eventName) => Events.Add(AnalyticsEvent.Design(eventName));

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null, int? score = null) =>
        Events.Add(AnalyticsEvent.Progression(status, progression01, progression02, progression03, score));

    public void NewAdEvent(AdAction action, AdType adType, string adSdkName, string adPlacement) =>
        Events.Add(AnalyticsEvent.Ad(action, adType, adSdkName, adPlacement));

    public bool IsRemoteConfigsReady() => Ready;

    /// <summary>
    /// Ready is not consulted: a key present in RemoteValues is returned even before the
    /// configuration counts as ready.
    /// </summary>
    public string? GetRemoteConfigsValueAsString(string key, string? defaultValue = null) =>
        RemoteValues.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetABTestingId() => ABTestingId;

    public string GetABTestingVariantId() => ABTestingVariantId;

    /// <summary>Makes the configuration ready and raises the update notification.</summary>
    public void Update()
    {
        // Set before the event is raised, so a handler that asks IsRemoteConfigsReady already gets
        // true.
        Ready = true;
        OnRemoteConfigsUpdated?.Invoke();
    }

    public IEnumerable<AnalyticsEvent> AdEvents => Events.Where(e => e.Kind == "ad");
}
