/*
 * Keeps one shared list of delayed calls, filled by Schedule and worked through by Run against
 * Time.timeD. Cancelling only marks entries; Run skips marked ones and removes them at its end, so
 * the list does not shrink while calls are being made.
 */
using System.Reflection;

namespace ZelvonDrift.Engine;

/// <summary>Calls by method name after a delay, optionally repeating (scaled time).</summary>
internal static class Invoker
{
    private sealed class Entry
    {
        public required MonoBehaviour Target;
        public required string Method;
        public required Action Call;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    private static readonly List<Entry> entries = new();

    public static void Schedule(MonoBehaviour target, string methodName, float delay, float repeat)
    {
        // Only a parameterless instance method matches. The lookup starts at the runtime type, and
        // reflection does not return private methods declared in a base class.
        var method = target.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null)
        {
            Debug.LogError($"Trying to Invoke method: {target.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        var call = (Action)Delegate.CreateDelegate(typeof(Action), target, method);
        entries.Add(new Entry { Target = target, Method = methodName, Call = call, Due = Time.timeD + Math.Max(0, delay), Repeat = repeat });
    }

    public static void Cancel(MonoBehaviour target, string methodName)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Target, target) && e.Method == methodName) e.Cancelled = true;
    }

    public static void CancelAll(MonoBehaviour target)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Target, target)) e.Cancelled = true;
    }

    public static bool IsInvoking(MonoBehaviour target, string? methodName)
    {
        foreach (var e in entries)
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (methodName is null || e.Method == methodName)) return true;
        return false;
    }

    [ResetOnHostStart]
    public static void Clear() => entries.Clear();

    public static void Run()
    {
        if (entries.Count == 0) return;
        // The count is taken up front, so a call scheduled from inside a callback waits for the
        // next Run, even with zero delay.
        var n = entries.Count;
        for (var i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Cancelled || Time.timeD < e.Due) continue;
            if (!Object.IsAlive(e.Target))
            {
                e.Cancelled = true;
                continue;
            }
            // Updated before the call, so a throwing one-shot is not retried and a callback can
            // cancel its own repeat. Due advances from the old due time, not from now: due 1.0
            // with repeat 0.5, run at 1.2, is next due at 1.5.
            if (e.Repeat > 0) e.Due += e.Repeat;
            else e.Cancelled = true;
            try
            {
                e.Call();
            }
            catch (Exception ex)
            {
                Debug.LogException(ex, $"{e.Target.GetType().Name}.{e.Method} on '{e.Target.name}'");
            }
        }
        entries.RemoveAll(static e => e.Cancelled);
    }
}
