/*
 * Loads each level in GameScenes.Levels into its own test host and checks its lens flares after
 * three frames: a single renderer on the main camera, fed by the launchers of the point lights
 * and, when it is bright enough, of the one directional light.
 */
using ZelvonDrift.Content;
using ZelvonDrift.Content.Levels;
using ZelvonDrift.Visuals;

namespace ZelvonDrift.Game.Tests.Visuals;

public sealed class LevelFlareTests
{
    public static TheoryData<int> ShippedLevels => new(GameScenes.Levels.Select(l => l.BuildIndex));

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_flares_its_lamps_and_its_sun_on_the_level_camera_only(int buildIndex)
    {
        using var host = new GameTestHost(scenes: GameScenes.Catalog());
        using var log = Debug.Capture();
        host.Host.LoadFirstScene(buildIndex);
        host.Step(3);
        Assert.Empty(log.Errors);
        var renderers = Object.FindObjectsOfType<LensFlareRenderer>();
        var renderer = Assert.Single(renderers);
        Assert.Same(Camera.main, renderer.GetComponent<Camera>());
        var lights = Object.FindObjectsOfType<Light>();
        var lamps = lights.Where(l => l.type == LightType.Point).ToArray();
        var sun = Assert.Single(lights, l => l.type == LightType.Directional);
        // Adds one to the expected count only from the threshold up: four lamps with a bright sun
        // need five launchers, with a dim one four.
        var sunFlares = sun.intensity >= LevelBuilder.SunFlareIntensity;
        Assert.Equal(lamps.Length + (sunFlares ? 1 : 0), renderer.lightSource.Count);
        Assert.All(lamps, l => Assert.Contains(l.GetComponent<FlareLauncher>(), renderer.lightSource));
        Assert.Equal(sunFlares, sun.GetComponent<FlareLauncher>() is { directionalLight: true });
        Assert.All(renderer.lightSource, l => Assert.NotNull(l.tex));
    }
}
