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

    /// <summary>
    /// The same pass as <see cref="Rebuild(Transform)"/> over a root canvas, from the canvas's list of its fitters and groups in
    /// walk order, made again only when the hierarchy's shape changed: walking every element of every canvas twice
    /// a frame to find a handful of groups was a tenth of a headless frame. Activity is checked as the walk would.
    /// </summary>
    internal static void Rebuild(Canvas root)
    {
        var list = root.LayoutComponents();
        for (var i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case ContentSizeFitter { isActiveAndEnabled: true } f:
                    f.Fit();
                    break;
                case LayoutGroup { isActiveAndEnabled: true } g:
                    g.SetLayout();
                    break;
            }
        }
    }

    /// <summary>Every fitter and group under <paramref name="t"/>, in the order <see cref="Rebuild(Transform)"/> reaches them, whatever is active.</summary>
    internal static void Collect(Transform t, List<MonoBehaviour> into)
    {
        var list = t.go.components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is ContentSizeFitter f) into.Add(f);
        for (var i = 0; i < list.Count; i++)
            if (list[i] is LayoutGroup g) into.Add(g);
        var children = t.children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], into);
    }
}
