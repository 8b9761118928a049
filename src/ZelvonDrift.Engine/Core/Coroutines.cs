/*
 * Runs routines cooperatively from one shared list. Start adds a routine and advances it at once;
 * Advance then steps it until SetWait records what it waits for or it ends. The host calls the
 * three Run methods at fixed points of the frame, and each resumes only the routines whose wait
 * belongs to that point. Nested enumerators sit on the routine's own stack, with the innermost on
 * top. Stopped routines leave the list through Stop, so loops over it must expect null slots until
 * Compact runs.
 */
using System.Collections;

namespace ZelvonDrift.Engine;

/// <summary>The frame scheduler that runs routines at the points of the frame they wait for.</summary>
internal static class Coroutines
{
    private static readonly SlotList<Coroutine> running = new(static c => c.slot, static (c, s) => c.slot = s);
    private const int MaxNesting = 64;

    public static int Count => running.Live;

    /// <summary>
    /// Runs the routine up to its first wait before returning, so a routine that never waits comes
    /// back already done.
    /// </summary>
    public static Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        running.Add(co);
        Advance(co);
        return co;
    }

    public static void Stop(Coroutine co)
    {
        if (co.isDone) return;
        // Set before removal because handles outlive the list: a routine waiting on this one, and
        // an Advance still in progress, both look at isDone.
        co.isDone = true;
        running.Remove(co);
    }

    public static void StopByEnumerator(MonoBehaviour owner, IEnumerator routine)
    {
        for (var i = 0; i < running.Count; i++)
            if (running[i] is { } co && ReferenceEquals(co.owner, owner) && ReferenceEquals(co.root, routine)) Stop(co);
    }

    public static void StopAllOf(MonoBehaviour owner)
    {
        for (var i = 0; i < running.Count; i++)
            if (running[i] is { } co && ReferenceEquals(co.owner, owner)) Stop(co);
    }

    /// <summary>Stops routines whose owner went inactive or was destroyed.</summary>
    public static void StopInactive(GameObject go)
    {
        for (var i = 0; i < running.Count; i++)
            if (running[i] is { } co && ReferenceEquals(co.owner.go, go)) Stop(co);
    }

    public static void Compact() => running.Compact();

    [ResetOnHostStart]
    public static void Clear()
    {
        for (var i = 0; i < running.Count; i++)
            if (running[i] is { } co) co.isDone = true;
        running.Clear();
    }

    /// <summary>Resumes routines waiting for a frame, a time, a predicate or another routine (after Update).</summary>
    public static void RunAfterUpdate()
    {
        // The count is taken first so that routines started during the pass, which have already
        // run to their first wait, are not resumed again in the same frame.
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var co = running[i];
            if (co is null || co.isDone) continue;
            // Slot order matters for routine waits: if the awaited routine finishes in an earlier
            // slot, the waiter resumes this frame, otherwise in the next one.
            if (Ready(co)) Advance(co);
        }
        running.Compact();
    }

    public static void RunAfterFixedStep() => RunKind(Coroutine.WaitKind.FixedUpdate);

    public static void RunEndOfFrame() => RunKind(Coroutine.WaitKind.EndOfFrame);

    private static void RunKind(Coroutine.WaitKind kind)
    {
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var co = running[i];
            if (co is null || co.isDone || co.wait != kind) continue;
            Advance(co);
        }
    }

    private static bool Ready(Coroutine co)
    {
        switch (co.wait)
        {
            case Coroutine.WaitKind.NextFrame:
                return true;
            case Coroutine.WaitKind.ScaledTime:
                return Time.timeD >= co.waitUntil;
            case Coroutine.WaitKind.RealTime:
                return Time.realtimeSinceStartupAsDouble >= co.waitUntil;
            case Coroutine.WaitKind.Routine:
                return co.waitingOn is null || co.waitingOn.isDone;
            case Coroutine.WaitKind.Custom:
                try
                {
                    return co.custom is null || !co.custom.keepWaiting;
                }
                catch (Exception e)
                {
                    Debug.LogException(e, $"Coroutine wait on '{co.owner.name}'");
                    Stop(co);
                    return false;
                }
            // Fixed-step and end-of-frame waits are never ready here; RunKind resumes them.
            default:
                return false;
        }
    }

    // Steps the routine until it yields something to wait for, or ends.
    private static void Advance(Coroutine co)
    {
        while (!co.isDone)
        {
            // Checked before every step, as the previous one may have destroyed or deactivated the
            // owner.
            if (!Object.IsAlive(co.owner) || !co.owner.go.activeInHierarchyFlag)
            {
                Stop(co);
                return;
            }
            var top = co.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"Coroutine on {co.owner.GetType().Name} '{co.owner.name}'");
                Stop(co);
                return;
            }
            // The step may have stopped its own routine; going on would record a wait for a
            // routine already removed.
            if (co.isDone) return;
            if (!more)
            {
                co.stack.Pop();
                if (co.stack.Count == 0)
                {
                    Stop(co);
                    return;
                }
                continue; // the parent goes on at once, as a finished nested routine hands back
            }
            if (SetWait(co, top.Current)) return;
        }
    }

    // Returns true when the routine must wait; false when it should keep running now.
    private static bool SetWait(Coroutine co, object? value)
    {
        co.custom = null;
        co.waitingOn = null;
        switch (value)
        {
            case null:
                co.wait = Coroutine.WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                co.wait = Coroutine.WaitKind.ScaledTime;
                // The deadline is absolute: at time 10.0 a wait of 0.5 gives 10.5, and the first
                // check at or past that resumes the routine.
                co.waitUntil = Time.timeD + w.seconds;
                return true;
            case WaitForSecondsRealtime r:
                co.wait = Coroutine.WaitKind.RealTime;
                co.waitUntil = Time.realtimeSinceStartupAsDouble + r.waitTime;
                return true;
            case CustomYieldInstruction c:
                co.wait = Coroutine.WaitKind.Custom;
                co.custom = c;
                return true;
            case WaitForFixedUpdate:
                co.wait = Coroutine.WaitKind.FixedUpdate;
                return true;
            case WaitForEndOfFrame:
                co.wait = Coroutine.WaitKind.EndOfFrame;
                return true;
            case Coroutine other:
                // Waiting on a finished routine costs no frame; the caller steps on immediately.
                if (other.isDone) return false;
                co.wait = Coroutine.WaitKind.Routine;
                co.waitingOn = other;
                return true;
            case IEnumerator nested:
                // The root counts too, so 63 nested enumerators fit and the next is refused.
                if (co.stack.Count >= MaxNesting)
                {
                    Debug.LogError($"Coroutine on '{co.owner.name}' nests deeper than {MaxNesting} routines; stopped");
                    Stop(co);
                    return true;
                }
                co.stack.Push(nested);
                return false;
            // Any other yielded value, such as a number, waits one frame just like null.
            default:
                co.wait = Coroutine.WaitKind.NextFrame;
                return true;
        }
    }
}
