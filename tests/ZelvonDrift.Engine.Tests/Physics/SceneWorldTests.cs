/*
 * Checks that loading a scene starts from a clean physics world. It loads the level, records the
 * path of two boxes, carries a moving body through another scene and back, then requires the
 * second recording to equal the first exactly. Both recordings begin one step after the load;
 * otherwise they could not match.
 */
namespace ZelvonDrift.Engine.Tests.Physics;

public class SceneWorldTests
{
    private static void Level(Scene scene)
    {
        PhysicsFixture.Ground();
        PhysicsFixture.Box(new Vector3(0.3f, 3f, 0f), name: "Level Box").transform.rotation = Quaternion.Euler(20f, 30f, 10f);
        PhysicsFixture.Box(new Vector3(0f, 1.2f, 0.2f), name: "Level Box 2");
    }

    /// <summary>
    /// Positions are added box by box within a step, giving 240 entries over 2.4 s.
    /// </summary>
    private static List<Vector3> Trace(PhysicsFixture f)
    {
        var boxes = new[] { GameObject.Find("Level Box")!, GameObject.Find("Level Box 2")! };
        var trace = new List<Vector3>();
        for (var i = 0; i < 120; i++)
        {
            f.Step();
            foreach (var b in boxes) trace.Add(b.transform.position);
        }
        return trace;
    }

    [Fact]
    public void Every_scene_gets_a_fresh_world_a_level_replays_the_same_and_survivors_keep_falling()
    {
        using var f = new PhysicsFixture(new SceneCatalog(
        [
            new(0, "Level", Level),
            new(1, "Elsewhere", _ => PhysicsFixture.Box(new Vector3(5f, 5f, 5f), name: "Clutter")),
        ]));

        SceneManager.LoadScene(0);
        f.Step();
        var first = Trace(f);

        // A survivor moving when the scene changes carries its velocity into the next world.
        var keeper = PhysicsFixture.Box(new Vector3(20f, 10f, 0f), gravity: false, name: "Keeper");
        Object.DontDestroyOnLoad(keeper.gameObject);
        f.Step();
        keeper.velocity = new Vector3(1f, 0f, 0f);
        SceneManager.LoadScene(1);
        f.Step(30);
        SceneManager.LoadScene(0);
        f.Step();
        Assert.Null(GameObject.Find("Clutter"));
        Assert.Equal(1f, keeper.velocity.X, 4);
        // Gravity stays off until here so that the survivor falls during the second recording,
        // where it must not disturb the boxes some 20 m away.
        keeper.useGravity = true;
        var second = Trace(f);

        Assert.Equal(first, second);
        Assert.InRange(keeper.transform.position.Y, 0.45f, 0.55f); // landed on the new level's ground
    }
}
