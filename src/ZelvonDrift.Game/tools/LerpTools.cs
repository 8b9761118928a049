namespace ZelvonTools;

/// <summary>
/// Interpolation along arrays: t counts elements (0 the first, count − 1 the last), clamped to the array;
/// between two elements the values are blended linearly. An empty array gives the default value.
/// </summary>
public static class LerpTools
{
    public static Color ColorLerpArray(Color[] colorsArray, float t) => Along(colorsArray, t, Color.LerpUnclamped);

    public static Vector3 Vector3LerpArray(Vector3[] vectorArray, float t) => Along(vectorArray, t, Vector3.Lerp);

    public static Vector2 Vector2LerpArray(Vector2[] vectorArray, float t) => Along(vectorArray, t, Vector2.Lerp);

    /// <summary>Normalised linear blend between neighbouring rotations.</summary>
    public static Quaternion RotationLerpArray(Quaternion[] rotationArray, float t) => Along(rotationArray, t, Quaternion.Lerp);

    public static float Vector2LerpArray(float[] floatArray, float t) => Along(floatArray, t, static (a, b, f) => a + (b - a) * f);

    /// <summary>
    /// Where <paramref name="t"/> lies between <paramref name="a"/> and <paramref name="b"/>, each reduced to the
    /// mean of its components; a value past the larger end is reflected back below it. Clamped to [0, 1].
    /// </summary>
    public static float InverseLerp(Vector3 a, Vector3 b, Vector3 t)
    {
        var ma = Mean(a);
        var mb = Mean(b);
        var mt = Mean(t);
        var top = MathF.Max(ma, mb);
        if (mt > top) mt -= 2f * (mt - top);
        return ma == mb ? 0f : Mathf.Clamp01((mt - ma) / (mb - ma));
    }

    private static float Mean(Vector3 v) => (v.X + v.Y + v.Z) / 3f;

    private static T Along<T>(T[] items, float t, Func<T, T, float, T> lerp) where T : struct
    {
        if (items is null || items.Length == 0) return default;
        var last = items.Length - 1;
        var p = float.IsNaN(t) ? 0f : Mathf.Clamp(t, 0f, last);
        var i = (int)p;
        if (i >= last) return items[last];
        return lerp(items[i], items[i + 1], p - i);
    }
}
