namespace ZelvonDrift.Engine;

/// <summary>
/// What one frame draws, decided without a backend: the cameras in drawing order and, for each, its opaque items
/// (sorted by material, then mesh, into batches of equal mesh and material that can go out as one call) and its
/// blended items far to near. Built by <see cref="DrawListBuilder"/>; the arrays are kept from frame to frame, so
/// building allocates nothing once they have reached the scene's size.
/// </summary>
public sealed class DrawList
{
    private DrawCameraPass[] passes = new DrawCameraPass[4];
    private DrawItem[] opaque = new DrawItem[256];
    private DrawItem[] blended = new DrawItem[64];
    private DrawBatch[] batches = new DrawBatch[128];
    private int opaqueCount, blendedCount, batchCount;
    private readonly Dictionary<int, int> materialFirstSeen = new();
    private readonly Dictionary<(int Material, int Mesh, bool Mirrored), int> groupFirstSeen = new();

    /// <summary>Cameras that draw this frame.</summary>
    public int cameraCount { get; private set; }

    /// <summary>The cameras in drawing order (rising depth; equal depths in the order they were enabled).</summary>
    public ReadOnlySpan<DrawCameraPass> cameras => passes.AsSpan(0, cameraCount);

    /// <summary>Camera <paramref name="camera"/>'s opaque items, sorted by render queue, material, mesh and winding.</summary>
    public ReadOnlySpan<DrawItem> Opaque(int camera)
    {
        ref readonly var p = ref passes[camera];
        return opaque.AsSpan(p.FirstOpaque, p.OpaqueCount);
    }

    /// <summary>Camera <paramref name="camera"/>'s blended items (transparent, additive, ghost layer), farthest first.</summary>
    public ReadOnlySpan<DrawItem> Blended(int camera)
    {
        ref readonly var p = ref passes[camera];
        return blended.AsSpan(p.FirstBlended, p.BlendedCount);
    }

    /// <summary>
    /// Runs of camera <paramref name="camera"/>'s opaque items with equal mesh, material and winding, indexed into
    /// <see cref="Opaque"/>. Equal means the same content: a cone mesh built once per cone still batches.
    /// </summary>
    public ReadOnlySpan<DrawBatch> Batches(int camera)
    {
        ref readonly var p = ref passes[camera];
        return batches.AsSpan(p.FirstBatch, p.BatchCount);
    }

    /// <summary>Mesh draws the list asks for when each batch goes out as one call: one per batch, one per blended item.</summary>
    public int batchedDrawCount => batchCount + blendedCount;

    /// <summary>Mesh draws one per item.</summary>
    public int itemCount => opaqueCount + blendedCount;

    internal void Clear()
    {
        // Drop references so destroyed meshes and materials are not held until the next big frame.
        Array.Clear(passes, 0, cameraCount);
        Array.Clear(opaque, 0, opaqueCount);
        Array.Clear(blended, 0, blendedCount);
        cameraCount = opaqueCount = blendedCount = batchCount = 0;
    }

    internal void BeginCamera(in DrawCameraPass pass)
    {
        if (cameraCount == passes.Length) Array.Resize(ref passes, cameraCount * 2);
        passes[cameraCount] = pass with { FirstOpaque = opaqueCount, FirstBlended = blendedCount, FirstBatch = batchCount };
    }

    internal void AddOpaque(in DrawItem item) => Add(ref opaque, ref opaqueCount, item);

    internal void AddBlended(in DrawItem item) => Add(ref blended, ref blendedCount, item);

    /// <summary>Sorts the open camera's items, groups its batches and closes it.</summary>
    internal void EndCamera()
    {
        ref var p = ref passes[cameraCount];
        var ownOpaque = opaque.AsSpan(p.FirstOpaque, opaqueCount - p.FirstOpaque);
        var ownBlended = blended.AsSpan(p.FirstBlended, blendedCount - p.FirstBlended);
        RankGroups(ownOpaque);
        ownOpaque.Sort(ByStateThenOrder);
        ownBlended.Sort(FarFirst);
        // At most a batch per item; room for as many as the scene has renderers, so new sights grow nothing.
        var room = batchCount + Math.Max(ownOpaque.Length, Renderer.enabledRenderers.Count);
        if (batches.Length < room) Array.Resize(ref batches, Math.Max(room, batches.Length * 2));
        for (var i = 0; i < ownOpaque.Length;)
        {
            var start = i;
            ref readonly var first = ref ownOpaque[i];
            for (i++; i < ownOpaque.Length; i++)
            {
                ref readonly var next = ref ownOpaque[i];
                if (next.MaterialKey != first.MaterialKey || next.MeshKey != first.MeshKey || next.Mirrored != first.Mirrored
                    || !first.Material.SameLook(next.Material) || !first.Mesh.SameContent(next.Mesh)) break;
            }
            if (batchCount == batches.Length) Array.Resize(ref batches, batchCount * 2);
            batches[batchCount++] = new DrawBatch(start, i - start);
        }
        p = p with { OpaqueCount = ownOpaque.Length, BlendedCount = ownBlended.Length, BatchCount = batchCount - p.FirstBatch };
        cameraCount++;
    }

    // Materials, and meshes within them, keep the order the scene first shows them in: a decal (road markings) found
    // after the ground under it still draws after it, while later copies of a shape join the first one's batch.
    private void RankGroups(Span<DrawItem> items)
    {
        materialFirstSeen.Clear();
        groupFirstSeen.Clear();
        // Room for every renderer of the scene (as many groups as a camera could see), in doublings: turning the
        // camera onto parts of the level not seen yet grows nothing.
        var room = Math.Max(items.Length, Renderer.enabledRenderers.Count);
        Reserve(materialFirstSeen, room);
        Reserve(groupFirstSeen, room);
        for (var i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            var seq = item.Sequence;
            if (!materialFirstSeen.TryAdd(item.MaterialKey, seq)) seq = materialFirstSeen[item.MaterialKey];
            var group = (item.MaterialKey, item.MeshKey, item.Mirrored);
            var groupSeq = item.Sequence;
            if (!groupFirstSeen.TryAdd(group, groupSeq)) groupSeq = groupFirstSeen[group];
            item = item with { MaterialRank = seq, GroupRank = groupSeq };
        }
    }

    /// <summary>Room for <paramref name="room"/> entries in <paramref name="table"/>, growing by doubling.</summary>
    internal static void Reserve<TKey, TValue>(Dictionary<TKey, TValue> table, int room) where TKey : notnull
    {
        var capacity = table.EnsureCapacity(0);
        if (capacity < room) table.EnsureCapacity(Math.Max(room, capacity * 2));
    }

    private static void Add(ref DrawItem[] array, ref int count, in DrawItem item)
    {
        if (count == array.Length) Array.Resize(ref array, count * 2);
        array[count++] = item;
    }

    // Queue first (it is a drawing order), then material, then mesh and winding, each group where it first turned
    // up; the order items were found in breaks ties so the picture does not depend on the sort.
    private static readonly Comparison<DrawItem> ByStateThenOrder = static (a, b) =>
    {
        var c = a.Material.renderQueue.CompareTo(b.Material.renderQueue);
        if (c == 0) c = a.MaterialRank.CompareTo(b.MaterialRank);
        if (c == 0) c = a.GroupRank.CompareTo(b.GroupRank);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private static readonly Comparison<DrawItem> FarFirst = static (a, b) =>
    {
        var c = b.Distance.CompareTo(a.Distance);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };
}
