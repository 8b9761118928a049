namespace ZelvonDrift.Platform.Ads;

/// <summary>
/// Ads on this machine: a load answers after <see cref="DesktopAdOptions.LoadDelay"/> seconds of real time,
/// filled with probability <see cref="DesktopAdOptions.FillRate"/>. A shown ad stays up until it is closed
/// (<see cref="CloseCurrentAd"/>); a rewarded ad earns its reward only once its countdown has run out.
/// A window presenter draws it; without one (headless runs) the ad closes itself when its countdown ends.
/// It pauses nothing by itself.
/// </summary>
public sealed class DesktopAdMediation : AdMediationBase
{
    public const int NoFill = 204;
    public const int AlreadyShowing = -23;

    private readonly DesktopAdOptions options;
    private readonly System.Random random;
    private readonly List<(float due, Action action)> timers = new();
    private readonly Action tick;

    public DesktopAdMediation(DesktopAdOptions options)
    {
        this.options = options;
        random = new System.Random(options.Seed);
        tick = Tick;
    }

    /// <summary>The ad on screen, or null.</summary>
    public ShownAd? Current { get; private set; }

    /// <summary>Draws shown ads and banners; null shows nothing and lets ads run their countdown.</summary>
    public IAdPresenter? Presenter { get; set; }

    public bool DebuggerShown { get; private set; }

    public override void InitializeSdk()
    {
        PlatformDriver.Add(tick);
        After(options.InitializeDelay, RaiseInitialized);
    }

    public override void ShowMediationDebugger()
    {
        DebuggerShown = true;
        Debug.Log($"Ad mediation debugger: initialised {IsInitialized}, {readyInterstitials.Count} interstitial and {readyRewarded.Count} rewarded ads ready");
    }

    public override void LoadInterstitial(string adUnitId)
    {
        PlatformDriver.Add(tick);
        After(options.LoadDelay, () =>
        {
            if (Fills()) RaiseInterstitialLoaded(adUnitId);
            else RaiseInterstitialLoadFailed(adUnitId, NoFill);
        });
    }

    public override void LoadRewardedAd(string adUnitId)
    {
        PlatformDriver.Add(tick);
        After(options.LoadDelay, () =>
        {
            if (Fills()) RaiseRewardedLoaded(adUnitId);
            else RaiseRewardedLoadFailed(adUnitId, NoFill);
        });
    }

    public override void ShowInterstitial(string adUnitId, string? placement = null) => Show(adUnitId, placement, rewarded: false);

    public override void ShowRewardedAd(string adUnitId, string? placement = null) => Show(adUnitId, placement, rewarded: true);

    public override void ShowBanner(string adUnitId)
    {
        base.ShowBanner(adUnitId);
        Presenter?.ShowBanner(adUnitId, BannerColorOf(adUnitId) ?? new Color(1, 1, 1, 0.05f));
    }

    public override void HideBanner(string adUnitId)
    {
        base.HideBanner(adUnitId);
        Presenter?.HideBanner(adUnitId);
    }

    public override AdInfo? GetBannerInfo(string adUnitId) => IsBannerShown(adUnitId) ? new AdInfo("Desktop", "Banner") : null;

    /// <summary>The player clicked the ad: counts the click and opens nothing.</summary>
    public void ClickCurrentAd()
    {
        if (Current is not { } ad) return;
        if (ad.Rewarded) RaiseRewardedClicked(ad.AdUnitId);
        else RaiseInterstitialClicked(ad.AdUnitId);
    }

    /// <summary>The player closed the ad (the close control, or its countdown ended without a presenter).</summary>
    public void CloseCurrentAd()
    {
        if (Current is not { } ad) return;
        if (ad.Rewarded && !ad.RewardGranted && Time.unscaledTime >= ad.ShownAt + options.RewardedDuration) GrantReward(ad);
        Current = null;
        Presenter?.Hide();
        if (ad.Rewarded) RaiseRewardedDismissed(ad.AdUnitId);
        else RaiseInterstitialDismissed(ad.AdUnitId);
    }

    /// <summary>Seconds before the close control appears (interstitial) or the reward is earned (rewarded).</summary>
    public float SecondsLeft => Current is { } ad
        ? Math.Max(0f, ad.ShownAt + (ad.Rewarded ? options.RewardedDuration : options.CloseDelay) - Time.unscaledTime)
        : 0f;

    private void Show(string adUnitId, string? placement, bool rewarded)
    {
        var ready = rewarded ? readyRewarded : readyInterstitials;
        if (Current is not null || !ready.Remove(adUnitId))
        {
            if (rewarded) RaiseRewardedDisplayFailed(adUnitId, AlreadyShowing);
            else RaiseInterstitialDisplayFailed(adUnitId, AlreadyShowing);
            return;
        }
        var ad = new ShownAd(adUnitId, rewarded, placement ?? "", Time.unscaledTime, random.Next(ProductCards.Count));
        Current = ad;
        Presenter?.Show(ad, this);
        if (rewarded) RaiseRewardedDisplayed(adUnitId);
        else RaiseInterstitialDisplayed(adUnitId);
    }

    private void GrantReward(ShownAd ad)
    {
        ad.RewardGranted = true;
        RaiseRewardReceived(ad.AdUnitId, new AdReward("coins", 1));
    }

    private bool Fills() => random.NextDouble() < options.FillRate;

    private void After(float seconds, Action action) => timers.Add((Time.unscaledTime + Math.Max(0f, seconds), action));

    private void Tick()
    {
        var now = Time.unscaledTime;
        for (var i = 0; i < timers.Count; i++)
        {
            if (timers[i].due > now) continue;
            var action = timers[i].action;
            timers.RemoveAt(i--);
            action();
        }
        if (Current is { } ad)
        {
            if (ad.Rewarded && !ad.RewardGranted && now >= ad.ShownAt + options.RewardedDuration) GrantReward(ad);
            if (Presenter is null && now >= ad.ShownAt + (ad.Rewarded ? options.RewardedDuration : options.CloseDelay)) CloseCurrentAd();
        }
    }
}
