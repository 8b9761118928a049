/*
 * Fixes the rotation conventions: axis directions, Euler order, product order and the range of
 * angles read back. Rotations are mostly compared through EqualsRotation, since q and −q have
 * different components but turn vectors alike; where that is too loose, the tests rotate vectors
 * and compare the results. Degenerate input such as zero vectors, opposite directions and pitch at
 * ±90° has its own rows, because the usual formulas break down there.
 */
namespace ZelvonDrift.Engine.Tests.Math;

public class QuaternionExtensionsTests
{
    public static TheoryData<Vector3, Vector3, Vector3> AxisTurns => new()
    {
        // Euler angles, a vector, where the rotation takes it.
        { new Vector3(0, 90, 0), Vector3.forward, Vector3.right },
        { new Vector3(90, 0, 0), Vector3.forward, Vector3.down },
        { new Vector3(0, 0, 90), Vector3.right, Vector3.up },
        { new Vector3(0, -90, 0), Vector3.forward, Vector3.left },
    };

    [Theory]
    [MemberData(nameof(AxisTurns))]
    public void Positive_angles_turn_the_way_the_axes_convention_says(Vector3 euler, Vector3 v, Vector3 expected) =>
        MathAssert.Near(expected, Quaternion.Euler(euler) * v);

    /// <summary>
    /// The nested products apply the 60° roll first, then the 30° pitch, then the 45° yaw, which is
    /// the order Quaternion.Euler(30, 45, 60) must match.
    /// </summary>
    [Fact]
    public void Euler_applies_z_then_x_then_y_and_products_apply_the_right_factor_first()
    {
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        var expected = Quaternion.AngleAxis(45, Vector3.up) * (Quaternion.AngleAxis(30, Vector3.right) * (Quaternion.AngleAxis(60, Vector3.forward) * v));
        MathAssert.Near(expected, Quaternion.Euler(30, 45, 60) * v);

        var yaw = Quaternion.Euler(0, 90, 0);
        var pitch = Quaternion.Euler(90, 0, 0);
        // Pitch acts first and turns forward to down, which yaw about the vertical leaves alone.
        // In the next line yaw acts first and gives right, which pitch about that same axis leaves
        // alone.
        MathAssert.Near(Vector3.down, yaw * pitch * Vector3.forward);
        MathAssert.Near(Vector3.right, pitch * yaw * Vector3.forward);
    }

    /// <summary>
    /// Three input angles, then the three expected back. Whole turns drop out: 725 reads 5 and −370
    /// reads 350. In the pole rows, 30 − 40 = −10 reads 350 looking down, and 30 + 40 = 70 looking
    /// up.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 90f, 0f)]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(-30f, -45f, -60f, 330f, 315f, 300f)]
    [InlineData(370f, 725f, -370f, 10f, 5f, 350f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    // Pitch beyond 90 reads back as the equivalent angles with pitch in range.
    [InlineData(120f, 0f, 0f, 60f, 180f, 180f)]
    // Straight down or up: roll reads 0 and yaw carries it (y − z down, y + z up).
    [InlineData(90f, 0f, 0f, 90f, 0f, 0f)]
    [InlineData(90f, 30f, 40f, 90f, 350f, 0f)]
    [InlineData(-90f, 30f, 40f, 270f, 70f, 0f)]
    public void EulerAngles_read_back_in_zero_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = Quaternion.Euler(x, y, z);
        var e = q.eulerAngles;
        // The upper bound keeps out 360 itself, which a tiny negative angle could round to when a
        // full turn is added.
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.9999f);
        MathAssert.SameAngle(ex, e.X);
        MathAssert.SameAngle(ey, e.Y);
        MathAssert.SameAngle(ez, e.Z);
        // Holds even where the angles differ from the input: (120, 0, 0) and (60, 180, 180) are
        // the same rotation.
        MathAssert.SameRotation(q, Quaternion.Euler(e));
    }

    [Fact]
    public void EulerAngles_rebuild_the_same_rotation_everywhere_including_near_the_poles()
    {
        // A fixed seed makes the 500 rotations repeatable, so a failure can be reproduced.
        Random.InitState(7);
        var rotations = new List<Quaternion>();
        for (var i = 0; i < 500; i++) rotations.Add(Random.rotation);
        foreach (var pitch in new[] { 89.99f, 89.9f, 89f, -89.99f, -89.9f })
        {
            var q = Quaternion.Euler(pitch, 123f, 77f);
            // The sine of 89.99° is only about 1.5e-8 below 1, which a float can't tell from 1.
            // Pitch therefore can't come from an arcsine alone and still read back within 0.001°.
            MathAssert.SameAngle(pitch, q.eulerAngles.X, 1e-3f);
            rotations.Add(q);
        }

        foreach (var q in rotations)
        {
            var e = q.eulerAngles;
            Assert.True(e.X >= 0f && e.X < 360f && e.Y >= 0f && e.Y < 360f && e.Z >= 0f && e.Z < 360f, $"{e} out of range");
            var rebuilt = Quaternion.Euler(e);
            MathAssert.SameRotation(q, rebuilt);
            // Tighter than the check above: 5e-4 is about 0.03°, whereas rotations 0.05° apart
            // already count as equal. Two axes are compared because one alone would not reveal a
            // twist around itself.
            MathAssert.Near(q * Vector3.forward, rebuilt * Vector3.forward, 5e-4f);
            MathAssert.Near(q * Vector3.up, rebuilt * Vector3.up, 5e-4f);
        }
    }

    /// <summary>
    /// Covers a direction parallel to up, where their cross product vanishes, an up vector that
    /// isn't unit length, and a zero direction, which gives the identity.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Looks => new()
    {
        // forward, up, the Euler angles expected.
        { Vector3.right, Vector3.up, new Vector3(0, 90, 0) },
        { Vector3.forward, Vector3.up, Vector3.zero },
        { Vector3.back, Vector3.up, new Vector3(0, 180, 0) },
        { Vector3.down, Vector3.up, new Vector3(90, 0, 0) },
        { Vector3.up, Vector3.up, new Vector3(270, 0, 0) },
        { Vector3.forward, Vector3.right, new Vector3(0, 0, 270) },
        { new Vector3(1, 0, 1), Vector3.up * 5f, new Vector3(0, 45, 0) },
        { Vector3.zero, Vector3.up, Vector3.zero },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void LookRotation_points_forward_along_the_direction_with_up_nearest_upwards(Vector3 forward, Vector3 up, Vector3 expectedEuler)
    {
        var q = Quaternion.LookRotation(forward, up);
        MathAssert.UnitAndFinite(q);
        MathAssert.SameRotation(Quaternion.Euler(expectedEuler), q);
        // A zero direction can't be normalized, so its row rests on the Euler comparison alone.
        if (forward != Vector3.zero) MathAssert.Near(Vector3.Normalize(forward), q * Vector3.forward);
    }

    [Fact]
    public void LookRotation_keeps_up_in_the_plane_of_forward_and_upwards()
    {
        var forward = new Vector3(1, 2, 3);
        var upwards = new Vector3(0.2f, 1f, -0.1f);
        var q = Quaternion.LookRotation(forward, upwards);
        var up = q * Vector3.up;
        // The cross product is perpendicular to the plane of forward and upwards, so a zero dot
        // product puts up in that plane. The next check rules out the upside-down answer, which
        // would lie in it too.
        MathAssert.Near(0f, Vector3.Dot(up, Vector3.Cross(forward, upwards)), 1e-5f);
        Assert.True(Vector3.Dot(up, upwards) > 0f);
    }

    /// <summary>
    /// Opposite pairs have no unique turning axis, and the row with 1e-4 is almost opposite, where
    /// the cross product is tiny. Lengths differ in some rows because only direction counts.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromTo => new()
    {
        { Vector3.forward, Vector3.right },
        { Vector3.forward, Vector3.back },
        { Vector3.up, Vector3.down * 3f },
        { Vector3.right, Vector3.left },
        { new Vector3(1, 1, 1), new Vector3(-2, -2, -2) },
        { Vector3.forward, new Vector3(1e-4f, 0f, -1f) },
        { new Vector3(0.3f, -0.2f, 0.9f), new Vector3(0.3f, -0.2f, 0.9f) },
    };

    [Theory]
    [MemberData(nameof(FromTo))]
    public void FromToRotation_turns_from_onto_to_even_when_they_are_opposite(Vector3 from, Vector3 to)
    {
        var q = Quaternion.FromToRotation(from, to);
        MathAssert.UnitAndFinite(q);
        MathAssert.Near(Vector3.Normalize(to), q * Vector3.Normalize(from), 1e-4f);
    }

    /// <summary>
    /// Landing on the target isn't enough: a half turn about the diagonal between forward and right
    /// also takes one to the other. This demands the 90° yaw.
    /// </summary>
    [Fact]
    public void FromToRotation_is_the_shortest_turn()
    {
        var q = Quaternion.FromToRotation(Vector3.forward, Vector3.right);
        MathAssert.SameRotation(Quaternion.Euler(0, 90, 0), q);
    }

    /// <summary>
    /// A yaw of 270° is 90° the other way round. The 0.05° row must give 0, since the tolerance of
    /// 0.01 would reject the true angle.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 90f)]
    [InlineData(0f, 270f, 0f, 90f)]
    [InlineData(0f, 180f, 0f, 180f)]
    [InlineData(30f, 0f, 0f, 30f)]
    [InlineData(0f, 0.05f, 0f, 0f)]
    public void Angle_between_rotations_is_the_smallest_turn_and_zero_when_they_count_as_equal(float x, float y, float z, float expected) =>
        MathAssert.Near(expected, Quaternion.Angle(Quaternion.Identity, Quaternion.Euler(x, y, z)), 1e-2f);

    [Fact]
    public void EqualsRotation_treats_q_and_minus_q_as_the_same_rotation()
    {
        var q = Quaternion.Euler(10, 20, 30);
        Assert.True(q.EqualsRotation(Quaternion.Negate(q)));
        Assert.Equal(0f, Quaternion.Angle(q, Quaternion.Negate(q)));
        // One degree must still count as a difference.
        Assert.False(q.EqualsRotation(Quaternion.Euler(10, 21, 30)));
    }

    [Fact]
    public void RotateTowards_turns_by_at_most_the_step_and_lands_on_the_target()
    {
        var from = Quaternion.Identity;
        var to = Quaternion.Euler(0, 100, 0);
        var step = Quaternion.RotateTowards(from, to, 30f);
        // From a 100° turn, a step of 30° leaves 70°, and checking both parts shows the step stays
        // on the direct path.
        MathAssert.Near(30f, Quaternion.Angle(from, step), 1e-2f);
        MathAssert.Near(70f, Quaternion.Angle(step, to), 1e-2f);
        MathAssert.SameRotation(to, Quaternion.RotateTowards(from, to, 500f));
    }

    [Fact]
    public void ToAngleAxis_gives_back_what_AngleAxis_took()
    {
        var axis = Vector3.Normalize(new Vector3(1, 1, 0));
        Quaternion.AngleAxis(120f, axis).ToAngleAxis(out var angle, out var readAxis);
        MathAssert.Near(120f, angle, 1e-3f);
        MathAssert.Near(axis, readAxis);

        // The identity has no axis of its own, yet the one returned must have unit length so that
        // callers can use it.
        Quaternion.Identity.ToAngleAxis(out angle, out readAxis);
        Assert.Equal(0f, angle);
        MathAssert.Near(1f, readAxis.magnitude);
    }

    [Fact]
    public void Normalized_is_unit_length_and_identity_for_zero()
    {
        MathAssert.UnitAndFinite(new Quaternion(1, 2, 3, 4).normalized);
        // Dividing zero components by a zero length would give NaN, so the identity is expected.
        Assert.Equal(Quaternion.Identity, default(Quaternion).normalized);
    }
}
