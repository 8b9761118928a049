namespace ZelvonDrift.Engine.Tests.Math;

public class AnimationCurveTests
{
    public static TheoryData<float, float> EaseInOutPoints => new()
    {
        { -1f, 0f }, { 0f, 0f }, { 0.25f, 0.15625f }, { 0.5f, 0.5f }, { 0.75f, 0.84375f }, { 1f, 1f }, { 2f, 1f }, { float.NaN, 0f },
    };

    [Theory]
    [MemberData(nameof(EaseInOutPoints))]
    public void EaseInOut_over_0_to_1_is_3t2_minus_2t3_and_holds_its_end_values_outside(float t, float expected) =>
        MathAssert.Near(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t));

    [Fact]
    public void EaseInOut_stretches_to_any_span_of_time_and_value()
    {
        var curve = AnimationCurve.EaseInOut(2f, 10f, 4f, 20f);
        MathAssert.Near(15f, curve.Evaluate(3f));
        MathAssert.Near(10f + 10f * 0.15625f, curve.Evaluate(2.5f));
        Assert.Equal(2, curve.length);
        Assert.Equal(0f, curve[0].outTangent);
    }

    public static TheoryData<Keyframe[], float, float> HermitePoints => new()
    {
        // Slope 1 at both ends of a unit span is the straight line.
        { new[] { new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f) }, 0.3f, 0.3f },
        // Flat start, slope 3 at the end: 3s^2 - 2s^3 + (s^3 - s^2) * 3 = s^3 at s = 0.5.
        { new[] { new Keyframe(0f, 0f), new Keyframe(1f, 1f, 3f, 0f) }, 0.5f, 0.125f },
        // Tangents are per unit of time: a span of 2 doubles their pull. v = h10 * 2 * 1 at s = 0.5 -> 0.25.
        { new[] { new Keyframe(0f, 0f, 0f, 1f), new Keyframe(2f, 0f) }, 1f, 0.25f },
        // Three keys: the middle span is its own Hermite piece.
        { new[] { new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 5f) }, 1.5f, 3f },
        // An infinite tangent steps: the left key's value holds until the next key.
        { new[] { new Keyframe(0f, 2f, 0f, float.PositiveInfinity), new Keyframe(1f, 7f) }, 0.99f, 2f },
        // Keys given out of order are put in time order.
        { new[] { new Keyframe(1f, 1f), new Keyframe(0f, 0f) }, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(HermitePoints))]
    public void Evaluate_is_the_cubic_Hermite_of_the_span_around_the_time(Keyframe[] keys, float t, float expected) =>
        MathAssert.Near(expected, new AnimationCurve(keys).Evaluate(t));

    [Fact]
    public void A_curve_with_no_keys_gives_0_and_one_key_gives_its_value_everywhere()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        var single = new AnimationCurve(new Keyframe(3f, 4f));
        Assert.Equal(4f, single.Evaluate(-10f));
        Assert.Equal(4f, single.Evaluate(10f));
    }

    [Fact]
    public void Linear_is_a_straight_line_between_its_keys()
    {
        var curve = AnimationCurve.Linear(0f, 1f, 4f, 9f);
        MathAssert.Near(3f, curve.Evaluate(1f));
        MathAssert.Near(7f, curve.Evaluate(3f));
    }

    [Fact]
    public void AddKey_keeps_time_order_and_the_keys_copy_cannot_change_the_curve()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 2f, 2f);
        Assert.Equal(1, curve.AddKey(1f, 5f));
        Assert.Equal([0f, 1f, 2f], curve.keys.Select(k => k.time));
        MathAssert.Near(5f, curve.Evaluate(1f));

        var copy = curve.keys;
        copy[1].value = -100f;
        MathAssert.Near(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void A_curve_read_from_JSON_with_keys_out_of_order_evaluates_as_if_sorted()
    {
        var json = JsonUtility.ToJson(AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));
        var back = JsonUtility.FromJson<AnimationCurve>(json);
        MathAssert.Near(0.84375f, back.Evaluate(0.75f));

        var reversed = JsonUtility.FromJson<AnimationCurve>(
            """{"m_Keys":[{"time":1,"value":1,"inTangent":0,"outTangent":0},{"time":0,"value":0,"inTangent":0,"outTangent":0}]}""");
        MathAssert.Near(0.15625f, reversed.Evaluate(0.25f));
    }
}
