namespace ZelvonDrift.Content.Levels;

/// <summary>
/// The harbour's surfaces, painted in code: concrete, corrugated steel, water, kerb and hazard stripes, crate planks.
/// Light tones, so materials and vertex colours tint them. Every call makes a new texture (one per level build).
/// </summary>
internal static class LevelTextures
{
    /// <summary>
    /// Worn dark asphalt: fine grain, light chips of aggregate and dark pits, and broad patches of older and newer
    /// surface, so it still reads as tarmac from the follow camera; it tiles without seams.
    /// </summary>
    public static Texture2D Asphalt(int size = 256, int seed = 7) => Paint("Asphalt", size, size, (x, y) =>
    {
        var grain = Noise(x, y, seed) * 0.07f + Smooth(x, y, 8, seed, size) * 0.04f;
        // Broad wear: sun-bleached and freshly laid patches a few metres across.
        var wear = Smooth(x, y, 64, seed + 3, size) * 0.07f + Smooth(x, y, 32, seed + 4, size) * 0.03f;
        var chip = Noise(x * 7 + 3, y * 5 + 1, seed);
        var stone = chip > 0.95f ? 0.06f + (chip - 0.95f) * 2.4f : chip < 0.035f ? -0.06f : 0f;
        var v = 0.17f + grain + wear + stone;
        return new Color(v * 1.01f, v, v * 1.03f);
    });

    /// <summary>Packed brown dirt with small loose stones and darker damp patches, for the run-offs.</summary>
    public static Texture2D Gravel(int size = 128, int seed = 8) => Paint("Gravel", size, size, (x, y) =>
    {
        var n = Noise(x, y, seed);
        var clump = Smooth(x, y, 4, seed + 1, size);
        var patch = Smooth(x, y, 32, seed + 2, size);
        var damp = Smooth(x, y, 16, seed + 5, size);
        var v = 0.50f + clump * 0.10f + n * 0.06f - patch * 0.10f;
        var wet = 1f - Mathf.Clamp01((damp - 0.6f) * 4f) * 0.16f;
        var earth = new Color(v * 1.08f * wet, v * 0.84f * wet, v * 0.60f * wet);
        // Stones a few centimetres across: pale grey with a dark rim on their lower side.
        var stone = Noise(x / 2, y / 2, seed + 7);
        if (stone > 0.955f) return new Color(0.60f + n * 0.08f, 0.58f + n * 0.08f, 0.54f + n * 0.08f);
        if (Noise(x / 2, (y + 1) / 2, seed + 7) > 0.955f) return new Color(earth.r * 0.72f, earth.g * 0.72f, earth.b * 0.72f);
        return earth;
    });

    /// <summary>Pale concrete with grain and panel joints every half texture.</summary>
    public static Texture2D Concrete(int size = 128, int seed = 11) => Paint("Concrete", size, size, (x, y) =>
    {
        var grain = Noise(x, y, seed) * 0.08f + Smooth(x, y, 16, seed, size) * 0.10f;
        var joint = x % (size / 2) == 0 || y % (size / 2) == 0;
        var v = 0.78f + grain - (joint ? 0.25f : 0f);
        return new Color(v, v * 0.99f, v * 0.96f);
    });

    /// <summary>Weathered rock: leaning strata, cracks and lichen-dark patches, with no joints, so a cut face does not read as blocks.</summary>
    public static Texture2D Rock(int size = 64, int seed = 47) => Paint("Rock", size, size, (x, y) =>
    {
        // Five strata up the tile, leaning one tile-height across it, so they meet at the seams.
        var strata = Smooth(x, y, 8, seed, size);
        var band = 0.5f + 0.5f * MathF.Sin((5f * y + x) / size * MathF.PI * 2f + strata * 3f);
        var patch = Smooth(x, y, 16, seed + 1, size);
        var v = 0.68f + band * 0.12f + Noise(x, y, seed) * 0.08f - patch * 0.14f;
        if (Smooth(x, y, 4, seed + 2, size) > 0.86f) v -= 0.22f;
        return new Color(v, v * 0.97f, v * 0.92f);
    });

    /// <summary>Corrugated steel: vertical ribs along u, a little rust streaking down v.</summary>
    public static Texture2D Ribs(int width = 64, int height = 64, int seed = 12) => Paint("Ribs", width, height, (x, y) =>
    {
        var u = x / (float)width;
        var rib = 0.5f + 0.5f * MathF.Cos(u * MathF.PI * 2f * 8f);
        var streak = Smooth(x, y, 8, seed, width) * 0.12f;
        var v = 0.70f + rib * 0.25f - streak + Noise(x, y, seed) * 0.04f;
        return new Color(v, v, v);
    });

    /// <summary>Dark harbour water with ripples; tile it often.</summary>
    public static Texture2D Water(int size = 128, int seed = 13) => Paint("Water", size, size, (x, y) =>
    {
        var ripple = Smooth(x, y * 3 % size, 8, seed, size) * 0.5f + Smooth(x * 2 % size, y, 16, seed + 1, size) * 0.5f;
        var glint = ripple > 0.78f ? 0.25f : 0f;
        var v = 0.55f + ripple * 0.35f + glint;
        return new Color(v * 0.8f, v * 0.95f, v);
    });

    // Diagonal bands read as stripes along a block whichever face shows them: along the sides u runs with the block, on top v does.
    /// <summary>Red and white kerb stripes.</summary>
    public static Texture2D KerbStripes(int size = 64) => Stripes("Kerb", size, new Color(0.80f, 0.12f, 0.10f), new Color(0.92f, 0.92f, 0.90f));

    /// <summary>Yellow and black hazard stripes.</summary>
    public static Texture2D Hazard(int size = 64) => Stripes("Hazard", size, new Color(0.95f, 0.75f, 0.08f), new Color(0.10f, 0.10f, 0.10f));

    private static Texture2D Stripes(string name, int size, Color a, Color b) => Paint(name, size, size, (x, y) => ((x + y) / (size / 2)) % 2 == 0 ? a : b);

    /// <summary>Wooden crate: planks across with dark gaps and a frame.</summary>
    public static Texture2D Crate(int size = 64, int seed = 14) => Paint("Crate", size, size, (x, y) =>
    {
        var frame = x < 5 || x >= size - 5 || y < 5 || y >= size - 5;
        var gap = y % (size / 4) == 0;
        var v = 0.62f + Smooth(x / 4, y, 4, seed, size) * 0.2f + Noise(x, y, seed) * 0.05f;
        if (frame) v -= 0.12f;
        if (gap) v -= 0.3f;
        return new Color(v, v * 0.78f, v * 0.52f);
    });

    /// <summary>Grass for the verges.</summary>
    public static Texture2D Grass() => ProceduralTextures.Grass(128, 21);

    private static Texture2D Paint(string name, int width, int height, Func<int, int, Color> pixel)
    {
        var t = new Texture2D(width, height) { name = name, wrapMode = TextureWrapMode.Repeat };
        var px = t.RawPixels;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                px[y * width + x] = pixel(x, y);
        t.Apply();
        return t;
    }

    // Repeatable value noise: every run paints the same textures.
    private static float Noise(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    // Value noise on a lattice of `cell` pixels that wraps every `period` pixels, so a texture of that size tiles seamlessly.
    private static float Smooth(int x, int y, int cell, int seed, int period)
    {
        var cells = Math.Max(1, period / cell);
        int cx = x / cell, cy = y / cell;
        float fx = (x % cell) / (float)cell, fy = (y % cell) / (float)cell;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int x0 = cx % cells, x1 = (cx + 1) % cells, y0 = cy % cells, y1 = (cy + 1) % cells;
        var a = Mathf.Lerp(Noise(x0, y0, seed), Noise(x1, y0, seed), fx);
        var b = Mathf.Lerp(Noise(x0, y1, seed), Noise(x1, y1, seed), fx);
        return Mathf.Lerp(a, b, fy);
    }
}
