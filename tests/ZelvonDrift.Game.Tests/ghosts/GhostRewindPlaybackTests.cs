using ZelvonDrift.Content;
using ZelvonDrift.Powerups;

namespace ZelvonDrift.Game.Tests.Ghosts;

/// <summary>A recorded rewind replays as recorded: the ghost rewinds from the start entry and drives on from the stop entry.</summary>
public sealed class GhostRewindPlaybackTests
{
    [Fact]
    public void A_ghost_rewinds_exactly_between_the_recorded_start_and_stop_and_gets_the_rewind_powerup()
    {
        var ghost = GhostLevelRun.ShippedGhosts().ghosts.First(g => g.levelIndex == 2 && g.rewindFrames.Count == 2);
        var (start, stop) = (ghost.rewindFrames[0], ghost.rewindFrames[1]);
        using var match = new GhostMatchRun(ghost, autopilot: false);
        var wrong = new List<int>();
        var rewound = new HashSet<int>();
        RewindController? rewind = null;
        Assert.True(match.Host.StepUntil(() =>
        {
            if (match.Ghost.data is not { } data) return true;
            rewind ??= match.Ghost.GetComponent<RewindController>();
            // The last step played (a 1/60 s frame runs one fixed step at most, some frames none).
            var step = data.currentRecordIndex - 1;
            if (step < 0 || step > stop + 50 || rewind is null) return step > stop + 50;
            var expected = step >= start && step < stop;
            if (rewind.isRewinding != expected) wrong.Add(step);
            if (rewind.isRewinding) rewound.Add(step);
            return false;
        }, GhostMatchRun.MaxFrames));

        Assert.True(match.Ghost.hasRewindPowerup);
        Assert.NotNull(rewind);
        Assert.True(wrong.Count == 0, $"rewinding wrong at steps {string.Join(", ", wrong.Take(10))} (recorded {start} to {stop})");
        Assert.Equal(stop - start, rewound.Count);
    }
}
