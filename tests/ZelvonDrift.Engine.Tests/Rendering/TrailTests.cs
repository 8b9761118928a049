/*
 * Checks how a TrailRenderer lays, expires, separates and drops its points. Trail builds one and
 * Drive moves it 0.1 m per frame before each step, matching the minimum vertex distance, so a
 * frame of driving lays about one point. Index 0 is the oldest point, and both age and maxPoints
 * remove points from that end.
 */
namespace ZelvonDrift.Engine.Tests.Rendering;

public class TrailTests
{
    private static TrailRenderer Trail(float time = 1f)
    {
        var trail = new GameObject("Wheel").AddComponent<TrailRenderer>();
        trail.time = time;
        // Must not exceed the 0.1 m that Drive covers in a frame, or the expected counts no longer
        // equal the frames driven.
        trail.minVertexDistance = 0.1f;
        return trail;
    }

    // Moves the trail 6 m/s along +Z for the given frames.
    private static void Drive(TestHost host, TrailRenderer trail, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            trail.transform.position += new Vector3(0f, 0f, 0.1f);
            host.Step();
        }
    }

    [Fact]
    public void Points_are_laid_as_the_object_moves_and_expire_after_their_time()
    {
        using var host = new TestHost();
        var trail = Trail(time: 1f);
        Drive(host, trail, 30);
        Assert.InRange(trail.positionCount, 29, 31);
        // Points lie 0.02 above the object's own height of zero.
        Assert.Equal(0.02f, trail.GetPosition(0).Y, 4);
        // Standing still: after the trail's time only points under the wheel are left.
        host.Step(61);
        // 61 frames outlast the one second life of the points laid on the way, so what remains
        // sits where the driving ended, at 30 * 0.1 = 3 m.
        Assert.InRange(trail.positionCount, 1, 2);
        for (var i = 0; i < trail.positionCount; i++) Assert.Equal(3f, trail.GetPosition(i).Z, 3);
        // Driving off again lays a fresh mark.
        Drive(host, trail, 10);
        Assert.InRange(trail.positionCount, 10, 12);
    }

    [Fact]
    public void Only_the_last_second_of_a_long_run_is_kept()
    {
        using var host = new TestHost();
        var trail = Trail(time: 1f);
        Drive(host, trail, 240);
        // One second holds 60 frames of driving, or 6 m. The run ends at 24 m, so the oldest point
        // is near 18 m.
        Assert.InRange(trail.positionCount, 59, 62);
        Assert.True(trail.GetPosition(0).Z > 24f - 6.3f);
    }

    [Fact]
    public void Stopping_emission_leaves_a_gap_and_each_point_keeps_its_colour()
    {
        using var host = new TestHost();
        var trail = Trail(time: 10f);
        trail.startColor = Color.black;
        Drive(host, trail, 10);
        trail.emitting = false;
        Drive(host, trail, 10);
        // Read after the silent stretch, so it is also the index of the first point of the next
        // mark. The 10 second life keeps anything from expiring and shifting the indices.
        var laid = trail.positionCount;
        trail.emitting = true;
        trail.startColor = Color.green;
        trail.widthMultiplier = 2f;
        Drive(host, trail, 10);

        Assert.Equal(laid + 10, trail.positionCount);
        Assert.True(trail.At(laid).Starts);
        // Colour is stored with the point when it is laid, so the later change to green leaves old
        // points black.
        Assert.Equal(Color.black, trail.At(0).Color);
        Assert.Equal(Color.green, trail.At(laid).Color);
        Assert.Equal(2f, trail.At(laid).Width);
        // The gap: the new mark starts 1 m past the old one's end.
        Assert.True(trail.GetPosition(laid).Z - trail.GetPosition(laid - 1).Z > 0.9f);
    }

    [Fact]
    public void Clear_removes_everything_and_the_ring_never_grows_past_its_limit()
    {
        using var host = new TestHost();
        // With a life of 100 seconds, only the point limit can remove anything here.
        var trail = Trail(time: 100f);
        trail.maxPoints = 50;
        Drive(host, trail, 120);
        Assert.Equal(50, trail.positionCount);
        // The first point laid is long gone, yet the oldest one left must count as a start, since
        // nothing before it remains to join to. The newest is kept at 120 * 0.1 = 12 m.
        Assert.True(trail.At(0).Starts);
        Assert.Equal(12f, trail.GetPosition(49).Z, 3);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }
}
