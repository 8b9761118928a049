namespace ZelvonDrift.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials (each material draws the whole mesh).</summary>
public sealed class MeshRenderer : Renderer
{
    public override Bounds bounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.sharedMesh;
            if (!Object.IsAlive(mesh)) return new Bounds(transform.position, default);
            return TransformBounds(mesh.bounds, transform.localToWorldMatrix);
        }
    }
}
