namespace ZelvonDrift.Engine;

/// <summary>White interface shapes made in code, to be tinted by the image that shows them.</summary>
public static class UISprites
{
    /// <summary>
    /// A white rounded square, <paramref name="size"/> pixels a side with corners of <paramref name="radius"/>; sliced,
    /// so its corners keep their size when the image stretches. Each call makes a new sprite with its own texture.
    /// </summary>
    public static Sprite RoundedRect(int size = 64, int radius = 16)
    {
        var tex = new Texture2D(size, size) { name = "Rounded", wrapMode = TextureWrapMode.Clamp };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = MathF.Max(0f, MathF.Max(radius - x - 0.5f, x + 0.5f - (size - radius)));
                var dy = MathF.Max(0f, MathF.Max(radius - y - 0.5f, y + 0.5f - (size - radius)));
                var a = Mathf.Clamp01(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f);
                tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255f)));
            }
        tex.Apply();
        var border = MathF.Min(radius, size / 2f - 1f);
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), new Vector4(border, border, border, border));
    }

    /// <summary>A white disc, or a ring when <paramref name="inner"/> (a share of the outer radius) is above zero; edges antialiased.</summary>
    public static Sprite Circle(float inner = 0f, int size = 128)
    {
        var tex = new Texture2D(size, size) { name = inner > 0f ? "Ring" : "Disc", wrapMode = TextureWrapMode.Clamp };
        var r = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                var a = Mathf.Clamp01(r - d) * (inner > 0f ? Mathf.Clamp01(d - inner * r) : 1f);
                tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255f)));
            }
        tex.Apply();
        return Sprite.Create(tex);
    }
}
