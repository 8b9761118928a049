namespace ZelvonDrift.Engine;

/// <summary>Runs size fitters and layout groups over a subtree, parents first so children lay out in their final rectangles.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays <paramref name="layoutRoot"/> and everything below it out now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        Rebuild(layoutRoot);
    }

    internal static void Rebuild(Transform t)
    {
        if (!t.go.activeInHierarchy) return;
        var list = t.go.components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is ContentSizeFitter { isActiveAndEnabled: true } f) f.Fit();
        for (var i = 0; i < list.Count; i++)
            if (list[i] is LayoutGroup { isActiveAndEnabled: true } g) g.SetLayout();
        var children = t.children;
        for (var i = 0; i < children.Count; i++) Rebuild(children[i]);
    }
}
