/*
 * Puts off the completion of Init to a PlatformDriver tick, so onComplete does not run inside the
 * Init call. Several Init calls before that tick share it, and all their callbacks run then.
 */
namespace ZelvonDrift.Platform.Social;

/// <summary>Initialises on the next frame and notes app activations in the log.</summary>
public sealed class DesktopSocialSdk : ISocialSdk
{
    private readonly List<Action> pending = new();
    private readonly Action tick;

    public DesktopSocialSdk() => tick = Tick;

    public bool IsInitialized { get; private set; }

    public int Activations { get; private set; }

    public void Init(Action? onComplete)
    {
        if (onComplete is not null) pending.Add(onComplete);
        PlatformDriver.Add(tick);
    }

    public void ActivateApp()
    {
        Activations++;
        Debug.Log("Social SDK: app activated");
    }

    private void Tick()
    {
        // Removed before the callbacks run, so that a callback calling Init again can add the tick
        // anew.
        PlatformDriver.Remove(tick);
        // Set first, because callbacks read it to tell success from failure.
        IsInitialized = true;
        var callbacks = pending.ToArray();
        pending.Clear();
        foreach (var c in callbacks) c();
    }
}
