using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace ZelvonDrift.Engine;

/// <summary>
/// The physics of the running host: a Jitter world per scene, stepped once per fixed step after every FixedUpdate,
/// the bodies and colliders of the scene, wheel updates inside the solver's substeps, and the contact and trigger
/// messages raised after each step. Main thread only, except the filters Jitter calls from the step.
/// Its parts: registration, the step, the filters (with the layer matrix), the contact messages and the queries.
/// </summary>
internal sealed partial class PhysicsSystem : EngineSubsystem, IBroadPhaseFilter, INarrowPhaseFilter
{
    // Chosen by measurement on the physics benchmark and the wheel tests at 50 Hz: one substep (6, 4 iterations)
    // lets a hard launch and resting boxes misbehave; of 2×(4, 2), 4×(2, 1) and 8×(1, 1), four substeps with two
    // solver iterations and one relaxation pass were the fastest that kept everything steady.
    public const int Substeps = 4;
    public const int SolverIterations = 2;
    public const int RelaxationIterations = 1;
    internal const float DefaultFriction = 0.5f;

    private JitterWorld world;
    private PairTableTrim? pairTrim;
    private readonly Action<Scene> unloaded;
    private bool disposed;

    public PhysicsSystem()
    {
        world = CreateWorld(new JVector(0f, -9.81f, 0f));
        ResetLayerCollisionMatrix();
        unloaded = OnSceneUnloaded;
        SceneManager.sceneUnloaded += unloaded;
    }

    /// <summary>The physics of the running host.</summary>
    /// <exception cref="InvalidOperationException">No host is running, or its physics has shut down.</exception>
    internal static PhysicsSystem Current
    {
        get
        {
            var host = EngineHost.Current ?? throw new InvalidOperationException("no engine host is running: physics needs one");
            return host.GetSubsystem<PhysicsSystem>() is { disposed: false } physics
                ? physics
                : throw new InvalidOperationException("the running engine host has no physics (it has shut down)");
        }
    }

    public override int Order => -100;

    public Vector3 Gravity
    {
        get => world.Gravity.ToV();
        set => world.Gravity = value.ToJ();
    }

    public int BodyCount => bodies.Count;

    /// <summary>The Jitter world of the current scene, for the bench's probes (its timings and counts).</summary>
    internal JitterWorld JitterWorld => world;

    /// <summary>Whether the broad phase's pair table is kept small (see <see cref="PairTableTrim"/>); tests compare it off.</summary>
    internal bool TrimPairTable { get; set; } = true;

    /// <summary>Slots in the broad phase's pair table (0 when it cannot be read).</summary>
    internal int PairTableSlots => pairTrim?.Slots ?? 0;

    private JitterWorld CreateWorld(JVector gravity)
    {
        var w = new JitterWorld
        {
            Gravity = gravity,
            SubstepCount = Substeps,
            SolverIterations = (SolverIterations, RelaxationIterations),
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = this,
            NarrowPhaseFilter = this,
        };
        w.PreSubStep += OnPreSubStep;
        pairTrim = PairTableTrim.For(w.DynamicTree);
        return w;
    }

    public override void FixedStep() => Step(Time.fixedDeltaTime);

    public override void Shutdown()
    {
        if (disposed) return;
        disposed = true;
        SceneManager.sceneUnloaded -= unloaded;
        // Whatever is still registered lets go, so a late disable finds nothing to remove from a dead world.
        ForgetEverything();
        world.Dispose();
    }

    /// <summary>
    /// Each scene gets a fresh world, made after the old scene is gone and before the new one is built, so a level
    /// plays the same whatever ran before it (ghost replays rely on it). Survivors of the load move over with their velocities.
    /// </summary>
    private void OnSceneUnloaded(Scene scene)
    {
        if (disposed) return;
        var survivors = bodies.ToArray();
        var velocities = new (Vector3 v, Vector3 w)[survivors.Length];
        for (var i = 0; i < survivors.Length; i++) velocities[i] = (survivors[i].velocity, survivors[i].angularVelocity);
        var colliders = ForgetEverything();

        var gravity = world.Gravity;
        world.Dispose();
        world = CreateWorld(gravity);

        foreach (var rb in survivors) Register(rb);
        foreach (var c in colliders) Register(c);
        for (var i = 0; i < survivors.Length; i++)
        {
            survivors[i].velocity = velocities[i].v;
            survivors[i].angularVelocity = velocities[i].w;
        }
    }
}
