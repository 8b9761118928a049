/*
 * Drives the desktop ad mediation through loading, showing and closing ads, and checks which
 * events it raises and in what order. The Ads helper builds it with short delays and hooks its
 * events to the shared heard list, which the tests compare with the whole expected sequence. Time
 * moves when a test calls host.Step, so an answer that is due arrives during a step. Without a
 * presenter the ads close themselves; the last test attaches one and works its close control by
 * keyboard.
 */
using ZelvonDrift.Platform.Ads;

namespace ZelvonDrift.Game.Tests.Platform;

public sealed class DesktopAdMediationTests : IDisposable
{
    private const string Unit = "00000000000000a1";
    private readonly GameTestHost host = new();
    private readonly List<string> heard = new();

    public void Dispose() => host.Dispose();

    private DesktopAdMediation Ads(double fillRate = 1, float rewardedDuration = 2f)
    {
        // A step is about 1/60 s (60 of them take a 2 s countdown to about 1 s), so 20 steps pass
        // the 0.1 s initialise delay but not the 0.5 s load delay, and 40 pass both.
        var ads = new DesktopAdMediation(new DesktopAdOptions { InitializeDelay = 0.1f, LoadDelay = 0.5f, FillRate = fillRate, CloseDelay = 1f, RewardedDuration = rewardedDuration });
        ads.Initialized += () => heard.Add("initialised");
        ads.InterstitialLoaded += id => heard.Add("interstitial loaded");
        ads.InterstitialLoadFailed += (id, code) => heard.Add("interstitial failed " + code);
        ads.InterstitialDisplayed += id => heard.Add("interstitial shown");
        ads.InterstitialDisplayFailed += (id, code) => heard.Add("interstitial display failed");
        ads.InterstitialDismissed += id => heard.Add("interstitial closed");
        ads.InterstitialClicked += id => heard.Add("interstitial clicked");
        ads.RewardedLoaded += id => heard.Add("rewarded loaded");
        ads.RewardedDisplayed += id => heard.Add("rewarded shown");
        ads.RewardReceived += (id, r) => heard.Add("reward");
        ads.RewardedDismissed += id => heard.Add("rewarded closed");
        return ads;
    }

    [Theory]
    [InlineData(1.0, "interstitial loaded")]
    [InlineData(0.0, "interstitial failed 204")]
    public void A_load_answers_after_the_delay_filled_by_the_fill_rate(double fillRate, string answer)
    {
        var ads = Ads(fillRate);
        ads.InitializeSdk();
        // Asked for before initialisation has answered: the load is still kept, and its answer
        // comes after "initialised".
        ads.LoadInterstitial(Unit);
        host.Step(20);
        Assert.Equal(["initialised"], heard);
        host.Step(20);
        Assert.Equal(["initialised", answer], heard);
        Assert.Equal(fillRate > 0, ads.IsInterstitialReady(Unit));
    }

    [Fact]
    public void Without_a_window_an_interstitial_closes_itself_after_its_delay_and_cannot_be_shown_twice()
    {
        var ads = Ads();
        // InitializeSdk is not called here, so "initialised" is missing from the expected events.
        ads.LoadInterstitial(Unit);
        host.Step(40);
        ads.ShowInterstitial(Unit);
        Assert.False(ads.IsInterstitialReady(Unit));
        // The first ad is still up, so this call is refused with a display failure and the first
        // goes on to close normally.
        ads.ShowInterstitial(Unit);
        // 70 steps are about 1.17 s, just past the 1 s close delay.
        host.Step(70);
        Assert.Equal(["interstitial loaded", "interstitial shown", "interstitial display failed", "interstitial closed"], heard);
        Assert.Null(ads.Current);
    }

    [Fact]
    public void A_rewarded_ad_closed_before_its_countdown_earns_nothing()
    {
        var ads = Ads(rewardedDuration: 2f);
        ads.LoadRewardedAd(Unit);
        host.Step(40);
        ads.ShowRewardedAd(Unit);
        // Half of the 2 s countdown, so closing now comes before the reward is due.
        host.Step(60);
        Assert.InRange(ads.SecondsLeft, 0.9f, 1.1f);
        ads.CloseCurrentAd();
        Assert.Equal(["rewarded loaded", "rewarded shown", "rewarded closed"], heard);
    }

    [Fact]
    public void A_rewarded_ad_that_runs_its_countdown_earns_the_reward_before_it_closes()
    {
        var ads = Ads(rewardedDuration: 2f);
        ads.LoadRewardedAd(Unit);
        host.Step(40);
        ads.ShowRewardedAd(Unit);
        // About 2.17 s: past the countdown, and the ad then closes without a call to
        // CloseCurrentAd.
        host.Step(130);
        Assert.Equal(["rewarded loaded", "rewarded shown", "reward", "rewarded closed"], heard);
    }

    [Fact]
    public void The_banner_has_ad_information_only_while_shown()
    {
        var ads = Ads();
        ads.CreateBanner("banner", BannerPosition.BottomCenter);
        Assert.Null(ads.GetBannerInfo("banner"));
        ads.ShowBanner("banner");
        Assert.Equal(new AdInfo("Desktop", "Banner"), ads.GetBannerInfo("banner"));
        ads.HideBanner("banner");
        Assert.Null(ads.GetBannerInfo("banner"));
    }

    [Fact]
    public void Keys_reach_only_the_close_control_of_a_shown_ad_never_the_advertiser()
    {
        var ads = Ads();
        // With a presenter the ad waits for its close control instead of closing itself. The
        // control shows once the 1 s close delay is over: the key presses below end about 10 steps
        // in, the later 60 steps carry it past.
        ads.Presenter = new DesktopAdPresenter();
        ads.LoadInterstitial(Unit);
        host.Step(40);
        ads.ShowInterstitial(Unit);
        host.Step(2);

        // Before the close control shows, Enter and the arrows do nothing.
        foreach (var key in new[] { "return", "down", "return", "return" })
        {
            host.Input.Tap(key);
            host.Step(2);
        }
        // A click event here would mean that a key had reached the ad's own surface.
        Assert.DoesNotContain("interstitial clicked", heard);
        Assert.NotNull(ads.Current);

        host.Step(60);
        Assert.True(GameObject.Find(DesktopAdPresenter.CloseName)!.activeInHierarchy);
        // The player has been pressing keys, so the ring lands on the close control as soon as it shows.
        Assert.Equal(DesktopAdPresenter.CloseName, EventSystem.current!.currentSelectedGameObject?.name);
        Assert.True(EventSystem.current.focusRingVisible);
        host.Input.Tap("return");
        host.Step(2);

        Assert.Null(ads.Current);
        Assert.Equal(["interstitial loaded", "interstitial shown", "interstitial closed"], heard);
    }
}
