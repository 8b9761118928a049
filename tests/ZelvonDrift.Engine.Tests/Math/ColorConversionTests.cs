/*
 * Checks conversions between float colours, byte colours and HSV, including the way back, so that
 * repeated conversion does not drift.
 */
namespace ZelvonDrift.Engine.Tests.Math;

public class ColorConversionTests
{
    [Fact]
    public void Color32_survives_a_round_trip_through_Color_for_every_byte()
    {
        for (var i = 0; i < 256; i++)
        {
            var b = (byte)i;
            // Channels get different values, so swapped ones would show up.
            var c32 = new Color32(b, (byte)(255 - i), b, (byte)(i / 2));
            Color c = c32;
            Assert.Equal(c32, (Color32)c);
        }
    }

    /// <summary>
    /// Values outside 0 to 1 are clamped first. 0.5 * 255 = 127.5 rounds up to 128, where cutting
    /// off would give 127.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 255)]
    [InlineData(-0.1f, 0)]
    [InlineData(0.5f, 128)]
    [InlineData(0.2f, 51)]
    public void Color_to_Color32_clamps_and_rounds(float channel, byte expected)
    {
        Color32 c = new Color(channel, channel, channel, channel);
        Assert.Equal(new Color32(expected, expected, expected, expected), c);
    }

    /// <summary>
    /// In the last row the largest channel is v = 0.8 and the smallest 0.8 * (1 - 0.5) = 0.4, which
    /// falls on green.
    /// </summary>
    public static TheoryData<float, float, float, Color> Hsv => new()
    {
        { 0f, 1f, 1f, Color.red },
        { 1f / 3f, 1f, 1f, Color.green },
        { 2f / 3f, 1f, 1f, Color.blue },
        { 1f, 1f, 1f, Color.red },
        { 0f, 0f, 0.5f, Color.gray },
        { 1f / 12f, 1f, 1f, new Color(1f, 0.5f, 0f) },
        { 5f / 6f, 0.5f, 0.8f, new Color(0.8f, 0.4f, 0.8f) },
    };

    [Theory]
    [MemberData(nameof(Hsv))]
    public void HSVToRGB_and_back(float h, float s, float v, Color rgb)
    {
        Assert.Equal(rgb, Color.HSVToRGB(h, s, v));
        Color.RGBToHSV(rgb, out var h2, out var s2, out var v2);
        // Hue is a circle: 1 is red just as 0 is, and it comes back as 0.
        MathAssert.Near(h - MathF.Floor(h), h2);
        MathAssert.Near(s, s2);
        MathAssert.Near(v, v2);
    }
}
