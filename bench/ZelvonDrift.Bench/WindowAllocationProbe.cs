/*
 * Runs each chosen level in a headless host and, when a display opens, again in a windowed one,
 * and prints both figures on one line. Run tests the display once, before any host exists; Measure
 * gives each run its own host and data folder, steps past warm-up, then reads the thread's
 * allocation counter around the measured frames.
 */
using ZelvonDrift.App;
using ZelvonDrift.Engine;

namespace ZelvonDrift.Bench;

/// <summary>
/// What a level allocates per frame with the autopilot driving, in a real window and headless side by side
/// (<c>alloc [N]</c>; the window needs a display: run it under <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>).
/// The difference is what drawing allocates.
/// </summary>
public static class WindowAllocationProbe
{
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 900;

    public static int Run(int? level)
    {
        Environment.SetEnvironmentVariable("ZELVON_DRIFT_OFFLINE", "1");
        // A null level keeps every pick; a number with no pick leaves the array empty, so only the
        // heading prints.
        var levels = GhostMatchBenchmark.Picks().Select(g => g.levelIndex).Where(l => level is null || l == level).ToArray();
        var window = true;
        try
        {
            DisplayConnection.Open(Environment.GetEnvironmentVariable("DISPLAY"))?.Dispose();
        }
        catch (InvalidOperationException e)
        {
            Console.WriteLine($"alloc: no window ({e.Message}); headless only");
            window = false;
        }
        Console.WriteLine($"managed bytes per frame on the game thread, autopilot single run, {MeasuredFrames} frames after {WarmUpFrames}:");
        foreach (var l in levels)
        {
            var headless = Measure(l, headless: true);
            var shown = window ? $"{Measure(l, headless: false):F1} B/frame in a window" : "no window";
            Console.WriteLine($"  level {l}: {headless:F1} B/frame headless, {shown}");
        }
        return 0;
    }

    private static double Measure(int level, bool headless)
    {
        var data = Path.Combine(Path.GetTempPath(), "zelvon-bench", Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new DesktopHost(new LaunchOptions
            {
                DataDir = data, Headless = headless, FixedFrameTime = true, Offline = true, Autopilot = true,
                Scene = level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
            host.LoadFirstScene();
            host.Engine.Step(WarmUpFrames);
            // Counts the calling thread's allocations alone; reading it after warm-up keeps
            // loading out of the difference.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Engine.Step(MeasuredFrames);
            // The cast keeps fractions: 450 bytes over 900 frames give 0.5, not 0.
            return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / MeasuredFrames;
        }
        finally
        {
            // The host is disposed on leaving the try block, so before this delete. A folder never
            // created raises DirectoryNotFoundException, an IOException, and is ignored too.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
