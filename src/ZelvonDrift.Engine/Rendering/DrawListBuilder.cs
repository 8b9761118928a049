/*
 * Rebuilds a frame's draw list in three steps: pick the cameras, reduce each live renderer to a
 * Candidate once, then test those candidates against each camera in turn. Items reach the list
 * only between its BeginCamera and EndCamera calls, because EndCamera sorts and batches whatever
 * was added since the camera was opened. The camera list, the candidate array and the sequence
 * counter are fields reused from frame to frame, so one builder cannot run two builds at once.
 */
using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>
/// Fills a <see cref="DrawList"/> from the scene: the enabled cameras by depth, and for each the live renderers on
/// its culling mask whose bounds reach into its view, plus the meshes submitted through <see cref="Graphics"/> for
/// it. Transparent and additive materials, and everything on the "Ghost" layer (drawn with the ghost tint), go to
/// the blended part, the rest to the opaque part.
/// </summary>
public sealed class DrawListBuilder
{
    private readonly List<Camera> cameras = new(4);
    private readonly Material defaultMaterial = new("Default-Material");
    /// <summary>
    /// Only the first candidateCount entries are meaningful. The array doubles when full and keeps
    /// its size between frames.
    /// </summary>
    private Candidate[] candidates = new Candidate[256];
    private int candidateCount;
    /// <summary>
    /// Number the next item of the current camera will get; DrawList ranks groups by it and breaks
    /// sorting ties with it.
    /// </summary>
    private int sequence;

    /// <summary>Rebuilds <paramref name="list"/> for a frame of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void Build(DrawList list, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        GatherCameras();
        if (cameras.Count == 0) return;
        GatherRenderers();
        for (var i = 0; i < cameras.Count; i++) AddCamera(list, cameras[i], width, height);
        cameras.Clear();
        // The array outlives the frame, so stale entries would keep destroyed meshes and renderers
        // reachable. The count must return to zero because GatherRenderers appends.
        Array.Clear(candidates, 0, candidateCount);
        candidateCount = 0;
    }

    // Enabled cameras by rising depth; equal depths keep their enabling order.
    private void GatherCameras()
    {
        cameras.Clear();
        var enabled = Camera.enabledCameras;
        for (var i = 0; i < enabled.Count; i++)
        {
            var c = enabled[i];
            if (c.destroyed || !c.isActiveAndEnabled) continue;
            // Walks back past strictly deeper cameras only. With depths 0 and 1 stored, a new 0
            // stops at index 1, giving 0, 0, 1 with the newcomer after its equal.
            var at = cameras.Count;
            while (at > 0 && cameras[at - 1].depth > c.depth) at--;
            cameras.Insert(at, c);
        }
    }

    // What every camera needs of each renderer, worked out once a frame.
    private void GatherRenderers()
    {
        var renderers = Renderer.enabledRenderers;
        renderers.Compact();
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer is null) continue;
            if (renderer.IsDestroyed)
            {
                renderers.Remove(renderer);
                continue;
            }
            if (!renderer.isActiveAndEnabled) continue;
            var mesh = renderer.DrawnMesh;
            if (!Object.IsAlive(mesh)) continue;
            var world = renderer.transform.localToWorldMatrix;
            if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidateCount * 2);
            // Layer 3 becomes bit 8, ready to be ANDed with a culling mask. A negative determinant
            // means the winding flips: scale (-1, 1, 1) does so, (-1, -1, 1) does not.
            candidates[candidateCount++] = new Candidate(renderer, mesh, world, renderer.WorldBounds(mesh),
                1 << renderer.gameObject.layer, renderer.gameObject.layer == Layers.Ghost, world.GetDeterminant() < 0f, MeshKey(mesh));
        }
    }

    private void AddCamera(DrawList list, Camera camera, int width, int height)
    {
        var r = camera.pixelRect;
        // Size is limited to what remains right of x and below y: x 700 and width 200 in an 800
        // pixel frame leave 100. The frame size must not be negative, or Math.Clamp throws.
        var x = Math.Clamp((int)MathF.Round(r.x), 0, width);
        var y = Math.Clamp((int)MathF.Round(r.y), 0, height);
        var w = Math.Clamp((int)MathF.Round(r.width), 0, width - x);
        var h = Math.Clamp((int)MathF.Round(r.height), 0, height - y);
        // Leaves before BeginCamera, so a camera with no pixels adds no pass to the list.
        if (w == 0 || h == 0) return;

        var view = camera.worldToCameraMatrix;
        var projection = camera.projectionMatrix;
        // System.Numerics multiplies row vectors from the left, so the view comes first.
        var viewProjection = view * projection;
        var eye = camera.transform.position;
        list.BeginCamera(new DrawCameraPass(camera, x, y, w, h, camera.clearFlags, camera.backgroundColor, eye, view, projection));
        sequence = 0;

        var mask = camera.cullingMask;
        for (var i = 0; i < candidateCount; i++)
        {
            ref readonly var c = ref candidates[i];
            if ((mask & c.LayerBit) == 0 || !Visibility.Inside(c.Bounds, viewProjection)) continue;
            AddRenderer(list, c, eye);
        }

        // Submissions skip the visibility test, and one without a camera goes to every camera
        // whose mask includes its layer. Being added after the renderers, they get higher sequence
        // numbers and lose ties to them.
        var submitted = Graphics.submissions;
        for (var i = 0; i < submitted.Count; i++)
        {
            var s = submitted[i];
            if (s.Camera is not null && !ReferenceEquals(s.Camera, camera)) continue;
            if ((mask & (1 << s.Layer)) == 0 || !Object.IsAlive(s.Mesh) || !Object.IsAlive(s.Material)) continue;
            var mirrored = s.Matrix.GetDeterminant() < 0f;
            var key = MeshKey(s.Mesh);
            if (s.Material.isTransparent)
                list.AddBlended(Item(s.Mesh, s.Material, s.Matrix, null, false, mirrored, Vector3.DistanceSquared(eye, s.Matrix.Translation), key));
            else list.AddOpaque(Item(s.Mesh, s.Material, s.Matrix, null, false, mirrored, 0f, key));
        }
        list.EndCamera();
    }

    /// <summary>
    /// Adds one item per live material slot, so a mesh with two live materials is drawn twice. The
    /// default material stands in only when there are no slots at all; if all slots hold dead
    /// materials, nothing is added. Opaque items carry distance 0 because their sort ignores it.
    /// </summary>
    private void AddRenderer(DrawList list, in Candidate c, Vector3 eye)
    {
        var slots = c.Renderer.MaterialSlots;
        if (slots.Length == 0)
        {
            if (c.Ghost)
                list.AddBlended(Item(c.Mesh, defaultMaterial, c.World, c.Renderer, true, c.Mirrored, Vector3.DistanceSquared(eye, c.World.Translation), c.MeshKey));
            else list.AddOpaque(Item(c.Mesh, defaultMaterial, c.World, c.Renderer, false, c.Mirrored, 0f, c.MeshKey));
            return;
        }
        for (var i = 0; i < slots.Length; i++)
        {
            var m = slots[i];
            if (!Object.IsAlive(m)) continue;
            if (c.Ghost || m.isTransparent)
                list.AddBlended(Item(c.Mesh, m, c.World, c.Renderer, c.Ghost, c.Mirrored, Vector3.DistanceSquared(eye, c.Bounds.center), c.MeshKey));
            else list.AddOpaque(Item(c.Mesh, m, c.World, c.Renderer, false, c.Mirrored, 0f, c.MeshKey));
        }
    }

    /// <summary>
    /// Each call uses up a sequence number, so the order of calls is the order items were found in.
    /// The keys are hashes and may collide; DrawList compares the actual content before joining
    /// items into a batch.
    /// </summary>
    private DrawItem Item(Mesh mesh, Material material, Matrix4x4 matrix, Renderer? renderer, bool ghost, bool mirrored, float distance,
        int meshKey) =>
        new(mesh, material, matrix, renderer, ghost, mirrored, distance)
        {
            Sequence = sequence++,
            MaterialKey = material.LookHash(),
            MeshKey = meshKey,
        };

    // Meshes rebuilt every frame are not worth hashing: they only batch with themselves.
    private static int MeshKey(Mesh mesh) => mesh.dynamic ? mesh.instanceId : mesh.ContentHash();

    /// <summary>
    /// Holds what does not depend on the camera, leaving only the mask and visibility tests to
    /// repeat per camera.
    /// </summary>
    private readonly record struct Candidate(
        Renderer Renderer, Mesh Mesh, Matrix4x4 World, Bounds Bounds, int LayerBit, bool Ghost, bool Mirrored, int MeshKey);
}
