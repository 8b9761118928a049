/*
 * Drives a fixture car through a donut zone frame by frame and checks the floating "+amount" label
 * raised when the player's slide ends, and where the zone's counter is drawn. Each test builds its
 * own rig, places a zone of radius 6, and moves time on with Step or Seconds before reading the
 * scene. The award is looked up by name each time, so a null result means that no active award is
 * in the scene. Points must be banked by stopping the slide and stepping once more before an award
 * can be expected.
 */
using ZelvonDrift.Content.Props;
using ZelvonDrift.Game.Tests.Scoring;
using ZelvonDrift.Progression;
using ZelvonDrift.Scoring;
using ZelvonTools;
using static ZelvonDrift.Game.Tests.Scoring.ScoringRig;

namespace ZelvonDrift.Game.Tests.Content;

public sealed class DonutAwardFloatTests
{
    /// <summary>
    /// With the per-second score at zero, sliding alone pays nothing, so liveScore holds just what
    /// the zone banked and can be compared with the label's amount.
    /// </summary>
    private static void ZonePointsOnly() => Balance(new ScoringData { scorePerSecond = new MinMaxInt(0, 0) });

    private static GameObject? Award() => GameObject.Find(DonutAwardFloat.AwardName);

    [Fact]
    public void The_players_banked_donut_points_rise_from_the_counter_turned_to_the_camera_fade_and_are_gone()
    {
        using var rig = new ScoringRig();
        ZonePointsOnly();
        rig.Camera.transform.SetPositionAndRotation(new Vector3(0f, 4f, -12f), Quaternion.Euler(12f, 8f, 0f));
        var car = FixtureCar("Car", mine: true, new Vector3(3f, 0f, 0f));
        Slide(car, true);
        // The car stands at x = 3, inside the 6-unit radius, so its slide counts for the zone from
        // the start.
        var zone = DonutZoneFactory.Create(null, Vector3.Zero, 6f);
        rig.Step(120);
        // Nothing is shown while the slide is still going on; the award comes on the step after it
        // ends.
        Assert.Null(Award());

        Slide(car, false);
        rig.Step();
        var award = Award();
        Assert.NotNull(award);
        // The cast drops the fraction, as the label shows whole points.
        var banked = (int)car.liveScore;
        Assert.True(banked > 900);
        Assert.Equal("+" + banked.ConvertToCurrency(), award.GetComponent<Text>()!.text);
        var start = award.transform.position;
        // Above the counter's own place, not where it is drawn nearer the camera.
        var above = start - (zone.transform.position + Vector3.UnitY * DonutZoneFactory.CounterHeight);
        Assert.True(Vector3.Distance(new Vector3(0f, 1.1f, 0f), above) < 0.1f, $"{above}");

        // By 1.2 s the label has risen more than one unit and nearly faded out; at 1.5 s in all it
        // can no longer be found.
        rig.Seconds(1.2f);
        Assert.True(award.transform.position.Y > start.Y + 1f);
        Assert.True(Vector3.Distance(rig.Camera.transform.forward, award.transform.forward) < 1e-3f);
        Assert.True(award.GetComponent<CanvasGroup>()!.alpha < 0.1f);
        rig.Seconds(0.3f);
        Assert.Null(Award());
    }

    [Fact]
    public void A_later_stay_raises_its_award_on_the_faded_one_from_the_same_place_and_as_it_looked_the_first_time()
    {
        using var rig = new ScoringRig();
        ZonePointsOnly();
        rig.Camera.transform.SetPositionAndRotation(new Vector3(0f, 4f, -12f), Quaternion.Euler(12f, 8f, 0f));
        var car = FixtureCar("Car", mine: true, new Vector3(3f, 0f, 0f));
        DonutZoneFactory.Create(null, Vector3.Zero, 6f);
        // Slides for the given frames, then stops and steps once so that the stay is banked and
        // its award raised. The returned award is assumed to exist, so call it only with the car
        // inside the zone.
        GameObject Stay(int frames)
        {
            Slide(car, true);
            rig.Step(frames);
            Slide(car, false);
            rig.Step();
            return Award()!;
        }

        var first = Stay(120);
        var start = first.transform.position;
        var firstText = first.GetComponent<Text>()!.text;
        rig.Seconds(1.5f);
        Assert.Null(Award());

        // Out of the zone and back in for a second stay.
        car.m_CarRb!.position = new Vector3(30f, 0f, 0f);
        // At x = 30 the car is far outside the radius of 6, and these frames let the zone see it
        // leave before it returns.
        rig.Step(3);
        car.m_CarRb.position = new Vector3(3f, 0f, 0f);
        // A stay of 30 frames instead of 120 earns a different sum, so the text check below proves
        // that the label was rewritten on the reused object.
        var again = Stay(30);
        Assert.Same(first, again);
        Assert.StartsWith("+", again.GetComponent<Text>()!.text);
        Assert.NotEqual(firstText, again.GetComponent<Text>()!.text);
        Assert.True(Vector3.Distance(start, again.transform.position) < 1e-4f, $"{again.transform.position}");
        Assert.Equal(1f, again.GetComponent<CanvasGroup>()!.alpha);
        // The last sibling is drawn over the others, so the reused award has to be moved back to
        // the end.
        Assert.Equal(again.transform.parent!.childCount - 1, again.transform.GetSiblingIndex());
        rig.Seconds(1.2f);
        Assert.True(again.transform.position.Y > start.Y + 1f);
        Assert.True(Vector3.Distance(rig.Camera.transform.forward, again.transform.forward) < 1e-3f);
        Assert.True(again.GetComponent<CanvasGroup>()!.alpha < 0.1f);
        rig.Seconds(0.3f);
        Assert.Null(Award());
    }

    [Fact]
    public void The_counter_is_drawn_halfway_to_the_camera_at_half_size_on_the_same_screen_spot_with_its_shadow_as_the_camera_moves()
    {
        using var rig = new ScoringRig();
        var zone = DonutZoneFactory.Create(null, new Vector3(2f, 0f, 5f), 6f);
        var counter = zone.scoreCounterText!;
        var shadow = counter.transform.parent!.Find("Score Counter Shadow")!;
        var place = zone.transform.position + Vector3.UnitY * DonutZoneFactory.CounterHeight;
        foreach (var (at, turn) in new[] { (new Vector3(0f, 4f, -12f), Quaternion.Euler(12f, 8f, 0f)), (new Vector3(-8f, 12f, -3f), Quaternion.Euler(45f, 40f, 0f)) })
        {
            rig.Camera.transform.SetPositionAndRotation(at, turn);
            rig.Step(2);
            var drawn = counter.transform.position;
            // The counter slides along the line from its own place to the camera, which keeps it
            // on the same screen spot. Its scale shrinks by the same share as its distance: with a
            // pull of 0.5, a counter 14 units away is drawn at 7 units and half size, so it looks
            // equally large.
            Assert.True(Vector3.Distance(place + (at - place) * DonutZoneFactory.CounterPull, drawn) < 1e-3f, $"{drawn}");
            var onScreen = rig.Camera.WorldToScreenPoint(drawn);
            var own = rig.Camera.WorldToScreenPoint(place);
            Assert.True(Vector2.Distance(new Vector2(onScreen.X, onScreen.Y), new Vector2(own.X, own.Y)) < 0.5f, $"{onScreen} vs {own}");
            Assert.Equal(1f - DonutZoneFactory.CounterPull, counter.transform.localScale.X, 4);
            // The shadow comes along, a few pixels behind the face rather than back at the zone.
            Assert.True(Vector3.Distance(drawn, shadow.position) < 0.1f, $"{shadow.position}");
        }
    }

    [Fact]
    public void An_opponents_banked_stay_raises_no_award()
    {
        using var rig = new ScoringRig();
        ZonePointsOnly();
        var ghost = FixtureCar("Ghost", mine: false, new Vector3(3f, 0f, 0f));
        Slide(ghost, true);
        DonutZoneFactory.Create(null, Vector3.Zero, 6f);
        rig.Step(120);
        Slide(ghost, false);
        rig.Step(3);
        // The opponent did bank points, so the missing award is down to whose car it is and not to
        // an empty stay.
        Assert.True(ghost.liveScore > 900f);
        Assert.Null(Award());
    }
}
