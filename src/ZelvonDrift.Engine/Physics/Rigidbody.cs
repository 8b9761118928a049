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

    // The physics this body is in, and its body there; both null while it is out of the world.
    [NonSerialized] private PhysicsSystem? system;
    [NonSerialized] private RigidBody? handle;

    /// <summary>This body's place in the physics' list of bodies (the order contacts are gathered in); -1 when not in the world.</summary>
    [NonSerialized] internal int slot = -1;
    [NonSerialized] private readonly List<Collider> colliders = new(2);
    [NonSerialized] private readonly List<WheelCollider> wheels = new(4);

    // Pose last written to the transform: any other value means game code moved the object.
    [NonSerialized] private Vector3 syncedPosition;
    [NonSerialized] private Quaternion syncedRotation;

    // The transform's move count when the synced pose was last read from it; -1: read it again.
    [NonSerialized] private int syncedMoves = -1;

    // Asleep before the step and not woken for it: if still asleep after it, the world did not move it.
    [NonSerialized] private bool restedThisStep;

    // Gathered until the next physics step, as velocity changes.
    [NonSerialized] private Vector3 pendingLinear;
    [NonSerialized] private Vector3 pendingAngularImpulse;
    [NonSerialized] private Vector3 pendingAngularVelocity;
    [NonSerialized] private bool hasPending;

    [NonSerialized] private Vector3 velocityBefore;
    [NonSerialized] private Vector3 angularVelocityBefore;
    [NonSerialized] private bool hasMoveTarget;
    [NonSerialized] private Vector3 movePosition;
    [NonSerialized] private Quaternion moveRotation;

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
            if (handle is not null) ApplyMass();
        }
    }

    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            if (handle is not null) handle.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    public bool useGravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (handle is not null) handle.AffectedByGravity = value;
        }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintsField;
        set
        {
            constraintsField = value;
            if (handle is not null) handle.AllowedMotion = Axes(value);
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
            if (handle is not null) RebuildShapes();
        }
    }

    public void ResetCenterOfMass()
    {
        customCom = false;
        if (handle is not null) RebuildShapes();
    }

    public Vector3 worldCenterOfMass => handle is null ? transform.TransformPoint(comField) : handle.Position.ToV();

    public Vector3 velocity
    {
        get => handle is null ? Vector3.Zero : handle.Velocity.ToV();
        set
        {
            if (handle is null || kinematic) return;
            handle.Velocity = value.ToJ();
            handle.SetActivationState(true);
        }
    }

    /// <summary>World space, radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => handle is null ? Vector3.Zero : handle.AngularVelocity.ToV();
        set
        {
            if (handle is null || kinematic) return;
            handle.AngularVelocity = value.ToJ();
            handle.SetActivationState(true);
        }
    }

    /// <summary>Where the object is: writing teleports the body (no sweep, no push).</summary>
    public Vector3 position
    {
        get => handle is null ? transform.position : handle.Position.ToV() - Vector3.Transform(comField * transform.lossyScale, handle.Orientation.ToQ());
        set
        {
            transform.position = value;
            SyncFromTransform(force: true);
        }
    }

    public Quaternion rotation
    {
        get => handle is null ? transform.rotation : handle.Orientation.ToQ();
        set
        {
            transform.rotation = value;
            SyncFromTransform(force: true);
        }
    }

    public bool IsSleeping() => handle is not null && !handle.IsActive;

    public void Sleep() => handle?.SetActivationState(false);

    public void WakeUp() => handle?.SetActivationState(true);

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
        if (handle is null) return Vector3.Zero;
        return handle.Velocity.ToV() + Vector3.Cross(handle.AngularVelocity.ToV(), worldPoint - handle.Position.ToV());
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

    private bool CanPush() => handle is not null && !kinematic;

    private Vector3 LinearChange(Vector3 v, ForceMode mode) => mode switch
    {
        ForceMode.Force => v * (Time.fixedDeltaTime / massField),
        ForceMode.Impulse => v / massField,
        ForceMode.Acceleration => v * Time.fixedDeltaTime,
        _ => v,
    };

    private static MotionAxes Axes(RigidbodyConstraints c)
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

    // ---- engine side: this body's part of the world and of each step; the physics calls these ----

    internal override void EngineEnable() => PhysicsSystem.Current.Register(this);

    internal override void EngineDisable() => system?.Unregister(this);

    internal RigidBody? jitter => handle;

    /// <summary>The colliders whose shapes make up this body (wheels apart).</summary>
    internal IReadOnlyList<Collider> Colliders => colliders;

    internal IReadOnlyList<WheelCollider> Wheels => wheels;

    /// <summary>Velocities as the step began, after drag and the queued pushes: what an impact is measured with.</summary>
    internal Vector3 VelocityBefore => velocityBefore;

    internal Vector3 AngularVelocityBefore => angularVelocityBefore;

    /// <summary>Enters <paramref name="physics"/> on <paramref name="body"/>, a body just made in its world.</summary>
    internal void Join(PhysicsSystem physics, RigidBody body)
    {
        system = physics;
        handle = body;
        body.Tag = this;
        body.Damping = (0f, 0f); // the engine's own drag applies instead
        body.Friction = PhysicsSystem.DefaultFriction;
        body.AffectedByGravity = gravity;
        body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
    }

    /// <summary>Leaves the world; gives back the body for the world to remove.</summary>
    internal RigidBody Leave()
    {
        var body = handle!;
        wheels.Clear();
        handle = null;
        system = null;
        return body;
    }

    /// <summary>The world is going away with its bodies: forget ours and what rode on it (the physics registers us again).</summary>
    internal void LeaveWorld()
    {
        handle = null;
        system = null;
        colliders.Clear();
        wheels.Clear();
    }

    internal void AddCollider(Collider c)
    {
        if (!colliders.Contains(c)) colliders.Add(c);
    }

    internal void RemoveCollider(Collider c) => colliders.Remove(c);

    internal void AddWheel(WheelCollider w)
    {
        if (!wheels.Contains(w)) wheels.Add(w);
    }

    internal void RemoveWheel(WheelCollider w) => wheels.Remove(w);

    internal void ApplyConstraints()
    {
        if (handle is not null) handle.AllowedMotion = Axes(constraintsField);
    }

    // A car must never fall asleep: its wheels push it every step and the player expects it to respond at once.
    internal void KeepAwake()
    {
        if (handle is null) return;
        handle.DeactivationThreshold = (0f, 0f);
        handle.SetActivationState(true);
    }

    /// <summary>Before the world steps: follow a moved transform, head for a move target, apply drag and the queued pushes.</summary>
    internal void BeforeStep(float dt)
    {
        var body = handle!;
        velocityBefore = body.Velocity.ToV();
        angularVelocityBefore = body.AngularVelocity.ToV();
        // Asleep, and its transform not moved since the pose was synced: there is nothing to carry over to the body.
        // Not pushed either, it stays asleep through the step (drag below writes its leftover speed without waking it).
        var still = !body.IsActive && !hasMoveTarget && syncedMoves == transform.moves;
        restedThisStep = still && !hasPending;
        if (!still) SyncFromTransform(false);
        if (hasMoveTarget)
        {
            if (kinematic)
            {
                // Move by velocity so the body pushes what is in its way, then land exactly after the step.
                var from = body.Position.ToV() - Vector3.Transform(comField * transform.lossyScale, body.Orientation.ToQ());
                body.Velocity = ((movePosition - from) / dt).ToJ();
                var delta = moveRotation * Quaternion.Inverse(body.Orientation.ToQ());
                if (delta.W < 0f) delta = -delta;
                var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                body.AngularVelocity = axis.LengthSquared() > 1e-12f ? (Vector3.Normalize(axis) * (angle / dt)).ToJ() : JVector.Zero;
            }
            else
            {
                hasMoveTarget = false;
                transform.SetPositionAndRotation(movePosition, moveRotation);
                SyncFromTransform(true);
            }
        }
        if (kinematic || body.MotionType != MotionType.Dynamic) return;

        var v = body.Velocity.ToV();
        var w = body.AngularVelocity.ToV();
        v *= MathF.Max(0f, 1f - dt * drag);
        w *= MathF.Max(0f, 1f - dt * angularDrag);
        var pushed = hasPending;
        if (hasPending)
        {
            v += pendingLinear;
            var invInertia = body.Data.InverseInertiaWorld;
            var impulse = pendingAngularImpulse.ToJ();
            w += JVector.Transform(impulse, invInertia).ToV() + pendingAngularVelocity;
            pendingLinear = pendingAngularImpulse = pendingAngularVelocity = Vector3.Zero;
            hasPending = false;
            body.SetActivationState(true);
        }
        var maxW = maxAngularVelocity;
        if (w.LengthSquared() > maxW * maxW) w *= maxW / w.Length();
        if (!body.IsActive && v == body.Velocity.ToV() && w == body.AngularVelocity.ToV()) return;
        if (pushed)
        {
            body.Velocity = v.ToJ();
            body.AngularVelocity = w.ToJ();
        }
        else
        {
            // Drag alone must never wake a body. Jitter's setters wake it for any speed above 1e-8, and a body resting
            // on a turned or stepped floor keeps more solver noise than that: written through them every step, it never slept.
            ref var data = ref body.Data;
            data.Velocity = v.ToJ();
            data.AngularVelocity = w.ToJ();
        }
        velocityBefore = v;
        angularVelocityBefore = w;
    }

    /// <summary>After the world stepped: a kinematic move lands on its target, anything else moves the transform.</summary>
    internal void AfterStep()
    {
        var body = handle!;
        // Still asleep: the world did not move it.
        if (restedThisStep && !body.IsActive) return;
        if (hasMoveTarget && kinematic)
        {
            hasMoveTarget = false;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            transform.SetPositionAndRotation(movePosition, moveRotation);
            SyncFromTransform(true);
            return;
        }
        SyncToTransform();
    }

    /// <summary>Puts the shapes of every attached collider on the body, relative to the centre of mass.</summary>
    internal void RebuildShapes()
    {
        var body = handle;
        var physics = system;
        if (body is null || physics is null) return;
        foreach (var c in colliders) physics.ForgetShape(c);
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
            physics.RememberShape(c, shape, body);
        }
        ApplyMass();
        body.Position = comWorld.ToJ();
        body.Orientation = t.rotation.ToJ();
        syncedPosition = origin;
        syncedRotation = t.rotation;
        syncedMoves = -1;
    }

    private void ApplyMass()
    {
        var body = handle!;
        if (body.Shapes.Count > 0) body.SetMassInertia(massField);
        else body.SetMassInertia(JSymmetricMatrix.Identity * (massField * 0.4f), massField);
    }

    private static float SafeInverse(float v) => MathF.Abs(v) < 1e-12f ? 1f : 1f / v;

    /// <summary>When game code moved the object, the body follows it (a teleport).</summary>
    private void SyncFromTransform(bool force)
    {
        var body = handle;
        if (body is null) return;
        var t = transform;
        var p = t.position;
        var q = t.rotation;
        if (!force && p == syncedPosition && q == syncedRotation)
        {
            syncedMoves = t.moves;
            return;
        }
        var scale = t.lossyScale;
        body.Position = (p + Vector3.Transform(comField * scale, q)).ToJ();
        body.Orientation = q.ToJ();
        syncedPosition = p;
        syncedRotation = q;
        syncedMoves = t.moves;
        if (!kinematic) body.SetActivationState(true);
    }

    /// <summary>After the step: the transform follows the body.</summary>
    private void SyncToTransform()
    {
        var body = handle!;
        var t = transform;
        var q = body.Orientation.ToQ();
        var p = body.Position.ToV() - Vector3.Transform(comField * t.lossyScale, q);
        if (p == syncedPosition && q == syncedRotation) return;
        t.SetPositionAndRotation(p, q);
        syncedPosition = t.position;
        syncedRotation = t.rotation;
        syncedMoves = t.moves;
    }
}
