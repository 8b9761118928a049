/*
 * Pins down when EventManagerTools calls the entries handed to StartEvent, and when it drops them.
 * Each test registers an entry with its wait, predicates and callbacks, then advances the game
 * with host.Step, which is what drives the entries. Callbacks write to captured locals, and the
 * assertions compare these with the expected step, time or count. Entries reads the length of the
 * driver's list, so a test can also tell whether a finished entry has been removed.
 */
using ZelvonTools;
using static ZelvonTools.EventEntryBase;

namespace ZelvonDrift.Game.Tests.Tools;

public sealed class EventManagerToolsTests : IDisposable
{
    // 0.1 s frames keep the time arithmetic readable.
    private readonly GameTestHost host = new(frameTime: 0.1);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reads through Instance on each use, so the count belongs to whichever driver is current at
    /// that moment.
    /// </summary>
    private static int Entries => EventManagerTools.Instance.deltaUpdateEntries.Count;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    public void A_frames_entry_calls_on_the_step_after_its_wait(int frames, int callStep)
    {
        // Minus one means the callback never ran, and 0 would mean it ran inside StartEvent,
        // before the first step. The lambda reads step at the time of the call, so the loop has to
        // use this same variable as its counter.
        var calledAt = -1;
        var step = 0;
        EventManagerTools.StartEvent(new DelayedFramesCallEventEntry { framesToWait = frames, methodToCall = () => calledAt = step });
        for (step = 1; step <= 6; step++) host.Step();
        Assert.Equal(callStep, calledAt);
        Assert.Equal(0, Entries);
    }

    [Fact]
    public void The_driver_is_one_named_object_kept_across_scene_loads()
    {
        var driver = EventManagerTools.Instance;
        Assert.Equal("EventManagerTools", driver.gameObject.name);
        // A wait of 100 frames keeps the entry pending for the whole test, so a count of 1 after
        // the scene load shows that the list was kept along with the object.
        EventManagerTools.StartEvent(new DelayedFramesCallEventEntry { framesToWait = 100 });
        host.LoadEmptyScene();
        Assert.Same(driver, EventManagerTools.Instance);
        Assert.Equal(1, Entries);
    }

    [Fact]
    public void A_timed_entry_counts_from_its_registration()
    {
        // Moves the clock away from zero first. Registered at 1 s with a wait of 0.5 s, the entry
        // is expected in the 1.6 s frame; a wait measured from time zero would already be over at
        // the first step.
        host.Step(10); // game time 1 s
        float calledAt = -1;
        EventManagerTools.StartEvent(new DelayedTimeCallEventEntry { waitForSeconds = 0.5f, methodToCall = () => calledAt = Time.time });
        host.Step(10);
        Assert.InRange(calledAt, 1.55f, 1.65f);
    }

    [Fact]
    public void An_unscaled_timed_entry_at_half_speed_calls_after_about_its_seconds_of_real_time()
    {
        // At half speed, 2 s of game time would need 4 s of real time, which is beyond the 30
        // steps (3 s) run below. An entry counting scaled time would therefore leave realAt at -1.
        Time.timeScale = 0.5f;
        host.Step();
        float realAt = -1;
        var start = Time.unscaledTime;
        EventManagerTools.StartEvent(new DelayedTimeCallEventEntry
        {
            eventTimeMode = EventTimeMode.Unscaled,
            waitForSeconds = 2,
            methodToCall = () => realAt = Time.unscaledTime - start,
        });
        host.Step(30);
        Assert.InRange(realAt, 1.95f, 2.25f);
    }

    [Fact]
    public void A_threshold_loop_first_calls_after_its_wait_from_time_zero_then_every_two_waits()
    {
        var calls = new List<float>();
        var stop = false;
        var finished = 0;
        EventManagerTools.StartEvent(new InfiniteLoop_ThresholdEventEntry
        {
            waitForSeconds = 0.5f,
            killSwitchPredicate = () => stop,
            methodToCall = () => calls.Add(Time.time),
            onFinishCall = () => finished++,
        });
        // Thirty steps are 3 s: the calls fall near 0.6, 1.6 and 2.6 s, and a fourth would come
        // too late to be counted.
        host.Step(30);
        Assert.Equal(3, calls.Count);
        Assert.InRange(calls[0], 0.55f, 0.65f);
        Assert.InRange(calls[1] - calls[0], 0.95f, 1.15f);

        stop = true;
        host.Step();
        Assert.Equal(1, finished);
        Assert.Equal(0, Entries);
    }

    [Fact]
    public void A_predicate_loop_calls_on_every_true_pass_and_once_more_at_the_kill_switch()
    {
        // Both predicates read pass, so the loop variable decides what the entry sees in each
        // step. Only onFinishCall is set, which makes it the callback counted both on the true
        // passes and at the end. Pass 6 is even too, yet the total of 4 allows it just one call.
        var pass = 0;
        var calls = 0;
        EventManagerTools.StartEvent(new InfiniteLoop_PredicateEventEntry
        {
            waitEvery = () => pass % 2 == 0,
            killSwitchPredicate = () => pass >= 6,
            onFinishCall = () => calls++,
        });
        for (pass = 0; pass < 8; pass++) host.Step();
        // Passes 0, 2, 4 are true; pass 6 fires the kill switch.
        Assert.Equal(4, calls);
        Assert.Equal(0, Entries);
    }

    [Fact]
    public void A_delta_loop_calls_every_pass_until_its_kill_switch()
    {
        var calls = 0;
        var finished = 0;
        EventManagerTools.StartEvent(new InfiniteLoop_DeltaTimeEventEntry
        {
            killSwitchPredicate = () => calls == 3,
            methodToCall = () => calls++,
            onFinishCall = () => finished++,
        });
        host.Step(6);
        Assert.Equal((3, 1), (calls, finished));
    }

    [Fact]
    public void Entries_without_their_predicate_are_dropped_silently_without_calling_anything()
    {
        var called = false;
        using var log = Debug.Capture();
        EventManagerTools.StartEvent(new InfiniteLoop_DeltaTimeEventEntry { methodToCall = () => called = true, onFinishCall = () => called = true });
        EventManagerTools.StartEvent(new DelayedPredicateCallEventEntry { methodToCall = () => called = true });
        host.Step();
        Assert.False(called);
        Assert.Equal(0, Entries);
        // The driver keeps this count apart from the list's own length, so both have to return to
        // zero when an entry is dropped.
        Assert.Equal(0, EventManagerTools.entriesCount);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_timer_reports_rising_progress_then_one_and_finishes()
    {
        var values = new List<float>();
        var finished = 0;
        EventManagerTools.StartEvent(new Timer_DeltaTimeEventEntry { duration = 0.5f, methodToCall = values.Add, onFinishCall = () => finished++ });
        host.Step(8);
        // Each 0.1 s frame adds 0.1 / 0.5 = 0.2, and the first report already includes one frame,
        // so there is no leading 0. Rounding hides float error; the three steps left over would
        // reveal calls after the end.
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f], values.Select(v => MathF.Round(v, 3)));
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_zero_length_timer_finishes_at_its_first_step()
    {
        var values = new List<float>();
        var finished = 0;
        EventManagerTools.StartEvent(new Timer_DeltaTimeEventEntry { duration = 0, methodToCall = values.Add, onFinishCall = () => finished++ });
        host.Step();
        // Compared without rounding: dividing elapsed time by a zero duration would give infinity
        // or NaN, so the timer has to report exactly 1 here.
        Assert.Equal([1f], values);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void An_entry_registered_by_a_callback_gets_its_first_step_in_the_next_pass()
    {
        var log = new List<string>();
        EventManagerTools.StartEvent(new DelayedFramesCallEventEntry
        {
            framesToWait = 0,
            methodToCall = () =>
            {
                log.Add("outer");
                // With no frames to wait, the inner entry would be due at once if the running pass
                // picked it up. It has to wait for the second step, so a callback that keeps
                // registering entries cannot trap a pass in an endless loop.
                EventManagerTools.StartEvent(new DelayedFramesCallEventEntry { framesToWait = 0, methodToCall = () => log.Add("inner") });
            },
        });
        host.Step();
        Assert.Equal(["outer"], log);
        host.Step();
        Assert.Equal(["outer", "inner"], log);
    }
}
