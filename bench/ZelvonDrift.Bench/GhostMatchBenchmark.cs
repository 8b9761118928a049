using System.Diagnostics;
using ZelvonDrift.Content;
using ZelvonDrift.Ghosts;

namespace ZelvonDrift.Bench;

/// <summary>
/// A whole ghost match headless (<c>ghost-match</c>): the player's car on the autopilot against a shipped ghost on
/// its level, two physical cars, from the countdown to the results. Timed after a warm-up match.
/// </summary>
public static class GhostMatchBenchmark
{
    /// <summary>The match length the figure is quoted against: the 40 s run.</summary>
    public const double MatchSeconds = 40.0;

    public static int Probe()
    {
        var ghosts = GhostStoreFile.LoadShipped().ghosts;
        if (ghosts.Count == 0)
        {
            Console.Error.WriteLine("ghost-match: the shipped ghost store has no ghosts");
            return 1;
        }
        // The strongest ghost of each level: the longest drives, the most drifting.
        var picks = ghosts.GroupBy(g => g.levelIndex).OrderBy(g => g.Key).Select(g => g.MaxBy(x => x.score)!).ToArray();
        Console.WriteLine($"ghost match headless: autopilot player against a shipped ghost, a warm-up match then {picks.Length} timed");
        Run(picks[0]);
        var total = 0.0;
        foreach (var ghost in picks)
        {
            var (ms, frames, steps, game) = Run(ghost);
            total += ms;
            Console.WriteLine($"  level {ghost.levelIndex} (ghost score {ghost.score:0}): {ms:F0} ms per match ({frames} frames, {game:F1} s of game time, ghost played {steps} steps), {MatchSeconds * 1000.0 / ms:F0}x real time for the 40 s run, {game * 1000.0 / ms:F0}x for the whole match");
        }
        var mean = total / picks.Length;
        Console.WriteLine($"  mean {mean:F0} ms per match, {MatchSeconds * 1000.0 / mean:F0}x real time");
        return 0;
    }

    private static (double Ms, int Frames, int Steps, double GameSeconds) Run(GhostData ghost)
    {
        using var match = new GhostMatchRun(ghost, autopilot: true);
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!match.Finished && frames < GhostMatchRun.MaxFrames)
        {
            match.Host.Step();
            frames++;
        }
        clock.Stop();
        if (!match.Finished) throw new InvalidOperationException($"level {ghost.levelIndex}: the match did not reach its results in {frames} frames");
        return (clock.Elapsed.TotalMilliseconds, frames, match.TracedSteps, frames / 60.0);
    }
}
