/*
 * Checks that the layer collision matrix and the trigger query flag belong to the running host.
 * One test changes them under a first host and expects a second to start from the defaults,
 * whether or not the first was disposed. The other expects physics calls to throw when no host is
 * running.
 */
using Phys = ZelvonDrift.Engine.Physics;

namespace ZelvonDrift.Engine.Tests.Physics;

public class HostPhysicsTests
{
    /// <summary>
    /// Takes the collision mask of each of the 32 layers, so two states can be compared whole.
    /// </summary>
    private static int[] Matrix() => Enumerable.Range(0, 32).Select(Phys.GetLayerCollisionMask).ToArray();

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the new host replaces one still running
    public void A_new_host_starts_with_the_default_layer_matrix_and_queries_that_miss_triggers(bool disposeFirst)
    {
        var first = new PhysicsFixture();
        var defaults = Matrix();
        Phys.IgnoreLayerCollision(Layers.Car, Layers.Props);
        // Changes one pair in each direction: cars and props stop colliding, ghosts and cars start
        // to.
        Phys.IgnoreLayerCollision(Layers.Ghost, Layers.Car, ignore: false);
        Phys.queriesHitTriggers = true;
        Assert.NotEqual(defaults, Matrix());
        if (disposeFirst) first.Dispose();

        using var second = new PhysicsFixture();
        Assert.Equal(defaults, Matrix());
        Assert.False(Phys.queriesHitTriggers);

        // The new world works by them: a prop lands on a car, a ray passes through a trigger.
        PhysicsFixture.StaticBox(Vector3.Zero, new Vector3(2f, 1f, 4f), Layers.Car, "Car");
        var prop = PhysicsFixture.Box(new Vector3(0f, 1.5f, 0f), name: "Prop");
        prop.gameObject.layer = Layers.Props;
        var zone = PhysicsFixture.StaticBox(new Vector3(0f, 0f, 5f), Vector3.One, name: "Zone");
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        second.Step(100);
        // The car's top is at 0.5 and the prop's half height is 0.5, so it rests at 1. With the
        // first host's matrix it would fall through.
        Assert.InRange(prop.transform.position.Y, 0.95f, 1.05f);
        Assert.False(Phys.Raycast(new Vector3(0f, 0f, 3f), Vector3.UnitZ, 10f));
        // Either a second Dispose of the first host or its only one, made while the second host is
        // running; neither may throw.
        first.Dispose();
    }

    [Fact]
    public void Physics_without_a_running_host_says_it_needs_one()
    {
        new TestHost().Dispose();
        Assert.Null(EngineHost.Current);

        var go = new GameObject("Orphan");
        // Each call must throw on its own. Creating the GameObject above needs no host, but adding
        // a body or collider to it does.
        Assert.All(new Action[]
        {
            () => Phys.Raycast(Vector3.Zero, Vector3.UnitZ),
            () => Phys.queriesHitTriggers = true,
            () => Phys.IgnoreLayerCollision(Layers.Car, Layers.Props),
            () => _ = Phys.gravity,
            () => go.AddComponent<Rigidbody>(),
            () => go.AddComponent<SphereCollider>(),
        }, use => Assert.Contains("no engine host is running", Assert.Throws<InvalidOperationException>(use).Message));
    }
}
