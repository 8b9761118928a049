/*
 * Answers size queries by scanning an object's components in Get, where axis 0 means width and any
 * other axis height, and kind picks minimum, preferred or flexible.
 */
namespace ZelvonDrift.Engine;

/// <summary>The sizes an element offers to layout: a <see cref="LayoutElement"/> wins, otherwise the largest any of its parts asks for.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, 0);

    /// <summary>
    /// The minimum is a floor here: preferred 20 with minimum 50 gives 50.
    /// </summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => MathF.Max(GetMinSize(rect, axis), Get(rect, axis, 1));

    public static float GetFlexibleSize(RectTransform rect, int axis) => MathF.Max(0f, Get(rect, axis, 2));

    private static float Get(RectTransform rect, int axis, int kind)
    {
        var list = rect.go.components;
        var best = kind == 2 ? -1f : 0f;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not ILayoutElement e || list[i] is Behaviour { enabled: false }) continue;
            var v = (kind, axis) switch
            {
                (0, 0) => e.minWidth,
                (0, _) => e.minHeight,
                (1, 0) => e.preferredWidth,
                (1, _) => e.preferredHeight,
                (_, 0) => e.flexibleWidth,
                _ => e.flexibleHeight,
            };
            // Returns at once, even when an earlier component asked for more; a negative value
            // falls through to the maximum over the components.
            if (list[i] is LayoutElement && v >= 0f) return v;
            best = MathF.Max(best, v);
        }
        return best;
    }
}
