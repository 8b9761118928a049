/*
 * Checks SequenceBuilder, which chains actions, waits and timers, and SequencerTools, the driver
 * that advances the chains. Building calls just queue steps; Run registers the builder with the
 * driver, and a host.Step then makes a pass in which the builder works through its steps until one
 * has to wait. A builder that runs out of steps leaves the driver's list in that same pass.
 * Destroy takes it out early but keeps the steps not yet run.
 */
using ZelvonTools;

namespace ZelvonDrift.Game.Tests.Tools;

public sealed class SequenceBuilderTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by reference, so a result of 1 also rules out a double registration. Reading
    /// Instance can itself bring the driver into being.
    /// </summary>
    private static int Registered(SequenceBuilder b) => SequencerTools.Instance.sequences.Count(x => ReferenceEquals(x, b));

    [Fact]
    public void Actions_run_in_order_in_the_first_pass_and_the_builder_leaves_in_that_pass()
    {
        var log = new List<string>();
        var seq = SequenceBuilder.Sequence().Append(() => log.Add("a")).Append(() => log.Add("b")).Run();
        Assert.Equal(1, Registered(seq));
        // Run registers without executing anything; the first action waits for the next pass.
        Assert.Empty(log);

        host.Step();

        Assert.Equal(["a", "b"], log);
        Assert.Equal(0, Registered(seq));
    }

    [Fact]
    public void The_driver_is_one_named_object_that_survives_scene_loads()
    {
        var driver = SequencerTools.Instance;
        Assert.Equal("Sequencer Tools", driver.gameObject.name);
        host.LoadEmptyScene();
        Assert.True(Object.IsAlive(driver));
        Assert.Same(driver, SequencerTools.Instance);
    }

    [Fact]
    public void Running_an_empty_sequence_warns_and_registers_nothing()
    {
        using var log = Debug.Capture();
        var seq = SequenceBuilder.Sequence().Run();
        Assert.Single(log.Warnings, w => w.Message == "No events were registered to the sequence, please register events or remove unnecessary code.");
        Assert.Equal(0, Registered(seq));
    }

    [Fact]
    public void A_finished_sequence_run_again_only_warns()
    {
        var calls = 0;
        var seq = SequenceBuilder.Sequence().Append(() => calls++).Run();
        host.Step();
        using var log = Debug.Capture();
        // Steps are used up as they run, so the finished builder is empty and gets the same
        // warning as one that never had any.
        seq.Run();
        host.Step();
        Assert.Equal(1, calls);
        Assert.True(log.Contains("No events were registered"));
    }

    [Fact]
    public void A_zero_wait_finishes_in_its_own_pass_and_the_next_steps_follow()
    {
        var done = false;
        SequenceBuilder.Sequence().WaitForSeconds(0, false).Append(() => done = true).Run();
        host.Step();
        Assert.True(done);
    }

    [Fact]
    public void A_wait_started_at_time_scale_zero_counts_real_time_once_the_scale_returns()
    {
        Time.timeScale = 0;
        var done = false;
        SequenceBuilder.Sequence().WaitForSeconds(1, false).Append(() => done = true).Run();
        host.Step(120);
        // Real time has passed the one second by now, but the wait does not end while the scale is
        // zero.
        Assert.False(done);

        // Two real seconds have passed since the wait began: the first frame at scale 1 ends it.
        Time.timeScale = 1;
        host.Step();
        // A single frame of game time has passed since the scale returned, so a wait counting game
        // time alone would still be pending.
        Assert.True(done);
    }

    [Fact]
    public void A_wait_ends_after_its_seconds_of_game_time()
    {
        var doneAtFrame = -1;
        var start = Time.frameCount;
        SequenceBuilder.Sequence().WaitForSeconds(0.5f, false).Append(() => doneAtFrame = Time.frameCount - start).Run();
        host.Step(40);
        // Begun in the first pass; 30 frames of 1/60 s later it has waited 0.5 s.
        Assert.InRange(doneAtFrame, 30, 32);
    }

    [Fact]
    public void A_scene_load_drops_a_waiting_sequence_and_its_remaining_steps_never_run()
    {
        var ran = false;
        // The condition never becomes true, so the scene load is what has to remove this builder.
        var seq = SequenceBuilder.Sequence().WaitUntil(() => false).Append(() => ran = true).Run();
        host.Step(3);
        Assert.Equal(1, Registered(seq));

        host.LoadEmptyScene();
        host.Step(3);

        Assert.Equal(0, Registered(seq));
        Assert.False(ran);
    }

    [Fact]
    public void An_unscaled_timer_reports_zero_first_then_fractions_then_exactly_one_and_the_next_step_runs_in_that_pass()
    {
        var values = new List<float>();
        var afterAt = -1;
        SequenceBuilder.Sequence()
            .Timer(2, values.Add, TimerIterationMode.DeltaUnscaled)
            .Append(() => afterAt = values.Count)
            .Run();
        // On scaled time, 130 frames would cover only about 0.54 of the 2 seconds, and the timer
        // would not finish.
        Time.timeScale = 0.25f; // unscaled timers ignore it

        host.Step(130);

        Assert.Equal(0f, values[0]);
        Assert.Equal(1f, values[^1]);
        // afterAt holds the number of reports made when the next step ran. Equality shows that it
        // ran after the final 1 and that no report followed.
        Assert.Equal(values.Count, afterAt);
        // Two seconds are 120 frames of 1/60 s, plus the opening report of zero: 121, with one
        // either way for rounding.
        Assert.InRange(values.Count, 120, 122);
        // The second report is one frame in: 1/60 s out of 2 s is 1/120.
        Assert.Equal(1f / 120f, values[1], 3);
        for (var i = 1; i < values.Count; i++) Assert.True(values[i] > values[i - 1]);
    }

    [Fact]
    public void A_zero_length_timer_reports_one_and_lets_the_sequence_go_on()
    {
        var values = new List<float>();
        var after = false;
        SequenceBuilder.Sequence().Timer(0, values.Add, TimerIterationMode.Delta).Append(() => after = true).Run();
        host.Step();
        // A zero length skips the opening 0 and reports a single 1, with no division by the
        // length.
        Assert.Equal([1f], values);
        Assert.True(after);
    }

    [Fact]
    public void A_scaled_timer_follows_the_time_scale()
    {
        var values = new List<float>();
        SequenceBuilder.Sequence().Timer(1, values.Add, TimerIterationMode.Delta).Run();
        Time.timeScale = 0.5f;
        // The first frame reports zero and the other sixty advance 1/120 s each at half scale,
        // which comes to about 0.5.
        host.Step(61);
        Assert.InRange(values[^1], 0.49f, 0.52f);
    }

    [Fact]
    public void Waiting_for_frames_counts_rendered_frames()
    {
        var calls = new List<int>();
        var start = Time.frameCount;
        SequenceBuilder.Sequence().WaitForFrames(3).Append(() => calls.Add(Time.frameCount - start)).Run();
        host.Step(6);
        // The wait begins in the pass of frame 1 and lasts three more frames, so the action runs
        // at frame 4.
        Assert.Equal([4], calls);
    }

    [Fact]
    public void Destroying_a_builder_before_any_sequence_ran_makes_no_driver()
    {
        SequenceBuilder.Sequence().Append(() => { }).Destroy();
        // Looks the object up by name because reading SequencerTools.Instance would create the
        // driver.
        Assert.Null(GameObject.Find("Sequencer Tools"));
    }

    [Fact]
    public void Destroy_on_a_finished_or_never_run_builder_changes_nothing()
    {
        // This builder never finishes, so it would expose a Destroy that removes a neighbour when
        // its own builder is not in the list.
        var other = SequenceBuilder.Sequence().WaitUntil(() => false).Run();
        var finished = SequenceBuilder.Sequence().Append(() => { }).Run();
        host.Step();
        finished.Destroy();
        SequenceBuilder.Sequence().Append(() => { }).Destroy();
        Assert.Equal(1, Registered(other));
        Assert.Single(SequencerTools.Instance.sequences);
    }

    [Fact]
    public void A_destroyed_builder_keeps_its_steps_and_resumes_when_run_again()
    {
        var log = new List<int>();
        var open = false;
        var seq = SequenceBuilder.Sequence().Append(() => log.Add(1)).WaitUntil(() => open).Append(() => log.Add(2)).Run();
        host.Step();
        // The action that logged 1 is already used up, while the wait and the second action stay
        // queued. The later Run therefore goes on from the wait and does not log 1 again.
        seq.Destroy();
        open = true;
        host.Step();
        Assert.Equal([1], log);

        seq.Run();
        host.Step();
        Assert.Equal([1, 2], log);
    }

    [Fact]
    public void Later_sequences_advance_first_and_one_registered_during_a_pass_waits_for_the_next_frame()
    {
        var log = new List<string>();
        SequenceBuilder.Sequence().Append(() =>
        {
            log.Add("first");
            SequenceBuilder.Sequence().Append(() => log.Add("spawned")).Run();
        }).Run();
        SequenceBuilder.Sequence().Append(() => log.Add("second")).Run();

        host.Step();
        // The pass walks the list from its end, so the later registration goes first. The builder
        // spawned during the walk is not reached until the next step.
        Assert.Equal(["second", "first"], log);
        host.Step();
        Assert.Equal(["second", "first", "spawned"], log);
    }

    [Fact]
    public void A_sequence_that_ends_another_during_the_pass_does_not_break_the_walk()
    {
        var log = new List<string>();
        // The victim is registered first and so lies below the killer in the list. Its removal
        // shortens the list before the walk has reached it.
        var victim = SequenceBuilder.Sequence().WaitUntil(() => false).Run();
        var killer = SequenceBuilder.Sequence().Append(() => { victim.Destroy(); log.Add("killed"); }).Run();
        // The engine logs and swallows an exception from an Update, so a walk past the shortened list shows only here.
        using var engineLog = Debug.Capture();
        host.Step();
        host.Step();
        Assert.Empty(engineLog.Entries);
        Assert.Equal(["killed"], log);
        Assert.Empty(SequencerTools.Instance.sequences);
        Assert.Equal(0, Registered(killer));
    }
}
