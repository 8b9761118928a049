namespace ZelvonDrift.Visuals;

/// <summary>
/// The flare textures, painted in code on first use and kept for the run: "Lensflare/" + a name gives the
/// texture a <see cref="FlareAsset"/> names. The one texture is a 2×2 atlas (<see cref="FlareTexModel._2x2"/>).
/// </summary>
public static class FlareTextures
{
    public const string Folder = "Lensflare/";

    /// <summary>The 2×2 atlas: a rayed star, a soft glow, a ring and a hexagonal ghost, one per quarter.</summary>
    public const string Atlas = "Flare Atlas 2x2";

    public static readonly Rect Star = new(0f, 0f, 0.5f, 0.5f);
    public static readonly Rect Glow = new(0.5f, 0f, 0.5f, 0.5f);
    public static readonly Rect Ring = new(0f, 0.5f, 0.5f, 0.5f);
    public static readonly Rect Hexagon = new(0.5f, 0.5f, 0.5f, 0.5f);

    private static readonly Dictionary<string, Texture2D> loaded = new();

    [ResetOnHostStart]
    internal static void ResetStatics() => loaded.Clear();

    /// <summary>The texture at <paramref name="path"/> ("Lensflare/" + name), or null with an error logged when there is none.</summary>
    public static Texture2D? Load(string path)
    {
        if (loaded.TryGetValue(path, out var t) && !t.IsDestroyed) return t;
        if (path != Folder + Atlas)
        {
            Debug.LogError($"No flare texture '{path}'");
            return null;
        }
        t = PaintAtlas(256);
        loaded[path] = t;
        return t;
    }

    private static Texture2D PaintAtlas(int size)
    {
        var t = new Texture2D(size, size) { name = Atlas, wrapMode = TextureWrapMode.Clamp };
        var px = t.RawPixels;
        var half = size / 2;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Each quarter has its own centred coordinates, -1..1.
                var qx = x >= half ? 1 : 0;
                var qy = y >= half ? 1 : 0;
                var u = ((x - qx * half) + 0.5f) / half * 2f - 1f;
                var v = ((y - qy * half) + 0.5f) / half * 2f - 1f;
                var d = MathF.Sqrt(u * u + v * v);
                var edge = Mathf.Clamp01((1f - d) * 6f);
                float a;
                switch (qy * 2 + qx)
                {
                    case 0:
                        var angle = MathF.Atan2(v, u);
                        var rays = MathF.Pow(MathF.Abs(MathF.Cos(angle * 3f)), 80f) * Mathf.Clamp01(1f - d) * 0.7f;
                        a = MathF.Exp(-d * d * 40f) + MathF.Exp(-d * 5f) * 0.45f + rays;
                        break;
                    case 1:
                        a = MathF.Exp(-d * d * 4f) * 0.9f;
                        break;
                    case 2:
                        a = MathF.Exp(-MathF.Pow((d - 0.78f) * 14f, 2f)) * 0.8f + MathF.Exp(-d * 5f) * 0.12f;
                        break;
                    default:
                        // Distance to a hexagon's edge, softened.
                        var hex = MathF.Max(MathF.Abs(u) * 0.866f + MathF.Abs(v) * 0.5f, MathF.Abs(v));
                        a = Mathf.Clamp01((0.8f - hex) * 12f) * (0.35f + 0.25f * hex);
                        break;
                }
                var alpha = Mathf.Clamp01(a) * edge;
                px[y * size + x] = new Color32(255, 255, 255, (byte)MathF.Round(alpha * 255f));
            }
        t.Apply();
        return t;
    }
}
