using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Content.Levels;
using ZelvonDrift.Engine;
using ZelvonDrift.Session;

namespace ZelvonDrift.Bench;

/// <summary>
/// The first level headless, 60 frames a second, the autopilot driving the player's car on the touch scheme with
/// every system of the level running: 600 frames of play after a warm-up.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmark
{
    public const int Frames = 600;

    private LevelRunScene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new LevelRunScene();
        scene.host.Step(LevelRunScene.WarmUp);
    }

    [Benchmark(Description = "600 frames of an autopilot run in the first level")]
    public void SixHundredFrames() => scene.host.Step(Frames);

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();
}

/// <summary>The level benchmark's scene, also used by the quick probe (<c>level</c>): a whole 40 s run.</summary>
public sealed class LevelRunScene : IDisposable
{
    public const int FirstLevel = 2;

    /// <summary>Frames of the run before measuring: the car up to speed, marks and smoke pools at their working size.</summary>
    public const int WarmUp = 300;

    /// <summary>A whole run: 40 s at 60 frames a second.</summary>
    public const int RunFrames = 40 * 60;

    public readonly EngineHost host;
    private readonly string dataFolder;

    public LevelRunScene(InputType scheme = InputType.LeftRight, int level = FirstLevel)
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "zelvon-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        host = new EngineHost(new EngineOptions { DataFolder = dataFolder, LogToFile = false, FrameTime = 1.0 / 60.0, Scenes = GameScenes.Catalog() });
        var options = (LevelOptions)(host.Options.Scenes!.Find(level)?.DefaultOptions ?? throw new ArgumentException($"no level at build index {level}"));
        host.LoadFirstScene(level, options with { InputType = scheme, Autopilot = true });
        var car = CarMasterController.Instance ?? throw new InvalidOperationException("the level's spawner made no car");
        if (!host.StepUntil(() => car.m_CarValuesData.IsActive, 600)) throw new InvalidOperationException("the session did not start the run");
    }

    /// <summary>
    /// Quick figures without BenchmarkDotNet: a whole run, timed and counted after its warm-up — milliseconds and
    /// bytes allocated per frame, and how much faster than real time the run simulates.
    /// </summary>
    public static void Probe(int level)
    {
        // A first run warms the JIT up; the second one is measured.
        for (var pass = 0; pass < 2; pass++)
        {
            using var scene = new LevelRunScene(level: level);
            scene.host.Step(WarmUp);
            var measured = RunFrames - WarmUp;
            var gcBefore = GC.CollectionCount(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            var slowest = 0.0;
            for (var i = 0; i < measured; i++)
            {
                var start = clock.Elapsed.TotalMilliseconds;
                scene.host.Step();
                slowest = Math.Max(slowest, clock.Elapsed.TotalMilliseconds - start);
            }
            clock.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (pass == 0) continue;
            var ms = clock.Elapsed.TotalMilliseconds / measured;
            Console.WriteLine($"level {level} headless, autopilot on the touch scheme, {measured} frames after {WarmUp} warm-up:");
            Console.WriteLine($"  {ms:F3} ms per frame ({slowest:F2} ms slowest), {1000.0 / 60.0 / ms:F0}x real time");
            Console.WriteLine($"  {(double)bytes / measured:F1} bytes allocated per frame ({bytes} in all), {GC.CollectionCount(0) - gcBefore} gen-0 collections");
        }
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataFolder, true); } catch (IOException) { }
    }
}
