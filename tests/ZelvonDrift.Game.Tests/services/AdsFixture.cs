/*
 * Puts scripted ad, analytics and reporting services and fixed build settings into the static
 * slots that the game reads, on top of a new GameTestHost. The property initialisers run before
 * the constructor body, so the host and the services exist when the slots are filled. Tests then
 * play the part of each service through these properties.
 */
using ZelvonDrift.Platform;
using ZelvonDrift.Platform.Ads;
using ZelvonDrift.Platform.Analytics;
using ZelvonDrift.Platform.Reporting;

namespace ZelvonDrift.Game.Tests.Services;

/// <summary>A headless run with scripted services, offline, and known ad settings.</summary>
public sealed class AdsFixture : IDisposable
{
    public const string Key = "test-sdk-key-abcdefghijklmnopqrstuvwxyz0123456789-abcdefghijklmnopqrstuvwxyz01234567";
    public const string Interstitial = "00000000000000a1";
    public const string Rewarded = "00000000000000b2";
    public const string Banner = "00000000000000c3";

    public AdsFixture()
    {
        NetworkAccess.Offline = true;
        PlatformServices.Ads = Ads;
        PlatformServices.Analytics = Analytics;
        PlatformServices.Reporting = Reporting;
        // A new settings object is made each time, so a test that changes a field, such as
        // adTestPhase, does not affect the next fixture.
        BuildSettings.Current = new BuildSettings
        {
            adSdkKey = Key,
            androidInterstitialAdUnitId = Interstitial,
            androidRewardedAdUnitId = Rewarded,
            androidBannerAdUnitId = Banner,
            reachabilityProbeUri = "https://probe.invalid/",
            pingHost = "probe.invalid",
        };
    }

    public GameTestHost Host { get; } = new();

    public ScriptedAdMediation Ads { get; } = new();

    public ScriptedAnalytics Analytics { get; } = new();

    public ScriptedEventReporting Reporting { get; } = new();

    public IEnumerable<ReportedEvent> Reported(string name) => Reporting.All.Where(e => e.Name == name);

    public void Dispose()
    {
        Host.Dispose();
    }
}
