/*
 * Checks the 3D vector helpers: angles, stepping, damping, projection, interpolation and component
 * access. Many cases sit where a plain formula would divide by zero or lose precision, such as
 * zero, tiny, parallel or opposite vectors, and they state the fallback result. SmoothDamp and
 * OrthoNormalize change their arguments through ref, so those tests also check the values written
 * back.
 */
namespace ZelvonDrift.Engine.Tests.Math;

public class Vector3ExtensionsTests
{
    /// <summary>
    /// The small angle is 1e-4 radians in degrees. A vector of length 1e-9 is treated like a zero
    /// one and gives 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Angles => new()
    {
        { Vector3.forward, Vector3.right, 90f },
        { Vector3.forward, Vector3.back, 180f },
        { Vector3.forward, Vector3.forward * 5f, 0f },
        { new Vector3(1, 1, 0), Vector3.right * 3f, 45f },
        // Nearly parallel: a plain acos of the dot product loses this angle entirely.
        { Vector3.right, new Vector3(1f, 1e-4f, 0f), 0.0057295f },
        { Vector3.zero, Vector3.up, 0f },
        { new Vector3(1e-9f, 0, 0), Vector3.up, 0f },
    };

    /// <summary>
    /// The tolerance grows with the angle, to 0.018 at 180, and has a floor of 1e-4. That floor is
    /// still small enough for the 0.0057 row to reject an answer of 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Angles))]
    public void Angle_is_unsigned_degrees_and_zero_for_zero_vectors(Vector3 from, Vector3 to, float expected) =>
        MathAssert.Near(expected, Vector3.Angle(from, to), MathF.Max(1e-4f, expected * 1e-4f));

    /// <summary>
    /// Turning the axis over flips the sign, as the first and third rows show.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float> SignedAngles => new()
    {
        // Positive about up is a right turn seen from above: +Z toward +X.
        { Vector3.forward, Vector3.right, Vector3.up, 90f },
        { Vector3.forward, Vector3.left, Vector3.up, -90f },
        { Vector3.forward, Vector3.right, Vector3.down, -90f },
        { Vector3.up, Vector3.back, Vector3.right, -90f },
    };

    [Theory]
    [MemberData(nameof(SignedAngles))]
    public void SignedAngle_takes_its_sign_from_the_axis(Vector3 from, Vector3 to, Vector3 axis, float expected) =>
        MathAssert.Near(expected, Vector3.SignedAngle(from, to, axis), 1e-4f);

    [Fact]
    public void MoveTowards_steps_by_the_given_distance_and_stops_on_the_target()
    {
        var target = new Vector3(3, 4, 0);
        MathAssert.Near(new Vector3(0.6f, 0.8f, 0), Vector3.MoveTowards(Vector3.zero, target, 1f));
        // The step is barely longer than the distance of 5, so the result must snap to the target.
        // In the next line the distance is already 0, which leaves no direction to normalize.
        Assert.Equal(target, Vector3.MoveTowards(Vector3.zero, target, 5.0001f));
        Assert.Equal(target, Vector3.MoveTowards(target, target, 1f));
    }

    [Fact]
    public void SmoothDamp_converges_without_overshoot_within_max_speed()
    {
        const float dt = 1f / 60f;
        const float maxSpeed = 4f;
        var target = new Vector3(10, -5, 2);
        var position = Vector3.zero;
        var velocity = Vector3.zero;
        // Used to measure the remaining distance along the path: the dot product below turns
        // negative once a step has passed the target, with 1e-5 allowed for rounding.
        var toTarget = Vector3.Normalize(target);
        for (var i = 0; i < 60 * 20; i++)
        {
            var next = Vector3.SmoothDamp(position, target, ref velocity, 0.4f, maxSpeed, dt);
            Assert.True(Vector3.Dot(target - next, toTarget) >= -1e-5f, $"overshot at step {i}: {next}");
            // The cap is about 0.067 a step. The distance is about 11.4, so at least 2.8 of the 20
            // simulated seconds are needed.
            Assert.True((next - position).magnitude <= maxSpeed * dt * 1.001f, $"too fast at step {i}");
            position = next;
        }
        MathAssert.Near(target, position, 1e-3f);

        // Arriving fast: the step that would pass the target ends on it, at rest.
        velocity = new Vector3(0, 0, 100);
        Assert.Equal(Vector3.forward, Vector3.SmoothDamp(Vector3.zero, Vector3.forward, ref velocity, 0.3f, float.PositiveInfinity, dt));
        Assert.Equal(Vector3.zero, velocity);
    }

    [Fact]
    public void Projections_split_a_vector_along_and_across_a_normal()
    {
        var v = new Vector3(3, 4, 5);
        var n = new Vector3(0, 2, 0);
        // The normal has length 2 on purpose, so its squared length must be divided out: v·n is 8,
        // n·n is 4, and twice n is (0, 4, 0).
        MathAssert.Near(new Vector3(0, 4, 0), Vector3.Project(v, n));
        MathAssert.Near(new Vector3(3, 0, 5), Vector3.ProjectOnPlane(v, n));
        // With a zero normal the projection is zero and the plane part is v unchanged, so the two
        // still add up to v.
        Assert.Equal(Vector3.zero, Vector3.Project(v, Vector3.zero));
        Assert.Equal(v, Vector3.ProjectOnPlane(v, Vector3.zero));
    }

    [Fact]
    public void ClampMagnitude_shortens_only_long_vectors()
    {
        // The length of 5 is halved to 2.5. The vector in the next line is shorter than the limit
        // and must come back exactly as it was.
        MathAssert.Near(new Vector3(1.5f, 2f, 0), Vector3.ClampMagnitude(new Vector3(3, 4, 0), 2.5f));
        Assert.Equal(new Vector3(1, 1, 0), Vector3.ClampMagnitude(new Vector3(1, 1, 0), 2.5f));
    }

    /// <summary>
    /// The 2e-6 row lies below the cutoff for normalizing and gives zero, although its direction is
    /// well defined.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 0.6f, 0.8f, 0f)]
    [InlineData(0f, 0f, 2e-6f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void Normalized_is_unit_length_or_zero_for_tiny_vectors(float x, float y, float z, float ex, float ey, float ez) =>
        MathAssert.Near(new Vector3(ex, ey, ez), new Vector3(x, y, z).normalized);

    [Fact]
    public void Slerp_turns_the_direction_and_blends_the_length()
    {
        var a = Vector3.forward * 2f;
        var b = Vector3.right * 4f;
        var half = Vector3.Slerp(a, b, 0.5f);
        // Length goes halfway from 2 to 4 while the direction turns 45°. A straight blend would
        // give (2, 0, 1), with length 2.24 and an angle of 63°.
        MathAssert.Near(3f, half.magnitude);
        MathAssert.Near(45f, Vector3.Angle(a, half), 1e-3f);
        MathAssert.Near(b, Vector3.Slerp(a, b, 2f));

        // Opposite vectors: any perpendicular midpoint will do, but it must be one.
        var across = Vector3.Slerp(Vector3.up, Vector3.down, 0.5f);
        // A straight blend of up and down would be zero here and couldn't be normalized.
        MathAssert.Near(1f, across.magnitude);
        MathAssert.Near(0f, Vector3.Dot(across, Vector3.up));
    }

    [Fact]
    public void OrthoNormalize_makes_unit_perpendicular_vectors_keeping_the_normal_direction()
    {
        var normal = new Vector3(0, 3, 0);
        var tangent = new Vector3(1, 1, 0);
        var binormal = new Vector3(1, 1, 1);
        // The arguments are handled in order: normal keeps its direction, tangent loses its part
        // along normal, leaving (1, 0, 0), and binormal loses its parts along both, leaving (0, 0,
        // 1).
        Vector3.OrthoNormalize(ref normal, ref tangent, ref binormal);
        MathAssert.Near(Vector3.up, normal);
        MathAssert.Near(Vector3.right, tangent);
        MathAssert.Near(Vector3.forward, binormal);

        // A tangent along the normal has no perpendicular part: it still comes out perpendicular.
        var n2 = Vector3.up;
        var t2 = Vector3.up * 2f;
        Vector3.OrthoNormalize(ref n2, ref t2);
        MathAssert.Near(1f, t2.magnitude);
        MathAssert.Near(0f, Vector3.Dot(n2, t2));
    }

    private static Vector3 Make() => new(1, 2, 3);

    [Fact]
    public void Lower_case_components_read_values_and_write_through_variables()
    {
        // A method result is a temporary value, so its component can be read but not assigned.
        Assert.Equal(2f, Make().y);

        var v = Make();
        v.x = 7f;
        v.z += 1f;
        Assert.Equal(new Vector3(7, 2, 4), v);

        var array = new Vector3[2];
        // An array element is a variable, so this changes the stored vector, not a copy.
        array[1].y = 5f;
        Assert.Equal(new Vector3(0, 5, 0), array[1]);

        // WithY gives a vector with one component replaced, which also works on a temporary.
        Assert.Equal(new Vector3(1, 9, 3), Make().WithY(9f));
    }
}
