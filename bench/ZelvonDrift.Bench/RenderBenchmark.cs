using System.Diagnostics;
using ZelvonDrift.App;
using ZelvonDrift.Content.LookAt;
using ZelvonDrift.Engine;

namespace ZelvonDrift.Bench;

/// <summary>
/// The showcase scene ("render-test") in a real window: 600 frames after a warm-up, unpaced, reporting frames per
/// second and managed bytes allocated per frame on the game thread. Needs a display (run it under
/// <c>xvfb-run -a -s "-screen 0 1280x720x24"</c> on a machine without one).
/// </summary>
public static class RenderBenchmark
{
    // Long enough for trails and particle pools to reach their working size (a trail lives 6 s).
    private const int WarmUpFrames = 480;
    private const int MeasuredFrames = 600;

    public static int Run()
    {
        try
        {
            DisplayConnection.Open(Environment.GetEnvironmentVariable("DISPLAY"))?.Dispose();
        }
        catch (InvalidOperationException e)
        {
            Console.WriteLine($"render benchmark skipped: {e.Message}");
            return 0;
        }
        Environment.SetEnvironmentVariable("ZELVON_DRIFT_OFFLINE", "1");
        var data = Path.Combine(Path.GetTempPath(), "zelvon-render-bench-" + Environment.ProcessId);
        try
        {
            using var host = new DesktopHost(new LaunchOptions { DataDir = data, FixedFrameTime = true, Scene = ShowcaseScene.Name });
            host.LoadFirstScene();
            host.Engine.Step(WarmUpFrames);

            var gcBefore = GC.CollectionCount(0);
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            var slowest = 0.0;
            for (var i = 0; i < MeasuredFrames; i++)
            {
                var start = clock.Elapsed.TotalMilliseconds;
                host.Engine.Step();
                slowest = Math.Max(slowest, clock.Elapsed.TotalMilliseconds - start);
            }
            clock.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            var gcs = GC.CollectionCount(0) - gcBefore;

            var fps = MeasuredFrames / clock.Elapsed.TotalSeconds;
            Console.WriteLine($"render-test at {Screen.width}x{Screen.height}, {MeasuredFrames} frames after {WarmUpFrames} warm-up:");
            Console.WriteLine($"  {fps:F1} frames per second ({clock.Elapsed.TotalMilliseconds / MeasuredFrames:F2} ms mean, {slowest:F2} ms slowest)");
            Console.WriteLine($"  {bytes / (double)MeasuredFrames:F1} bytes allocated per frame ({bytes} in all), {gcs} gen-0 collections");
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
