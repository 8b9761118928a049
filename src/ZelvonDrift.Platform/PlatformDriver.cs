namespace ZelvonDrift.Platform;

/// <summary>
/// Gives the desktop stand-ins a frame to run their timers in: one hidden object that survives scene loads,
/// made again when a new engine run destroyed the old one.
/// </summary>
public sealed class PlatformDriver : MonoBehaviour
{
    public const string ObjectName = "Platform Services";

    private static PlatformDriver? instance;
    private readonly List<Action> ticks = new();
    private readonly List<Action> running = new();

    public static void Add(Action tick)
    {
        if (!Object.IsAlive(instance))
        {
            var go = new GameObject(ObjectName);
            Object.DontDestroyOnLoad(go);
            instance = go.AddComponent<PlatformDriver>();
            foreach (var t in pending) instance.ticks.Add(t);
        }
        if (!instance.ticks.Contains(tick)) instance.ticks.Add(tick);
        if (!pending.Contains(tick)) pending.Add(tick);
    }

    // Ticks survive an engine restart (tests, a second host) by being re-added to the new driver.
    private static readonly List<Action> pending = new();

    public static void Remove(Action tick)
    {
        pending.Remove(tick);
        if (Object.IsAlive(instance)) instance.ticks.Remove(tick);
    }

    protected override void Update()
    {
        // A tick may add or remove ticks; this frame runs the ones there at its start.
        running.Clear();
        running.AddRange(ticks);
        foreach (var tick in running)
        {
            try { tick(); }
            catch (Exception e) { Debug.LogException(e, "PlatformDriver"); }
        }
    }
}
