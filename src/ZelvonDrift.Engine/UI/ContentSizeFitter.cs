/*
 * Fit measures the minimum or preferred size through LayoutUtility and resizes the rectangle, one
 * axis at a time.
 */
namespace ZelvonDrift.Engine;

/// <summary>Sizes its rectangle to what its content prefers (a text, or a layout group's children): scroll contents, badges.</summary>
public sealed class ContentSizeFitter : MonoBehaviour
{
    public enum FitMode
    {
        Unconstrained,
        MinSize,
        PreferredSize,
    }

    /// <summary>
    /// Defaults to Unconstrained, the zero value, which leaves the axis alone.
    /// </summary>
    public FitMode horizontalFit { get; set; }

    public FitMode verticalFit { get; set; }

    internal void Fit()
    {
        if (transform is not RectTransform rt) return;
        Fit(rt, 0, horizontalFit);
        // Runs second, so the height is measured with the new width already applied.
        Fit(rt, 1, verticalFit);
    }

    private static void Fit(RectTransform rt, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        var current = axis == 0 ? rt.rect.width : rt.rect.height;
        // Skips differences up to 0.001, such as 100 against 100.0005, so rounding noise causes no
        // resize.
        if (MathF.Abs(current - size) > 1e-3f) rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}
