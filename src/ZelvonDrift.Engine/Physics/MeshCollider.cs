using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using System.Runtime.CompilerServices;

namespace ZelvonDrift.Engine;

/// <summary>The convex hull of a mesh's vertices (in the object's own frame).</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? meshField;
    private bool convexField = true;

    /// <summary>The mesh; defaults to the object's MeshFilter mesh when it is first needed.</summary>
    public Mesh? sharedMesh
    {
        get => meshField ??= GetComponent<MeshFilter>()?.sharedMesh;
        set
        {
            meshField = value;
            Rebuild();
        }
    }

    /// <summary>Only convex hulls are supported: the flag stays true.</summary>
    public bool convex
    {
        get => convexField;
        set
        {
            if (!value) Debug.LogWarning($"MeshCollider on '{name}': only convex mesh colliders are supported");
        }
    }

    internal override int ShapeVersion => (sharedMesh?.version ?? 0) ^ RuntimeHelpers.GetHashCode(sharedMesh);

    internal override Vector3 LocalMassCenter => sharedMesh?.bounds.center ?? Vector3.Zero;

    internal override bool HasShape => sharedMesh is { vertexCount: >= 4 };

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        var mesh = sharedMesh;
        if (mesh is null || mesh.vertexCount < 4) return new SphereShape(1e-3f);
        var source = mesh.vertices;
        var points = new JVector[source.Length];
        for (var i = 0; i < source.Length; i++) points[i] = (source[i] * scale).ToJ();
        // The cloud keeps its vertices where they are: the shape's frame stays the object's.
        var cloud = new PointCloudShape(points) { Shift = JVector.Zero };
        cloud.UpdateShape();
        return cloud;
    }

    internal override float Volume(Vector3 scale)
    {
        var mesh = sharedMesh;
        if (mesh is null) return 0f;
        var b = mesh.bounds;
        var s = b.size * scale;
        return MathF.Abs(s.X * s.Y * s.Z);
    }
}
