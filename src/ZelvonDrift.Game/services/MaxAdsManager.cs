/*
 * Runs the ad cycle for the whole game from one instance that survives scene changes. Awake claims
 * the static instance, copies the build settings and starts the ad service, whose Initialized
 * event then subscribes the handlers and requests the first ads. After that the service's events
 * drive the loop of load, show, dismissal or failure, and load again, while Update fills in when
 * no interstitial is ready or requested. A show method stores its caller's callback in a static
 * event, and the Finish methods empty that event before calling it, so later events for the same
 * ad do not reach the caller twice.
 */
using System.Collections;
using System.Globalization;
using ZelvonDrift.Platform;
using ZelvonDrift.Platform.Ads;
using ZelvonDrift.Platform.Analytics;
using ZelvonDrift.Progression;
using ZelvonTools;

namespace ZelvonDrift.Services;

/// <summary>
/// Keeps one interstitial and one rewarded ad loaded, paces interstitials, answers each request once through
/// a one-shot callback and reports every step to both analytics services. Key and unit ids come from the
/// build settings and are never logged.
/// </summary>
public class MaxAdsManager : MonoBehaviour
{
    public const string SdkName = "Max";
    public const string DefaultPlacement = "Default";
    public const string AvailablePlacement = "ad_on_replay";
    public const float RewardedRetryDelay = 3f;

    /// <summary>
    /// Stands in for a missing rewarded callback, so FinishRewarded can invoke its target without a
    /// null case.
    /// </summary>
    private static readonly Action<bool> NoAnswer = static _ => { };

    /// <summary>
    /// Counts interstitial requests since the last one shown; ShowIntrestitialAds uses it to let a
    /// third request past the time limit.
    /// </summary>
    public int loseingTimes;

    public float LastInterstitialShowTime { get; set; }

    public float betweenAdsDuration;
    /// <summary>
    /// Compared with the saved adsPlayed count, so it spans runs of the game and is not a
    /// per-session allowance.
    /// </summary>
    public int skipFirstNumberOfAds = 1;

    public static MaxAdsManager? instance;

    /// <summary>
    /// The show methods assign these two events instead of adding to them, so a new request
    /// replaces a callback that is still pending.
    /// </summary>
    public static event Action<bool>? OnFinishedCallback = NoAnswer;
    public static event Action? OnInterstitialFinishedCallback = static () => { };

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        instance = null;
        OnFinishedCallback = NoAnswer;
        OnInterstitialFinishedCallback = static () => { };
    }

    public string SDK_Key = "";
    public string IOS_interstitialAdUnitId = "";
    public string IOS_rewardedAdUnitId = "";
    public string IOS_bannerAdUnitId = "";
    public string Android_interstitialAdUnitId = "";
    public string Android_rewardedAdUnitId = "";
    public string Android_bannerAdUnitId = "";
    public string? CurrentInterstitialPlacementMessage;
    public string? CurrentRewardedPlacementMessage;
    public bool testPhase;
    /// <summary>
    /// True from a load request until the service reports on an interstitial. Update reads it to
    /// avoid sending a new request every frame.
    /// </summary>
    public bool loadingIntersitialAd;

    private IAdMediation? ads;
    /// <summary>
    /// These flags keep a repeated Initialize call from attaching handlers twice, and tell
    /// OnDestroy which groups to detach.
    /// </summary>
    private bool interstitialsSubscribed;
    private bool rewardedSubscribed;

    public string interstitialAdUnitId => Android_interstitialAdUnitId;
    public string rewardedAdUnitId => Android_rewardedAdUnitId;
    public string bannerAdUnitId => Android_bannerAdUnitId;

    /// <summary>
    /// Cached on first use, so OnDestroy removes its handlers from the same service object that
    /// they were added to.
    /// </summary>
    private IAdMediation Ads => ads ??= PlatformServices.Ads;

    protected override void Awake()
    {
        // A second copy, such as one placed in a reloaded scene, removes itself and returns before
        // it touches the settings or the ad service.
        if (Object.IsAlive(instance) && instance != this)
        {
            Object.Destroy(gameObject);
            Debug.Log("Destroyed");
            return;
        }
        instance = this;
        Debug.Log("Assigned");
        // Must run before Initialize, which hands SDK_Key to the service.
        ApplySettings(BuildSettings.Current);
        transform.SetParent(null);
        Object.DontDestroyOnLoad(gameObject);
        Initialize();
    }

    private void ApplySettings(BuildSettings settings)
    {
        SDK_Key = settings.adSdkKey;
        IOS_interstitialAdUnitId = settings.iosInterstitialAdUnitId;
        IOS_rewardedAdUnitId = settings.iosRewardedAdUnitId;
        IOS_bannerAdUnitId = settings.iosBannerAdUnitId;
        Android_interstitialAdUnitId = settings.androidInterstitialAdUnitId;
        Android_rewardedAdUnitId = settings.androidRewardedAdUnitId;
        Android_bannerAdUnitId = settings.androidBannerAdUnitId;
        betweenAdsDuration = settings.betweenAdsDuration;
        skipFirstNumberOfAds = settings.skipFirstNumberOfAds;
        testPhase = settings.adTestPhase;
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate also ends up here. It never subscribed, and going on would clear
        // the live manager's instance.
        if (instance != this) return;
        var service = Ads;
        service.Initialized -= OnSdkInitializedEvent;
        if (interstitialsSubscribed)
        {
            service.InterstitialLoaded -= OnInterstitialLoadedEvent;
            service.InterstitialLoadFailed -= OnInterstitialFailedEvent;
            service.InterstitialDisplayFailed -= InterstitialFailedToDisplayEvent;
            service.InterstitialDismissed -= OnInterstitialDismissedEvent;
            service.InterstitialDisplayed -= OnInterstitialDisplayedEvent;
            service.InterstitialClicked -= OnInterstitialClickedEvent;
        }
        if (rewardedSubscribed)
        {
            service.RewardedLoaded -= OnRewardedAdLoadedEvent;
            service.RewardedLoadFailed -= OnRewardedAdFailedEvent;
            service.RewardedDisplayFailed -= OnRewardedAdFailedToDisplayEvent;
            service.RewardedDisplayed -= OnRewardedAdDisplayedEvent;
            service.RewardedClicked -= OnRewardedAdClickedEvent;
            service.RewardedDismissed -= OnRewardedAdDismissedEvent;
            service.RewardReceived -= OnRewardedAdReceivedRewardEvent;
        }
        instance = null;
    }

    public void Initialize()
    {
        var service = Ads;
        service.SetSdkKey(SDK_Key);
        service.InitializeSdk();
        service.SetVerboseLogging(true);
        service.Initialized += OnSdkInitializedEvent;
    }

    /// <summary>
    /// Interstitials may already have been requested by Update at this point, while rewarded ads
    /// and the banner start here.
    /// </summary>
    private void OnSdkInitializedEvent()
    {
        if (testPhase) Ads.ShowMediationDebugger();
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
        Debug.Log("OnSdkInitializedEvent");
    }

    /// <summary>
    /// Handlers are attached on the first call only, but each call requests an ad.
    /// </summary>
    public void InitializeInterstitialAds()
    {
        if (!interstitialsSubscribed)
        {
            interstitialsSubscribed = true;
            var service = Ads;
            service.InterstitialLoaded += OnInterstitialLoadedEvent;
            service.InterstitialLoadFailed += OnInterstitialFailedEvent;
            service.InterstitialDisplayFailed += InterstitialFailedToDisplayEvent;
            service.InterstitialDismissed += OnInterstitialDismissedEvent;
            service.InterstitialDisplayed += OnInterstitialDisplayedEvent;
            service.InterstitialClicked += OnInterstitialClickedEvent;
        }
        LoadInterstitial();
    }

    public void InitializeRewardedAds()
    {
        if (!rewardedSubscribed)
        {
            rewardedSubscribed = true;
            var service = Ads;
            service.RewardedLoaded += OnRewardedAdLoadedEvent;
            service.RewardedLoadFailed += OnRewardedAdFailedEvent;
            service.RewardedDisplayFailed += OnRewardedAdFailedToDisplayEvent;
            service.RewardedDisplayed += OnRewardedAdDisplayedEvent;
            service.RewardedClicked += OnRewardedAdClickedEvent;
            service.RewardedDismissed += OnRewardedAdDismissedEvent;
            service.RewardReceived += OnRewardedAdReceivedRewardEvent;
        }
        LoadRewardedAd();
    }

    public void InitializeBannerAds()
    {
        Ads.CreateBanner(bannerAdUnitId, BannerPosition.BottomCenter);
        Ads.SetBannerBackgroundColor(bannerAdUnitId, new Color(1f, 1f, 1f, 0.05f));
    }

    /// <summary>
    /// Only interstitials are topped up here; rewarded ads depend on their own event handlers to
    /// ask for the next one.
    /// </summary>
    protected override void Update()
    {
        // Also before the service is ready: the request simply waits in the service.
        if (!IsInterstitialReady() && !loadingIntersitialAd) LoadInterstitial();
    }

    public bool IsVideoReady() => Ads.IsRewardedAdReady(rewardedAdUnitId);

    public bool IsInterstitialReady() => Ads.IsInterstitialReady(interstitialAdUnitId);

    public void LoadInterstitial()
    {
        Ads.LoadInterstitial(interstitialAdUnitId);
        Debug.Log("LoadInterstitial: " + UnitName(interstitialAdUnitId));
        loadingIntersitialAd = true;
        AdEvent(AdAction.Request, AdType.Interstitial);
    }

    public void LoadRewardedAd()
    {
        Ads.LoadRewardedAd(rewardedAdUnitId);
        AdEvent(AdAction.Request, AdType.RewardedVideo);
    }

    /// <summary>
    /// Ends in one of three ways: refused by pacing, shown, or passed over because no ad is ready
    /// or the player is still within the skipped first ads. In the two cases without an ad the
    /// callback runs before this method returns; otherwise it waits for dismissal or a display
    /// failure.
    /// </summary>
    public void ShowIntrestitialAds(Action? callback, string? eventPlacementMessage)
    {
        loseingTimes++;
        OnInterstitialFinishedCallback = callback ?? (static () => { });
        // The counter already includes this request. With a 30 second gap and an ad shown at 100,
        // requests at 110 and 115 count 1 and 2 and are refused; one at 120 counts 3 and goes on
        // despite the gap.
        if (Time.realtimeSinceStartup < LastInterstitialShowTime + betweenAdsDuration && loseingTimes <= 2)
        {
            FinishInterstitial();
            return;
        }
        var save = SaveDataManager.SaveData;
        // With skipFirstNumberOfAds at 1 and adsPlayed at 0, the first request to get this far
        // shows nothing but raises adsPlayed to 1, so the next one may show an ad.
        if (IsInterstitialReady() && save.adsPlayed >= skipFirstNumberOfAds)
        {
            // Taken when the show is requested, not when the ad appears, so an ad that fails to
            // display still starts a new pacing interval.
            LastInterstitialShowTime = Time.realtimeSinceStartup;
            loseingTimes = 0;
            Ads.ShowInterstitial(interstitialAdUnitId, eventPlacementMessage);
            Debug.Log("ShowIntrestitialAds");
            CurrentInterstitialPlacementMessage = eventPlacementMessage;
            Report("video_ads_started", ("ad_type", "interstitial"), ("placement", eventPlacementMessage ?? ""), ("result", "start"), ("connection", NetworkManager.IsInternetConnected));
        }
        else
        {
            FinishInterstitial();
        }
        // Counts requests that got past pacing, whether or not an ad was shown; those refused by
        // pacing returned earlier.
        save.adsPlayed++;
    }

    public void ShowRewardedAds(Action<bool>? callback, string? eventPlacementMessage)
    {
        // Stored before the show call, so the callback is in place for any event the service
        // raises while showing.
        OnFinishedCallback = callback ?? NoAnswer;
        if (!IsVideoReady()) return;
        Ads.ShowRewardedAd(rewardedAdUnitId, eventPlacementMessage);
        Debug.Log("ShowRewardedAds");
        CurrentRewardedPlacementMessage = eventPlacementMessage;
        Report("video_ads_started", ("ad_type", "rewarded"), ("placement", eventPlacementMessage ?? ""), ("result", "start"), ("connection", NetworkManager.IsInternetConnected));
    }

    public void ShowBannerAds()
    {
        Ads.ShowBanner(bannerAdUnitId);
        Debug.Log("ShowBannerAds");
        // The show event needs the network name and placement, so nothing is reported when the
        // service has no banner info.
        if (Ads.GetBannerInfo(bannerAdUnitId) is { } info)
            PlatformServices.Analytics.NewAdEvent(AdAction.Show, AdType.Banner, info.NetworkName, info.Placement);
    }

    public void HideBannerAds()
    {
        Ads.HideBanner(bannerAdUnitId);
        Debug.Log("HideBannerAds");
    }

    // Cleared before the call, so a caller that asks for the next ad from inside its callback keeps that request.
    private static void FinishInterstitial()
    {
        var pending = OnInterstitialFinishedCallback;
        // Null marks the request as answered: a second finishing event finds nothing to invoke.
        OnInterstitialFinishedCallback = null;
        pending?.Invoke();
    }

    /// <summary>
    /// The first outcome wins. When the reward arrives before the dismissal, the caller hears true,
    /// and the false that follows goes to NoAnswer.
    /// </summary>
    private static void FinishRewarded(bool earned)
    {
        var pending = OnFinishedCallback ?? NoAnswer;
        OnFinishedCallback = NoAnswer;
        pending(earned);
    }

    public void OnInterstitialLoadedEvent(string adUnitId)
    {
        Debug.Log("OnInterstitialLoadedEvent: " + UnitName(adUnitId));
        loadingIntersitialAd = false;
        AdEvent(AdAction.Loaded, AdType.Interstitial);
        Available("interstitial", "success");
    }

    public void OnInterstitialFailedEvent(string adUnitId, int errorCode)
    {
        loadingIntersitialAd = false;
        // Sets the loading flag again right after it was cleared, so Update does not add a second
        // request.
        LoadInterstitial();
        Debug.Log("OnInterstitialFailedEvent: " + UnitName(adUnitId) + " error code: " + errorCode.ToString(CultureInfo.InvariantCulture));
        Available("interstitial", "not_available");
    }

    public void InterstitialFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        loadingIntersitialAd = false;
        // The next load is requested before the caller's callback runs, so game code resumes with
        // a request already under way.
        LoadInterstitial();
        FinishInterstitial();
        Debug.Log("InterstitialFailedToDisplayEvent: " + UnitName(adUnitId) + " error code: " + errorCode.ToString(CultureInfo.InvariantCulture));
        AdEvent(AdAction.FailedShow, AdType.Interstitial);
        Available("interstitial", "failed_to_display");
    }

    public void OnInterstitialDismissedEvent(string adUnitId)
    {
        loadingIntersitialAd = false;
        LoadInterstitial();
        FinishInterstitial();
        Debug.Log("OnInterstitialDismissedEvent: " + UnitName(adUnitId));
        // The counter is kept per scene and starts at 0, so the first dismissal in a scene reports
        // 1. Interstitial dismissals alone raise it; click and rewarded reports only read it.
        var key = SceneCounterKey();
        var counter = PlayerPrefs.GetInt(key) + 1;
        PlayerPrefs.SetInt(key, counter);
        Watch("interstitial", CurrentInterstitialPlacementMessage, "watched", counter);
    }

    public void OnInterstitialDisplayedEvent(string adUnitId)
    {
        Debug.Log("OnInterstitialDisplayedEvent: " + UnitName(adUnitId));
        loadingIntersitialAd = false;
        AdEvent(AdAction.Show, AdType.Interstitial);
    }

    public void OnInterstitialClickedEvent(string adUnitId)
    {
        Debug.Log("OnInterstitialClickedEvent: " + UnitName(adUnitId));
        loadingIntersitialAd = false;
        AdEvent(AdAction.Clicked, AdType.Interstitial);
        Watch("interstitial", CurrentInterstitialPlacementMessage, "clicked", PlayerPrefs.GetInt(SceneCounterKey()));
    }

    public void OnRewardedAdLoadedEvent(string adUnitId)
    {
        Debug.Log("OnRewardedAdLoadedEvent: " + UnitName(adUnitId));
        AdEvent(AdAction.Loaded, AdType.RewardedVideo);
        Available("rewarded", "success");
    }

    public void OnRewardedAdFailedEvent(string adUnitId, int errorCode)
    {
        // Update does not retry rewarded ads, so without this delayed request a failed load would
        // leave none coming. The coroutine stops if the object is destroyed.
        StartCoroutine(LoadRewardedAdAfter(RewardedRetryDelay));
        FinishRewarded(false);
        Available("rewarded", "not_available");
    }

    private IEnumerator LoadRewardedAdAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        LoadRewardedAd();
    }

    public void OnRewardedAdFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        LoadRewardedAd();
        // The ad never appeared, so the caller is told that no reward was earned.
        FinishRewarded(false);
        AdEvent(AdAction.FailedShow, AdType.RewardedVideo);
        Available("rewarded", "failed_to_display");
    }

    public void OnRewardedAdDisplayedEvent(string adUnitId) => AdEvent(AdAction.Show, AdType.RewardedVideo);

    public void OnRewardedAdClickedEvent(string adUnitId)
    {
        AdEvent(AdAction.Clicked, AdType.RewardedVideo);
        Watch("rewarded", CurrentRewardedPlacementMessage, "clicked", PlayerPrefs.GetInt(SceneCounterKey()));
    }

    /// <summary>
    /// Loads the next rewarded ad, whether or not a reward was given. The false answer reaches the
    /// caller only if no reward event came first.
    /// </summary>
    public void OnRewardedAdDismissedEvent(string adUnitId)
    {
        LoadRewardedAd();
        FinishRewarded(false);
        Watch("rewarded", CurrentRewardedPlacementMessage, "canceled", PlayerPrefs.GetInt(SceneCounterKey()));
    }

    /// <summary>
    /// Answers the caller as soon as the reward is earned, while the ad may still be open; the next
    /// load is left to the dismissal handler.
    /// </summary>
    public void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward)
    {
        FinishRewarded(true);
        AdEvent(AdAction.RewardReceived, AdType.RewardedVideo);
        Watch("rewarded", CurrentRewardedPlacementMessage, "watched", PlayerPrefs.GetInt(SceneCounterKey()));
    }

    /// <summary>The settings-store key of the active scene's interstitial counter.</summary>
    public static string SceneCounterKey() => PersistedKeys.LevelWatchAd(SceneManager.GetActiveScene().buildIndex);

    // Unit ids stay out of the log; the kind of ad is what a reader needs.
    private string UnitName(string adUnitId) =>
        adUnitId == interstitialAdUnitId ? "interstitial unit" :
        adUnitId == rewardedAdUnitId ? "rewarded unit" :
        adUnitId == bannerAdUnitId ? "banner unit" : "unknown unit";

    /// <summary>
    /// Sends the fixed SDK name and placement; only the banner's show event carries the real
    /// network name.
    /// </summary>
    private static void AdEvent(AdAction action, AdType type) =>
        PlatformServices.Analytics.NewAdEvent(action, type, SdkName, DefaultPlacement);

    /// <summary>
    /// Uses a constant placement, because an ad is loaded before any caller has named where it will
    /// be shown.
    /// </summary>
    private static void Available(string adType, string result) =>
        Report("video_ads_available", ("ad_type", adType), ("placement", AvailablePlacement), ("result", result), ("connection", NetworkManager.IsInternetConnected));

    /// <summary>
    /// The counter passed in goes out as level_number, and the saved number of matches played as
    /// level_count.
    /// </summary>
    private static void Watch(string adType, string? placement, string result, int counter) =>
        Report("video_ads_watch", ("ad_type", adType), ("placement", placement ?? ""), ("result", result), ("connection", NetworkManager.IsInternetConnected),
            ("level_number", counter), ("level_name", SceneManager.GetActiveScene().name), ("level_count", SaveDataManager.SaveData.matchesPlayed));

    /// <summary>
    /// Turns the named tuples into the key-value array the reporting service takes, then calls Send
    /// after each event instead of collecting several.
    /// </summary>
    private static void Report(string eventName, params (string key, object value)[] parameters)
    {
        var reporting = PlatformServices.Reporting;
        reporting.ReportEvent(eventName, parameters.Select(p => new KeyValuePair<string, object>(p.key, p.value)).ToArray());
        reporting.Send();
    }
}
