/*
 * Drives MaxAdsManager against a scripted ad service, covering loading, pacing, callbacks,
 * counters, reports and log output. Tests get a manager from Create, or from Ready when ads must
 * be loaded and the first opportunity already used. They then play the service's part with calls
 * such as InterstitialLoads or RewardedIsClosed, to which the manager reacts at once. The outcome
 * is read from the list of service calls, the saved data, the preferences, and the reported
 * events.
 */
using ZelvonDrift.Platform.Ads;
using ZelvonDrift.Platform.Analytics;
using ZelvonDrift.Progression;
using ZelvonDrift.Services;
using ZelvonTools;
using static ZelvonDrift.Game.Tests.Services.AdsFixture;

namespace ZelvonDrift.Game.Tests.Services;

public sealed class MaxAdsManagerTests : IDisposable
{
    private readonly AdsFixture f = new();
    private readonly List<string> log = new();
    private readonly LogCapture capture = Debug.Capture();

    public void Dispose()
    {
        capture.Dispose();
        f.Dispose();
    }

    /// <summary>
    /// The default duration of 0 keeps pacing out of the way of tests about other things. Passing
    /// false for initialise leaves the service unfinished, so a test can look at the state before
    /// it is ready.
    /// </summary>
    private MaxAdsManager Create(float betweenAdsDuration = 0f, bool initialise = true)
    {
        var manager = new GameObject("Ads").AddComponent<MaxAdsManager>();
        manager.betweenAdsDuration = betweenAdsDuration;
        if (initialise) f.Ads.CompleteInitialization();
        return manager;
    }

    /// <summary>A manager with both ads loaded and a player past the free first opportunity.</summary>
    private MaxAdsManager Ready(float betweenAdsDuration = 0f)
    {
        var manager = Create(betweenAdsDuration);
        // With adsPlayed at 0 the next interstitial request would end without an ad, so tests that
        // need an ad on screen depend on this value.
        SaveDataManager.SaveData.adsPlayed = 1;
        f.Ads.InterstitialLoads(Interstitial);
        f.Ads.RewardedLoads(Rewarded);
        return manager;
    }

    [Fact]
    public void Initialising_sets_the_key_then_loads_both_ads_and_makes_the_banner_once_the_service_is_ready()
    {
        var manager = Create(initialise: false);
        Assert.Equal(Key, f.Ads.SdkKey);
        Assert.True(f.Ads.VerboseLogging);
        // Comparing the whole list shows that no ad is requested before the service reports that
        // it is ready.
        Assert.Equal(["initialize"], f.Ads.Calls);

        f.Ads.CompleteInitialization();
        Assert.Equal(["initialize", "load interstitial " + Interstitial, "load rewarded " + Rewarded], f.Ads.Calls);
        Assert.Equal(BannerPosition.BottomCenter, f.Ads.BannerPositionOf(Banner));
        Assert.Equal(new Color(1f, 1f, 1f, 0.05f), f.Ads.BannerColorOf(Banner));
        // The load has been requested but not answered, so the flag is still set.
        Assert.True(manager.loadingIntersitialAd);
        Assert.Contains(capture.Entries, e => e.Message == "OnSdkInitializedEvent");
        Assert.DoesNotContain("debugger", f.Ads.Calls);
    }

    [Fact]
    public void The_test_phase_shows_the_mediation_debugger()
    {
        // Must be set before Create, because the setting is read while the manager initialises.
        BuildSettings().adTestPhase = true;
        Create();
        Assert.Contains("debugger", f.Ads.Calls);
    }

    /// <summary>
    /// The return type and body use the full type name because this method has the same name, and
    /// in an expression the short name would mean the method.
    /// </summary>
    private static ZelvonDrift.Platform.BuildSettings BuildSettings() => ZelvonDrift.Platform.BuildSettings.Current;

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_survives_scene_loads()
    {
        var first = Create();
        var second = new GameObject("Ads copy").AddComponent<MaxAdsManager>();
        // Loading a scene tests two things at once: the second manager is gone afterwards, while
        // the first is carried over.
        f.Host.LoadEmptyScene(2);
        Assert.Same(first, MaxAdsManager.instance);
        Assert.True(Object.IsAlive(first));
        Assert.False(Object.IsAlive(second));
        Assert.Equal(["Assigned", "Destroyed"], capture.Entries.Select(e => e.Message).Where(m => m is "Assigned" or "Destroyed"));
        // The duplicate must not initialise the service a second time.
        Assert.Equal(1, f.Ads.CountOf("initialize"));
    }

    [Fact]
    public void Every_frame_an_interstitial_is_requested_when_none_is_ready_or_loading()
    {
        var manager = Create(initialise: false);
        f.Host.Step(3);
        // The first frame sends the request and the next two send none, because a load is then
        // under way.
        Assert.Equal(1, f.Ads.CountOf("load interstitial " + Interstitial));
        f.Ads.CompleteInitialization();
        f.Host.Step(3);
        // The extra request comes from the end of initialisation; the three frames after it add
        // none.
        Assert.Equal(2, f.Ads.CountOf("load interstitial " + Interstitial));
        f.Ads.InterstitialLoads(Interstitial);
        manager.ShowIntrestitialAds(null, null);
        // Two calls are needed: the first uses up the new player's free opportunity without an ad,
        // and the second really shows one.
        manager.ShowIntrestitialAds(null, null);
        f.Ads.InterstitialShows(Interstitial);
        Assert.False(manager.loadingIntersitialAd);
        f.Host.Step(3);
        // The shown ad is used up and nothing is loading, so the frames send one new request, the
        // third in all.
        Assert.Equal(3, f.Ads.CountOf("load interstitial " + Interstitial));
    }

    [Fact]
    public void A_new_players_first_opportunity_shows_no_ad_ends_at_once_and_still_counts()
    {
        var manager = Create();
        f.Ads.InterstitialLoads(Interstitial);
        var finished = 0;
        manager.ShowIntrestitialAds(() => finished++, "results");
        // The callback has already run when the method returns, so a caller does not wait for an
        // ad that will not come.
        Assert.Equal(1, finished);
        Assert.Equal(1, SaveDataManager.SaveData.adsPlayed);
        Assert.DoesNotContain("show interstitial " + Interstitial, f.Ads.Calls);

        manager.ShowIntrestitialAds(() => finished++, "results");
        Assert.Contains("show interstitial " + Interstitial, f.Ads.Calls);
        // Still 1 while the ad is on screen, since this request ends when the ad closes.
        Assert.Equal(1, finished);
        Assert.Equal(2, SaveDataManager.SaveData.adsPlayed);
        f.Ads.InterstitialIsClosed(Interstitial);
        // The second close has no request left to answer, so the callback must be forgotten once
        // it has run.
        f.Ads.InterstitialIsClosed(Interstitial);
        Assert.Equal(2, finished);
    }

    [Fact]
    public void Within_the_pacing_interval_two_requests_end_at_once_and_the_third_may_show()
    {
        var manager = Ready(betweenAdsDuration: 60f);
        // A show time far in the past puts the first request outside the 60-second interval,
        // although the game clock has only just started.
        manager.LastInterstitialShowTime = -1000f;
        manager.ShowIntrestitialAds(null, null);
        Assert.Equal(1, f.Ads.CountOf("show interstitial " + Interstitial));
        f.Ads.InterstitialIsClosed(Interstitial);
        f.Ads.InterstitialLoads(Interstitial);
        // Sixty frames are about one second of game time, far less than the interval, so the next
        // requests come too early.
        f.Host.Step(60);
        var adsPlayed = SaveDataManager.SaveData.adsPlayed;

        var finished = 0;
        manager.ShowIntrestitialAds(() => finished++, null);
        manager.ShowIntrestitialAds(() => finished++, null);
        Assert.Equal(2, finished);
        // The two refused requests run their callbacks but do not count as ads played.
        Assert.Equal(adsPlayed, SaveDataManager.SaveData.adsPlayed);
        Assert.Equal(1, f.Ads.CountOf("show interstitial " + Interstitial));

        // Still only about a second after the last ad, the third request is let through because
        // two were refused. Showing the ad sets loseingTimes back to 0, so the count of refusals
        // starts again.
        manager.ShowIntrestitialAds(() => finished++, null);
        Assert.Equal(2, f.Ads.CountOf("show interstitial " + Interstitial));
        Assert.Equal(0, manager.loseingTimes);
        Assert.Equal(adsPlayed + 1, SaveDataManager.SaveData.adsPlayed);
    }

    /// <summary>
    /// The manager holds one pending interstitial callback. A request made while another is open
    /// overwrites it, and the first caller is not answered.
    /// </summary>
    [Fact]
    public void A_new_interstitial_request_replaces_the_pending_callback()
    {
        var manager = Ready();
        var answers = new List<string>();
        manager.ShowIntrestitialAds(() => answers.Add("first"), null);
        manager.ShowIntrestitialAds(() => answers.Add("second"), null);
        f.Ads.InterstitialIsClosed(Interstitial);
        Assert.Equal(["second"], answers);
    }

    [Fact]
    public void An_interstitial_that_fails_to_display_ends_the_request_reloads_and_reports()
    {
        var manager = Ready();
        var finished = 0;
        manager.ShowIntrestitialAds(() => finished++, null);
        // Counted after the request, so that the increase below is the reload caused by the
        // failure alone.
        var loads = f.Ads.CountOf("load interstitial " + Interstitial);
        f.Ads.InterstitialFailsToShow(Interstitial, -23);
        Assert.Equal(1, finished);
        Assert.Equal(loads + 1, f.Ads.CountOf("load interstitial " + Interstitial));
        Assert.Equal(AnalyticsEvent.Ad(AdAction.FailedShow, AdType.Interstitial, "Max", "Default").Fields, f.Analytics.Events[^1].Fields);
        Assert.Equal("failed_to_display", f.Reported("video_ads_available").Last()["result"]);
    }

    [Theory]
    [InlineData("reward then close", true)]
    [InlineData("close early", false)]
    [InlineData("fail to display", false)]
    public void A_rewarded_request_is_answered_exactly_once(string outcome, bool expected)
    {
        var manager = Ready();
        var answers = new List<bool>();
        manager.ShowRewardedAds(answers.Add, null);
        Assert.Contains("show rewarded " + Rewarded, f.Ads.Calls);
        switch (outcome)
        {
            case "reward then close":
                f.Ads.RewardedShows(Rewarded);
                f.Ads.RewardIsGranted(Rewarded);
                f.Ads.RewardedIsClosed(Rewarded);
                break;
            case "close early":
                f.Ads.RewardedShows(Rewarded);
                f.Ads.RewardedIsClosed(Rewarded);
                break;
            default:
                f.Ads.RewardedFailsToShow(Rewarded, -23);
                break;
        }
        // An extra close after each outcome shows that a request already answered is not answered
        // again.
        f.Ads.RewardedIsClosed(Rewarded);
        Assert.Equal([expected], answers);
    }

    /// <summary>
    /// The rewarded ad requested by Create is still loading, so there is none to show. The request
    /// keeps its callback without showing or reporting anything, and the load failure then answers
    /// it with false.
    /// </summary>
    [Fact]
    public void A_rewarded_request_with_no_ad_ready_waits_for_the_next_load_failure()
    {
        var manager = Create();
        var answers = new List<bool>();
        var reports = f.Reporting.All.Count();
        manager.ShowRewardedAds(answers.Add, null);
        Assert.Empty(answers);
        Assert.Equal(reports, f.Reporting.All.Count());
        Assert.DoesNotContain("show rewarded " + Rewarded, f.Ads.Calls);
        f.Ads.RewardedFailsToLoad(Rewarded, 204);
        Assert.Equal([false], answers);
    }

    /// <summary>
    /// Create has already requested each ad once, so both counts start at 1. At 60 frames a second,
    /// 170 frames are about 2.8 seconds, too early for the rewarded retry, and 15 more make about
    /// 3.1 seconds, just past the delay of three.
    /// </summary>
    [Fact]
    public void Load_failures_retry_interstitials_at_once_and_rewarded_ads_after_three_seconds_of_game_time()
    {
        Create();
        f.Ads.InterstitialFailsToLoad(Interstitial, 204);
        Assert.Equal(2, f.Ads.CountOf("load interstitial " + Interstitial));

        f.Ads.RewardedFailsToLoad(Rewarded, 204);
        Assert.Equal(1, f.Ads.CountOf("load rewarded " + Rewarded));
        f.Host.Step(170);
        Assert.Equal(1, f.Ads.CountOf("load rewarded " + Rewarded));
        f.Host.Step(15);
        Assert.Equal(2, f.Ads.CountOf("load rewarded " + Rewarded));
        Assert.Equal(["not_available", "not_available"], f.Reported("video_ads_available").Select(e => e["result"]));
    }

    [Fact]
    public void Closing_an_interstitial_in_scene_3_raises_that_scenes_counter_and_reports_it()
    {
        f.Host.LoadEmptyScene(3);
        var manager = Ready();
        // Starting from 4 shows that closing an ad adds to the stored number instead of starting
        // over.
        PlayerPrefs.SetInt("lvl_3_watch_ad", 4);
        SaveDataManager.SaveData.matchesPlayed = 7;
        manager.ShowIntrestitialAds(null, "after results");
        f.Ads.InterstitialIsClosed(Interstitial);
        Assert.Equal(5, PlayerPrefs.GetInt("lvl_3_watch_ad"));

        var watch = Assert.Single(f.Reported("video_ads_watch"));
        Assert.Equal(["ad_type", "placement", "result", "connection", "level_number", "level_name", "level_count"], watch.Keys);
        // The level number is the scene's ad counter, not the scene index: it was raised from 4 to
        // 5 before the report was made. The level count, 7, comes from matchesPlayed.
        Assert.Equal<object?>(["interstitial", "after results", "watched", true, 5, "Scene 3", 7], watch.Parameters.Select(p => p.Value));

        f.Ads.InterstitialIsClicked(Interstitial);
        // A click sends the same kind of report with the current counter but does not raise it.
        Assert.Equal(5, f.Reported("video_ads_watch").Last()["level_number"]);
        Assert.Equal(5, PlayerPrefs.GetInt("lvl_3_watch_ad"));
    }

    [Fact]
    public void Each_scene_counts_its_closed_interstitials_under_its_own_key_and_a_scene_never_shown_one_reads_zero()
    {
        Assert.Equal("lvl_3_watch_ad", PersistedKeys.LevelWatchAd(3));
        var manager = Ready();
        // The manager was made before this load and is used again after the next one, so it must
        // take the scene index at the time of each ad and not keep the one it started with.
        f.Host.LoadEmptyScene(2);
        manager.ShowIntrestitialAds(null, null);
        f.Ads.InterstitialIsClosed(Interstitial);
        f.Host.LoadEmptyScene(3);
        for (var i = 0; i < 2; i++)
        {
            // The ad that Ready loaded was used in scene 2, so each round here needs a new one.
            f.Ads.InterstitialLoads(Interstitial);
            manager.ShowIntrestitialAds(null, null);
            f.Ads.InterstitialIsClosed(Interstitial);
        }

        Assert.Equal(3, f.Ads.CountOf("show interstitial " + Interstitial));
        Assert.Equal(1, PlayerPrefs.GetInt(PersistedKeys.LevelWatchAd(2)));
        Assert.Equal(2, PlayerPrefs.GetInt(PersistedKeys.LevelWatchAd(3)));
        // A key that was never written reads as 0, the default of GetInt.
        Assert.Equal(0, PlayerPrefs.GetInt(PersistedKeys.LevelWatchAd(1)));
    }

    [Fact]
    public void An_interstitial_asked_for_from_the_last_ones_callback_answers_its_own_caller_when_it_closes()
    {
        var manager = Ready();
        var answers = new List<string>();
        manager.ShowIntrestitialAds(() =>
        {
            answers.Add("first");
            manager.ShowIntrestitialAds(() => answers.Add("second"), null);
        }, null);
        // A second ad is made available before the first one closes, so the request made inside
        // the callback finds an ad ready and shows it straight away.
        f.Ads.InterstitialLoads(Interstitial);
        f.Ads.InterstitialIsClosed(Interstitial);
        Assert.Equal(["first"], answers);
        Assert.Equal(2, f.Ads.CountOf("show interstitial " + Interstitial));

        f.Ads.InterstitialIsClosed(Interstitial);
        // The inner request stores its callback while the outer one is running. The manager must
        // therefore clear its slot before it runs a callback; clearing it afterwards would lose
        // "second".
        Assert.Equal(["first", "second"], answers);
    }

    [Fact]
    public void A_rewarded_ad_asked_for_from_the_last_ones_answer_is_answered_too()
    {
        var manager = Ready();
        var answers = new List<string>();
        manager.ShowRewardedAds(_ =>
        {
            answers.Add("first");
            manager.ShowRewardedAds(earned => answers.Add("second " + earned), null);
        }, null);
        f.Ads.RewardedShows(Rewarded);
        // No reward was granted, so the close itself gives the first answer. No other rewarded ad
        // is loaded, which leaves the request made inside that answer waiting.
        f.Ads.RewardedIsClosed(Rewarded);
        Assert.Equal(["first"], answers);

        // The closed ad's reload fails: the waiting request hears "no reward" rather than nothing.
        f.Ads.RewardedFailsToLoad(Rewarded, 204);
        Assert.Equal(["first", "second False"], answers);
    }

    [Fact]
    public void Events_carry_their_parameters_in_order_and_connection_is_read_at_the_moment()
    {
        var manager = Ready();
        var available = f.Reported("video_ads_available").First();
        Assert.Equal(["ad_type", "placement", "result", "connection"], available.Keys);
        // The placement here is a fixed text because no caller is involved in a load; the event
        // for a started ad below carries the caller's own placement.
        Assert.Equal<object?>(["interstitial", "ad_on_replay", "success", true], available.Parameters.Select(p => p.Value));

        // Changed after the first event was reported as connected, so the false below shows that
        // each event reads the state when it is sent.
        NetworkManager.Instance.isInternetConnected = false;
        manager.ShowRewardedAds(null, "double coins");
        var started = Assert.Single(f.Reported("video_ads_started"));
        Assert.Equal<object?>(["rewarded", "double coins", "start", false], started.Parameters.Select(p => p.Value));
        Assert.Equal(["ad_type", "placement", "result", "connection"], started.Keys);
        Assert.Empty(f.Reporting.Buffered);

        // The first four events fix the order: both requests come from initialisation,
        // interstitial first, and the two loads follow as Ready scripted them.
        Assert.Equal(
            [
                AnalyticsEvent.Ad(AdAction.Request, AdType.Interstitial, "Max", "Default"),
                AnalyticsEvent.Ad(AdAction.Request, AdType.RewardedVideo, "Max", "Default"),
                AnalyticsEvent.Ad(AdAction.Loaded, AdType.Interstitial, "Max", "Default"),
                AnalyticsEvent.Ad(AdAction.Loaded, AdType.RewardedVideo, "Max", "Default"),
            ],
            f.Analytics.Events.Take(4).Select(e => e with { Fields = e.Fields.ToArray() }),
            new AnalyticsEventComparer());
    }

    [Fact]
    public void The_banner_reports_its_network_and_placement_only_when_the_service_knows_them()
    {
        var manager = Create();
        var before = f.Analytics.Events.Count;
        manager.ShowBannerAds();
        Assert.True(f.Ads.IsBannerShown(Banner));
        // Without details from the service the banner is still shown, but no analytics event is
        // sent.
        Assert.Equal(before, f.Analytics.Events.Count);

        f.Ads.BannerInfo = new AdInfo("House", "menu_bottom");
        manager.ShowBannerAds();
        // The event takes its network and placement from the service's details, not from the fixed
        // "Max" and "Default" of the other ad types.
        Assert.Equal(AnalyticsEvent.Ad(AdAction.Show, AdType.Banner, "House", "menu_bottom").Fields, f.Analytics.Events[^1].Fields);
        manager.HideBannerAds();
        Assert.False(f.Ads.IsBannerShown(Banner));
        Assert.Contains(capture.Entries, e => e.Message == "HideBannerAds");
    }

    [Fact]
    public void The_key_and_unit_ids_never_reach_the_log()
    {
        var manager = Ready();
        manager.ShowIntrestitialAds(null, null);
        f.Ads.InterstitialShows(Interstitial);
        f.Ads.InterstitialIsClicked(Interstitial);
        f.Ads.InterstitialIsClosed(Interstitial);
        f.Ads.InterstitialFailsToLoad(Interstitial, 204);
        f.Ads.InterstitialFailsToShow(Interstitial, 3);
        f.Ads.RewardedLoads(Rewarded);
        // These two checks show that messages about the ad unit were captured and that they use a
        // neutral label, so the search below does not pass merely because the log is empty.
        Assert.Contains(capture.Entries, e => e.Message == "LoadInterstitial: interstitial unit");
        Assert.Contains(capture.Entries, e => e.Message == "OnInterstitialFailedEvent: interstitial unit error code: 204");
        foreach (var secret in new[] { Key, Interstitial, Rewarded, Banner })
            Assert.DoesNotContain(capture.Entries, e => e.Message.Contains(secret, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    public void The_watch_video_button_raises_success_or_failure(bool rewarded, int successes, int failures)
    {
        // The manager is not handed to the button, which has to find it by itself.
        Ready();
        var button = new GameObject("Watch").AddComponent<WatchVideoScript>();
        int ok = 0, fail = 0;
        button.OnWatchVideoSuccess.AddListener(() => ok++);
        button.OnWatchVideoFail.AddListener(() => fail++);
        button.BUTTON_WatchVideo();
        if (rewarded) f.Ads.RewardIsGranted(Rewarded);
        // The ad closes in both cases; the reward before it is the one difference between success
        // and failure. Each case expects one event to run once and the other not at all.
        f.Ads.RewardedIsClosed(Rewarded);
        Assert.Equal((successes, failures), (ok, fail));
    }

    /// <summary>
    /// Compares the fields one by one, because the generated equality of a record would compare two
    /// arrays by reference. The hash uses Kind alone, which is enough since equal events share the
    /// same Kind. Neither argument may be null.
    /// </summary>
    private sealed class AnalyticsEventComparer : IEqualityComparer<AnalyticsEvent>
    {
        public bool Equals(AnalyticsEvent? x, AnalyticsEvent? y) => x!.Kind == y!.Kind && x.Fields.SequenceEqual(y.Fields);
        public int GetHashCode(AnalyticsEvent obj) => obj.Kind.GetHashCode();
    }
}
