/*
 * Checks the see-through scenery of each shipped level in two stages. The first test loads the
 * level through GameTestHost and inspects the wiring alone: one occluder per scenery entry of the
 * layout, each with its renderers and material pairs. The second drives the level on autopilot
 * through LevelRun and watches the camera controller's parents list frame by frame, to see scenery
 * enter it and leave it again.
 */
using ZelvonDrift.Content;
using ZelvonDrift.Car;
using ZelvonDrift.Content.Levels;
using ZelvonDrift.Visuals;

namespace ZelvonDrift.Game.Tests.Content;

/// <summary>Every shipped level's scenery can turn see-through, and some of it comes between the follow camera and the car on a lap.</summary>
public sealed class LevelOccluderTests
{
    public static TheoryData<int> ShippedLevels => new(GameScenes.Levels.Select(l => l.BuildIndex));

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_level_wires_its_scenery_to_shared_see_through_materials_on_the_follow_camera(int buildIndex)
    {
        using var host = new GameTestHost(scenes: GameScenes.Catalog());
        var options = (LevelOptions)SceneManager.GetDefinition(buildIndex)!.DefaultOptions!;
        var layout = LevelLayout.Load(options.Layout, out var error)!;
        Assert.True(layout is not null, error);
        // Capturing starts before the scene loads, so errors logged while it is built are caught
        // as well.
        using var log = Debug.Capture();
        host.Host.LoadFirstScene(buildIndex);
        host.Step();
        Assert.Empty(log.Errors);

        var camera = Camera.main!;
        Assert.NotNull(camera.GetComponent<CameraLookThroughMaterialsController>());
        var occluders = Object.FindObjectsOfType<CameraLookThroughMaterialsParent>();
        Assert.Equal(layout.scenery.Count, occluders.Length);
        var pairs = new Dictionary<Material, Material>();
        foreach (var o in occluders)
        {
            Assert.True(o.CompareTag(Tags.Hide), o.name);
            // Every drawn part swaps, and one opaque material always swaps to the same see-through one.
            Assert.Equal(o.GetComponentsInChildren<Renderer>().Length, o.renderers.Count);
            foreach (var s in o.switches)
            {
                Assert.True(s.to.isTransparent, s.to.name);
                // The first time an opaque material turns up, TryAdd stores the pair and s.to is
                // compared with itself, which passes. On later sightings TryAdd returns false and
                // the stored partner must be the same instance, so equal copies fail.
                Assert.Same(pairs.TryAdd(s.from, s.to) ? s.to : pairs[s.from], s.to);
            }
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void On_an_autopilot_lap_the_follow_camera_looks_through_scenery_and_puts_it_back(int buildIndex)
    {
        using var run = new LevelRun(buildIndex, InputType.LeftRight);
        var controller = Camera.main!.GetComponent<CameraLookThroughMaterialsController>()!;
        controller.simulateHeadless = true;
        run.StartRun();
        var hidden = new HashSet<string>();
        var shown = 0;
        var previous = new List<CameraLookThroughMaterialsParent>();
        run.Run(40f, _ =>
        {
            foreach (var o in controller.parents)
            {
                hidden.Add(o.name);
                Assert.All(o.renderers, r => Assert.True(r.rnd.sharedMaterial!.isTransparent, $"{o.name}: {r.rnd.name}"));
            }
            // Counts occluders that were in the list last frame and are gone now, so it has to run
            // before previous is replaced.
            shown += previous.Count(o => !controller.parents.Contains(o));
            // A copy, since holding the controller's own collection could end up comparing it with
            // itself.
            previous = [.. controller.parents];
        });
        Assert.NotEmpty(hidden);
        Assert.True(shown > 0, "nothing turned back after the camera passed");
    }

}
