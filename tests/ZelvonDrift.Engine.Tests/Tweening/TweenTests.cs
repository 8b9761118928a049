/*
 * Checks DOTween's tweens and sequences by stepping a headless engine by hand. Every test makes
 * its own TestHost first, builds tweens through the static DOTween calls and then calls Step, so
 * elapsed time is the number of frames times frameTime and the expected values can be worked out
 * on paper. Many tweens drive a local variable through a getter and a setter, and callbacks append
 * to lists or counters that are checked afterwards. Tests that need a target use the transform of
 * a new GameObject.
 */
namespace ZelvonDrift.Engine.Tests.Tweening;

public class TweenTests
{
    private sealed class Box
    {
        public float value;
    }

    [Fact]
    public void A_tween_eases_with_OutQuad_by_default_honours_its_delay_and_lands_exactly()
    {
        using var host = new TestHost(frameTime: 0.1);
        var box = new Box();
        var done = 0;
        DOTween.To(() => box.value, v => box.value = v, 10f, 1f).SetDelay(0.5f).OnComplete(() => done++);
        // Five frames of 0.1 s use up the 0.5 s delay without moving the value. Five more reach
        // the middle of the tween, where OutQuad gives 1 − 0.5² = 0.75, so 7.5 of 10.
        host.Step(5);
        Assert.Equal(0f, box.value);
        host.Step(5); // half way through the second
        Assert.Equal(7.5f, box.value, 3);
        // Runs 0.5 s beyond the end. The comparison without a tolerance shows that the last write
        // is the end value itself, and the counter that completion is reported once.
        host.Step(10);
        Assert.Equal(10f, box.value);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_real_time_tween_runs_at_time_scale_0_and_a_scaled_one_does_not()
    {
        using var host = new TestHost(frameTime: 0.1);
        float real = 0f, scaled = 0f;
        // SetUpdate(true) takes the tween off the scaled clock: 5 × 0.1 s of a linear one-second
        // tween is 0.5 even at time scale 0.
        DOTween.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        DOTween.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Time.timeScale = 0f;
        host.Step(5);
        Assert.Equal(0.5f, real, 3);
        Assert.Equal(0f, scaled);
    }

    [Fact]
    public void The_global_default_makes_new_tweens_real_time()
    {
        using var host = new TestHost(frameTime: 0.1);
        var x = 0f;
        // Has to be set before the tween is made, as it is the default for new ones. No SetUpdate
        // call follows, so any movement at time scale 0 comes from it.
        DOTween.defaultTimeScaleIndependent = true;
        DOTween.To(() => x, v => x = v, 1f, 1f);
        Time.timeScale = 0f;
        host.Step(3);
        Assert.True(x > 0f);
    }

    [Fact]
    public void Complete_by_target_runs_pending_callbacks_once_and_kill_runs_none()
    {
        using var host = new TestHost(frameTime: 0.1);
        var target = new GameObject("target").transform;
        var log = new List<string>();
        var x = 0f;
        // The target is set on the sequence and not on the tween inside it, so completing by
        // target counts one.
        var seq = DOTween.Sequence().SetTarget(target)
            .AppendCallback(() => log.Add("first"))
            .Append(DOTween.To(() => x, v => x = v, 5f, 1f))
            .AppendCallback(() => log.Add("second"))
            .OnComplete(() => log.Add("done"));
        // After 0.2 s the callback at time 0 has run, and the one-second tween still holds back
        // "second" and "done".
        host.Step(2);
        Assert.Equal(["first"], log);

        // Completing runs what is still pending in its order, without repeating "first", and
        // returns how many tweens it completed. The sequence is then dropped, so the later call
        // finds nothing and returns 0.
        Assert.Equal(1, DOTween.Complete(target, withCallbacks: true));
        Assert.Equal(["first", "second", "done"], log);
        Assert.Equal(5f, x);
        Assert.False(seq.IsActive());
        host.Step(20);
        Assert.Equal(0, DOTween.Complete(target, true));
        Assert.Equal(3, log.Count);

        var y = 0f;
        var killed = new List<string>();
        // DOMove belongs to its transform without being told, while the plain tween below gets the
        // target through SetTarget. Kill therefore counts two.
        target.DOMove(Vector3.One, 1f).OnComplete(() => killed.Add("move done"));
        DOTween.To(() => y, v => y = v, 1f, 1f).SetTarget(target).OnUpdate(() => killed.Add("update"));
        host.Step(1);
        // Drops the update logged by the step before, so an entry found later could only come from
        // a killed tween.
        killed.Clear();
        Assert.Equal(2, DOTween.Kill(target));
        host.Step(20);
        Assert.Empty(killed);
        Assert.NotEqual(Vector3.One, target.position);
    }

    [Fact]
    public void Complete_without_callbacks_jumps_to_the_end_silently()
    {
        using var host = new TestHost();
        var target = new GameObject("t").transform;
        var calls = 0;
        target.DOScale(3f, 1f).OnComplete(() => calls++);
        host.Step(1);
        // Without withCallbacks the scale still jumps to its end, but the pending OnComplete is
        // discarded.
        DOTween.Complete(target);
        Assert.Equal(new Vector3(3f, 3f, 3f), target.localScale);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_sequence_plays_appends_joins_intervals_and_callbacks_in_time_order()
    {
        using var host = new TestHost(frameTime: 0.05);
        var log = new List<(string what, float at)>();
        float a = 0f, b = 0f, c = 0f;
        var start = Time.time;
        // Times are relative to start, read before the sequence is made, so they compare directly
        // with offsets inside the sequence.
        void Mark(string what) => log.Add((what, Time.time - start));
        DOTween.Sequence()
            .Append(DOTween.To(() => a, v => a = v, 1f, 0.2f).OnComplete(() => Mark("a")))
            .Join(DOTween.To(() => b, v => b = v, 1f, 0.4f).OnComplete(() => Mark("b")))
            .AppendInterval(0.3f)
            .AppendCallback(() => Mark("callback"))
            .Append(DOTween.To(() => c, v => c = v, 1f, 0.2f).OnStart(() => Mark("c starts")).OnComplete(() => Mark("c")));
        // 40 × 0.05 s is 2 s, well beyond the end of the sequence at 0.7 + 0.2 = 0.9 s. The
        // callback and the start of c fall on the same moment, and their order in the log follows
        // the order in which they were appended.
        host.Step(40);

        Assert.Equal(["a", "b", "callback", "c starts", "c"], log.Select(e => e.what));
        // b is joined to a (both start at 0); the interval follows the longer one, so the callback waits 0.4 + 0.3.
        Assert.Equal(0.2f, log[0].at, 2);
        Assert.Equal(0.4f, log[1].at, 2);
        Assert.Equal(0.7f, log[2].at, 2);
        Assert.Equal(0.9f, log[4].at, 2);
        Assert.Equal((1f, 1f, 1f), (a, b, c));
    }

    [Fact]
    public void A_paused_sequence_waits_until_played()
    {
        using var host = new TestHost(frameTime: 0.1);
        var x = 0f;
        var seq = DOTween.Sequence().Append(DOTween.To(() => x, v => x = v, 1f, 0.5f));
        seq.Pause();
        // A full second passes, twice the tween's length, so time spent paused would show in x if
        // it counted.
        host.Step(10);
        Assert.Equal(0f, x);
        seq.Play();
        host.Step(10);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void Punch_and_shake_move_the_object_and_end_exactly_where_they_started()
    {
        using var host = new TestHost(frameTime: 1.0 / 60.0, configure: o => o.Seed = 7);
        var t = new GameObject("t").transform;
        t.localPosition = new Vector3(1f, 2f, 3f);
        t.localScale = new Vector3(2f, 2f, 2f);
        t.DOPunchScale(new Vector3(0.5f, 0.5f, 0.5f), 0.5f, 3, 0.5f);
        t.DOShakePosition(0.5f, 1f, 20, 90f, false, true);
        var maxScale = 0f;
        var maxShift = 0f;
        // Both effects end where they began, so their size can be seen only by sampling each
        // frame. 40 frames at 1/60 s are about 0.67 s, past the 0.5 s that both last.
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            maxScale = MathF.Max(maxScale, t.localScale.X);
            maxShift = MathF.Max(maxShift, Vector3.Distance(t.localPosition, new Vector3(1f, 2f, 3f)));
        }
        Assert.True(maxScale > 2.2f, $"punch peaked at {maxScale}");
        Assert.True(maxShift > 0.3f, $"shake moved {maxShift}");
        // Compared exactly: an offset left over from the last frame, however small, would fail
        // here.
        Assert.Equal(new Vector3(2f, 2f, 2f), t.localScale);
        Assert.Equal(new Vector3(1f, 2f, 3f), t.localPosition);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_stops_without_errors()
    {
        using var host = new TestHost();
        using var log = Debug.Capture();
        var go = new GameObject("doomed", typeof(RectTransform));
        var image = go.AddComponent<Image>();
        // Three ways to depend on the doomed object: a tween on its component, one on its
        // transform, and one nested in a sequence that is itself never given a target.
        var fade = image.DOFade(0f, 1f);
        var move = go.transform.DOMove(Vector3.One, 1f);
        var inSequence = DOTween.Sequence().Append(go.transform.DOScale(2f, 1f)).AppendCallback(() => { });
        // Lets the tweens start before the object goes, so they have to notice the loss while
        // running. The 120 frames after it are 2 s, longer than any of them would take.
        host.Step(5);
        Object.Destroy(go);
        host.Step(120);
        Assert.False(fade.IsActive());
        Assert.False(move.IsActive());
        Assert.False(inSequence.IsActive());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_tween_that_throws_is_reported_once_and_dropped()
    {
        using var host = new TestHost();
        using var log = Debug.Capture();
        var x = 0f;
        // The setter throws on every write, so a tween kept alive would log again on each of the
        // 30 frames.
        var t = DOTween.To(() => x, _ => throw new InvalidOperationException("broken setter"), 1f, 1f);
        host.Step(30);
        Assert.False(t.IsActive());
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_forth_and_end_on_the_right_side()
    {
        using var host = new TestHost(frameTime: 0.1);
        var x = 0f;
        DOTween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // The first loop takes five frames up to 1. Two more frames are 0.2 s of the 0.5 s way
        // back, 1 − 0.4 = 0.6, and an even number of yoyo loops ends at the start value.
        host.Step(5);
        Assert.Equal(1f, x, 3);
        host.Step(2);
        Assert.Equal(0.6f, x, 3);
        host.Step(10);
        Assert.Equal(0f, x);
    }

    [Fact]
    public void A_looping_sequence_replays_its_items_from_their_first_start_values_and_callbacks_each_loop()
    {
        using var host = new TestHost(frameTime: 0.1);
        var x = 0f;
        var calls = 0;
        var seen = new List<float>();
        DOTween.Sequence()
            .Append(DOTween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(2)
            .OnUpdate(() => seen.Add(x));
        // OnUpdate adds one sample per frame, so index 4 is frame 5. One frame into the second
        // loop x is 0.1 / 0.5 = 0.2.
        host.Step(15);
        Assert.Equal(2, calls);
        Assert.Equal(1f, x);
        // Frame 5 ends the first loop and starts the second from the tween's first start value.
        Assert.Equal(0f, seen[4], 3);
        Assert.Equal(0.2f, seen[5], 3);
    }

    [Fact]
    public void Material_colour_tweens_by_property_name_and_integer_tweens_round()
    {
        using var host = new TestHost(frameTime: 0.1);
        var m = new Material();
        m.SetColor("_EmissionColor", Color.white);
        m.DOColor(Color.black, "_EmissionColor", 1f).SetEase(Ease.Linear);
        var n = 0;
        var seen = new List<int>();
        // Ten units in ten frames is one per frame. Rounding matters because a sum of 0.1 steps
        // can fall just below a whole number, which truncation would turn into a repeated value.
        DOTween.To(() => n, v => n = v, 10, 1f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(n));
        host.Step(5);
        Assert.Equal(0.5f, m.GetColor("_EmissionColor").r, 3);
        host.Step(10);
        Assert.Equal(Color.black, m.GetColor("_EmissionColor"));
        Assert.Equal(10, n);
        // Ten entries after fifteen frames: updates stop once the tween has completed.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10], seen);
    }

    [Fact]
    public void A_kept_tween_waits_at_its_end_and_a_restart_plays_it_again_from_its_start_callbacks_included()
    {
        using var host = new TestHost(frameTime: 0.1);
        var target = new GameObject("target").transform;
        var x = 0f;
        var done = 0;
        var tween = DOTween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear).SetTarget(target).SetAutoKill(false).OnComplete(() => done++);
        // The tween ends at frame 5. SetAutoKill(false) keeps it active and complete, yet it no
        // longer counts as tweening its target.
        host.Step(8);
        Assert.Equal(1f, x);
        Assert.Equal(1, done);
        Assert.True(tween.IsActive());
        Assert.True(tween.IsComplete());
        Assert.False(DOTween.IsTweening(target));
        // At its end already: completing it by target neither moves it nor calls back again.
        Assert.Equal(0, DOTween.Complete(target, withCallbacks: true));
        Assert.Equal(1, done);

        x = 0.7f; // the start it read first is kept
        tween.Restart();
        // From the kept start of 0, 0.2 s of 0.5 s gives 0.4. Had the restart read 0.7 as its
        // start, x would be 0.82.
        host.Step(2);
        Assert.Equal(0.4f, x, 3);
        host.Step(5);
        Assert.Equal(1f, x);
        Assert.Equal(2, done);

        // A new start read from where the value is, a new end and length.
        x = 0.5f;
        tween.ReadStartValueAgain().ChangeEndValue(0f, 1f).Restart();
        // Halfway from 0.5 to 0 over the new length of one second is 0.25.
        host.Step(5);
        Assert.Equal(0.25f, x, 3);

        tween.Kill();
        // Kill is final: a restart afterwards does not revive the tween, and x stays where it was.
        tween.Restart();
        host.Step(2);
        Assert.Equal(0.25f, x, 3);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void A_restarted_sequence_fires_its_callbacks_again_and_waits_its_delay_unless_told_not_to()
    {
        using var host = new TestHost(frameTime: 0.1);
        var x = 0f;
        var log = new List<string>();
        var seq = DOTween.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(DOTween.To(() => x, v => x = v, 1f, 0.3f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("end"))
            .SetDelay(0.2f)
            .SetAutoKill(false);
        // The delay takes two frames and the tween three, so one second is enough for the whole
        // run.
        host.Step(10);
        Assert.Equal(["start", "end"], log);
        Assert.Equal(1f, x);

        seq.Restart();
        host.Step(1); // the delay again
        Assert.Equal(["start", "end"], log);
        Assert.Equal(1f, x);
        // The second frame uses up the delay exactly: "start" fires at sequence time 0 and the
        // tween writes its first value, 0. Until then x keeps the old end value of 1.
        host.Step(1);
        Assert.Equal(["start", "end", "start"], log);
        Assert.Equal(0f, x, 3); // from the start value the tween read the first time
        host.Step(5);
        Assert.Equal(["start", "end", "start", "end"], log);

        seq.Restart(includeDelay: false);
        // With the delay skipped, "start" fires on the first frame instead of the second.
        host.Step(1);
        Assert.Equal(["start", "end", "start", "end", "start"], log);
    }

    [Fact]
    public void A_tween_restarted_from_a_tween_callback_plays_from_the_next_frame_as_a_new_one_would()
    {
        using var host = new TestHost(frameTime: 0.1);
        float kept = 0f, fresh = 0f;
        var again = DOTween.To(() => kept, v => kept = v, 1f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        // Runs past the one-second length, so the kept tween rests at its end before the callback
        // restarts it.
        host.Step(12);
        kept = 0f;
        DOTween.DelayedCall(0.1f, () =>
        {
            again.Restart();
            DOTween.To(() => fresh, v => fresh = v, 1f, 1f).SetEase(Ease.Linear);
        });
        // The delayed call fires during this frame. Neither the restarted nor the new tween may
        // advance in it, or the two would drift apart; three more frames then bring both to 0.3.
        host.Step(1);
        Assert.Equal(0f, kept);
        Assert.Equal(0f, fresh);
        host.Step(3);
        Assert.Equal(fresh, kept, 4);
        Assert.Equal(0.3f, kept, 3);
    }

    [Fact]
    public void A_parked_tween_touches_nothing_until_restarted_then_plays_as_a_new_tween_made_then_would()
    {
        using var host = new TestHost(frameTime: 0.1);
        var target = new GameObject("target").transform;
        float parked = 0.25f, fresh = 0f;
        var started = 0;
        // Starts from 0.25 so that any write would show. Parking is applied to a tween with
        // SetAutoKill(false), and the five frames below are as long as the tween itself.
        var tween = DOTween.To(() => parked, v => parked = v, 1f, 0.5f).SetEase(Ease.Linear).SetTarget(target).SetAutoKill(false).OnStart(() => started++).SetParked();
        host.Step(5);
        Assert.Equal(0.25f, parked);
        Assert.True(tween.IsActive());
        Assert.False(DOTween.IsTweening(target));
        // Completing by target passes it by: nothing jumps to the end.
        Assert.Equal(0, DOTween.Complete(target, withCallbacks: true));
        Assert.Equal(0.25f, parked);
        Assert.Equal(0, started);

        // Its start is read when it first plays, from the value then.
        parked = fresh = 0.5f;
        tween.ReadStartValueAgain().Restart();
        DOTween.To(() => fresh, v => fresh = v, 1f, 0.5f).SetEase(Ease.Linear);
        // Both go from 0.5 to 1, so 0.2 s of 0.5 s gives 0.5 + 0.5 × 0.4 = 0.7. OnStart fires now,
        // on the first real play.
        host.Step(2);
        Assert.Equal(fresh, parked, 4);
        Assert.Equal(0.7f, parked, 3);
        Assert.Equal(1, started);
        host.Step(5);
        Assert.Equal(1f, parked);
        // This tween lacks SetAutoKill(false), and parking it is refused with an exception.
        Assert.Throws<InvalidOperationException>(() => DOTween.To(() => 0f, _ => { }, 1f, 1f).SetParked());
    }
}
