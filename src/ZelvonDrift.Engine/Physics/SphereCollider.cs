/*
 * Gives a body a sphere to collide with; setters call Rebuild, and the shape, volume and closest
 * point share one world radius.
 */
using Jitter2.Collision.Shapes;

namespace ZelvonDrift.Engine;

public sealed class SphereCollider : Collider
{
    private Vector3 centerField;
    private float radiusField = 0.5f;

    public Vector3 center
    {
        get => centerField;
        set
        {
            centerField = value;
            Rebuild();
        }
    }

    public float radius
    {
        get => radiusField;
        set
        {
            radiusField = value;
            Rebuild();
        }
    }

    internal override Vector3 LocalCenter => centerField;

    /// <summary>
    /// The largest scale component sizes the sphere, so radius 0.5 at scale (1, 2, 3) gives 1.5;
    /// the floor keeps a zero radius positive.
    /// </summary>
    internal float WorldRadius(Vector3 scale) => MathF.Max(1e-4f, radiusField * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));

    internal override RigidBodyShape BuildShape(Vector3 scale) => new SphereShape(WorldRadius(scale));

    internal override float Volume(Vector3 scale)
    {
        var r = WorldRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    /// <summary>Exact: the centre plus the radius toward the point.</summary>
    public override Vector3 ClosestPoint(Vector3 position)
    {
        GetShapePose(out var p, out _);
        var r = WorldRadius(Scale());
        var d = position - p;
        var len = d.Length();
        // Points inside come back unchanged; otherwise len exceeds r, at least 1e-4, so the
        // division never meets zero.
        return len <= r ? position : p + d * (r / len);
    }
}
