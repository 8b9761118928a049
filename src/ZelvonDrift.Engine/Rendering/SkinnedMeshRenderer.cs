namespace ZelvonDrift.Engine;

/// <summary>
/// A renderer that holds its own mesh. Bones are kept for the game to read and write, but the mesh is drawn rigidly
/// at this object's transform: the game's skinned props (cones) have a single bone, where that is the same picture.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh { get; set; }

    /// <summary>Bone transforms, kept as assigned (not used for deforming).</summary>
    public Transform[] bones { get; set; } = [];

    public Transform? rootBone { get; set; }

    /// <summary>Keep drawing even off screen (only affects visibility callbacks: they always run).</summary>
    public bool updateWhenOffscreen { get; set; }

    internal override Mesh? DrawnMesh => sharedMesh;

    public override Bounds bounds
    {
        get
        {
            var mesh = sharedMesh;
            if (!Object.IsAlive(mesh)) return new Bounds(transform.position, default);
            return WorldBounds(mesh);
        }
    }
}
