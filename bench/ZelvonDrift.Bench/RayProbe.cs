/*
 * Times the same wheel rays in three ways: the engine's physics query, Jitter's tree ray cast, and
 * the engine's own walk of that tree. Run plays a ghost match to a mid-race state, records one ray
 * per wheel collider, then casts them without stepping the match again, so each method meets the
 * same tree. The last two share one filter, which reads its mask and ignored body from captured
 * locals.
 */
using System.Diagnostics;
using Jitter2.Collision;
using ZelvonDrift.Content;
using ZelvonDrift.Engine;

namespace ZelvonDrift.Bench;

/// <summary>
/// The wheels' ground rays on a shipped level (<c>ray-probe N</c>), 15 s into a ghost match: nanoseconds per ray
/// through the engine's query and through Jitter's own tree ray cast, on the same rays, interleaved.
/// </summary>
public static class RayProbe
{
    /// <summary>
    /// Wraps the delegate in a struct of the type the engine's walk takes, so both tree casts pay
    /// for the same filter call.
    /// </summary>
    private readonly struct Like(DynamicTree.RayCastFilterPre pre) : IProxyFilter
    {
        public bool Accept(IDynamicTreeProxy proxy) => pre(proxy);
    }

    public static int Run(int level)
    {
        var ghost = GhostMatchBenchmark.Picks().FirstOrDefault(g => g.levelIndex == level);
        if (ghost is null)
        {
            Console.Error.WriteLine($"ray-probe: no shipped ghost for level {level}");
            return 1;
        }
        using var match = new GhostMatchRun(ghost, autopilot: true);
        // 900 frames at 60 a second make 15 s.
        match.Host.Step(900);
        var physics = match.Host.GetSubsystem<PhysicsSystem>()!;
        var tree = physics.JitterWorld.DynamicTree;
        // Captured by the filter below, as is the mask, so one delegate serves all rays. Both must
        // be set before each cast.
        Jitter2.Dynamics.RigidBody? ignore = null;
        var mask = 0;
        var rays = new List<(System.Numerics.Vector3 o, System.Numerics.Vector3 d, float len, int mask, Jitter2.Dynamics.RigidBody? ignore)>();
        foreach (var w in Engine.Object.FindObjectsOfType<WheelCollider>())
        {
            var rb = w.attachedRigidbody!;
            var up = w.transform.up;
            var layers = physics.GetLayerCollisionMask(rb.gameObject.layer) & ~Physics.IgnoreRaycastLayer;
            // Starts one radius above the wheel's centre and ends a radius plus the suspension
            // travel below it. For radius 0.34 and travel 0.25 that is 0.93 long, ending 0.59
            // under the centre.
            rays.Add((w.transform.TransformPoint(w.center) + up * w.radius, -up, 2 * w.radius + w.suspensionDistance, layers, rb.jitter));
        }
        // About the engine's own filter: the body's layer against the mask, the car's own body left out.
        DynamicTree.RayCastFilterPre pre = proxy => proxy is Jitter2.Collision.Shapes.RigidBodyShape { RigidBody: { } body } && !ReferenceEquals(body, ignore)
            && body.Tag is Component { gameObject: var go } && (mask & (1 << go.layer)) != 0 && body.Tag is not Collider { isTrigger: true };
        // Working space handed to the walk by reference and reused from ray to ray.
        var stack = new int[64];
        const int N = 200_000;
        for (var round = 0; round < 4; round++)
        {
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < N; i++)
            {
                // Cycles through the wheels, so the list must not be empty. The other loops index
                // the same way, which keeps that overhead equal.
                var r = rays[i % rays.Count];
                physics.Raycast(r.o, r.d, out _, r.len, r.mask, false, r.ignore);
            }
            // Milliseconds to nanoseconds per ray: 20 ms over 200,000 rays is 100 ns.
            var ours = clock.Elapsed.TotalMilliseconds * 1e6 / N;
            clock.Restart();
            for (var i = 0; i < N; i++)
            {
                var r = rays[i % rays.Count];
                ignore = r.ignore;
                mask = r.mask;
                tree.RayCast(r.o.ToJ(), r.d.ToJ(), r.len, pre, null, out _, out _, out _);
            }
            var theirs = clock.Elapsed.TotalMilliseconds * 1e6 / N;
            clock.Restart();
            for (var i = 0; i < N; i++)
            {
                var r = rays[i % rays.Count];
                var same = new Like(pre);
                TreeRayCast.Cast(tree, r.o.ToJ(), r.d.ToJ(), r.len, ref same, false, ref stack, out _, out _, out _);
            }
            var walk = clock.Elapsed.TotalMilliseconds * 1e6 / N;
            Console.WriteLine($"level {level}, {rays.Count} wheel rays: {ours:F0} ns a ray through the engine's query; with one simple filter, {theirs:F0} ns through Jitter's tree ray cast, {walk:F0} ns through the engine's walk");
        }
        return 0;
    }
}
