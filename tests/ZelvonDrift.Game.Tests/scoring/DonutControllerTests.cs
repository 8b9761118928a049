/*
 * Checks how a donut zone follows cars that drift inside it, holds their points while the stay
 * lasts and hands them over when it ends. Cars are mostly put in place by hand, with Place for
 * position and Slide for drifting, and the rig is stepped frame by frame so that scores can be
 * worked out from the number of frames. During a stay the points sit in the zone's own data for
 * that car; the car's liveScore receives them at the end. Other tests follow the fill, its fading
 * copies, the outline and the counter. Drifting must begin before a car enters, because a car
 * entering without it is dropped.
 */
using ZelvonDrift.Content.Props;
using ZelvonDrift.Progression;
using ZelvonDrift.Scoring;
using ZelvonDrift.Visuals;
using ZelvonTools;
using static ZelvonDrift.Game.Tests.Scoring.ScoringRig;

namespace ZelvonDrift.Game.Tests.Scoring;

/// <summary>Stays of drifting cars in a built donut zone of radius 6 m at the origin, paying the default 500 points a second.</summary>
public sealed class DonutControllerTests
{
    private const float Radius = 6f;
    /// <summary>
    /// One frame's pay at 60 frames a second, about 8.33 points. Expected scores below are this
    /// times the number of frames paid.
    /// </summary>
    private const float PerFrame = 500f / 60f;

    // Drifting itself earns nothing here, so a car's live score is what the zone paid.
    private static void ZonePointsOnly() => Balance(new ScoringData { scorePerSecond = new MinMaxInt(0, 0) });

    // A point on the ground at <paramref name="bearing"/> degrees and <paramref name="distance"/> metres from the centre.
    private static Vector3 At(float bearing, float distance)
    {
        // Bearings run from positive Z towards positive X, clockwise seen from above: 0° at 3 m is
        // (0, 0, 3) and 90° is (3, 0, 0).
        var a = bearing * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a) * distance, 0f, MathF.Cos(a) * distance);
    }

    /// <summary>
    /// Turns the text back into a number, so that "+1,500" gives 1500 where the comma is the
    /// thousands mark. The current culture is used for parsing because that mark differs between
    /// cultures. A text without the plus fails the test.
    /// </summary>
    private static int Counter(DonutController zone)
    {
        var text = zone.scoreCounterText!.text;
        Assert.StartsWith("+", text);
        return int.Parse(text[1..], System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.CurrentCulture);
    }

    // Steps until the zone tracks the car (the frame that counted it first included).
    private static void UntilTracked(ScoringRig rig, DonutController zone, CarScoreController car)
    {
        // Does not step when the car is already tracked. Otherwise it stops after the frame that
        // first counted the car, which has already been paid, so callers add one frame to their
        // own.
        for (var i = 0; i < 10 && !zone.cars.Contains(car); i++) rig.Step();
        Assert.Contains(car, zone.cars);
    }

    [Fact]
    public void Three_seconds_of_drifting_inside_pay_1500_points_and_the_counter_rolls_down_to_zero()
    {
        using var rig = new ScoringRig();
        ZonePointsOnly();
        var car = FixtureCar("Car", mine: true, At(90f, 3f));
        Slide(car, true);
        var zone = DonutZoneFactory.Create(null, Vector3.Zero, Radius);
        UntilTracked(rig, zone, car);
        // With the frame already paid in UntilTracked this makes 180 frames, or 3 s × 500 = 1500
        // points.
        rig.Step(179);
        Assert.Equal(1500f, zone.GetCarDriftData(car)!.liveScore, 2);
        Assert.Equal("+" + 1500.ConvertToCurrency(), zone.scoreCounterText!.text);
        // Nothing reaches the car's own liveScore while the stay lasts; the zone holds it until
        // the end.
        Assert.Equal(0f, car.liveScore);
        Assert.Equal(1500, car.GetLiveScore()); // the zone's running score is part of the displayed total

        Slide(car, false);
        rig.Step();
        Assert.Equal(1500f, car.liveScore, 2);
        Assert.Empty(zone.cars);
        Assert.Empty(car.liveDriftScores);
        // Rolling down from 1,500 (one frame of the second it takes already played).
        Assert.InRange(Counter(zone), 1400, 1500);
        rig.Seconds(0.5f);
        // An even roll would show about 750 at half time. The wide range checks that the counter
        // is moving without fixing the shape of its curve.
        Assert.InRange(Counter(zone), 1, 1000);
        // Brings the total past one second, the length of the roll, so the counter must have
        // arrived at zero.
        rig.Seconds(0.55f);
        Assert.Equal("+0", zone.scoreCounterText.text);
    }

    /// <summary>
    /// The first two cases cross 0° halfway: 330 + 60 ends at 30° and 30 − 60 ends at −30°. The
    /// third has its centre at (25, 0, −12.5), so a bearing taken from the world's origin would
    /// give a wrong turn.
    /// </summary>
    [Theory]
    [InlineData(330f, 1f, 0f)] // clockwise through north
    [InlineData(30f, -1f, 0f)] // anticlockwise through north
    [InlineData(330f, 1f, 25f)] // round a zone away from the world's origin
    public void Circling_across_north_grows_the_fill_smoothly_and_pays_only_for_the_time(float start, float step, float centreX)
    {
        using var rig = new ScoringRig();
        ZonePointsOnly();
        var centre = new Vector3(centreX, 0f, -centreX * 0.5f);
        var car = FixtureCar("Car", mine: true, centre + At(start, 3f));
        Slide(car, true);
        var zone = DonutZoneFactory.Create(null, centre, Radius);
        UntilTracked(rig, zone, car);
        var fill = zone.fill!;
        // Starts at 1 for the frame paid in UntilTracked; after the loop it is 61, worth about
        // 508.3 points.
        var frames = 1;
        var last = fill.fillAmount;
        var biggestStep = 0f;
        for (var i = 1; i <= 60; i++)
        {
            // Moves the car by one degree a frame at a constant 3 m, so the expected turn is
            // exactly the number of steps.
            Place(car, centre + At(start + step * i, 3f));
            rig.Step();
            frames++;
            biggestStep = MathF.Max(biggestStep, MathF.Abs(fill.fillAmount - last));
            last = fill.fillAmount;
        }
        var data = zone.GetCarDriftData(car)!;
        // The total turn keeps its sign, while the fill shows its size and fillClockwise its
        // direction: −60° gives a fill of one sixth, running anticlockwise.
        Assert.Equal(60f * step, data.totalYRotation, 1);
        Assert.Equal(60f / 360f, fill.fillAmount, 2);
        Assert.Equal(step > 0f, fill.fillClockwise);
        // One degree of turn should move the fill by 1/360. Raw bearings jump from 359° to 0° at
        // north, and if that were taken as a turn, almost the whole circle would appear in one
        // frame.
        Assert.InRange(biggestStep, 0f, 1.5f / 360f);
        Assert.Equal(frames * PerFrame, data.liveScore, 2);
    }

    [Fact]
    public void A_car_that_enters_already_drifting_starts_counting_its_turn_from_where_it_is_with_the_fill_towards_it()
    {
        using var rig = new ScoringRig();
        ZonePointsOnly();
        var zone = DonutZoneFactory.Create(null, Vector3.Zero, Radius);
        // Starts 3 m outside the zone's edge, already sliding, so the stay begins by driving in
        // and not by the zone appearing around the car.
        var car = FixtureCar("Car", mine: true, At(250f, 9f));
        Slide(car, true);
        // Straight in towards the centre: the bearing stays 250°.
        Move(car, -Vector3.Normalize(At(250f, 1f)) * 6f);
        // At 6 m/s the car needs 1.5 s, or 90 frames, to reach the centre, so it should be tracked
        // well before the bearing would flip to the other side.
        for (var i = 0; i < 90 && !zone.cars.Contains(car); i++) rig.Step();
        rig.Step(5);
        Assert.Equal(DriftState.On, car.driftState);
        var data = zone.GetCarDriftData(car)!;
        Assert.Equal(0f, data.totalYRotation, 2);
        Assert.Equal(0f, zone.fill!.fillAmount, 3);
        // The fill is turned when the stay begins, so that its lower edge points at the car. The
        // turn can then grow from zero there, whatever the bearing of entry.
        var rotation = zone.fill.transform.rotation;
        var towardCar = Vector3.Normalize(At(250f, 1f));
        Assert.True(Vector3.Distance(towardCar, Vector3.Transform(-Vector3.UnitY, rotation)) < 1e-3f, "the fill starts towards the car");
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(-Vector3.UnitZ, rotation)) < 1e-3f, "the fill lies face up");
    }

    [Fact]
    public void A_car_entering_without_drifting_gets_nothing_and_a_new_drifting_entry_starts_a_new_stay()
    {
        using var rig = new ScoringRig();
        ZonePointsOnly();
        var zone = DonutZoneFactory.Create(null, Vector3.Zero, Radius);
        var car = FixtureCar("Car", mine: true, At(90f, 10f));
        Move(car, new Vector3(-8f, 0f, 0f));
        var tracked = false;
        // At 8 m/s, 160 frames cover about 21 m, taking the car from 10 m on one side to about 11
        // m on the other, clear of the zone.
        for (var i = 0; i < 160; i++)
        {
            rig.Step();
            tracked |= zone.cars.Contains(car);
            // Sliding begins only once the car is well inside, 4 m from the centre, to show that a
            // late drift does not revive a stay already dropped.
            if (MathF.Abs(car.transform.position.X) < 4f) Slide(car, true);
        }
        // Straight through and out the far side: dropped on its first frame, never counted again.
        Assert.True(car.transform.position.X < -Radius - 3f);
        Assert.False(tracked);
        Assert.Equal(0f, car.liveScore);

        // The car is still sliding as it turns back, so this entry starts with drifting and is
        // counted. It shows that being dropped lasts for that visit alone.
        Move(car, new Vector3(8f, 0f, 0f));
        for (var i = 0; i < 90 && !zone.cars.Contains(car); i++) rig.Step();
        rig.Step(30);
        Assert.Contains(car, zone.cars);
        Assert.True(zone.GetCarDriftData(car)!.liveScore > 0f);
    }

    /// <summary>
    /// An ordinary bump ends the stay but still pays for it, while a wall costs the points as well.
    /// </summary>
    [Theory]
    [InlineData(Tags.Untagged, true)]
    [InlineData(Tags.Wall, false)] // the wall's hit penalty comes first: points handed over then are lost
    public void A_bump_ends_the_stay_at_once(string tag, bool paid)
    {
        using var rig = new ScoringRig();
        ZonePointsOnly();
        var car = FixtureCar("Car", mine: true, At(0f, 3f));
        Slide(car, true);
        var zone = DonutZoneFactory.Create(null, Vector3.Zero, Radius);
        UntilTracked(rig, zone, car);
        rig.Step(30);
        var box = new GameObject("Falling " + tag) { tag = tag };
        box.transform.position = car.transform.position + new Vector3(0f, 2.5f, 0f);
        box.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        box.AddComponent<Rigidbody>().mass = 0.5f;
        var held = 0f;
        for (var i = 0; i < 60 && zone.cars.Contains(car); i++)
        {
            // Read before the step, so once the car has been dropped this still has the last score
            // seen while it was tracked. The zone's data for the car may be gone by then.
            held = zone.GetCarDriftData(car)!.liveScore;
            rig.Step();
        }
        Assert.DoesNotContain(car, zone.cars);
        Assert.True(held > 0f);
        Assert.Equal(paid ? held : 0f, car.liveScore, 2);
    }

    [Fact]
    public void A_ghosts_stay_scores_for_the_ghost_and_shows_nothing_but_the_outline()
    {
        using var rig = new ScoringRig();
        ZonePointsOnly();
        var ghost = FixtureCar("Ghost", mine: false, At(45f, 3f), Layers.Ghost);
        Slide(ghost, true);
        var zone = DonutZoneFactory.Create(null, Vector3.Zero, Radius);
        UntilTracked(rig, zone, ghost);
        // The ghost circles through 60°, which would fill a sixth of the ring for the player's
        // car, so a fill of zero is a real result and not just a lack of turning.
        for (var i = 1; i <= 60; i++)
        {
            Place(ghost, At(45f + i, 3f));
            rig.Step();
        }
        Assert.Equal(zone.inTransparency, zone.outerStroke!.color.a, 3);
        Assert.Equal(0f, zone.fill!.fillAmount);
        Slide(ghost, false);
        rig.Step();
        // One frame from UntilTracked and 60 from the loop are paid. The frame in which drifting
        // stops adds nothing.
        Assert.Equal(61 * PerFrame, ghost.liveScore, 2);
        Assert.Equal("+0", zone.scoreCounterText!.text);
        // The outline goes by whether a car is inside, not by whether it is scoring: the stay is
        // already over, but it dims once the ghost has left.
        Place(ghost, At(45f, 12f));
        rig.Seconds(0.3f);
        Assert.Equal(zone.outTransparency, zone.outerStroke.color.a, 3);
    }

    [Fact]
    public void A_stay_ending_while_the_last_ones_copy_still_shrinks_gets_a_copy_of_its_own_and_both_play_out()
    {
        using var rig = new ScoringRig();
        ZonePointsOnly();
        var car = FixtureCar("Car", mine: true, At(0f, 3f));
        var zone = DonutZoneFactory.Create(null, Vector3.Zero, Radius);
        var fill = zone.fill!;
        // Finds copies beside the fill by their shared sprite, leaving out the fill itself and
        // those already gone. It searches afresh on each call because copies come and go between
        // frames.
        Image[] ShownCopies() => fill.transform.parent!.GetComponentsInChildren<Image>(true)
            .Where(i => i != fill && i.sprite == fill.sprite && Shown(i)).ToArray();
        // Multiplies the alpha of all canvas groups on the copy, since fading may be spread over
        // more than one: 0.5 and 0.5 show as 0.25.
        float Alpha(Image copy) => copy.GetComponents<CanvasGroup>().Aggregate(1f, (a, g) => a * g.alpha);

        Slide(car, true);
        UntilTracked(rig, zone, car);
        for (var i = 1; i <= 90; i++)
        {
            Place(car, At(i, 3f));
            rig.Step();
        }
        Slide(car, false);
        rig.Step();
        var first = Assert.Single(ShownCopies());
        // Kept to show later that the second stay did not overwrite the first copy, which stands
        // at about a quarter turn.
        var firstAmount = first.fillAmount;

        // Out and straight back in, sliding: the next stay ends before the first one's copy has gone.
        Place(car, At(0f, 20f));
        rig.Step(2);
        Slide(car, true);
        Place(car, At(90f, 3f));
        UntilTracked(rig, zone, car);
        // Two frames give the second stay a fill of its own while keeping it short enough to end
        // before the first copy's fifth of a second is up.
        for (var i = 1; i <= 2; i++)
        {
            Place(car, At(90f - i, 3f));
            rig.Step();
        }
        Slide(car, false);
        rig.Step();
        var copies = ShownCopies();
        Assert.Equal(2, copies.Length);
        var second = Assert.Single(copies, c => c != first);
        Assert.Equal(firstAmount, first.fillAmount, 3);
        // The first copy started earlier, so it must be further along in both fading and
        // shrinking. Equal values would mean that one animation drives both.
        Assert.True(Alpha(first) < Alpha(second), $"the first copy ({Alpha(first):0.00}) fades ahead of the second ({Alpha(second):0.00})");
        Assert.True(first.transform.localScale.X < second.transform.localScale.X);

        // Longer than the fifth of a second a copy lasts, so the later one must be gone as well.
        rig.Seconds(0.25f);
        Assert.Empty(ShownCopies());
    }

    [Fact]
    public void The_counter_faces_the_way_the_follow_camera_looks_or_else_the_main_camera()
    {
        using var rig = new ScoringRig();
        var zone = DonutZoneFactory.Create(null, Vector3.Zero, Radius);
        rig.Step();
        var counter = zone.scoreCounterText!.transform;
        // The counter takes the camera's own viewing direction and is not aimed at the camera's
        // position, so it lies flat to the screen wherever it stands.
        Assert.True(Vector3.Distance(rig.Camera.transform.forward, counter.forward) < 1e-3f);

        var follow = new GameObject("Follow Camera");
        // The controller is added to an inactive object, and its camera and the static instance
        // are set by hand. The view sits on a separate, active object, so its rotation is the one
        // to be followed.
        follow.SetActive(false);
        var controller = follow.AddComponent<CameraController>();
        var view = new GameObject("Follow View");
        controller.cam = view.AddComponent<Camera>();
        view.transform.rotation = Quaternion.Euler(10f, 135f, 0f);
        CameraController.instance = controller;
        rig.Step();
        Assert.True(Vector3.Distance(view.transform.forward, counter.forward) < 1e-3f);
    }

    [Fact]
    public void A_zone_of_no_size_is_reported_and_built_at_the_usual_size()
    {
        using var rig = new ScoringRig(withDisplay: false);
        using var log = Debug.Capture();
        // NaN makes comparisons such as "less than or equal to zero" false, so a simple check for
        // small values would let it through and give a broken mesh.
        var zone = DonutZoneFactory.Create(null, new Vector3(4f, 0f, 4f), float.NaN);
        var error = Assert.Single(log.Errors);
        Assert.Contains("radius", error.Message);
        Assert.True(zone.GetComponent<MeshCollider>()!.isTrigger);
        // The zone falls back to a radius of 6 m, which makes the mesh 12 m wide.
        Assert.Equal(12f, zone.GetComponent<MeshCollider>()!.sharedMesh!.bounds.size.X, 2);
    }

    [Fact]
    public void When_one_of_two_cars_ends_its_stay_the_other_keeps_its_own_running_score_and_nothing_fails()
    {
        using var rig = new ScoringRig();
        using var log = Debug.Capture();
        ZonePointsOnly();
        var first = FixtureCar("First", mine: true, At(90f, 3f));
        // Waits 20 m away until the first car is tracked, which fixes the order of the list. The
        // car that drops out is then the one ahead of the other.
        var second = FixtureCar("Second", mine: false, At(270f, 20f), Layers.Ghost);
        var zone = DonutZoneFactory.Create(null, Vector3.Zero, Radius);
        Slide(first, true);
        UntilTracked(rig, zone, first);
        Place(second, At(270f, 3f));
        Slide(second, true);
        UntilTracked(rig, zone, second);
        Assert.Equal([first, second], zone.cars);
        rig.Step(30);
        var firstHeld = zone.GetCarDriftData(first)!.liveScore;
        var secondHeld = zone.GetCarDriftData(second)!.liveScore;

        Slide(first, false);
        rig.Step();
        Assert.Equal(firstHeld, first.liveScore, 2);
        Assert.Equal([second], zone.cars);
        rig.Step(30);
        // It may miss the frame in which the first car dropped out ahead of it in the list.
        Assert.InRange(zone.GetCarDriftData(second)!.liveScore, secondHeld + 30 * PerFrame - 0.01f, secondHeld + 31 * PerFrame + 0.01f);
        var held = zone.GetCarDriftData(second)!.liveScore;
        Slide(second, false);
        rig.Step();
        Assert.Equal(held, second.liveScore, 2);
        // Both drive out of the zone after their stays have ended.
        Place(first, At(90f, 20f));
        Place(second, At(270f, 20f));
        rig.Step(3);
        Assert.Empty(zone.cars);
        Assert.Equal((firstHeld, held), (first.liveScore, second.liveScore));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_car_drifting_out_of_the_zone_takes_the_points_of_its_stay_with_it()
    {
        using var rig = new ScoringRig();
        ZonePointsOnly();
        var car = FixtureCar("Car", mine: true, At(90f, 3f));
        Slide(car, true);
        var zone = DonutZoneFactory.Create(null, Vector3.Zero, Radius);
        UntilTracked(rig, zone, car);
        rig.Step(59);
        var held = zone.GetCarDriftData(car)!.liveScore;
        // The car is still sliding when it is moved out, so the stay ends because it left and not
        // because the drift stopped; the check on driftState confirms this.
        Place(car, At(90f, 20f));
        for (var i = 0; i < 5 && zone.cars.Contains(car); i++) rig.Step();
        Assert.DoesNotContain(car, zone.cars);
        Assert.Equal(DriftState.On, car.driftState);
        // Leaving may be noticed a few frames late, and those frames may still be paid, up to the
        // five the loop allows.
        Assert.InRange(car.liveScore, held, held + 5 * PerFrame);
        Assert.InRange(Counter(zone), 1, (int)car.liveScore);
        rig.Seconds(0.3f);
        Assert.Equal(zone.outTransparency, zone.outerStroke!.color.a, 3);
    }

    [Fact]
    public void A_zone_removed_while_a_car_is_inside_takes_its_running_score_off_the_cars_total()
    {
        using var rig = new ScoringRig();
        using var log = Debug.Capture();
        ZonePointsOnly();
        var car = FixtureCar("Car", mine: true, At(90f, 3f));
        Slide(car, true);
        var zone = DonutZoneFactory.Create(null, Vector3.Zero, Radius);
        UntilTracked(rig, zone, car);
        rig.Step(60);
        // After 61 paid frames the zone holds about 508 points, which count in the total although
        // they are not yet the car's own.
        Assert.InRange(car.GetLiveScore(), 450, 550);
        // Removing the zone is not a normal end of a stay: the held points are not handed over,
        // and the entry must leave the car's list, or the total would go on including a zone that
        // is gone.
        Object.Destroy(zone.gameObject);
        rig.Step();
        Assert.Equal(0, car.GetLiveScore());
        Assert.Empty(car.liveDriftScores);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_ghost_entering_the_zone_leaves_the_players_fill_as_it_is()
    {
        using var rig = new ScoringRig();
        ZonePointsOnly();
        var zone = DonutZoneFactory.Create(null, Vector3.Zero, Radius);
        var car = FixtureCar("Car", mine: true, At(0f, 3f));
        Slide(car, true);
        UntilTracked(rig, zone, car);
        for (var i = 1; i <= 45; i++)
        {
            Place(car, At(i, 3f));
            rig.Step();
        }
        var fill = zone.fill!;
        // The player's car stands still from here on, so a change in amount or rotation could come
        // only from the ghost's entry.
        var (amount, rotation) = (fill.fillAmount, fill.transform.rotation);
        Assert.Equal(45f / 360f, amount, 2);
        var ghost = FixtureCar("Ghost", mine: false, At(200f, 3f), Layers.Ghost);
        Slide(ghost, true);
        UntilTracked(rig, zone, ghost);
        Assert.Equal(amount, fill.fillAmount, 4);
        Assert.True(Quaternion.Angle(rotation, fill.transform.rotation) < 0.01f);
    }

    [Fact]
    public void At_the_end_of_a_stay_the_fill_empties_and_a_copy_of_it_shrinks_and_fades_away_within_a_fifth_of_a_second()
    {
        using var rig = new ScoringRig();
        ZonePointsOnly();
        var car = FixtureCar("Car", mine: true, At(0f, 3f));
        Slide(car, true);
        var zone = DonutZoneFactory.Create(null, Vector3.Zero, Radius);
        UntilTracked(rig, zone, car);
        for (var i = 1; i <= 90; i++)
        {
            Place(car, At(i, 3f));
            rig.Step();
        }
        var fill = zone.fill!;
        var scale = fill.transform.localScale.X;
        Assert.Equal(0.25f, fill.fillAmount, 2);
        Slide(car, false);
        rig.Step();
        // The real fill is empty after a single step, ready for the next stay, while the animation
        // is left to a separate copy that starts with the same amount and pose.
        Assert.Equal(0f, fill.fillAmount);
        var copies = fill.transform.parent!.GetComponentsInChildren<Image>(true)
            .Where(i => i != fill && i.sprite == fill.sprite && !i.gameObject.IsDestroyed).ToList();
        var copy = Assert.Single(copies);
        Assert.Equal(0.25f, copy.fillAmount, 2);
        Assert.True(Vector3.Distance(fill.transform.position, copy.transform.position) < 1e-4f);
        Assert.True(Quaternion.Angle(fill.transform.rotation, copy.transform.rotation) < 0.01f);
        float Alpha() => copy.GetComponents<CanvasGroup>().Aggregate(1f, (a, g) => a * g.alpha);

        rig.Seconds(0.1f);
        Assert.InRange(Alpha(), 0.05f, 0.9f);
        Assert.InRange(copy.transform.localScale.X, scale * 0.5f, scale * 0.9f);
        // Now about 0.18 s after the end: the copy is almost transparent and close to half its
        // first size, the size it shrinks towards. The next 0.05 s takes it past a fifth of a
        // second.
        rig.Seconds(0.08f);
        Assert.InRange(Alpha(), 0f, 0.1f);
        Assert.InRange(copy.transform.localScale.X, scale * 0.5f, scale * 0.55f);
        rig.Seconds(0.05f);
        Assert.False(Shown(copy));
    }

    /// <summary>
    /// A copy counts as gone whether it was destroyed or just switched off, so the tests do not
    /// depend on which way the zone clears it.
    /// </summary>
    private static bool Shown(Image copy) => !copy.gameObject.IsDestroyed && copy.gameObject.activeInHierarchy;

    [Fact]
    public void Every_stay_that_ends_shows_its_own_shrinking_copy_of_the_fill_at_the_fill_as_it_was()
    {
        using var rig = new ScoringRig();
        ZonePointsOnly();
        var car = FixtureCar("Car", mine: true, At(0f, 3f));
        var zone = DonutZoneFactory.Create(null, Vector3.Zero, Radius);
        var fill = zone.fill!;
        var scale = fill.transform.localScale.X;
        // Turns and directions differ from one stay to the next, so a copy still holding an
        // earlier stay's amount or direction would be noticed.
        foreach (var (turn, clockwise) in new[] { (90, true), (45, false), (60, true) })
        {
            // The car must leave first, since a new stay needs a new entry. Sliding is switched on
            // before it is put back, because an entry without drifting would be dropped.
            Place(car, At(0f, 20f));
            rig.Step(3);
            Slide(car, true);
            Place(car, At(0f, 3f));
            UntilTracked(rig, zone, car);
            for (var i = 1; i <= turn; i++)
            {
                Place(car, At(clockwise ? i : -i, 3f));
                rig.Step();
            }
            var amount = fill.fillAmount;
            var rotation = fill.transform.rotation;
            var stayScore = (int)zone.GetCarDriftData(car)!.liveScore;
            Slide(car, false);
            rig.Step();
            // The counter rolls down from this stay's score, not from an earlier one's.
            Assert.InRange(Counter(zone), stayScore * 9 / 10, stayScore);
            var copy = Assert.Single(fill.transform.parent!.GetComponentsInChildren<Image>(true), i => i != fill && i.sprite == fill.sprite && Shown(i));
            Assert.Equal(amount, copy.fillAmount, 3);
            Assert.Equal(fill.fillClockwise, copy.fillClockwise);
            Assert.True(Quaternion.Angle(rotation, copy.transform.rotation) < 0.01f);
            Assert.InRange(copy.transform.localScale.X, scale * 0.9f, scale);
            float Alpha() => copy.GetComponents<CanvasGroup>().Aggregate(1f, (a, g) => a * g.alpha);
            Assert.InRange(Alpha(), 0.5f, 1f);
            rig.Seconds(0.1f);
            Assert.InRange(Alpha(), 0.05f, 0.9f);
            rig.Seconds(0.13f);
            Assert.False(Shown(copy));
            // Together with the 0.23 s already played this passes one second, so the counter is at
            // zero before the next round begins.
            rig.Seconds(0.8f);
            Assert.Equal("+0", zone.scoreCounterText!.text);
        }
    }

    [Fact]
    public void A_new_stay_begun_while_the_counter_still_rolls_down_counts_up_from_zero()
    {
        using var rig = new ScoringRig();
        ZonePointsOnly();
        var car = FixtureCar("Car", mine: true, At(90f, 3f));
        Slide(car, true);
        var zone = DonutZoneFactory.Create(null, Vector3.Zero, Radius);
        UntilTracked(rig, zone, car);
        rig.Step(150);
        Slide(car, false);
        rig.Step();
        // The stay was worth about 1258 points from 151 frames, and one frame of rolling down has
        // been played, so plenty is left when the next stay begins.
        Assert.InRange(Counter(zone), 1100, 1300);
        Place(car, At(90f, 20f));
        rig.Step(3);
        Slide(car, true);
        Place(car, At(90f, 3f));
        UntilTracked(rig, zone, car);
        for (var i = 0; i < 20; i++)
        {
            rig.Step();
            // Checked on each of 20 frames, because a roll-down still running would write its own
            // larger number over the new score. The score is cut to a whole number, as the counter
            // shows it.
            Assert.Equal((int)zone.GetCarDriftData(car)!.liveScore, Counter(zone));
        }
    }
}
