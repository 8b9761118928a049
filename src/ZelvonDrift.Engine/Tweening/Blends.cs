/*
 * DOTween.To passes one of these linear interpolations to each Tweener it builds, matched to the
 * value type.
 */
namespace ZelvonDrift.Engine;

/// <summary>Unclamped blends per value type (back and elastic eases overshoot), cached once.</summary>
internal static class Blends
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    /// <summary>
    /// Rounds to the nearest int, ties to even: 0 to 5 at t = 0.5 gives 2.5, so 2.
    /// </summary>
    public static readonly Func<int, int, float, int> Int = static (a, b, t) => (int)MathF.Round(a + (b - a) * t);
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Color, Color, float, Color> Color = static (a, b, t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}
