/*
 * Checks the lens flares that LensFlareRenderer draws for registered lights: fading in and out,
 * sprite placement, alpha, occlusion and registration. Lamp adds a light with a flare launcher,
 * which the renderer keeps in lightSource with its state at the same index in flareDatas. Each
 * frame moves a flare's fade towards shown or hidden depending on whether the light is in view and
 * unobstructed. Tests therefore step whole or half fade times before they look.
 */
using ZelvonDrift.Visuals;

namespace ZelvonDrift.Game.Tests.Visuals;

public sealed class LensFlareRendererTests : IDisposable
{
    private const float Fade = 0.5f;

    private readonly GameTestHost host = new();
    private readonly Camera cam;
    private readonly LensFlareRenderer flares;

    public LensFlareRendererTests()
    {
        host.LoadEmptyScene();
        var go = new GameObject("Camera") { tag = Tags.MainCamera };
        cam = go.AddComponent<Camera>();
        flares = go.AddComponent<LensFlareRenderer>();
        flares.fadeoutTime = Fade;
        // Without this a run with no window leaves every fade at 0 and draws nothing.
        flares.simulateHeadless = true;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds one sprite per offset in the order given, so sprite j of a flare's state belongs to
    /// the j-th argument. Fading with alpha is on, so distance from the centre can be read from the
    /// corner colours.
    /// </summary>
    private static FlareAsset Asset(params float[] offsets) => new()
    {
        flareSprite = FlareTextures.Atlas,
        fadeWithAlpha = true,
        spriteBlocks = offsets.Select((o, i) => new SpriteData { index = i, block = FlareTextures.Glow, scale = 0.2f, offset = o, color = Color.white }).ToList(),
    };

    private FlareLauncher Lamp(Vector3 position, FlareAsset asset)
    {
        var light = new GameObject("Lamp").AddComponent<Light>();
        light.transform.position = position;
        return FlareAssets.AddTo(light, asset);
    }

    /// <summary>
    /// The two lists run in parallel, so the launcher's index finds its state. The launcher must be
    /// registered: for an unknown one the index is −1 and the lookup throws.
    /// </summary>
    private FlareState State(FlareLauncher launcher) => flares.flareDatas[flares.lightSource.IndexOf(launcher)];

    /// <summary>
    /// Counts frames at 60 a second: the fade of 0.5 s is 30 frames and half of it 15.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Ceiling(seconds * 60f);

    [Fact]
    public void A_light_that_leaves_the_view_fades_out_over_the_fade_time_and_then_is_left_alone_until_it_returns()
    {
        var lamp = Lamp(new Vector3(2f, 1f, 20f), Asset(1f));
        host.Step(Frames(Fade / 2f));
        Assert.Equal(1, State(lamp).fadeState);
        // Half the fade time gives about 0.5. One frame is worth 1/30, so the range leaves room
        // for a frame more or less.
        Assert.InRange(State(lamp).fadeoutScale, 0.4f, 0.6f);
        host.Step(Frames(Fade / 2f) + 1);
        Assert.Equal(1f, State(lamp).fadeoutScale);
        Assert.Equal(1, flares.drawnCount);

        // Behind the camera.
        lamp.transform.position = new Vector3(2f, 1f, -20f);
        host.Step(Frames(Fade / 2f));
        Assert.Equal(2, State(lamp).fadeState);
        Assert.InRange(State(lamp).fadeoutScale, 0.4f, 0.6f);
        // A flare that is fading out still counts as drawn until its scale reaches 0.
        Assert.Equal(1, flares.drawnCount);
        host.Step(Frames(Fade / 2f) + 1);
        Assert.Equal(0f, State(lamp).fadeoutScale);
        Assert.Equal(0, flares.drawnCount);
        // Hidden: its state no longer follows the light.
        var frozen = State(lamp).sourceCoordinate;
        lamp.transform.position = new Vector3(-5f, 3f, -30f);
        host.Step(5);
        Assert.Equal(frozen, State(lamp).sourceCoordinate);
        Assert.Equal(0, flares.drawnCount);

        lamp.transform.position = new Vector3(2f, 1f, 20f);
        host.Step();
        Assert.Equal(1, State(lamp).fadeState);
        Assert.True(State(lamp).fadeoutScale > 0f);
    }

    [Fact]
    public void Sprites_sit_on_the_light_at_offset_one_on_the_centre_at_zero_and_mirrored_at_minus_one_with_alpha_falling_off()
    {
        var lamp = Lamp(new Vector3(4f, 2f, 20f), Asset(1f, 0f, -1f));
        host.Step(Frames(Fade) + 1);
        var s = State(lamp);
        var source = new Vector2(s.sourceCoordinate.X, s.sourceCoordinate.Y);
        var screen = cam.WorldToScreenPoint(lamp.transform.position);
        Assert.Equal(new Vector2(screen.X, screen.Y), source);
        // The middle of a view of 1280 × 720 pixels.
        var centre = new Vector2(640f, 360f);
        // Guards the checks below: with the light near the centre, the three sprites would
        // coincide and any offset rule would pass.
        Assert.True(Vector2.Distance(source, centre) > 50f);
        Vector2 At(int j) => new(s.flareWorldPosCenter[j].X, s.flareWorldPosCenter[j].Y);
        Assert.Equal(source, At(0));
        Assert.Equal(centre, At(1));
        // A sprite sits at centre + offset × (source − centre), which for −1 is 2 × centre −
        // source.
        Assert.True(Vector2.Distance(2f * centre - source, At(2)) < 1e-3f);
        Assert.All(s.flareWorldPosCenter, c => Assert.Equal(LensFlareRenderer.DISTANCE, c.Z));

        // Corner colours, four per sprite: the centre one at full strength, the two off-centre ones alike and weaker.
        var colours = flares.MeshOf(0).colors;
        // Three sprites with four corners each. Sprite j starts at index 4j, so 0, 4 and 8 are the
        // sprites at offsets 1, 0 and −1.
        Assert.Equal(12, colours.Length);
        Assert.Equal(1f, colours[4].a, 4);
        Assert.Equal(colours[0].a, colours[8].a, 4);
        // Two factors weaken a sprite: its offset, (1.5 − |offset|) / 1.5, and its distance from
        // the centre as a share of the half diagonal. At offset 1 the first is 1/3; at offset 0
        // both are 1, hence the full strength above.
        var expected = (1.5f - 1f) / 1.5f * (1f - Vector2.Distance(source, centre) / centre.Length());
        Assert.Equal(expected, colours[0].a, 4);

        // The quads are drawn at depth 1 in front of the camera, around the sprite centres.
        var verts = flares.MeshOf(0).vertices;
        // The vertices are relative to a point 0.1 ahead of the camera, so that point is added to
        // get world positions.
        var anchor = cam.transform.position + cam.transform.forward * 0.1f;
        // The mean of a quad's four corners is its centre, whatever its size.
        var middle = (verts[0] + verts[1] + verts[2] + verts[3]) / 4f + anchor;
        var back = cam.WorldToScreenPoint(middle);
        Assert.Equal(LensFlareRenderer.DISTANCE, back.Z, 3);
        Assert.True(Vector2.Distance(new Vector2(back.X, back.Y), source) < 0.5f);
    }

    [Fact]
    public void A_directional_light_flares_from_far_back_along_its_direction_and_is_judged_by_that_far_point()
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        // Shining down and back toward the camera: its far point is ahead, up in the view.
        sun.transform.rotation = Quaternion.Euler(15f, 180f, 0f);
        // Its object stands behind the camera, which must not matter.
        sun.transform.position = new Vector3(0f, 0f, -50f);
        var launcher = FlareAssets.AddTo(sun, Asset(1f));
        Assert.True(launcher.directionalLight);

        var far = LensFlareRenderer.FarPoint(launcher);
        Assert.True(Vector3.Distance(sun.transform.position - sun.transform.forward * 10000f, far) < 0.01f);
        // The far point is measured from the light's object, the occlusion target from the world
        // origin, so here the two differ by the object's 50 m.
        Assert.True(Vector3.Distance(-sun.transform.forward * 10000f, LensFlareRenderer.OcclusionTarget(launcher)) < 0.01f);

        host.Step(Frames(Fade) + 1);
        var s = State(launcher);
        var screen = cam.WorldToScreenPoint(far);
        Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y), new Vector2(s.sourceCoordinate.X, s.sourceCoordinate.Y)) < 0.01f);
        Assert.True(screen.Y > 360f, "the sun should be high in the view");
        Assert.Equal(1f, s.fadeoutScale);

        // Turned to shine the way the camera looks, the sun is behind it even with its object ahead.
        sun.transform.rotation = Quaternion.Euler(15f, 0f, 0f);
        sun.transform.position = new Vector3(0f, 0f, 50f);
        host.Step(Frames(Fade) + 1);
        Assert.Equal(0f, State(launcher).fadeoutScale);
    }

    [Fact]
    public void Something_solid_between_camera_and_light_hides_the_flare_and_a_trigger_does_not()
    {
        var lamp = Lamp(new Vector3(0f, 1f, 30f), Asset(1f));
        host.Step(Frames(Fade) + 1);
        Assert.Equal(1f, State(lamp).fadeoutScale);

        var trigger = new GameObject("Zone").AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // The zone is 6 m wide and high around y 1, so the line from the camera to the lamp, about
        // 0.4 m up at this depth, passes through it.
        trigger.size = new Vector3(6f, 6f, 1f);
        trigger.transform.position = new Vector3(0f, 1f, 12f);
        // Three frames are enough to tell: had the trigger hidden the light, the scale would have
        // dropped by about 0.1.
        host.Step(3);
        Assert.Equal(1f, State(lamp).fadeoutScale);

        var wall = new GameObject("Wall").AddComponent<BoxCollider>();
        wall.size = new Vector3(6f, 6f, 1f);
        wall.transform.position = new Vector3(0f, 1f, 15f);
        host.Step(Frames(Fade) + 1);
        Assert.Equal(0f, State(lamp).fadeoutScale);

        // Something beyond the light does not hide it.
        wall.transform.position = new Vector3(0f, 1f, 40f);
        host.Step(Frames(Fade) + 1);
        Assert.Equal(1f, State(lamp).fadeoutScale);
    }

    [Fact]
    public void A_headless_run_works_no_flare_out_unless_asked_and_then_fades_it_in_as_a_window_would()
    {
        flares.simulateHeadless = false;
        var lamp = Lamp(new Vector3(2f, 1f, 20f), Asset(1f));
        host.Step(Frames(Fade) + 1);
        // The launcher registers even when no flares are worked out; only its fade stands still.
        Assert.Single(flares.lightSource);
        Assert.Equal(0f, State(lamp).fadeoutScale);
        Assert.Equal(0, flares.drawnCount);

        flares.simulateHeadless = true;
        host.Step(Frames(Fade) + 1);
        Assert.Equal(1f, State(lamp).fadeoutScale);
        Assert.Equal(1, flares.drawnCount);
    }

    [Fact]
    public void A_launcher_is_registered_once_and_taken_off_when_disabled()
    {
        // Two sprites, so that the state built after the launcher returns can be checked for its
        // size.
        var lamp = Lamp(new Vector3(0f, 1f, 30f), Asset(1f, 0.5f));
        host.Step();
        Assert.Single(flares.lightSource);
        Assert.NotNull(lamp.tex);
        lamp.enabled = false;
        host.Step();
        Assert.Empty(flares.lightSource);
        // The states must shrink together with the launchers, or the shared index would point at
        // the wrong light.
        Assert.Empty(flares.flareDatas);
        // Switching on, off and on again within one frame must leave a single entry, not one for
        // each time it was enabled.
        lamp.enabled = true;
        lamp.enabled = false;
        lamp.enabled = true;
        host.Step();
        Assert.Single(flares.lightSource);
        Assert.Equal(2, State(lamp).flareWorldPosCenter.Length);
    }
}
