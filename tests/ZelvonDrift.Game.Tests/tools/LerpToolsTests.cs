/*
 * Pins down the arithmetic of the LerpTools array blends and of its inverse lerp. In the array
 * forms t is a position counted in elements, not a fraction from 0 to 1: its whole part picks a
 * neighbour pair and the remainder blends between them.
 */
using ZelvonTools;

namespace ZelvonDrift.Game.Tests.Tools;

public sealed class LerpToolsTests
{
    /// <summary>
    /// 1.5 lies halfway between elements 1 and 2, so 10 and 20 give 15. Positions outside the array
    /// take the nearest end.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 15f)]
    [InlineData(5f, 20f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 20f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(float.NaN, 0f)]
    public void A_float_array_is_walked_by_element_position(float t, float expected) =>
        Assert.Equal(expected, LerpTools.Vector2LerpArray(new[] { 0f, 10f, 20f }, t));

    [Fact]
    public void Every_array_form_blends_neighbours_and_a_single_element_always_wins()
    {
        Assert.Equal(new Vector3(0.5f, 1, 0), LerpTools.Vector3LerpArray([Vector3.Zero, new Vector3(1, 2, 0), Vector3.One], 0.5f));
        Assert.Equal(new Vector2(7, 7), LerpTools.Vector2LerpArray([new Vector2(7, 7)], 3.3f));
        var c = LerpTools.ColorLerpArray([Color.black, Color.white, Color.red], 1.5f);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), c);
        Assert.Equal(default, LerpTools.Vector3LerpArray([], 1));

        // A plain average of these two quaternions would be shorter than 1, so the length check
        // shows that the blend is normalised.
        var half = LerpTools.RotationLerpArray([Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2)], 0.5f);
        Assert.Equal(1f, half.Length(), 4);
        Assert.True(half.EqualsRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4)));
    }

    [Theory]
    [InlineData(4f, 2f / 3f)]   // past the top: reflected to 2
    [InlineData(1.5f, 0.5f)]
    [InlineData(-2f, 0f)]
    [InlineData(7f, 0f)]        // reflected to -1, clamped
    public void Inverse_lerp_works_on_component_means_and_reflects_past_the_top(float t, float expected) =>
        Assert.Equal(expected, LerpTools.InverseLerp(Vector3.Zero, new Vector3(3, 3, 3), new Vector3(t, t, t)), 5);

    /// <summary>
    /// The vectors differ but both average 2, which leaves a span of zero that must not be divided
    /// by.
    /// </summary>
    [Fact]
    public void Inverse_lerp_between_equal_means_is_zero() =>
        Assert.Equal(0f, LerpTools.InverseLerp(new Vector3(1, 2, 3), new Vector3(3, 2, 1), Vector3.One));
}
