/*
 * Starts the game on scripted services and follows what happens before and around the first menu:
 * the preload's timing, the consent notice, the internet popup and the SDK initializer. Most of
 * the timing is counted in host steps at 60 a second, so the step numbers are the delays under
 * test. The connectivity tests differ: their probe runs on a real thread, so they wait on the wall
 * clock and keep stepping the host meanwhile. Results are read from static services, stored
 * preferences and the captured log.
 */
using ZelvonDrift.Content;
using ZelvonDrift.Platform;
using ZelvonDrift.Platform.Ads;
using ZelvonDrift.Platform.Social;
using ZelvonDrift.Services;
using ZelvonDrift.Timers;
using ZelvonTools;

namespace ZelvonDrift.Game.Tests.Services;

/// <summary>The preload, the consent notice, the connectivity gate and the SDK start, on the scripted services.</summary>
public sealed class StartUpTests : IDisposable
{
    private readonly GameTestHost host = new(scenes: GameScenes.Catalog());
    private readonly LogCapture log = Debug.Capture();

    public StartUpTests() => NetworkAccess.Offline = true;

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private ScriptedAdMediation Ads => (ScriptedAdMediation)PlatformServices.Ads;

    /// <summary>
    /// Searches the live objects on each read, so the same property still finds the notice after
    /// the menu scene has replaced the preload.
    /// </summary>
    private static DGPRPanel Consent => Object.FindObjectOfType<DGPRPanel>()!;

    [Fact]
    public void The_preload_thins_its_fog_starts_server_time_and_its_ring_is_full_exactly_when_the_menu_load_starts()
    {
        host.Host.LoadFirstScene(PreloadScene.BuildIndex);
        host.Step();
        Assert.Equal(PreloadInitializer.TargetFrameRate, Application.targetFrameRate);
        Assert.Equal(PreloadInitializer.StartFogDensity, RenderSettings.fogDensity);
        var preload = Object.FindObjectOfType<PreloadInitializer>()!;
        var ring = preload.loadingImage!;

        // Server time has to start between the 14th and the 16th step, about a quarter of a second
        // after launch.
        host.Step(13);
        Assert.False(GlobalTimeManager.Initialized);
        host.Step(2);
        Assert.True(GlobalTimeManager.Initialized);

        // 61 frames in, the ring has turned 380 degrees a second (26 past a full turn) and filled 61 of 210 frames.
        host.Step(45);
        Assert.InRange(ring.transform.localEulerAngles.Z, 61f / 60f * 380f - 360f - 0.5f, 61f / 60f * 380f - 360f + 0.5f);
        Assert.InRange(ring.fillAmount, 61f / 210f - 0.002f, 61f / 210f + 0.002f);
        host.Step(16);
        Assert.Equal(PreloadInitializer.EndFogDensity, RenderSettings.fogDensity, 3);

        // The steps already taken above: 1 + 13 + 2 + 45 + 16 = 77. Changing any of those waits
        // means changing this number too.
        var frames = 77;
        while (!preload.Loading)
        {
            // Checked before every step while the load has not begun, so a ring that fills early
            // fails here, and one that fills late fails at the check for exactly 1 after the loop.
            Assert.True(ring.fillAmount < 1f, "the ring was full before the menu load");
            host.Step();
            frames++;
        }
        Assert.Equal(1f, ring.fillAmount);
        Assert.Equal(1f, preload.loadingValue);
        // 210 frames are 3.5 seconds; one extra frame is allowed for rounding in the summed frame
        // times.
        Assert.InRange(frames, 210, 211);
        // The load requested in the last step becomes the active scene one step later.
        host.Step();
        Assert.Equal(PreloadScene.NextBuildIndex, SceneManager.GetActiveScene().buildIndex);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_first_launch_shows_the_notice_once_the_ad_service_is_up_with_the_consent_already_stored_and_a_second_launch_never_does()
    {
        host.Host.LoadFirstScene(PreloadScene.BuildIndex);
        // Half a second, far short of the five seconds after which the notice appears without an
        // ad service, so only the service's start can bring it up below.
        host.Step(30);
        Assert.False(Consent.IsShown);
        Assert.False(PlayerPrefs.HasKey(DGPRPanel.ConsentKey));

        Ads.CompleteInitialization();
        host.Step();
        Assert.True(Consent.IsShown);
        // The key is stored as soon as the notice shows, before any button is pressed; closing the
        // game at this point would still count as consent on the next launch.
        Assert.True(DGPRPanel.DidConsent());
        Assert.Equal((true, false), (Ads.HasUserConsent, Ads.DoNotSell));
        // No share setting was stored, so it reads as 0, which gives consent true and do-not-sell
        // false.
        Assert.Contains(log.Entries, e => e.Message == "BRAZIL & CCPA SetDoNotSell 0");
        Assert.Contains(log.Entries, e => e.Message == "GDPR SetHasUserConsentTrue");

        // The menu opens under the notice, which waits for its answer there.
        host.Step(240);
        Assert.Equal(GameScenes.MenuBuildIndex, SceneManager.GetActiveScene().buildIndex);
        Assert.True(Consent.IsShown);
        GameObject.Find(StartupScreens.ContinueButtonName)!.GetComponent<Button>()!.onClick.Invoke();
        host.Step(2);
        Assert.False(Consent.IsShown);
        Assert.Equal(GameScenes.MenuBuildIndex, SceneManager.GetActiveScene().buildIndex);

        // The next launch passes the flags again and shows nothing.
        var again = StartupScreens.Consent();
        // The consent key from the first notice is still stored, so the new panel logs "Already
        // Confirmed" and stays hidden.
        host.Step();
        Assert.False(again.IsShown);
        Assert.Contains(log.Entries, e => e.Message == "Already Confirmed");
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Without_an_ad_service_the_notice_comes_five_seconds_after_start_and_a_panel_that_starts_later_waits_no_more()
    {
        host.Host.LoadFirstScene(PreloadScene.BuildIndex);
        // 290 steps are about 4.83 seconds and the 20 after them reach 5.17, so the five-second
        // limit falls between the two checks.
        host.Step(4 * 60 + 50);
        Assert.False(Consent.IsShown);
        host.Step(20);
        Assert.True(Consent.IsShown);

        // Without this the key stored by the first notice would keep the second panel hidden,
        // whatever its timing.
        PlayerPrefs.DeleteKey(DGPRPanel.ConsentKey);
        var late = StartupScreens.Consent();
        // One step is enough because the five seconds count from the start of the game, not from
        // the creation of the panel.
        host.Step();
        Assert.True(late.IsShown);
    }

    [Theory]
    [InlineData(0, false, true, "GDPR SetHasUserConsentTrue")]
    [InlineData(1, true, false, "GDPR SetHasUserConsentFalse")]
    public void The_share_setting_decides_the_flags_and_the_consent_key_is_stored_even_when_the_service_refuses_them(int doShare, bool doNotSell, bool consent, string line)
    {
        // The setting goes straight into do-not-sell and inverted into consent: 1 gives (true,
        // false), 0 gives (false, true).
        PlayerPrefs.SetInt(DGPRPanel.DoShareKey, doShare);
        var panel = new GameObject("Consent").AddComponent<DGPRPanel>();
        panel.SetPoliciesConsent();
        Assert.Equal((doNotSell, consent), (Ads.DoNotSell, Ads.HasUserConsent));
        Assert.Contains(log.Entries, e => e.Message == "BRAZIL & CCPA SetDoNotSell " + doShare);
        Assert.Contains(log.Entries, e => e.Message == line);

        // The first call has already stored the key; it is removed so that the last assertion can
        // only pass through the second call, the one whose service throws.
        PlayerPrefs.DeleteKey(DGPRPanel.ConsentKey);
        PlatformServices.Ads = new RefusingAds();
        panel.SetPoliciesConsent();
        // The exception must not leave SetPoliciesConsent: it ends up as a single logged error,
        // and the key is stored regardless.
        Assert.Single(log.Errors, e => e.Message.StartsWith("Consent flags refused", StringComparison.Ordinal));
        Assert.True(DGPRPanel.DidConsent());
    }

    /// <summary>
    /// Naming IAdMediation again re-implements the interface, so a SetDoNotSell call made through
    /// it reaches the throwing method below and not the base class's version. The overrides only
    /// satisfy the abstract base.
    /// </summary>
    private sealed class RefusingAds : AdMediationBase, IAdMediation
    {
        void IAdMediation.SetDoNotSell(bool doNotSell) => throw new InvalidOperationException("not initialised");

        public override void InitializeSdk() { }
        public override void ShowMediationDebugger() { }
        public override void LoadInterstitial(string adUnitId) { }
        public override void ShowInterstitial(string adUnitId, string? placement = null) { }
        public override void LoadRewardedAd(string adUnitId) { }
        public override void ShowRewardedAd(string adUnitId, string? placement = null) { }
        public override AdInfo? GetBannerInfo(string adUnitId) => null;
    }

    [Theory]
    [InlineData(-1, GameScenes.MenuBuildIndex)]
    [InlineData(2, 2)]
    public void The_continue_button_closes_the_notice_and_loads_its_scene_a_frame_later_unless_it_has_none(int sceneToLoad, int after)
    {
        host.Host.LoadFirstScene(GameScenes.MenuBuildIndex);
        host.Step();
        var panel = StartupScreens.Consent();
        panel.sceneToLoadIndex = sceneToLoad;
        Ads.CompleteInitialization();
        host.Step();
        Assert.True(panel.IsShown);
        panel.BUTTON_LoadScene();
        Assert.False(panel.IsShown);
        // The notice hides within the call itself, but the scene is unchanged until the host
        // steps. With -1 it stays the menu even after that.
        Assert.Equal(GameScenes.MenuBuildIndex, SceneManager.GetActiveScene().buildIndex);
        host.Step(3);
        Assert.Equal(after, SceneManager.GetActiveScene().buildIndex);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    public void The_privacy_link_asks_the_engine_to_open_only_web_addresses_and_a_test_run_opens_none(string address, bool opened)
    {
        BuildSettings.Current = new BuildSettings { privacyPolicyUrl = address };
        var panel = StartupScreens.Consent();
        host.Step();
        // Shown by hand, as neither the ad service nor the five seconds have brought the notice
        // up, and the link has to be active to be found by name.
        panel.panel!.SetActive(true);
        GameObject.Find(StartupScreens.PrivacyLinkName)!.GetComponent<Button>()!.onClick.Invoke();
        // The opened addresses are only recorded in a list. A refused one leaves that list empty
        // and logs exactly one error.
        Assert.Equal(opened ? [address] : Array.Empty<string>(), Application.openedUrls);
        Assert.Equal(opened ? 0 : 1, log.Errors.Count);
    }

    [Fact]
    public void The_offline_popup_comes_while_the_probe_fails_and_goes_when_it_answers_again()
    {
        using var server = new LocalHttpServer();
        // The same body, containing the marker, is served with every status, so 500 and 404 must
        // count as offline on the status alone.
        const string page = "<!doctype html><html itemscope=\"\" itemtype=\"http://schema.org/WebPage\" lang=\"en\">";
        server.Route("probe", 200, page);
        BuildSettings.Current = new BuildSettings { reachabilityProbeUri = server.Url("probe"), reachabilityMarker = "schema.org/WebPage", pingHost = "127.0.0.1", timeServiceURL = server.Url("time") };
        var gate = StartupScreens.ConnectionGate();
        var popup = gate.noInternetPopup!;
        List<bool> shown = [];
        void Track()
        {
            // Adds a state only when it differs from the last one, so the list holds the changes
            // and not the frames; a flicker between two statuses would show up as extra entries.
            if (shown.Count == 0 || shown[^1] != popup.activeSelf) shown.Add(popup.activeSelf);
        }

        // The starting state, before the probe thread can have answered anything.
        Assert.False(popup.activeSelf);
        Track();
        foreach (var (status, want) in new[] { (500, true), (200, false), (404, true), (200, false) })
        {
            server.Route("probe", status, page);
            // The probe runs every 2 s on its own thread: the deadline only bounds a failure, so it is generous for a loaded machine.
            var end = DateTime.UtcNow.AddSeconds(30);
            while (popup.activeSelf != want)
            {
                Assert.True(DateTime.UtcNow < end, $"the popup did not {(want ? "come" : "go")} with status {status}");
                // The probe answers in real time on its thread, but the popup follows in a frame,
                // so the loop has to both step and sleep.
                host.Step();
                Track();
                Thread.Sleep(10);
            }
        }
        Assert.Equal([false, true, false, true, false], shown);
        Assert.Equal(2, log.Entries.Count(e => e.Message == "Network State Changed to: False"));
        Assert.Equal(2, log.Entries.Count(e => e.Message == "Network State Changed to: True"));
    }

    [Fact]
    public void In_an_offline_run_the_published_state_stays_online_and_the_popup_never_comes()
    {
        BuildSettings.Current = new BuildSettings { reachabilityProbeUri = "https://probe.invalid/", pingHost = "probe.invalid" };
        var gate = StartupScreens.ConnectionGate();
        // Longer than the probe's two-second interval, which leaves time for a failed result to
        // show if one were published.
        var end = DateTime.UtcNow.AddSeconds(2.5);
        while (DateTime.UtcNow < end)
        {
            host.Step();
            Thread.Sleep(20);
        }
        Assert.True(NetworkManager.IsInternetConnected);
        // Null means no probe result was recorded, and the published state still reads as
        // connected.
        Assert.Null(NetworkManager.Instance.internetConnected);
        Assert.False(gate.noInternetPopup!.activeSelf);
        Assert.True(Object.IsAlive(gate));
    }

    [Theory]
    [InlineData(true, 1, false)]
    [InlineData(false, 0, true)]
    public void The_sdk_initializer_starts_analytics_once_reports_the_activation_or_the_failure_and_a_second_copy_goes_away(bool succeeds, int activations, bool warned)
    {
        var social = new ScriptedSocialSdk();
        PlatformServices.Social = social;
        var first = new GameObject(SDKsInitializer.ObjectName).AddComponent<SDKsInitializer>();
        // Checked without a host step: adding the component is enough to start analytics and call
        // the social SDK's init once.
        Assert.True(PlatformServices.Analytics.IsInitialized);
        Assert.Same(first, SDKsInitializer.instance);
        Assert.Equal(1, social.InitCalls);
        social.CompleteInit(succeeds);
        Assert.Equal(activations, social.Activations);
        Assert.Equal(warned, log.Warnings.Any(w => w.Message == "Failed to Initialize the Social SDK"));

        var second = new GameObject("Second").AddComponent<SDKsInitializer>();
        // Destruction takes effect with the frame, so the second copy is only gone after a step.
        host.Step();
        Assert.False(Object.IsAlive(second));
        Assert.Same(first, SDKsInitializer.instance);
        // The first copy logs only "Assigned" and the second only "Destroied"; the spelling has to
        // match the logged text.
        Assert.Equal(["Assigned", "Destroied"], log.Entries.Where(e => e.Message is "Assigned" or "Destroied").Select(e => e.Message));
        Assert.Equal(1, social.InitCalls);
    }
}
