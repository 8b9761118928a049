namespace ZelvonDrift.Engine;

/// <summary>
/// Marks a menu: while it is active, the arrow keys, the gamepad d-pad and left stick move a focus between the
/// buttons below it, and Enter or the gamepad's south button presses the focused one (see <see cref="EventSystem"/>).
/// Put it on a menu canvas or a panel, never on the interface a car is driven with: arrows steer there, so with no
/// scope active the keyboard is left alone.
/// </summary>
public sealed class NavigationScope : Behaviour
{
    internal static readonly List<NavigationScope> active = new();

    [ResetOnHostStart]
    private static void ResetStatics() => active.Clear();

    /// <summary>The button the first direction press focuses; when unset (or unreachable), the one nearest the screen centre.</summary>
    public Button? firstSelected { get; set; }

    internal override void EngineEnable()
    {
        if (!active.Contains(this)) active.Add(this);
    }

    internal override void EngineDisable() => active.Remove(this);

    internal override void EngineDestroy() => active.Remove(this);

    /// <summary>Whether an active scope holds <paramref name="element"/> or one of its parents.</summary>
    internal static bool Covers(Transform element)
    {
        for (var t = element; t is not null; t = t.parent)
            if (t.go.TryGetComponent<NavigationScope>(out var s) && s.isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Whether a scope above this one is active too (its buttons are gathered there).</summary>
    internal bool IsNested => transform.parent is { } p && Covers(p);
}
