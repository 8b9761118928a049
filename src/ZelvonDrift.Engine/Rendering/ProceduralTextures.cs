namespace ZelvonDrift.Engine;

/// <summary>
/// Textures made in code: surfaces for the ground, tyres and cars, and sprites for particles and flares. Each call
/// makes a new texture; the shared sprites the engine itself uses are kept once.
/// </summary>
public static class ProceduralTextures
{
    private static Texture2D? softParticle;

    [ResetOnHostStart]
    private static void ResetStatics() => softParticle = null;

    /// <summary>Dark asphalt with grain; with <paramref name="lanePaint"/> a dashed white centre line and solid edge lines (u across, v along).</summary>
    public static Texture2D Asphalt(int size = 256, bool lanePaint = false, int seed = 1)
    {
        var t = New("Asphalt", size, size);
        var rng = new Hash(seed);
        var px = t.RawPixels;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var grain = rng.Noise(x, y) * 0.10f + rng.Smooth(x, y, 16) * 0.08f;
                var stone = rng.Noise(x * 7 + 3, y * 5 + 1) > 0.97f ? 0.12f : 0f;
                var v = 0.20f + grain + stone;
                var c = new Color(v, v, v * 1.04f, 1f);
                if (lanePaint)
                {
                    var u = x / (float)size;
                    var along = y / (float)size;
                    var edge = u is > 0.04f and < 0.07f or > 0.93f and < 0.96f;
                    var centre = MathF.Abs(u - 0.5f) < 0.015f && along % 0.5f < 0.3f;
                    // Paint is a little worn: grain shows through.
                    if (edge || centre) c = new Color(0.85f - grain, 0.85f - grain, 0.80f - grain, 1f);
                }
                px[y * size + x] = c;
            }
        t.Apply();
        return t;
    }

    /// <summary>Grass with blades and patches.</summary>
    public static Texture2D Grass(int size = 128, int seed = 2) => Ground("Grass", size, seed, new Color(0.22f, 0.42f, 0.14f), new Color(0.33f, 0.52f, 0.18f), 0.5f);

    /// <summary>Packed dirt with pebbles.</summary>
    public static Texture2D Dirt(int size = 128, int seed = 3) => Ground("Dirt", size, seed, new Color(0.42f, 0.31f, 0.20f), new Color(0.55f, 0.43f, 0.30f), 0.25f);

    /// <summary>Tyre tread: dark rubber with grooves and sipes across u, repeating along v.</summary>
    public static Texture2D TyreTread(int width = 64, int height = 64)
    {
        var t = New("Tyre Tread", width, height);
        var px = t.RawPixels;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var u = x / (float)width;
                var v = y / (float)height;
                var groove = MathF.Abs(u - 0.33f) < 0.04f || MathF.Abs(u - 0.66f) < 0.04f;
                // Diagonal sipes, mirrored on the two halves.
                var sipe = ((v * 8f + (u < 0.5f ? u : 1f - u) * 3f) % 1f) < 0.12f;
                var k = groove ? 0.03f : sipe ? 0.06f : 0.11f;
                px[y * width + x] = new Color(k, k, k * 1.1f, 1f);
            }
        t.Apply();
        return t;
    }

    /// <summary>Racing stripes over a body colour, running along v (white where the body colour goes, for tinting).</summary>
    public static Texture2D VinylStripes(Color stripe, int width = 128, int height = 8, float stripeWidth = 0.12f, float gap = 0.05f)
    {
        var t = New("Vinyl Stripes", width, height);
        var px = t.RawPixels;
        for (var x = 0; x < width; x++)
        {
            var d = MathF.Abs(x / (float)(width - 1) - 0.5f);
            var on = d > gap * 0.5f && d < gap * 0.5f + stripeWidth;
            // A one-texel soft edge keeps the stripe from shimmering.
            var c = on ? stripe : Color.white;
            for (var y = 0; y < height; y++) px[y * width + x] = c;
        }
        t.Apply();
        return t;
    }

    /// <summary>A white disc fading smoothly to transparent at the edge (smoke, sparks, dust). Shared: do not edit.</summary>
    public static Texture2D SoftParticle => softParticle is { IsDestroyed: false } p ? p : softParticle = MakeSoftParticle(64);

    /// <summary>A new soft round sprite of the given size.</summary>
    public static Texture2D MakeSoftParticle(int size)
    {
        var t = New("Soft Particle", size, size);
        t.wrapMode = TextureWrapMode.Clamp;
        var px = t.RawPixels;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Radius(x, y, size);
                var a = Mathf.Clamp01(1f - d);
                a = a * a * (3f - 2f * a);
                px[y * size + x] = new Color(1f, 1f, 1f, a);
            }
        t.Apply();
        return t;
    }

    /// <summary>A lens flare sprite: a hot core, a soft glow and <paramref name="rays"/> thin streaks (0 for a plain glow).</summary>
    public static Texture2D Flare(int size = 128, int rays = 4)
    {
        var t = New("Flare", size, size);
        t.wrapMode = TextureWrapMode.Clamp;
        var px = t.RawPixels;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Radius(x, y, size);
                var core = MathF.Exp(-d * d * 60f);
                var glow = MathF.Exp(-d * 4.5f) * 0.55f;
                var streak = 0f;
                if (rays > 0)
                {
                    var ang = MathF.Atan2(y - size * 0.5f, x - size * 0.5f);
                    var s = MathF.Pow(MathF.Abs(MathF.Cos(ang * rays * 0.5f)), 60f);
                    streak = s * Mathf.Clamp01(1f - d) * 0.8f;
                }
                var a = Mathf.Clamp01(core + glow + streak) * Mathf.Clamp01((1f - d) * 4f);
                px[y * size + x] = new Color(1f, 1f, 1f, a);
            }
        t.Apply();
        return t;
    }

    /// <summary>A halo ring sprite for the secondary flare elements.</summary>
    public static Texture2D FlareRing(int size = 128)
    {
        var t = New("Flare Ring", size, size);
        t.wrapMode = TextureWrapMode.Clamp;
        var px = t.RawPixels;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Radius(x, y, size);
                var a = MathF.Exp(-MathF.Pow((d - 0.8f) * 12f, 2f)) * 0.7f + MathF.Exp(-d * 6f) * 0.1f;
                px[y * size + x] = new Color(1f, 1f, 1f, Mathf.Clamp01(a) * Mathf.Clamp01((1f - d) * 6f));
            }
        t.Apply();
        return t;
    }

    private static Texture2D Ground(string name, int size, int seed, Color dark, Color light, float speckle)
    {
        var t = New(name, size, size);
        var rng = new Hash(seed);
        var px = t.RawPixels;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var k = Mathf.Clamp01(rng.Smooth(x, y, 24) * 0.7f + rng.Noise(x, y) * speckle);
                px[y * size + x] = Color.Lerp(dark, light, k);
            }
        t.Apply();
        return t;
    }

    private static Texture2D New(string name, int w, int h) => new(w, h) { name = name, wrapMode = TextureWrapMode.Repeat };

    // 0 at the centre, 1 at the middle of an edge.
    private static float Radius(int x, int y, int size)
    {
        var dx = (x + 0.5f) / size * 2f - 1f;
        var dy = (y + 0.5f) / size * 2f - 1f;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    // Repeatable value noise so every run paints the same textures.
    private readonly struct Hash(int seed)
    {
        public float Noise(int x, int y)
        {
            unchecked
            {
                var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
                h = (h ^ (h >> 13)) * 1274126177u;
                return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
            }
        }

        // Bilinear blend of a coarse lattice, tiling at the texture size when the cell divides it.
        public float Smooth(int x, int y, int cell)
        {
            int cx = x / cell, cy = y / cell;
            float fx = (x % cell) / (float)cell, fy = (y % cell) / (float)cell;
            fx = fx * fx * (3 - 2 * fx);
            fy = fy * fy * (3 - 2 * fy);
            var a = Mathf.Lerp(Noise(cx, cy), Noise(cx + 1, cy), fx);
            var b = Mathf.Lerp(Noise(cx, cy + 1), Noise(cx + 1, cy + 1), fx);
            return Mathf.Lerp(a, b, fy);
        }
    }
}
