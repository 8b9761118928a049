/*
 * Lets a test play the ad service by hand. Load and show requests for full-screen ads are noted in
 * Calls without raising an event; the test then calls methods such as InterstitialLoads, which
 * forward to the Raise methods of AdMediationBase. A typical run is LoadInterstitial,
 * InterstitialLoads, ShowInterstitial, InterstitialShows, InterstitialIsClosed, but no order is
 * enforced here.
 */
namespace ZelvonDrift.Platform.Ads;

/// <summary>
/// Answers nothing by itself: the test calls the notification methods when and in the order it wants.
/// Every request is recorded in <see cref="Calls"/>.
/// </summary>
public sealed class ScriptedAdMediation : AdMediationBase
{
    /// <summary>
    /// Entries stand in call order, such as "load rewarded" followed by the unit id; a placement is
    /// not recorded.
    /// </summary>
    public List<string> Calls { get; } = new();

    /// <summary>
    /// GetBannerInfo returns this for any unit id, whether or not its banner is shown; null until
    /// set.
    /// </summary>
    public AdInfo? BannerInfo { get; set; }

    public override void InitializeSdk() => Calls.Add("initialize");

    public override void ShowMediationDebugger() => Calls.Add("debugger");

    public override void LoadInterstitial(string adUnitId) => Calls.Add("load interstitial " + adUnitId);

    public override void ShowInterstitial(string adUnitId, string? placement = null)
    {
        Calls.Add("show interstitial " + adUnitId);
        // Uses up the ready ad, as DesktopAdMediation does, but a unit that was not ready raises
        // no failure.
        readyInterstitials.Remove(adUnitId);
    }

    public override void LoadRewardedAd(string adUnitId) => Calls.Add("load rewarded " + adUnitId);

    public override void ShowRewardedAd(string adUnitId, string? placement = null)
    {
        Calls.Add("show rewarded " + adUnitId);
        readyRewarded.Remove(adUnitId);
    }

    public override void ShowBanner(string adUnitId)
    {
        Calls.Add("show banner " + adUnitId);
        base.ShowBanner(adUnitId);
    }

    public override void HideBanner(string adUnitId)
    {
        Calls.Add("hide banner " + adUnitId);
        base.HideBanner(adUnitId);
    }

    public override AdInfo? GetBannerInfo(string adUnitId) => BannerInfo;

    /// <summary>
    /// Compares whole entries, case included, so "load interstitial" without its unit id counts 0.
    /// </summary>
    public int CountOf(string call) => Calls.Count(c => c == call);

    public void CompleteInitialization() => RaiseInitialized();
    public void InterstitialLoads(string id) => RaiseInterstitialLoaded(id);
    public void InterstitialFailsToLoad(string id, int code) => RaiseInterstitialLoadFailed(id, code);
    public void InterstitialShows(string id) => RaiseInterstitialDisplayed(id);
    public void InterstitialFailsToShow(string id, int code) => RaiseInterstitialDisplayFailed(id, code);
    public void InterstitialIsClicked(string id) => RaiseInterstitialClicked(id);
    public void InterstitialIsClosed(string id) => RaiseInterstitialDismissed(id);
    public void RewardedLoads(string id) => RaiseRewardedLoaded(id);
    public void RewardedFailsToLoad(string id, int code) => RaiseRewardedLoadFailed(id, code);
    public void RewardedShows(string id) => RaiseRewardedDisplayed(id);
    public void RewardedFailsToShow(string id, int code) => RaiseRewardedDisplayFailed(id, code);
    public void RewardedIsClicked(string id) => RaiseRewardedClicked(id);
    public void RewardedIsClosed(string id) => RaiseRewardedDismissed(id);
    /// <summary>
    /// Independent of RewardedIsClosed, so a test can grant before closing, after it or not at all.
    /// </summary>
    public void RewardIsGranted(string id) => RaiseRewardReceived(id, new AdReward("coins", 1));
}
