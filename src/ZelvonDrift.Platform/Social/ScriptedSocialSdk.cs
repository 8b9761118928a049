/*
 * Counts calls and holds the Init callbacks until CompleteInit runs them in the order received.
 */
namespace ZelvonDrift.Platform.Social;

/// <summary>Initialises only when the test says so, with the outcome it chooses.</summary>
public sealed class ScriptedSocialSdk : ISocialSdk
{
    private readonly List<Action> pending = new();

    public bool IsInitialized { get; set; }

    public int Activations { get; private set; }

    public int InitCalls { get; private set; }

    public void Init(Action? onComplete)
    {
        InitCalls++;
        if (onComplete is not null) pending.Add(onComplete);
    }

    public void ActivateApp() => Activations++;

    public void CompleteInit(bool success)
    {
        // Set before the callbacks, which run on failure too and read the outcome here.
        IsInitialized = success;
        // The copy lets a callback call Init again without changing the collection being looped
        // over.
        var callbacks = pending.ToArray();
        pending.Clear();
        foreach (var c in callbacks) c();
    }
}
