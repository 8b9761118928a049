/*
 * Exercises NetworkManager against a LocalHttpServer: the reachability probe, the ping value and
 * the server time request. The constructor routes the pages and sets BuildSettings, and a test
 * that needs another probe page replaces the settings before it first touches NetworkManager. A
 * worker writes internetConnected, and stepping the host publishes that value through
 * IsInternetConnected and OnNetworkStateChange. Answers therefore need both real time and frames,
 * which StepUntil supplies. Server time requests retry on failure and end in one callback, with
 * the device clock as the last resort.
 */
using ZelvonDrift.Platform;
using ZelvonTools;

namespace ZelvonDrift.Game.Tests.ServerTime;

public sealed class NetworkManagerTests : IDisposable
{
    private const string Marker = "schema.org/WebPage";
    private readonly GameTestHost host = new();
    private readonly LocalHttpServer server = new();
    private readonly List<bool> changes = new();

    public NetworkManagerTests()
    {
        NetworkManager.OnNetworkStateChange += changes.Add;
        server.Route("page", 200, "<!doctype html><html itemscope=\"\" itemtype=\"http://schema.org/WebPage\" lang=\"en\"><head>…");
        // The marker starts at index 90, past the 80 characters a probe reads, so this page
        // answers 200 and still counts as offline.
        server.Route("late-marker", 200, new string(' ', 90) + Marker);
        // This and the next route bracket the status limit with the same body: 299 is refused
        // although the marker is there, 298 is accepted.
        server.Route("status299", 299, "<html itemtype=\"http://schema.org/WebPage\">");
        server.Route("status298", 298, "<html itemtype=\"http://schema.org/WebPage\">");
        // The delay leaves time for frames to run before the answer, and is far longer than the
        // 200 ms limit the timeout test sets.
        server.Route("slow", 200, "<html itemtype=\"http://schema.org/WebPage\">", delayMs: 1500);
        server.Route("time", 200, "{\"$id\":\"1\",\"currentDateTime\":\"2026-12-23T05:00Z\",\"currentFileTime\":134424756000000000}");
        server.Route("time-no-field", 200, "{\"utcOffset\":\"00:00:00\"}");
        server.Route("not-json", 200, "<html>busy</html>");
        server.Route("broken", 500, "down");
        BuildSettings.Current = Settings("page", "time");
    }

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
    }

    private BuildSettings Settings(string probe, string time) => new()
    {
        reachabilityProbeUri = server.Url(probe),
        reachabilityMarker = Marker,
        timeServiceURL = server.Url(time),
        pingHost = "127.0.0.1",
    };

    /// <summary>Runs frames until <paramref name="done"/> holds; the bound only stops a broken test from hanging.</summary>
    private void StepUntil(Func<bool> done, int seconds = 15)
    {
        // The deadline is in real time because the listener and the worker run outside the frame
        // loop; the short sleep in each round lets them get on.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < end, "condition never held");
            host.Step();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void Is_connected_until_the_first_probe_and_a_good_probe_raises_nothing()
    {
        // With the slow page the result is still null after five frames, which shows that an
        // unknown state is reported as connected.
        BuildSettings.Current = Settings("slow", "time");
        Assert.True(NetworkManager.IsInternetConnected);
        host.Step(5);
        Assert.Null(NetworkManager.Instance.internetConnected);
        Assert.True(NetworkManager.IsInternetConnected);
        StepUntil(() => NetworkManager.Instance.internetConnected is not null);
        // The worker's result is published by a frame, so one more has to run before an unwanted
        // event could show up in changes.
        host.Step();
        Assert.True(NetworkManager.IsInternetConnected);
        Assert.Empty(changes);
    }

    [Theory]
    [InlineData("late-marker")]
    [InlineData("status299")]
    [InlineData("broken")]
    [InlineData("missing")]
    public void A_probe_without_the_marker_in_the_first_80_characters_or_with_a_failing_status_is_offline(string probe)
    {
        BuildSettings.Current = Settings(probe, "time");
        // Of the four pages, one has its marker too late, two fail by status (299 and 500), and
        // "missing" has no route at all.
        NetworkManager.Init();
        StepUntil(() => NetworkManager.Instance.internetConnected is not null);
        host.Step();
        Assert.False(NetworkManager.IsInternetConnected);
        // The state starts as connected, so the first offline result is a change and raises one
        // event; the frames after it add none.
        Assert.Equal([false], changes);
    }

    [Fact]
    public void The_probe_text_is_always_80_characters_padded_with_nul_and_298_still_counts()
    {
        var manager = NetworkManager.Instance;
        var text = manager.GetHtmlFromUri(server.Url("status298"));
        Assert.Equal(80, text.Length);
        Assert.StartsWith("<html itemtype=\"http://schema.org/WebPage\">", text);
        // The body is 43 characters long, so indexes 43 to 79 hold 37 NULs. A caller has to search
        // the text, not compare it whole.
        Assert.Equal('\0', text[79]);
        Assert.Equal("", manager.GetHtmlFromUri(server.Url("status299")));
        // Nothing answers on this port: a refused connection has to give the empty string, as a
        // bad status does, and not an exception.
        Assert.Equal("", manager.GetHtmlFromUri("http://127.0.0.1:1/nothing-listens"));
    }

    [Fact]
    public void A_probe_that_times_out_counts_as_offline()
    {
        var manager = NetworkManager.Instance;
        // The page answers after 1500 ms, so a limit of 200 ms is sure to run out first.
        manager.probeTimeoutMilliseconds = 200;
        Assert.Equal("", manager.GetHtmlFromUri(server.Url("slow")));
    }

    [Fact]
    public void The_published_state_follows_the_worker_and_raises_only_on_changes()
    {
        // The test plays the worker: offline with an outside probe address, the real one never writes a result.
        BuildSettings.Current = new BuildSettings { reachabilityProbeUri = "https://probe.invalid/", pingHost = "probe.invalid", timeServiceURL = server.Url("time") };
        NetworkAccess.Offline = true;
        var manager = NetworkManager.Instance;
        host.Step();
        manager.internetConnected = false;
        host.Step(3);
        manager.internetConnected = true;
        host.Step(3);
        // Writing true again is no change. The values null, false, true, true therefore give just
        // two events, and the null at the start gives none.
        manager.internetConnected = true;
        host.Step();
        Assert.Equal([false, true], changes);
        Assert.True(NetworkManager.IsInternetConnected);
    }

    [Fact]
    public void The_main_thread_keeps_running_while_a_probe_is_pending()
    {
        // Routing "slow" again replaces the 1500 ms page with one that takes 3 s, to leave a wider
        // window for counting frames.
        server.Route("slow", 200, Marker, delayMs: 3000);
        BuildSettings.Current = Settings("slow", "time");
        NetworkManager.Init();
        // Counting starts once the request has reached the listener, so frames run before the
        // probe was sent do not inflate the result.
        StepUntil(() => server.HitsOf("slow") >= 1);
        var sent = ZelvonDrift.Engine.Time.frameCount;
        StepUntil(() => NetworkManager.Instance.internetConnected is not null);

        // The answer took 3 s; a probe on the main thread would hold every frame until it came (one frame at most).
        var framesWhilePending = ZelvonDrift.Engine.Time.frameCount - sent;
        // StepUntil sleeps 2 ms a frame, so 3 s has room for at most about 1500 frames; 30 leaves
        // slack for a slow machine and is still far above one.
        Assert.True(framesWhilePending >= 30, $"only {framesWhilePending} frames ran while the probe was pending");
        Assert.Equal(1, server.HitsOf("slow"));
    }

    [Fact]
    public void A_destroyed_manager_sends_no_more_probes()
    {
        var manager = NetworkManager.Instance;
        // One probe must have arrived first, or the unchanged count at the end would also hold for
        // a worker that never started.
        StepUntil(() => server.HitsOf("page") >= 1);
        Object.Destroy(manager.gameObject);
        host.Step();
        Thread.Sleep(500); // a probe already on its way may still land
        var probes = server.HitsOf("page");

        // Longer than the probe interval: a worker left running would have probed again by now.
        Thread.Sleep(NetworkManager.ProbeIntervalMilliseconds + 1000);
        Assert.Equal(probes, server.HitsOf("page"));
    }

    [Fact]
    public void Offline_nothing_is_probed_and_the_state_stays_connected()
    {
        BuildSettings.Current = new BuildSettings { reachabilityProbeUri = "https://probe.invalid/", pingHost = "probe.invalid", timeServiceURL = server.Url("time") };
        NetworkAccess.Offline = true;
        NetworkManager.Init();
        host.Step(10);
        // Real time between the two runs of frames gives a worker the chance to write a result,
        // which the second run would then publish.
        Thread.Sleep(100);
        host.Step(10);
        Assert.Null(NetworkManager.Instance.internetConnected);
        Assert.True(NetworkManager.IsInternetConnected);
        Assert.Equal(0, NetworkManager.Ping);
        Assert.Empty(changes);
    }

    [Fact]
    public void Setting_ping_to_the_value_it_holds_raises_nothing()
    {
        var seen = new List<int>();
        NetworkManager.OnPingChange += seen.Add;
        // Ping starts at 0, so this first write is already a repeat. Of 0, 42, 42, 7 only the
        // first 42 and the 7 raise the event.
        NetworkManager.Ping = 0;
        NetworkManager.Ping = 42;
        NetworkManager.Ping = 42;
        NetworkManager.Ping = 7;
        Assert.Equal([42, 7], seen);
        Assert.Equal(7, NetworkManager.Ping);
    }

    [Fact]
    public void Server_time_comes_from_the_json_reply()
    {
        var answers = new List<TimeData>();
        // The second argument counts retries, not attempts: 0 still sends one request.
        NetworkManager.GetServerTime(answers.Add, 0);
        StepUntil(() => answers.Count == 1);
        Assert.Equal(134424756000000000, answers[0].currentFileTime);
        // The file time in the reply is the same instant as its text field, 05:00 UTC on 23
        // December 2026. DateTime equality compares ticks and ignores Kind.
        Assert.Equal(new DateTime(2026, 12, 23, 5, 0, 0, DateTimeKind.Utc), answers[0].GetDateTime());
    }

    private static long FileTime(int year, int month, int day) => new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Utc).ToFileTimeUtc();

    /// <summary>
    /// Both ends of the range are accepted, and one tick (100 ns) beyond either is refused.
    /// FileTime gives midnight UTC of the date.
    /// </summary>
    public static TheoryData<long, bool> ReplyTimes => new()
    {
        { -5, false },
        { 0, false },
        { long.MaxValue, false },
        { FileTime(2000, 1, 1) - 1, false },
        { FileTime(2200, 1, 1) + 1, false },
        { FileTime(2000, 1, 1), true },
        { FileTime(2200, 1, 1), true },
        { 134424756000000000, true },
    };

    [Theory]
    [MemberData(nameof(ReplyTimes))]
    public void A_server_time_outside_2000_to_2200_is_a_failed_attempt_answered_by_the_device_clock(long fileTime, bool sane)
    {
        using var log = Debug.Capture();
        server.Route("odd-time", 200, $"{{\"currentFileTime\":{fileTime}}}");
        NetworkManager.Instance.timeServiceURL = server.Url("odd-time");
        var answers = new List<TimeData>();
        var deviceBefore = EngineClock.UtcNowFileTime;
        NetworkManager.GetServerTime(answers.Add, 1);
        StepUntil(() => answers.Count > 0);
        // The extra frames give a second callback the chance to arrive, so that Assert.Single can
        // catch it.
        host.Step(10);
        var answer = Assert.Single(answers);
        if (sane) Assert.Equal(fileTime, answer.currentFileTime);
        else Assert.InRange(answer.currentFileTime, deviceBefore, EngineClock.UtcNowFileTime);
        // Whatever reaches the caller is a date the timers can use.
        _ = answer.GetDateTime();
        // With one retry, a refused time costs two requests and two logged errors; an accepted one
        // costs one request and no error.
        Assert.Equal(sane ? 1 : 2, server.HitsOf("odd-time"));
        Assert.Equal(sane ? 0 : 2, log.Entries.Count(e => e.Message == "Could not get server time." && e.Type == LogType.Error));
    }

    [Theory]
    [InlineData("broken", 0, 1)]
    [InlineData("broken", 3, 4)]
    [InlineData("not-json", 2, 3)]
    [InlineData("time-no-field", 1, 2)]
    public void Failed_server_time_attempts_retry_back_to_back_then_answer_once_with_the_device_clock(string path, int retries, int attempts)
    {
        using var log = Debug.Capture();
        var answers = new List<TimeData>();
        NetworkManager.Instance.timeServiceURL = server.Url(path);
        var hitsBefore = server.HitsOf(path);
        // The clock is read before the request and again in the assertion, so a fallback answer
        // must lie between the two readings.
        var deviceBefore = EngineClock.UtcNowFileTime;
        NetworkManager.GetServerTime(answers.Add, retries);
        StepUntil(() => answers.Count > 0);
        host.Step(10);
        Assert.Single(answers);
        Assert.InRange(answers[0].currentFileTime, deviceBefore, EngineClock.UtcNowFileTime);
        // Attempts are retries plus one, whatever the failure: a 500 status, a body that is not
        // JSON, or JSON without currentFileTime.
        Assert.Equal(attempts, server.HitsOf(path) - hitsBefore);
        Assert.Equal(attempts, log.Entries.Count(e => e.Message == "Could not get server time." && e.Type == LogType.Error));
    }

    [Fact]
    public void One_hundred_retries_make_up_to_101_attempts()
    {
        var answers = new List<TimeData>();
        NetworkManager.Instance.timeServiceURL = server.Url("broken");
        var hitsBefore = server.HitsOf("broken");
        NetworkManager.GetServerTime(answers.Add, 100);
        // The 101 requests run one after another, so this wait gets 60 s where others get 15.
        StepUntil(() => answers.Count > 0, seconds: 60);
        Assert.Single(answers);
        Assert.Equal(101, server.HitsOf("broken") - hitsBefore);
    }

    [Fact]
    public void Offline_server_time_answers_at_once_with_the_device_clock()
    {
        NetworkAccess.Offline = true;
        var answers = new List<TimeData>();
        NetworkManager.Instance.timeServiceURL = "http://time.invalid/now";
        NetworkManager.GetServerTime(answers.Add, 0);
        // Three frames with no sleep are enough, because offline the answer does not wait for any
        // request; a name under .invalid cannot resolve anyway.
        host.Step(3);
        Assert.Single(answers);
        Assert.NotEqual(0, answers[0].currentFileTime);
    }

    [Fact]
    public void The_manager_is_one_object_named_network_manager_that_survives_scene_loads()
    {
        var first = NetworkManager.Instance;
        // Init after Instance must find the manager that exists, not make a second one.
        NetworkManager.Init();
        host.LoadEmptyScene(1);
        Assert.Same(first, NetworkManager.Instance);
        Assert.Equal("Network Manager", first.gameObject.name);
        Assert.True(Object.IsAlive(first));
    }
}
