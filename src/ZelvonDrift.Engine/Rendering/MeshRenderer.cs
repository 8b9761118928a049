namespace ZelvonDrift.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials (each material draws the whole mesh).</summary>
public sealed class MeshRenderer : Renderer
{
    internal override Mesh? DrawnMesh => GetComponent<MeshFilter>()?.sharedMesh;

    public override Bounds bounds
    {
        get
        {
            var mesh = DrawnMesh;
            if (!Object.IsAlive(mesh)) return new Bounds(transform.position, default);
            return WorldBounds(mesh);
        }
    }
}
