using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ZelvonDrift.Engine;

/// <summary>
/// A ray-cast wheel on the rigid body above it: a suspension spring along the object's down axis, tyre forces
/// from the friction curves by forward and sideways slip, and a spinning wheel driven by motor and brake torque.
/// The wheel is worked out in every solver substep and pushes the body with impulses inside the step.
/// </summary>
public sealed class WheelCollider : Collider
{
    private const float SideSlipFloor = 1f;   // m/s added under the slip angle so a crawl is no slide
    private const float DrivenSlipFloor = 0.1f;
    private const float FreeSlipFloor = 4f;

    public float radius = 0.5f;

    /// <summary>The wheel's own mass, kg; sets its spin inertia (½·m·r²).</summary>
    public float mass = 20f;

    /// <summary>Travel from full compression (at <see cref="center"/>) down to full extension, m.</summary>
    public float suspensionDistance = 0.3f;

    public JointSpring suspensionSpring = new() { spring = 35000f, damper = 4500f, targetPosition = 0.5f };

    /// <summary>Where forces act, measured up from the contact point, m.</summary>
    public float forceAppPointDistance;

    /// <summary>Spin damping, N·m·s.</summary>
    public float wheelDampingRate = 0.25f;

    /// <summary>N·m; positive drives forward.</summary>
    public float motorTorque;

    /// <summary>N·m, never negative.</summary>
    public float brakeTorque;

    /// <summary>Degrees about the object's up axis; positive steers right.</summary>
    public float steerAngle;

    public WheelFrictionCurve forwardFriction = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.DefaultSideways;

    private Vector3 centerField;

    // Runtime state.
    [NonSerialized] private float omega;
    [NonSerialized] private float spinAngle;
    [NonSerialized] private float extension;
    [NonSerialized] private bool grounded;
    [NonSerialized] private WheelHit lastHit;
    [NonSerialized] private bool probeHit;
    [NonSerialized] private RaycastHit probe;
    [NonSerialized] private float probeExtension;
    [NonSerialized] private Vector3 localAnchor;
    [NonSerialized] private Vector3 localUp = Vector3.UnitY;
    [NonSerialized] private Vector3 localForward = Vector3.UnitZ;
    [NonSerialized] private bool started;
    [NonSerialized] private bool hasFriction;
    [NonSerialized] private float load;
    [NonSerialized] private Vector3 forcePoint;
    [NonSerialized] private Vector3 contactForward;
    [NonSerialized] private Vector3 contactSideways;
    [NonSerialized] private Vector3 contactNormal;
    [NonSerialized] private Vector3 frictionImpulse;

    /// <summary>The wheel's centre at full compression, in this object's frame.</summary>
    public Vector3 center
    {
        get => centerField;
        set => centerField = value;
    }

    internal override bool HasShape => false;

    internal override RigidBodyShape BuildShape(Vector3 scale) => new SphereShape(MathF.Max(1e-3f, radius));

    internal override float Volume(Vector3 scale) => 0f;

    public bool isGrounded => grounded;

    /// <summary>Spin, revolutions per minute.</summary>
    public float rpm => omega * 60f / (2f * MathF.PI);

    /// <summary>The body's share of weight this wheel carries at rest (equal shares among the body's wheels).</summary>
    public float sprungMass => attachedRigidbody is { Wheels.Count: > 0 } rb ? rb.mass / rb.Wheels.Count : 0f;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = grounded ? lastHit : default;
        return grounded;
    }

    /// <summary>Where the wheel is drawn: on its suspension, turned by the steering and its spin.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var t = transform;
        var up = t.up;
        pos = t.TransformPoint(centerField) - up * extension;
        quat = t.rotation * Quaternion.AngleAxis(steerAngle, Vector3.UnitY) * Quaternion.AngleAxis(spinAngle, Vector3.UnitX);
    }

    // ---- the step ---------------------------------------------------------------------------

    internal void BeginStep(float dt)
    {
        var rb = attachedRigidbody;
        if (rb?.jitter is null) return;
        if (!started)
        {
            extension = suspensionDistance;
            started = true;
        }
        // The wheel's mount in the body's frame (centred on the centre of mass), fixed for this step.
        var rt = rb.transform;
        var inverse = Quaternion.Inverse(rt.rotation);
        var t = transform;
        localAnchor = Vector3.Transform(t.TransformPoint(centerField) - rb.worldCenterOfMass, inverse);
        localUp = Vector3.Normalize(Vector3.Transform(t.up, inverse));
        localForward = Vector3.Normalize(Vector3.Transform(t.forward, inverse));
        brakeTorque = MathF.Max(0f, brakeTorque);
    }

    internal void EndStep(float dt)
    {
        spinAngle = (spinAngle + omega * dt * (180f / MathF.PI)) % 360f;
        if (attachedRigidbody?.jitter is null)
        {
            grounded = false;
            extension = suspensionDistance;
        }
    }

    /// <summary>Finds the ground under the wheel for this substep.</summary>
    internal void Probe(PhysicsSystem physics)
    {
        probeHit = false;
        var rb = attachedRigidbody;
        var jb = rb?.jitter;
        if (rb is null || jb is null || !isActiveAndEnabled) return;
        var q = jb.Orientation.ToQ();
        var anchor = jb.Position.ToV() + Vector3.Transform(localAnchor, q);
        var up = Vector3.Transform(localUp, q);
        // From the top of the wheel at full compression to its bottom at full extension.
        var origin = anchor + up * radius;
        var length = 2f * radius + suspensionDistance;
        var mask = physics.GetLayerCollisionMask(rb.gameObject.layer) & ~Physics.IgnoreRaycastLayer;
        if (!physics.Raycast(origin, -up, out probe, length, mask, triggers: false, ignore: jb)) return;
        probeHit = true;
        probeExtension = Math.Clamp(probe.distance - 2f * radius, 0f, suspensionDistance);
    }

    /// <summary>Pass one: the suspension pushes the body up along the wheel's axis.</summary>
    internal void ApplySuspension(float h, Vector3 worldGravity)
    {
        var rb = attachedRigidbody;
        var jb = rb?.jitter;
        hasFriction = false;
        if (rb is null || jb is null || !isActiveAndEnabled)
        {
            grounded = false;
            return;
        }
        var inertia = SpinInertia;
        if (!probeHit)
        {
            grounded = false;
            lastHit = default;
            extension = MathF.Min(suspensionDistance, extension + h * 2f); // the wheel drops back out
            Spin(h, inertia, 0f, locked: false);
            return;
        }

        var q = jb.Orientation.ToQ();
        var com = jb.Position.ToV();
        var up = Vector3.Transform(localUp, q);
        var normal = probe.normal.LengthSquared() > 0.5f ? probe.normal : up;
        var point = probe.point;
        extension = probeExtension;

        // Weight share + spring about the target + damper, pushing only.
        var compression = suspensionDistance - extension;
        var compressionSpeed = -Vector3.Dot(PointVelocity(jb, point, com), up);
        var gravity = rb.useGravity ? MathF.Max(0f, -Vector3.Dot(worldGravity, up)) : 0f;
        var spring = sprungMass * gravity
            + suspensionSpring.spring * (compression - suspensionSpring.targetPosition * suspensionDistance)
            + suspensionSpring.damper * compressionSpeed;
        load = MathF.Max(0f, spring);
        forcePoint = point + up * forceAppPointDistance;
        if (jb.MotionType == MotionType.Dynamic) jb.ApplyImpulse((up * (load * h)).ToJ(), forcePoint.ToJ());

        // Contact frame: rolling direction and axle on the ground plane.
        var steer = Quaternion.AngleAxis(steerAngle, up);
        var heading = Vector3.Transform(Vector3.Transform(localForward, q), steer);
        var forward = heading - normal * Vector3.Dot(heading, normal);
        if (forward.LengthSquared() < 1e-8f) forward = Vector3.Cross(Vector3.Transform(Vector3.UnitX, q), normal);
        contactForward = Vector3.Normalize(forward);
        contactSideways = Vector3.Cross(normal, contactForward);
        contactNormal = normal;
        hasFriction = true;
        grounded = true;
    }

    /// <summary>
    /// Pass two: tyre forces from the slips. Every wheel of the body reads the same velocities (taken after the
    /// suspension pass), so together they never push past a standstill.
    /// </summary>
    internal void ComputeFriction(float h)
    {
        frictionImpulse = Vector3.Zero;
        if (!hasFriction) return;
        var rb = attachedRigidbody!;
        var jb = rb.jitter!;
        var inertia = SpinInertia;
        var com = jb.Position.ToV();
        var point = probe.point;
        var forward = contactForward;
        var sideways = contactSideways;

        var v = PointVelocity(jb, point, com);
        var vLong = Vector3.Dot(v, forward);
        var vLat = Vector3.Dot(v, sideways);
        var surface = omega * radius;
        var driven = motorTorque != 0f || brakeTorque > 0f;
        var forwardSlip = driven
            ? (surface - vLong) / (MathF.Max(MathF.Abs(vLong), MathF.Abs(surface)) + DrivenSlipFloor)
            : (surface - vLong) / MathF.Max(FreeSlipFloor, MathF.Max(MathF.Abs(vLong), MathF.Abs(surface)));
        var sidewaysSlip = MathF.Atan(vLat / (MathF.Abs(vLong) + SideSlipFloor));

        var fLong = forwardFriction.Evaluate(forwardSlip) * forwardFriction.stiffness * load;
        var fLat = -sidewaysFriction.Evaluate(sidewaysSlip) * sidewaysFriction.stiffness * load;
        // One friction circle for both: a spinning or locked tyre loses side grip.
        var limit = MathF.Max(forwardFriction.Peak * forwardFriction.stiffness, sidewaysFriction.Peak * sidewaysFriction.stiffness) * load;
        var total = MathF.Sqrt(fLong * fLong + fLat * fLat);
        if (total > limit && total > 0f)
        {
            var k = limit / total;
            fLong *= k;
            fLat *= k;
        }

        // Never overshoot: an impulse at most stops the contact's motion in that direction this substep.
        // The body is shared by its grounded wheels, so each takes its share.
        var share = Math.Max(1, GroundedWheels(rb));
        var r = forcePoint - com;
        var invInertia = jb.Data.InverseInertiaWorld;
        var invMass = jb.MotionType == MotionType.Dynamic ? 1f / rb.mass : 0f;
        var kLat = InverseEffectiveMass(invMass, invInertia, r, sideways) * share;
        var kLong = InverseEffectiveMass(invMass, invInertia, r, forward) * share;

        var jLat = fLat * h;
        if (kLat > 0f) jLat = Math.Clamp(jLat, -MathF.Abs(vLat) / kLat, MathF.Abs(vLat) / kLat);

        // A brake that can hold the wheel keeps it still: then the tyre works against the ground's speed alone.
        var brakeHolds = brakeTorque > 0f && omega == 0f && MathF.Abs(motorTorque - fLong * radius) <= brakeTorque;
        var jLong = fLong * h;
        if (brakeHolds)
        {
            if (kLong > 0f) jLong = Math.Clamp(jLong, -MathF.Abs(vLong) / kLong, MathF.Abs(vLong) / kLong);
        }
        else
        {
            var slipSpeed = MathF.Abs(surface - vLong);
            var kSlip = kLong + radius * radius / inertia;
            jLong = Math.Clamp(jLong, -slipSpeed / kSlip, slipSpeed / kSlip);
        }

        frictionImpulse = forward * jLong + sideways * jLat;
        Spin(h, inertia, jLong / h * radius, brakeHolds);

        lastHit = new WheelHit
        {
            point = point,
            normal = contactNormal,
            forwardDir = forward,
            sidewaysDir = sideways,
            force = load,
            forwardSlip = forwardSlip,
            sidewaysSlip = sidewaysSlip,
            collider = probe.collider,
        };
    }

    /// <summary>Pass three: the tyre impulses worked out in pass two.</summary>
    internal void ApplyFriction()
    {
        if (!hasFriction || attachedRigidbody?.jitter is not { MotionType: MotionType.Dynamic } jb) return;
        jb.ApplyImpulse(frictionImpulse.ToJ(), forcePoint.ToJ());
    }

    private float SpinInertia => MathF.Max(1e-4f, 0.5f * mass * radius * radius);

    // ω' = (ω + h/I·(T_motor − T_brake·sign − F·r)) / (1 + h·damping/I); a brake that would reverse the spin locks it.
    private void Spin(float h, float inertia, float groundTorque, bool locked)
    {
        if (locked)
        {
            omega = 0f;
            return;
        }
        var free = omega + h / inertia * (motorTorque - groundTorque);
        var brake = h / inertia * brakeTorque;
        if (brake > 0f)
        {
            if (MathF.Abs(free) <= brake) free = 0f;
            else free -= MathF.Sign(free) * brake;
        }
        omega = free / (1f + h * wheelDampingRate / inertia);
    }

    private static int GroundedWheels(Rigidbody rb)
    {
        var n = 0;
        var list = rb.Wheels;
        for (var i = 0; i < list.Count; i++)
            if (list[i].probeHit) n++;
        return n;
    }

    private static Vector3 PointVelocity(RigidBody body, Vector3 point, Vector3 com) =>
        body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), point - com);

    private static float InverseEffectiveMass(float invMass, in JSymmetricMatrix invInertia, Vector3 r, Vector3 dir)
    {
        var rxd = Vector3.Cross(r, dir).ToJ();
        var angular = JVector.Transform(rxd, invInertia).ToV();
        return invMass + Vector3.Dot(Vector3.Cross(r, dir), angular);
    }
}
