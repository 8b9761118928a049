using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>
/// Base of everything drawn: materials (shared or per-renderer copies), world bounds, and the list of enabledRenderers
/// renderers the backend walks each frame.
/// </summary>
public abstract class Renderer : Behaviour
{
    internal static readonly SlotList<Renderer> enabledRenderers = new(static r => r.liveSlot, static (r, s) => r.liveSlot = s);

    // Components of an earlier host's world are gone without having been disabled.
    [ResetOnHostStart]
    private static void ResetStatics() => enabledRenderers.Clear();

    [NonSerialized] internal int liveSlot = -1;
    private Material?[] materialSlots = [];

    // Materials this renderer made or was handed as its own; copies of the object start with none. The first is
    // kept apart so that a renderer owning one material (a flashed cone) needs no list.
    [NonSerialized] private Material? ownedFirst;
    [NonSerialized] private List<Material>? owned;

    /// <summary>The first material as assigned, possibly shared with other renderers.</summary>
    public Material? sharedMaterial
    {
        get => materialSlots.Length > 0 ? materialSlots[0] : null;
        set => SetSlot(0, value, own: false);
    }

    /// <summary>
    /// This renderer's own first material: the first read copies a shared one (named "... (Instance)") and keeps
    /// the copy; with none assigned a new default material is made.
    /// </summary>
    public Material material
    {
        get => OwnSlot(0);
        set => SetSlot(0, value, own: true);
    }

    /// <summary>A copy of the material array; assign an array to change it.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])materialSlots.Clone();
        set
        {
            materialSlots = (Material?[])(value ?? []).Clone();
            ClearOwned();
        }
    }

    /// <summary>Per-renderer copies of every material (made on first read).</summary>
    public Material[] materials
    {
        get
        {
            var result = new Material[materialSlots.Length];
            for (var i = 0; i < result.Length; i++) result[i] = OwnSlot(i);
            return result;
        }
        set
        {
            materialSlots = new Material?[value?.Length ?? 0];
            ClearOwned();
            for (var i = 0; i < materialSlots.Length; i++) SetSlot(i, value![i], own: true);
        }
    }

    /// <summary>The box around what this renderer draws, in world space.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Whether the bounds were inside some enabled camera's view (and culling mask) at the last visibility check.</summary>
    public bool isVisible
    {
        get
        {
            Visibility.Read();
            return visible;
        }
    }

    internal bool visible;

    /// <summary>The mesh drawn, for the backend; null draws nothing.</summary>
    internal abstract Mesh? DrawnMesh { get; }

    /// <summary>The material array without copying, for the backend.</summary>
    internal Material?[] MaterialSlots => materialSlots;

    internal override void EngineEnable() => enabledRenderers.Add(this);

    internal override void EngineDisable()
    {
        enabledRenderers.Remove(this);
        // Disabled renderers are seen by no camera; tell the scripts now rather than never.
        if (visible && !destroyed) Visibility.Notify(this, false);
        visible = false;
    }

    internal override void EngineDestroy()
    {
        enabledRenderers.Remove(this);
        visible = false;
    }

    private Material OwnSlot(int index)
    {
        var current = index < materialSlots.Length ? materialSlots[index] : null;
        if (current is not null && IsOwned(current)) return current;
        var copy = current is null ? new Material("Default-Material (Instance)") : new Material(current) { name = current.name + " (Instance)" };
        SetSlot(index, copy, own: true);
        return copy;
    }

    private void SetSlot(int index, Material? value, bool own)
    {
        if (index >= materialSlots.Length) Array.Resize(ref materialSlots, index + 1);
        var old = materialSlots[index];
        if (old is not null) RemoveOwned(old);
        materialSlots[index] = value;
        if (own && value is not null)
        {
            if (ownedFirst is null) ownedFirst = value;
            else (owned ??= new List<Material>(1)).Add(value);
        }
    }

    private void RemoveOwned(Material m)
    {
        if (ReferenceEquals(ownedFirst, m)) ownedFirst = null;
        else owned?.Remove(m);
    }

    private void ClearOwned()
    {
        ownedFirst = null;
        owned?.Clear();
    }

    private bool IsOwned(Material m) => ReferenceEquals(ownedFirst, m) || (owned is not null && owned.Contains(m));

    // The world box last worked out, kept while the transform has not moved and the mesh and its box are the same:
    // visibility checks ask for it every frame, and most of what is drawn stands still.
    [NonSerialized] private int boundsMoves = -1;
    [NonSerialized] private Mesh? boundsMesh;
    [NonSerialized] private Bounds boundsLocal;
    [NonSerialized] private Bounds boundsWorld;

    /// <summary>The world box of <paramref name="mesh"/> drawn at this renderer's transform.</summary>
    internal Bounds WorldBounds(Mesh mesh)
    {
        var t = transform;
        var local = mesh.bounds;
        if (boundsMoves == t.moves && ReferenceEquals(boundsMesh, mesh) && local == boundsLocal) return boundsWorld;
        boundsWorld = TransformBounds(local, t.localToWorldMatrix);
        boundsMoves = t.moves;
        boundsMesh = mesh;
        boundsLocal = local;
        return boundsWorld;
    }

    /// <summary>World box of a local box under <paramref name="localToWorld"/> (row-vector form).</summary>
    internal static Bounds TransformBounds(Bounds local, Matrix4x4 localToWorld)
    {
        var center = Vector3.Transform(local.center, localToWorld);
        var e = local.extents;
        // Each world half-size is the local half-sizes pushed through the absolute rotation-scale part.
        var x = MathF.Abs(localToWorld.M11) * e.X + MathF.Abs(localToWorld.M21) * e.Y + MathF.Abs(localToWorld.M31) * e.Z;
        var y = MathF.Abs(localToWorld.M12) * e.X + MathF.Abs(localToWorld.M22) * e.Y + MathF.Abs(localToWorld.M32) * e.Z;
        var z = MathF.Abs(localToWorld.M13) * e.X + MathF.Abs(localToWorld.M23) * e.Y + MathF.Abs(localToWorld.M33) * e.Z;
        return new Bounds(center, new Vector3(x, y, z) * 2f);
    }
}
