namespace ZelvonDrift.Engine;

/// <summary>
/// Tyre grip against slip: rises from (0, 0) to the extremum, eases to the asymptote and stays flat beyond it.
/// Odd in the slip. Values are multiples of the wheel's load; <see cref="stiffness"/> scales them.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public static WheelFrictionCurve DefaultForward => new()
    {
        extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f,
    };

    public static WheelFrictionCurve DefaultSideways => new()
    {
        extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f,
    };

    /// <summary>The curve's value at <paramref name="slip"/> (before stiffness).</summary>
    public readonly float Evaluate(float slip)
    {
        var s = MathF.Abs(slip);
        float y;
        if (extremumSlip <= 0f) y = s > 0f ? (s >= asymptoteSlip ? asymptoteValue : extremumValue) : 0f;
        else if (s <= extremumSlip)
        {
            var u = s / extremumSlip;
            y = extremumValue * (2f * u - u * u);
        }
        else if (s < asymptoteSlip)
        {
            var t = (s - extremumSlip) / (asymptoteSlip - extremumSlip);
            y = extremumValue + (asymptoteValue - extremumValue) * (t * t * (3f - 2f * t));
        }
        else y = asymptoteValue;
        return slip < 0f ? -y : y;
    }

    /// <summary>The largest value the curve reaches.</summary>
    internal readonly float Peak => MathF.Max(extremumValue, asymptoteValue);
}
