/*
 * Tests a rectangle's edge rules, overlap and setters against one shared box.
 */
namespace ZelvonDrift.Engine.Tests.Math;

public class RectTests
{
    /// <summary>
    /// Spans x from 10 to 40 and y from 20 to 60.
    /// </summary>
    private static readonly Rect Box = new(10, 20, 30, 40);

    [Theory]
    [InlineData(10f, 20f, true)]
    [InlineData(25f, 40f, true)]
    [InlineData(40f, 30f, false)]
    [InlineData(20f, 60f, false)]
    [InlineData(9.99f, 30f, false)]
    public void Contains_includes_the_minimum_edges_but_not_the_maximum_ones(float x, float y, bool expected) =>
        Assert.Equal(expected, Box.Contains(new Vector2(x, y)));

    [Theory]
    [InlineData(35f, 55f, 10f, 10f, true)]
    [InlineData(40f, 20f, 5f, 5f, false)]
    [InlineData(0f, 0f, 100f, 100f, true)]
    [InlineData(0f, 0f, 5f, 5f, false)]
    public void Overlaps_needs_shared_area_not_just_a_shared_edge(float x, float y, float w, float h, bool expected)
    {
        var other = new Rect(x, y, w, h);
        // Asked both ways round, since overlap must not depend on which rectangle is the receiver.
        Assert.Equal(expected, Box.Overlaps(other));
        Assert.Equal(expected, other.Overlaps(Box));
    }

    [Fact]
    public void Edges_and_centre_move_independently_as_their_setters_say()
    {
        Assert.Equal(Box, Rect.MinMaxRect(10, 20, 40, 60));
        Assert.Equal(new Vector2(25, 40), Box.center);

        var r = Box;
        // Only the left edge moves: the right stays at 40, so the width grows from 30 to 40.
        r.xMin = 0f;
        Assert.Equal(40f, r.xMax);
        Assert.Equal(40f, r.width);

        // Moving the centre keeps the 40 by 40 size, so the minimum lands at (−20, −20).
        r.center = Vector2.zero;
        Assert.Equal(new Vector2(40, 40), r.size);
        Assert.Equal(new Vector2(-20, -20), r.min);
    }
}
