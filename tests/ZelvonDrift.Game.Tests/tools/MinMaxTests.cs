/*
 * Covers MinMaxInt and MinMaxFloat: interpolation, random draws, arithmetic, Distance and the JSON
 * form. The int range truncates its result, excludes max from its draws and wraps on overflow.
 * Bounds are not sorted, so a min above max is kept and used as it stands.
 */
using ZelvonTools;

namespace ZelvonDrift.Game.Tests.Tools;

public sealed class MinMaxTests
{
    /// <summary>
    /// Reversed bounds interpolate downwards: 9 to 3 at 0.5 is 9 + (3 - 9) * 0.5 = 6.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0.5f, 2)]
    [InlineData(-5, 0, 0.5f, -2)] // toward zero, not down
    [InlineData(3, 9, -1f, 3)]
    [InlineData(3, 9, 2f, 9)]
    [InlineData(9, 3, 0.5f, 6)]
    public void Int_lerp_clamps_then_truncates_toward_zero(int min, int max, float t, int expected) =>
        Assert.Equal(expected, new MinMaxInt(min, max).Lerp(t));

    [Theory]
    [InlineData(2f, 4f, 0.25f, 2.5f)]
    [InlineData(2f, 4f, -3f, 2f)]
    [InlineData(2f, 4f, 3f, 4f)]
    [InlineData(4f, 2f, 0.5f, 3f)]
    public void Float_lerp_clamps_t(float min, float max, float t, float expected) =>
        Assert.Equal(expected, new MinMaxFloat(min, max).Lerp(t));

    [Fact]
    public void Int_random_never_reaches_max_and_an_empty_range_gives_min()
    {
        // The seed makes the draws repeatable, and 500 draws over three values leave practically
        // no chance of missing one.
        Random.InitState(3);
        var range = new MinMaxInt(0, 3);
        var draws = Enumerable.Range(0, 500).Select(_ => range.Random).ToHashSet();
        Assert.Equal([0, 1, 2], draws.Order());
        Assert.Equal(7, new MinMaxInt(7, 7).Random);
    }

    [Fact]
    public void Float_random_stays_within_both_bounds_in_either_order()
    {
        Random.InitState(5);
        var up = new MinMaxFloat(1, 2);
        // With min 2 and max 1, this range must still draw between 1 and 2.
        var down = new MinMaxFloat(2, 1);
        for (var i = 0; i < 500; i++)
        {
            Assert.InRange(up.Random, 1f, 2f);
            Assert.InRange(down.Random, 1f, 2f);
        }
    }

    [Fact]
    public void Arithmetic_works_component_by_component_and_ints_wrap()
    {
        // A tuple operand applies its first item to min and its second to max: (1 + 0.5, 3 + 2).
        Assert.Equal(new MinMaxFloat(1.5f, 5f), new MinMaxFloat(1, 3) + (0.5f, 2f));
        Assert.Equal(new MinMaxFloat(0.5f, 1f), new MinMaxFloat(1, 3) - (0.5f, 2f));
        Assert.Equal(new MinMaxFloat(2, 7), new MinMaxFloat(1, 3) + new MinMaxFloat(1, 4));
        Assert.Equal(new MinMaxInt(0, -1), new MinMaxInt(1, 3) - new MinMaxInt(1, 4));
        Assert.Equal(new MinMaxInt(int.MinValue, 5), new MinMaxInt(int.MaxValue, 4) + (1, 1));
        // Distance is max - min with its sign kept, so 3 - 5 gives -2.
        Assert.Equal(-2, new MinMaxInt(5, 3).Distance);
        Assert.Equal(2.5f, new MinMaxFloat(0.5f, 3f).Distance);
    }

    [Fact]
    public void Ranges_travel_as_min_and_max_in_records()
    {
        var json = JsonUtility.ToJson(new Holder { f = new MinMaxFloat(1.5f, 2f), i = new MinMaxInt(-3, 4) });
        // The exact text is compared, so renaming or reordering the serialized fields fails here.
        Assert.Equal("{\"f\":{\"min\":1.5,\"max\":2},\"i\":{\"min\":-3,\"max\":4}}", json);
        var back = JsonUtility.FromJson<Holder>(json);
        Assert.Equal(new MinMaxInt(-3, 4), back.i);
    }

    public sealed class Holder
    {
        public MinMaxFloat f;
        public MinMaxInt i;
    }
}
