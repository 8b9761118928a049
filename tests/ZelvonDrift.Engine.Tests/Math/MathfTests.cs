/*
 * Pins the scalar helpers of Mathf, and its vector, colour and rotation blends, to hand-worked
 * results. Exact equality is asserted where a result must land precisely, such as a clamped end,
 * and MathAssert absorbs rounding elsewhere. The SmoothDamp tests carry state: velocity is passed
 * by ref and feeds the next step. The noise test samples a grid and judges the spread only after
 * the loops finish.
 */
namespace ZelvonDrift.Engine.Tests.Math;

public class MathfTests
{
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    [InlineData(-2.4f, -2)]
    public void Round_takes_halves_to_the_even_neighbour(float value, int expected)
    {
        Assert.Equal(expected, Mathf.Round(value));
        Assert.Equal(expected, Mathf.RoundToInt(value));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void Sign_of_zero_is_positive(float value, float expected) => Assert.Equal(expected, Mathf.Sign(value));

    /// <summary>
    /// The raw difference is wrapped by whole turns: 10 to 350 is 340, less 360 gives −20, and −45
    /// to 405 is 450, which gives 90. An exact half turn reads +180 from either side, so −180 is
    /// not a result here.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(720f, 10f, 10f)]
    [InlineData(-45f, 405f, 90f)]
    public void DeltaAngle_is_the_short_way_round_in_minus_180_to_180(float current, float target, float expected) =>
        MathAssert.Near(expected, Mathf.DeltaAngle(current, target), 1e-4f);

    /// <summary>
    /// From 350 to 10 the short way is +20, so a step of 5 gives 355 and a step of 30 stops at 10.
    /// The comparison is modulo 360, so the test doesn't fix which equivalent angle is returned.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(0f, 90f, 100f, 90f)]
    public void MoveTowardsAngle_goes_the_short_way_and_stops_on_the_target(float current, float target, float step, float expected) =>
        MathAssert.SameAngle(expected, Mathf.MoveTowardsAngle(current, target, step), 1e-4f);

    [Theory]
    [InlineData(0f, 1f, 0.3f, 0.3f)]
    [InlineData(0f, 1f, 2f, 1f)]
    [InlineData(5f, -5f, 3f, 2f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowards_steps_without_overshooting(float current, float target, float step, float expected) =>
        MathAssert.Near(expected, Mathf.MoveTowards(current, target, step));

    /// <summary>
    /// A descending range works too: (2.5 − 10) / (0 − 10) = 0.75. Equal ends must give 0, where
    /// the plain division would have a zero divisor.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 5f, 0f)]
    [InlineData(0f, 10f, 2.5f, 0.25f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(0f, 10f, -5f, 0f)]
    public void InverseLerp_clamps_and_is_zero_for_an_empty_range(float a, float b, float value, float expected) =>
        Assert.Equal(expected, Mathf.InverseLerp(a, b, value));

    [Fact]
    public void Lerp_clamps_its_factor_but_LerpUnclamped_does_not()
    {
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 1.5f));
        Assert.Equal(0f, Mathf.Lerp(0f, 10f, -1f));
        Assert.Equal(15f, Mathf.LerpUnclamped(0f, 10f, 1.5f));
        // The short way from 350 to 10 is +20, so halfway is 360, the same angle as 0. A plain
        // Lerp would give 180.
        MathAssert.SameAngle(0f, Mathf.LerpAngle(350f, 10f, 0.5f));
    }

    /// <summary>
    /// Negative input wraps upwards: −1 with length 3 gives 2, where the C# % operator gives −1. A
    /// whole multiple gives 0, not the length.
    /// </summary>
    [Theory]
    [InlineData(7f, 3f, 1f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(-3f, 3f, 0f)]
    public void Repeat_wraps_into_zero_to_length(float t, float length, float expected) =>
        MathAssert.Near(expected, Mathf.Repeat(t, length));

    /// <summary>
    /// With length 2 the pattern repeats after 4: 3 is on the way back down and gives 1, 5 has
    /// wrapped to 1, and −1 wraps to 3, which also gives 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(5f, 1f)]
    [InlineData(-1f, 1f)]
    public void PingPong_bounces_between_zero_and_length(float t, float expected) =>
        MathAssert.Near(expected, Mathf.PingPong(t, 2f));

    /// <summary>
    /// The allowed gap grows with the values: 0.5 passes at a million, yet 0.00001 fails at 1. Near
    /// zero it shrinks, so 0 and 1e-7 differ although that gap is no wider than the one accepted at
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1e-7f, false)]
    [InlineData(1_000_000f, 1_000_000.5f, true)]
    public void Approximately_uses_a_relative_tolerance(float a, float b, bool expected) =>
        Assert.Equal(expected, Mathf.Approximately(a, b));

    /// <summary>
    /// Ties for the closest power go upwards: 3 gives 4 and 6 gives 8, while 5 is nearer to 4. Zero
    /// and negative input give 0 as the next power but 1 as the closest.
    /// </summary>
    [Theory]
    [InlineData(1, true, 1, 1)]
    [InlineData(3, false, 4, 4)]
    [InlineData(5, false, 8, 4)]
    [InlineData(6, false, 8, 8)]
    [InlineData(64, true, 64, 64)]
    [InlineData(100, false, 128, 128)]
    [InlineData(0, false, 0, 1)]
    [InlineData(-4, false, 0, 1)]
    public void Powers_of_two(int value, bool isPower, int next, int closest)
    {
        Assert.Equal(isPower, Mathf.IsPowerOfTwo(value));
        Assert.Equal(next, Mathf.NextPowerOfTwo(value));
        Assert.Equal(closest, Mathf.ClosestPowerOfTwo(value));
    }

    [Fact]
    public void Min_and_Max_over_many_values_and_none()
    {
        Assert.Equal(-1f, Mathf.Min(3f, -1f, 2f));
        Assert.Equal(7, Mathf.Max(3, 7, 2, 5));
        // No values gives 0 instead of an exception.
        Assert.Equal(0f, Mathf.Max(System.Array.Empty<float>()));
    }

    [Theory]
    [InlineData(0f, 10f, 0.3f, float.PositiveInfinity)]
    [InlineData(10f, -4f, 0.1f, float.PositiveInfinity)]
    [InlineData(0f, 100f, 0.5f, 20f)]
    public void SmoothDamp_reaches_the_target_without_overshoot_or_exceeding_max_speed(float from, float to, float smoothTime, float maxSpeed)
    {
        const float dt = 1f / 60f;
        var x = from;
        var velocity = 0f;
        var up = to > from;
        // 1200 steps simulate 20 seconds. The row limited to 20 units a second needs at least 5 of
        // them to cover its distance of 100.
        for (var i = 0; i < 60 * 20; i++)
        {
            var next = Mathf.SmoothDamp(x, to, ref velocity, smoothTime, maxSpeed, dt);
            // Checks progress as well as overshoot: a step may stand still but must not move back.
            Assert.True(up ? next >= x && next <= to : next <= x && next >= to, $"step {i}: {x} -> {next}");
            // The factor 1.001 leaves room for rounding. With an infinite limit this holds for any
            // finite step, so only the row with maxSpeed 20 tests the cap, at about 0.333 a step.
            Assert.True(MathF.Abs(next - x) <= maxSpeed * dt * 1.001f, $"step {i} too fast: {x} -> {next}");
            x = next;
        }
        MathAssert.Near(to, x, 1e-3f);
    }

    [Fact]
    public void SmoothDamp_stops_on_the_target_when_a_step_would_pass_it_and_waits_when_no_time_passes()
    {
        var velocity = 100f;
        // Undamped, a speed of 100 would cover about 1.67 in this step, more than the distance of
        // 1. The result must be the target exactly and the velocity cleared, or the next step
        // would carry on past it.
        Assert.Equal(1f, Mathf.SmoothDamp(0f, 1f, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60f));
        Assert.Equal(0f, velocity);

        velocity = 3f;
        // With a time step of 0 both position and velocity must come back untouched; deriving a
        // velocity by dividing by the step would spoil them.
        Assert.Equal(2f, Mathf.SmoothDamp(2f, 10f, ref velocity, 0.3f, float.PositiveInfinity, 0f));
        Assert.Equal(3f, velocity);
    }

    [Fact]
    public void PerlinNoise_is_deterministic_smooth_and_spread_over_zero_to_one()
    {
        // The extremes start at the wrong ends so that the samples have to push them outwards.
        float lo = 1f, hi = 0f;
        for (var i = 0; i < 200; i++)
        {
            for (var j = 0; j < 200; j++)
            {
                var x = i * 0.173f - 17f;
                var y = j * 0.131f - 9f;
                var n = Mathf.PerlinNoise(x, y);
                Assert.Equal(n, Mathf.PerlinNoise(x, y));
                Assert.InRange(n, 0f, 1f);
                // A shift of 0.001 may change the value by less than 0.01, which catches seams
                // between noise cells.
                Assert.True(MathF.Abs(Mathf.PerlinNoise(x + 0.001f, y) - n) < 0.01f, $"jump at ({x}, {y})");
                lo = MathF.Min(lo, n);
                hi = MathF.Max(hi, n);
            }
        }
        Assert.True(lo < 0.2f && hi > 0.8f, $"range only {lo}..{hi}");
        // Whole-number coordinates give exactly the middle of the range, negative ones included.
        Assert.Equal(0.5f, Mathf.PerlinNoise(3f, -7f));
    }

    [Fact]
    public void Vector_and_rotation_overloads_clamp_their_factor()
    {
        MathAssert.Near(new Vector3(1, 2, 3), Mathf.Lerp(Vector3.Zero, new Vector3(1, 2, 3), 2f));
        MathAssert.Near(Vector2.Zero, Mathf.Lerp(Vector2.Zero, Vector2.One, -1f));
        Assert.Equal(Color.white, Mathf.Lerp(Color.black, Color.white, 3f));

        var a = Quaternion.Identity;
        var b = Quaternion.Euler(0, 90, 0);
        // Unclamped, a factor of 1.5 would turn on to 135° instead of stopping at 90°.
        MathAssert.SameRotation(b, Mathf.Slerp(a, b, 1.5f));
        MathAssert.SameRotation(a, Mathf.Lerp(a, b, -0.5f));
    }

    [Fact]
    public void Quaternion_interpolation_takes_the_shorter_arc()
    {
        var a = Quaternion.Identity;
        // −q is the same 90° turn; interpolating toward it must not swing the long way round.
        var b = Quaternion.Negate(Quaternion.Euler(0, 90, 0));
        // Without flipping the sign of one end, halfway would be −135° instead of 45°. Slerp and
        // Lerp can share one expected value because they agree at the midpoint.
        MathAssert.SameRotation(Quaternion.Euler(0, 45, 0), Mathf.Slerp(a, b, 0.5f));
        MathAssert.SameRotation(Quaternion.Euler(0, 45, 0), Mathf.Lerp(a, b, 0.5f));
    }
}
