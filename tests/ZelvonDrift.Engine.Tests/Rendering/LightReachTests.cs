namespace ZelvonDrift.Engine.Tests.Rendering;

public class LightReachTests
{
    [Theory]
    // A box from (0,0,0) to (10,4,10); light position, range → reaches it?
    [InlineData(5f, 2f, 5f, 1f, true)]
    [InlineData(15f, 2f, 5f, 5.1f, true)]
    [InlineData(15f, 2f, 5f, 4.9f, false)]
    // Past a corner the reach is measured to the corner, not along one axis.
    [InlineData(13f, 2f, 13f, 4f, false)]
    [InlineData(13f, 2f, 13f, 4.3f, true)]
    [InlineData(5f, 30f, 5f, 20f, false)]
    public void A_light_reaches_a_box_when_its_range_touches_the_nearest_point_of_it(float x, float y, float z, float range, bool reaches)
    {
        var box = new Bounds(new Vector3(5f, 2f, 5f), new Vector3(10f, 4f, 10f));
        Assert.Equal(reaches ? 1 : 0, LightReach.Touching([new Vector4(x, y, z, range)], box));
    }

    [Fact]
    public void Each_light_has_its_own_bit_in_list_order()
    {
        var box = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
        Vector4[] lights = [new(0f, 0f, 0f, 1f), new(50f, 0f, 0f, 10f), new(0f, 5f, 0f, 4.5f), new(-3f, 0f, 0f, 2.5f)];
        Assert.Equal(0b1101, LightReach.Touching(lights, box));
        Assert.Equal(0, LightReach.Touching([], box));
    }
}
