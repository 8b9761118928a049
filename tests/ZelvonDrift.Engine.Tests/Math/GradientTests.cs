/*
 * Checks how a Gradient turns a time into a colour: blended or fixed steps, separate alpha keys,
 * key sorting, and what empty key lists give. Most tests build a gradient from the three shared
 * colours and compare Evaluate at chosen times.
 */
namespace ZelvonDrift.Engine.Tests.Math;

public class GradientTests
{
    private static readonly Color Green = new(0f, 1f, 0f);
    private static readonly Color Yellow = new(1f, 1f, 0f);
    private static readonly Color Red = new(1f, 0f, 0f);

    /// <summary>
    /// Compares red, green, blue and alpha by index with a small tolerance, so an expected colour
    /// built from three values also demands full alpha.
    /// </summary>
    private static void Same(Color expected, Color actual)
    {
        for (var i = 0; i < 4; i++) MathAssert.Near(expected[i], actual[i], 1e-5f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(0.25f, 0.5f, 1f, 0f)]
    [InlineData(0.5f, 1f, 1f, 0f)]
    [InlineData(0.75f, 1f, 0.5f, 0f)]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(-3f, 0f, 1f, 0f)]
    [InlineData(7f, 1f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 1f, 0f)]
    public void A_blended_gradient_runs_linearly_between_its_keys_and_holds_its_ends(float t, float r, float g, float b)
    {
        // Of spaces the colours evenly, here at 0, 0.5 and 1. At 0.25 the blend is halfway from
        // green to yellow, so red is 0.5. NaN reads as the first key.
        var gradient = Gradient.Of(Green, Yellow, Red);
        Same(new Color(r, g, b), gradient.Evaluate(t));
    }

    /// <summary>
    /// In fixed mode the first key at or after the time gives the colour: 0.1 already reads yellow,
    /// whose key is at 0.5, and 0.51 reads red.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.51f, 2f)]
    [InlineData(1f, 2f)]
    public void A_fixed_gradient_steps_to_each_keys_value_up_to_the_key(float t, float expectedKey)
    {
        var colors = new[] { Green, Yellow, Red };
        var gradient = Gradient.Of(colors);
        gradient.mode = GradientMode.Fixed;
        Same(colors[(int)expectedKey], gradient.Evaluate(t));
    }

    [Fact]
    public void Alpha_has_keys_of_its_own_and_the_colour_keys_alpha_is_ignored()
    {
        // Alpha keys take the alpha first and the time second: alpha 0 at time 0.5 and alpha 1 at
        // time 1. So 0.75 gives 0.5, and 0.2 lies before the first key and gives 0.
        var gradient = new Gradient([new(new Color(1f, 0f, 0f, 0f), 0f), new(new Color(0f, 0f, 1f, 0f), 1f)], [new(0f, 0.5f), new(1f, 1f)]);
        var c = gradient.Evaluate(0.75f);
        Same(new Color(0.25f, 0f, 0.75f, 0.5f), c);
        Assert.Equal(0f, gradient.Evaluate(0.2f).a);
    }

    [Fact]
    public void Keys_given_out_of_order_are_kept_sorted_and_read_the_same_when_data_holds_them_unsorted()
    {
        var gradient = new Gradient([new(Red, 1f), new(Green, 0f), new(Yellow, 0.5f)], [new(1f, 0f)]);
        Assert.Equal([0f, 0.5f, 1f], gradient.colorKeys.Select(k => k.time));
        Same(new Color(0.5f, 1f, 0f), gradient.Evaluate(0.25f));

        // As a file would fill it: the stored keys in any order.
        var json = JsonUtility.ToJson(gradient).Replace("\"time\":0.5", "\"time\":0.75");
        var read = JsonUtility.FromJson<Gradient>(json)!;
        Same(Yellow, read.Evaluate(0.75f));
        // Yellow now sits at 0.75, so 0.375 is halfway from green.
        Same(new Color(0.5f, 1f, 0f), read.Evaluate(0.375f));
    }

    [Fact]
    public void Two_keys_at_one_time_make_a_hard_edge_and_an_empty_gradient_reads_opaque_white()
    {
        // With both keys at 0.5 there is no span to blend over, so the colour jumps. The empty
        // alpha list makes the result opaque.
        var edge = new Gradient([new(Green, 0f), new(Green, 0.5f), new(Red, 0.5f), new(Red, 1f)], []);
        Same(Green, edge.Evaluate(0.49f));
        Same(Red, edge.Evaluate(0.51f));
        Same(Color.white, new Gradient([], []).Evaluate(0.3f));
        Same(Color.white, new Gradient().Evaluate(0.3f));
    }

    [Fact]
    public void Changing_the_returned_keys_does_not_change_the_gradient()
    {
        var gradient = Gradient.Of(Green, Red);
        // colorKeys hands out a copy, so writing into the array does not reach the gradient.
        var keys = gradient.colorKeys;
        keys[0].color = Color.blue;
        Same(Green, gradient.Evaluate(0f));
    }
}
