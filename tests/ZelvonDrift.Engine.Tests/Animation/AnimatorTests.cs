/*
 * Pins down how Animator plays states, using a TestHost whose frames last 0.1 s so that each step
 * moves the timeline by a known amount. The tests share one pattern: register a state with events
 * or tracks, play it, step the host, then compare a log or a transform. Together they cover event
 * order, track easing, time scaling, switching off or changing state from inside an event, and
 * looping. Play itself sets the tracks, while events wait for the next step.
 */
namespace ZelvonDrift.Engine.Tests.Animation;

public class AnimatorTests
{
    private static Animator Make(out GameObject go)
    {
        go = new GameObject("Animated");
        return go.AddComponent<Animator>();
    }

    [Fact]
    public void Play_runs_the_events_in_time_order_as_the_timeline_passes_them_and_stops_at_the_end()
    {
        using var host = new TestHost(frameTime: 0.1);
        var animator = Make(out _);
        var log = new List<string>();
        // The events are added out of time order on purpose; the log must follow their times, not
        // the order of the calls.
        animator.AddState(new AnimationState("Timer", 1f)
            .AddEvent(0.48f, () => log.Add($"b@{Time.frameCount}"))
            .AddEvent(0f, () => log.Add($"start@{Time.frameCount}"))
            .AddEvent(0.45f, () => log.Add($"a@{Time.frameCount}"))
            .AddEvent(1f, () => log.Add($"end@{Time.frameCount}")));
        host.Step();
        animator.Play("Timer");
        // Even the event at 0 s does not run inside Play. It comes with the next step, frame 2,
        // which covers 0 to 0.1 s; that makes frame 6 the one from 0.4 to 0.5 s.
        Assert.Empty(log);
        host.Step();
        Assert.Equal(["start@2"], log);
        host.Step(3);
        Assert.Equal(["start@2"], log);
        host.Step(); // 0.4 to 0.5 s: both mid events in one frame, in time order
        Assert.Equal(["start@2", "a@6", "b@6"], log);
        // Four more steps reach 0.9 s, still inside the 1 s state; the two after that carry it
        // past the end.
        host.Step(4);
        Assert.True(animator.isPlaying);
        host.Step(2);
        // Only the name is compared, so the test does not fix the frame in which the end event
        // runs.
        Assert.Equal("end", log[^1].Split('@')[0]);
        Assert.False(animator.isPlaying);
        host.Step(5);
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void A_track_eases_between_its_keys_holds_its_ends_and_is_set_at_once_on_play()
    {
        using var host = new TestHost(frameTime: 0.1);
        var animator = Make(out var go);
        animator.AddState(new AnimationState("Pop", 1f)
            .AddTrack(v => go.transform.localScale = new Vector3(v, v, v), (0.2f, 3f), (0.6f, 1f))
            .AddTrack(v => go.transform.localPosition = new Vector3(v, 0f, 0f), Ease.InQuad, (0f, 0f), (1f, 10f)));
        animator.Play("Pop");
        // No step has run yet: Play has already applied the track, which holds its first value, 3,
        // until the key at 0.2 s.
        Assert.Equal(3f, go.transform.localScale.X);
        host.Step(4); // 0.4 s: half way from 3 to 1, and 0.4² of the eased move
        Assert.Equal(2f, go.transform.localScale.X, 4);
        Assert.Equal(1.6f, go.transform.localPosition.X, 4);
        // Now 1.4 s in, past the state's end. The scale has held its last key since 0.6 s and the
        // position stays at 10.
        host.Step(10);
        Assert.Equal(1f, go.transform.localScale.X);
        Assert.Equal(10f, go.transform.localPosition.X);
    }

    [Fact]
    public void Normal_mode_follows_the_time_scale_and_unscaled_mode_ignores_it()
    {
        using var host = new TestHost(frameTime: 0.1);
        var scaled = Make(out _);
        var real = Make(out _);
        real.updateMode = AnimatorUpdateMode.UnscaledTime;
        var hits = new List<string>();
        scaled.AddState(new AnimationState("S", 1f).AddEvent(0.5f, () => hits.Add("scaled")));
        real.AddState(new AnimationState("S", 1f).AddEvent(0.5f, () => hits.Add("real")));
        scaled.Play("S");
        real.Play("S");
        Time.timeScale = 0f;
        // Six frames take the unscaled animator to 0.6 s, past its event at 0.5 s, while the
        // scaled one stays at 0.
        host.Step(6);
        Assert.Equal(["real"], hits);
        Assert.Equal(0f, scaled.time);
        Time.timeScale = 0.5f;
        // At half speed a frame adds 0.05 s, so ten frames bring the scaled animator to its event
        // at 0.5 s. The other one has ended by then and must not log a second time.
        host.Step(10);
        Assert.Equal(["real", "scaled"], hits);
    }

    [Fact]
    public void An_event_that_switches_the_object_off_ends_the_frame_and_a_later_play_starts_afresh()
    {
        using var host = new TestHost(frameTime: 0.1);
        var animator = Make(out var go);
        var log = new List<string>();
        // Two events share 0.3 s and run in the order added. The first switches the object off, so
        // "after" must not run although it was due in the same frame.
        animator.AddState(new AnimationState("Go", 1f)
            .AddEvent(0.1f, () => log.Add("tone"))
            .AddEvent(0.3f, () =>
            {
                log.Add("go");
                go.SetActive(false);
            })
            .AddEvent(0.3f, () => log.Add("after")));
        animator.Play("Go");
        host.Step(10);
        Assert.Equal(["tone", "go"], log);
        Assert.False(animator.isPlaying);

        go.SetActive(true);
        animator.Play("Go");
        // Three frames reach 0.3 s from a fresh start. Had the time carried on from the first run,
        // "tone" at 0.1 s would be missing from the second half of the log.
        host.Step(3);
        Assert.Equal(["tone", "go", "tone", "go"], log);
    }

    [Fact]
    public void An_event_may_play_another_state_and_a_throwing_event_is_logged_without_stopping_the_rest()
    {
        using var host = new TestHost(frameTime: 0.1);
        using var capture = Debug.Capture();
        var animator = Make(out _);
        var log = new List<string>();
        // All four events fall within the first 0.1 s. The throw must not cost "first" its turn,
        // but the switch to Second must drop "never", which belongs to the state just left.
        animator.AddState(new AnimationState("First", 1f)
            .AddEvent(0f, () => throw new InvalidOperationException("broken on purpose"))
            .AddEvent(0.05f, () => log.Add("first"))
            .AddEvent(0.1f, () => animator.Play("Second"))
            .AddEvent(0.1f, () => log.Add("never")));
        animator.AddState(new AnimationState("Second", 0.5f).AddEvent(0f, () => log.Add("second")));
        animator.Play("First");
        host.Step(3);
        Assert.Equal(["first", "second"], log);
        Assert.Equal("Second", animator.currentState?.name);
        Assert.Single(capture.Errors, e => e.Message.Contains("broken on purpose"));
    }

    [Fact]
    public void A_looping_state_runs_its_events_every_lap_and_an_unknown_state_logs_one_error()
    {
        using var host = new TestHost(frameTime: 0.1);
        using var capture = Debug.Capture();
        var animator = Make(out _);
        var laps = 0;
        // The lap of 0.25 s does not fit the 0.1 s frames, so the remainder has to carry over. The
        // event is then due at 0.2, 0.45, 0.7 and 0.95 s, four times in 1 s; restarting at zero
        // after each wrap would make a lap three frames long and give only three.
        animator.AddState(new AnimationState("Blink", 0.25f) { loop = true }.AddEvent(0.2f, () => laps++));
        animator.Play("Blink");
        host.Step(10); // 1 s: four laps
        Assert.Equal(4, laps);
        Assert.True(animator.isPlaying);

        // The repeated call checks that the same missing name is reported once, and the last
        // assertion that a failed Play leaves the current state in place.
        animator.Play("Missing");
        animator.Play("Missing");
        Assert.Single(capture.Errors);
        Assert.Contains("\"Missing\"", capture.Errors[0].Message);
        Assert.Equal("Blink", animator.currentState?.name);
    }
}
