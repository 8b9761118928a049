/*
 * Holds two float bounds exactly as given, without sorting them, so Distance is negative when min
 * exceeds max. The operators shift or combine each bound separately and return a new pair.
 */
namespace ZelvonTools;

/// <summary>A designer-set pair of bounds to draw from or interpolate between; min may exceed max.</summary>
[Serializable]
public struct MinMaxFloat
{
    public float min;
    public float max;

    public MinMaxFloat(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public readonly float Random => ZelvonDrift.Engine.Random.Range(min, max);

    public readonly float Distance => max - min;

    /// <summary>
    /// Because t is clamped, the result stays between the bounds, and reversed bounds work too: min
    /// 10, max 4 gives 7 at t = 0.5 and 4 at t = 3.
    /// </summary>
    public readonly float Lerp(float t) => min + (max - min) * Mathf.Clamp01(t);

    public static MinMaxFloat operator +(MinMaxFloat range, (float first, float second) pair) => new(range.min + pair.first, range.max + pair.second);

    /// <summary>
    /// Each bound has its own offset: (5, 10) minus (2, 3) gives (3, 7).
    /// </summary>
    public static MinMaxFloat operator -(MinMaxFloat range, (float first, float second) pair) => new(range.min - pair.first, range.max - pair.second);

    public static MinMaxFloat operator +(MinMaxFloat a, MinMaxFloat b) => new(a.min + b.min, a.max + b.max);

    public static MinMaxFloat operator -(MinMaxFloat a, MinMaxFloat b) => new(a.min - b.min, a.max - b.max);

    public override readonly string ToString() => FormattableString.Invariant($"({min}, {max})");
}
