/*
 * Checks what a frame's draw list holds: which cameras draw, in what order, and which items fall
 * into their opaque, blended and batched parts. The scene tests share one path: Host starts an
 * engine on a null backend that keeps its list, Cam and Box fill the scene, host.Step() runs a
 * frame, and the assertions read backend.DrawList. The host is created before any scene object.
 * Passes are addressed by index, so tests with several cameras look theirs up with IndexOf. The
 * allocation test drives DrawListBuilder directly, and two tests compare shader sources as plain
 * text without a host.
 */
namespace ZelvonDrift.Engine.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// The backend goes both to the engine and to the caller, so a test reads the very list its
    /// host filled. The local b is needed because a lambda cannot capture an out parameter. The 640
    /// by 480 size is what the pixel viewports in the tests are worked out from.
    /// </summary>
    private static TestHost Host(out NullRenderBackend backend)
    {
        var b = new NullRenderBackend(640, 480) { KeepsDrawList = true };
        backend = b;
        return new TestHost(configure: o => o.Renderer = b);
    }

    /// <summary>
    /// Leaves the camera unmoved and unturned, so it looks down +Z from the origin; tests that need
    /// another view set the transform afterwards.
    /// </summary>
    private static Camera Cam(string name, float depth = 0f)
    {
        var c = new GameObject(name).AddComponent<Camera>();
        c.depth = depth;
        return c;
    }

    // A box 10 m ahead of a camera at the origin looking down +Z, unless placed elsewhere.
    private static GameObject Box(string name, Vector3 position, Material? material = null, Mesh? mesh = null, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        // Without a given mesh each box gets a Mesh object of its own, so boxes made this way
        // share a shape but no instance.
        go.AddComponent<MeshFilter>().sharedMesh = mesh ?? Mesh.CreateBox(Vector3.One);
        var r = go.AddComponent<MeshRenderer>();
        // A null material leaves the renderer's slot unassigned, which is how the tests reach the
        // default material.
        if (material is not null) r.sharedMaterial = material;
        go.transform.position = position;
        return go;
    }

    /// <summary>
    /// Copies the names out of the span into an array that LINQ and the assertions can use. An item
    /// without a Renderer came from Graphics.DrawMesh and is named after its mesh; + binds tighter
    /// than ??, so the "submitted " prefix never lands on a renderer's name.
    /// </summary>
    private static string[] Names(ReadOnlySpan<DrawItem> items)
    {
        var names = new string[items.Length];
        for (var i = 0; i < items.Length; i++) names[i] = items[i].Renderer?.gameObject.name ?? "submitted " + items[i].Mesh.name;
        return names;
    }

    /// <summary>
    /// Finds the pass index to hand to Opaque and Blended. Cameras are compared by reference, and
    /// one that has no pass gives -1.
    /// </summary>
    private static int IndexOf(DrawList list, Camera camera)
    {
        for (var i = 0; i < list.cameraCount; i++)
            if (ReferenceEquals(list.cameras[i].Camera, camera)) return i;
        return -1;
    }

    [Fact]
    public void Cameras_draw_by_depth_with_equal_depths_in_enabling_order_and_carry_their_viewport_and_clear()
    {
        using var host = Host(out var backend);
        // Created out of depth order on purpose, so that creation order alone cannot produce the
        // expected list.
        var late = Cam("late", 5f);
        var first = Cam("first", -1f);
        var tieA = Cam("tie A");
        var tieB = Cam("tie B");
        tieB.rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        tieB.clearFlags = CameraClearFlags.Depth;
        // Two cameras that must get no pass: one disabled, one with a viewport of zero width. That
        // leaves four of the six.
        Cam("off").enabled = false;
        Cam("no area").rect = new Rect(0.2f, 0.2f, 0f, 0.5f);
        host.Step();

        var list = backend.DrawList;
        Assert.Equal(4, list.cameraCount);
        Assert.Equal([first, tieA, tieB, late], list.cameras.ToArray().Select(p => p.Camera));
        var pass = list.cameras[2];
        // Tie B's rect of (0.5, 0, 0.5, 0.5) on 640 by 480 gives x = 320, y = 0, width 320 and
        // height 240.
        Assert.Equal((320, 0, 320, 240, CameraClearFlags.Depth), (pass.X, pass.Y, pass.Width, pass.Height, pass.ClearFlags));
        Assert.Equal((0, 0, 640, 480), (list.cameras[0].X, list.cameras[0].Y, list.cameras[0].Width, list.cameras[0].Height));

        // Enabling again puts a camera last among its depth.
        tieA.enabled = false;
        tieA.enabled = true;
        host.Step();
        Assert.Equal([first, tieB, tieA, late], backend.DrawList.cameras.ToArray().Select(p => p.Camera));
    }

    /// <summary>
    /// Any one of three causes puts an item in the blended list: the transparent queue, an additive
    /// material or the ghost layer. The third row, for instance, has the opaque queue but is
    /// additive, and so is blended. In rows without a material the queue and additive values are
    /// not used.
    /// </summary>
    [Theory]
    // layer, queue, additive, no material at all → blended?, ghost flag
    [InlineData(0, Material.OpaqueQueue, false, false, false, false)]
    [InlineData(0, Material.TransparentQueue, false, false, true, false)]
    [InlineData(0, Material.OpaqueQueue, true, false, true, false)]
    [InlineData(Layers.Ghost, Material.OpaqueQueue, false, false, true, true)]
    [InlineData(Layers.Ghost, Material.TransparentQueue, false, false, true, true)]
    [InlineData(Layers.Ghost, 0, false, true, true, true)]
    [InlineData(0, 0, false, true, false, false)]
    public void Transparent_additive_and_ghost_layer_things_are_blended_and_only_the_ghost_layer_carries_the_ghost_flag(
        int layer, int queue, bool additive, bool noMaterial, bool blended, bool ghost)
    {
        using var host = Host(out var backend);
        Cam("cam");
        var material = noMaterial ? null : new Material("m") { renderQueue = queue, additive = additive };
        Box("box", new Vector3(0f, 0f, 10f), material, layer: layer);
        host.Step();

        var list = backend.DrawList;
        var drawn = blended ? list.Blended(0) : list.Opaque(0);
        // One item in the whole list and one in the expected part together show that the other
        // part is empty.
        Assert.Equal(1, list.itemCount);
        Assert.Equal(1, drawn.Length);
        Assert.Equal(ghost, drawn[0].Ghost);
        Assert.Equal(noMaterial ? "Default-Material" : "m", drawn[0].Material.name);
    }

    /// <summary>
    /// Blended items need this order because each is mixed with what is already drawn behind it.
    /// </summary>
    [Fact]
    public void Blended_items_come_far_to_near_after_the_camera_moves()
    {
        using var host = Host(out var backend);
        var cam = Cam("cam");
        var glass = new Material("glass") { renderQueue = Material.TransparentQueue };
        Box("near", new Vector3(0f, 0f, 5f), glass);
        Box("far", new Vector3(0f, 0f, 30f), glass);
        Box("middle", new Vector3(1f, 0f, 15f), glass);
        // Has no transparent material; its layer alone makes it blended, and it must still be
        // sorted in among the glass boxes.
        Box("ghost", new Vector3(-1f, 0f, 20f), layer: Layers.Ghost);
        host.Step();
        Assert.Equal(["far", "ghost", "middle", "near"], Names(backend.DrawList.Blended(0)));

        // From beyond them, looking back, the order turns round.
        cam.transform.position = new Vector3(0f, 0f, 40f);
        cam.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        host.Step();
        // Seen from z = 40 the distances are about 35 for near, 25 for middle, 20 for ghost and 10
        // for far.
        Assert.Equal(["near", "middle", "ghost", "far"], Names(backend.DrawList.Blended(0)));
    }

    /// <summary>
    /// Five boxes make four batches: red cubes 1 and 2 together, then the slab, the mirrored cube
    /// and the blue cube alone.
    /// </summary>
    [Fact]
    public void Opaque_items_group_by_material_then_mesh_and_equal_copies_share_one_batch()
    {
        using var host = Host(out var backend);
        Cam("cam");
        var red = new Material("red") { color = Color.red };
        // Built separately, but the same look and the same shape: a cone per cone.
        var redAgain = new Material("red copy") { color = Color.red };
        var blue = new Material("blue") { color = Color.blue };
        var cube = Mesh.CreateBox(Vector3.One);
        var slab = Mesh.CreateBox(new Vector3(2f, 0.2f, 2f));
        Box("red cube 1", new Vector3(-2f, 0f, 10f), red, cube);
        Box("blue cube", new Vector3(-1f, 0f, 10f), blue, cube);
        Box("red slab", new Vector3(0f, 0f, 10f), red, slab);
        // Neither its material nor its mesh is the object used by red cube 1, so the two can share
        // a batch only if content is compared rather than references.
        Box("red cube 2", new Vector3(1f, 0f, 10f), redAgain, Mesh.CreateBox(Vector3.One));
        var mirrored = Box("red cube mirrored", new Vector3(2f, 0f, 10f), red, cube);
        // A negative scale on one axis reverses the triangle winding, so this cube must stay out
        // of the other cubes' batch although its material and mesh are the same.
        mirrored.transform.localScale = new Vector3(-1f, 1f, 1f);
        host.Step();

        var list = backend.DrawList;
        var opaque = list.Opaque(0);
        var names = Names(opaque);
        var batches = list.Batches(0).ToArray();
        Assert.Equal(5, opaque.Length);
        Assert.Equal(4, batches.Length);
        // Turns each batch back into names through its First and Count, which index into the
        // opaque items. The joined text also pins the order inside a run.
        var runs = batches.Select(b => string.Join(" + ", names.Skip(b.First).Take(b.Count))).ToArray();
        Assert.Contains("red cube 1 + red cube 2", runs);
        Assert.Contains("red slab", runs);
        Assert.Contains("red cube mirrored", runs);
        Assert.Contains("blue cube", runs);
        Assert.True(opaque[Array.IndexOf(names, "red cube mirrored")].Mirrored);
        // The red things sit together, blue apart from them.
        var reds = names.Select((n, i) => (n, i)).Where(x => x.n.StartsWith("red")).Select(x => x.i).ToArray();
        // Four red items without a gap span exactly three index steps; a blue one in between would
        // make it four.
        Assert.Equal(reds.Length - 1, reds[^1] - reds[0]);
        // One shared pair saves one draw: five items, four draws.
        Assert.Equal(list.itemCount - 1, list.batchedDrawCount);

        // A copy that changes its look leaves the batch.
        redAgain.color = new Color(1f, 0f, 0f, 0.99f);
        host.Step();
        // An alpha of 0.99 instead of 1 is enough to part the two cubes, so nothing shares a batch
        // any more.
        Assert.Equal(5, backend.DrawList.Batches(0).Length);
    }

    /// <summary>
    /// The two cameras look opposite ways with opposite masks, so each box tests the view, the mask
    /// or both. "Prop ahead" is in front's view but masked off, and "behind" is the same case for
    /// rear.
    /// </summary>
    [Fact]
    public void Renderers_outside_the_view_or_off_the_culling_mask_are_left_out()
    {
        using var host = Host(out var backend);
        var front = Cam("front");
        front.cullingMask = ~(1 << Layers.Props);
        var rear = Cam("rear", 1f);
        rear.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        rear.cullingMask = 1 << Layers.Props;
        Box("ahead", new Vector3(0f, 0f, 10f));
        Box("behind", new Vector3(0f, 0f, -10f));
        Box("far to the side", new Vector3(60f, 0f, 10f));
        // A unit box here covers x from 7.5 to 8.5. It must be kept because part of it is in view,
        // even though the rest is not.
        Box("straddling the edge", new Vector3(8f, 0f, 10f));
        Box("prop ahead", new Vector3(0f, 0f, 12f), layer: Layers.Props);
        Box("prop behind", new Vector3(0f, 0f, -12f), layer: Layers.Props);
        host.Step();

        var list = backend.DrawList;
        // Sorted by name, because this test does not care about the order within the list.
        Assert.Equal(["ahead", "straddling the edge"], Names(list.Opaque(IndexOf(list, front))).Order());
        Assert.Equal(["prop behind"], Names(list.Opaque(IndexOf(list, rear))));
    }

    /// <summary>
    /// Submits its mesh again in every LateUpdate, 8 m ahead of a camera at the origin. The fields
    /// must be filled in before the first frame, and a null camera means the mesh goes to all
    /// cameras whose mask allows its layer.
    /// </summary>
    private sealed class Submitter : MonoBehaviour
    {
        public Mesh mesh = null!;
        public Material material = null!;
        public Camera? only;
        public int layer;

        protected override void LateUpdate() => Graphics.DrawMesh(mesh, Matrix4x4.CreateTranslation(0f, 0f, 8f), material, layer, only);
    }

    [Fact]
    public void Submitted_meshes_reach_only_their_camera_and_its_mask()
    {
        using var host = Host(out var backend);
        var a = Cam("a");
        var b = Cam("b", 1f);
        b.cullingMask = ~(1 << Layers.Props);
        var flare = new Mesh("flare") { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], triangles = [0, 1, 2] };
        var glow = new Material("glow") { additive = true };
        var flat = new Material("flat");
        var root = new GameObject("submitters");
        // All submitters sit on one object, so that deactivating root stops them together.
        void Add(Mesh mesh, Material m, Camera? only, int layer)
        {
            var s = root.AddComponent<Submitter>();
            (s.mesh, s.material, s.only, s.layer) = (mesh, m, only, layer);
        }
        Add(flare, glow, a, 0);
        Add(new Mesh("any") { vertices = flare.vertices, triangles = flare.triangles }, flat, null, 0);
        Add(new Mesh("prop") { vertices = flare.vertices, triangles = flare.triangles }, flat, null, Layers.Props);
        host.Step();

        var list = backend.DrawList;
        int ia = IndexOf(list, a), ib = IndexOf(list, b);
        Assert.Equal(["submitted flare"], Names(list.Blended(ia)));
        // Camera a receives all three meshes, with the additive flare in the blended part. Camera
        // b loses the flare, which is meant for a, and the prop, which its mask shuts out.
        Assert.Equal(["submitted any", "submitted prop"], Names(list.Opaque(ia)).Order());
        Assert.Empty(list.Blended(ib).ToArray());
        Assert.Equal(["submitted any"], Names(list.Opaque(ib)));

        // Submissions last one frame.
        root.SetActive(false);
        host.Step();
        Assert.Equal(0, backend.DrawList.itemCount);
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_renderers_and_dead_materials_are_skipped()
    {
        using var host = Host(out var backend);
        Cam("cam");
        var kept = Box("kept", new Vector3(0f, 0f, 10f));
        Box("disabled", new Vector3(1f, 0f, 10f)).GetComponent<MeshRenderer>()!.enabled = false;
        Box("inactive", new Vector3(-1f, 0f, 10f)).SetActive(false);
        var doomed = Box("destroyed", new Vector3(0f, 1f, 10f));
        // Still alive in the first frame, so the first check counts its slot; it is destroyed
        // further down.
        var deadMaterial = new Material("dead");
        var twoSlots = Box("two slots", new Vector3(0f, -1f, 10f)).GetComponent<MeshRenderer>()!;
        // A renderer yields one item per material slot, which is why "two slots" is expected twice
        // in the first frame.
        twoSlots.sharedMaterials = [new Material("alive"), deadMaterial];
        // Destroyed at once rather than with Destroy, so the renderer is already without a living
        // mesh when the first list is built.
        Object.DestroyImmediate(Box("dead mesh", new Vector3(2f, 0f, 10f)).GetComponent<MeshFilter>()!.sharedMesh);
        host.Step();
        Assert.Equal(["destroyed", "kept", "two slots", "two slots"], Names(backend.DrawList.Opaque(0)).Order());

        Object.Destroy(doomed);
        Object.Destroy(deadMaterial);
        // The check reads the list of the second frame after Destroy, so it does not depend on
        // when within the first frame the objects go.
        host.Step();
        host.Step();
        var opaque = backend.DrawList.Opaque(0);
        Assert.Equal(["kept", "two slots"], Names(opaque).Order());
        // Single also proves that the dead slot left no item behind, while the renderer's living
        // slot is still drawn.
        Assert.Equal("alive", opaque.ToArray().Single(i => i.Renderer == twoSlots).Material.name);
        Assert.True(Object.IsAlive(kept));
    }

    [Fact]
    public void Without_a_camera_or_when_not_asked_nothing_is_listed()
    {
        using var host = Host(out var backend);
        Box("box", new Vector3(0f, 0f, 10f));
        host.Step();
        Assert.Equal(0, backend.DrawList.cameraCount);

        Cam("cam");
        // From here on there is a camera, so an empty list can come only from the switch being
        // off. Turning it on again must bring the box back in the next frame.
        backend.KeepsDrawList = false;
        host.Step();
        Assert.Equal(0, backend.DrawList.cameraCount);
        backend.KeepsDrawList = true;
        host.Step();
        Assert.Equal(1, backend.DrawList.itemCount);
    }

    [Fact]
    public void Rebuilding_the_list_for_an_unchanged_scene_allocates_nothing()
    {
        using var host = Host(out _);
        Cam("cam");
        Cam("second", 1f).rect = new Rect(0f, 0f, 0.5f, 0.5f);
        var glass = new Material("glass") { renderQueue = Material.TransparentQueue };
        var cone = new Material("cone");
        // Spreads 300 boxes over 20 columns and 15 rows at depths from 10 to 16. Every third one
        // is glass, giving 100 blended and 200 opaque boxes, so both kinds of sorting have work to
        // do.
        for (var i = 0; i < 300; i++) Box("box " + i, new Vector3(i % 20 - 10f, i / 20 - 7f, 10f + i % 7), i % 3 == 0 ? glass : cone);
        Box("ghost", new Vector3(0f, 0f, 12f), layer: Layers.Ghost);
        host.Step();

        var builder = new DrawListBuilder();
        var list = new DrawList();
        // Builds ahead of the measurement let buffers grow to their size and one-time costs pass;
        // without them the first build would be counted.
        builder.Build(list, 640, 480);
        builder.Build(list, 640, 480);
        // This counter covers the current thread alone, so it measures what Build allocates on the
        // thread that calls it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) builder.Build(list, 640, 480);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, list.cameraCount);
        // An empty list would allocate nothing as well, so the size is checked too.
        Assert.True(list.itemCount > 300, $"{list.itemCount} items");
    }

    [Fact]
    public void The_instanced_vertex_stage_feeds_the_lit_fragment_stage_what_the_ordinary_one_does()
    {
        // Collects the lines that begin with "out " in source order, so types, names and order
        // must all match. A declaration with a qualifier in front of "out" would not be picked up.
        static string[] Outputs(string source) =>
            source.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("out ")).ToArray();
        var ordinary = Outputs(LitShader.Vertex);
        // Two empty arrays would compare equal, so this keeps the comparison from passing on
        // nothing.
        Assert.NotEmpty(ordinary);
        Assert.Equal(ordinary, Outputs(LitShader.InstancedVertex));
        Assert.Contains("in mat4 instanceTransform;", LitShader.InstancedVertex);
    }

    [Fact]
    public void The_per_vertex_stages_agree_on_what_passes_between_them()
    {
        // Cuts the keyword off and sorts, so "out float fragKeep;" in one stage matches "in float
        // fragKeep;" in the other wherever it is declared.
        static string[] Declared(string source, string keyword) =>
            source.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith(keyword)).Select(l => l[keyword.Length..]).Order().ToArray();
        var passed = Declared(LitShader.VertexLitVertex, "out ");
        Assert.Contains("float fragKeep;", passed);
        Assert.Equal(passed, Declared(LitShader.VertexLitFragment, "in "));
    }

    [Fact]
    public void A_tiled_grid_lists_only_its_tiles_in_view_on_its_layer()
    {
        using var host = Host(out var backend);
        var camera = Cam("camera");
        camera.farClipPlane = 500f;
        // 2 m cells at 16 to a tile make tiles 32 m wide, so 128 by 128 m gives 4 by 4 tiles.
        var floor = MeshObjects.CreateTiledGrid("Floor", 128f, 128f, 16f, 16f, 2f, 16, new Material("Floor"), new Vector3(0f, -2f, 0f), Layers.Asphalt);
        host.Step();

        var tiles = floor.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(16, tiles.Length);
        Assert.All(tiles, t => Assert.Equal(Layers.Asphalt, t.gameObject.layer));
        var drawn = backend.DrawList.Opaque(0).ToArray().Select(i => i.Renderer).ToList();
        // The camera looks down +z from the middle: the rows behind it are left out, the ones ahead drawn.
        Assert.All(drawn, r => Assert.True(r!.bounds.max.Z > 0f, $"{r.name} is behind the camera"));
        // The farthest row spans z from 32 to 64, so a drawn tile starting beyond 31 shows that
        // this row is listed too.
        Assert.Contains(drawn, r => r!.bounds.min.Z > 31f);
        // Well below 16, so the test fails if the floor is listed whole.
        Assert.InRange(drawn.Count, 4, 10);
    }
}
