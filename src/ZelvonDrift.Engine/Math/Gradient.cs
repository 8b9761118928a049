namespace ZelvonDrift.Engine;

/// <summary>
/// Colour along 0..1 from colour keys and alpha keys, blended or stepped (<see cref="mode"/>). Before the first key
/// a key's value holds, as it does after the last; a gradient without keys of a kind reads white or opaque.
/// Keys may be in any order; <see cref="Evaluate"/> allocates nothing, so a bar can read it every frame.
/// </summary>
[Serializable]
public class Gradient
{
    [SerializeField] private GradientColorKey[] colorKeysValue = [new(Color.white, 0f), new(Color.white, 1f)];
    [SerializeField] private GradientAlphaKey[] alphaKeysValue = [new(1f, 0f), new(1f, 1f)];

    public GradientMode mode = GradientMode.Blend;

    public Gradient()
    {
    }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys, GradientMode mode = GradientMode.Blend)
    {
        SetKeys(colorKeys, alphaKeys);
        this.mode = mode;
    }

    /// <summary>A copy of the colour keys, in time order; setting keeps a sorted copy.</summary>
    public GradientColorKey[] colorKeys
    {
        get => Sorted(colorKeysValue, static k => k.time);
        set => colorKeysValue = Sorted(value ?? [], static k => k.time);
    }

    /// <summary>A copy of the alpha keys, in time order; setting keeps a sorted copy.</summary>
    public GradientAlphaKey[] alphaKeys
    {
        get => Sorted(alphaKeysValue, static k => k.time);
        set => alphaKeysValue = Sorted(value ?? [], static k => k.time);
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    /// <summary>Evenly spaced colour keys from <paramref name="colors"/>, fully opaque: a quick way to a bar's palette.</summary>
    public static Gradient Of(params Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        var keys = new GradientColorKey[colors.Length];
        for (var i = 0; i < colors.Length; i++) keys[i] = new GradientColorKey(colors[i], colors.Length == 1 ? 0f : i / (float)(colors.Length - 1));
        return new Gradient(keys, [new(1f, 0f), new(1f, 1f)]);
    }

    /// <summary>The colour at <paramref name="time"/>, clamped to 0..1 (NaN reads as 0).</summary>
    public Color Evaluate(float time)
    {
        var t = float.IsNaN(time) ? 0f : Mathf.Clamp01(time);
        var keys = colorKeysValue ?? [];
        var alphas = alphaKeysValue ?? [];
        var rgb = Color.white;
        if (keys.Length > 0)
        {
            // Scans rather than relies on order: data read from a file may hold its keys in any order.
            int lo = -1, hi = -1;
            for (var i = 0; i < keys.Length; i++)
            {
                var k = keys[i].time;
                if (k <= t && (lo < 0 || k >= keys[lo].time)) lo = i;
                if (k >= t && (hi < 0 || k < keys[hi].time)) hi = i;
            }
            if (lo < 0) lo = hi;
            if (hi < 0) hi = lo;
            rgb = Color.LerpUnclamped(keys[lo].color, keys[hi].color, Factor(keys[lo].time, keys[hi].time, t, lo == hi));
        }
        var a = 1f;
        if (alphas.Length > 0)
        {
            int lo = -1, hi = -1;
            for (var i = 0; i < alphas.Length; i++)
            {
                var k = alphas[i].time;
                if (k <= t && (lo < 0 || k >= alphas[lo].time)) lo = i;
                if (k >= t && (hi < 0 || k < alphas[hi].time)) hi = i;
            }
            if (lo < 0) lo = hi;
            if (hi < 0) hi = lo;
            a = Mathf.LerpUnclamped(alphas[lo].alpha, alphas[hi].alpha, Factor(alphas[lo].time, alphas[hi].time, t, lo == hi));
        }
        return new Color(rgb.r, rgb.g, rgb.b, a);
    }

    // How far t is from the key before it to the key after it: the whole way when stepped.
    private float Factor(float t0, float t1, float t, bool sameKey)
    {
        if (sameKey || t1 <= t0) return 0f;
        return mode == GradientMode.Fixed ? 1f : (t - t0) / (t1 - t0);
    }

    private static T[] Sorted<T>(T[] keys, Func<T, float> time) =>
        // Stable, so two keys at one time keep the order they were given in (a hard edge).
        keys.Select((k, i) => (k, i)).OrderBy(p => time(p.k)).ThenBy(p => p.i).Select(p => p.k).ToArray();
}
