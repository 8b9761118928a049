/*
 * Checks how BuildSettings.Load builds one set of values from up to three JSON files: the shipped
 * one, a user copy in the data folder, and a file whose path is passed in. Later files win key by
 * key, and a file that can't be read costs an error but leaves the values alone. The tests put
 * their own files in the host's data folder before they call Load.
 */
using System.Text.RegularExpressions;
using ZelvonDrift.Platform;

namespace ZelvonDrift.Game.Tests.Platform;

public sealed class BuildSettingsTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose()
    {
        // The override is static, so left set it would outlast this test and reach later loads.
        BuildSettings.OverrideFile = null;
        host.Dispose();
    }

    [Fact]
    public void The_shipped_settings_hold_a_key_and_unit_ids_of_the_expected_forms_and_public_addresses()
    {
        var s = BuildSettings.Load(null);
        Assert.Matches(new Regex("^[A-Za-z0-9-]{86}$"), s.adSdkKey);
        foreach (var id in new[] { s.androidInterstitialAdUnitId, s.androidRewardedAdUnitId, s.androidBannerAdUnitId, s.iosInterstitialAdUnitId, s.iosRewardedAdUnitId, s.iosBannerAdUnitId })
            Assert.Matches(new Regex("^[0-9a-f]{16}$"), id);
        Assert.StartsWith("http", s.timeServiceURL);
        Assert.StartsWith("https://", s.reachabilityProbeUri);
        Assert.False(string.IsNullOrEmpty(s.reachabilityMarker));
        Assert.Equal(1, s.skipFirstNumberOfAds);
        Assert.Equal("remote-config.json", s.remoteConfiguration);
        Assert.True(File.Exists(Path.Combine(Application.dataPath, s.remoteConfiguration)));
    }

    [Fact]
    public void The_user_copy_overrides_the_shipped_file_and_the_command_line_file_overrides_both_key_by_key()
    {
        File.WriteAllText(Path.Combine(host.DataFolder, BuildSettings.FileName), """{ "betweenAdsDuration": 5, "pingHost": "127.0.0.1" }""");
        var extra = Path.Combine(host.DataFolder, "extra.json");
        File.WriteAllText(extra, """{ "pingHost": "localhost", "unknown": 3 }""");
        var s = BuildSettings.Load(extra);
        Assert.Equal((5f, "localhost"), (s.betweenAdsDuration, s.pingHost));
        // Neither written file names this key, so its value has to come through from the shipped
        // one.
        Assert.Equal("0000000000000001", s.androidInterstitialAdUnitId);
    }

    [Fact]
    public void An_unreadable_or_missing_file_is_logged_and_the_earlier_values_stay()
    {
        File.WriteAllText(Path.Combine(host.DataFolder, BuildSettings.FileName), "not json");
        using var log = Debug.Capture();
        var s = BuildSettings.Load(Path.Combine(host.DataFolder, "nowhere.json"));
        Assert.Equal(60f, s.betweenAdsDuration);
        // One error for the user copy that isn't JSON, one for the path with no file behind it.
        Assert.Equal(2, log.Errors.Count);
    }
}
