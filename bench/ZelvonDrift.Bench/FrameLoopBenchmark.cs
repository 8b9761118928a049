/*
 * Builds one headless scene of moving objects in the setup and steps the same host in every
 * measured call, so positions and spins carry on from one call to the next. Cleanup disposes the
 * host before deleting its data folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using ZelvonDrift.Engine;

namespace ZelvonDrift.Bench;

/// <summary>The engine's per-frame cost: 10,000 scripted objects through 600 headless frames (10 s of play).</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private EngineHost host = null!;
    private string dataFolder = "";

    [Params(10_000)]
    public int Objects { get; set; }

    public sealed class Drifter : MonoBehaviour
    {
        public Vector3 velocity;
        public float spin;

        protected override void Update()
        {
            var t = transform;
            t.localPosition += velocity * Time.deltaTime;
            spin += 90f * Time.deltaTime;
            if (spin > 360f) spin -= 360f;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "zelvon-bench-" + Environment.ProcessId);
        host = new EngineHost(new EngineOptions { DataFolder = dataFolder, LogToFile = false });
        var parent = new GameObject("root").transform;
        for (var i = 0; i < Objects; i++)
        {
            var go = new GameObject("drifter");
            // Every tenth object stays a root: of 10,000, 1,000 are roots and 9,000 share one
            // parent.
            if (i % 10 != 0) go.transform.SetParent(parent, false);
            var d = go.AddComponent<Drifter>();
            // Speeds repeat every 35 objects: object 36 gets (1, 0, 1), while multiples of 35
            // stand still.
            d.velocity = new Vector3(i % 7, 0, i % 5);
        }
        // Stepped here so that the objects' first frames fall outside the measurement.
        host.Step(2);
    }

    [Benchmark(Description = "600 frames x 10k objects")]
    public void SixHundredFrames() => host.Step(600);

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dataFolder, true); } catch (IOException) { }
    }
}
