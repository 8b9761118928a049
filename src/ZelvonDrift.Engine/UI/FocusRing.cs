namespace ZelvonDrift.Engine;

/// <summary>
/// The shape of the focus ring: a rounded outline a few pixels outside the focused button, drawn in the button's own
/// space so it follows its scale and rotation. Sizes are window pixels whatever the canvas scale.
/// </summary>
internal static class FocusRing
{
    /// <summary>Pixels between the button's edge and the ring.</summary>
    public const float Gap = 5f;

    /// <summary>The bright line's width in pixels.</summary>
    public const float Width = 4f;

    /// <summary>The dark edge on both sides of the line that keeps it readable on bright faces.</summary>
    public const float Halo = 1.5f;

    public const float CornerRadius = 18f;

    private const int CornerSegments = 6;

    public static Color Bright => new(1f, 1f, 1f, 1f);
    public static Color Dark => new(0.02f, 0.03f, 0.08f, 0.7f);

    /// <summary>
    /// The outline at <paramref name="offset"/> pixels outside <paramref name="rect"/> (the button's local rectangle),
    /// <paramref name="pixelsPerUnit"/> being how many window pixels one local unit spans on each axis. Every
    /// offset gives the same number of points, so two outlines make a strip.
    /// </summary>
    public static void Outline(Rect rect, Vector2 pixelsPerUnit, float offset, List<Vector2> points)
    {
        points.Clear();
        if (pixelsPerUnit.X <= 0f || pixelsPerUnit.Y <= 0f) return;
        var wPx = rect.width * pixelsPerUnit.X;
        var hPx = rect.height * pixelsPerUnit.Y;
        var baseRadius = MathF.Max(0f, MathF.Min(CornerRadius, MathF.Min(wPx, hPx) * 0.5f));
        var radius = baseRadius + offset;
        // Corner centres, in pixels from the rectangle's centre: top-right, top-left, bottom-left, bottom-right.
        var hx = wPx * 0.5f - baseRadius;
        var hy = hPx * 0.5f - baseRadius;
        Span<Vector2> centres = [new(hx, hy), new(-hx, hy), new(-hx, -hy), new(hx, -hy)];
        var middle = rect.center;
        for (var corner = 0; corner < 4; corner++)
            for (var i = 0; i <= CornerSegments; i++)
            {
                var angle = (corner + i / (float)CornerSegments) * MathF.PI * 0.5f;
                var p = centres[corner] + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
                points.Add(middle + new Vector2(p.X / pixelsPerUnit.X, p.Y / pixelsPerUnit.Y));
            }
    }
}
