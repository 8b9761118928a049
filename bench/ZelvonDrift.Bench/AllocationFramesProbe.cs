using ZelvonDrift.App;
using ZelvonDrift.Engine;
using ZelvonDrift.Session;

namespace ZelvonDrift.Bench;

/// <summary>
/// Which frames of one autopilot run allocate, and how much (<c>alloc-frames N [window]</c>): tells a one-off burst
/// (something built or warmed the first time it is reached) from a steady trickle before reaching for the stack probe.
/// </summary>
public static class AllocationFramesProbe
{
    private const int Frames = 2400;
    private const int From = 300;

    public static int Run(string[] args)
    {
        if (args.Length == 0 || !int.TryParse(args[0], out var level))
        {
            Console.Error.WriteLine("alloc-frames: give a build index");
            return 1;
        }
        Environment.SetEnvironmentVariable("ZELVON_DRIFT_OFFLINE", "1");
        var data = Path.Combine(Path.GetTempPath(), "zelvon-bench", Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new DesktopHost(new LaunchOptions
            {
                DataDir = data, Headless = !args.Contains("window"), FixedFrameTime = true, Offline = true, Autopilot = true,
                Scene = level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
            host.LoadFirstScene();
            var sizes = new long[Frames];
            var states = new string[Frames];
            for (var f = 0; f < Frames; f++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Engine.Step();
                sizes[f] = GC.GetAllocatedBytesForCurrentThread() - before;
                states[f] = GameManager.Instance is { } game ? game.GameState.ToString() : "-";
            }
            Console.WriteLine($"level {level}: frames from {From} that allocated (frame: bytes, the game's state after it):");
            for (var f = From; f < Frames; f++)
                if (sizes[f] > 0) Console.WriteLine($"  {f}: {sizes[f]} {states[f]}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
