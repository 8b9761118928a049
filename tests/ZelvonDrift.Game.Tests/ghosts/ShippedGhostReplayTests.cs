using ZelvonDrift.Content;
using ZelvonDrift.Ghosts;

namespace ZelvonDrift.Game.Tests.Ghosts;

/// <summary>
/// A shipped ghost raced headless in a ghost match (the player's car idle): two replays give the same trace, the
/// ghost car stays on its recorded path, and at the results the match counts the ghost's recorded score.
/// </summary>
public sealed class ShippedGhostReplayTests
{
    /// <summary>Metres: the ghost car's mean and worst distance from where the recording had it.</summary>
    private const float MeanPathError = 0.1f;
    private const float WorstPathError = 1f;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var level in GameScenes.Levels) data.Add(level.BuildIndex);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_shipped_ghost_replays_the_same_trace_twice_along_its_recorded_path_and_ends_on_its_recorded_score(int level)
    {
        var store = GhostLevelRun.ShippedGhosts().ghosts;
        // The strongest one that rewinds: the longest drifting, and the rewinds replayed too.
        var (ghost, index) = store.Select((g, i) => (g, i)).Where(x => x.g.levelIndex == level)
            .OrderByDescending(x => x.g.rewindFrames.Count > 0).ThenByDescending(x => x.g.score).FirstOrDefault();
        Assert.True(ghost is not null, $"no shipped ghost on level {level}");
        var name = $"ghost {index} of the store (level {level}, score {ghost.score:0}, {ghost.rewindFrames.Count / 2} rewinds)";

        var first = Replay(ghost);
        var second = Replay(ghost);

        Assert.True(first.Steps == ghost.tirePopFrame, $"{name}: played {first.Steps} steps, not up to its tyre pop at {ghost.tirePopFrame}");
        Assert.True(first.Hash == second.Hash && first.Steps == second.Steps, $"{name}: two replays differ ({first.Steps} steps, hash {first.Hash:x16}; then {second.Steps}, {second.Hash:x16})");
        Assert.True(first.Mean <= MeanPathError && first.Worst <= WorstPathError, $"{name}: strays from its recorded path (mean {first.Mean:F3} m, worst {first.Worst:F2} m)");
        var off = MathF.Abs(first.Final - ghost.score) / ghost.score;
        Assert.True(off <= 0.02f, $"{name}: the match's results count {first.Final} for it, {off:P1} off the recorded {ghost.score:0}");
    }

    private static (ulong Hash, int Steps, float Mean, float Worst, int Final) Replay(GhostData shipped)
    {
        // A copy: a replay must not depend on what an earlier one left in the record.
        var copy = JsonUtility.FromJson<GhostData>(JsonUtility.ToJson(shipped));
        using var match = new GhostMatchRun(copy, autopilot: false);
        Assert.True(match.RunToResults(), "the match never reached its results");
        return (match.TraceHash, match.TracedSteps, match.MeanDrift, match.WorstDrift, match.GhostScorer.GetLiveScore());
    }
}
