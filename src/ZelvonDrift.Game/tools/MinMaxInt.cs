namespace ZelvonTools;

/// <summary>An integer pair of bounds; draws include min and exclude max, sums wrap in 32 bits.</summary>
[Serializable]
public struct MinMaxInt
{
    public int min;
    public int max;

    public MinMaxInt(int min, int max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>Uniform from min included to max excluded; min when the range is empty.</summary>
    public readonly int Random => ZelvonDrift.Engine.Random.Range(min, max);

    public readonly int Distance => unchecked(max - min);

    /// <summary>Interpolated in single precision, then truncated toward zero (−2.5 gives −2).</summary>
    public readonly int Lerp(float t) => (int)((float)min + ((float)max - (float)min) * Mathf.Clamp01(t));

    public static MinMaxInt operator +(MinMaxInt range, (int first, int second) pair) => new(unchecked(range.min + pair.first), unchecked(range.max + pair.second));

    public static MinMaxInt operator -(MinMaxInt range, (int first, int second) pair) => new(unchecked(range.min - pair.first), unchecked(range.max - pair.second));

    public static MinMaxInt operator +(MinMaxInt a, MinMaxInt b) => new(unchecked(a.min + b.min), unchecked(a.max + b.max));

    public static MinMaxInt operator -(MinMaxInt a, MinMaxInt b) => new(unchecked(a.min - b.min), unchecked(a.max - b.max));

    public override readonly string ToString() => FormattableString.Invariant($"({min}, {max})");
}
