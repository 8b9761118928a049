/*
 * Checks ghost playback from the first step to the last: where a drive ends, when recorded scores
 * reach the scorer, whether one recording can be raced twice, and whether a recorded rewind comes
 * back at the same steps. GhostLevelRun builds the level and advances it until a condition holds.
 * The tests follow the recording's own cursor, currentRecordIndex, which moves on by one for each
 * snapshot fetched, so the cursor minus one is the step last played. That cursor lives in the
 * GhostData object, not in the ghost, and so carries over from one match to the next.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Powerups;
using ZelvonDrift.Session;

namespace ZelvonDrift.Game.Tests.Ghosts;

/// <summary>Ghost matches on a shipped level: the session's chooser spawns the recording through the level's spawner.</summary>
public sealed class GhostPlaybackTests
{
    /// <summary>
    /// The rows put the tyre pop beyond the end of the recording and inside it. With 2000 the drive
    /// runs out of its 1000 steps; with 600 it stops at step 600, whose snapshot is fetched but
    /// whose score is not applied.
    /// </summary>
    [Theory]
    [InlineData(2000, 1000)]
    [InlineData(600, 601)]
    public void The_drive_ends_once_at_the_recorded_end_with_the_tyres_popped_and_the_recorded_score_banked(int tirePopFrame, int fetched)
    {
        var record = GhostLevelRun.Straight(1000, 4321f);
        record.tirePopFrame = tirePopFrame;
        using var run = new GhostLevelRun(GameMode.Ghosts, [record]);
        var ghost = run.Ghost!;
        Assert.Same(record, ghost.data);
        run.RunUntilInGame();
        run.RunUntil(() => ghost.data is null, 30f);

        // 1000 steps: the 1001st step finds no snapshot. tirePopFrame 600: the 601st step fetches one and ends there.
        Assert.Equal(fetched, record.currentRecordIndex);
        // The last step whose score reached the ghost is 999 in the first row and 599 in the
        // second. Integer division by scoreSkips turns that step into the index of its sample.
        var lastApplied = Math.Min(tirePopFrame, 1000) - 1;
        Assert.Equal(record.scores[lastApplied / GhostData.scoreSkips], ghost.lastGhostScore);
        if (tirePopFrame < 1000) Assert.Equal(record.positions[tirePopFrame], ghost.GetCurrentDataSnapshot()!.Value.position);
        else Assert.Null(ghost.GetCurrentDataSnapshot());

        var scorer = ghost.carScoreController!;
        Assert.False(scorer.enabled);
        // The banked score is the total given to Straight, not the last sample passed on during
        // the drive.
        Assert.Equal(4321, scorer.GetSavedScore());
        Assert.True(ghost.car!.GetSystem<CarEngineData>()!.throttleCut);
        Assert.All(ghost.car.GetSystem<CarWheelsData>()!.wheels, w => Assert.True(w.popped, "a ghost at its recorded end still has whole tyres"));
        Assert.False(ghost.GetComponent<CarStuckController>()!.enabled);
        Assert.False(ghost.input!.canTakeInput);

        // Nothing more happens to the ended drive.
        run.Step(30);
        Assert.Equal(fetched, record.currentRecordIndex);
        Assert.Equal(4321, scorer.GetSavedScore());
    }

    [Fact]
    public void Recorded_scores_reach_the_ghosts_scorer_only_on_sampled_steps_where_they_change()
    {
        // Samples 0, 0, 100, 100, 200, ...: a new value every 50 steps, on a sampled step.
        var record = GhostLevelRun.Straight(400, 900f);
        using var run = new GhostLevelRun(GameMode.Ghosts, [record]);
        var ghost = run.Ghost!;
        var scorer = ghost.GetComponent<ZelvonDrift.Scoring.CarScoreController>()!;
        run.RunUntilInGame();
        var pushes = new List<(int step, float score)>();
        // Starting from the value already held means that only changes are listed.
        var last = scorer.ghostOverrideScore;
        // Stopping at cursor 300 makes step 299 the last one played, so a change due at step 300
        // stays out of the list.
        run.RunUntil(() => record.currentRecordIndex >= 300, 10f, () =>
        {
            if (scorer.ghostOverrideScore == last) return;
            last = scorer.ghostOverrideScore;
            // The cursor is one past the step that pushed.
            pushes.Add((record.currentRecordIndex - 1, last));
        });
        Assert.Equal([(50, 100f), (100, 200f), (150, 300f), (200, 400f), (250, 500f)], pushes);
    }

    [Fact]
    public void A_recording_raced_twice_in_one_run_replays_whole_the_second_time()
    {
        var record = GhostLevelRun.Straight(300, 777f);
        using var run = new GhostLevelRun(GameMode.Ghosts, [record]);
        run.RunUntilInGame();
        run.RunUntil(() => run.Ghost!.data is null, 10f);
        Assert.Equal(300, record.currentRecordIndex);

        // The store outlives the level: the next match on it races the same recording.
        run.Load();
        // The cursor still stands at 300 from the first race, so the new match must set it back
        // before the drive can play.
        var second = run.Ghost!;
        Assert.Same(record, second.data);
        run.RunUntilInGame();
        var (start, _) = GhostLevelRun.LevelSpawn();
        run.RunUntil(() => record.currentRecordIndex >= 150, 5f);
        Assert.NotNull(second.data);
        // Halfway through the drive, and the car is where the recording had it then (pulled halfway each step).
        var expected = record.positions[record.currentRecordIndex - 1];
        var at = second.transform.position;
        Assert.True(Vector2.Distance(expected, new Vector2(at.X, at.Z)) < 1f, $"ghost at {at}, recording at {expected}, spawn {start}");
        run.RunUntil(() => second.data is null, 5f);
        Assert.Equal(300, record.currentRecordIndex);
        Assert.Equal(777, second.carScoreController!.GetSavedScore());
    }

    [Fact]
    public void A_recorded_rewind_holds_its_start_and_stop_and_the_ghost_rewinds_from_the_one_to_the_other()
    {
        GhostData recording;
        using (var rec = new GhostLevelRun(GameMode.RecordGhosts, [], gameTimer: 3f))
        {
            rec.RunUntilInGame();
            var rewind = rec.Player.gameObject.AddComponent<RewindController>();
            rec.Step(60);
            rewind.StartRewinding();
            rec.Step(20);
            rewind.StopRewinding();
            rec.RunUntil(() => rec.Session.GameState == GameState.InResults, 20f);
            // Taken out while the recording run still exists, because the second half of the test
            // replays this object after that run is disposed.
            recording = Assert.Single(ZelvonDrift.Ghosts.GhostsHolder.Instance.ghosts);
        }
        Assert.Equal(2, recording.rewindFrames.Count);
        var (started, stopped) = (recording.rewindFrames[0], recording.rewindFrames[1]);
        Assert.InRange(stopped - started, 14, 18); // 20 frames at 60 fps are about 16 steps
        Assert.Equal(GhostLevelRun.Level, recording.levelIndex);
        // The timer is 3 s, and at the rate used above, close to 50 steps a second, that comes to
        // about 150 steps.
        Assert.True(recording.recordLength > 150, $"recorded {recording.recordLength} steps");
        // Problem returns null when it finds nothing wrong. The delegate answers true to whatever
        // it is asked, so it cannot cause a refusal here.
        Assert.Null(recording.Problem(ZelvonDrift.Progression.CarsHolderScriptable.Instance.cars.Count, _ => true));

        recording.currentRecordIndex = 0;
        using var run = new GhostLevelRun(GameMode.Ghosts, [recording]);
        var ghost = run.Ghost!;
        run.RunUntilInGame();
        Assert.True(ghost.hasRewindPowerup);
        var ghostRewind = ghost.GetComponent<RewindController>();
        Assert.NotNull(ghostRewind);
        Assert.Contains("Powerup_Rewind", run.Analytics.Events.Where(e => e.Kind == "design").Select(e => (string)e["event"]!));

        var calls = new List<(int step, bool rewinding)>();
        var seen = 0;
        var rewindingAfterStop = 0;
        run.RunUntil(() => ghost.data is null, 30f, () =>
        {
            // Tested before seen moves on: the frame that uses the stop entry is judged through
            // calls, and only the frames after it are counted here.
            if (seen == 2 && ghostRewind!.isRewinding) rewindingAfterStop++;
            // rewindFrameIndex counts the entries used so far, so a change marks the step where a
            // start or a stop took effect.
            if (ghost.rewindFrameIndex == seen) return;
            seen = ghost.rewindFrameIndex;
            calls.Add((recording.currentRecordIndex - 1, ghostRewind!.isRewinding));
        });
        // The ghost rewinds where the recorded car did, and stops where it stopped.
        Assert.Equal([(started, true), (stopped, false)], calls);
        Assert.Equal(0, rewindingAfterStop);
    }
}
