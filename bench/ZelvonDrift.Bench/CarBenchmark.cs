using System.Numerics;
using BenchmarkDotNet.Attributes;
using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Content.LookAt;
using ZelvonDrift.Engine;

namespace ZelvonDrift.Bench;

/// <summary>
/// The game's cars on the drive-test lot, headless, one frame per fixed step (0.02 s): one or two cars drifting
/// round on the touch scheme with all their systems. 1,000 steps; divide for per-step figures.
/// </summary>
[MemoryDiagnoser]
public class CarBenchmark
{
    public const int Steps = 1000;

    [Params(1, 2)]
    public int Cars;

    private CarScene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new CarScene(Cars);
        scene.host.Step(CarScene.WarmUp);
    }

    [Benchmark(Description = "1000 fixed steps of drifting cars")]
    public void ThousandSteps() => scene.host.Step(Steps);

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();
}

/// <summary>The car benchmark's scene, also used by the quick probe (<c>car-probe</c>).</summary>
public sealed class CarScene : IDisposable
{
    public const int WarmUp = 500;

    public readonly EngineHost host;
    private readonly string dataFolder;

    public CarScene(int cars)
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "zelvon-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        host = new EngineHost(new EngineOptions { DataFolder = dataFolder, LogToFile = false, FrameTime = 0.02, Scenes = GameScenes.Catalog() });
        SceneManager.LoadScene(DriveTestScene.Name, new DriveTestOptions(InputType.Slider, CarIndex: 1));
        host.Step();
        var player = CarMasterController.Instance!;
        for (var i = 1; i < cars; i++)
            Engine.Object.Instantiate(player.gameObject, new Vector3(15f, 0.6f, 20f), Quaternion.Identity);
        host.Step(2);
        // Everyone drifts round: the second car is not the player's, so its stored steer stands.
        foreach (var car in CarMasterController.cars)
        {
            ((CarInput_Slider)car.GetSystem<CarInputBase>()!).SetSteer(0.8f);
            car.m_CarValuesData.IsActive = true;
        }
        Engine.Object.FindObjectOfType<ControlsUI>()!.enabled = false;
    }

    /// <summary>Quick figures without BenchmarkDotNet: milliseconds and bytes per step once the step's cost has settled.</summary>
    public static void Probe()
    {
        foreach (var cars in new[] { 1, 2 })
        {
            using var scene = new CarScene(cars);
            scene.host.Step(WarmUp);
            // Rounds of 200 steps until their times settle: past tiered compilation.
            var rounds = Steady.WarmUp(() => scene.host.Step(200), minRounds: 5, maxRounds: 60, tolerance: 0.04);
            var gen0 = GC.CollectionCount(0);
            var sw = System.Diagnostics.Stopwatch.StartNew();
            var before = GC.GetAllocatedBytesForCurrentThread();
            scene.host.Step(CarBenchmark.Steps);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            sw.Stop();
            Console.WriteLine($"{cars} car(s): {sw.Elapsed.TotalMilliseconds / CarBenchmark.Steps:F3} ms/step, {(double)bytes / CarBenchmark.Steps:F1} bytes/step over {CarBenchmark.Steps} steps, {GC.CollectionCount(0) - gen0} gen-0 collections (after {WarmUp} steps and {rounds} settling rounds of 200)");
        }
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataFolder, true); } catch (IOException) { }
    }
}
