/*
 * Builds a walled yard with props and two self-driving cars in PhysicsScene's constructor, then
 * measures how fast the host steps it. PhysicsBenchmark runs it under BenchmarkDotNet, while
 * PhysicsScene.Probe times the same scene with a stopwatch, and both run WarmUp steps first. The
 * scene is never rebuilt between invocations, so each starts where the last left the cars and
 * props. Autopilot keeps the cars moving by setting their wheels on each fixed update.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using ZelvonDrift.Engine;

namespace ZelvonDrift.Bench;

/// <summary>
/// The physics step as a match uses it: two cars on four wheel colliders each, driving and steering, with 60 loose
/// props to knock over on walled ground, 3,000 fixed steps (60 s of play) headless. Divide by 3,000 for per-step figures.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    /// <summary>
    /// At the host's frame time of 0.02 s this is 60 s of play. Probe also divides by it to get
    /// per-step figures.
    /// </summary>
    public const int Steps = 3000;
    private PhysicsScene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new PhysicsScene();
        scene.host.Step(PhysicsScene.WarmUp);
    }

    [Benchmark(Description = "3000 physics steps, 2 cars + 60 props")]
    public void ThreeThousandSteps() => scene.host.Step(Steps);

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();
}

/// <summary>The benchmark's scene, also used by the quick probe (<c>physics-probe</c>).</summary>
public sealed class PhysicsScene : IDisposable
{
    /// <summary>Steps run first, so contact tables and pools have grown to the scene's size.</summary>
    public const int WarmUp = 3000;

    public readonly EngineHost host;
    private readonly string dataFolder;

    /// <summary>
    /// Expects the front pair at wheel indices 0 and 1 and the rear pair after them. Front wheels
    /// steer, rear wheels drive, and all of them brake.
    /// </summary>
    public sealed class Autopilot : MonoBehaviour
    {
        public WheelCollider[] wheels = [];
        /// <summary>
        /// Seconds added to the time in the steering wave. With phases 0 and 2 the two cars weave
        /// 1.8 radians apart.
        /// </summary>
        public float phase;
        private Rigidbody? body;
        private Vector3 startPosition;
        private Quaternion startRotation;
        /// <summary>
        /// Seconds spent below 0.3 m/s without a break; a single faster step sets it back to zero.
        /// </summary>
        private float stuck;

        protected override void Awake()
        {
            // The body and the starting pose must exist by now, so Car places the transform and
            // adds the Rigidbody before this component. The pose read here is the one a stuck car
            // returns to.
            body = GetComponent<Rigidbody>();
            startPosition = transform.position;
            startRotation = transform.rotation;
        }

        protected override void FixedUpdate()
        {
            // Laps of a 12 m circle through the props, weaving a little, holding about 8 m/s.
            var t = Time.time + phase;
            // The spots in Car put the axles 2.7 m apart, and atan(2.7 / 12) is about 12.7
            // degrees, which gives the 12 m circle. The weave keeps the angle between 6.7 and
            // 18.7, so the turn never changes side.
            var steer = 12.7f + MathF.Sin(t * 0.9f) * 6f;
            var speed = body is null ? 0f : Vector3.Dot(body.velocity, transform.forward);
            // Between 8 and 10 m/s the car coasts, which keeps motor and brake from working
            // against each other. Speed is signed along the car's nose, so rolling backwards calls
            // for the motor.
            var motor = speed < 8f ? 600f : 0f;
            var brake = speed > 10f ? 800f : 0f;
            // Pinned against a wall or a heap of props: start the lap again.
            stuck = MathF.Abs(speed) < 0.3f ? stuck + Time.fixedDeltaTime : 0f;
            // Takes just over 100 steps of 0.02 s. Both velocities are cleared along with the
            // pose, or the car would leave its start with the motion it was stuck with.
            if (stuck > 2f && body is not null)
            {
                stuck = 0f;
                body.position = startPosition;
                body.rotation = startRotation;
                body.velocity = Vector3.Zero;
                body.angularVelocity = Vector3.Zero;
            }
            for (var i = 0; i < wheels.Length; i++)
            {
                wheels[i].steerAngle = i < 2 ? steer : 0f;
                wheels[i].motorTorque = i >= 2 ? motor : 0f;
                wheels[i].brakeTorque = brake;
            }
        }
    }

    public PhysicsScene()
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "zelvon-bench-physics-" + Environment.ProcessId);
        host = new EngineHost(new EngineOptions { DataFolder = dataFolder, LogToFile = false, FrameTime = 0.02 });

        var ground = new GameObject("Ground") { layer = Layers.Asphalt };
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(200f, 1f, 200f);
        // The box is 1 m thick, so lowering its centre by half puts the driving surface at y = 0,
        // the level the props are placed from.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        for (var side = 0; side < 4; side++)
        {
            var wall = new GameObject("Wall");
            var c = wall.AddComponent<BoxCollider>();
            // Sides 0 and 1 run along x at z = 40 and -40, sides 2 and 3 along z at x = 40 and
            // -40, closing an 80 m square.
            c.size = side < 2 ? new Vector3(80f, 2f, 1f) : new Vector3(1f, 2f, 80f);
            wall.transform.position = side switch { 0 => new Vector3(0f, 1f, 40f), 1 => new Vector3(0f, 1f, -40f), 2 => new Vector3(40f, 1f, 0f), _ => new Vector3(-40f, 1f, 0f) };
        }
        for (var i = 0; i < 60; i++)
        {
            var prop = new GameObject("Prop") { layer = Layers.Props };
            prop.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.8f, 0.6f);
            // Ten columns by six rows, 4 m apart. Prop 37 is column 7, row 3, at x = 10 and z = 2;
            // y = 0.4 is half its height, so it starts resting on the ground.
            prop.transform.position = new Vector3(-18f + (i % 10) * 4f, 0.4f, -10f + (i / 10) * 4f);
            prop.AddComponent<Rigidbody>().mass = 15f;
        }
        // Both cars start at x = -12 and 12, midway between prop columns, and clear of them. The
        // second is turned half round.
        Car(new Vector3(-12f, 0.6f, 0f), Quaternion.Identity, 0f);
        Car(new Vector3(12f, 0.6f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), 2f);
    }

    private static void Car(Vector3 at, Quaternion heading, float phase)
    {
        var car = new GameObject("Car") { layer = Layers.Car };
        car.transform.SetPositionAndRotation(at, heading);
        var hull = car.AddComponent<BoxCollider>();
        hull.size = new Vector3(1.8f, 0.5f, 4.2f);
        hull.center = new Vector3(0f, 0.2f, 0f);
        var wheels = new WheelCollider[4];
        // Front pair first, then rear, the order Autopilot relies on.
        Vector3[] spots = [new(-0.8f, -0.1f, 1.35f), new(0.8f, -0.1f, 1.35f), new(-0.8f, -0.1f, -1.35f), new(0.8f, -0.1f, -1.35f)];
        for (var i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel");
            w.transform.SetParent(car.transform, false);
            wheels[i] = w.AddComponent<WheelCollider>();
            wheels[i].center = spots[i];
            wheels[i].radius = 0.34f;
            wheels[i].suspensionDistance = 0.25f;
        }
        var rb = car.AddComponent<Rigidbody>();
        // Probe picks out the cars by a mass above 1000, so keep this over that limit and the
        // props under it.
        rb.mass = 1200f;
        rb.centerOfMass = new Vector3(0f, -0.1f, 0f);
        var pilot = car.AddComponent<Autopilot>();
        pilot.wheels = wheels;
        pilot.phase = phase;
    }

    /// <summary>Quick figures without BenchmarkDotNet: milliseconds and bytes per step after a warm-up.</summary>
    public static void Probe()
    {
        using var scene = new PhysicsScene();
        scene.host.Step(PhysicsScene.WarmUp);
        // Rounds of 300 steps until their times settle: past tiered compilation.
        var rounds = Steady.WarmUp(() => scene.host.Step(300), minRounds: 5, maxRounds: 60, tolerance: 0.04);
        var gen0 = GC.CollectionCount(0);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // Counts this thread's allocations only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.host.Step(PhysicsBenchmark.Steps);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        sw.Stop();
        foreach (var rb in ZelvonDrift.Engine.Object.FindObjectsOfType<Rigidbody>())
            if (rb.mass > 1000f) Console.WriteLine($"car at {rb.position}, {rb.velocity.Length():F1} m/s");
        Console.WriteLine($"physics: {sw.Elapsed.TotalMilliseconds / PhysicsBenchmark.Steps:F3} ms/step, {(double)bytes / PhysicsBenchmark.Steps:F1} bytes/step over {PhysicsBenchmark.Steps} steps, {GC.CollectionCount(0) - gen0} gen-0 collections (after {rounds} settling rounds of 300)");
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataFolder, true); } catch (IOException) { }
    }
}
