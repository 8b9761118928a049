namespace ZelvonDrift.Engine;

/// <summary>A list of callbacks run in the order added; one that throws is logged and the rest still run.</summary>
public class UIEvent
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = [];
    private bool changed;

    public int listenerCount => listeners.Count;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
        changed = true;
    }

    public void RemoveListener(Action call)
    {
        if (listeners.Remove(call)) changed = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    public void Invoke()
    {
        // A listener may add or remove listeners; this call runs the ones present when it started.
        if (changed)
        {
            snapshot = listeners.ToArray();
            changed = false;
        }
        foreach (var call in snapshot)
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                Debug.LogException(e, "Interface event listener");
            }
        }
    }
}
