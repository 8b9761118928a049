using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace ZelvonDrift.Engine;

/// <summary>
/// The physics of the running host: a Jitter world per scene, stepped once per fixed step after every FixedUpdate,
/// the bodies and colliders of the scene, wheel updates inside the solver's substeps, and the contact and trigger
/// messages raised after each step. Main thread only, except the filters Jitter calls from the step.
/// </summary>
internal sealed class PhysicsSystem : EngineSubsystem, IBroadPhaseFilter, INarrowPhaseFilter
{
    // Chosen by measurement on the physics benchmark and the wheel tests at 50 Hz: one substep (6, 4 iterations)
    // lets a hard launch and resting boxes misbehave; of 2×(4, 2), 4×(2, 1) and 8×(1, 1), four substeps with two
    // solver iterations and one relaxation pass were the fastest that kept everything steady.
    public const int Substeps = 4;
    public const int SolverIterations = 2;
    public const int RelaxationIterations = 1;
    private const float DefaultFriction = 0.5f;

    private static PhysicsSystem? instance;

    private JitterWorld world;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> statics = new();
    private readonly List<WheelCollider> wheels = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly List<Collider> scratch = new();

    // Trigger overlaps are found inside the step, possibly on worker threads.
    private readonly Lock triggerLock = new();
    private Dictionary<long, (Collider a, Collider b)> triggersNow = new();
    private Dictionary<long, (Collider a, Collider b)> triggersBefore = new();
    private Dictionary<long, (Collider a, Collider b)> contactsNow = new();
    private Dictionary<long, (Collider a, Collider b)> contactsBefore = new();
    private readonly List<(Collider a, Collider b)> entered = new();
    private readonly List<(Collider a, Collider b)> exited = new();
    private int nextSerial;
    private readonly Dictionary<Collider, int> serials = new(ReferenceEqualityComparer.Instance);

    // Query state read by the cached filter delegates (no closure per query).
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPostOutside;
    private int queryMask;
    private bool queryTriggers;
    private RigidBody? queryIgnore;
    private readonly List<IDynamicTreeProxy> candidates = new();
    private float stepDt = 0.02f;

    public PhysicsSystem()
    {
        instance?.Shutdown();
        instance = this;
        world = CreateWorld(new JVector(0f, -9.81f, 0f));
        unloaded = OnSceneUnloaded;
        SceneManager.sceneUnloaded += unloaded;
        rayPre = RayPreFilter;
        rayPostOutside = static r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;
    }

    private JitterWorld CreateWorld(JVector gravity)
    {
        var w = new JitterWorld
        {
            Gravity = gravity,
            SubstepCount = Substeps,
            SolverIterations = (SolverIterations, RelaxationIterations),
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = this,
            NarrowPhaseFilter = this,
        };
        w.PreSubStep += OnPreSubStep;
        return w;
    }

    /// <summary>
    /// Each scene gets a fresh world, made after the old scene is gone and before the new one is built, so a level
    /// plays the same whatever ran before it (ghost replays rely on it). Survivors of the load move over with their velocities.
    /// </summary>
    private void OnSceneUnloaded(Scene scene)
    {
        if (disposed) return;
        var survivors = bodies.ToArray();
        var velocities = new (Vector3 v, Vector3 w)[survivors.Length];
        for (var i = 0; i < survivors.Length; i++) velocities[i] = (survivors[i].velocity, survivors[i].angularVelocity);
        var colliders = new List<Collider>(statics);
        foreach (var rb in survivors) colliders.AddRange(rb.colliders);
        foreach (var w in wheels) if (!colliders.Contains(w)) colliders.Add(w);

        foreach (var rb in survivors)
        {
            rb.jitter = null;
            rb.slot = -1;
            rb.colliders.Clear();
            rb.wheels.Clear();
        }
        foreach (var c in colliders)
        {
            c.registered = false;
            c.body = null;
            c.shape = null;
            c.jitterBody = null;
        }
        bodies.Clear();
        statics.Clear();
        wheels.Clear();
        shapeOwners.Clear();
        contactsBefore.Clear();
        contactsNow.Clear();
        lock (triggerLock)
        {
            triggersBefore.Clear();
            triggersNow.Clear();
        }
        var gravity = world.Gravity;
        world.Dispose();
        world = CreateWorld(gravity);

        foreach (var rb in survivors) Register(rb);
        foreach (var c in colliders) Register(c);
        for (var i = 0; i < survivors.Length; i++)
        {
            survivors[i].velocity = velocities[i].v;
            survivors[i].angularVelocity = velocities[i].w;
        }
    }

    /// <summary>The world of the running host; one is made on first use when no host made it.</summary>
    public static PhysicsSystem Instance => instance is { disposed: false } i ? i : new PhysicsSystem();

    private bool disposed;
    private readonly Action<Scene> unloaded;

    public override int Order => -100;

    public Vector3 Gravity
    {
        get => world.Gravity.ToV();
        set => world.Gravity = value.ToJ();
    }

    public int BodyCount => bodies.Count;

    public override void Shutdown()
    {
        if (disposed) return;
        disposed = true;
        SceneManager.sceneUnloaded -= unloaded;
        world.Dispose();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void FixedStep() => Step(Time.fixedDeltaTime);

    // ---- registration -----------------------------------------------------------------------

    public void Register(Rigidbody rb)
    {
        if (rb.jitter is not null) return;
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0f); // the engine's own drag applies instead
        body.Friction = DefaultFriction;
        body.AffectedByGravity = rb.useGravity;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.jitter = body;
        rb.slot = bodies.Count;
        bodies.Add(rb);

        // Colliders below that are nearest to this body move onto it.
        scratch.Clear();
        rb.GetComponentsInChildren(false, scratch);
        foreach (var c in scratch)
        {
            if (!c.registered || FindBody(c) != rb) continue;
            Detach(c);
            Attach(c, rb);
        }
        scratch.Clear();
        rb.RebuildShapes();
        body.AllowedMotion = Rigidbody.Axes(rb.constraints);
        if (rb.wheels.Count > 0) KeepAwake(rb);
    }

    public void Unregister(Rigidbody rb)
    {
        var body = rb.jitter;
        if (body is null) return;
        var attached = rb.colliders.ToArray();
        var rideOn = rb.wheels.ToArray();
        foreach (var c in attached) Detach(c);
        foreach (var w in rideOn) w.body = null;
        rb.wheels.Clear();
        world.Remove(body);
        rb.jitter = null;
        var last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[rb.slot] = moved;
        moved.slot = rb.slot;
        bodies.RemoveAt(last);
        rb.slot = -1;
        // What stays behind becomes static, or part of a body further up.
        foreach (var c in attached) Place(c);
        foreach (var w in rideOn) Place(w);
    }

    public void Register(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        if (!serials.ContainsKey(c)) serials[c] = ++nextSerial;
        Place(c);
    }

    public void Unregister(Collider c)
    {
        if (!c.registered) return;
        Detach(c);
        c.registered = false;
    }

    private void Place(Collider c)
    {
        // A collider whose object is going away is about to be unregistered: no static body in between.
        if (!c.registered || !c.gameObject.activeInHierarchy) return;
        var rb = FindBody(c);
        if (rb is not null)
        {
            Attach(c, rb);
            if (c.HasShape) rb.RebuildShapes();
        }
        else if (c is WheelCollider w)
        {
            if (!wheels.Contains(w)) wheels.Add(w);
        }
        else
        {
            CreateStatic(c);
        }
    }

    private void Attach(Collider c, Rigidbody rb)
    {
        c.body = rb;
        if (c is WheelCollider w)
        {
            w.body = rb;
            if (!rb.wheels.Contains(w)) rb.wheels.Add(w);
            if (!wheels.Contains(w)) wheels.Add(w);
            KeepAwake(rb);
            return;
        }
        if (!rb.colliders.Contains(c)) rb.colliders.Add(c);
    }

    private void Detach(Collider c)
    {
        if (c is WheelCollider w)
        {
            w.body?.wheels.Remove(w);
            w.body = null;
            wheels.Remove(w);
            return;
        }
        if (c.body is { } rb)
        {
            rb.colliders.Remove(c);
            ForgetShape(c);
            c.body = null;
            if (rb.jitter is not null) rb.RebuildShapes();
            return;
        }
        if (c.jitterBody is { } body)
        {
            ForgetShape(c);
            world.Remove(body);
            statics.Remove(c);
        }
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is { jitter: not null }) return rb;
        }
        return null;
    }

    // A car must never fall asleep: its wheels push it every step and the player expects it to respond at once.
    private static void KeepAwake(Rigidbody rb)
    {
        if (rb.jitter is null) return;
        rb.jitter.DeactivationThreshold = (0f, 0f);
        rb.jitter.SetActivationState(true);
    }

    private void CreateStatic(Collider c)
    {
        if (!c.HasShape) return;
        var body = world.CreateRigidBody();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        body.Friction = DefaultFriction;
        var shape = c.BuildShape(c.Scale());
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.GetShapePose(out var p, out var q);
        body.Position = p.ToJ();
        body.Orientation = q.ToJ();
        c.staticPosition = c.transform.position;
        c.staticRotation = c.transform.rotation;
        RememberShape(c, shape, body);
        statics.Add(c);
    }

    public void RebuildStatic(Collider c)
    {
        if (c.body is not null) return;
        if (c.jitterBody is { } body)
        {
            ForgetShape(c);
            world.Remove(body);
            statics.Remove(c);
        }
        CreateStatic(c);
    }

    internal void RememberShape(Collider c, RigidBodyShape shape, RigidBody body)
    {
        c.shape = shape;
        c.jitterBody = body;
        shapeOwners[shape.ShapeId] = c;
    }

    internal void ForgetShape(Collider c)
    {
        if (c.shape is { } s) shapeOwners.Remove(s.ShapeId);
        c.shape = null;
        c.jitterBody = null;
    }

    private Collider? Owner(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && shapeOwners.TryGetValue(s.ShapeId, out var c) ? c : null;

    // ---- the step ---------------------------------------------------------------------------

    public void Step(float dt)
    {
        if (disposed || dt <= 0f) return;
        stepDt = dt;
        for (var i = 0; i < bodies.Count; i++) BeforeStep(bodies[i], dt);
        for (var i = 0; i < statics.Count; i++) FollowTransform(statics[i]);
        for (var i = 0; i < wheels.Count; i++) wheels[i].BeginStep(dt);

        world.Step(dt, false);

        for (var i = 0; i < bodies.Count; i++) AfterStep(bodies[i]);
        for (var i = 0; i < wheels.Count; i++) wheels[i].EndStep(dt);
        DispatchContacts();
    }

    private static void BeforeStep(Rigidbody rb, float dt)
    {
        var body = rb.jitter!;
        rb.velocityBefore = body.Velocity.ToV();
        rb.angularVelocityBefore = body.AngularVelocity.ToV();
        rb.SyncFromTransform(false);
        if (rb.hasMoveTarget)
        {
            if (rb.isKinematic)
            {
                // Move by velocity so the body pushes what is in its way, then land exactly after the step.
                var from = body.Position.ToV() - Vector3.Transform(rb.centerOfMass * rb.transform.lossyScale, body.Orientation.ToQ());
                body.Velocity = ((rb.movePosition - from) / dt).ToJ();
                var delta = rb.moveRotation * Quaternion.Inverse(body.Orientation.ToQ());
                if (delta.W < 0f) delta = -delta;
                var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                body.AngularVelocity = axis.LengthSquared() > 1e-12f ? (Vector3.Normalize(axis) * (angle / dt)).ToJ() : JVector.Zero;
            }
            else
            {
                rb.hasMoveTarget = false;
                rb.transform.SetPositionAndRotation(rb.movePosition, rb.moveRotation);
                rb.SyncFromTransform(true);
            }
        }
        if (rb.isKinematic || body.MotionType != MotionType.Dynamic) return;

        var v = body.Velocity.ToV();
        var w = body.AngularVelocity.ToV();
        v *= MathF.Max(0f, 1f - dt * rb.drag);
        w *= MathF.Max(0f, 1f - dt * rb.angularDrag);
        if (rb.hasPending)
        {
            v += rb.pendingLinear;
            var invInertia = body.Data.InverseInertiaWorld;
            var impulse = rb.pendingAngularImpulse.ToJ();
            w += JVector.Transform(impulse, invInertia).ToV() + rb.pendingAngularVelocity;
            rb.pendingLinear = rb.pendingAngularImpulse = rb.pendingAngularVelocity = Vector3.Zero;
            rb.hasPending = false;
            body.SetActivationState(true);
        }
        var maxW = rb.maxAngularVelocity;
        if (w.LengthSquared() > maxW * maxW) w *= maxW / w.Length();
        if (!body.IsActive && v == body.Velocity.ToV() && w == body.AngularVelocity.ToV()) return;
        body.Velocity = v.ToJ();
        body.AngularVelocity = w.ToJ();
        rb.velocityBefore = v;
        rb.angularVelocityBefore = w;
    }

    private static void AfterStep(Rigidbody rb)
    {
        var body = rb.jitter!;
        if (rb.hasMoveTarget && rb.isKinematic)
        {
            rb.hasMoveTarget = false;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.transform.SetPositionAndRotation(rb.movePosition, rb.moveRotation);
            rb.SyncFromTransform(true);
            return;
        }
        rb.SyncToTransform();
    }

    private static void FollowTransform(Collider c)
    {
        var t = c.transform;
        var p = t.position;
        var q = t.rotation;
        if (p == c.staticPosition && q == c.staticRotation) return;
        c.staticPosition = p;
        c.staticRotation = q;
        c.GetShapePose(out var at, out var rot);
        var body = c.jitterBody!;
        body.Position = at.ToJ();
        body.Orientation = rot.ToJ();
    }

    private void OnPreSubStep(TimeStep step)
    {
        var h = step.SubstepDt;
        for (var i = 0; i < wheels.Count; i++) wheels[i].Probe(this);
        for (var i = 0; i < wheels.Count; i++) wheels[i].ApplySuspension(h);
        for (var i = 0; i < wheels.Count; i++) wheels[i].ComputeFriction(h);
        for (var i = 0; i < wheels.Count; i++) wheels[i].ApplyFriction();
    }

    // ---- filters (called from inside the step) ----------------------------------------------

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = Owner(proxyA);
        var b = Owner(proxyB);
        if (a is null || b is null) return true;
        return (Physics.collisionMasks[a.gameObject.layer] & (1 << b.gameObject.layer)) != 0;
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!shapeOwners.TryGetValue(shapeA.ShapeId, out var a) || !shapeOwners.TryGetValue(shapeB.ShapeId, out var b)) return true;
        if (!a.isTrigger && !b.isTrigger) return true;
        // A trigger reports the overlap and pushes nothing.
        var key = PairKey(a, b);
        lock (triggerLock) triggersNow.TryAdd(key, Ordered(a, b));
        return false;
    }

    private long PairKey(Collider a, Collider b)
    {
        long x = serials[a], y = serials[b];
        return x < y ? (x << 32) | y : (y << 32) | x;
    }

    private (Collider, Collider) Ordered(Collider a, Collider b) => serials[a] < serials[b] ? (a, b) : (b, a);

    // ---- contact messages -------------------------------------------------------------------

    private void DispatchContacts()
    {
        // Collisions: every arbiter with live contact points, once per collider pair.
        contactsNow.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].jitter!;
            foreach (var arbiter in body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (data.UsageMask == 0) continue;
                if (!shapeOwners.TryGetValue(data.Key.Key1, out var a) || !shapeOwners.TryGetValue(data.Key.Key2, out var b)) continue;
                contactsNow.TryAdd(PairKey(a, b), Ordered(a, b));
            }
        }

        // Overlaps of sleeping or static pairs are not looked at again by the step: they last until something moves.
        foreach (var (key, pair) in triggersBefore)
        {
            if (triggersNow.ContainsKey(key) || !pair.a.registered || !pair.b.registered) continue;
            if (Resting(pair.a) && Resting(pair.b)) triggersNow[key] = pair;
        }

        Diff(contactsBefore, contactsNow);
        foreach (var (a, b) in entered) SendCollision(a, b, enter: true);
        foreach (var (a, b) in exited) SendCollision(a, b, enter: false);
        Diff(triggersBefore, triggersNow);
        foreach (var (a, b) in entered) SendTrigger(a, b, enter: true);
        foreach (var (a, b) in exited) SendTrigger(a, b, enter: false);
        entered.Clear();
        exited.Clear();

        (contactsBefore, contactsNow) = (contactsNow, contactsBefore);
        lock (triggerLock)
        {
            (triggersBefore, triggersNow) = (triggersNow, triggersBefore);
            triggersNow.Clear();
        }
    }

    private static bool Resting(Collider c) => c.jitterBody is not { } body || body.MotionType == MotionType.Static || !body.IsActive;

    private void Diff(Dictionary<long, (Collider a, Collider b)> before, Dictionary<long, (Collider a, Collider b)> now)
    {
        entered.Clear();
        exited.Clear();
        foreach (var (key, pair) in now)
            if (!before.ContainsKey(key)) entered.Add(pair);
        foreach (var (key, pair) in before)
            if (!now.ContainsKey(key)) exited.Add(pair);
    }

    private void SendCollision(Collider a, Collider b, bool enter)
    {
        var kind = enter ? ContactKind.CollisionEnter : ContactKind.CollisionExit;
        var aHears = a.registered && Listens(a, kind);
        var bHears = b.registered && Listens(b, kind);
        if (!aHears && !bHears) return; // nobody listens: build no records
        ContactPoint[] points = [];
        Vector3 impulse = default;
        Vector3 relative = default;
        if (enter && a.jitterBody is { } ba && b.jitterBody is { } bb)
        {
            points = GatherContacts(a, b, ba, bb, out impulse);
            var at = points.Length > 0 ? points[0].point : ba.Position.ToV();
            // Speeds as they were when the step began: the solver has already stopped the impact.
            relative = VelocityBefore(b, bb, at) - VelocityBefore(a, ba, at);
        }
        // Each side sees the other; a side that is gone (disabled, destroyed) hears nothing.
        if (aHears) Deliver(a, new Collision(a, b, Flip(points, a, b, flip: false), relative, impulse), kind);
        if (bHears) Deliver(b, new Collision(b, a, Flip(points, b, a, flip: true), -relative, -impulse), kind);
    }

    private static Vector3 VelocityBefore(Collider c, RigidBody body, Vector3 at) => c.attachedRigidbody is { } rb
        ? rb.velocityBefore + Vector3.Cross(rb.angularVelocityBefore, at - body.Position.ToV())
        : Vector3.Zero;

    // Points as seen from a (normals toward a).
    private ContactPoint[] GatherContacts(Collider a, Collider b, RigidBody ba, RigidBody bb, out Vector3 impulse)
    {
        impulse = default;
        var list = new List<ContactPoint>(4);
        foreach (var arbiter in ba.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            if (!shapeOwners.TryGetValue(data.Key.Key1, out var c1) || !shapeOwners.TryGetValue(data.Key.Key2, out var c2)) continue;
            bool forward;
            if (ReferenceEquals(c1, a) && ReferenceEquals(c2, b)) forward = true;
            else if (ReferenceEquals(c1, b) && ReferenceEquals(c2, a)) forward = false;
            else continue;
            var body1 = arbiter.Body1;
            var body2 = arbiter.Body2;
            for (var i = 0; i < 4; i++)
            {
                if ((data.UsageMask & (1u << i)) == 0) continue;
                var contact = i switch { 0 => data.Contact0, 1 => data.Contact1, 2 => data.Contact2, _ => data.Contact3 };
                var p1 = body1.Position.ToV() + contact.RelativePosition1.ToV();
                var p2 = body2.Position.ToV() + contact.RelativePosition2.ToV();
                var n = contact.Normal.ToV();
                // Jitter's normal points from body 1 toward body 2.
                var towardA = forward ? -n : n;
                var j = n * contact.Impulse;
                impulse += forward ? -j : j;
                list.Add(new ContactPoint
                {
                    point = (p1 + p2) * 0.5f,
                    normal = towardA,
                    separation = Vector3.Dot(p2 - p1, n),
                    thisCollider = a,
                    otherCollider = b,
                });
            }
        }
        return list.ToArray();
    }

    private static ContactPoint[] Flip(ContactPoint[] points, Collider self, Collider other, bool flip)
    {
        if (!flip || points.Length == 0) return points;
        var copy = new ContactPoint[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            copy[i] = points[i];
            copy[i].normal = -points[i].normal;
            copy[i].thisCollider = self;
            copy[i].otherCollider = other;
        }
        return copy;
    }

    private void SendTrigger(Collider a, Collider b, bool enter)
    {
        var kind = enter ? ContactKind.TriggerEnter : ContactKind.TriggerExit;
        if (a.registered) Deliver(a, b, kind);
        if (b.registered) Deliver(b, a, kind);
    }

    internal enum ContactKind { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }

    private static bool Listens(Collider self, ContactKind kind)
    {
        if (ObjectListens(self.gameObject, kind)) return true;
        var rbObject = self.attachedRigidbody?.gameObject;
        return rbObject is not null && !ReferenceEquals(rbObject, self.gameObject) && ObjectListens(rbObject, kind);
    }

    private static bool ObjectListens(GameObject go, ContactKind kind)
    {
        var list = go.components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not MonoBehaviour s) continue;
            var f = s.flags;
            if (kind switch
                {
                    ContactKind.CollisionEnter => f.CollisionEnter,
                    ContactKind.CollisionExit => f.CollisionExit,
                    ContactKind.TriggerEnter => f.TriggerEnter,
                    _ => f.TriggerExit,
                }) return true;
        }
        return false;
    }

    // The collider's own object hears it, and the body's object too when the collider sits on a child.
    private static void Deliver<T>(Collider self, T message, ContactKind kind) where T : class
    {
        DeliverTo(self.gameObject, message, kind);
        var rbObject = self.attachedRigidbody?.gameObject;
        if (rbObject is not null && !ReferenceEquals(rbObject, self.gameObject)) DeliverTo(rbObject, message, kind);
    }

    private static void DeliverTo<T>(GameObject go, T message, ContactKind kind) where T : class
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        var list = go.components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not MonoBehaviour s || !s.live || s.destroyed) continue;
            switch (kind)
            {
                case ContactKind.CollisionEnter when s.flags.CollisionEnter:
                    s.InvokeCollisionEnter((Collision)(object)message);
                    break;
                case ContactKind.CollisionExit when s.flags.CollisionExit:
                    s.InvokeCollisionExit((Collision)(object)message);
                    break;
                case ContactKind.TriggerEnter when s.flags.TriggerEnter:
                    s.InvokeTriggerEnter((Collider)(object)message);
                    break;
                case ContactKind.TriggerExit when s.flags.TriggerExit:
                    s.InvokeTriggerExit((Collider)(object)message);
                    break;
            }
        }
    }

    // ---- queries ----------------------------------------------------------------------------

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        var c = Owner(proxy);
        if (c is null) return false;
        if (c.isTrigger && !queryTriggers) return false;
        if (queryIgnore is not null && ReferenceEquals(c.jitterBody, queryIgnore)) return false;
        return (queryMask & (1 << c.gameObject.layer)) != 0;
    }

    /// <summary>
    /// Nearest hit. A ray starting inside a collider does not see that collider, except for the
    /// wheel's own probe (<paramref name="ignore"/> set), which counts it as a hit at distance 0.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, bool triggers, RigidBody? ignore)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-12f || maxDistance <= 0f || float.IsNaN(maxDistance)) return false;
        var dir = (direction / len).ToJ();
        queryMask = mask;
        queryTriggers = triggers;
        queryIgnore = ignore;
        var post = ignore is null ? rayPostOutside : null;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance)) found = world.DynamicTree.RayCast(origin.ToJ(), dir, rayPre, post, out proxy, out normal, out lambda);
        else found = world.DynamicTree.RayCast(origin.ToJ(), dir, maxDistance, rayPre, post, out proxy, out normal, out lambda);
        queryIgnore = null;
        if (!found || proxy is null || Owner(proxy) is not { } c) return false;
        hit.collider = c;
        hit.distance = lambda;
        hit.point = origin + (direction / len) * lambda;
        hit.normal = normal.ToV();
        return true;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers)
    {
        var len = direction.Length();
        if (len < 1e-12f || maxDistance <= 0f) return [];
        var dirV = direction / len;
        var o = origin.ToJ();
        var d = dirV.ToJ();
        candidates.Clear();
        world.DynamicTree.Query(candidates, o, d);
        queryMask = mask;
        queryTriggers = triggers;
        var hits = new List<RaycastHit>();
        foreach (var proxy in candidates)
        {
            if (!RayPreFilter(proxy) || proxy is not IRayCastable castable) continue;
            if (!castable.RayCast(o, d, out var normal, out var lambda)) continue;
            if (lambda <= 0f && normal.LengthSquared() == 0f) continue; // started inside
            if (lambda > maxDistance) continue;
            hits.Add(new RaycastHit { collider = Owner(proxy)!, distance = lambda, point = origin + dirV * lambda, normal = normal.ToV() });
        }
        candidates.Clear();
        hits.Sort(static (x, y) => x.distance.CompareTo(y.distance));
        return hits.ToArray();
    }

    internal Collider[] OverlapSphere(Vector3 position, float radius, int mask, bool triggers)
    {
        var box = new JBoundingBox((position - new Vector3(radius)).ToJ(), (position + new Vector3(radius)).ToJ());
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        var sphere = new SupportPrimitives.Sphere(radius);
        var identity = JQuaternion.Identity;
        var at = position.ToJ();
        var found = new List<Collider>();
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape shape || Owner(proxy) is not { } c) continue;
            if (c.isTrigger && !triggers) continue;
            if ((mask & (1 << c.gameObject.layer)) == 0) continue;
            var body = shape.RigidBody;
            if (body is null) continue;
            var q = body.Orientation;
            var p = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, q, at, p) && !found.Contains(c)) found.Add(c);
        }
        candidates.Clear();
        return found.ToArray();
    }

    internal float StepDt => stepDt;
}
