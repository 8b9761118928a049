/*
 * Base for components that position child rectangles along two axes, 0 horizontal and 1 vertical.
 * A derived class supplies Size, which feeds the minimum and preferred properties, and SetLayout,
 * which moves the children. GatherChildren refills the shared rectChildren list, so it has to run
 * before that list is read; Place then writes one axis of one child.
 */
namespace ZelvonDrift.Engine;

/// <summary>Places its active children in its rectangle; the engine lays groups out every frame before input and drawing.</summary>
public abstract class LayoutGroup : MonoBehaviour, ILayoutElement
{
    private protected readonly List<RectTransform> rectChildren = new();

    public RectOffset padding { get; set; } = new();

    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform rectTransform => (RectTransform)transform;

    public float minWidth => Size(0, Want.Min);
    public float preferredWidth => Size(0, Want.Preferred);
    public float flexibleWidth => -1f;
    public float minHeight => Size(1, Want.Min);
    public float preferredHeight => Size(1, Want.Preferred);
    public float flexibleHeight => -1f;

    protected override void Awake()
    {
        if (transform is not RectTransform) go.AddComponent<RectTransform>();
    }

    /// <summary>Places the children now.</summary>
    public abstract void SetLayout();

    private protected enum Want
    {
        Min,
        Preferred,
    }

    private protected abstract float Size(int axis, Want want);

    private protected void GatherChildren()
    {
        rectChildren.Clear();
        var children = transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform rt || !rt.go.activeSelf) continue;
            // A disabled LayoutElement does not exclude its child, since ignoreLayout counts only
            // while that component is enabled.
            if (rt.go.TryGetComponent<LayoutElement>(out var le) && le.enabled && le.ignoreLayout) continue;
            rectChildren.Add(rt);
        }
    }

    // Placing from the parent's top-left, so growing content pushes down and right the way a reader expects.
    private protected static void Place(RectTransform child, int axis, float inset, float size)
    {
        var min = child.anchorMin;
        var max = child.anchorMax;
        var pos = child.anchoredPosition;
        var delta = child.sizeDelta;
        if (axis == 0)
        {
            min.X = max.X = 0f;
            pos.X = inset + child.pivot.X * size;
            delta.X = size;
        }
        else
        {
            min.Y = max.Y = 1f;
            // Y grows upward from the top anchor, so the offset is negated: inset 10, size 40 and
            // pivot 0.5 give -30, which puts the child's top edge 10 below the parent's.
            pos.Y = -(inset + (1f - child.pivot.Y) * size);
            delta.Y = size;
        }
        // Only values that differ are written, so a settled layout sets nothing on the child.
        if (child.anchorMin != min) child.anchorMin = min;
        if (child.anchorMax != max) child.anchorMax = max;
        if (child.sizeDelta != delta) child.sizeDelta = delta;
        if (child.anchoredPosition != pos) child.anchoredPosition = pos;
    }

    /// <summary>
    /// Treats the anchor as row * 3 + column and returns 0, 0.5 or 1: value 5 gives 1 on axis 0 and
    /// 0.5 on axis 1.
    /// </summary>
    private protected static float Alignment(TextAnchor anchor, int axis) =>
        axis == 0 ? (int)anchor % 3 * 0.5f : (int)anchor / 3 * 0.5f;
}
