/*
 * Checks how a cone tracks drifting cars and what it pays for a close pass, using two kinds of
 * test. In the first, cars move or are placed in a stepped ScoringRig, and the cone finds them
 * through its trigger volume. In the second, a pass is built with CreateNewDriftValues, given a
 * closest distance by hand and handed to RegisterConeScore, so the award depends on that number
 * alone. Tests set the rig up first, then Balance where scoring matters, then the cone and cars.
 * Results are read from the cone's cars list, the car's liveScore and liveDriftScores, and the
 * rig's display.
 */
using ZelvonDrift.Content.Props;
using ZelvonDrift.Scoring;
using ZelvonTools;
using static ZelvonDrift.Game.Tests.Scoring.ScoringRig;

namespace ZelvonDrift.Game.Tests.Scoring;

/// <summary>Near misses of drifting cars past a built traffic cone at the origin, with the shipped default numbers.</summary>
public sealed class ConeControllerTests
{
    /// <summary>
    /// Used as a velocity in metres per second: a car 12 m short of the cone needs about 1.2 s to
    /// reach it, or 72 frames at 60 a second.
    /// </summary>
    private static readonly Vector3 Ahead = new(0f, 0f, 10f);

    // Drifting itself earns nothing here, so a car's live score is what the cone paid.
    private static void ConePointsOnly() => Balance(new ZelvonDrift.Progression.ScoringData { scorePerSecond = new MinMaxInt(0, 0) });

    // A car 12 m before the cone, its near side <paramref name="gap"/> metres to the cone's right, heading past it.
    private static CarScoreController Passer(string name, bool mine, float gap, int layer = Layers.Car)
    {
        // The position is that of the car's centre, so half the hull width is added to put the
        // near side, not the centre, at the wanted gap.
        var car = FixtureCar(name, mine, new Vector3(gap + HullSize.X * 0.5f, 0f, -12f), layer);
        Move(car, Ahead);
        return car;
    }

    /// <summary>
    /// These gaps fall on either side of the two metre limit: 1.5 m earns the full award and the
    /// perfect text, 3.5 m the reduced one.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 25000, true)]
    [InlineData(3.5f, 7500, false)]
    public void A_drifting_car_passing_the_cone_earns_points_falling_off_with_its_closest_distance(float gap, int points, bool perfect)
    {
        using var rig = new ScoringRig();
        ConePointsOnly();
        var cone = ConeFactory.Create(null, Vector3.Zero);
        var car = Passer("Car", mine: true, gap);
        Slide(car, true);
        var awarded = 0f;
        // Stops on the first frame with points, so the checks on text, sound and glow see the
        // moment of the award. The 150 frame limit lets the test fail, not hang, when nothing is
        // paid.
        for (var i = 0; i < 150 && awarded == 0f; i++)
        {
            rig.Step();
            awarded = car.liveScore;
        }
        // Compared without a tolerance, so the distance measured during a moving pass must still
        // lead to exactly 7500 at a gap of 3.5 m.
        Assert.Equal(points, awarded);
        var display = rig.Display!;
        Assert.True(display.coneRewardAnimator!.activeSelf);
        Assert.Equal(perfect ? ScoresUIManager.PerfectText : ((int)awarded).ConvertToCurrency(), display.coneRewardText!.text);
        Assert.True(cone.collectSoundEffect!.isPlaying);
        // Despite their names, perfectSoundVolume and normalSoundVolume act here as the middle of
        // the pitch range, and soundRandomization is how far the pitch may stray to either side.
        Assert.InRange(cone.collectSoundEffect.pitch, (perfect ? cone.perfectSoundVolume : cone.normalSoundVolume) - cone.soundRandomization,
            (perfect ? cone.perfectSoundVolume : cone.normalSoundVolume) + cone.soundRandomization);
        Assert.True(cone.GetComponentInChildren<SkinnedMeshRenderer>()!.material.IsKeywordEnabled(Material.EmissionKeyword));
        // Payment ends the pass: the car is off the list on the very frame it was paid, although
        // it is still close to the cone.
        Assert.Empty(cone.cars);

        // A perfect pass shows its special text first and must have changed to the amount by now;
        // a normal pass shows the amount at both moments.
        rig.Seconds(0.8f);
        Assert.Equal(((int)awarded).ConvertToCurrency(), display.coneRewardText.text);
    }

    /// <summary>
    /// Outside the full band the listed awards fit 5000 × (5 − distance): 2.5 m gives 12500, 3.5 m
    /// gives 7500 and 5 m gives 0. Exactly 2 m still counts as perfect and pays 25000, where that
    /// line would give 15000, so the award jumps at this limit.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 25000, true)]
    [InlineData(2f, 25000, true)]
    [InlineData(2.5f, 12500, false)]
    [InlineData(3.5f, 7500, false)]
    [InlineData(5f, 0, false)]
    [InlineData(8f, 0, false)]
    public void The_award_is_full_within_two_metres_and_falls_to_zero_at_the_cones_range(float closest, int points, bool perfect)
    {
        using var rig = new ScoringRig();
        Balance();
        // The cone stands 40 m from the car, well outside its range, so its own tracking cannot
        // add to the pass made by hand below.
        var cone = ConeFactory.Create(null, new Vector3(0f, 0f, 40f));
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        rig.Step();
        var pass = cone.CreateNewDriftValues(car);
        pass.coneClosestPoint = closest;
        cone.RegisterConeScore(car, pass);
        // Registering also puts the closest distance back to NoApproach, so a finished pass does
        // not carry its old distance into a later award. A pass worth 0 is still shown, as the
        // text check after this expects.
        Assert.Equal((points, (float)points, ConeController.NoApproach), (pass.coneLastScore, car.liveScore, pass.coneClosestPoint));
        Assert.Equal(perfect ? ScoresUIManager.PerfectText : points.ConvertToCurrency(), rig.Display!.coneRewardText!.text);
    }

    [Fact]
    public void An_award_within_the_hit_penalty_adds_nothing_but_is_still_shown()
    {
        using var rig = new ScoringRig();
        Balance();
        var cone = ConeFactory.Create(null, new Vector3(0f, 0f, 40f));
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        rig.Step();
        // Starts the hit penalty without staging a collision. No frame is stepped between here and
        // the award, so the penalty cannot run out first.
        car.DestroyScore();
        var pass = cone.CreateNewDriftValues(car);
        pass.coneClosestPoint = 3.5f;
        cone.RegisterConeScore(car, pass);
        // The car's score and the feedback are decided separately: 3.5 m would be worth 7500,
        // which is displayed and heard but not added.
        Assert.Equal(0f, car.liveScore);
        Assert.Equal(7500.ConvertToCurrency(), rig.Display!.coneRewardText!.text);
        Assert.True(cone.collectSoundEffect!.isPlaying);
    }

    [Fact]
    public void A_car_entering_without_drifting_is_dropped_at_once_and_earns_nothing_from_that_pass()
    {
        using var rig = new ScoringRig();
        ConePointsOnly();
        var cone = ConeFactory.Create(null, Vector3.Zero);
        // At a gap of 1 m a tracked pass would be perfect, so a score of zero cannot be put down
        // to the distance.
        var car = Passer("Car", mine: true, 1f);
        var tracked = false;
        for (var i = 0; i < 60; i++)
        {
            rig.Step();
            // Gathers the result over all frames, so that being tracked for even a single frame
            // makes the test fail.
            tracked |= cone.cars.Contains(car);
            // Starts sliding once inside the volume.
            if (car.transform.position.Z > -3f) Slide(car, true);
        }
        Assert.False(tracked);
        Assert.Empty(car.liveDriftScores);
        Assert.Equal(0f, car.liveScore);
        Assert.False(rig.Display!.coneRewardAnimator!.activeSelf);
    }

    /// <summary>
    /// The floor is the exception here: a car rests on it while drifting, so that contact must not
    /// end a pass. Both an untagged object and a wall do end it.
    /// </summary>
    [Theory]
    [InlineData(Tags.Floor, true)]
    [InlineData(Tags.Untagged, false)]
    [InlineData(Tags.Wall, false)]
    public void Touching_anything_but_the_floor_inside_the_volume_forfeits_the_pass(string tag, bool keeps)
    {
        using var rig = new ScoringRig();
        Balance();
        var cone = ConeFactory.Create(null, Vector3.Zero);
        // Standing beside the cone: the distance does not change, so the pass neither ends nor pays.
        var car = FixtureCar("Car", mine: true, new Vector3(3f, 0f, 0f));
        Slide(car, true);
        // The car has to be tracked before the box lands, otherwise a missing car at the end would
        // prove nothing.
        rig.Step(2);
        Assert.Contains(car, cone.cars);
        var box = new GameObject("Falling " + tag) { tag = tag };
        box.transform.position = new Vector3(3f, 2.5f, 0f);
        box.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        box.AddComponent<Rigidbody>().mass = 0.5f;
        var touched = 0;
        // Counts contacts with the box alone, so the car's contact with the ground neither ends
        // the wait early nor spoils the count.
        car.GetComponent<ZelvonDrift.Car.CollisionEvents>()!.onCollisionEnter += (_, c) => touched += c.gameObject == box ? 1 : 0;
        // Until the box has landed, but short of the hit penalty's end for a wall (the car would be tracked anew).
        for (var i = 0; i < 60 && touched == 0; i++) rig.Step();
        // Gives the cone one more frame to act on the contact before its list is read.
        rig.Step();

        Assert.Equal(1, touched);
        Assert.Equal(keeps, cone.cars.Contains(car));
        // Tracking a car also puts one entry in the car's liveDriftScores. Both must stay or go
        // together, or the car would keep an entry for a pass the cone has dropped.
        Assert.Equal(keeps, car.liveDriftScores.Count == 1);
    }

    [Fact]
    public void Two_cars_are_tracked_apart_and_a_ghosts_pass_pays_the_ghost_silently()
    {
        using var rig = new ScoringRig();
        ConePointsOnly();
        var cone = ConeFactory.Create(null, Vector3.Zero);
        var ghost = TemplateCar(mine: false, new Vector3(-3.2f, 1f, -12f), Layers.Ghost);
        Move(ghost, Ahead);
        Slide(ghost, true);
        var mine = Passer("Mine", mine: true, 1f);
        // Puts the player's car 8 m behind the ghost, about 0.8 s at this speed, so its pass is
        // still running when the ghost is paid.
        mine.transform.position += new Vector3(0f, 0f, -8f);
        Slide(mine, true);
        var both = false;
        var ghostAward = 0f;
        for (var i = 0; i < 150 && ghostAward == 0f; i++)
        {
            rig.Step();
            // Remembers whether both cars were on the list in the same frame; without that overlap
            // the test would not show that their passes are kept apart.
            both |= cone.cars.Count == 2;
            ghostAward = ghost.liveScore;
        }
        Assert.True(both);
        // The ghost's exact gap is not fixed by this test, so a payment of some size up to the
        // full award is enough.
        Assert.InRange(ghostAward, 1f, 25000f);
        // Nothing of the ghost's award is heard or seen.
        Assert.False(rig.Display!.coneRewardAnimator!.activeSelf);
        Assert.False(cone.collectSoundEffect!.isPlaying);
        Assert.False(cone.GetComponentInChildren<SkinnedMeshRenderer>()!.sharedMaterial!.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Contains(mine, cone.cars);

        // Carries on until the reward display appears. It was hidden after the ghost's payment, so
        // what appears now belongs to the player's car.
        for (var i = 0; i < 120 && !rig.Display.coneRewardAnimator.activeSelf; i++) rig.Step();
        Assert.Equal(ScoresUIManager.PerfectText, rig.Display.coneRewardText!.text);
        Assert.Equal(25000f, mine.liveScore, 0);
    }

    [Fact]
    public void A_car_hitting_the_cone_is_penalised_and_a_ghost_passes_through_it()
    {
        using var rig = new ScoringRig();
        Balance();
        ConeFactory.Create(null, Vector3.Zero);
        // Each car gets its own cone, 20 m apart, so the car's crash cannot disturb the ghost's
        // run.
        ConeFactory.Create(null, new Vector3(20f, 0f, 0f));
        var car = FixtureCar("Car", mine: true, new Vector3(0f, 0f, -8f));
        var ghost = FixtureCar("Ghost", mine: false, new Vector3(20f, 0f, -8f), Layers.Ghost);
        foreach (var c in new[] { car, ghost })
        {
            Move(c, Ahead);
            // Both start with the same unsaved 300 points, so the different outcomes below come
            // from the hit and not from the starting scores.
            c.liveScore = 300f;
            c.submittedLiveScore = false;
        }
        rig.Seconds(1.2f);
        // The pairs read saved, then live. The struck cone leaves the car with its 300 points
        // saved and its live score at zero, while the ghost's 300 stay live. In 1.2 s at 10 m/s
        // the ghost covers 12 m, from 8 m before its cone to 4 m beyond.
        Assert.Equal((300f, 0f), (car.savedScore, car.liveScore));
        Assert.Equal((0f, 300f), (ghost.savedScore, ghost.liveScore));
        Assert.Equal(Ahead.Z, ghost.m_CarRb!.velocity.Z, 3);
    }

    [Fact]
    public void A_knocked_cone_stands_back_on_its_spot_once_it_lies_still_with_no_car_near()
    {
        using var rig = new ScoringRig(withDisplay: false);
        Balance();
        // Placed away from the origin, so a reset to the world's zero point would be caught.
        var cone = ConeFactory.Create(null, new Vector3(2f, 0f, 3f));
        var body = cone.GetComponentInChildren<KnockableCone>()!;
        var spot = body.transform.position;
        rig.Seconds(3f);
        // Left alone it stays put and upright.
        Assert.InRange(Vector3.Distance(spot, body.transform.position), 0f, 0.01f);
        Assert.False(body.IsKnocked);

        var rb = body.GetComponent<Rigidbody>()!;
        // Knocks the cone over without a car, which would otherwise be near it. The negative spin
        // about Z tips the top towards positive X, the way the body is pushed.
        rb.velocity = new Vector3(4f, 1f, 0f);
        rb.angularVelocity = new Vector3(0f, 0f, -8f);
        rig.Seconds(2f);
        Assert.True(body.IsKnocked);
        // The cone must first come to rest and then wait out resetDelay, so two seconds are
        // allowed on top of the delay.
        rig.Seconds(body.resetDelay + 2f);
        Assert.False(body.IsKnocked);
        Assert.InRange(Vector3.Distance(spot, body.transform.position), 0f, 0.02f);
    }

    [Fact]
    public void The_cone_is_orange_with_white_bands_and_its_volume_is_met_by_cars_and_ghosts_but_its_body_by_cars_only()
    {
        using var rig = new ScoringRig(withDisplay: false);
        var cone = ConeFactory.Create(null, Vector3.Zero);
        var renderer = cone.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var colors = renderer.sharedMesh!.colors.Distinct().ToList();
        Assert.Contains(PropMeshes.ConeOrange, colors);
        Assert.Contains(PropMeshes.ConeWhite, colors);
        var body = renderer.gameObject;
        // The cone is two objects: the root carries the trigger volume that detects passes, while
        // the child carries the solid body, its tag and its layer.
        Assert.Equal((Tags.Cone, Layers.Props), (body.tag, body.layer));
        Assert.False(body.GetComponent<MeshCollider>()!.isTrigger);
        var volume = cone.GetComponent<SphereCollider>()!;
        Assert.True(volume.isTrigger);
        Assert.Equal(cone.coneRange, volume.radius);
        // A result of true means the two layers pass through each other. Ghosts must therefore
        // meet the volume's layer, to be scored, but not the body's layer, or they would knock the
        // cone over.
        Assert.False(Physics.GetIgnoreLayerCollision(Layers.Ghost, cone.gameObject.layer));
        Assert.False(Physics.GetIgnoreLayerCollision(Layers.Car, cone.gameObject.layer));
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.Ghost, body.layer));
        Assert.Same(SoundBank.Get("Cone Chime"), cone.collectSoundEffect!.clip);
    }

    [Fact]
    public void When_one_of_two_tracked_cars_drops_out_the_other_still_gets_its_award_and_nothing_fails()
    {
        using var rig = new ScoringRig();
        using var log = Debug.Capture();
        ConePointsOnly();
        var cone = ConeFactory.Create(null, Vector3.Zero);
        // Standing on either side of the cone, their near sides 2.5 m from it.
        FixtureCar("West", mine: false, new Vector3(-2.5f - HullSize.X * 0.5f, 0f, 0f));
        FixtureCar("East", mine: true, new Vector3(2.5f + HullSize.X * 0.5f, 0f, 0f));
        foreach (var car in CarScoreController.cars) Slide(car, true);
        rig.Step(2);
        Assert.Equal(2, cone.cars.Count);
        // The one tracked first drops out, so the other moves up in the list mid-frame.
        var (dropping, staying) = (cone.cars[0], cone.cars[1]);
        var side = MathF.Sign(staying.transform.position.X);

        Slide(dropping, false);
        rig.Step(2);
        Assert.Equal([staying], cone.cars);
        rig.Step(10);
        Assert.Equal([staying], cone.cars);
        // It moves away: paid for its closest 2.5 m.
        Place(staying, new Vector3(side * (3.5f + HullSize.X * 0.5f), 0f, 0f));
        rig.Step(2);
        Assert.InRange(staying.liveScore, 12490f, 12510f);
        Assert.Equal(0f, dropping.liveScore);
        // And then leaves the volume with its pass already over.
        Place(staying, new Vector3(side * 20f, 0f, 0f));
        rig.Step(3);
        Assert.Empty(cone.cars);
        Assert.Empty(dropping.liveDriftScores);
        Assert.Empty(staying.liveDriftScores);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_car_carried_out_of_the_cones_volume_before_it_moved_away_gets_no_award()
    {
        using var rig = new ScoringRig();
        ConePointsOnly();
        var cone = ConeFactory.Create(null, Vector3.Zero);
        var car = FixtureCar("Car", mine: true, new Vector3(3f, 0f, 0f));
        Slide(car, true);
        rig.Step(2);
        Assert.Contains(car, cone.cars);
        // A rewind puts it back far from the cone in one step.
        Place(car, new Vector3(0f, 0f, -30f));
        rig.Step(3);
        Assert.Empty(cone.cars);
        Assert.Equal(0f, car.liveScore);
        Assert.False(rig.Display!.coneRewardAnimator!.activeSelf);
    }

    [Fact]
    public void A_car_that_is_no_longer_drifting_when_it_starts_moving_away_forfeits_the_award()
    {
        using var rig = new ScoringRig();
        ConePointsOnly();
        var cone = ConeFactory.Create(null, Vector3.Zero);
        var car = FixtureCar("Car", mine: true, new Vector3(3f, 0f, 0f));
        Slide(car, true);
        rig.Step(2);
        // It came within 1 m earlier in the pass and is 2.1 m away now, but has just stopped drifting.
        cone.driftDatas[0].coneClosestPoint = 1f;
        car.driftState = DriftState.Ended | DriftState.Off;
        // Called directly, with no frame stepped, so the drift state set above is exactly the one
        // the check sees.
        cone.CheckConeNearMiss(0);
        Assert.Empty(cone.cars);
        Assert.Equal(0f, car.liveScore);
        Assert.False(rig.Display!.coneRewardAnimator!.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_perfect_pass_flashes_the_cone_white_twice_and_a_normal_one_once_dimmer_after_a_tenth_of_a_second(bool perfect)
    {
        // A frame of 1/64 s is exact in binary, so frame times add up without rounding and can be
        // compared with the flash times below.
        using var rig = new ScoringRig(frameTime: ExactFrames);
        Balance();
        var cone = ConeFactory.Create(null, new Vector3(0f, 0f, 40f));
        var car = FixtureCar("Car", mine: true, Vector3.Zero);
        rig.Step();
        var pass = cone.CreateNewDriftValues(car);
        pass.coneClosestPoint = perfect ? 1.5f : 3.5f;
        cone.RegisterConeScore(car, pass);
        var material = cone.GetComponentInChildren<SkinnedMeshRenderer>()!.material;
        // The emission's brightness on each frame of the first half second (frame k at k/64 s).
        var glow = new List<float>();
        for (var k = 0; k < 32; k++)
        {
            rig.Step();
            glow.Add(material.GetColor(Material.EmissionColor).r);
        }
        // Counts rises: a frame at or above the level whose predecessor was below it. A flash held
        // for several frames counts once, so 0, 1, 1, 0, 1 gives two at level 0.999.
        int Flashes(float level) => glow.Where((g, k) => g >= level && (k == 0 || glow[k - 1] < level)).Count();
        if (perfect)
        {
            Assert.Equal(1f, glow[0]);
            Assert.Equal(2, Flashes(0.999f));
        }
        else
        {
            // A tenth of a second is 6.4 frames of 1/64 s, so samples 0 to 5 fall before the
            // flash.
            Assert.All(glow.Take(6), g => Assert.Equal(0f, g)); // dark until 0.1 s
            Assert.InRange(glow.Max(), 0.4f, 0.8f);
            Assert.Equal(1, Flashes(0.01f));
        }
        // Both patterns must be over by sample 27, about 0.42 s in.
        Assert.All(glow.Skip(27), g => Assert.Equal(0f, g));
    }
}
