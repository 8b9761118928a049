/*
 * Supplies a capsule to the physics along a chosen local axis. Dimensions turns radius, height and
 * scale into world measures, and shape building, volume and the closest-point query all use it, so
 * they agree on size. Setters end in Rebuild to replace the shape in use.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ZelvonDrift.Engine;

/// <summary>A capsule along the local X (0), Y (1, default) or Z (2) axis; height includes the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 centerField;
    private float radiusField = 0.5f;
    private float heightField = 2f;
    private int directionField = 1;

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

    public float height
    {
        get => heightField;
        set
        {
            heightField = value;
            Rebuild();
        }
    }

    public int direction
    {
        get => directionField;
        set
        {
            directionField = Math.Clamp(value, 0, 2);
            Rebuild();
        }
    }

    internal override Vector3 LocalCenter => centerField;

    /// <summary>
    /// Scale along the axis stretches the height, while the larger of the other two scales sets the
    /// radius, keeping the section round.
    /// </summary>
    private void Dimensions(Vector3 scale, out float r, out float cylinder)
    {
        float axis, across;
        switch (directionField)
        {
            case 0:
                axis = scale.X;
                across = MathF.Max(scale.Y, scale.Z);
                break;
            case 2:
                axis = scale.Z;
                across = MathF.Max(scale.X, scale.Y);
                break;
            default:
                axis = scale.Y;
                across = MathF.Max(scale.X, scale.Z);
                break;
        }
        r = MathF.Max(1e-4f, radiusField * across);
        // Height includes both caps: the defaults at scale 1 give 2 - 2 * 0.5 = 1. A height below
        // the diameter gives 0, leaving a sphere.
        cylinder = MathF.Max(0f, heightField * axis - 2f * r);
    }

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        Dimensions(scale, out var r, out var length);
        var capsule = new CapsuleShape(r, length);
        // The capsule is built along Y, so a quarter turn lays it on X or Z; its symmetry makes
        // the turn's sign irrelevant.
        return directionField switch
        {
            0 => new TransformedShape(capsule, JVector.Zero, JMatrix.CreateRotationZ(MathF.PI / 2f)),
            2 => new TransformedShape(capsule, JVector.Zero, JMatrix.CreateRotationX(MathF.PI / 2f)),
            _ => capsule,
        };
    }

    internal override float Volume(Vector3 scale)
    {
        Dimensions(scale, out var r, out var length);
        // Cylinder plus the two caps as one sphere, with pi r² factored out.
        return MathF.PI * r * r * (length + 4f / 3f * r);
    }

    /// <summary>Exact: nearest point of the core segment, pushed out by the radius.</summary>
    public override Vector3 ClosestPoint(Vector3 position)
    {
        GetShapePose(out var p, out var q);
        Dimensions(Scale(), out var r, out var length);
        var axis = Vector3.Transform(directionField switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY }, q);
        // Distance along the axis from the centre, held to the straight part so that the caps are
        // measured from its ends.
        var t = Math.Clamp(Vector3.Dot(position - p, axis), -length / 2f, length / 2f);
        var core = p + axis * t;
        var d = position - core;
        var len = d.Length();
        // Since r is at least 0.0001, a point on the core returns here before the division by len.
        return len <= r ? position : core + d * (r / len);
    }
}
