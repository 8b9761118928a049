/*
 * Checks the axis-aligned box and the ray against values worked out by hand. Most tests share one
 * box whose three axes do not all have the same extent and which is off centre on x, so mixing up
 * axes, or centre and corner, gives wrong results.
 */
namespace ZelvonDrift.Engine.Tests.Math;

public class BoundsTests
{
    // From (−1, −1, −1) to (3, 1, 1).
    private static readonly Bounds Box = new(new Vector3(1, 0, 0), new Vector3(4, 2, 2));

    /// <summary>
    /// Each axis is clamped on its own. For (-4, 7, 0.5), x goes to -1, y to 1 and z stays, so the
    /// squared distance is 9 + 36 + 0 = 45.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Closest => new()
    {
        { new Vector3(0.5f, 0.2f, -0.3f), new Vector3(0.5f, 0.2f, -0.3f) },
        { new Vector3(5, 0, 0), new Vector3(3, 0, 0) },
        { new Vector3(-4, 7, 0.5f), new Vector3(-1, 1, 0.5f) },
        { new Vector3(9, -9, 9), new Vector3(3, -1, 1) },
    };

    [Theory]
    [MemberData(nameof(Closest))]
    public void ClosestPoint_clamps_to_the_box_and_SqrDistance_measures_the_gap(Vector3 point, Vector3 expected)
    {
        Assert.Equal(expected, Box.ClosestPoint(point));
        MathAssert.Near((expected - point).LengthSquared(), Box.SqrDistance(point));
    }

    /// <summary>
    /// Distances are in world units even when the direction is given ten times too long: 8 - 3 = 5.
    /// A start inside gives 0, and sliding along the face at y = 1 is a hit. In the last row x
    /// enters after 2 units and y after 4; the later one decides, giving 4 times the root of 2.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> Rays => new()
    {
        // origin, direction, hit, distance to entry.
        { new Vector3(-5, 0, 0), Vector3.right, true, 4f },
        { new Vector3(8, 0.5f, 0), Vector3.left * 10f, true, 5f },
        { new Vector3(1, 0, 0), Vector3.up, true, 0f },
        { new Vector3(-5, 0, 0), Vector3.left, false, 0f },
        { new Vector3(-5, 2, 0), Vector3.right, false, 0f },
        { new Vector3(-5, 1, 0), Vector3.right, true, 4f },
        { new Vector3(1, 5, 5), Vector3.Normalize(new Vector3(0, -1, -1)), true, 4f * MathF.Sqrt(2f) },
        { new Vector3(5, 5, 0), Vector3.Normalize(new Vector3(-1, -1, 0)), true, 2f * MathF.Sqrt(2f) * 2f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void IntersectRay_reports_hits_ahead_and_the_entry_distance(Vector3 origin, Vector3 direction, bool hit, float distance)
    {
        var ray = new Ray(origin, direction);
        Assert.Equal(hit, Box.IntersectRay(ray, out var d));
        Assert.Equal(hit, Box.IntersectRay(ray));
        if (hit)
        {
            MathAssert.Near(distance, d, 1e-4f);
            // Whatever the distance, the point it leads to must lie on the box, within float
            // error.
            Assert.True(Box.SqrDistance(ray.GetPoint(d)) < 1e-8f);
        }
    }

    [Fact]
    public void Encapsulate_and_Expand_grow_the_box()
    {
        var b = Box;
        b.Encapsulate(new Vector3(5, 0, 0));
        Assert.Equal(new Vector3(-1, -1, -1), b.min);
        Assert.Equal(new Vector3(5, 1, 1), b.max);

        // The added box reaches 0.5 either side of z = -4, hence -4.5; on x and y it is already
        // inside.
        b.Encapsulate(new Bounds(new Vector3(0, 0, -4), Vector3.one));
        Assert.Equal(new Vector3(-1, -1, -4.5f), b.min);

        // The amount is added to the full size, so each face moves out by half of it, here 1.
        b.Expand(2f);
        Assert.Equal(new Vector3(-2, -2, -5.5f), b.min);
        Assert.Equal(new Vector3(6, 2, 2), b.max);
    }

    [Fact]
    public void Contains_and_Intersects_count_the_faces_as_inside()
    {
        Assert.True(Box.Contains(new Vector3(3, 1, 1)));
        Assert.False(Box.Contains(new Vector3(3.01f, 0, 0)));
        // This box starts at x = 3, exactly on the face; the next starts at 3.1 and leaves a gap.
        Assert.True(Box.Intersects(new Bounds(new Vector3(4, 0, 0), new Vector3(2, 2, 2))));
        Assert.False(Box.Intersects(new Bounds(new Vector3(4.1f, 0, 0), new Vector3(2, 2, 2))));
    }

    [Fact]
    public void Ray_keeps_its_direction_unit_length()
    {
        var ray = new Ray(Vector3.one, new Vector3(0, 0, 5));
        Assert.Equal(Vector3.forward, ray.direction);
        // The direction of length 5 was scaled to 1, so 2 along it goes from z = 1 to 3, not to
        // 11.
        Assert.Equal(new Vector3(1, 1, 3), ray.GetPoint(2f));
    }
}
