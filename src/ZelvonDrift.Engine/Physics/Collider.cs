using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ZelvonDrift.Engine;

/// <summary>
/// A shape that takes part in contacts and queries. Without a rigid body on this object or a parent it is static;
/// with one it is part of that body (children's colliders make a compound body).
/// </summary>
public abstract class Collider : Behaviour
{
    private bool trigger;

    // The physics this collider is registered with, the body it is part of (none when static), and its shape in the world.
    [NonSerialized] private PhysicsSystem? system;
    [NonSerialized] private Rigidbody? body;
    [NonSerialized] private RigidBody? worldBody;
    [NonSerialized] private RigidBodyShape? worldShape;

    // Shape for bounds and closest-point queries, kept until the size, scale or mesh changes.
    [NonSerialized] private RigidBodyShape? queryShape;
    [NonSerialized] private Vector3 queryScale;
    [NonSerialized] private int queryVersion;

    // Static colliders remember the pose their body was put at, to notice when the transform moved.
    [NonSerialized] private Vector3 staticPosition;
    [NonSerialized] private Quaternion staticRotation;

    // The transform's move count when that pose was read from it; -1: read it again.
    [NonSerialized] private int staticMoves = -1;

    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            Rebuild();
        }
    }

    /// <summary>The rigid body this collider belongs to, or null when it is static.</summary>
    public Rigidbody? attachedRigidbody => body;

    public int layer => go.layer;

    /// <summary>World-space box around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            var s = QueryShape();
            GetShapePose(out var p, out var q);
            var jq = q.ToJ();
            var jp = p.ToJ();
            s.CalculateBoundingBox(jq, jp, out JBoundingBox box);
            var b = new Bounds();
            b.SetMinMax(box.Min.ToV(), box.Max.ToV());
            return b;
        }
    }

    /// <summary>The point on the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public virtual Vector3 ClosestPoint(Vector3 position)
    {
        var s = QueryShape();
        GetShapePose(out var p, out var q);
        var jq = q.ToJ();
        var jp = p.ToJ();
        var point = new SupportPrimitives.Sphere(1e-6f);
        var identity = JQuaternion.Identity;
        var at = position.ToJ();
        if (!NarrowPhase.Distance(s, point, jq, identity, jp, at, out var onShape, out _, out _, out _)) return position;
        return onShape.ToV();
    }

    /// <summary>Where the shape's own frame is in the world: the collider's centre, with its rotation.</summary>
    internal void GetShapePose(out Vector3 position, out Quaternion rotation)
    {
        var t = transform;
        position = t.TransformPoint(LocalCenter);
        rotation = t.rotation;
    }

    internal Vector3 Scale()
    {
        var s = transform.lossyScale;
        return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
    }

    private RigidBodyShape QueryShape()
    {
        var scale = Scale();
        var version = ShapeVersion;
        if (queryShape is null || scale != queryScale || version != queryVersion)
        {
            queryShape = BuildShape(scale);
            queryScale = scale;
            queryVersion = version;
        }
        return queryShape;
    }

    /// <summary>Changes when the shape's source data changes (a mesh's vertices).</summary>
    internal virtual int ShapeVersion => 0;

    /// <summary>The shape in its own frame (centred on <see cref="LocalCenter"/>), at the given scale.</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 scale);

    /// <summary>Volume at the given scale, to weigh the default centre of mass of a compound body.</summary>
    internal abstract float Volume(Vector3 scale);

    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>Where the shape's own mass sits, in the object's frame (a mesh's bounds may be off its origin).</summary>
    internal virtual Vector3 LocalMassCenter => LocalCenter;

    /// <summary>Wheels have no shape of their own; they ride on ray casts.</summary>
    internal virtual bool HasShape => true;

    /// <summary>Call after a size changes: the body is rebuilt with the new shape.</summary>
    internal void Rebuild()
    {
        queryShape = null;
        if (system is not { } physics) return;
        if (body is not null) body.RebuildShapes();
        else physics.RebuildStatic(this);
    }

    // ---- engine side: this collider's place in the world; the physics calls these ----------

    internal override void EngineEnable() => PhysicsSystem.Current.Register(this);

    internal override void EngineDisable() => system?.Unregister(this);

    internal bool registered => system is not null;

    /// <summary>Given at first registration, in that order; keys and orders this collider's contact pairs. 0: never registered.</summary>
    [NonSerialized] internal int serial;

    /// <summary>The world body carrying this collider's shape: its own when static, the rigid body's otherwise.</summary>
    internal RigidBody? jitterBody => worldBody;

    internal RigidBodyShape? shape => worldShape;

    internal void Join(PhysicsSystem physics) => system = physics;

    internal void Leave() => system = null;

    /// <summary>The world is going away: forget everything in it (the physics registers this collider again).</summary>
    internal void LeaveWorld()
    {
        system = null;
        body = null;
        worldShape = null;
        worldBody = null;
    }

    internal void AttachTo(Rigidbody? rb) => body = rb;

    internal void SetShape(RigidBodyShape? s, RigidBody? on)
    {
        worldShape = s;
        worldBody = on;
    }

    /// <summary>Puts a static collider's own body where its transform is now.</summary>
    internal void PlaceStatic(RigidBody onto)
    {
        var t = transform;
        staticMoves = -1;
        MoveStatic(onto, t.position, t.rotation);
    }

    /// <summary>Before a step: a static collider whose object was moved takes its body along.</summary>
    internal void FollowTransform()
    {
        var t = transform;
        if (staticMoves == t.moves) return;
        var p = t.position;
        var q = t.rotation;
        staticMoves = t.moves;
        if (p == staticPosition && q == staticRotation) return;
        MoveStatic(worldBody!, p, q);
    }

    private void MoveStatic(RigidBody onto, Vector3 position, Quaternion rotation)
    {
        staticPosition = position;
        staticRotation = rotation;
        GetShapePose(out var at, out var rot);
        onto.Position = at.ToJ();
        onto.Orientation = rot.ToJ();
    }
}
