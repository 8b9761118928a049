using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ZelvonDrift.Engine;

/// <summary>
/// Makes its object move under physics. The colliders on the object and its children form the body's shape.
/// Forces gather during the fixed step and act in the physics step that follows.
/// </summary>
public sealed class Rigidbody : Component
{
    private float massField = 1f;
    private bool kinematic;
    private bool gravity = true;
    private RigidbodyConstraints constraintsField;
    private Vector3 comField;
    private bool customCom;

    [NonSerialized] internal RigidBody? jitter;
    [NonSerialized] internal readonly List<Collider> colliders = new(2);
    [NonSerialized] internal readonly List<WheelCollider> wheels = new(4);
    [NonSerialized] internal int slot = -1;

    // Pose last written to the transform: any other value means game code moved the object.
    [NonSerialized] internal Vector3 syncedPosition;
    [NonSerialized] internal Quaternion syncedRotation;

    // Gathered until the next physics step, as velocity changes.
    [NonSerialized] internal Vector3 pendingLinear;
    [NonSerialized] internal Vector3 pendingAngularImpulse;
    [NonSerialized] internal Vector3 pendingAngularVelocity;
    [NonSerialized] internal bool hasPending;

    [NonSerialized] internal Vector3 velocityBefore;
    [NonSerialized] internal Vector3 angularVelocityBefore;
    [NonSerialized] internal bool hasMoveTarget;
    [NonSerialized] internal Vector3 movePosition;
    [NonSerialized] internal Quaternion moveRotation;

    /// <summary>Linear drag per second: each step velocity × max(0, 1 − dt × drag).</summary>
    public float drag;

    /// <summary>Angular drag per second, applied like <see cref="drag"/>.</summary>
    public float angularDrag = 0.05f;

    /// <summary>Largest spin, rad/s.</summary>
    public float maxAngularVelocity = 50f;

    public float mass
    {
        get => massField;
        set
        {
            massField = MathF.Max(1e-4f, value);
            if (jitter is not null) ApplyMass();
        }
    }

    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            if (jitter is not null) jitter.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    public bool useGravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (jitter is not null) jitter.AffectedByGravity = value;
        }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintsField;
        set
        {
            constraintsField = value;
            if (jitter is not null) jitter.AllowedMotion = Axes(value);
        }
    }

    /// <summary>Centre of mass in the object's frame; by default the volume-weighted centre of its colliders.</summary>
    public Vector3 centerOfMass
    {
        get => comField;
        set
        {
            comField = value;
            customCom = true;
            if (jitter is not null) RebuildShapes();
        }
    }

    public void ResetCenterOfMass()
    {
        customCom = false;
        if (jitter is not null) RebuildShapes();
    }

    public Vector3 worldCenterOfMass => jitter is null ? transform.TransformPoint(comField) : jitter.Position.ToV();

    public Vector3 velocity
    {
        get => jitter is null ? Vector3.Zero : jitter.Velocity.ToV();
        set
        {
            if (jitter is null || kinematic) return;
            jitter.Velocity = value.ToJ();
            jitter.SetActivationState(true);
        }
    }

    /// <summary>World space, radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => jitter is null ? Vector3.Zero : jitter.AngularVelocity.ToV();
        set
        {
            if (jitter is null || kinematic) return;
            jitter.AngularVelocity = value.ToJ();
            jitter.SetActivationState(true);
        }
    }

    /// <summary>Where the object is: writing teleports the body (no sweep, no push).</summary>
    public Vector3 position
    {
        get => jitter is null ? transform.position : jitter.Position.ToV() - Vector3.Transform(comField * transform.lossyScale, jitter.Orientation.ToQ());
        set
        {
            transform.position = value;
            SyncFromTransform(force: true);
        }
    }

    public Quaternion rotation
    {
        get => jitter is null ? transform.rotation : jitter.Orientation.ToQ();
        set
        {
            transform.rotation = value;
            SyncFromTransform(force: true);
        }
    }

    public bool IsSleeping() => jitter is not null && !jitter.IsActive;

    public void Sleep() => jitter?.SetActivationState(false);

    public void WakeUp() => jitter?.SetActivationState(true);

    /// <summary>Moves toward the position in the next step: a kinematic body pushes what it meets, a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!hasMoveTarget) moveRotation = rotation;
        movePosition = position;
        hasMoveTarget = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!hasMoveTarget) movePosition = this.position;
        moveRotation = Quaternion.Normalize(rotation);
        hasMoveTarget = true;
    }

    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (jitter is null) return Vector3.Zero;
        return jitter.Velocity.ToV() + Vector3.Cross(jitter.AngularVelocity.ToV(), worldPoint - jitter.Position.ToV());
    }

    public Vector3 GetRelativePointVelocity(Vector3 relativePoint) => GetPointVelocity(transform.TransformPoint(relativePoint));

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush()) return;
        pendingLinear += LinearChange(force, mode);
        hasPending = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush()) return;
        var dt = Time.fixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force:
                pendingAngularImpulse += torque * dt;
                break;
            case ForceMode.Impulse:
                pendingAngularImpulse += torque;
                break;
            case ForceMode.Acceleration:
                pendingAngularVelocity += torque * dt;
                break;
            default:
                pendingAngularVelocity += torque;
                break;
        }
        hasPending = true;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush()) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    private bool CanPush() => jitter is not null && !kinematic;

    private Vector3 LinearChange(Vector3 v, ForceMode mode) => mode switch
    {
        ForceMode.Force => v * (Time.fixedDeltaTime / massField),
        ForceMode.Impulse => v / massField,
        ForceMode.Acceleration => v * Time.fixedDeltaTime,
        _ => v,
    };

    internal static MotionAxes Axes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    // ---- engine side ------------------------------------------------------------------------

    internal override void EngineEnable() => PhysicsSystem.Instance.Register(this);

    internal override void EngineDisable() => PhysicsSystem.Instance.Unregister(this);

    /// <summary>Puts the shapes of every attached collider on the body, relative to the centre of mass.</summary>
    internal void RebuildShapes()
    {
        var body = jitter;
        if (body is null) return;
        var system = PhysicsSystem.Instance;
        foreach (var c in colliders) system.ForgetShape(c);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        var t = transform;
        var inverse = Quaternion.Inverse(t.rotation);
        var origin = t.position;
        var scale = t.lossyScale;
        var inverseScale = new Vector3(SafeInverse(scale.X), SafeInverse(scale.Y), SafeInverse(scale.Z));

        if (!customCom)
        {
            Vector3 sum = default;
            float volume = 0f;
            foreach (var c in colliders)
            {
                if (!c.HasShape || c.isTrigger) continue;
                var p = c.transform.TransformPoint(c.LocalMassCenter);
                var v = c.Volume(c.Scale());
                sum += Vector3.Transform(p - origin, inverse) * inverseScale * v;
                volume += v;
            }
            comField = volume > 0f ? sum / volume : Vector3.Zero;
        }

        // Body space is the object's rotation centred on the centre of mass; shapes sit relative to it.
        var comWorld = origin + Vector3.Transform(comField * scale, t.rotation);
        foreach (var c in colliders)
        {
            if (!c.HasShape) continue;
            c.GetShapePose(out var p, out var q);
            var offset = Vector3.Transform(p - comWorld, inverse);
            var relative = Quaternion.Normalize(inverse * q);
            var basis = JMatrix.CreateFromQuaternion(relative.ToJ());
            RigidBodyShape shape = new TransformedShape(c.BuildShape(c.Scale()), offset.ToJ(), basis);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            system.RememberShape(c, shape, body);
        }
        ApplyMass();
        body.Position = comWorld.ToJ();
        body.Orientation = t.rotation.ToJ();
        syncedPosition = origin;
        syncedRotation = t.rotation;
    }

    private void ApplyMass()
    {
        var body = jitter!;
        if (body.Shapes.Count > 0) body.SetMassInertia(massField);
        else body.SetMassInertia(JSymmetricMatrix.Identity * (massField * 0.4f), massField);
    }

    private static float SafeInverse(float v) => MathF.Abs(v) < 1e-12f ? 1f : 1f / v;

    /// <summary>When game code moved the object, the body follows it (a teleport).</summary>
    internal void SyncFromTransform(bool force)
    {
        var body = jitter;
        if (body is null) return;
        var t = transform;
        var p = t.position;
        var q = t.rotation;
        if (!force && p == syncedPosition && q == syncedRotation) return;
        var scale = t.lossyScale;
        body.Position = (p + Vector3.Transform(comField * scale, q)).ToJ();
        body.Orientation = q.ToJ();
        syncedPosition = p;
        syncedRotation = q;
        if (!kinematic) body.SetActivationState(true);
    }

    /// <summary>After the step: the transform follows the body.</summary>
    internal void SyncToTransform()
    {
        var body = jitter!;
        var t = transform;
        var q = body.Orientation.ToQ();
        var p = body.Position.ToV() - Vector3.Transform(comField * t.lossyScale, q);
        if (p == syncedPosition && q == syncedRotation) return;
        t.SetPositionAndRotation(p, q);
        syncedPosition = t.position;
        syncedRotation = t.rotation;
    }
}
