/*
 * Holds the engine's TreeRayCast.Cast to the results of Jitter's own DynamicTree.RayCast. It
 * builds one crowded scene from a seeded generator, lets it run, and sends 20,000 rays through
 * both casts on the same tree, with no step in between. For a hit, the shape, distance and normal
 * must agree exactly.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;
using SysRandom = System.Random;

namespace ZelvonDrift.Engine.Tests.Physics;

public class TreeRayCastTests
{
    private struct Everything : IProxyFilter
    {
        public bool Accept(IDynamicTreeProxy proxy) => true;
    }

    // Floor tiles edge to edge at one height (ties between two shapes), a stepped kerb, turned boxes, balls, a few
    // moving bodies, and rays from above, from inside, along faces and axes, short, long and unbounded.
    [Fact]
    public void The_engines_ray_walk_finds_what_jitters_own_finds_shape_for_shape_and_bit_for_bit()
    {
        using var f = new PhysicsFixture();
        // The fixed seed repeats the scene and rays from run to run; as all draws come from one
        // sequence, adding one shifts those after it.
        var random = new SysRandom(7);
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        for (var x = -5; x < 5; x++)
            for (var z = -5; z < 5; z++)
                PhysicsFixture.StaticBox(new Vector3(x * 4f + 2f, -0.5f, z * 4f + 2f), new Vector3(4f, 1f, 4f), Layers.Asphalt, "Tile");
        PhysicsFixture.StaticBox(new Vector3(0f, 0.05f, 0f), new Vector3(40f, 0.1f, 0.5f), Layers.Offroad, "Kerb");
        for (var i = 0; i < 40; i++)
        {
            var box = PhysicsFixture.StaticBox(new Vector3(R(-20f, 20f), R(0f, 3f), R(-20f, 20f)), new Vector3(R(0.2f, 5f), R(0.2f, 3f), R(0.2f, 5f)), name: "Prop");
            box.transform.rotation = Quaternion.Euler(R(0f, 40f), R(0f, 360f), R(0f, 40f));
        }
        for (var i = 0; i < 10; i++)
        {
            var ball = new GameObject("Ball");
            ball.transform.position = new Vector3(R(-20f, 20f), R(0.5f, 4f), R(-20f, 20f));
            ball.AddComponent<SphereCollider>().radius = R(0.2f, 1.5f);
        }
        var bodies = Enumerable.Range(0, 6).Select(i => PhysicsFixture.Box(new Vector3(R(-15f, 15f), R(1f, 5f), R(-15f, 15f)))).ToList();
        f.Step(40);
        foreach (var b in bodies) b.velocity = new Vector3(R(-5f, 5f), R(0f, 5f), R(-5f, 5f));
        f.Step(3);

        var tree = PhysicsSystem.Current.JitterWorld.DynamicTree;
        // Keeps a hit with a positive distance or a nonzero normal; outsideOnly must drop the same
        // hits in the engine's cast.
        DynamicTree.RayCastFilterPost outside = static r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;
        var directions = new[] { -JVector.UnitY, JVector.UnitY, JVector.UnitX, -JVector.UnitZ };
        var hits = 0;
        // Starts with one slot and is passed by reference from ray to ray, so a larger array put
        // in its place stays in use.
        var stack = new int[1];
        for (var i = 0; i < 20000; i++)
        {
            // Height 0 is the tiles' top face, so a fifth of the rays start exactly on it.
            var origin = new JVector(R(-22f, 22f), i % 5 == 0 ? 0f : R(-1f, 6f), R(-22f, 22f));
            if (i % 7 == 0) origin = new JVector(MathF.Round(origin.X / 4f) * 4f, origin.Y, origin.Z); // on a seam between tiles
            var direction = i % 3 == 0 ? directions[i % directions.Length] : JVector.Normalize(new JVector(R(-1f, 1f), R(-1f, 0.3f), R(-1f, 1f)));
            var length = (i % 4) switch { 0 => float.MaxValue, 1 => R(0.05f, 1.5f), 2 => R(1f, 10f), _ => R(10f, 80f) };
            // Even i uses the filter, which pairs it with the unbounded and the 1 to 10 m lengths.
            var post = i % 2 == 0 ? outside : null;

            var expected = length == float.MaxValue
                ? tree.RayCast(origin, direction, null, post, out var p0, out var n0, out var l0)
                : tree.RayCast(origin, direction, length, null, post, out p0, out n0, out l0);
            var filter = new Everything();
            var actual = TreeRayCast.Cast(tree, origin, direction, length, ref filter, outsideOnly: post is not null, ref stack, out var p1, out var n1, out var l1);

            Assert.Equal(expected, actual);
            if (!expected) continue;
            hits++;
            Assert.Same(p0, p1);
            Assert.Equal(BitConverter.SingleToInt32Bits(l0), BitConverter.SingleToInt32Bits(l1));
            Assert.Equal((n0.X, n0.Y, n0.Z), (n1.X, n1.Y, n1.Z));
        }
        // Guards against a scene where nearly all rays miss or hit, which would compare little.
        Assert.InRange(hits, 5000, 19000);
    }
}
