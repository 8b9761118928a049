/*
 * Separates ad requests from their outcomes: loads and shows return nothing, and the answers
 * arrive as events carrying the ad unit id. The usual order is to initialise, load, wait for the
 * loaded event and then show. In DesktopAdMediation a show uses up the ready ad, so the next one
 * needs a new load. Banners have no events here; their state is read by polling.
 */
namespace ZelvonDrift.Platform.Ads;

/// <summary>The ad-mediation service: interstitial, rewarded and banner ads by ad unit id.</summary>
public interface IAdMediation
{
    bool IsInitialized { get; }

    event Action? Initialized;
    event Action<string>? InterstitialLoaded;
    /// <summary>
    /// The number is an error code, for example DesktopAdMediation.NoFill, 204.
    /// </summary>
    event Action<string, int>? InterstitialLoadFailed;
    event Action<string>? InterstitialDisplayed;
    event Action<string, int>? InterstitialDisplayFailed;
    event Action<string>? InterstitialClicked;
    event Action<string>? InterstitialDismissed;
    event Action<string>? RewardedLoaded;
    event Action<string, int>? RewardedLoadFailed;
    event Action<string>? RewardedDisplayed;
    event Action<string, int>? RewardedDisplayFailed;
    event Action<string>? RewardedClicked;
    event Action<string>? RewardedDismissed;
    /// <summary>
    /// Grant rewards on this event, not on RewardedDismissed: DesktopAdMediation also raises the
    /// latter when the player closes early and earns nothing.
    /// </summary>
    event Action<string, AdReward>? RewardReceived;

    void SetSdkKey(string sdkKey);
    void InitializeSdk();
    void SetVerboseLogging(bool enabled);
    void ShowMediationDebugger();
    void SetHasUserConsent(bool consent);
    void SetDoNotSell(bool doNotSell);

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId, string? placement = null);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId, string? placement = null);

    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    bool IsBannerShown(string adUnitId);

    /// <summary>Network and placement of the banner's current ad, or null when it has none.</summary>
    AdInfo? GetBannerInfo(string adUnitId);
}
