/*
 * Turns the gap between two floats, vectors, angles or rotations into a single pass or fail for
 * the math tests. A gap exactly equal to the tolerance passes, while NaN fails because comparisons
 * with NaN are false. UnitAndFinite builds on the float overload of Near.
 */
namespace ZelvonDrift.Engine.Tests.Math;

/// <summary>Tolerant comparisons for float results, with messages that show both values.</summary>
internal static class MathAssert
{
    public static void Near(float expected, float actual, float tolerance = 1e-5f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Angles in degrees, equal modulo 360.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(Mathf.DeltaAngle(expected, actual)) <= tolerance, $"expected {expected}°, got {actual}°");

    /// <summary>
    /// The threshold is whatever EqualsRotation applies, so q and −q pass as equal.
    /// </summary>
    public static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(expected.EqualsRotation(actual), $"expected {expected}, got {actual}");

    public static void UnitAndFinite(Quaternion q)
    {
        // Runs before the length check so that a NaN component is reported with the whole
        // quaternion.
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"not finite: {q}");
        Near(1f, q.Length(), 1e-5f);
    }
}
