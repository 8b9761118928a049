/*
 * Keeps the state an ad service has to answer for, while subclasses decide when ads load, show and
 * fail. A subclass reports each outcome through the protected Raise methods, which update the
 * ready sets where a load result changes them and then call the subscribers synchronously. Banners
 * take another path: callers create one by ad unit id, then colour, show or hide it, and the
 * queries read the same dictionary. Nothing here locks, so calls and notifications need to stay on
 * one thread.
 */
namespace ZelvonDrift.Platform.Ads;

/// <summary>Notification plumbing and banner bookkeeping shared by both stand-ins.</summary>
public abstract class AdMediationBase : IAdMediation
{
    /// <summary>
    /// Ids whose last reported load succeeded. Only the load notifications below change this set;
    /// the display and dismissal ones leave it alone, so taking out a used ad is up to the
    /// subclass.
    /// </summary>
    protected readonly HashSet<string> readyInterstitials = new();
    protected readonly HashSet<string> readyRewarded = new();
    private readonly Dictionary<string, (BannerPosition position, Color color, bool shown)> banners = new();

    public bool IsInitialized { get; protected set; }

    public string? SdkKey { get; private set; }

    public bool VerboseLogging { get; private set; }

    /// <summary>
    /// Null until the setter is called, which keeps "not asked yet" apart from a refusal.
    /// </summary>
    public bool? HasUserConsent { get; private set; }

    public bool? DoNotSell { get; private set; }

    /// <summary>
    /// C# lets only the declaring class invoke an event, so subclasses go through the Raise
    /// methods.
    /// </summary>
    public event Action? Initialized;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, int>? InterstitialLoadFailed;
    public event Action<string>? InterstitialDisplayed;
    public event Action<string, int>? InterstitialDisplayFailed;
    public event Action<string>? InterstitialClicked;
    public event Action<string>? InterstitialDismissed;
    public event Action<string>? RewardedLoaded;
    public event Action<string, int>? RewardedLoadFailed;
    public event Action<string>? RewardedDisplayed;
    public event Action<string, int>? RewardedDisplayFailed;
    public event Action<string>? RewardedClicked;
    public event Action<string>? RewardedDismissed;
    public event Action<string, AdReward>? RewardReceived;

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;

    public abstract void InitializeSdk();

    public void SetVerboseLogging(bool enabled) => VerboseLogging = enabled;

    public abstract void ShowMediationDebugger();

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;

    public abstract void LoadInterstitial(string adUnitId);

    public bool IsInterstitialReady(string adUnitId) => readyInterstitials.Contains(adUnitId);

    public abstract void ShowInterstitial(string adUnitId, string? placement = null);

    public abstract void LoadRewardedAd(string adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => readyRewarded.Contains(adUnitId);

    public abstract void ShowRewardedAd(string adUnitId, string? placement = null);

    /// <summary>
    /// Creating an id again replaces its entry: a shown red banner becomes hidden and fully
    /// transparent, at the new position.
    /// </summary>
    public void CreateBanner(string adUnitId, BannerPosition position) => banners[adUnitId] = (position, new Color(0, 0, 0, 0), false);

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        // The tuple is a value, so the changed copy has to be stored back. An id that was not
        // created is ignored.
        if (banners.TryGetValue(adUnitId, out var b)) banners[adUnitId] = b with { color = color };
    }

    public virtual void ShowBanner(string adUnitId)
    {
        // Keeps position and colour. An override that skips this base call leaves IsBannerShown
        // unchanged.
        if (banners.TryGetValue(adUnitId, out var b)) banners[adUnitId] = b with { shown = true };
    }

    public virtual void HideBanner(string adUnitId)
    {
        if (banners.TryGetValue(adUnitId, out var b)) banners[adUnitId] = b with { shown = false };
    }

    public bool IsBannerShown(string adUnitId) => banners.TryGetValue(adUnitId, out var b) && b.shown;

    /// <summary>
    /// Null means no banner was created under this id; a hidden one still reports its position.
    /// </summary>
    public BannerPosition? BannerPositionOf(string adUnitId) => banners.TryGetValue(adUnitId, out var b) ? b.position : null;

    public Color? BannerColorOf(string adUnitId) => banners.TryGetValue(adUnitId, out var b) ? b.color : null;

    public abstract AdInfo? GetBannerInfo(string adUnitId);

    protected void RaiseInitialized()
    {
        // Set before the event, so a handler that checks IsInitialized already sees true.
        IsInitialized = true;
        Initialized?.Invoke();
    }

    protected void RaiseInterstitialLoaded(string id)
    {
        // Added first, so a handler can ask IsInterstitialReady, or show the ad, from inside the
        // event.
        readyInterstitials.Add(id);
        InterstitialLoaded?.Invoke(id);
    }

    protected void RaiseInterstitialLoadFailed(string id, int code)
    {
        readyInterstitials.Remove(id);
        InterstitialLoadFailed?.Invoke(id, code);
    }

    protected void RaiseInterstitialDisplayed(string id) => InterstitialDisplayed?.Invoke(id);

    protected void RaiseInterstitialDisplayFailed(string id, int code) => InterstitialDisplayFailed?.Invoke(id, code);

    protected void RaiseInterstitialClicked(string id) => InterstitialClicked?.Invoke(id);

    protected void RaiseInterstitialDismissed(string id) => InterstitialDismissed?.Invoke(id);

    protected void RaiseRewardedLoaded(string id)
    {
        readyRewarded.Add(id);
        RewardedLoaded?.Invoke(id);
    }

    protected void RaiseRewardedLoadFailed(string id, int code)
    {
        // A failed reload also withdraws an earlier success, so the id reads as not ready by the
        // time handlers run.
        readyRewarded.Remove(id);
        RewardedLoadFailed?.Invoke(id, code);
    }

    protected void RaiseRewardedDisplayed(string id) => RewardedDisplayed?.Invoke(id);

    protected void RaiseRewardedDisplayFailed(string id, int code) => RewardedDisplayFailed?.Invoke(id, code);

    protected void RaiseRewardedClicked(string id) => RewardedClicked?.Invoke(id);

    protected void RaiseRewardedDismissed(string id) => RewardedDismissed?.Invoke(id);

    /// <summary>
    /// Independent of dismissal: no order between the two is enforced here, so the subclass's call
    /// order is what subscribers see.
    /// </summary>
    protected void RaiseRewardReceived(string id, AdReward reward) => RewardReceived?.Invoke(id, reward);
}
