using System.Diagnostics;
using ZelvonDrift.Content;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Session;

namespace ZelvonDrift.Bench;

/// <summary>
/// Whole ghost matches headless (<c>level [N]</c>, <c>ghost-match</c>): on each shipped level the player's car on the
/// autopilot against the level's strongest shipped ghost, two physical cars, from the countdown to the results.
/// Matches are run until their times settle (tiered compilation done), then a few more are timed: milliseconds per
/// match, how many times faster than real time the match simulates, and what the steady part of it allocates.
/// </summary>
public static class GhostMatchBenchmark
{
    /// <summary>The figure the speed target is quoted against: a 40 s run at 400x real time.</summary>
    public const double TargetMultiple = 400.0;

    /// <summary>Frames into a match after which play counts as steady (marks, smoke and sound pools at their working size).</summary>
    public const int SteadyFrom = 300;

    private const int TimedMatches = 3;

    public readonly record struct Figures(double Ms, int Frames, long SteadyBytes, int SteadyFrames, int Gen0, int GhostSteps, long PlayBytes = 0, int PlayFrames = 0, double CpuMs = double.NaN, long EndBytes = 0)
    {
        public double GameSeconds => Frames / 60.0;

        public double Multiple => GameSeconds * 1000.0 / Ms;

        /// <summary>The same from the time the match's thread was on a core: steadier than the clock on a shared machine.</summary>
        public double CpuMultiple => GameSeconds * 1000.0 / CpuMs;

        public double BytesPerFrame => SteadyFrames > 0 ? (double)SteadyBytes / SteadyFrames : 0;

        /// <summary>
        /// The same while the run is in play only, frames that begin and end in play: the results (podium, table) are built
        /// once, not per frame, and so is the end of the run (the frame the tyres pop, <see cref="EndBytes"/>).
        /// </summary>
        public double PlayBytesPerFrame => PlayFrames > 0 ? (double)PlayBytes / PlayFrames : 0;
    }

    /// <summary>The strongest shipped ghost of each level (the longest drives, the most drifting), in level order.</summary>
    public static GhostData[] Picks() =>
        GhostStoreFile.LoadShipped().ghosts.GroupBy(g => g.levelIndex).OrderBy(g => g.Key).Select(g => g.MaxBy(x => x.score)!).ToArray();

    public static int Probe(int? level = null)
    {
        var picks = Picks().Where(g => level is null || g.levelIndex == level).ToArray();
        if (picks.Length == 0)
        {
            Console.Error.WriteLine(level is null ? "level: the shipped ghost store has no ghosts" : $"level: no shipped ghost for level {level}");
            return 1;
        }
        Console.WriteLine($"ghost match headless, autopilot player against the strongest shipped ghost; warm-up matches until three agree within 5%, then the median of {TimedMatches}:");
        var multiples = new List<double>();
        var cpuMultiples = new List<double>();
        foreach (var ghost in picks)
        {
            var warm = Steady.WarmUp(() => Run(ghost), minRounds: 3, maxRounds: 12);
            var runs = Enumerable.Range(0, TimedMatches).Select(_ => Run(ghost)).OrderBy(f => f.Ms).ToArray();
            var f = runs[runs.Length / 2];
            var cpu = runs.Select(r => r.CpuMs).Order().ToArray()[runs.Length / 2];
            multiples.Add(f.Multiple);
            cpuMultiples.Add(f.GameSeconds * 1000.0 / cpu);
            Console.WriteLine($"  level {ghost.levelIndex}: {f.Ms,6:F0} ms per match ({f.Frames} frames, {f.GameSeconds:F1} s of play, ghost played {f.GhostSteps} steps), " +
                              $"{f.Multiple,5:F0}x real time ({cpu:F0} ms on a core: {f.GameSeconds * 1000.0 / cpu:F0}x); {f.BytesPerFrame:F1} B/frame from frame {SteadyFrom} on ({f.PlayBytesPerFrame:F1} in play, {f.EndBytes} B on the frame the run ends), {runs.Max(r => r.Gen0)} gen-0 collections per match (warm-up: {warm} matches)");
        }
        var worst = multiples.Min();
        Console.WriteLine($"  slowest level {worst:F0}x real time, {cpuMultiples.Min():F0}x by the time on a core (target {TargetMultiple:F0}x: a 40 s run in {40000.0 / TargetMultiple:F0} ms)");
        return 0;
    }

    /// <summary>
    /// Matches with and without the headless savings (the tyre meshes and skid-mark spots left alone), alternating in
    /// one process so both meet the same load: the median of each and their ratio.
    /// </summary>
    public static int Compare(int? level = null)
    {
        var picks = Picks().Where(g => level is null || g.levelIndex == level).ToArray();
        Console.WriteLine("ghost match headless, with the savings and without, alternating after warm-up (8 each, ms per match on a core):");
        foreach (var ghost in picks)
        {
            Steady.WarmUp(() => { Run(ghost, savings: true); Run(ghost, savings: false); }, minRounds: 3, maxRounds: 8);
            var with = new List<double>();
            var without = new List<double>();
            // Each pair in turn the other way round, so neither always runs right after the other's build.
            for (var i = 0; i < 8; i++)
            {
                if (i % 2 == 0) without.Add(Run(ghost, savings: false).CpuMs);
                with.Add(Run(ghost, savings: true).CpuMs);
                if (i % 2 == 1) without.Add(Run(ghost, savings: false).CpuMs);
            }
            var seconds = Run(ghost).GameSeconds;
            // The fastest of each is the least disturbed by other work on the machine; the medians show the spread.
            var (a, b) = (without.Min(), with.Min());
            Console.WriteLine($"  level {ghost.levelIndex}: fastest without {a,5:F0} ms ({seconds * 1000 / a:F0}x), with {b,5:F0} ms ({seconds * 1000 / b:F0}x): {a / b:F2} times as fast; " +
                              $"medians {Steady.Median(without):F0} and {Steady.Median(with):F0} ms");
        }
        return 0;
    }

    /// <summary>One whole match, timed from its first frame of play to the results (the level's build is not counted).</summary>
    public static Figures Run(GhostData ghost, bool savings = true)
    {
        using var match = new GhostMatchRun(ghost, autopilot: true);
        if (!savings)
        {
            foreach (var car in Engine.Object.FindObjectsOfType<Car.CarMasterController>())
                if (car.GetSystem<Car.CarWheelsData>() is { } wheels) wheels.simulateHeadless = true;
        }
        var frames = 0;
        long steadyFrom = 0;
        var gen0 = GC.CollectionCount(0);
        var clock = Stopwatch.StartNew();
        var cpuFrom = ThreadCpu.Milliseconds();
        long playBytes = 0, endBytes = 0;
        var playFrames = 0;
        while (!match.Finished && frames < GhostMatchRun.MaxFrames)
        {
            if (frames == SteadyFrom) steadyFrom = GC.GetAllocatedBytesForCurrentThread();
            var inPlay = frames >= SteadyFrom && InGame();
            var before = inPlay ? GC.GetAllocatedBytesForCurrentThread() : 0;
            match.Host.Step();
            if (inPlay)
            {
                var made = GC.GetAllocatedBytesForCurrentThread() - before;
                if (InGame())
                {
                    playBytes += made;
                    playFrames++;
                }
                else endBytes += made;
            }
            frames++;
        }
        var bytes = frames > SteadyFrom ? GC.GetAllocatedBytesForCurrentThread() - steadyFrom : 0;
        clock.Stop();
        var cpuMs = ThreadCpu.Milliseconds() - cpuFrom;
        if (!match.Finished) throw new InvalidOperationException($"level {ghost.levelIndex}: the match did not reach its results in {frames} frames");
        return new Figures(clock.Elapsed.TotalMilliseconds, frames, bytes, Math.Max(0, frames - SteadyFrom), GC.CollectionCount(0) - gen0, match.TracedSteps, playBytes, playFrames, cpuMs, endBytes);
    }

    private static bool InGame() => GameManager.Instance is { GameState: GameState.InGame };
}
