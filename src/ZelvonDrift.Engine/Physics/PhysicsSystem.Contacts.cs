using Jitter2.Dynamics;

namespace ZelvonDrift.Engine;

// Collision and trigger enter/exit messages, worked out after each step by comparing this step's pairs with the last.
internal sealed partial class PhysicsSystem
{
    // Trigger overlaps are found inside the step, possibly on worker threads.
    private readonly Lock triggerLock = new();
    // Sized for a level's worth of touching pairs up front: growing them mid-run allocates.
    private const int PairCapacity = 512;
    private Dictionary<long, (Collider a, Collider b)> triggersNow = new(PairCapacity);
    private Dictionary<long, (Collider a, Collider b)> triggersBefore = new(PairCapacity);
    private Dictionary<long, (Collider a, Collider b)> contactsNow = new(PairCapacity);
    private Dictionary<long, (Collider a, Collider b)> contactsBefore = new(PairCapacity);
    private readonly List<(Collider a, Collider b)> entered = new(64);
    private readonly List<(Collider a, Collider b)> exited = new(64);

    // The touching shape pairs of this step and the last, as met. A level's resting props keep theirs step after
    // step: when nothing changed, and neither did which collider owns which shape, the pairs are not looked up again.
    private List<(ulong, ulong)> shapePairsNow = new();
    private List<(ulong, ulong)> shapePairsBefore = new();
    private int ownersVersion;
    private int shapePairsVersion = -1;

    // A pair is keyed by the serials of its colliders, given in registration order, so its messages go out in a fixed order.
    private int nextSerial;

    private static long PairKey(Collider a, Collider b)
    {
        long x = a.serial, y = b.serial;
        return x < y ? (x << 32) | y : (y << 32) | x;
    }

    private static (Collider, Collider) Ordered(Collider a, Collider b) => a.serial < b.serial ? (a, b) : (b, a);

    // A new world starts with nothing touching.
    private void ForgetContacts()
    {
        contactsBefore.Clear();
        contactsNow.Clear();
        shapePairsBefore.Clear();
        shapePairsNow.Clear();
        shapePairsVersion = -1;
        lock (triggerLock)
        {
            triggersBefore.Clear();
            triggersNow.Clear();
        }
    }

    /// <summary>Which collider owns which shape, or which body sits where in the list, changed.</summary>
    private void OwnersChanged() => ownersVersion++;

    private void DispatchContacts()
    {
        // Collisions: every arbiter with live contact points, once per collider pair.
        shapePairsNow.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].jitter!;
            foreach (var arbiter in body.Contacts)
            {
                // Between two bodies the arbiter is on both lists: taken where it was first met, earlier in the list.
                var other = ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1;
                if (other.Tag is Rigidbody { slot: >= 0 } o && o.slot < i && ReferenceEquals(o.jitter, other)) continue;
                ref var data = ref arbiter.Handle.Data;
                if (data.UsageMask == 0) continue;
                shapePairsNow.Add((data.Key.Key1, data.Key.Key2));
            }
        }
        // The same pairs met in the same order, with the same owners: the collider pairs are last step's, nothing began or ended.
        var unchanged = shapePairsVersion == ownersVersion && SameSequence(shapePairsNow, shapePairsBefore);
        (shapePairsNow, shapePairsBefore) = (shapePairsBefore, shapePairsNow);
        shapePairsVersion = ownersVersion;
        if (!unchanged)
        {
            contactsNow.Clear();
            foreach (var (key1, key2) in shapePairsBefore)
            {
                if (!shapeOwners.TryGetValue(key1, out var a) || !shapeOwners.TryGetValue(key2, out var b)) continue;
                contactsNow.TryAdd(PairKey(a, b), Ordered(a, b));
            }
        }

        // Overlaps of sleeping or static pairs are not looked at again by the step: they last until something moves.
        foreach (var (key, pair) in triggersBefore)
        {
            if (triggersNow.ContainsKey(key) || !pair.a.registered || !pair.b.registered) continue;
            if (Resting(pair.a) && Resting(pair.b)) triggersNow[key] = pair;
        }

        if (!unchanged)
        {
            Diff(contactsBefore, contactsNow);
            foreach (var (a, b) in entered) SendCollision(a, b, enter: true);
            foreach (var (a, b) in exited) SendCollision(a, b, enter: false);
            (contactsBefore, contactsNow) = (contactsNow, contactsBefore);
        }
        Diff(triggersBefore, triggersNow);
        foreach (var (a, b) in entered) SendTrigger(a, b, enter: true);
        foreach (var (a, b) in exited) SendTrigger(a, b, enter: false);
        entered.Clear();
        exited.Clear();

        lock (triggerLock)
        {
            (triggersBefore, triggersNow) = (triggersNow, triggersBefore);
            triggersNow.Clear();
        }
    }

    private static bool SameSequence(List<(ulong, ulong)> a, List<(ulong, ulong)> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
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
        ? rb.VelocityBefore + Vector3.Cross(rb.AngularVelocityBefore, at - body.Position.ToV())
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
}
