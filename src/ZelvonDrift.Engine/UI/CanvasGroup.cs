namespace ZelvonDrift.Engine;

/// <summary>Fades, locks or lets the pointer through a whole subtree of the interface.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float alphaValue = 1f;

    /// <summary>Multiplies the alpha of everything below (and of nested groups, unless they ignore parents).</summary>
    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Mathf.Clamp01(value);
    }

    /// <summary>When false, buttons below ignore the pointer and keys.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>When false, the pointer passes through everything below to what lies behind.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Starts afresh here: groups above no longer fade or lock this subtree.</summary>
    public bool ignoreParentGroups { get; set; }

    /// <summary>Whether groups from <paramref name="element"/> up allow interaction.</summary>
    internal static bool AllowsInteraction(Transform element)
    {
        for (var t = element; t is not null; t = t.parent)
        {
            if (!t.go.TryGetComponent<CanvasGroup>(out var g) || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }
}
