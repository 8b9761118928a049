using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Engine;
using ZelvonDrift.Ghosts;

namespace ZelvonDrift.Bench;

/// <summary>
/// Fingerprints of whole ghost matches (<c>trace</c>), to compare two builds: on each shipped level, the match of the
/// replay test (the player idle against the strongest rewinding ghost) and the bench's (the autopilot against the
/// strongest ghost), each printing a hash of the ghost body's and of the player body's position after every physics step.
/// A change that leaves the simulation alone prints the same lines.
/// </summary>
public static class TraceProbe
{
    public static int Run()
    {
        var store = GhostStoreFile.LoadShipped().ghosts;
        foreach (var level in store.Select(g => g.levelIndex).Distinct().Order())
        {
            var onLevel = store.Where(g => g.levelIndex == level).ToArray();
            var rewinding = onLevel.OrderByDescending(g => g.rewindFrames.Count > 0).ThenByDescending(g => g.score).First();
            var strongest = onLevel.MaxBy(g => g.score)!;
            Console.WriteLine($"level {level} idle:      {Trace(rewinding, autopilot: false)}");
            Console.WriteLine($"level {level} autopilot: {Trace(strongest, autopilot: true)}");
        }
        return 0;
    }

    private static string Trace(GhostData shipped, bool autopilot)
    {
        var copy = JsonUtility.FromJson<GhostData>(JsonUtility.ToJson(shipped));
        using var match = new GhostMatchRun(copy, autopilot);
        var player = CarMasterController.Instance!.gameObject.AddComponent<BodyTrace>();
        var frames = 0;
        while (!match.Finished && frames < GhostMatchRun.MaxFrames)
        {
            match.Host.Step();
            frames++;
        }
        return $"ghost {match.TraceHash:x16} over {match.TracedSteps} steps, player {player.hash:x16} over {player.steps} steps, {frames} frames, ghost score {match.LastPlayedScore}";
    }

    private sealed class BodyTrace : MonoBehaviour
    {
        public ulong hash = 14695981039346656037UL;
        public int steps;
        [NonSerialized] private Rigidbody? body;

        protected override void FixedUpdate()
        {
            body ??= GetComponent<Rigidbody>();
            if (!Engine.Object.IsAlive(body)) return;
            var p = body.position;
            var q = body.rotation;
            foreach (var f in stackalloc[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
            {
                hash ^= (uint)BitConverter.SingleToInt32Bits(f);
                hash *= 1099511628211UL;
            }
            steps++;
        }
    }
}
