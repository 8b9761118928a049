namespace ZelvonDrift.Platform.Analytics;

/// <summary>The analytics service: events, remote configuration and the A/B assignment.</summary>
public interface IAnalytics
{
    bool IsInitialized { get; }

    void Initialize();

    void NewDesignEvent(string eventName);

    /// <summary>One to three names; <paramref name="score"/> is optional.</summary>
    void NewProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null, int? score = null);

    void NewAdEvent(AdAction action, AdType adType, string adSdkName, string adPlacement);

    bool IsRemoteConfigsReady();

    /// <summary>Raised on the main thread each time the remote configuration was (re)loaded.</summary>
    event Action? OnRemoteConfigsUpdated;

    /// <summary>The value of <paramref name="key"/> as text, or <paramref name="defaultValue"/> when it has none.</summary>
    string? GetRemoteConfigsValueAsString(string key, string? defaultValue = null);

    string GetABTestingId();

    string GetABTestingVariantId();
}
