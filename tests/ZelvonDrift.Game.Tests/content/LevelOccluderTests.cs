using ZelvonDrift.Content;
using ZelvonDrift.Content.Levels;
using ZelvonDrift.Visuals;

namespace ZelvonDrift.Game.Tests.Content;

/// <summary>Every shipped level's scenery can turn see-through, and some of it stands between the follow camera and the car.</summary>
public sealed class LevelOccluderTests
{
    public static TheoryData<int> ShippedLevels => new(GameScenes.Levels.Select(l => l.BuildIndex));

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_level_wires_its_scenery_to_see_through_materials_and_has_some_in_the_cameras_way_along_the_driving_line(int buildIndex)
    {
        using var host = new GameTestHost(scenes: GameScenes.Catalog());
        var options = (LevelOptions)SceneManager.GetDefinition(buildIndex)!.DefaultOptions!;
        var layout = LevelLayout.Load(options.Layout, out var error)!;
        Assert.True(layout is not null, error);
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
                Assert.Same(pairs.TryAdd(s.from, s.to) ? s.to : pairs[s.from], s.to);
            }
        }

        // From where the camera sits behind the car, some point of the driving line is behind scenery.
        var line = layout.drivingLine;
        var behind = new HashSet<string>();
        for (var i = 0; i < line.Count; i++)
            for (var t = 0f; t < 1f; t += 0.1f)
            {
                var car = Vector3.Lerp(line[i], line[(i + 1) % line.Count], t) + Vector3.UnitY * 0.6f;
                var eye = car + CameraController.DefaultOffset;
                var toCar = car - eye;
                foreach (var hit in Physics.RaycastAll(eye, Vector3.Normalize(toCar), toCar.Length()))
                    if (hit.collider.CompareTag(Tags.Hide) && hit.collider.GetComponentInParent<CameraLookThroughMaterialsParent>() is { } o)
                        behind.Add(o.name);
            }
        Assert.NotEmpty(behind);
    }
}
