using ZelvonDrift.Content;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Progression;

namespace ZelvonDrift.Game.Tests.Ghosts;

/// <summary>Data lint over the shipped ghost store: every recording loads whole and fits the levels it is raced on.</summary>
public sealed class ShippedGhostsTests : IDisposable
{
    /// <summary>A new player's first runs score a few thousand: each level has a ghost below this.</summary>
    private const float Beatable = 10000f;

    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Every_shipped_ghost_loads_names_a_real_car_and_level_and_holds_every_list_its_length_implies()
    {
        using var log = Debug.Capture();
        var ghosts = GhostsHolder.Instance.ghosts;
        Assert.Empty(log.Errors);
        Assert.NotEmpty(ghosts);
        var cars = CarsHolderScriptable.Instance.cars.Count;
        var levels = GameScenes.Levels.Select(l => l.BuildIndex).ToHashSet();

        for (var i = 0; i < ghosts.Count; i++)
        {
            var g = ghosts[i];
            var name = $"ghost {i} (level {g.levelIndex}, score {g.score})";
            Assert.True(levels.Contains(g.levelIndex), $"{name}: level {g.levelIndex} is not a level");
            Assert.True(g.carData.carIndex >= 0 && g.carData.carIndex < cars, $"{name}: car {g.carData.carIndex} is not in the catalogue of {cars}");
            Assert.InRange(g.carData.upgrades, 0, CarSaveData.MaxUpgrades);
            var n = g.recordLength;
            // The drive reaches its recorded end: playback pops the tyres there, not at a cut-off record.
            Assert.True(n > g.tirePopFrame, $"{name}: {n} steps do not reach the tyre pop at {g.tirePopFrame}");
            Assert.Equal((n, Up(n, 5), Up(n, 10), Up(n, 15), Up(n, 5), Up(n, 25)),
                (g.positions.Count, g.rotations.Count, g.velocities.Count, g.angularVelocities.Count, g.steeringInput.Count, g.scores.Count));
            Assert.True(g.positions.All(v => float.IsFinite(v.X) && float.IsFinite(v.Y)) && g.velocities.All(v => float.IsFinite(v.X) && float.IsFinite(v.Y))
                && g.rotations.All(float.IsFinite) && g.angularVelocities.All(float.IsFinite) && g.scores.All(float.IsFinite), $"{name}: a value is not finite");
            Assert.True(g.steeringInput.All(s => s is >= -1f and <= 1f), $"{name}: steering outside -1..1");
            // Rewinds start and stop in turn, inside the drive.
            Assert.True(g.rewindFrames.Count % 2 == 0, $"{name}: a rewind that never stops ({string.Join(", ", g.rewindFrames)})");
            Assert.True(g.rewindFrames.Zip(g.rewindFrames.Skip(1)).All(p => p.First < p.Second) && g.rewindFrames.All(f => f >= 0 && f < n), $"{name}: rewind steps out of order or outside the drive");
            // Sampled after the pop, when the total no longer moves: the last sample is the final score.
            Assert.True(g.score > 0f && g.score == g.scores[^1], $"{name}: the final score is not the total shown at the end of the drive ({g.scores[^1]})");
        }
    }

    [Fact]
    public void Every_level_has_at_least_six_ghosts_from_beatable_to_strong_and_some_that_rewind()
    {
        var ghosts = GhostsHolder.Instance.ghosts;
        foreach (var (level, name, _) in GameScenes.Levels)
        {
            var scores = ghosts.Where(g => g.levelIndex == level).Select(g => g.score).Order().ToArray();
            var list = string.Join(", ", scores);
            Assert.True(scores.Length >= 6, $"level {level} ({name}) has {scores.Length} ghosts");
            Assert.True(scores[0] < Beatable, $"level {level}: no ghost a new player can beat ({list})");
            Assert.True(scores[^1] >= 4f * scores[0] && scores[^1] >= 30000f, $"level {level}: no strong ghost ({list})");
            // No clump: between the weakest and the strongest, no gap wider than half the range.
            var widest = scores.Zip(scores.Skip(1)).Max(p => p.Second - p.First);
            Assert.True(widest <= (scores[^1] - scores[0]) / 2f, $"level {level}: scores clump at the ends ({list})");
            Assert.Contains(ghosts, g => g.levelIndex == level && g.rewindFrames.Count > 0);
        }
    }

    private static int Up(int n, int k) => (n + k - 1) / k;
}
