/*
 * Checks the 2D vector helpers for turning direction, stepping, conversion and component access,
 * using short vectors whose results can be worked by hand.
 */
namespace ZelvonDrift.Engine.Tests.Math;

public class Vector2ExtensionsTests
{
    /// <summary>
    /// The sign follows the turn: (1, 1) to (1, 0) is clockwise and gives −45. A zero vector has no
    /// direction and gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(1f, 1f, 1f, 0f, -45f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    public void SignedAngle_is_positive_counter_clockwise_and_Angle_is_its_size(float fx, float fy, float tx, float ty, float expected)
    {
        var from = new Vector2(fx, fy);
        var to = new Vector2(tx, ty);
        MathAssert.Near(expected, Vector2.SignedAngle(from, to), 1e-4f);
        MathAssert.Near(MathF.Abs(expected), Vector2.Angle(from, to), 1e-4f);
    }

    [Fact]
    public void Perpendicular_turns_a_quarter_counter_clockwise()
    {
        Assert.Equal(Vector2.up, Vector2.Perpendicular(Vector2.right));
        Assert.Equal(Vector2.left, Vector2.Perpendicular(Vector2.up));
    }

    [Fact]
    public void MoveTowards_steps_by_the_given_distance_and_stops_on_the_target()
    {
        var target = new Vector2(3, 4);
        // The target is 5 away, so a step of 1 covers a fifth of (3, 4). A step of 6 must stop on
        // it exactly.
        MathAssert.Near(new Vector2(0.6f, 0.8f), Vector2.MoveTowards(Vector2.zero, target, 1f));
        Assert.Equal(target, Vector2.MoveTowards(Vector2.zero, target, 6f));
    }

    [Fact]
    public void Conversions_to_and_from_Vector3_use_the_xy_plane()
    {
        Assert.Equal(new Vector3(1, 2, 0), new Vector2(1, 2).ToVector3());
        // The z component is dropped, so a round trip through Vector2 loses it.
        Assert.Equal(new Vector2(1, 2), new Vector3(1, 2, 3).ToVector2());
    }

    [Fact]
    public void Lower_case_components_write_through_variables()
    {
        var v = new Vector2(1, 2);
        v.y = 5f;
        v.x *= 3f;
        Assert.Equal(new Vector2(3, 5), v);
        // A length of 1e-6 counts as zero, so the result is the zero vector, not a unit one.
        Assert.Equal(0f, new Vector2(0, 1e-6f).normalized.magnitude);
    }
}
