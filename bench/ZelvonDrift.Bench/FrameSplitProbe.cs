/*
 * Splits a match's frame time in two independent ways. Stamp subsystems, registered at orders
 * between the engine's own, call a shared clock from each hook, and the clock adds the time since
 * the previous mark to a bucket named after both marks. Separately, the physics world's stage
 * timings are gathered after each frame. Both are divided by the frame count when printed.
 */
using System.Diagnostics;
using ZelvonDrift.Content;
using ZelvonDrift.Engine;
using ZelvonDrift.Ghosts;
using JitterWorld = Jitter2.World;

namespace ZelvonDrift.Bench;

/// <summary>
/// Where a headless ghost match spends its frames (<c>match-split [N]</c>): after warm-up matches, one match is run
/// with stamps between the engine's phases (probe subsystems placed around physics, the interface, tweens, rendering
/// and audio) and the physics world's own per-stage timings summed over the steps. Microseconds per frame.
/// </summary>
public static class FrameSplitProbe
{
    public static int Run(int? level)
    {
        var picks = GhostMatchBenchmark.Picks().Where(g => level is null || g.levelIndex == level).ToArray();
        if (picks.Length == 0)
        {
            Console.Error.WriteLine($"match-split: no shipped ghost for level {level}");
            return 1;
        }
        foreach (var ghost in picks)
        {
            Steady.WarmUp(() => GhostMatchBenchmark.Run(ghost), minRounds: 3, maxRounds: 8);
            Split(ghost);
        }
        return 0;
    }

    private static void Split(GhostData ghost)
    {
        using var match = new GhostMatchRun(ghost, autopilot: true);
        var clock = new Clock();
        // Stamps at both ends of each hook's subsystems and between them (physics -100, interface -10, tweens 0, rendering 100, audio 200).
        foreach (var order in new[] { -1000, -50, -5, 50, 150, 1000 }) match.Host.AddSubsystem(new Stamp(clock, order));
        var physics = match.Host.GetSubsystem<PhysicsSystem>()!;
        // The enum's Last member serves as the number of stages, so the indices below it match the
        // timings read from the world.
        var stages = new double[(int)JitterWorld.Timings.Last];
        var frames = 0;
        var steps = 0;
        var reshaped = 0;
        var total = Stopwatch.StartNew();
        while (!match.Finished && frames < GhostMatchRun.MaxFrames)
        {
            clock.Mark("frame start");
            // Compared after the step, so a frame counts once as reshaped however many changes it
            // made.
            var version = World.hierarchyVersion;
            match.Host.Step();
            if (World.hierarchyVersion != version) reshaped++;
            clock.Mark("frame end");
            // Forgetting the last mark keeps the bookkeeping between frames out of the buckets:
            // the next "frame start" only starts the clock.
            clock.Last = null;
            // A frame that ran no fixed step is skipped, or the timings of an earlier step would
            // be added again.
            if (match.Host.FixedStepsLastFrame > 0)
            {
                // Only the frame's last step is kept by the world: scale it by the steps run.
                var timings = physics.JitterWorld.DebugTimings;
                // An estimate that treats the frame's steps as equal: a timing of 0.2 in a frame
                // of two steps adds 0.2 * 1000 * 2 = 400 microseconds.
                for (var i = 0; i < stages.Length; i++) stages[i] += timings[i] * 1000.0 * match.Host.FixedStepsLastFrame;
                steps += match.Host.FixedStepsLastFrame;
            }
            frames++;
        }
        total.Stop();
        var world = physics.JitterWorld;
        // The total also covers the stamps and the loop's own bookkeeping, so it comes out above
        // the sum of the phases. The body, proxy and contact counts are those at the end of the
        // match.
        Console.WriteLine($"level {ghost.levelIndex}: {total.Elapsed.TotalMilliseconds:F0} ms, {frames} frames, {steps} steps; " +
                          $"{total.Elapsed.TotalMilliseconds * 1000 / frames:F1} us/frame; bodies {world.RigidBodies.Count} (active {world.RigidBodies.Active.Length}), " +
                          $"tree proxies {world.DynamicTree.Proxies.Count}, arbiters {world.RawData.ActiveContacts.Length}, pair table {physics.PairTableSlots} slots; the hierarchy changed shape in {reshaped} frames");
        Console.WriteLine("  engine phases (us per frame):");
        foreach (var (name, us) in clock.Buckets.OrderByDescending(b => b.Value))
            Console.WriteLine($"    {us / frames,7:F1}  {name}");
        Console.WriteLine("  physics world stages (us per frame, us per step):");
        // The per-step figure is guarded against a match without steps.
        for (var i = 0; i < stages.Length; i++)
            Console.WriteLine($"    {stages[i] / frames,7:F1} {stages[i] / Math.Max(1, steps),7:F1}  {(JitterWorld.Timings)i}");
    }

    private sealed class Clock
    {
        private readonly Stopwatch watch = Stopwatch.StartNew();
        private long at;
        public string? Last;
        public readonly Dictionary<string, double> Buckets = new();

        /// <summary>
        /// Charges the elapsed time to the pair of marks, such as "fixed@-50 -&gt; fixed@-5". When
        /// a frame runs several fixed steps, the same pairs recur and add up, and "fixed@1000 -&gt;
        /// fixed@-1000" covers the gap between two steps.
        /// </summary>
        public void Mark(string label)
        {
            var now = watch.ElapsedTicks;
            if (Last is not null)
            {
                var key = $"{Last} -> {label}";
                Buckets[key] = Buckets.GetValueOrDefault(key) + (now - at) * 1e6 / Stopwatch.Frequency;
            }
            Last = label;
            // The clock is read again so that building the key and updating the dictionary aren't
            // charged to the next interval.
            at = watch.ElapsedTicks;
        }
    }

    /// <summary>
    /// Does no work but mark the clock, with its order in the label, so the two ends of a bucket
    /// name show which subsystems ran between them.
    /// </summary>
    private sealed class Stamp(Clock clock, int order) : EngineSubsystem
    {
        public override int Order => order;
        public override void FixedStep() => clock.Mark($"fixed@{order}");
        public override void AfterUpdate() => clock.Mark($"update@{order}");
        public override void AfterLateUpdate() => clock.Mark($"late@{order}");
        public override void EndOfFrame() => clock.Mark($"end@{order}");
    }
}
