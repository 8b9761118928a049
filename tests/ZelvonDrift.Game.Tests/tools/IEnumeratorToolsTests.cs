/*
 * Checks the coroutine helpers of IEnumeratorTools: delayed calls, endless loops and timers. Each
 * test starts a helper, which runs on the shared Instance, and then steps the host in frames of
 * 0.1 s so that waits can be counted by hand. Callbacks count calls or collect progress values in
 * captured locals. Several tests also assert before the first step, because some helpers call back
 * at once and others only after a wait.
 */
using ZelvonTools;

namespace ZelvonDrift.Game.Tests.Tools;

public sealed class IEnumeratorToolsTests : IDisposable
{
    private readonly GameTestHost host = new(frameTime: 0.1);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Null and objects of unrelated types are treated alike: each counts as a wait of one frame,
    /// and none raises an error.
    /// </summary>
    public static TheoryData<object?> NextFrameWaits => new() { null, "not a wait", 3, new object() };

    [Theory]
    [MemberData(nameof(NextFrameWaits))]
    public void A_delayed_call_with_no_known_wait_calls_at_the_next_frame(object? wait)
    {
        var calls = 0;
        IEnumeratorTools.DelayedCall(() => calls++, wait);
        Assert.Equal(0, calls);
        host.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_host_is_found_in_the_scene_before_one_is_made()
    {
        // The component must exist before Instance is first read here, otherwise the lookup would
        // create its own host.
        var placed = new GameObject("placed").AddComponent<IEnumeratorTools>();
        Assert.Same(placed, IEnumeratorTools.Instance);
        // Immediate destruction matters, as an ordinary Destroy leaves the object in place until
        // the end of the frame and the next lookup could still find it.
        Object.DestroyImmediate(placed.gameObject);
        Assert.Equal("IEnumerator Tools", IEnumeratorTools.Instance.gameObject.name);
    }

    [Fact]
    public void A_delayed_call_waits_scaled_seconds_or_real_seconds_as_asked()
    {
        // At half speed one scaled second lasts two real ones. Both callbacks record real time, so
        // they land near 2 s and 1 s, and 30 steps cover 3 s.
        Time.timeScale = 0.5f;
        var scaled = -1f;
        var real = -1f;
        IEnumeratorTools.DelayedCall(() => scaled = Time.unscaledTime, new WaitForSeconds(1));
        IEnumeratorTools.DelayedCall(() => real = Time.unscaledTime, new WaitForSecondsRealtime(1));
        host.Step(30);
        Assert.InRange(real, 0.95f, 1.15f);
        Assert.InRange(scaled, 1.95f, 2.15f);
    }

    [Fact]
    public void A_delayed_call_can_wait_for_a_predicate()
    {
        var open = false;
        var calls = 0;
        IEnumeratorTools.DelayedCall(() => calls++, new WaitUntil(() => open));
        host.Step(5);
        Assert.Equal(0, calls);
        open = true;
        host.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_loop_calling_before_its_wait_calls_at_once_and_tests_the_kill_switch_before_each_call()
    {
        var calls = 0;
        var finished = 0;
        // The first call happens inside InfiniteLoop itself, before any step. With calls at 3 the
        // switch is seen ahead of a fourth call, so the total stays at 3 and onFinishCall runs
        // once.
        IEnumeratorTools.InfiniteLoop(() => calls++, new InfiniteLoopOptions { killSwitchPredicate = () => calls >= 3, onFinishCall = () => finished++ });
        Assert.Equal(1, calls);
        host.Step(10);
        Assert.Equal((3, 1), (calls, finished));
    }

    [Fact]
    public void A_loop_calling_after_its_wait_makes_its_first_call_after_the_first_wait_and_tests_after_each_call()
    {
        var calls = 0;
        IEnumeratorTools.InfiniteLoop(() => calls++, new InfiniteLoopOptions
        {
            callOrder = CallOrder.After,
            waitType = new WaitForSeconds(0.25f),
            killSwitchPredicate = () => calls >= 2,
        });
        Assert.Equal(0, calls);
        // Two frames reach 0.2 s, short of the 0.25 s wait; the third reaches 0.3 s and brings the
        // first call.
        host.Step(2);
        Assert.Equal(0, calls);
        host.Step();
        Assert.Equal(1, calls);
        // Enough time for several more waits, so a total of 2 shows that the switch ended the loop
        // right after the second call.
        host.Step(20);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_loop_without_a_kill_switch_runs_until_its_handle_stops_it()
    {
        var calls = 0;
        var handle = IEnumeratorTools.InfiniteLoop(() => calls++);
        host.Step(5);
        // One call at the start plus one for each of the five frames.
        Assert.Equal(6, calls);
        // The coroutine must be stopped on the object that runs it, which is why the handle goes
        // back to Instance.
        IEnumeratorTools.Instance.StopCoroutine(handle);
        host.Step(5);
        Assert.Equal(6, calls);
    }

    [Fact]
    public void A_loop_ends_with_its_host()
    {
        var calls = 0;
        IEnumeratorTools.InfiniteLoop(() => calls++);
        Object.Destroy(IEnumeratorTools.Instance.gameObject);
        // Destroy is deferred to the end of the frame, so a last call may still arrive. The count
        // is taken only after these frames and must then stand still.
        host.Step(3);
        var before = calls;
        host.Step(3);
        Assert.Equal(before, calls);
    }

    [Fact]
    public void A_timer_passes_zero_first_and_exactly_one_last()
    {
        host.Step(); // a frame has run, so there is a frame time
        var values = new List<float>();
        var finished = 0;
        IEnumeratorTools.Timer(0.5f, values.Add, new TimerOptions { onFinishCall = () => finished++ });
        host.Step(10);
        // The first value is 0, before time has been added, and each frame then adds 0.1 / 0.5 =
        // 0.2. The spare steps would expose a value after the final 1.
        Assert.Equal([0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f], values.Select(v => MathF.Round(v, 3)));
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_timer_shorter_than_one_step_calls_with_zero_then_one()
    {
        host.Step();
        var values = new List<float>();
        IEnumeratorTools.Timer(0.01f, values.Add);
        host.Step(3);
        // One frame is ten times the duration, so the progress must be capped. The comparison is
        // exact, with no rounding.
        Assert.Equal([0f, 1f], values);
    }

    [Fact]
    public void A_fixed_step_timer_advances_once_per_fixed_step()
    {
        var values = new List<float>();
        // A fixed step of 0.025 s is a quarter of the 0.1 s timer, and four of them fit in one
        // frame. A timer driven by frames would jump from 0 straight to 1.
        Time.fixedDeltaTime = 0.025f;
        IEnumeratorTools.Timer(0.1f, values.Add, new TimerOptions { timerIteration = TimerIteration.FixedDeltaTime });
        host.Step(3);
        // Five fixed steps in the first two frames of 0.1 s: 0, a quarter each step, then 1.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], values.Select(v => MathF.Round(v, 3)));
    }
}
