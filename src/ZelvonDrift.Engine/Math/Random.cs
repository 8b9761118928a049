using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>
/// The engine's shared random generator; the game seeds it once with <c>--seed N</c>.
/// A given seed gives the same sequence on every platform and .NET version: the generator is our own
/// (xoshiro128**, seeded through splitmix64) and every draw below uses only integer steps and
/// correctly rounded float arithmetic (+ − × ÷ √), no trigonometry.
/// Main thread only: it holds one unsynchronised state.
/// </summary>
public static class Random
{
    private static uint s0, s1, s2, s3;

    // Unseeded runs differ from one another; anything that must repeat seeds first.
    static Random() => InitState(Environment.TickCount);

    /// <summary>Restarts the sequence for <paramref name="seed"/>.</summary>
    public static void InitState(int seed)
    {
        var sm = (ulong)(uint)seed;
        var a = SplitMix64(ref sm);
        var b = SplitMix64(ref sm);
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
        // An all-zero state would repeat zero for ever.
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    // A seeded host repeats its run; an unseeded one starts a new sequence.
    [ResetOnHostStart]
    private static void ResetStatics(EngineHost host) => InitState(host.Options.Seed ?? Environment.TickCount);

    /// <summary>Same as <see cref="InitState"/>.</summary>
    public static void Reset(int seed) => InitState(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A float between min and max, both included (either order).</summary>
    public static float Range(float min, float max)
    {
        var t = value;
        // This form lands exactly on both ends at t = 0 and t = 1.
        var r = min * (1f - t) + max * t;
        return min <= max ? Math.Clamp(r, min, max) : Math.Clamp(r, max, min);
    }

    /// <summary>An int in [min, max): max never comes up. When max ≤ min, min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = unchecked((uint)(max - min));
        // Multiply-and-shift with rejection of the short tail, so every value is equally likely.
        var m = (ulong)NextUInt() * span;
        if ((uint)m < span)
        {
            var threshold = unchecked(0u - span) % span;
            while ((uint)m < threshold) m = (ulong)NextUInt() * span;
        }
        return unchecked((int)((uint)min + (uint)(m >> 32)));
    }

    /// <summary>A point uniformly inside the unit circle.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Signed(), Signed());
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point uniformly inside the unit sphere.</summary>
    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A uniformly distributed unit vector.</summary>
    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                var sqr = p.LengthSquared();
                if (sqr <= 1f && sqr > 1e-6f) return p / MathF.Sqrt(sqr);
            }
        }
    }

    /// <summary>A uniformly distributed rotation.</summary>
    public static Quaternion rotation
    {
        get
        {
            // Points uniform in the 4D ball, pushed out to its surface, are uniform rotations.
            while (true)
            {
                var q = new Quaternion(Signed(), Signed(), Signed(), Signed());
                var sqr = q.LengthSquared();
                if (sqr <= 1f && sqr > 1e-6f)
                {
                    var inv = 1f / MathF.Sqrt(sqr);
                    return new Quaternion(q.X * inv, q.Y * inv, q.Z * inv, q.W * inv);
                }
            }
        }
    }

    /// <summary>An opaque colour of any hue, saturation and value.</summary>
    public static Color ColorHSV() => ColorHSV(0f, 1f, 0f, 1f, 0f, 1f);

    /// <summary>An opaque colour with hue, saturation and value each drawn from its range (all 0..1).</summary>
    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax, float valueMin, float valueMax)
    {
        var h = Range(hueMin, hueMax);
        var s = Range(saturationMin, saturationMax);
        var v = Range(valueMin, valueMax);
        return Color.HSVToRGB(h, s, v);
    }

    private static float Signed() => value * 2f - 1f;

    private static uint NextUInt()
    {
        var result = BitRotate(s1 * 5u, 7) * 9u;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitRotate(s3, 11);
        return result;
    }

    private static uint BitRotate(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix64(ref ulong state)
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
