/*
 * Checks in which frame coroutines and named invokes run. The nested Host script writes frame
 * numbers to its Log; each test starts routines or invokes on it, steps a TestHost, and compares
 * the log with the expected frames. The timing tests use frames of 0.125 s, which add up exactly
 * in binary, so a wait ends on a predictable frame.
 */
using System.Collections;

namespace ZelvonDrift.Engine.Tests.Core;

public class CoroutineTests
{
    private sealed class Host : MonoBehaviour
    {
        public readonly List<string> Log = new();
        public bool Flag;

        public IEnumerator Sequence()
        {
            Log.Add($"begin {Time.frameCount}");
            yield return null;
            Log.Add($"next {Time.frameCount}");
            yield return new WaitForSeconds(0.5f);
            Log.Add($"waited {Time.frameCount}");
            yield return Inner();
            Log.Add($"after inner {Time.frameCount}");
            yield return new WaitUntil(() => Flag);
            Log.Add($"flag {Time.frameCount}");
        }

        private IEnumerator Inner()
        {
            Log.Add($"inner {Time.frameCount}");
            yield return null;
            Log.Add($"inner end {Time.frameCount}");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Log.Add("tick");
                yield return null;
            }
        }

        public IEnumerator Broken()
        {
            // Yields first, so the throw comes during a later step and not inside StartCoroutine.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }

        public void Ping() => Log.Add($"ping {Time.frameCount}");
    }

    [Fact]
    public void Routines_resume_at_the_frames_they_wait_for()
    {
        using var test = new TestHost(frameTime: 0.125);
        var h = new GameObject("h").AddComponent<Host>();
        var co = h.StartCoroutine(h.Sequence());
        // The part before the first yield runs inside StartCoroutine, still in frame 0.
        Assert.Equal(new[] { "begin 0" }, h.Log);

        test.Step(1);
        Assert.Equal("next 1", h.Log[^1]);
        // 0.5 s counted from frame 1 is four frames, so frame 4 still waits and frame 5 resumes.
        test.Step(3);
        Assert.Equal("next 1", h.Log[^1]);
        test.Step(1);
        // A nested routine begins in the frame that yields it, and below, its end hands control
        // back within the same frame.
        Assert.Equal(new[] { "waited 5", "inner 5" }, h.Log.Skip(2));
        test.Step(1);
        Assert.Equal(new[] { "inner end 6", "after inner 6" }, h.Log.Skip(4));
        test.Step(3);
        Assert.False(co!.isDone);
        // Frames 7 to 9 passed with Flag false, so the next look at it is in frame 10.
        h.Flag = true;
        test.Step(1);
        Assert.Equal("flag 10", h.Log[^1]);
        Assert.True(co.isDone);
    }

    [Fact]
    public void Routines_stop_when_their_object_goes_inactive_or_they_throw()
    {
        using var test = new TestHost();
        using var log = Debug.Capture();
        var h = new GameObject("h").AddComponent<Host>();
        var forever = h.StartCoroutine(h.Forever());
        var broken = h.StartCoroutine(h.Broken());
        test.Step(2);
        Assert.True(broken!.isDone);
        Assert.Contains(log.Errors, e => e.Message.Contains("routine failed"));

        h.gameObject.SetActive(false);
        Assert.True(forever!.isDone);
        var ticks = h.Log.Count;
        // Coming back on must not revive the routine, so the tick count stays where it was.
        h.gameObject.SetActive(true);
        test.Step(3);
        Assert.Equal(ticks, h.Log.Count);

        var off = new GameObject("off").AddComponent<Host>();
        off.gameObject.SetActive(false);
        Assert.Null(off.StartCoroutine(off.Forever()));
    }

    [Fact]
    public void Invoke_calls_by_name_after_a_delay_and_can_repeat_and_be_cancelled()
    {
        using var test = new TestHost(frameTime: 0.125);
        using var log = Debug.Capture();
        var h = new GameObject("h").AddComponent<Host>();
        // Two frames make 0.25 s, short of the delay; the third makes 0.375 s and fires.
        h.Invoke(nameof(Host.Ping), 0.3f);
        test.Step(2);
        Assert.Empty(h.Log);
        test.Step(1);
        Assert.Equal(new[] { "ping 3" }, h.Log);

        h.Log.Clear();
        h.InvokeRepeating(nameof(Host.Ping), 0f, 0.25f);
        test.Step(5);
        // The due times are 0.375, 0.625 and 0.875 s, counted from the call and not from when a
        // ping ran. Frame 4 (0.5 s) catches the first; frames 5 and 7 hit the others.
        Assert.Equal(new[] { "ping 4", "ping 5", "ping 7" }, h.Log);
        h.CancelInvoke(nameof(Host.Ping));
        Assert.False(h.IsInvoking());
        test.Step(5);
        Assert.Equal(3, h.Log.Count);

        // An unknown name logs one error at once, without throwing or waiting for a step.
        h.Invoke("NoSuchMethod", 0);
        Assert.Single(log.Errors);
    }
}
