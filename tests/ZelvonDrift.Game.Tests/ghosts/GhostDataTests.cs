/*
 * Checks how a ghost recording is stored, played back and written to JSON. Recorded fills a
 * recording with values that encode their list and step, and the tests compare them with what the
 * lists or snapshots return. Positions are kept for every step and the other sampled lists at
 * wider intervals, so playback holds the last sample in between. GetSnapshot reads at
 * currentRecordIndex and moves it on, which makes the order of calls matter.
 */
using ZelvonDrift.Ghosts;

namespace ZelvonDrift.Game.Tests.Ghosts;

public sealed class GhostDataTests
{
    // Each value says which list and which step it was recorded at, so a snapshot shows where it read from.
    private static GhostData Recorded(int steps, params int[] rewindAt)
    {
        var data = new GhostData();
        // A value of 3030, for example, can only be the angular velocity recorded at step 30.
        for (var k = 0; k < steps; k++)
            data.Record(new Vector2(k, -k), 1000f + k, new Vector2(2000f + k, 0f), 3000f + k, 4000f + k, 5000f + k, rewindAt.Contains(k));
        return data;
    }

    /// <summary>
    /// Counts are the steps divided by the interval, rounded up. For 26 steps, an interval of 5
    /// samples steps 0 to 25 and gives 6, while 15 samples steps 0 and 15 and gives 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1, 1, 1, 1)]
    [InlineData(25, 25, 5, 3, 2, 5, 1)]
    [InlineData(26, 26, 6, 3, 2, 6, 2)]
    [InlineData(2000, 2000, 400, 200, 134, 400, 80)]
    public void A_recording_keeps_every_position_and_samples_the_other_lists_from_step_0_at_their_intervals(int steps, int positions, int rotations, int velocities, int spins, int steering, int scores)
    {
        var data = Recorded(steps);
        Assert.Equal((positions, rotations, velocities, spins, steering, scores),
            (data.positions.Count, data.rotations.Count, data.velocities.Count, data.angularVelocities.Count, data.steeringInput.Count, data.scores.Count));
        Assert.Equal(steps, data.recordLength);
        Assert.Equal(Enumerable.Range(0, rotations).Select(i => 1000f + 5f * i), data.rotations);
        Assert.Equal(Enumerable.Range(0, spins).Select(i => 3000f + 15f * i), data.angularVelocities);
        Assert.Equal(Enumerable.Range(0, scores).Select(i => 5000f + 25f * i), data.scores);
        Assert.Null(data.Problem(1, _ => true));
    }

    [Fact]
    public void Step_37_holds_each_sparse_value_from_its_last_sample()
    {
        var data = Recorded(40);
        // Whole division finds the sample: 37 / 10 is 3, which was recorded at step 30.
        data.currentRecordIndex = 37;
        var s = data.GetSnapshot()!.Value;
        Assert.Equal(new Vector2(37f, -37f), s.position);
        Assert.Equal(1000f + 35f, s.rotation); // rotations[7]
        Assert.Equal(new Vector2(2000f + 30f, 0f), s.velocity); // velocities[3]
        Assert.Equal(3000f + 30f, s.angularVelocity); // angularVelocities[2]
        Assert.Equal(4000f + 35f, s.steering); // steeringInput[7]
        Assert.Equal(5000f + 25f, s.score); // scores[1]
        Assert.Equal(38, data.GetSnapshotIndex());
    }

    [Fact]
    public void The_cursor_runs_to_the_end_and_then_gives_nothing_without_moving()
    {
        var data = Recorded(3);
        // Array elements are evaluated left to right, so the three calls return steps 0, 1 and 2.
        Assert.Equal([0f, 1f, 2f], new[] { data.GetSnapshot(), data.GetSnapshot(), data.GetSnapshot() }.Select(s => s!.Value.position.X));
        Assert.Null(data.GetSnapshot());
        Assert.Null(data.GetSnapshot());
        Assert.Equal(3, data.currentRecordIndex);
    }

    [Fact]
    public void A_rewind_entry_keeps_the_step_it_was_recorded_at_and_a_new_record_ends_at_step_2000()
    {
        var data = Recorded(30, 7, 19);
        // The list holds step numbers, not one flag per step.
        Assert.Equal([7, 19], data.rewindFrames);
        var fresh = new GhostData();
        Assert.Equal((2000, 0, 0f), (fresh.tirePopFrame, fresh.recordLength, fresh.score));
        Assert.Empty(fresh.positions);
    }

    [Fact]
    public void The_stored_record_writes_its_fields_in_order_without_the_cursor()
    {
        var data = Recorded(2);
        // Moved off zero so that a cursor leaking into the JSON would show up after reading back.
        data.currentRecordIndex = 1;
        var json = JsonUtility.ToJson(data);
        string[] fields = ["score", "levelIndex", "tirePopFrame", "carData", "positions", "rotations", "velocities", "angularVelocities", "steeringInput", "scores", "rewindFrames", "recordLength"];
        // The closing quote keeps "score" from matching "scores". A missing field gives −1, which
        // could still sort correctly in first place, so presence is checked separately.
        var at = fields.Select(f => json.IndexOf("\"" + f + "\"", StringComparison.Ordinal)).ToArray();
        Assert.All(at, i => Assert.True(i >= 0));
        Assert.Equal(at.Order(), at);
        Assert.DoesNotContain("currentRecordIndex", json);
        var back = JsonUtility.FromJson<GhostData>(json);
        Assert.Equal((0, 2, data.positions[1]), (back.currentRecordIndex, back.recordLength, back.positions[1]));
    }
}
