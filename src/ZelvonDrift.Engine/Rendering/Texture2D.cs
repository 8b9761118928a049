namespace ZelvonDrift.Engine;

/// <summary>
/// An RGBA image kept in memory; window backends upload it when first drawn and again after <see cref="Apply"/>.
/// Row 0 is the bottom row, as texture coordinates (0, 0) are the bottom-left corner.
/// </summary>
public sealed class Texture2D : Object
{
    private Color32[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
        name = "Texture";
    }

    public int width { get; private set; }

    public int height { get; private set; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Bumped by <see cref="Apply"/>; GPU copies refresh when it changes.</summary>
    public int version { get; private set; }

    /// <summary>The pixel array itself (bottom row first); call <see cref="Apply"/> after writing to it.</summary>
    public Color32[] RawPixels => pixels;

    public Color32 GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color32 color) => pixels[Index(x, y)] = color;

    public Color GetPixelBilinear(float u, float v)
    {
        var fx = Wrap(u) * width - 0.5f;
        var fy = Wrap(v) * height - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        Color At(int x, int y) => pixels[Index(Edge(x, width), Edge(y, height))];
        var bottom = Color.LerpUnclamped(At(x0, y0), At(x0 + 1, y0), tx);
        var top = Color.LerpUnclamped(At(x0, y0 + 1), At(x0 + 1, y0 + 1), tx);
        return Color.LerpUnclamped(bottom, top, ty);
    }

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != pixels.Length) throw new ArgumentException($"expected {pixels.Length} pixels, got {colors.Length}", nameof(colors));
        Array.Copy(colors, pixels, colors.Length);
    }

    public void Resize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), "a texture needs a positive size");
        width = newWidth;
        height = newHeight;
        pixels = new Color32[newWidth * newHeight];
        version++;
    }

    /// <summary>Publishes pixel changes to the GPU copy.</summary>
    public void Apply() => version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {width}x{height}");
        return y * width + x;
    }

    private float Wrap(float t) => wrapMode == TextureWrapMode.Repeat ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);

    private int Edge(int i, int size) => wrapMode == TextureWrapMode.Repeat ? ((i % size) + size) % size : Math.Clamp(i, 0, size - 1);
}
