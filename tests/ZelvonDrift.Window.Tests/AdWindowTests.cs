/*
 * Drives the desktop ad and rating screens in a real window, with scripted mouse clicks aimed at
 * interface elements found by name. The ad test is one long sequence: an interstitial, a rewarded
 * ad watched to the end, a second one closed early, then a banner, and each part starts from the
 * state the last one left. Callbacks, overlay objects and the screenshot are checked while the
 * host exists, the event logs in the temporary folder after it is disposed. The rating test goes
 * from the review request to a click on a star.
 */
using ZelvonDrift.App;
using ZelvonDrift.Content.LookAt;
using ZelvonDrift.Platform;
using ZelvonDrift.Platform.Ads;
using ZelvonDrift.Platform.Review;
using ZelvonDrift.Progression;
using ZelvonDrift.Services;

namespace ZelvonDrift.Window.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, so the windows of this
/// collection's tests do not compete.
/// </summary>
[Collection(WindowCollection.Name)]
public class AdWindowTests(XvfbFixture display)
{
    /// <summary>
    /// World corners run from bottom left (0) to top right (2) and are used directly as screen
    /// points, which holds for an overlay canvas. The named object must exist, or the lookup
    /// throws.
    /// </summary>
    private static Rect ScreenRect(string name)
    {
        var corners = new Vector3[4];
        ((RectTransform)GameObject.Find(name)!.transform).GetWorldCorners(corners);
        return Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no step, and once
    /// more at the end. It may therefore run several times and must not change anything.
    /// </summary>
    private static void StepUntil(DesktopHost host, Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++) host.Engine.Step();
        Assert.True(done(), "condition never held");
    }

    [Fact]
    public void The_desktop_interstitial_and_rewarded_ads_show_in_the_window_and_close_through_real_clicks()
    {
        Assert.False(string.IsNullOrEmpty(display.Display));
        using var temp = new TempFolder();
        var settings = temp.File("ads.json");
        // With longer delays the StepUntil calls below would run out of frames: the close button,
        // for one, must appear within 60 frames after a half-second delay.
        File.WriteAllText(settings, """
            { "desktopAdLoadDelay": 0.1, "desktopAdFillRate": 1, "desktopAdCloseDelay": 0.5, "desktopRewardedDuration": 1,
              "betweenAdsDuration": 0, "reachabilityProbeUri": "http://probe.invalid/" }
            """);
        var shot = temp.File("interstitial.png");
        var input = new ScriptedInput();
        input.SetMousePosition(new Vector2(5f, 5f));
        var options = new LaunchOptions { DataDir = temp.Path, FixedFrameTime = true, Offline = true, Settings = settings };

        using (var host = new DesktopHost(options, input))
        {
            host.LoadFirstScene();
            StepUntil(host, () => SceneManager.GetActiveScene().buildIndex == 1, 300);
            var manager = MaxAdsManager.instance!;
            var ads = (DesktopAdMediation)PlatformServices.Ads;
            Assert.IsType<DesktopAdPresenter>(ads.Presenter);
            StepUntil(host, () => manager.IsInterstitialReady() && manager.IsVideoReady(), 120);

            // Past a new player's free first opportunity.
            SaveDataManager.SaveData.adsPlayed = 1;
            var interstitialDone = 0;
            manager.ShowIntrestitialAds(() => interstitialDone++, "window test");
            // Two frames ahead and then three steps, so the picture is taken while the overlay is
            // up and before the card is clicked.
            host.Engine.ScheduleScreenshot(shot, Time.frameCount + 2);
            host.Engine.Step(3);
            Assert.NotNull(GameObject.Find(DesktopAdPresenter.OverlayName));
            Assert.False(GameObject.Find(DesktopAdPresenter.CloseName)?.activeInHierarchy ?? false);
            // Read now because Current is null once the ad is closed, while the colour is needed
            // for the picture check near the end.
            var (_, _, cardColor) = ProductCards.All[ads.Current!.ProductIndex];

            input.Click(ScreenRect(DesktopAdPresenter.CardName).center);
            host.Engine.Step(2);
            StepUntil(host, () => GameObject.Find(DesktopAdPresenter.CloseName)?.activeInHierarchy == true, 60);
            // Clicking the card is logged as a click but does not finish the ad; the callback
            // waits for the close button.
            Assert.Equal(0, interstitialDone);
            input.Click(ScreenRect(DesktopAdPresenter.CloseName).center);
            host.Engine.Step(2);
            Assert.Equal(1, interstitialDone);
            Assert.Null(ads.Current);
            host.Engine.Step(2);
            Assert.Null(GameObject.Find(DesktopAdPresenter.OverlayName));

            var answers = new List<bool>();
            manager.ShowRewardedAds(answers.Add, "window test");
            host.Engine.Step(2);
            // Unlike the interstitial, a rewarded ad offers its close button from the start, which
            // is how it can be abandoned.
            Assert.True(GameObject.Find(DesktopAdPresenter.CloseName)!.activeInHierarchy);
            StepUntil(host, () => answers.Count > 0, 90);
            Assert.Equal([true], answers);
            Assert.Equal("Reward earned", GameObject.Find(DesktopAdPresenter.CountdownName)!.GetComponent<Text>()!.text);
            input.Click(ScreenRect(DesktopAdPresenter.CloseName).center);
            host.Engine.Step(3);
            Assert.Null(ads.Current);
            // The answer came when the countdown ended; closing afterwards must not add a second
            // one.
            Assert.Equal([true], answers);

            // A second rewarded ad closed during its countdown earns nothing.
            StepUntil(host, manager.IsVideoReady, 60);
            // The null placement appears in the event log as an empty string.
            manager.ShowRewardedAds(answers.Add, null);
            host.Engine.Step(5);
            input.Click(ScreenRect(DesktopAdPresenter.CloseName).center);
            host.Engine.Step(3);
            Assert.Equal([true, false], answers);

            manager.ShowBannerAds();
            host.Engine.Step(2);
            var strip = ScreenRect("Desktop Ad Banner Strip");
            Assert.True(Math.Abs(strip.center.X - Screen.width / 2f) < 2f && strip.yMin < strip.yMax, "the banner strip is not centred");
            manager.HideBannerAds();
            host.Engine.Step(2);
            Assert.Null(GameObject.Find(DesktopAdPresenter.BannerName));

            var png = PngImage.Load(shot);
            Assert.False(Frames.LooksBlank(png), "the ad frame is blank");
            // Colour channels from 0 to 1 are cut down to whole bytes, so 0.5 gives 127; the
            // tolerance of 40 below absorbs small differences.
            var expected = ((byte)(cardColor.r * 255), (byte)(cardColor.g * 255), (byte)(cardColor.b * 255));
            Assert.True(Frames.AnyNear(png, png.Width / 2, png.Height / 2 - 140, 10, c => Frames.Near(c, expected, 40)), "no product card in the middle of the window");
        }

        var events = File.ReadAllLines(Path.Combine(temp.Path, "events.jsonl"));
        // Neighbouring fields are matched as one piece of text, so changing the order of the JSON
        // fields breaks these checks as surely as changing a value.
        Assert.Contains(events, l => l.Contains("\"event\":\"video_ads_started\",\"ad_type\":\"interstitial\",\"placement\":\"window test\",\"result\":\"start\""));
        Assert.Contains(events, l => l.Contains("\"event\":\"video_ads_watch\",\"ad_type\":\"interstitial\",\"placement\":\"window test\",\"result\":\"clicked\""));
        Assert.Contains(events, l => l.Contains("\"event\":\"video_ads_watch\",\"ad_type\":\"interstitial\",\"placement\":\"window test\",\"result\":\"watched\",\"connection\":true,\"level_number\":1,\"level_name\":\"Main Menu\""));
        Assert.Contains(events, l => l.Contains("\"event\":\"video_ads_watch\",\"ad_type\":\"rewarded\",\"placement\":\"window test\",\"result\":\"watched\""));
        Assert.Contains(events, l => l.Contains("\"ad_type\":\"rewarded\",\"placement\":\"\",\"result\":\"canceled\""));
        var analytics = File.ReadAllLines(Path.Combine(temp.Path, "analytics.jsonl"));
        Assert.Contains(analytics, l => l.Contains("\"action\":\"Clicked\",\"adType\":\"Interstitial\""));
        Assert.Contains(analytics, l => l.Contains("\"action\":\"RewardReceived\",\"adType\":\"RewardedVideo\""));
        Assert.Contains(analytics, l => l.Contains("\"action\":\"Show\",\"adType\":\"Banner\",\"sdk\":\"Desktop\",\"placement\":\"Banner\""));
    }

    [Fact]
    public void The_desktop_rating_dialog_opens_in_the_window_and_a_real_click_on_a_star_finishes_the_flow()
    {
        Assert.False(string.IsNullOrEmpty(display.Display));
        using var temp = new TempFolder();
        var input = new ScriptedInput();
        input.SetMousePosition(new Vector2(5f, 5f));
        var options = new LaunchOptions { DataDir = temp.Path, FixedFrameTime = true, Offline = true, Scene = DemoScene.Name };
        using var host = new DesktopHost(options, input);
        host.LoadFirstScene();
        host.Engine.Step(3);
        var review = Assert.IsType<DesktopStoreReview>(PlatformServices.Review);
        ReviewInfo? info = null;
        review.RequestReviewFlow((i, _) => info = i);
        StepUntil(host, () => info is not null, 5);
        var answers = new List<string?>();
        review.LaunchReviewFlow(info!, answers.Add);
        host.Engine.Step(2);
        Assert.NotNull(GameObject.Find(RatingDialog.DialogName));

        input.Click(ScreenRect(RatingDialog.StarName(5)).center);
        host.Engine.Step(3);
        // The callback's single null only says that the flow ended; the number of stars comes from
        // LastRating.
        Assert.Equal([null], answers);
        Assert.Equal(5, review.LastRating);
        Assert.Null(GameObject.Find(RatingDialog.DialogName));
    }
}
