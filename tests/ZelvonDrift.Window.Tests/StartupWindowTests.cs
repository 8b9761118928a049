/*
 * Plays one boot from preload to menu as a single session, where each stage starts from the state
 * the previous one left, so the order of the steps matters. StepUntil waits for a screen,
 * ScreenRect finds where to click or sample, and Shot takes a picture whose pixels are then read.
 * A local HTTP server answers the reachability probe, and switching its reply between 200 and 503
 * makes the offline popup come and go.
 */
using ZelvonDrift.App;
using ZelvonDrift.Content;
using ZelvonDrift.Content.Menu;
using ZelvonDrift.Progression;
using ZelvonDrift.Services;
using ZelvonDrift.Timers;

namespace ZelvonDrift.Window.Tests;

/// <summary>
/// The start-up screens in a real window, driven by real clicks and keys: the consent notice, the preload's ring
/// mid-fill, the free gift ready and counting, the rate-us popup under the store's dialog, the testers' panel and
/// the offline popup. Set ZELVON_DRIFT_SHOTS to a folder to keep the pictures.
/// </summary>
[Collection(WindowCollection.Name)]
public class StartupWindowTests(XvfbFixture display)
{
    /// <summary>
    /// Contains the marker text given in the settings below, so a 200 reply with this body counts
    /// as being online.
    /// </summary>
    private const string Page = "<!doctype html><html itemscope=\"\" itemtype=\"http://schema.org/WebPage\" lang=\"en\">";

    /// <summary>
    /// Corner 0 is bottom left and corner 2 top right, and they are used directly as screen pixels
    /// with y upwards. A name that is not found throws here.
    /// </summary>
    private static Rect ScreenRect(string name)
    {
        var corners = new Vector3[4];
        ((RectTransform)GameObject.Find(name)!.transform).GetWorldCorners(corners);
        return Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    /// <summary>
    /// The condition is checked before each frame and once more at the end, so it may run many
    /// times and should change nothing. The short sleep gives real time to work outside the frame
    /// loop, such as the probe's request to the server.
    /// </summary>
    private static void StepUntil(DesktopHost host, Func<bool> done, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            host.Engine.Step();
            Thread.Sleep(1);
        }
        Assert.True(done(), what);
    }

    // The colour at a screen point (origin bottom-left), as the picture holds it.
    private static (byte r, byte g, byte b) At(PngImage png, Vector2 screen) => png[(int)screen.X, png.Height - 1 - (int)screen.Y];

    [Fact]
    public void Each_start_up_screen_shows_in_the_window_and_answers_real_input()
    {
        Assert.False(string.IsNullOrEmpty(display.Display));
        using var temp = new TempFolder();
        using var server = new LocalHttpServer();
        // Routed before the host starts, so the very first probe already gets an online answer.
        server.Route("probe", 200, Page);
        var settings = temp.File("startup.json");
        File.WriteAllText(settings, $$"""
            { "debugTools": true, "reachabilityProbeUri": "{{server.Url("probe")}}", "reachabilityMarker": "schema.org/WebPage",
              "pingHost": "127.0.0.1", "privacyPolicyUrl": "https://example.org/privacy", "desktopAdLoadDelay": 0.2 }
            """);
        var keep = Environment.GetEnvironmentVariable("ZELVON_DRIFT_SHOTS");
        // Advances the game by two frames, which callers must count in their timing. The copy for
        // the keep folder is made before the blank check, so a failing blank picture is kept as
        // well.
        string Shot(DesktopHost host, string name)
        {
            var path = temp.File(name + ".png");
            host.Engine.ScheduleScreenshot(path, Time.frameCount + 1);
            host.Engine.Step(2);
            Assert.True(File.Exists(path), name + ": no picture");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
            }
            var png = PngImage.Load(path);
            Assert.False(Frames.LooksBlank(png), name + " is blank");
            return path;
        }

        var input = new ScriptedInput();
        // Parks the pointer in the bottom left corner so it rests on none of the sampled controls.
        input.SetMousePosition(new Vector2(5f, 5f));
        var options = new LaunchOptions { DataDir = temp.Path, FixedFrameTime = true, Offline = true, Settings = settings };
        using (var host = new DesktopHost(options, input))
        {
            host.LoadFirstScene();
            StepUntil(host, () => GameObject.Find(StartupScreens.ConsentNoticeName) is { activeInHierarchy: true }, 120, "no consent notice");
            host.Engine.Step(10);
            var consent = PngImage.Load(Shot(host, "consent-notice"));
            Assert.True(Frames.Near(At(consent, ScreenRect(StartupScreens.ContinueButtonName).center), (46, 204, 102), 40), "the continue button is not green");

            // The policy link asks the engine, which opens nothing in a test run; then continue closes the notice.
            input.Click(ScreenRect(StartupScreens.PrivacyLinkName).center);
            host.Engine.Step(2);
            Assert.Equal(["https://example.org/privacy"], Application.openedUrls);
            input.Click(ScreenRect(StartupScreens.ContinueButtonName).center);
            host.Engine.Step(2);
            Assert.Null(GameObject.Find(StartupScreens.ConsentNoticeName));

            // Before the initializer exists the comparison with null is false, so the wait simply
            // goes on.
            StepUntil(host, () => Object.FindObjectOfType<PreloadInitializer>()?.loadingValue > 0.55f, 200, "the ring never filled past half");
            var ring = ScreenRect(PreloadScene.LoadingRingName);
            var preload = PngImage.Load(Shot(host, "preload-mid-fill"));
            // The ring's top edge is turned into a picture row and moved 6 down into the band:
            // height 720 and yMax 400 give row 326.
            Assert.True(Frames.AnyNear(preload, (int)ring.center.X, preload.Height - (int)ring.yMax + 6, 8, c => Frames.Near(c, (255, 158, 26), 60)), "no orange ring in the preload");

            // A missing menu, widget or timer counts as not ready, so this also waits out the rest
            // of the preload.
            StepUntil(host, () => MainMenuUI.Instance is not null && GameObject.Find(TimedRewardWidget.ObjectName)?.GetComponent<TimerObject>()?.timerState == TimerObject.TimerState.Ready, 200, "no gift ready in the menu");
            host.Engine.Step(30);
            var ready = PngImage.Load(Shot(host, "free-gift-ready"));
            var gift = ScreenRect(TimedRewardWidget.ObjectName);
            // Samples 40 pixels in from the right edge; the same spot is tested again once the
            // timer counts, when it must no longer be green.
            Assert.True(Frames.AnyNear(ready, (int)(gift.xMax - 40), ready.Height - (int)gift.center.Y, 6, c => Frames.Near(c, (46, 204, 102), 40)), "the ready gift is not green");
            // Coins or a powerup, as the balance the A/B test chose says.
            var wealth = SaveDataManager.SaveData.coins + SaveDataManager.SaveData.powerups;
            input.Click(gift.center);
            host.Engine.Step(90);
            Assert.True(SaveDataManager.SaveData.coins + SaveDataManager.SaveData.powerups > wealth, "the gift paid nothing");
            var counting = PngImage.Load(Shot(host, "free-gift-counting"));
            var minutes = GameObject.Find(TimedRewardWidget.ObjectName)!.GetComponent<TimerObject>()!.minutesToOpen;
            // The 90 frames after the click and the two in Shot are about 1.5 s at 60 frames a
            // second, so a ten minute timer reads 00:09:58. Changing either frame count can change
            // the expected seconds.
            Assert.Equal($"00:{minutes - 1:00}:58", GameObject.Find(TimedRewardWidget.TimerTextName)!.GetComponentInChildren<Text>()!.text);
            Assert.False(Frames.AnyNear(counting, (int)(gift.xMax - 40), counting.Height - (int)gift.center.Y, 6, c => Frames.Near(c, (46, 204, 102), 40)), "the counting gift is still green");

            RateUs.Show(null);
            StepUntil(host, () => GameObject.Find(RateUsPopup.ResourceName) is not null, 30, "no rate-us popup");
            // Gives the rating dialog time to open over the popup before it is looked up.
            host.Engine.Step(70);
            Assert.NotNull(GameObject.Find(ZelvonDrift.Platform.Review.RatingDialog.DialogName));
            Shot(host, "rate-us");
            input.Click(ScreenRect(ZelvonDrift.Platform.Review.RatingDialog.StarName(5)).center);
            host.Engine.Step(3);
            // One click on the fifth star must both record that rating was shown and close the
            // popup beneath the dialog.
            Assert.True(SaveDataManager.SaveData.showedRateUs);
            Assert.Null(GameObject.Find(RateUsPopup.ResourceName));

            // The same key opens and closes the panel, so the second tap also clears the screen
            // for the next stage.
            input.Tap("f1");
            host.Engine.Step(40);
            Assert.NotNull(GameObject.Find(DebugPanel.PanelName));
            Shot(host, "debug-panel");
            input.Tap("f1");
            host.Engine.Step(2);
            Assert.Null(GameObject.Find(DebugPanel.PanelName));

            // The popup appears only after a probe meets the 503, hence the long limit of 2000
            // frames; recovery below waits for a later probe in the same way.
            server.Route("probe", 503, "down");
            StepUntil(host, () => GameObject.Find(StartupScreens.OfflinePopupName) is not null, 2000, "no offline popup");
            Shot(host, "offline-popup");
            // The popup takes the clicks: the gift under it answers none.
            var coinsNow = SaveDataManager.SaveData.coins;
            input.Click(gift.center);
            host.Engine.Step(2);
            Assert.Equal(coinsNow, SaveDataManager.SaveData.coins);
            server.Route("probe", 200, Page);
            StepUntil(host, () => GameObject.Find(StartupScreens.OfflinePopupName) is null, 2000, "the offline popup stayed");
        }
    }
}
