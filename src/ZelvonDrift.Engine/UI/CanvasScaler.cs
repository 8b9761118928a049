namespace ZelvonDrift.Engine;

/// <summary>Scales a screen-space canvas so a layout made for <see cref="referenceResolution"/> fits any window.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
    }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    public Vector2 referenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 follows the width, 1 the height; between blends the two (geometrically).</summary>
    public float matchWidthOrHeight { get; set; } = 1f;

    /// <summary>The scale of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get; set; } = 1f;

    internal float ScaleFor(int width, int height)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        var rx = referenceResolution.X > 0f ? width / referenceResolution.X : 1f;
        var ry = referenceResolution.Y > 0f ? height / referenceResolution.Y : 1f;
        // Blending in log space: halfway between a 2x and a 0.5x stretch is 1x, not 1.25x.
        var m = Mathf.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, (1f - m) * MathF.Log2(rx) + m * MathF.Log2(ry));
    }

    internal override void EngineEnable() => go.GetComponent<Canvas>()?.UpdateRoot();

    internal override void EngineDisable() => go.GetComponent<Canvas>()?.UpdateRoot();
}
