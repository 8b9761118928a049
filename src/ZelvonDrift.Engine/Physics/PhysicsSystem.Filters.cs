using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ZelvonDrift.Engine;

// The layer collision matrix and the filters Jitter calls from inside the step (possibly on worker threads).
internal sealed partial class PhysicsSystem
{
    // Bit b of layerMasks[a] set: layer a collides with layer b. Kept symmetric.
    private readonly int[] layerMasks = new int[32];

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask.</summary>
    internal int GetLayerCollisionMask(int layer) => layer is >= 0 and < 32 ? layerMasks[layer] : 0;

    internal void IgnoreLayerCollision(int layer1, int layer2, bool ignore)
    {
        if (ignore)
        {
            layerMasks[layer1] &= ~(1 << layer2);
            layerMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            layerMasks[layer1] |= 1 << layer2;
            layerMasks[layer2] |= 1 << layer1;
        }
    }

    /// <summary>Back to the game's matrix: everything collides, except ghosts, which meet only ground and walls.</summary>
    internal void ResetLayerCollisionMatrix()
    {
        Array.Fill(layerMasks, ~0);
        // A ghost replays a recorded run: it may land on ground and hit walls, but never pushes a car, a cone, a prop or another ghost.
        const int ghostMask = (1 << Layers.Default) | (1 << Layers.Asphalt) | (1 << Layers.Offroad);
        for (var other = 0; other < 32; other++)
        {
            if ((ghostMask & (1 << other)) != 0) continue;
            layerMasks[Layers.Ghost] &= ~(1 << other);
            layerMasks[other] &= ~(1 << Layers.Ghost);
        }
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = Owner(proxyA);
        var b = Owner(proxyB);
        if (a is null || b is null) return true;
        if ((layerMasks[a.gameObject.layer] & (1 << b.gameObject.layer)) == 0) return false;
        if (!a.isTrigger && !b.isTrigger) return true;
        // As the narrow phase would: a pair with nothing awake in it is not looked at (its overlap carries over).
        if (Resting(a) && Resting(b)) return false;
        // A trigger only needs a yes or no: one overlap test here, instead of contact points worked out by the
        // narrow phase (deep inside a zone that is an expensive polytope search) only to be thrown away.
        var hit = proxyA is RigidBodyShape shapeA && proxyB is RigidBodyShape shapeB && Overlapping(shapeA, shapeB);
        if (hit)
        {
            var key = PairKey(a, b);
            lock (triggerLock) triggersNow.TryAdd(key, Ordered(a, b));
        }
        return false;
    }

    // MPR alone (no EPA refinement, no contact points kept): the same yes or no the narrow phase's own test gives,
    // so enter and exit fire on the very same steps; a plain GJK overlap disagrees on grazing touches.
    private static bool Overlapping(RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        if (shapeA.RigidBody is not { } bodyA || shapeB.RigidBody is not { } bodyB) return false;
        return NarrowPhase.MprEpa(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position,
            out _, out _, out _, out _, float.MaxValue);
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!shapeOwners.TryGetValue(shapeA.ShapeId, out var a) || !shapeOwners.TryGetValue(shapeB.ShapeId, out var b)) return true;
        if (!a.isTrigger && !b.isTrigger) return true;
        // Pairs with a trigger stop at the broad phase and never get here; should one, it pushes nothing.
        return false;
    }
}
