/*
 * Checks that scenery between the camera and the player's car turns see-through and comes back
 * once it is out of the way. The controller casts along the line to the car and hides tagged
 * scenery that has a CameraLookThroughMaterialsParent on it or above it. That component swaps each
 * paired opaque material for its see-through one, fades it down to alpha 0.05, and after a miss
 * fades it up again before swapping back. Tests place blocks along +z, with the camera at the
 * origin and the car at 20 m, and move the camera 10 m sideways to make the ray miss.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Visuals;

namespace ZelvonDrift.Game.Tests.Visuals;

public sealed class CameraLookThroughMaterialsTests : IDisposable
{
    // 50 frames a second: the quarter-second fade is 12.5 frames.
    private readonly GameTestHost host = new(frameTime: 0.02);
    private readonly LogCapture log = Debug.Capture();
    private readonly CameraLookThroughMaterialsController controller;
    private readonly Material opaque = new("Steel");
    private readonly Material seeThrough;

    public CameraLookThroughMaterialsTests()
    {
        host.LoadEmptyScene();
        controller = new GameObject("Camera").AddComponent<CameraLookThroughMaterialsController>();
        // Without this a run with no window casts no rays, and nothing would ever be hidden.
        controller.simulateHeadless = true;
        // One see-through copy serves all blocks of a test, so its alpha shows the fade of any of
        // them.
        seeThrough = CameraLookThroughMaterialsParent.TransparentCopy(opaque);
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        // Every test also fails if it logged an error. The check comes last so that both disposals
        // have run even when it throws.
        Assert.Empty(log.Errors);
    }

    private static float Alpha(Material m) => m.GetColor(Material.BaseColor).a;

    // The car sits 20 m down +z from the camera; scenery is placed along that line.
    private static CarMasterController Car(bool player = true)
    {
        var go = new GameObject("Car");
        go.SetActive(false);
        go.transform.position = new Vector3(0f, 0f, 20f);
        go.AddComponent<BoxCollider>();
        // Kinematic, so the car stays 20 m ahead instead of falling out of the line of sight.
        go.AddComponent<Rigidbody>().isKinematic = true;
        var car = go.AddComponent<CarMasterController>();
        car.enabled = false;
        go.SetActive(true);
        if (player) car.SetPlayerCar();
        return car;
    }

    // A drawn 4 × 4 × 1 m slab across the line of sight, with its collider.
    private static GameObject Block(float z, bool collider = true)
    {
        var go = new GameObject("Block " + z) { tag = Tags.Hide };
        go.transform.position = new Vector3(0f, 0f, z);
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox(new Vector3(4f, 4f, 1f));
        go.AddComponent<MeshRenderer>();
        // The ray finds colliders, not meshes, so a block without one is drawn but cannot be hit.
        if (collider) go.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 1f);
        return go;
    }

    private CameraLookThroughMaterialsParent Occluder(float z, params MaterialSwitch[] switches)
    {
        var go = Block(z);
        go.GetComponent<Renderer>()!.sharedMaterial = opaque;
        var occluder = go.AddComponent<CameraLookThroughMaterialsParent>();
        // With no pairs given the block gets the usual one, opaque to see-through; pairs that are
        // given replace it.
        occluder.switches.AddRange(switches.Length == 0 ? [new MaterialSwitch(opaque, seeThrough)] : switches);
        return occluder;
    }

    /// <summary>
    /// Rounds up and adds a frame, so a fade that starts in the first frame is surely over. For the
    /// quarter-second fade, 12.5 frames become 13 + 1 = 14.
    /// </summary>
    private void StepSeconds(float seconds) => host.Step((int)MathF.Ceiling(seconds / 0.02f) + 1);

    [Fact]
    public void Scenery_found_frame_after_frame_is_hidden_once_and_fades_out_then_fades_back_and_swaps_back_when_missed()
    {
        Car();
        var occluder = Occluder(10f);
        var renderer = occluder.GetComponent<Renderer>()!;
        host.Step();
        Assert.Same(seeThrough, renderer.sharedMaterial);
        Assert.True(seeThrough.isTransparent);
        // Hidden again each frame, the fade would start over from 1 and never get down.
        StepSeconds(CameraLookThroughMaterialsParent.fadeDuration);
        Assert.Equal(0.05f, Alpha(seeThrough), 3);
        Assert.Equal([occluder], controller.parents);
        // The fade writes to the see-through copy only; other scenery drawn with the opaque
        // material must not fade.
        Assert.Equal(1f, Alpha(opaque));

        // The camera steps aside: the ray misses, the material fades back in and the opaque one returns after the fade.
        controller.transform.position = new Vector3(10f, 0f, 0f);
        host.Step(3);
        Assert.Empty(controller.parents);
        Assert.Same(seeThrough, renderer.sharedMaterial);
        Assert.InRange(Alpha(seeThrough), 0.06f, 0.99f);
        StepSeconds(CameraLookThroughMaterialsParent.fadeDuration);
        Assert.Same(opaque, renderer.sharedMaterial);
        Assert.Equal(1f, Alpha(seeThrough), 3);
    }

    [Fact]
    public void A_headless_run_casts_no_see_through_rays_unless_asked_and_then_hides_the_scenery_as_a_window_would()
    {
        controller.simulateHeadless = false;
        Car();
        var occluder = Occluder(10f);
        var renderer = occluder.GetComponent<Renderer>()!;
        host.Step(3);
        Assert.Empty(controller.parents);
        Assert.Same(opaque, renderer.sharedMaterial);

        // The switch is read while running, so the same scene starts hiding its scenery on the
        // next frame.
        controller.simulateHeadless = true;
        host.Step();
        Assert.Equal([occluder], controller.parents);
        Assert.Same(seeThrough, renderer.sharedMaterial);
    }

    [Fact]
    public void Two_occluders_of_one_opaque_material_share_its_see_through_material_and_fade_together_even_beyond_the_car()
    {
        Car();
        var near = Occluder(10f);
        // The car is at 20 m and this block at 30 m, so the ray does not stop at the car.
        var beyond = Occluder(30f);
        StepSeconds(0.1f);
        var a = near.GetComponent<Renderer>()!.sharedMaterial;
        Assert.Same(a, beyond.GetComponent<Renderer>()!.sharedMaterial);
        Assert.Same(seeThrough, a);
        Assert.Equal(2, controller.parents.Count);
        StepSeconds(CameraLookThroughMaterialsParent.fadeDuration);
        Assert.Equal(0.05f, Alpha(seeThrough), 3);
    }

    [Fact]
    public void A_renderer_whose_material_matches_several_pairs_takes_the_last_and_an_unpaired_renderer_is_left_alone()
    {
        Car();
        // A second copy of the same material, so that comparing instances tells which of the two
        // matching pairs was used.
        var first = CameraLookThroughMaterialsParent.TransparentCopy(opaque);
        var other = new Material("Other");
        var occluder = Occluder(10f, new MaterialSwitch(opaque, first), new MaterialSwitch(other, first), new MaterialSwitch(opaque, seeThrough));
        var stray = new Material("Unpaired");
        // Having no collider, the child can only be reached through the occluder above it, which
        // looks at its renderer as well.
        var child = Block(10f, collider: false);
        child.transform.SetParent(occluder.transform, false);
        child.GetComponent<Renderer>()!.sharedMaterial = stray;

        // Pairs 0 and 2 both match the opaque material and the later index wins; −1 stands for no
        // matching pair.
        Assert.Equal(2, occluder.GetSwitchIndex(occluder.GetComponent<Renderer>()!));
        Assert.Equal(-1, occluder.GetSwitchIndex(child.GetComponent<Renderer>()!));
        StepSeconds(0.1f);
        // The unpaired child is not even recorded, so there is nothing to swap back for it later.
        Assert.Equal([new RendererSwitchData(occluder.GetComponent<Renderer>()!, 2)], occluder.renderers);
        Assert.Same(seeThrough, occluder.GetComponent<Renderer>()!.sharedMaterial);
        Assert.Same(stray, child.GetComponent<Renderer>()!.sharedMaterial);
    }

    public static TheoryData<string, bool> Ignored => new()
    {
        // Nothing happens without a player car, even with a car in the scene.
        { "no player car", false },
        { "untagged", true },
        { "tag but no occluder above", true },
    };

    [Theory]
    [MemberData(nameof(Ignored))]
    public void The_ray_leaves_alone_what_is_not_a_tagged_occluder_or_anything_without_a_player_car(string scene, bool player)
    {
        Car(player);
        var renderers = new List<Renderer>();
        switch (scene)
        {
            case "no player car":
                renderers.Add(Occluder(10f).GetComponent<Renderer>()!);
                break;
            case "untagged":
                var untagged = Occluder(10f);
                // The block still has its occluder and collider and lies in the ray's path; only
                // the tag differs.
                untagged.tag = Tags.Untagged;
                renderers.Add(untagged.GetComponent<Renderer>()!);
                break;
            default:
                // A tagged part of an object that has no occluder anywhere up its line.
                var holder = new GameObject("Holder");
                var part = Block(10f);
                part.transform.SetParent(holder.transform, true);
                part.GetComponent<Renderer>()!.sharedMaterial = opaque;
                renderers.Add(part.GetComponent<Renderer>()!);
                break;
        }
        StepSeconds(0.5f);
        Assert.Empty(controller.parents);
        Assert.All(renderers, r => Assert.Same(opaque, r.sharedMaterial));
        // An untouched alpha shows that no fade ran on the shared see-through material either.
        Assert.Equal(1f, Alpha(seeThrough));
    }

    [Theory]
    [InlineData(0f, true)] // the camera stands inside the slab: its own ray cannot see it
    [InlineData(-5f, false)] // behind the camera, out of the way
    public void Scenery_round_the_camera_turns_see_through_but_scenery_behind_it_does_not(float z, bool hidden)
    {
        Car();
        // The slab is 1 m thick, so at z 0 it spans −0.5 to 0.5 around the camera at the origin.
        // At −5 it ends 4.5 m behind it.
        var occluder = Occluder(z);
        StepSeconds(0.1f);
        Assert.Equal(hidden, controller.parents.Contains(occluder));
        Assert.Same(hidden ? seeThrough : opaque, occluder.GetComponent<Renderer>()!.sharedMaterial);
    }

    [Fact]
    public void A_tagged_part_hides_the_nearest_occluder_above_it()
    {
        Car();
        var occluder = Occluder(10f);
        // Once the parent's collider is gone, the ray can reach the occluder only by hitting the
        // leg.
        Object.Destroy(occluder.GetComponent<Collider>()!);
        var leg = Block(12f);
        // Keeping the world position leaves the leg at 12 m, in the line of sight.
        leg.transform.SetParent(occluder.transform, true);
        leg.GetComponent<Renderer>()!.sharedMaterial = opaque;
        StepSeconds(0.1f);
        Assert.Equal([occluder], controller.parents);
        Assert.Same(seeThrough, leg.GetComponent<Renderer>()!.sharedMaterial);
    }

    [Fact]
    public void Scenery_in_the_way_again_and_again_fades_out_and_back_fully_each_time()
    {
        Car();
        var occluder = Occluder(10f);
        var renderer = occluder.GetComponent<Renderer>()!;
        // Later rounds would fail if a finished fade left anything behind, such as a low alpha or
        // a swap still waiting.
        for (var round = 0; round < 3; round++)
        {
            controller.transform.position = Vector3.Zero;
            host.Step(2);
            Assert.Same(seeThrough, renderer.sharedMaterial);
            Assert.InRange(Alpha(seeThrough), 0.06f, 0.99f); // fading out from fully drawn
            StepSeconds(CameraLookThroughMaterialsParent.fadeDuration);
            Assert.Equal(0.05f, Alpha(seeThrough), 3);

            controller.transform.position = new Vector3(10f, 0f, 0f);
            host.Step(2);
            // Two frames after the miss the alpha is on its way up from 0.05; it must not jump
            // straight to 1.
            Assert.InRange(Alpha(seeThrough), 0.06f, 0.99f);
            Assert.Same(seeThrough, renderer.sharedMaterial);
            StepSeconds(CameraLookThroughMaterialsParent.fadeDuration);
            Assert.Same(opaque, renderer.sharedMaterial);
            Assert.Equal(1f, Alpha(seeThrough), 3);
        }
    }

    [Fact]
    public void Back_in_the_way_before_the_fade_back_ends_it_stays_see_through()
    {
        Car();
        var occluder = Occluder(10f);
        var renderer = occluder.GetComponent<Renderer>()!;
        StepSeconds(0.3f);
        controller.transform.position = new Vector3(10f, 0f, 0f);
        // Two missed frames and two found ones take 0.08 s, well inside the quarter-second fade,
        // so the swap back is still pending when the block is found again.
        host.Step(2);
        controller.transform.position = Vector3.Zero;
        host.Step(2);
        Assert.Equal([occluder], controller.parents);
        // The swap back of the earlier miss comes due now; the car is still behind the scenery.
        StepSeconds(0.5f);
        Assert.Same(seeThrough, renderer.sharedMaterial);
        Assert.Equal(0.05f, Alpha(seeThrough), 3);
    }
}
