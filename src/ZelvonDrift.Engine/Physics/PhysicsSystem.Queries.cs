/*
 * Answers ray casts and sphere overlap tests from the proxies in the world's dynamic tree, mapping
 * each one back to its collider through Owner. The overloads taking a QueryTriggerInteraction turn
 * it into a plain bool and hand over to the overloads that do the work. A nearest-hit cast filters
 * inside the tree walk, while RaycastAll and OverlapSphere first gather candidates and then test
 * them one by one. The mask, trigger choice, ignored body, candidate list and ray stack are shared
 * fields without a lock, so queries must run one at a time.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ZelvonDrift.Engine;

// Ray casts and overlap tests against the colliders of the world.
internal sealed partial class PhysicsSystem
{
    // Query state read by the ray filter (no closure per query).
    private int queryMask;
    private bool queryTriggers;
    /// <summary>
    /// Non-null only while a nearest-hit cast that was given a body to ignore is running.
    /// </summary>
    private RigidBody? queryIgnore;
    /// <summary>
    /// Shared by RaycastAll and OverlapSphere, which clear it before filling it and again when
    /// done, so it keeps no proxies between queries.
    /// </summary>
    private readonly List<IDynamicTreeProxy> candidates = new();
    private int[] rayStack = new int[64];

    /// <summary>Whether queries asked with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    internal bool queriesHitTriggers;

    /// <summary>
    /// UseGlobal, like any value other than Collide and Ignore, falls through to
    /// queriesHitTriggers.
    /// </summary>
    private bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => queriesHitTriggers,
    };

    /// <summary>
    /// Passing null for the ignored body also selects the rule that a collider around the origin is
    /// not seen.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction q) =>
        Raycast(origin, direction, out hit, maxDistance, mask, HitsTriggers(q), null);

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q)
    {
        var hits = new List<RaycastHit>();
        RaycastAll(origin, direction, hits, maxDistance, mask, HitsTriggers(q));
        return hits.ToArray();
    }

    /// <summary>
    /// Fills the caller's list, so it can be reused between calls; its old contents are dropped
    /// even when the ray is invalid.
    /// </summary>
    internal void RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> hits, float maxDistance, int mask, QueryTriggerInteraction q) =>
        RaycastAll(origin, direction, hits, maxDistance, mask, HitsTriggers(q));

    internal Collider[] OverlapSphere(Vector3 position, float radius, int mask, QueryTriggerInteraction q) =>
        OverlapSphere(position, radius, mask, HitsTriggers(q));

    private readonly struct RayFilter(PhysicsSystem physics) : IProxyFilter
    {
        public bool Accept(IDynamicTreeProxy proxy) => physics.RayPreFilter(proxy);
    }

    /// <summary>
    /// Cheap tests made before any shape is intersected. A proxy without an owner is refused, and
    /// the layer must have its bit in the mask: a collider on layer 3 needs bit value 8, so mask 12
    /// (8 + 4) accepts it and mask 4 does not.
    /// </summary>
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
        // NaN needs its own test because NaN <= 0 is false.
        if (len < 1e-12f || maxDistance <= 0f || float.IsNaN(maxDistance)) return false;
        // With a unit direction, lambda is a distance in world units: for direction (0, 0, 4) and
        // a surface 6 units away it is 6, not 1.5.
        var dir = (direction / len).ToJ();
        queryMask = mask;
        queryTriggers = triggers;
        queryIgnore = ignore;
        var filter = new RayFilter(this);
        var found = TreeRayCast.Cast(world.DynamicTree, origin.ToJ(), dir, float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance, ref filter,
            outsideOnly: ignore is null, ref rayStack, out var proxy, out var normal, out var lambda);
        // RaycastAll uses the same filter without setting this field, so a body left here would go
        // missing from its results.
        queryIgnore = null;
        if (!found || proxy is null || Owner(proxy) is not { } c) return false;
        hit.collider = c;
        hit.distance = lambda;
        hit.point = origin + (direction / len) * lambda;
        hit.normal = normal.ToV();
        return true;
    }

    private void RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> hits, float maxDistance, int mask, bool triggers)
    {
        hits.Clear();
        var len = direction.Length();
        if (len < 1e-12f || maxDistance <= 0f) return;
        var dirV = direction / len;
        var o = origin.ToJ();
        var d = dirV.ToJ();
        candidates.Clear();
        // The tree is given no length here, so candidates may lie beyond maxDistance; the loop
        // drops those after the exact test.
        world.DynamicTree.Query(candidates, o, d);
        queryMask = mask;
        queryTriggers = triggers;
        foreach (var proxy in candidates)
        {
            if (!RayPreFilter(proxy) || proxy is not IRayCastable castable) continue;
            if (!castable.RayCast(o, d, out var normal, out var lambda)) continue;
            // Both conditions count: a hit at distance 0 that has a real normal is kept.
            if (lambda <= 0f && normal.LengthSquared() == 0f) continue; // started inside
            if (lambda > maxDistance) continue;
            // Owner cannot be null here, as RayPreFilter has already refused proxies without one.
            hits.Add(new RaycastHit { collider = Owner(proxy)!, distance = lambda, point = origin + dirV * lambda, normal = normal.ToV() });
        }
        candidates.Clear();
        // The tree's candidate order says nothing about distance. The sort is not stable, so hits
        // at equal distance come in no fixed order.
        hits.Sort(NearestFirst);
    }

    private static readonly Comparison<RaycastHit> NearestFirst = static (x, y) => x.distance.CompareTo(y.distance);

    private Collider[] OverlapSphere(Vector3 position, float radius, int mask, bool triggers)
    {
        // The box around the sphere only narrows the search: position (1, 2, 3) with radius 2
        // gives (-1, 0, 1) to (3, 4, 5). Its corners reach outside the sphere, hence the exact
        // overlap test below.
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
            // The overlap test needs the body's pose, so a shape without a body is skipped.
            if (body is null) continue;
            var q = body.Orientation;
            var p = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, q, at, p) && !found.Contains(c)) found.Add(c);
        }
        candidates.Clear();
        return found.ToArray();
    }
}
