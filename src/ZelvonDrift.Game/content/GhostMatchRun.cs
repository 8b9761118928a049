using ZelvonDrift.Car;
using ZelvonDrift.Content.Levels;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Progression;
using ZelvonDrift.Scoring;
using ZelvonDrift.Session;

namespace ZelvonDrift.Content;

/// <summary>
/// A ghost match headless on the recording's level, on its own engine host (fixed frames, seeded, offline, a fresh
/// data folder deleted afterwards): the player's car, on the autopilot or left idle, against the given recording.
/// While the ghost plays it keeps a hash of the ghost body's position after every physics step and the ghost's own
/// displayed total, for replay checks.
/// </summary>
public sealed class GhostMatchRun : IDisposable
{
    /// <summary>Frames a whole match may take: countdown, offer, the run, the coast and the results.</summary>
    public const int MaxFrames = 80 * 60;

    private readonly string folder;
    private readonly Tracer tracer;

    public GhostMatchRun(GhostData ghost, bool autopilot = true, int seed = 1, InputType scheme = InputType.LeftRight)
    {
        var catalog = GameScenes.Catalog();
        if (catalog.Find(ghost.levelIndex) is not { DefaultOptions: LevelOptions options })
            throw new InvalidOperationException($"the recording's level {ghost.levelIndex} is not a level");
        Host = ToolHost.Create(catalog, "zelvon-ghost-match", seed, out folder);
        GameManager.GameMode = GameMode.Ghosts;
        Host.LoadFirstScene(ghost.levelIndex, options with { InputType = scheme, Autopilot = autopilot });
        // The session starts the match on its first frame; whatever opponent it chose gives way to this recording.
        Host.Step();
        foreach (var other in Object.FindObjectsOfType<CarGhostController>())
            if (other.state == GhostState.Playing) Object.Destroy(other.gameObject);
        var spawner = CarSpawnManager.Instance ?? throw new InvalidOperationException("the level has no car spawner");
        spawner.LoadGhostCar(ghost);
        Ghost = Object.FindObjectsOfType<CarGhostController>().FirstOrDefault(g => ReferenceEquals(g.data, ghost))
            ?? throw new InvalidOperationException("the spawner made no ghost car");
        GhostCar = Ghost.GetComponent<CarMasterController>()!;
        GhostScorer = Ghost.GetComponent<CarScoreController>()!;
        tracer = Ghost.gameObject.AddComponent<Tracer>();
        tracer.ghost = Ghost;
        tracer.scorer = GhostScorer;
        tracer.body = GhostCar.GetSystem<Rigidbody>();
    }

    public EngineHost Host { get; }

    public CarGhostController Ghost { get; }

    public CarMasterController GhostCar { get; }

    public CarScoreController GhostScorer { get; }

    /// <summary>FNV-1a over the ghost body's position (x, y, z bits) after each physics step of the playback.</summary>
    public ulong TraceHash => tracer.hash;

    /// <summary>Physics steps the ghost was played for.</summary>
    public int TracedSteps => tracer.steps;

    /// <summary>The ghost's displayed total on the last step it was played, before its end fixes the recorded score.</summary>
    public int LastPlayedScore => tracer.lastScore;

    /// <summary>Farthest the ghost body was from its recorded place on a played step, metres (across the ground).</summary>
    public float WorstDrift => tracer.worstDrift;

    /// <summary>Mean distance of the ghost body from its recorded place over the played steps, metres.</summary>
    public float MeanDrift => tracer.steps == 0 ? 0f : (float)(tracer.driftSum / tracer.steps);

    /// <summary>The match is over and its results are showing.</summary>
    public bool Finished => GameManager.Instance is { GameState: GameState.InResults };

    /// <summary>Runs until the results show; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunToResults(int maxFrames = MaxFrames) => Host.StepUntil(() => Finished, maxFrames);

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
    }

    /// <summary>Watches the ghost after its playback step.</summary>
    internal sealed class Tracer : MonoBehaviour
    {
        [NonSerialized] public CarGhostController? ghost;
        [NonSerialized] public CarScoreController? scorer;
        [NonSerialized] public Rigidbody? body;
        public ulong hash = 14695981039346656037UL;
        public int steps;
        public int lastScore;
        public float worstDrift;
        public double driftSum;

        protected override void FixedUpdate()
        {
            if (ghost is not { data: not null, initialized: true } || !Object.IsAlive(body)) return;
            var p = body.position;
            Mix(BitConverter.SingleToInt32Bits(p.X));
            Mix(BitConverter.SingleToInt32Bits(p.Y));
            Mix(BitConverter.SingleToInt32Bits(p.Z));
            steps++;
            var data = ghost.data;
            var at = data.currentRecordIndex - 1;
            if (at >= 0 && at < data.positions.Count)
            {
                var off = Vector2.Distance(new Vector2(p.X, p.Z), data.positions[at]);
                worstDrift = MathF.Max(worstDrift, off);
                driftSum += off;
            }
            if (scorer is not null) lastScore = scorer.GetLiveScore();
        }

        private void Mix(int bits)
        {
            for (var i = 0; i < 4; i++)
            {
                hash ^= (byte)(bits >> (8 * i));
                hash *= 1099511628211UL;
            }
        }
    }
}
