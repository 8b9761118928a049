/*
 * Supplies a box to the physics at the object's scale. Each setter ends in Rebuild, which drops
 * the cached query shape and refreshes a registered body. The centre is not built into the shape;
 * it is applied through LocalCenter when the pose is computed.
 */
using Jitter2.Collision.Shapes;

namespace ZelvonDrift.Engine;

public sealed class BoxCollider : Collider
{
    private Vector3 centerField;
    private Vector3 sizeField = Vector3.One;

    public Vector3 center
    {
        get => centerField;
        set
        {
            centerField = value;
            Rebuild();
        }
    }

    public Vector3 size
    {
        get => sizeField;
        set
        {
            sizeField = value;
            Rebuild();
        }
    }

    internal override Vector3 LocalCenter => centerField;

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        // Keeps each edge at least 0.0001 long, so size (1, 0, 1) still gives a solid box.
        var s = Vector3.Max(sizeField * scale, new Vector3(1e-4f));
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override float Volume(Vector3 scale)
    {
        var s = sizeField * scale;
        return MathF.Abs(s.X * s.Y * s.Z);
    }

    /// <summary>Exact: clamp to the box in its own frame.</summary>
    public override Vector3 ClosestPoint(Vector3 position)
    {
        GetShapePose(out var p, out var q);
        var half = sizeField * Scale() * 0.5f;
        var local = Vector3.Transform(position - p, Quaternion.Inverse(q));
        var clamped = Vector3.Clamp(local, -half, half);
        // An inside point survives the clamp unchanged and is returned without rounding from the
        // rotations.
        return clamped == local ? position : p + Vector3.Transform(clamped, q);
    }
}
