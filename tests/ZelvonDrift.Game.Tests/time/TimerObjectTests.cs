/*
 * Follows TimerObject from its first appearance through counting, ready and claimed, together with
 * the server time it counts by. A timer's start is a file time stored in SaveDataManager under its
 * name, and the time left comes from that start, its length and GlobalTimeManager's server time.
 * The host's manual clock lets StepSeconds cover minutes of play quickly, while tests with a
 * LocalHttpServer also wait in real time for its reply. The constructor switches the network off,
 * so a test that wants a listener points BuildSettings at it before making a timer. The log is
 * captured throughout, because errors and warnings are part of what is checked.
 */
using ZelvonDrift.Platform;
using ZelvonDrift.Progression;
using ZelvonDrift.Timers;
using ZelvonTools;

namespace ZelvonDrift.Game.Tests.ServerTime;

public sealed class TimerObjectTests : IDisposable
{
    /// <summary>
    /// Start times are file times in units of 100 ns, so both constants are tick counts that can be
    /// added to them directly.
    /// </summary>
    private const long Minute = TimerObject.TicksPerMinute;
    private const long Second = GlobalTimeManager.TicksPerSecond;

    private readonly GameTestHost host = new();
    private readonly LogCapture log = Debug.Capture();

    public TimerObjectTests()
    {
        // Server time from the device clock at once, unless a test points the service at its own listener.
        NetworkAccess.Offline = true;
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private ManualClock Clock => (ManualClock)host.Host.Clock;

    private static TimerObject NewTimer(string name = "gift", int minutes = 20, bool firstTimeReady = false)
    {
        var go = new GameObject("Timer " + name);
        // The object stays inactive until its fields are set, so the timer's start-up code sees
        // the given name, length and text and not the defaults.
        go.SetActive(false);
        var timer = go.AddComponent<TimerObject>();
        timer.timerName = name;
        timer.minutesToOpen = minutes;
        timer.firstTimeReady = firstTimeReady;
        timer.timerText = new GameObject("Timer Text", typeof(RectTransform)).AddComponent<Text>();
        go.SetActive(true);
        return timer;
    }

    /// <summary>
    /// A second is 60 frames, so 1.5 s is 90 and 0.4 s is 24. Rounding keeps a product just under a
    /// whole number from losing a frame.
    /// </summary>
    private void StepSeconds(double seconds) => host.Step((int)Math.Round(seconds * 60));

    /// <summary>Runs frames (with a moment of real time each, for a listener's answer) until the timer has refreshed in <paramref name="state"/>.</summary>
    private void StepUntilShown(TimerObject timer, TimerObject.TimerState state = TimerObject.TimerState.Counting)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        // Empty text means the timer has not refreshed yet, so its state says nothing until then.
        while (timer.timerText!.text.Length == 0 || timer.timerState != state)
        {
            Assert.True(DateTime.UtcNow < end, $"{timer.timerName} never showed {state}");
            host.Step();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Single throws when the name has no record or more than one, so each lookup also checks that
    /// names are unique in the save.
    /// </summary>
    private static TimerObjectData Record(string name) => SaveDataManager.SaveData.timerObjectsData.Single(d => d.name == name);

    [Theory]
    [InlineData(true, TimerObject.TimerState.Ready, "00:00:00")]
    [InlineData(false, TimerObject.TimerState.Counting, "00:19:59")]
    public void A_timer_seen_for_the_first_time_is_ready_with_first_time_ready_and_otherwise_counts_its_whole_time(bool firstTimeReady, TimerObject.TimerState state, string text)
    {
        var timer = NewTimer(firstTimeReady: firstTimeReady);
        host.Step(2);
        Assert.Equal((state, text), (timer.timerState, timer.timerText!.text));
        // A timer that starts ready is stored as if it had begun 20 minutes ago, so its time is
        // already up. The second of slack below covers the frames run since the start was written.
        var expected = GlobalTimeManager.GetServerTimeWithOffset() - (firstTimeReady ? 20 * Minute : 0);
        Assert.InRange(Record("gift").startTime, expected - Second, expected);
        StepSeconds(1.5);
        // Past its end a timer counts up: 1.5 s after turning ready it shows 00:00:01. A counting
        // one has about 19:58.5 left, and the fraction is cut off.
        Assert.Equal(firstTimeReady ? "00:00:01" : "00:19:58", timer.timerText.text);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_timer_turns_ready_about_a_second_after_its_end_and_shows_zero_in_between()
    {
        var timer = NewTimer(minutes: 1);
        host.Step(2);
        // With the two frames before it this makes about 58.5 s, so roughly 1.5 s are left and the
        // text shows 1.
        StepSeconds(58.5);
        Assert.Equal((TimerObject.TimerState.Counting, "00:00:01"), (timer.timerState, timer.timerText!.text));
        // About 59.7 s have now passed. The 0.3 s left shows as zero, yet the timer is not ready.
        StepSeconds(1.2);
        Assert.Equal((TimerObject.TimerState.Counting, "00:00:00"), (timer.timerState, timer.timerText.text));
        StepSeconds(1);
        // 0.7 s past the end: the seconds part is still 0, so nothing refreshed.
        Assert.Equal((TimerObject.TimerState.Counting, "00:00:00"), (timer.timerState, timer.timerText.text));
        // This brings the timer to about 1.1 s past its end. The seconds part changes from 0 to 1,
        // and that refresh turns it ready.
        StepSeconds(0.4);
        Assert.Equal((TimerObject.TimerState.Ready, "00:00:01"), (timer.timerState, timer.timerText.text));
    }

    [Fact]
    public void Claiming_restarts_the_timer_from_server_time_now_and_clicks_while_counting_only_say_so()
    {
        var timer = NewTimer(minutes: 1);
        int ready = 0, notReady = 0;
        timer.OnClickReady.AddListener(() => ready++);
        timer.OnClickNotReady.AddListener(() => notReady++);
        host.Step(2);
        timer.BUTTON_Click();
        Assert.Equal((0, 1), (ready, notReady));

        StepSeconds(300);
        Assert.Equal(TimerObject.TimerState.Ready, timer.timerState);
        // After 300 s a one-minute timer is about 240 s past its end, so the text is close to
        // 00:04:00, on either side of it.
        Assert.Matches("^00:0[34]:[0-9]{2}$", timer.timerText!.text);
        timer.BUTTON_Click();
        Assert.Equal((1, 1), (ready, notReady));
        // Exact equality works because the manual clock stands still between the click and this
        // line; no frame has run.
        Assert.Equal(GlobalTimeManager.GetServerTimeWithOffset(), Record("gift").startTime);
        host.Step();
        Assert.Equal((TimerObject.TimerState.Counting, "00:00:59"), (timer.timerState, timer.timerText.text));
    }

    [Fact]
    public void Skipping_five_minutes_of_a_timer_with_three_left_makes_it_ready_within_a_second()
    {
        var timer = NewTimer(minutes: 20);
        host.Step(2);
        // 17 of the 20 minutes pass, and the two frames before them take the text just under 3
        // minutes.
        StepSeconds(17 * 60);
        Assert.Equal((TimerObject.TimerState.Counting, "00:02:59"), (timer.timerState, timer.timerText!.text));
        // Three minutes left less five puts the end about two minutes in the past; the next change
        // of the seconds part shows it.
        timer.SkipMinutes(5);
        StepSeconds(1);
        Assert.Equal(TimerObject.TimerState.Ready, timer.timerState);
    }

    [Fact]
    public void Two_timers_of_one_name_log_the_duplicate_share_one_countdown_and_one_claim_restarts_both()
    {
        var first = NewTimer(minutes: 1);
        var second = NewTimer(minutes: 1);
        host.Step(2);
        // Each of the two finds the other.
        Assert.Equal(2, log.Errors.Count(e => e.Message == TimerObject.DuplicateNamesError));
        StepSeconds(90);
        Assert.Equal((TimerObject.TimerState.Ready, TimerObject.TimerState.Ready), (first.timerState, second.timerState));
        Assert.Equal(first.timerText!.text, second.timerText!.text);
        // One record for both timers is what makes them agree: they read the same start, so a
        // claim on one moves the other.
        Assert.Single(SaveDataManager.SaveData.timerObjectsData);

        first.BUTTON_Click();
        StepSeconds(1.5);
        Assert.Equal((TimerObject.TimerState.Counting, TimerObject.TimerState.Counting), (first.timerState, second.timerState));
        // The second timer was never clicked. It shows 58 because 1.5 s have passed since the
        // first one's claim.
        Assert.Equal("00:00:58", second.timerText.text);
    }

    [Fact]
    public void A_blank_name_is_an_error_and_the_timer_never_gets_a_record()
    {
        var timer = NewTimer(name: "  ");
        StepSeconds(2);
        // Two seconds of frames log the error once, so it is not repeated at each refresh.
        Assert.Single(log.Errors, e => e.Message == TimerObject.EmptyNameError);
        Assert.Empty(SaveDataManager.SaveData.timerObjectsData);
        Assert.Equal("", timer.timerText!.text);
    }

    [Fact]
    public void Losing_focus_freezes_every_timer_offline_and_coming_back_passes_connecting_before_it_counts_again()
    {
        using var server = new LocalHttpServer();
        var now = Clock.UtcNow.ToFileTimeUtc();
        // The 300 ms delay holds the timers in Connecting for several frames, long enough for the
        // loop below to see that state.
        server.Route("time", 200, $"{{\"currentFileTime\":{now}}}", delayMs: 300);
        BuildSettings.Current = new BuildSettings { timeServiceURL = server.Url("time"), reachabilityProbeUri = "https://probe.invalid/", pingHost = "probe.invalid" };
        var timers = new[] { NewTimer("a"), NewTimer("b") };
        StepUntilShown(timers[0]);
        StepUntilShown(timers[1]);

        host.Renderer.IsFocused = false;
        host.Step();
        Assert.All(timers, t => Assert.Equal(TimerObject.TimerState.Offline, t.timerState));
        var frozen = timers[0].timerText!.text;
        // Three seconds would change the text of a running timer, so equal text shows that the
        // countdown display has stopped.
        StepSeconds(3);
        Assert.Equal(frozen, timers[0].timerText!.text);

        var seen = timers.Select(_ => new List<TimerObject.TimerState>()).ToArray();
        host.Renderer.IsFocused = true;
        var end = DateTime.UtcNow.AddSeconds(10);
        while (timers.Any(t => t.timerState != TimerObject.TimerState.Counting) || seen[0].Count < 2)
        {
            Assert.True(DateTime.UtcNow < end, "the timers never counted again");
            host.Step();
            // A state is noted only when it differs from the last one noted, so each list holds
            // the path taken and not one entry per frame.
            for (var i = 0; i < timers.Length; i++)
                if (seen[i].Count == 0 || seen[i][^1] != timers[i].timerState) seen[i].Add(timers[i].timerState);
            Thread.Sleep(5);
        }
        Assert.All(seen, s => Assert.Equal([TimerObject.TimerState.Offline, TimerObject.TimerState.Connecting, TimerObject.TimerState.Counting], s));
        // One request at the start and one on return: the two timers share each answer and do not
        // ask separately.
        Assert.Equal(2, server.HitsOf("time"));
    }

    [Theory]
    [InlineData(-5L, false, "is not a real time")]
    [InlineData(0L, false, "is not a real time")]
    [InlineData(86_400L * Second, true, "in the future")]
    [InlineData(long.MaxValue, false, "in the future")]
    public void A_stored_start_before_2000_or_in_the_future_is_mended_once_and_the_timer_stays_within_its_length(long start, bool fromNow, string logged)
    {
        // With fromNow the value is an offset, here one day ahead of the clock; otherwise it is
        // the stored start itself.
        var stored = fromNow ? Clock.UtcNow.ToFileTimeUtc() + start : start;
        SaveDataManager.SaveData.timerObjectsData.Add(new TimerObjectData { name = "gift", startTime = stored });
        var timer = NewTimer();
        host.Step(2);
        StepSeconds(2);
        var left = timer.GetTimeLeft();
        Assert.InRange(left, TimeSpan.FromMinutes(-1), TimeSpan.FromMinutes(20));
        // A start of 0 or less is mended so that the timer has just ended, and one in the future
        // so that it has its whole 20 minutes to go.
        Assert.Equal(start > 0 ? TimerObject.TimerState.Counting : TimerObject.TimerState.Ready, timer.timerState);
        // Two seconds of refreshes give a single warning, so the mended start passes the check
        // from then on.
        Assert.Single(log.Warnings);
        Assert.Contains(logged, log.Warnings[0].Message);
        Assert.Matches(start > 0 ? "^00:19:5[0-9]$" : "^00:00:0[0-9]$", timer.timerText!.text);
    }

    [Theory]
    [InlineData("not json", "<html>busy</html>")]
    [InlineData("the year 1601", "{\"currentFileTime\":0}")]
    [InlineData("negative", "{\"currentFileTime\":-4}")]
    public void A_server_reply_that_is_not_json_or_out_of_range_leaves_the_timer_on_the_device_clock(string why, string body)
    {
        using var server = new LocalHttpServer();
        server.Route("time", 200, body);
        BuildSettings.Current = new BuildSettings { timeServiceURL = server.Url("time"), reachabilityProbeUri = "https://probe.invalid/", pingHost = "probe.invalid" };
        var timer = NewTimer(minutes: 1);
        StepUntilShown(timer);
        // A reply of 0 taken at face value would put the offset at centuries. Staying within a
        // second shows that the device clock answered instead.
        Assert.True(Math.Abs(GlobalTimeManager.deviceOffsetFromServer) <= Second, $"{why}: the offset became {GlobalTimeManager.deviceOffsetFromServer}");
        Assert.InRange(Record("gift").startTime, Clock.UtcNow.ToFileTimeUtc() - 10 * Second, Clock.UtcNow.ToFileTimeUtc());
        // One line about the reply, one that the attempt failed: nothing else.
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains(log.Errors, e => e.Message == "Could not get server time.");
    }

    [Fact]
    public void A_server_time_that_moves_back_is_logged_once_and_a_claimed_timer_then_waits_no_longer_than_its_length()
    {
        var timer = NewTimer(minutes: 20);
        host.Step(2);
        StepSeconds(5 * 60);
        Assert.Matches("^00:1[45]:[0-9]{2}$", timer.timerText!.text);

        // An answer an hour behind the time the timer started on.
        GameEvents().Invoke(GlobalTimeManager.GetServerTimeWithOffset() - 60 * Minute);
        // The timer started 5 minutes ago and time went back 60, so its start now lies 55 minutes
        // ahead. Unmended, it would have 75 minutes left.
        StepSeconds(2);
        Assert.Single(log.Warnings, w => w.Message.StartsWith("Server time moved backwards by 3600 s", StringComparison.Ordinal));
        Assert.Single(log.Warnings, w => w.Message.Contains("in the future", StringComparison.Ordinal));
        Assert.Equal(TimerObject.TimerState.Counting, timer.timerState);
        // Mended to the present and then run for two seconds, it has about 19:58 left, inside the
        // range of 19:54 to 20:00.
        Assert.InRange(timer.GetTimeLeft(), TimeSpan.FromMinutes(19.9), TimeSpan.FromMinutes(20));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Raising this event by hand stands for a server reply, so the test can choose the time
    /// without a listener.
    /// </summary>
    private static Action<long> GameEvents() => ZelvonDrift.UI.GameEvents.CallServerTimeDownloaded;

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_device_clock_set_a_day_on_or_back_is_logged_once_and_the_timer_keeps_server_time(int days)
    {
        using var server = new LocalHttpServer();
        server.Route("time", 200, $"{{\"currentFileTime\":{Clock.UtcNow.ToFileTimeUtc()}}}");
        BuildSettings.Current = new BuildSettings { timeServiceURL = server.Url("time"), reachabilityProbeUri = "https://probe.invalid/", pingHost = "probe.invalid" };
        var timer = NewTimer(minutes: 20);
        StepUntilShown(timer);
        StepSeconds(60);
        var left = timer.GetTimeLeft();

        // The server keeps the real time; the device says a day more or less.
        server.Route("time", 200, $"{{\"currentFileTime\":{Clock.UtcNow.ToFileTimeUtc()}}}");
        Clock.SetUtcNow(Clock.UtcNow.AddDays(days));
        host.Step();
        Assert.Single(log.Warnings, w => w.Message.StartsWith("Device clock jumped by " + (days * 86400).ToString(System.Globalization.CultureInfo.InvariantCulture) + " s", StringComparison.Ordinal));
        // One frame after the jump, before a new reply is needed, the timer has lost no more than
        // a second: the jump did not reach the countdown.
        Assert.InRange(timer.GetTimeLeft(), left - TimeSpan.FromSeconds(1), left);
        var end = DateTime.UtcNow.AddSeconds(10);
        // The jump sets off a second request. Waiting for that hit as well as for Counting keeps
        // the loop from ending on the state before it.
        while (server.HitsOf("time") < 2 || timer.timerState != TimerObject.TimerState.Counting)
        {
            Assert.True(DateTime.UtcNow < end, "the timer never counted again");
            host.Step();
            Thread.Sleep(5);
        }
        // The listener's answer lags by the frames it took; a day would show.
        Assert.InRange(timer.GetTimeLeft(), left - TimeSpan.FromSeconds(5), left + TimeSpan.FromSeconds(5));
        // The second reply must not log another warning, as it agrees with the time the timer has
        // kept.
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// The sign is dropped, so -2:03:04 reads 02:03:04. Whole days are dropped too: 25 h and 61 s
    /// gives 01 h 01 m 01 s. Only the doubled letters are replaced; a single h, m or s and the "!"
    /// stay as written.
    /// </summary>
    [Theory]
    [InlineData(0L, "HH:mm:ss", "00:00:00")]
    [InlineData(19 * 60 + 59L, "HH:mm:ss", "00:19:59")]
    [InlineData(-(2 * 3600 + 3 * 60 + 4L), "HH:mm:ss", "02:03:04")]
    [InlineData(25 * 3600 + 61L, "HH h mm m ss s", "01 h 01 m 01 s")]
    [InlineData(75L, "mm:ss!", "01:15!")]
    public void The_time_left_is_written_without_sign_in_the_pattern(long seconds, string format, string text) =>
        Assert.Equal(text, TimerObject.Format(TimeSpan.FromSeconds(seconds), format));
}
