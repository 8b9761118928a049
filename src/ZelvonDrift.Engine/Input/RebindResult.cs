namespace ZelvonDrift.Engine;

/// <summary>What <c>InputMap.Rebind</c> did.</summary>
public enum RebindResult
{
    /// <summary>The key already does that action: nothing changed.</summary>
    Unchanged = 0,

    /// <summary>The action took a key no action used.</summary>
    Bound = 1,

    /// <summary>The key was another action's: that action took over the old key.</summary>
    Swapped = 2,

    /// <summary>The key always does another action and cannot be taken: nothing changed.</summary>
    Taken = 3,

    /// <summary>Not a keyboard key (none, a mouse button), or no such action: nothing changed.</summary>
    Refused = 4,
}
