/*
 * Arranges a group's children along the axis a subclass picks through MainAxis, where 0 is
 * horizontal and 1 vertical. SetLayout places them by running Axis once per axis, while Size
 * measures what the group itself needs. Both call GatherChildren first, because the helpers read
 * the shared rectChildren list. ChildSize feeds both paths, so main-axis measuring and placing
 * start from the same child sizes.
 */
namespace ZelvonDrift.Engine;

/// <summary>Children in a row or a column with spacing, optionally sized and stretched by the group.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }

    /// <summary>Hand spare room to the children (controlled sizes grow; others get wider cells).</summary>
    public bool childForceExpandWidth { get; set; } = true;

    public bool childForceExpandHeight { get; set; } = true;

    /// <summary>Size the children from what they prefer instead of leaving their sizes alone.</summary>
    public bool childControlWidth { get; set; }

    public bool childControlHeight { get; set; }

    private protected abstract int MainAxis { get; }

    public override void SetLayout()
    {
        GatherChildren();
        Axis(0);
        Axis(1);
    }

    private protected override float Size(int axis, Want want)
    {
        // Lengths add up along the main axis, and the largest child counts across it. Children of
        // 30 and 50 with spacing 10 need 90 along the row, plus padding.
        GatherChildren();
        var pad = axis == 0 ? padding.horizontal : padding.vertical;
        var total = 0f;
        for (var i = 0; i < rectChildren.Count; i++)
        {
            var s = ChildSize(rectChildren[i], axis, want);
            total = axis == MainAxis ? total + s : MathF.Max(total, s);
        }
        if (axis == MainAxis && rectChildren.Count > 1) total += spacing * (rectChildren.Count - 1);
        return total + pad;
    }

    private float ChildSize(RectTransform child, int axis, Want want)
    {
        // An uncontrolled child reports its current rectangle for any want, so its minimum equals
        // its preferred size and it cannot shrink.
        if (!Controls(axis)) return axis == 0 ? child.rect.width : child.rect.height;
        return want == Want.Min ? LayoutUtility.GetMinSize(child, axis) : LayoutUtility.GetPreferredSize(child, axis);
    }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;

    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    private void Axis(int axis)
    {
        var r = rectTransform.rect;
        var size = axis == 0 ? r.width : r.height;
        float before = axis == 0 ? padding.left : padding.top;
        var inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
        var align = Alignment(childAlignment, axis);
        var control = Controls(axis);
        var expand = Expands(axis);
        var n = rectChildren.Count;
        if (n == 0) return;

        if (axis != MainAxis)
        {
            for (var i = 0; i < n; i++)
            {
                var c = rectChildren[i];
                var s = control ? (expand ? inner : MathF.Min(inner, LayoutUtility.GetPreferredSize(c, axis))) : (axis == 0 ? c.rect.width : c.rect.height);
                // The minimum wins over the inner size, so a child may stick out of the padded
                // area.
                if (control && !expand) s = MathF.Max(s, LayoutUtility.GetMinSize(c, axis));
                Place(c, axis, before + (inner - s) * align, s);
            }
            return;
        }

        // Main axis: preferred sizes, then spare room shared by flexibility (everyone counts as flexible when expanding).
        var used = spacing * (n - 1);
        var totalFlex = 0f;
        for (var i = 0; i < n; i++)
        {
            used += ChildSize(rectChildren[i], axis, Want.Preferred);
            totalFlex += Flex(rectChildren[i], axis, expand);
        }
        var spare = inner - used;
        float pos = before;
        // Alignment moves the whole run only when no child takes the spare room; an overfull run
        // starts at the leading padding.
        if (spare > 0f && totalFlex <= 0f) pos += spare * align;
        var shrink = 1f;
        if (spare < 0f && control)
        {
            // Not enough room: give up preferred size down to the minimums.
            var minTotal = spacing * (n - 1);
            for (var i = 0; i < n; i++) minTotal += ChildSize(rectChildren[i], axis, Want.Min);
            var range = used - minTotal;
            // With inner 100, spacing 10, preferred 80 and 60 and minimums 40 and 20, used is 150,
            // minTotal 70 and shrink 30/80 = 0.375, giving 55 and 35. Below the minimums it clamps
            // to 0 and the children overflow.
            shrink = range > 0f ? Mathf.Clamp01((inner - minTotal) / range) : 0f;
        }
        for (var i = 0; i < n; i++)
        {
            var c = rectChildren[i];
            var pref = ChildSize(c, axis, Want.Preferred);
            var s = pref;
            if (spare < 0f && control) s = Mathf.Lerp(ChildSize(c, axis, Want.Min), pref, shrink);
            var cell = s;
            if (spare > 0f && totalFlex > 0f)
            {
                var extra = spare * Flex(c, axis, expand) / totalFlex;
                cell += extra;
                // An uncontrolled child keeps its size and is aligned inside the widened cell.
                if (control) s = cell;
            }
            Place(c, axis, pos + (cell - s) * align, s);
            pos += cell + spacing;
        }
    }

    private static float Flex(RectTransform child, int axis, bool expand)
    {
        var f = LayoutUtility.GetFlexibleSize(child, axis);
        // Raising the weight to at least 1 lets a child with no flexible wish share spare room
        // when expanding.
        return expand ? MathF.Max(f, 1f) : f;
    }
}
