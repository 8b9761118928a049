namespace ZelvonDrift.Platform;

/// <summary>
/// Gives the desktop stand-ins a frame to run their timers in: one hidden object that survives scene loads.
/// A new engine run starts with none; services add their tick again whenever they start waiting.
/// </summary>
public sealed class PlatformDriver : MonoBehaviour
{
    public const string ObjectName = "Platform Services";

    private static PlatformDriver? instance;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;
    private readonly List<Action> ticks = new();
    private readonly List<Action> running = new();

    public static void Add(Action tick)
    {
        if (!Object.IsAlive(instance))
        {
            var go = new GameObject(ObjectName);
            Object.DontDestroyOnLoad(go);
            instance = go.AddComponent<PlatformDriver>();
        }
        if (!instance.ticks.Contains(tick)) instance.ticks.Add(tick);
    }

    public static void Remove(Action tick)
    {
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
