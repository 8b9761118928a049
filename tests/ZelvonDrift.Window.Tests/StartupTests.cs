/*
 * Boots the game headless through DesktopHost, using no window or pictures, and checks what state
 * the start-up leaves behind. The tests step the engine frame by frame or in blocks, then read the
 * active scene, the service singletons, the saved preferences, the captured log and the files
 * written to the data folder. Each test that starts a host gives it its own temporary folder, so
 * saved consent carries over only where two hosts share one set of options.
 */
using ZelvonDrift.Content.Menu;
using ZelvonDrift.App;
using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Content.LookAt;
using ZelvonDrift.Platform;
using ZelvonDrift.Platform.Ads;
using ZelvonDrift.Platform.Analytics;
using ZelvonDrift.Progression;
using ZelvonDrift.Services;

namespace ZelvonDrift.Window.Tests;

[Collection(WindowCollection.Name)]
public class StartupTests
{
    // 3.5 s of preload at 60 frames a second.
    private const int PreloadFrames = 210;

    [Fact]
    public void A_fresh_boot_shows_the_consent_notice_once_reaches_the_menu_after_the_preload_and_the_next_boot_shows_no_notice()
    {
        using var temp = new TempFolder();
        // Both boots use these options, so the second host finds the data the first one saved; a
        // separate folder would make it a fresh boot again.
        var options = new LaunchOptions { DataDir = temp.Path, Headless = true, Offline = true, FixedFrameTime = true };
        using (var host = new DesktopHost(options))
        using (var log = Debug.Capture())
        {
            // Minus one means not seen yet, and it also fails the range checks below if the event
            // never comes.
            var shownAt = -1;
            var menuAt = -1;
            var handedOver = -1;
            // Subscribed before the first scene loads so the preload's unloading cannot be missed;
            // the guard keeps the first frame and ignores later unloads.
            SceneManager.sceneUnloaded += old =>
            {
                if (old.buildIndex == PreloadScene.BuildIndex && handedOver < 0) handedOver = Time.frameCount;
            };
            host.LoadFirstScene();
            // Stops on the first frame with the menu active, or after 270 frames, so a stuck
            // preload fails an assertion instead of hanging.
            for (var frame = 1; frame <= PreloadFrames + 60 && menuAt < 0; frame++)
            {
                host.Engine.Step();
                var notice = GameObject.Find(StartupScreens.ConsentNoticeName);
                if (shownAt < 0 && notice is { activeInHierarchy: true }) shownAt = frame;
                if (SceneManager.GetActiveScene().buildIndex == GameScenes.MenuBuildIndex) menuAt = frame;
            }
            // Shown as soon as the ad service is up, within the preload; stored as given by then.
            Assert.InRange(shownAt, 1, 90);
            // Read before the continue button is invoked, so consent is stored without waiting for
            // that press.
            Assert.Equal(1, PlayerPrefs.GetInt(DGPRPanel.ConsentKey, 0));
            // The preload's 210 frames, then the frame that loads the menu.
            Assert.InRange(handedOver, PreloadFrames, PreloadFrames + 2);
            Assert.InRange(menuAt, PreloadFrames, PreloadFrames + 2);
            Assert.NotNull(MainMenuUI.Instance);
            // The notice has to outlive the change from preload to menu, and only the button
            // removes it.
            Assert.True(GameObject.Find(StartupScreens.ConsentNoticeName)!.activeInHierarchy);
            // Invokes the handler directly, with no mouse input involved; the two frames after it
            // let the notice disappear before the lookup.
            GameObject.Find(StartupScreens.ContinueButtonName)!.GetComponent<Button>()!.onClick.Invoke();
            host.Engine.Step(2);
            Assert.Null(GameObject.Find(StartupScreens.ConsentNoticeName));
            Assert.Empty(log.Errors);
        }

        using (var again = new DesktopHost(options))
        using (var log = Debug.Capture())
        {
            again.LoadFirstScene();
            var everShown = false;
            // Runs all 240 frames without leaving early, since a notice appearing at any point,
            // even after the menu opens, must be caught.
            for (var frame = 0; frame < PreloadFrames + 30; frame++)
            {
                again.Engine.Step();
                everShown |= GameObject.Find(StartupScreens.ConsentNoticeName) is { activeInHierarchy: true };
            }
            Assert.False(everShown);
            Assert.Equal(GameScenes.MenuBuildIndex, SceneManager.GetActiveScene().buildIndex);
            Assert.Contains(log.Entries, e => e.Message == "Already Confirmed");
            Assert.Empty(log.Errors);
        }
    }

    [Fact]
    public void A_run_without_a_scene_starts_the_services_in_the_preload_scene_then_opens_build_scene_1()
    {
        using var temp = new TempFolder();
        var settings = temp.File("test-settings.json");
        // Short delays and a fill rate of 1 let the ads and the remote configuration become ready
        // before the preload ends, which the readiness checks below depend on.
        File.WriteAllText(settings, """{ "desktopAdLoadDelay": 0.2, "desktopAdFillRate": 1, "remoteConfigurationDelay": 0.1, "reachabilityProbeUri": "http://probe.invalid/" }""");
        var options = new LaunchOptions { DataDir = temp.Path, Headless = true, Offline = true, Settings = settings };
        using var host = new DesktopHost(options);
        Assert.IsType<DesktopAdMediation>(PlatformServices.Ads);
        Assert.Equal(0.2f, BuildSettings.Current.desktopAdLoadDelay);
        // This id is absent from the settings file, so the check shows that values the file leaves
        // out are still filled in.
        Assert.Equal("0000000000000001", BuildSettings.Current.androidInterstitialAdUnitId);

        host.LoadFirstScene();
        host.Engine.Step(2);
        Assert.Equal(PreloadScene.Name, SceneManager.GetActiveScene().name);
        // With the two frames already stepped this makes 214, enough for the 210 of the preload
        // and the scene change.
        host.Engine.Step(PreloadFrames + 2);

        Assert.Equal((MainMenuScene.Name, 1), (SceneManager.GetActiveScene().name, SceneManager.GetActiveScene().buildIndex));
        Assert.True(Object.IsAlive(MaxAdsManager.instance));
        Assert.True(MaxAdsManager.instance.IsInterstitialReady());
        Assert.True(MaxAdsManager.instance.IsVideoReady());
        Assert.True(Object.IsAlive(ABTestManager.Instance));
        Assert.True(ABTestManager.Instance.abReady);
        Assert.Equal("balance_test", SaveDataManager.SaveData.activeABTestKey);
        // The balance setter chose an asset and went away.
        Assert.Empty(Object.FindObjectsOfType<GameBalanceSetter>());
        Assert.StartsWith("Game Balance", GameBalance.Instance.name);

        // The host is still open here, so both files must already hold their lines and be readable
        // while it runs.
        var analytics = File.ReadAllLines(Path.Combine(temp.Path, DesktopAnalytics.FileName));
        Assert.Contains(analytics, l => l.Contains("\"action\":\"Request\",\"adType\":\"Interstitial\",\"sdk\":\"Max\",\"placement\":\"Default\""));
        var events = File.ReadAllLines(Path.Combine(temp.Path, "events.jsonl"));
        Assert.Contains(events, l => l.Contains("\"event\":\"video_ads_available\",\"ad_type\":\"interstitial\",\"placement\":\"ad_on_replay\",\"result\":\"success\",\"connection\":true"));
    }

    /// <summary>
    /// The two rows differ in both scheme and autopilot, so a host that ignored either option would
    /// fail at least one of them.
    /// </summary>
    [Theory]
    [InlineData(InputType.Slider, true)]
    [InlineData(InputType.Keyboard, false)]
    public void The_command_line_scheme_and_autopilot_reach_the_drive_scene(InputType scheme, bool autopilot)
    {
        using var temp = new TempFolder();
        var options = new LaunchOptions { DataDir = temp.Path, Headless = true, Offline = true, Scene = DriveTestScene.Name, Input = scheme, Autopilot = autopilot };
        using var host = new DesktopHost(options);
        host.LoadFirstScene();
        host.Engine.Step(2);
        Assert.Equal(scheme, CarMasterController.Instance!.inputType);
        // Autopilot shows as the presence of its component, so the false row also proves that none
        // is added unasked.
        Assert.Equal(autopilot, Object.FindObjectOfType<DriveAutopilot>() is not null);
    }

    [Fact]
    public void The_menu_is_build_scene_1_the_demo_stays_reachable_by_name_and_the_preload_scene_is_build_scene_0()
    {
        // Needs no host: the lookup is tried with null, which gives the preload scene, with a
        // scene name, and with a build index written as text. The demo has no build index, so its
        // name is what finds it.
        var scenes = GameScenes.Catalog();
        Assert.Equal(PreloadScene.Name, DesktopHost.FindScene(scenes, null)!.Name);
        Assert.Equal(SceneDefinition.NotInBuild, DesktopHost.FindScene(scenes, DemoScene.Name)!.BuildIndex);
        Assert.Equal(MainMenuScene.Name, DesktopHost.FindScene(scenes, "1")!.Name);
    }
}
