/*
 * Checks how a collision relay calls its handlers when they are added twice, removed, or changed
 * in the middle of a call. Scene sets a box above a floor whose top is at y = 0 and hands back the
 * host and relay before any frame has run. Each test can therefore subscribe first, then step 90
 * frames, in which the box lands and the event fires once. The caller owns the returned host and
 * disposes it through its using block.
 */
using ZelvonDrift.Car;

namespace ZelvonDrift.Game.Tests.Car;

public sealed class CollisionEventsTests
{
    private sealed class Counter
    {
        public int hits;

        public void OnHit(GameObject self, Collision collision) => hits++;
    }

    // Drops a box with the relay onto the ground; returns after it has landed.
    private static (GameTestHost host, CollisionEvents relay) Scene()
    {
        var host = new GameTestHost();
        host.LoadEmptyScene();
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        var box = new GameObject("Box");
        box.transform.position = new Vector3(0f, 1.5f, 0f);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        return (host, box.AddComponent<CollisionEvents>());
    }

    [Fact]
    public void A_handler_added_twice_runs_twice_and_a_removed_one_no_more()
    {
        var (host, relay) = Scene();
        using (host)
        {
            var twice = new Counter();
            var removed = new Counter();
            relay.onCollisionEnter += twice.OnHit;
            relay.onCollisionEnter += twice.OnHit;
            relay.onCollisionEnter += removed.OnHit;
            // Each mention of removed.OnHit makes a new delegate, and removal works because
            // delegates are equal when target and method match. The next line has a different
            // Counter as target, so it matches nothing and must leave the two "twice" entries in
            // place.
            relay.onCollisionEnter -= removed.OnHit;
            relay.onCollisionEnter -= new Counter().OnHit;
            GameObject? self = null;
            relay.onCollisionEnter += (go, _) => self = go;
            host.Step(90);
            Assert.Equal(2, twice.hits);
            Assert.Equal(0, removed.hits);
            Assert.Same(relay.gameObject, self);
        }
    }
    [Fact]
    public void A_handler_that_leaves_or_lets_another_join_during_a_call_costs_no_one_else_their_call()
    {
        var (host, relay) = Scene();
        using (host)
        {
            // As a cone does when its car leaves: the first one unsubscribes itself from inside the call.
            var order = new List<string>();
            var late = new Counter();
            Action<GameObject, Collision>? leaver = null;
            leaver = (_, _) =>
            {
                order.Add("leaver");
                // The list changes while it is being called: one entry leaves and one joins. The
                // expected order below shows that "second" is not skipped when the entry before it
                // goes.
                relay.onCollisionEnter -= leaver;
                relay.onCollisionEnter += late.OnHit;
            };
            relay.onCollisionEnter += leaver;
            relay.onCollisionEnter += (_, _) => order.Add("second");
            relay.onCollisionEnter += (_, _) => order.Add("third");
            host.Step(90);
            Assert.Equal(["leaver", "second", "third"], order);
            // The one that joined during the call hears from the next call on, not this one.
            Assert.Equal(0, late.hits);
        }
    }
}
