/*
 * Loads each shipped level in ghost mode, hands over from the race to the podium and checks that
 * both cars stand still on their plinths inside the camera's view. The level needs some frames to
 * spawn its ghost before the cars are looked up, and the follow camera must be off before the
 * podium's camera can be the main one.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Progression;
using ZelvonDrift.Session;
using ZelvonDrift.Visuals;

namespace ZelvonDrift.Game.Tests.Ghosts;

/// <summary>The podium each shipped level builds for a ghost match, with the game's own cars on it.</summary>
public sealed class LevelPodiumTests
{
    public static TheoryData<int> ShippedLevels => new(GameScenes.Levels.Select(l => l.BuildIndex));

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_level_in_a_ghost_match_has_a_podium_where_both_cars_come_to_rest_in_view_of_its_camera(int buildIndex)
    {
        using var host = new GameTestHost(scenes: GameScenes.Catalog());
        GameManager.GameMode = GameMode.Ghosts;
        var def = SceneManager.GetDefinition(buildIndex)!;
        host.Host.LoadFirstScene(buildIndex, def.DefaultOptions!);
        var podium = Object.FindObjectOfType<IMatchResultsPresenter>() as MultiplayerResultsManager;
        Assert.NotNull(podium);
        // The session races one of the level's shipped ghosts.
        host.Step(30);
        var player = CarMasterController.Instance!;
        var ghost = CarMasterController.cars.Single(c => !c.m_CarValuesData.IsMine);
        Assert.Equal(Layers.Ghost, ghost.gameObject.layer);

        // As the session hands over: the follow camera goes, the podium comes.
        CameraController.Instance!.gameObject.SetActive(false);
        podium.ShowResults(3000, 2000, 100, 750);
        // Two seconds at 60 frames each, time for the cars to drop and settle.
        host.Step(120);

        var cam = podium.GetComponentInChildren<Camera>()!;
        Assert.Same(cam, Camera.main);
        foreach (var (car, spot) in new[] { (player, podium.p1Pos!), (ghost, podium.p2Pos!) })
        {
            var at = car.transform.position;
            var body = car.GetSystem<Rigidbody>()!;
            Assert.True(MathF.Abs(at.Y - spot.position.Y) < 0.3f && body.velocity.Length() < 0.2f, $"{car.name} at {at} moving {body.velocity}, plinth top at {spot.position}");
            // Aims 0.6 above the car's origin, nearer its body than its base.
            var v = cam.WorldToViewportPoint(at + Vector3.UnitY * 0.6f);
            // Z must be positive because a point behind the camera can also land inside the 0 to 1
            // range.
            Assert.True(v.Z > 0f && v.X is > 0.1f and < 0.9f && v.Y is > 0.1f and < 0.9f, $"{car.name} at viewport {v}");
        }
    }
}
