/*
 * Steps the scorer of one car frame by frame and compares its scores with values worked out by
 * hand. A drift adds points to liveScore, and one longer than a second raises combo. Two seconds
 * without drifting, a hit or SubmitLiveScore then moves liveScore times combo into savedScore and
 * starts the chain afresh. Tests make the rig first, call Balance, and then create the car they
 * move. Those that pin an exact moment use ExactFrames, whose frames of 1/64 s add up without
 * rounding; the others run at 1/60 s.
 */
using ZelvonDrift.Progression;
using ZelvonDrift.Scoring;
using ZelvonTools;
using static ZelvonDrift.Game.Tests.Scoring.ScoringRig;

namespace ZelvonDrift.Game.Tests.Scoring;

/// <summary>Drift detection, growth, combo and banking of one car's scorer, with the shipped default numbers.</summary>
public sealed class CarScoreControllerTests
{
    /// <summary>
    /// Fixture cars point along z, so moving along x is a full sideways slide, which earns the
    /// highest rate of 100 points a second.
    /// </summary>
    private static readonly Vector3 Sideways = new(12f, 0f, 0f);

    [Theory]
    [InlineData(54, 1)] // 0.9 s: no combo
    [InlineData(66, 2)] // 1.1 s: the drift raised the combo once
    public void A_drift_is_banked_at_its_combo_after_two_seconds_without_drifting(int frames, int combo)
    {
        using var rig = new ScoringRig();
        Balance();
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        Move(car, Sideways);
        rig.DriftFrames(car, frames);
        var live = car.liveScore;
        // 54 frames are 0.9 s and give 90 points; 66 frames are 1.1 s and give 110, which are
        // later banked as 220.
        Assert.Equal(frames * Dt * 100f, live, 3);
        Assert.Equal(combo, car.combo);

        // 1.9 s and then 0.2 s more lie on either side of the two seconds after which the chain is
        // banked.
        rig.Seconds(1.9f);
        Assert.Equal(0f, car.savedScore);
        rig.Seconds(0.2f);
        Assert.Equal(live * combo, car.savedScore, 3);
        // Banking puts combo back to 1 and liveScore to 0, and submittedLiveScore marks that no
        // chain is open.
        Assert.Equal((1, 0f, true), (car.combo, car.liveScore, car.submittedLiveScore));
    }

    [Fact]
    public void Three_drifts_over_a_second_with_short_gaps_bank_their_sum_times_four()
    {
        using var rig = new ScoringRig();
        Balance();
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        Move(car, Sideways);
        for (var i = 0; i < 3; i++)
        {
            // 70 frames are about 1.17 s, so each drift raises the combo by one, from 1 to 4 in
            // three rounds. The 1.5 s pauses are too short to bank the chain between them.
            rig.DriftFrames(car, 70);
            rig.Seconds(1.5f);
        }
        var live = car.liveScore;
        Assert.Equal(4, car.combo);
        Assert.Equal(0f, car.savedScore);
        // Together with the last pause this makes 2.5 s without a drift, which is past the limit.
        rig.Seconds(1f);
        Assert.Equal(live * 4f, car.savedScore, 2);
    }

    [Theory]
    [InlineData(0f, 20)] // along its length: scorePerSecond.min
    [InlineData(90f, 100)] // fully sideways: max
    [InlineData(45f, 76)] // 20 + 80 × 0.707, truncated
    public void Drift_points_per_second_follow_the_slide_angle(float slideDegrees, int perSecond)
    {
        using var rig = new ScoringRig();
        Balance();
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        var direction = Quaternion.Euler(0f, slideDegrees, 0f);
        // The velocity is turned and the car is not, so slideDegrees is the angle between where
        // the car points and where it goes.
        Move(car, Vector3.Transform(new Vector3(0f, 0f, 10f), direction));
        rig.DriftFrames(car, 30);
        // 30 frames are half a second, so the three cases expect 10, 50 and 38 points.
        Assert.Equal(30 * Dt * perSecond, car.liveScore, 3);
    }

    [Fact]
    public void The_cars_multiplier_scales_the_drift_points()
    {
        using var rig = new ScoringRig();
        Balance(multiplier: 1.5f);
        // The index ties the car to the catalogue entry that carries the multiplier. Half a second
        // at 100 × 1.5 gives 75 points.
        var car = FixtureCar("Car", mine: true, Vector3.Zero, catalogueIndex: 0);
        Move(car, Sideways);
        rig.DriftFrames(car, 30);
        Assert.Equal(30 * Dt * 100f * 1.5f, car.liveScore, 3);
    }

    [Fact]
    public void With_four_stage_names_the_stage_reaches_three_at_four_and_a_half_seconds_and_stays()
    {
        using var rig = new ScoringRig();
        Balance();
        rig.Step(); // the display names its stages in the current language when it starts
        rig.Display!.stages = ["ONE", "TWO", "THREE", "FOUR"];
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        Move(car, Sideways);
        Slide(car, true);
        var stages = new List<int>();
        for (var frame = 0; frame < 420; frame++)
        {
            rig.Step();
            stages.Add(car.stageIndex);
        }
        // Frame n (from 0) drifts for n / 60 s.
        Assert.Equal(2, stages[269]);
        // Frame 269 is at 4.483 s and frame 271 at 4.517 s. Frame 270 is not checked, because sums
        // of 1/60 s may fall on either side of 4.5.
        Assert.Equal(3, stages[271]);
        // Index 3 belongs to the last of the four names, so the stage has nowhere further to go.
        Assert.All(stages.Skip(271), s => Assert.Equal(3, s));
        Assert.Equal("FOUR", rig.Display.liveStageText!.text);
        // Stage 3 earns 1.3 × the base rate.
        var before = car.liveScore;
        // The gain of one more step shows the rate of stage 3 alone; the total also holds points
        // earned at the lower stages.
        rig.Step();
        Assert.Equal(Dt * 100f * 1.3f, car.liveScore - before, 3);
    }

    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.5f, true)] // exactly the penalty time later
    [InlineData(0.6f, true)]
    public void A_second_hit_counts_once_the_penalty_time_has_passed(float after, bool counts)
    {
        // The case of exactly 0.5 s needs frames that add up to it without rounding.
        using var rig = new ScoringRig(frameTime: ExactFrames);
        Balance();
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        rig.Step();
        car.DestroyScore();
        var firstHit = car.lastHitTime;
        rig.Seconds(after);
        // Sets up an open chain by hand, as if the car had drifted on since the first hit. With
        // submittedLiveScore left true there would be no chain to bank.
        car.liveScore = 500f;
        car.combo = 3;
        car.submittedLiveScore = false;
        var flash = rig.Display!.hitScreenEffect!;
        // Read just before the second hit, so that a flash which starts again can be told from one
        // that goes on fading.
        var fadingAlpha = flash.color.a;
        car.DestroyScore();

        if (counts)
        {
            // The chain of 500 is banked at combo 3, which makes 1500.
            Assert.Equal((1500f, 0f, 1), (car.savedScore, car.liveScore, car.combo));
            Assert.Equal(1f, flash.color.a, 3);
            Assert.Equal("X1", rig.Display.comboText!.text);
            Assert.Empty(Bounces(rig.Display.comboText)); // the combo falls back quietly
        }
        else
        {
            // A hit that does not count leaves lastHitTime alone, so repeated touches cannot
            // prolong the penalty.
            Assert.Equal(firstHit, car.lastHitTime);
            Assert.Equal((0f, 500f, 3), (car.savedScore, car.liveScore, car.combo));
            // The first hit's flash fades on undisturbed.
            Assert.InRange(fadingAlpha, 0.01f, 0.9f);
            // The range above shows that the fade was under way, so an unchanged alpha means that
            // the second hit did not touch it.
            Assert.Equal(fadingAlpha, flash.color.a);
        }
    }

    [Fact]
    public void A_hit_while_drifting_banks_the_chain_and_the_car_counts_as_not_drifting_for_the_penalty_time()
    {
        using var rig = new ScoringRig(frameTime: ExactFrames);
        Balance();
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        Move(car, Sideways);
        Slide(car, true);
        rig.Seconds(1.2f);
        Assert.Equal(DriftState.On, car.driftState);
        // Taken before the hit, which resets both factors. After 1.2 s of drifting the combo is
        // already 2.
        var chain = car.liveScore * car.combo;
        car.DestroyScore();
        Assert.Equal(chain, car.savedScore, 3);

        var states = new List<DriftState>();
        for (var i = 0; i < 40; i++)
        {
            rig.Step();
            states.Add(car.driftState);
        }
        // states[i] is read i + 1 frames after the hit. Ended shows for this one frame only, the
        // penalty covers the rest up to index 31, which is exactly 0.5 s, and the drift starts
        // again at index 32.
        Assert.Equal(DriftState.Ended | DriftState.Off, states[0]);
        // Still sliding, but the penalty lasts 0.5 s (32 frames) from the hit, its last moment included.
        Assert.All(states.Skip(1).Take(31), s => Assert.Equal(DriftState.Off, s));
        Assert.Equal(DriftState.Started | DriftState.On, states[32]);
        Assert.Equal(0, car.stageIndex);
    }

    [Theory]
    [InlineData(Tags.Wall, true)]
    [InlineData(Tags.Cone, true)]
    [InlineData(Tags.Floor, false)]
    [InlineData(Tags.Untagged, false)]
    public void Only_walls_and_cones_are_hits(string tag, bool hit)
    {
        using var rig = new ScoringRig();
        Balance();
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        car.liveScore = 200f;
        car.submittedLiveScore = false;
        var box = new GameObject("Falling " + tag) { tag = tag };
        // The box is dropped onto the standing car, so the hit comes from a real collision and not
        // from a call to DestroyScore.
        box.transform.position = new Vector3(0f, 2.5f, 0f);
        box.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        box.AddComponent<Rigidbody>().mass = 1f;
        var touched = 0;
        // Counts contacts with the box only, so that anything else the car touches does not
        // disturb the check below.
        car.GetComponent<ZelvonDrift.Car.CollisionEvents>()!.onCollisionEnter += (_, c) => touched += c.gameObject == box ? 1 : 0;
        // One second is time enough for the fall but less than the two seconds that bank a chain,
        // so banked points can only come from the hit.
        rig.Seconds(1f);

        // Without this, the floor and untagged cases would also pass if the box missed the car.
        Assert.Equal(1, touched);

        Assert.Equal(hit ? 200f : 0f, car.savedScore);
        Assert.Equal(hit ? 0f : 200f, car.liveScore);
    }

    [Fact]
    public void The_displayed_total_adds_the_chain_at_its_combo_and_what_zones_hold()
    {
        using var rig = new ScoringRig();
        Balance();
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        car.savedScore = 1000f;
        car.liveScore = 100f;
        car.combo = 3;
        car.AddLiveDriftScore(new LiveDriftScore { liveScore = 500f });
        // 1000 saved + 100 × 3 for the chain + 500 held by the zone = 1800. The car's combo does
        // not apply to the zone's points.
        Assert.Equal(1800, car.GetLiveScore());
    }

    [Theory]
    [InlineData(1000f, 6000f, 1000)] // 5000 above: the car's own result stands
    [InlineData(1000f, 21000f, 21000)] // 20000 above: snaps to the recorded total
    [InlineData(1000f, 11000f, 1000)] // exactly 10000 above: still its own
    [InlineData(6000f, 5000f, 6000)] // 1000 below: its own
    [InlineData(21000f, 5000f, 5000)] // 16000 below: snaps down
    public void A_ghosts_recorded_total_replaces_the_saved_score_only_when_more_than_10000_away(float saved, float recorded, int expected)
    {
        using var rig = new ScoringRig();
        Balance();
        var car = FixtureCar("Ghost", mine: false, Vector3.Zero, Layers.Ghost);
        car.savedScore = saved;
        car.SetGhostScore(recorded);
        Assert.Equal(0f, car.liveScore); // something is banked already: the chain is the car's own
        Assert.Equal(expected, car.GetSavedScore());
        // The outcome is also kept in savedScore and not just returned by GetSavedScore.
        Assert.Equal(expected, car.savedScore);
    }

    [Fact]
    public void Before_anything_is_banked_a_ghosts_total_is_its_chain_and_banking_takes_the_recorded_total()
    {
        using var rig = new ScoringRig();
        Balance();
        var car = FixtureCar("Ghost", mine: false, Vector3.Zero, Layers.Ghost);
        car.SetGhostScore(4200f);
        Assert.Equal(4200f, car.liveScore);
        // Nothing is banked yet, so this total replaces the first one. Banking then takes 4800,
        // the latest, and clears the override.
        car.SetGhostScore(4800f);
        car.SubmitLiveScore();
        Assert.Equal((4800f, CarScoreController.NoGhostOverride), (car.savedScore, car.ghostOverrideScore));
    }

    [Fact]
    public void Restored_data_is_ignored_by_a_disabled_scorer_and_otherwise_blocks_scoring_for_the_penalty_time()
    {
        using var rig = new ScoringRig();
        Balance();
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        Move(car, Sideways);
        rig.Step();
        car.enabled = false;
        car.SetData(50f, 400f, 2, 1);
        // All three still have their starting values, so the call made while the scorer was
        // disabled left nothing behind.
        Assert.Equal((0f, 0f, 1), (car.liveScore, car.savedScore, car.combo));

        car.enabled = true;
        car.SetData(50f, 400f, 2, 1);
        Assert.Equal((50f, 400f, 2, 1, false), (car.liveScore, car.savedScore, car.combo, car.stageIndex, car.submittedLiveScore));
        Assert.Equal("X2", rig.Display!.comboText!.text);
        Assert.Empty(Bounces(rig.Display.comboText)); // a rewind restores every step: no bounce each time
        Assert.Equal(400.ConvertToCurrency(), rig.Display.savedScoreText!.text);
        Slide(car, true);
        // The car slides sideways the whole time, so only the penalty can hold the points back.
        // 0.45 s and then 0.1 s more lie on either side of its 0.5 s.
        rig.Seconds(0.45f);
        Assert.Equal(50f, car.liveScore);
        Assert.False(car.CanReceiveScore());
        rig.Seconds(0.1f);
        Assert.True(car.liveScore > 50f);
    }

    [Fact]
    public void A_disabled_scorer_reports_no_drift()
    {
        using var rig = new ScoringRig();
        Balance();
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        Slide(car, true);
        rig.Step();
        Assert.Equal(DriftState.Started | DriftState.On, car.driftState);
        car.enabled = false;
        // No step is made after disabling, so the answer comes from GetDriftState itself and not
        // from a further update.
        Assert.Equal(DriftState.Off, car.GetDriftState());
    }

    [Fact]
    public void The_player_car_is_the_first_scorer_of_the_players_car_and_none_once_it_is_gone()
    {
        using var rig = new ScoringRig();
        Balance();
        // The ghost is created before the player's car, so a lookup that took whichever car came
        // first would return the wrong one.
        var ghost = FixtureCar("Ghost", mine: false, Vector3.Zero, Layers.Ghost);
        var mine = FixtureCar("Mine", mine: true, new Vector3(10f, 0f, 0f));
        Assert.Same(mine, CarScoreController.GetPlayerCar());
        Object.Destroy(mine.gameObject);
        // Object.Destroy takes effect only at the end of a frame, so a step is needed before the
        // car leaves the list.
        rig.Step();
        Assert.Null(CarScoreController.GetPlayerCar());
        Assert.Equal([ghost], CarScoreController.cars);
    }

    /// <summary>
    /// The first frame of a drift counts as 0 s, so frame 65 is at 64/64 s, which is not longer
    /// than a second, and frame 66 is at 65/64 s.
    /// </summary>
    [Theory]
    [InlineData(65, 1)] // its last frame is exactly one second in
    [InlineData(66, 2)]
    public void A_drift_raises_the_combo_only_once_it_has_lasted_longer_than_a_second(int frames, int combo)
    {
        using var rig = new ScoringRig(frameTime: ExactFrames);
        Balance();
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        Move(car, Sideways);
        rig.DriftFrames(car, frames);
        Assert.Equal(combo, car.combo);
        Assert.Equal("X" + combo, rig.Display!.comboText!.text);
    }

    [Fact]
    public void The_grace_bar_drains_over_two_seconds_and_the_chain_is_banked_only_once_they_are_over()
    {
        using var rig = new ScoringRig(frameTime: ExactFrames);
        Balance();
        var fill = rig.Display!.scoreTimeoutTimerFill!;
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        Move(car, Sideways);
        rig.DriftFrames(car, 20); // its last step is the first frame of the pause
        var live = car.liveScore;
        Assert.Equal(1f, fill.fillAmount);
        for (var k = 1; k <= 128; k++)
        {
            rig.Step();
            // Each step takes 1/128 off the bar. Such fractions are exact in a float, so the
            // values are compared without a tolerance.
            Assert.Equal(1f - k / 128f, fill.fillAmount);
        }
        Assert.Equal((0f, live), (car.savedScore, car.liveScore)); // exactly two seconds: not yet
        // The 129th step is the first one past two seconds. The drift of 20 frames was too short
        // to raise the combo, so the points are banked unmultiplied.
        rig.Step();
        Assert.Equal((live, 0f), (car.savedScore, car.liveScore));
        // The panel fades out with the bar empty; nothing starts draining again.
        for (var k = 0; k < 6; k++)
        {
            rig.Step();
            Assert.Equal(0f, fill.fillAmount);
        }
        Assert.Equal(live, car.savedScore);
    }

    [Fact]
    public void A_drift_resumed_after_exactly_two_seconds_continues_the_chain_and_refills_the_grace_bar()
    {
        using var rig = new ScoringRig(frameTime: ExactFrames);
        Balance();
        var fill = rig.Display!.scoreTimeoutTimerFill!;
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        Move(car, Sideways);
        rig.DriftFrames(car, 70);
        // Brings the bar to exactly 0 with nothing banked yet, the last moment at which the chain
        // can still be saved.
        rig.Step(128);
        Assert.Equal((0f, 0f, 2), (fill.fillAmount, car.savedScore, car.combo));
        var live = car.liveScore;
        Slide(car, true);
        // Without the new slide this step would bank the chain. The drift takes precedence, so the
        // chain and its combo of 2 go on.
        rig.Step();
        Assert.Equal((1f, 0f, 2), (fill.fillAmount, car.savedScore, car.combo));
        Assert.True(car.liveScore > live);
    }

    [Fact]
    public void A_car_outside_the_run_neither_drifts_nor_scores_nor_shows_the_chain()
    {
        using var rig = new ScoringRig();
        Balance();
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        car.m_CarValuesData!.IsActive = false;
        Move(car, Sideways);
        Slide(car, true);
        // In a run, 2.5 s of sliding sideways would earn about 250 points or more and raise the
        // combo.
        rig.Seconds(2.5f);
        Assert.Equal((0f, 1, true), (car.liveScore, car.combo, car.submittedLiveScore));
        Assert.False(rig.Display!.driftingDataGroup!.gameObject.activeSelf);
    }

    [Fact]
    public void Without_a_score_display_in_the_scene_a_drift_still_scores_at_the_first_stage()
    {
        using var rig = new ScoringRig(withDisplay: false);
        Balance();
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        Move(car, Sideways);
        rig.DriftFrames(car, 120);
        // Two seconds at the plain rate give 200 points. The stage stays at 0 without a display,
        // so no stage bonus comes on top.
        Assert.Equal(120 * Dt * 100f, car.liveScore, 3);
        // One drift raises the combo by one only, however long it lasts.
        Assert.Equal((0, 2), (car.stageIndex, car.combo));
    }

    [Fact]
    public void A_state_read_during_a_drift_and_restored_later_puts_the_score_back_as_it_was()
    {
        using var rig = new ScoringRig();
        Balance();
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        Move(car, Sideways);
        rig.DriftFrames(car, 100);
        // Long enough to bank the first drift, so that saved is not 0 when the state is read.
        rig.Seconds(2.1f);
        Slide(car, true);
        // The second drift is still running when the state is read. After 1.7 s it has raised the
        // combo to 2 and reached stage 1.
        rig.Seconds(1.7f);
        car.GetData(out var live, out var saved, out var combo, out var stage);
        Assert.Equal((car.liveScore, car.savedScore, 2, 1), (live, saved, combo, stage));
        Assert.True(live > 0f && saved > 0f);

        rig.Seconds(1.6f);
        // Shows that the drift has moved on to another stage, so the restore below has something
        // to put back.
        Assert.Equal(2, car.stageIndex);
        car.SetData(live, saved, combo, stage);
        Assert.Equal((live, saved, combo, stage), (car.liveScore, car.savedScore, car.combo, car.stageIndex));
    }

    [Fact]
    public void A_ghost_that_has_not_drifted_yet_shows_every_recorded_total_it_is_given()
    {
        using var rig = new ScoringRig();
        Balance();
        var ghost = FixtureCar("Ghost", mine: false, Vector3.Zero, Layers.Ghost);
        rig.Seconds(0.5f);
        ghost.SetGhostScore(800f);
        // Three seconds are longer than the pause that banks a chain, yet the 800 must stay in
        // liveScore. Once something was banked, a new total would count only when more than 10000
        // away, and the 1600 given next would not show.
        rig.Seconds(3f);
        Assert.Equal(800, ghost.GetLiveScore());
        ghost.SetGhostScore(1600f);
        rig.Step();
        Assert.Equal((1600, 0f), (ghost.GetLiveScore(), ghost.savedScore));
    }

    [Fact]
    public void A_car_whose_scorer_was_removed_no_longer_flashes_the_screen_on_a_wall_hit()
    {
        using var rig = new ScoringRig();
        using var log = Debug.Capture();
        Balance();
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        rig.Step();
        // Fetched while the scorer is still there; the relay stays on the car after the scorer is
        // gone and goes on reporting collisions.
        var relay = car.GetComponent<ZelvonDrift.Car.CollisionEvents>()!;
        Object.Destroy(car);
        rig.Step();
        var box = new GameObject("Falling wall") { tag = Tags.Wall };
        box.transform.position = new Vector3(0f, 2.5f, 0f);
        box.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        box.AddComponent<Rigidbody>().mass = 1f;
        var touched = 0;
        relay.onCollisionEnter += (_, c) => touched += c.gameObject == box ? 1 : 0;
        // Stops at the first contact, so the alpha is read before a flash could fade. The limit of
        // 90 frames ends the loop if the box never lands.
        for (var i = 0; i < 90 && touched == 0; i++) rig.Step();
        Assert.Equal(1, touched);
        // A removed scorer that still listened to the relay would have set this alpha to 1, or
        // logged an error on the way.
        Assert.Equal(0f, rig.Display!.hitScreenEffect!.color.a);
        Assert.Empty(log.Errors);
    }
}
