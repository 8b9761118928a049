/*
 * Follows a box with a relay as it falls through a trigger zone onto the ground and is then lifted
 * off again. Handlers on the four relay events write into one shared log, so the asserts check the
 * order of events as well as their number. They must be subscribed before the first step, because
 * the fall starts there.
 */
using ZelvonDrift.Car;

namespace ZelvonDrift.Game.Tests.Car;

/// <summary>The relay on a falling box: what a zone or a scorer listening to a car is told.</summary>
public sealed class CollisionRelayTriggerTests
{
    [Fact]
    public void Passing_through_a_zone_and_leaving_the_ground_are_each_reported_once_with_the_relays_object()
    {
        using var host = new GameTestHost(0.02);
        host.LoadEmptyScene();
        var ground = new GameObject("Ground");
        var floor = ground.AddComponent<BoxCollider>();
        floor.size = new Vector3(20f, 1f, 20f);
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        var zone = new GameObject("Zone");
        // The zone spans y = 2 to 3, between the box's start at 5 and the ground top at 0, so it
        // is entered and left before the landing.
        zone.transform.position = new Vector3(0f, 2.5f, 0f);
        var area = zone.AddComponent<BoxCollider>();
        area.size = new Vector3(4f, 1f, 4f);
        area.isTrigger = true;
        var box = new GameObject("Box");
        box.transform.position = new Vector3(0f, 5f, 0f);
        box.AddComponent<BoxCollider>();
        var body = box.AddComponent<Rigidbody>();
        var relay = box.AddComponent<CollisionEvents>();

        var log = new List<string>();
        relay.onTriggerEnter += (self, other) => log.Add($"enter {self.name} {other.name}");
        relay.onTriggerExit += (self, other) => log.Add($"exit {self.name} {other.name}");
        relay.onCollisionEnter += (self, c) => log.Add($"hit {self.name} {c.gameObject.name}");
        relay.onCollisionExit += (self, c) => log.Add($"left {self.name} {c.gameObject.name}");
        host.Step(150);
        Assert.Equal(["enter Box Zone", "exit Box Zone", "hit Box Ground"], log);

        // A jump to y = 8 ends the ground contact without passing through the zone. Three frames
        // of 0.02 s are too short to fall back to it, so only the "left" entry is added.
        body.position = new Vector3(0f, 8f, 0f);
        host.Step(3);
        Assert.Equal(["enter Box Zone", "exit Box Zone", "hit Box Ground", "left Box Ground"], log);
    }
}
