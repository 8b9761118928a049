/*
 * Tests the desktop analytics in its two roles: appending events as JSON lines to a file, and
 * serving remote configuration with a test and variant picked for each install. A configuration
 * comes from a file or an HTTP address and counts as ready only after a delay, so the tests call
 * Initialize and then step the host. The pick depends on an install id held in PlayerPrefs, which
 * is why one install keeps its variant and changed ids spread out.
 */
using ZelvonDrift.Platform.Analytics;

namespace ZelvonDrift.Game.Tests.Platform;

public sealed class DesktopAnalyticsTests : IDisposable
{
    /// <summary>
    /// Two tests with 2 and 3 variants, so 5 possible assignments. game_balance also has a plain
    /// value that a variant can replace, while camera exists only inside its test.
    /// </summary>
    private const string Config = """
        { "values": { "greeting": "hi", "game_balance": "0" },
          "tests": [
            { "id": "balance_test", "variants": [ { "values": { "game_balance": "0" } }, { "values": { "game_balance": "1" } } ] },
            { "id": "camera_test", "variants": [ { "values": { "camera": "near" } }, { "values": { "camera": "far" } }, { "values": { "camera": "wide" } } ] }
          ] }
        """;

    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns the bare name, not the path: the analytics finds the file in the data folder by
    /// itself. A second call with the same name overwrites the file.
    /// </summary>
    private string Write(string name, string text)
    {
        File.WriteAllText(Path.Combine(host.DataFolder, name), text);
        return name;
    }

    [Fact]
    public void Events_are_appended_as_json_lines_with_their_fields_in_order()
    {
        // No configuration source is given; events are still written without one.
        var analytics = new DesktopAnalytics(null);
        analytics.Initialize();
        analytics.NewDesignEvent("menu:open");
        analytics.NewProgressionEvent(ProgressionStatus.Complete, "level_2", "single", score: 1234);
        analytics.NewAdEvent(AdAction.Loaded, AdType.RewardedVideo, "Max", "Default");
        var lines = File.ReadAllLines(Path.Combine(host.DataFolder, DesktopAnalytics.FileName));
        Assert.Equal(3, lines.Length);
        // The time differs on each run, so this line is matched by pattern, which also fixes that
        // time and kind come first. The other two are compared by their endings.
        Assert.Matches("^\\{\"time\":\"[^\"]+\",\"kind\":\"design\",\"event\":\"menu:open\"\\}$", lines[0]);
        Assert.EndsWith("\"kind\":\"progression\",\"status\":\"Complete\",\"progression01\":\"level_2\",\"progression02\":\"single\",\"score\":1234}", lines[1]);
        Assert.EndsWith("\"kind\":\"ad\",\"action\":\"Loaded\",\"adType\":\"RewardedVideo\",\"sdk\":\"Max\",\"placement\":\"Default\"}", lines[2]);
    }

    [Fact]
    public void A_configuration_file_becomes_ready_after_the_delay_with_a_stable_assignment_per_install()
    {
        var file = Write("remote.json", Config);
        var analytics = new DesktopAnalytics(file, readyDelay: 0.5f);
        var updates = 0;
        analytics.OnRemoteConfigsUpdated += () => updates++;
        analytics.Initialize();
        // 10 steps fall short of the 0.5 s delay; the 30 that follow pass it.
        host.Step(10);
        Assert.False(analytics.IsRemoteConfigsReady());
        Assert.Null(analytics.GetRemoteConfigsValueAsString("greeting"));
        host.Step(30);
        Assert.True(analytics.IsRemoteConfigsReady());
        Assert.Equal(1, updates);
        // Another half second, to show that the update is announced once and not on later frames.
        host.Step(30);
        Assert.Equal(1, updates);

        Assert.Equal("hi", analytics.GetRemoteConfigsValueAsString("greeting"));
        var id = analytics.GetABTestingId();
        var variant = int.Parse(analytics.GetABTestingVariantId(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains(id, new[] { "balance_test", "camera_test" });
        // Which test the install lands in is not fixed, so both are accepted, and the variant
        // index must agree with the values served: in camera_test, variant 2 must give "wide".
        if (id == "balance_test") Assert.Equal(variant.ToString(System.Globalization.CultureInfo.InvariantCulture), analytics.GetRemoteConfigsValueAsString("game_balance"));
        else Assert.Equal(new[] { "near", "far", "wide" }[variant], analytics.GetRemoteConfigsValueAsString("camera"));

        // The same install (its id stays in the settings store) gets the same assignment again.
        var again = new DesktopAnalytics(file, readyDelay: 0f);
        again.Initialize();
        host.Step(2);
        Assert.Equal((id, variant.ToString(System.Globalization.CultureInfo.InvariantCulture)), (again.GetABTestingId(), again.GetABTestingVariantId()));
    }

    [Fact]
    public void Installs_spread_over_tests_and_variants()
    {
        var seen = new HashSet<string>();
        for (var i = 0; i < 64; i++)
        {
            // Set before the analytics is built, so each pass counts as a different install.
            PlayerPrefs.SetString(DesktopAnalytics.InstallIdKey, "install-" + i);
            var analytics = new DesktopAnalytics(Write("remote.json", Config), readyDelay: 0f);
            analytics.Initialize();
            host.Step();
            seen.Add(analytics.GetABTestingId() + "/" + analytics.GetABTestingVariantId());
        }
        // All of 2 + 3 assignments turn up among the 64 installs. The ids are the same on each
        // run, so the outcome doesn't hang on chance.
        Assert.Equal(5, seen.Count);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("missing.json")]
    [InlineData("broken.json")]
    public void Without_a_readable_configuration_it_never_becomes_ready_and_says_so_once(string? source)
    {
        // Well-formed JSON, but its test has no id and an empty variant list, so there is nothing
        // to assign. "missing.json" is never written.
        Write("broken.json", "{ \"tests\": [ { \"variants\": [] } ] }");
        using var log = Debug.Capture();
        var analytics = new DesktopAnalytics(source, readyDelay: 0f);
        analytics.Initialize();
        // A second Initialize must not repeat the warning.
        analytics.Initialize();
        host.Step(30);
        Assert.False(analytics.IsRemoteConfigsReady());
        Assert.Equal("", analytics.GetABTestingId());
        Assert.Equal("fallback", analytics.GetRemoteConfigsValueAsString("greeting", "fallback"));
        Assert.Single(log.Warnings, w => w.Message.StartsWith("Remote configuration unavailable", StringComparison.Ordinal));
    }

    [Fact]
    public void A_configuration_address_is_fetched_over_http()
    {
        using var server = new LocalHttpServer();
        server.Route("config", 200, Config);
        var analytics = new DesktopAnalytics(server.Url("config"), readyDelay: 0f);
        analytics.Initialize();
        // The reply comes over a real socket, so the wait runs on the wall clock: each pass steps
        // the host to let the analytics take in the reply, and after 10 s the loop gives up and
        // the assertion below fails.
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!analytics.IsRemoteConfigsReady() && DateTime.UtcNow < end)
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.True(analytics.IsRemoteConfigsReady());
        Assert.Equal("hi", analytics.GetRemoteConfigsValueAsString("greeting"));
    }
}
