using ZelvonDrift.Content.Props;
using ZelvonDrift.Game.Tests.Scoring;
using ZelvonDrift.Progression;
using ZelvonDrift.Scoring;
using ZelvonTools;
using static ZelvonDrift.Game.Tests.Scoring.ScoringRig;

namespace ZelvonDrift.Game.Tests.Content;

public sealed class DonutAwardFloatTests
{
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
        var zone = DonutZoneFactory.Create(null, Vector3.Zero, 6f);
        rig.Step(120);
        Assert.Null(Award());

        Slide(car, false);
        rig.Step();
        var award = Award();
        Assert.NotNull(award);
        var banked = (int)car.liveScore;
        Assert.True(banked > 900);
        Assert.Equal("+" + banked.ConvertToCurrency(), award.GetComponent<Text>()!.text);
        var start = award.transform.position;
        var above = start - zone.scoreCounterText!.transform.position;
        Assert.True(Vector3.Distance(new Vector3(0f, 1.1f, 0f), above) < 0.1f, $"{above}");

        rig.Seconds(1.2f);
        Assert.True(award.transform.position.Y > start.Y + 1f);
        Assert.True(Vector3.Distance(rig.Camera.transform.forward, award.transform.forward) < 1e-3f);
        Assert.True(award.GetComponent<CanvasGroup>()!.alpha < 0.1f);
        rig.Seconds(0.3f);
        Assert.Null(Award());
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
        Assert.True(ghost.liveScore > 900f);
        Assert.Null(Award());
    }
}
