/*
 * Keeps the lists of bodies, static colliders and wheels, and the map from shape to collider, in
 * step with the Jitter world. A registered collider goes through Place, which attaches it to the
 * nearest body above it, lists it as a loose wheel, or gives it a static body of its own.
 * Registering a body pulls in the colliders below it, and unregistering it places them anew.
 * Shapes enter and leave the map through RememberShape and ForgetShape, and the filters and
 * queries rely on that map to find a collider.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace ZelvonDrift.Engine;

// Which bodies and colliders are in the world, and which colliders make up which body.
internal sealed partial class PhysicsSystem
{
    /// <summary>
    /// A body's index here equals its slot.
    /// </summary>
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> statics = new();
    private readonly List<WheelCollider> wheels = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly List<Collider> scratch = new();

    public void Register(Rigidbody rb)
    {
        if (rb.jitter is not null) return;
        OwnersChanged();
        // Must come before the search below, because FindBody passes over bodies that have no
        // Jitter handle yet.
        rb.Join(this, world.CreateRigidBody());
        rb.slot = bodies.Count;
        bodies.Add(rb);

        // Colliders below that are nearest to this body move onto it.
        scratch.Clear();
        rb.GetComponentsInChildren(false, scratch);
        foreach (var c in scratch)
        {
            // A collider under a nested body that is closer to it stays with that body.
            if (!c.registered || FindBody(c) != rb) continue;
            // Detach first takes away the collider's static body, or its shape on a former body,
            // so it is never in the world twice.
            Detach(c);
            Attach(c, rb);
        }
        scratch.Clear();
        // Attach adds no shapes, so one rebuild here serves the whole batch.
        rb.RebuildShapes();
        // Join leaves the allowed motion unset, so the constraints are applied here.
        rb.ApplyConstraints();
        if (rb.Wheels.Count > 0) rb.KeepAwake();
    }

    public void Unregister(Rigidbody rb)
    {
        if (rb.jitter is null) return;
        OwnersChanged();
        // Copies, because Detach removes from the body's own list and Leave empties its wheel
        // list, while both are still needed for placing afterwards.
        var attached = rb.Colliders.ToArray();
        var rideOn = rb.Wheels.ToArray();
        foreach (var c in attached) Detach(c);
        foreach (var w in rideOn) w.AttachTo(null);
        // Once Leave has cleared the handle, FindBody skips this body, so the Place calls below
        // look further up.
        world.Remove(rb.Leave());
        // Swap with the last: the order of the rest is the order contacts are reported in.
        var slot = bodies.IndexOf(rb);
        var last = bodies.Count - 1;
        // Removing B from [A, B, C, D] gives [A, D, C], with D's slot now 1. If the body is itself
        // the last one, it is swapped with itself, so its slot may be set to -1 only after this.
        bodies[slot] = bodies[last];
        bodies[slot].slot = slot;
        bodies.RemoveAt(last);
        rb.slot = -1;
        // What stays behind becomes static, or part of a body further up.
        foreach (var c in attached) Place(c);
        foreach (var w in rideOn) Place(w);
    }

    public void Register(Collider c)
    {
        if (c.registered) return;
        c.Join(this);
        // A serial is handed out only while it is still 0, so a collider that already has one
        // keeps it.
        if (c.serial == 0) c.serial = ++nextSerial;
        Place(c);
    }

    public void Unregister(Collider c)
    {
        if (!c.registered) return;
        Detach(c);
        c.Leave();
    }

    /// <summary>
    /// Every body and collider lets go of this world and the registry empties (a scene unload or shutdown).
    /// Gives back the colliders that were registered.
    /// </summary>
    private List<Collider> ForgetEverything()
    {
        // Gathered before anything lets go, since LeaveWorld empties each body's collider list.
        // Wheels are in neither the statics nor a body's colliders, so they are added separately.
        // Nothing is removed from the world itself: both callers dispose of it right after.
        var colliders = new List<Collider>(statics);
        foreach (var rb in bodies) colliders.AddRange(rb.Colliders);
        foreach (var w in wheels) if (!colliders.Contains(w)) colliders.Add(w);

        foreach (var rb in bodies)
        {
            rb.LeaveWorld();
            rb.slot = -1;
        }
        foreach (var c in colliders) c.LeaveWorld();
        bodies.Clear();
        statics.Clear();
        wheels.Clear();
        shapeOwners.Clear();
        ForgetContacts();
        return colliders;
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
            // A wheel whose body has just been unregistered is still listed, hence the check.
            if (!wheels.Contains(w)) wheels.Add(w);
        }
        else
        {
            CreateStatic(c);
        }
    }

    /// <summary>
    /// Only links the two; the caller must rebuild the body's shapes afterwards.
    /// </summary>
    private void Attach(Collider c, Rigidbody rb)
    {
        c.AttachTo(rb);
        if (c is WheelCollider w)
        {
            rb.AddWheel(w);
            if (!wheels.Contains(w)) wheels.Add(w);
            rb.KeepAwake();
            return;
        }
        rb.AddCollider(c);
    }

    private void Detach(Collider c)
    {
        if (c is WheelCollider w)
        {
            w.attachedRigidbody?.RemoveWheel(w);
            w.AttachTo(null);
            wheels.Remove(w);
            return;
        }
        if (c.attachedRigidbody is { } rb)
        {
            // Off the list before the rebuild, which would otherwise put the shape back. The
            // rebuild then no longer reaches this collider, so its map entry is dropped
            // separately.
            rb.RemoveCollider(c);
            ForgetShape(c);
            c.AttachTo(null);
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

    /// <summary>
    /// Starts at the collider's own object and climbs, so the nearest body wins. One that is out of
    /// the world is passed over, and its colliders go to a body higher up or become static.
    /// </summary>
    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is { jitter: not null }) return rb;
        }
        return null;
    }

    private void CreateStatic(Collider c)
    {
        if (!c.HasShape) return;
        var body = world.CreateRigidBody();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        body.Friction = DefaultFriction;
        var shape = c.BuildShape(c.Scale());
        // Added without an offset, unlike the shapes of a moving body, which sit relative to its
        // centre of mass.
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.PlaceStatic(body);
        RememberShape(c, shape, body);
        statics.Add(c);
    }

    public void RebuildStatic(Collider c)
    {
        // The shape of an attached collider belongs to its Rigidbody and is rebuilt there.
        if (c.attachedRigidbody is not null) return;
        if (c.jitterBody is { } body)
        {
            ForgetShape(c);
            world.Remove(body);
            statics.Remove(c);
        }
        // If the collider no longer has a shape, this adds nothing and it stays without a body.
        CreateStatic(c);
    }

    internal void RememberShape(Collider c, RigidBodyShape shape, RigidBody body)
    {
        OwnersChanged();
        c.SetShape(shape, body);
        shapeOwners[shape.ShapeId] = c;
    }

    internal void ForgetShape(Collider c)
    {
        OwnersChanged();
        // Must run before SetShape clears the shape, whose id is the key.
        if (c.shape is { } s) shapeOwners.Remove(s.ShapeId);
        c.SetShape(null, null);
    }

    /// <summary>
    /// Null for a proxy that is no shape or has no map entry; queries skip those, while the broad
    /// phase filter lets the pair through.
    /// </summary>
    private Collider? Owner(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && shapeOwners.TryGetValue(s.ShapeId, out var c) ? c : null;
}
