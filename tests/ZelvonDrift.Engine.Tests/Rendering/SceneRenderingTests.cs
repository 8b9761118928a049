/*
 * Covers scene state that rendering reads: renderer bounds, the choice of main light, overlay text
 * and ambient light. A TestHost comes first in each test because the objects and static classes
 * used here work against the running host. Bounds and light queries answer at once, while overlay
 * clearing and a later scene load take effect in a step.
 */
namespace ZelvonDrift.Engine.Tests.Rendering;

public class SceneRenderingTests
{
    [Fact]
    public void Renderer_bounds_follow_the_transform()
    {
        using var test = new TestHost();
        var go = new GameObject("box");
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox(new Vector3(1f, 2f, 1f));
        var r = go.AddComponent<MeshRenderer>();
        go.transform.position = new Vector3(3f, 1f, 0f);
        go.transform.rotation = Quaternion.Euler(0f, 45f, 0f);
        go.transform.localScale = new Vector3(2f, 1f, 2f);

        // The scale turns the 1 x 2 x 1 box into 2 x 2 x 2. Turned 45 degrees about Y, its square
        // footprint spans its diagonal, 2 * sqrt(2) or about 2.83, in X and Z, while the height
        // stays 2.
        var b = r.bounds;
        Assert.True(Vector3.Distance(new Vector3(3f, 1f, 0f), b.center) < 1e-5f);
        var diagonal = 2f * MathF.Sqrt(2f);
        Assert.True(Vector3.Distance(new Vector3(diagonal, 2f, diagonal), b.size) < 1e-4f, $"size {b.size}");
    }

    [Fact]
    public void The_main_directional_light_skips_other_kinds_and_disabled_lights()
    {
        using var test = new TestHost();
        var point = new GameObject("point").AddComponent<Light>();
        Assert.Equal(LightType.Point, point.type);
        Assert.Null(Light.FindMainDirectional());

        // Created before the sun, so a search that ignored the enabled flag could return this one.
        var off = new GameObject("off").AddComponent<Light>();
        off.type = LightType.Directional;
        off.enabled = false;
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        Assert.Same(sun, Light.FindMainDirectional());
    }

    [Fact]
    public void Overlay_text_lasts_one_frame()
    {
        using var test = new TestHost();
        Overlay.DrawText("FPS 60", new Vector2(10f, 10f), 20f, Color.white);
        Assert.Equal(1, Overlay.Count);
        test.Step();
        Assert.Equal(0, Overlay.Count);
    }

    [Fact]
    public void Each_scene_starts_with_default_lighting()
    {
        using var test = new TestHost(configure: o => o.Scenes = new SceneCatalog(
        [
            new(0, "a", _ => RenderSettings.ambientLight = Color.red),
            new(1, "b", _ => { }),
        ]));
        // Read before the first load, because scene "a" overwrites it with red.
        var defaultAmbient = RenderSettings.ambientLight;

        test.Host.LoadFirstScene(0);
        Assert.Equal(Color.red, RenderSettings.ambientLight);
        // Scene "b" sets no lighting itself, so red would still be there if the load did not
        // restore the defaults.
        SceneManager.LoadScene(1);
        test.Step();
        Assert.Equal(defaultAmbient, RenderSettings.ambientLight);
    }
}
