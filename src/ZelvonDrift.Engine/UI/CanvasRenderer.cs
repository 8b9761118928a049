namespace ZelvonDrift.Engine;

/// <summary>The drawing state of a graphic kept apart from its colour: a tint (button states) and an alpha (cross-fades).</summary>
public sealed class CanvasRenderer : Component
{
    private Color tint = Color.white;
    private float alpha = 1f;

    public void SetAlpha(float value) => alpha = Mathf.Clamp01(value);

    public float GetAlpha() => alpha;

    public void SetColor(Color value) => tint = value;

    public Color GetColor() => tint;

    /// <summary>The graphic's colour as drawn: colour times tint, alpha times this alpha.</summary>
    internal Color Apply(Color color)
    {
        color.r *= tint.r;
        color.g *= tint.g;
        color.b *= tint.b;
        color.a *= tint.a * alpha;
        return color;
    }
}
