/*
 * Checks which collision and trigger callbacks objects receive, how often, and with what data.
 * Each test builds a small scene, attaches a Recorder to one or both sides, steps the fixture and
 * compares the recorded lines. Since whole lists are compared, a repeated, missing or misplaced
 * event fails the test. Steps last 0.02 s, and the step counts are chosen so that a fall, a
 * landing or falling asleep has finished by the time of the check.
 */
namespace ZelvonDrift.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Writes each callback as one line naming the other object; collision lines end with that
    /// object's tag, trigger lines have none. lastEnter holds only the latest collision, and tests
    /// read it after further steps, so its data must outlive the callback.
    /// </summary>
    private sealed class Recorder : MonoBehaviour
    {
        public readonly List<string> log = new();
        public Collision? lastEnter;

        protected override void OnCollisionEnter(Collision collision)
        {
            lastEnter = collision;
            log.Add($"enter {collision.gameObject.name} {collision.tag}");
        }

        protected override void OnCollisionExit(Collision collision) => log.Add($"exit {collision.gameObject.name} {collision.tag}");

        protected override void OnTriggerEnter(Collider other) => log.Add($"trigger enter {other.name}");

        protected override void OnTriggerExit(Collider other) => log.Add($"trigger exit {other.name}");
    }

    /// <summary>
    /// The trigger spans y from 4.5 to 5.5. It is turned into a trigger before the first step, so
    /// it is never simulated as a solid box.
    /// </summary>
    private static (GameObject zone, Recorder zoneLog) Zone()
    {
        var zone = PhysicsFixture.StaticBox(new Vector3(0f, 5f, 0f), new Vector3(4f, 1f, 4f), name: "Zone");
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        return (zone, zone.AddComponent<Recorder>());
    }

    private static (Rigidbody ball, Recorder log) Ball(Vector3 at)
    {
        var go = new GameObject("Ball");
        go.AddComponent<SphereCollider>().radius = 0.25f;
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        return (rb, go.AddComponent<Recorder>());
    }

    /// <summary>
    /// The ball drops from y = 7 for 60 steps (1.2 s), about 7 m, so it has left the zone by the
    /// end. Nothing lies below to stop it.
    /// </summary>
    [Fact]
    public void A_sphere_falling_through_a_trigger_reports_enter_once_and_exit_once_and_is_not_pushed()
    {
        using var f = new PhysicsFixture();
        var (_, zoneLog) = Zone();
        var (ball, ballLog) = Ball(new Vector3(0f, 7f, 0f));
        // Vertical speed after each step. Neighbouring values must differ by -9.81 · 0.02 =
        // -0.1962, so any push from the trigger would show as a different step.
        var speeds = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            f.Step();
            speeds.Add(ball.velocity.Y);
        }
        Assert.Equal(["trigger enter Ball", "trigger exit Ball"], zoneLog.log);
        Assert.Equal(["trigger enter Zone", "trigger exit Zone"], ballLog.log);
        // Free fall all the way: every step adds g·dt.
        for (var i = 1; i < speeds.Count; i++) Assert.Equal(-9.81f * PhysicsFixture.Dt, speeds[i] - speeds[i - 1], 3);
    }

    // A round zone (radius 2) and balls falling past it: inside its bounding box both times, but only the
    // first one's path crosses the sphere itself.
    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(1.75f, false)]
    public void A_round_trigger_answers_to_its_shape_not_to_its_bounding_box(float offset, bool crosses)
    {
        using var f = new PhysicsFixture();
        var zone = new GameObject("Zone");
        zone.transform.position = new Vector3(0f, 5f, 0f);
        var volume = zone.AddComponent<SphereCollider>();
        volume.radius = 2f;
        volume.isTrigger = true;
        var zoneLog = zone.AddComponent<Recorder>();
        // The ball falls along x = z = offset, at offset · √2 from the zone's axis. For 1.2 that
        // is 1.70, under the summed radii of 2.25, so it crosses. For 1.75 it is 2.47, so it
        // misses, though 1.75 still lies within the bounding box's half width of 2.
        var (_, ballLog) = Ball(new Vector3(offset, 8f, offset));
        // In 90 steps (1.8 s) the ball falls about 16 m, well past the zone's lowest point at y =
        // 3.
        f.Step(90);
        Assert.Equal(crosses ? ["trigger enter Ball", "trigger exit Ball"] : [], zoneLog.log);
        Assert.Equal(crosses ? ["trigger enter Zone", "trigger exit Zone"] : [], ballLog.log);
    }

    [Fact]
    public void Collisions_report_enter_and_exit_once_with_the_other_objects_tag_and_contact_points()
    {
        using var f = new PhysicsFixture();
        var ground = PhysicsFixture.Ground(layer: Layers.Asphalt);
        var groundLog = ground.AddComponent<Recorder>();
        // The ball's underside starts 0.75 m above the ground, so it lands at about 3.8 m/s.
        var (ball, ballLog) = Ball(new Vector3(0f, 1f, 0f));
        f.Step(60);
        Assert.Equal(["enter Ground Floor"], ballLog.log);
        Assert.Equal(["enter Ball Untagged"], groundLog.log);
        var c = ballLog.lastEnter!;
        Assert.Same(ground, c.gameObject);
        // The ground has a collider but no Rigidbody, so there is no body to report.
        Assert.Null(c.rigidbody);
        Assert.True(c.contactCount >= 1);
        var contact = c.GetContact(0);
        Assert.True(contact.normal.Y > 0.99f, $"normal {contact.normal} should point up, toward the ball");
        Assert.True(MathF.Abs(contact.point.Y) < 0.05f, $"point {contact.point}");
        // Positive although the ball moves down: the value is the other object's velocity minus
        // the listener's own, here 0 - (-3.8).
        Assert.True(c.relativeVelocity.Y > 2f, $"relative velocity {c.relativeVelocity}");
        // Seen from the ground the same contact has the opposite normal, since each side gets a
        // normal pointing toward itself.
        Assert.True(groundLog.lastEnter!.GetContact(0).normal.Y < -0.99f);

        // At 6 m/s upward the ball would stay in the air for about 1.2 s. The 20 steps cover only
        // 0.4 s, so it cannot land again and add a second enter.
        ball.velocity = new Vector3(0f, 6f, 0f);
        f.Step(20);
        Assert.Equal(["enter Ground Floor", "exit Ground Floor"], ballLog.log);
        Assert.Equal(["enter Ball Untagged", "exit Ball Untagged"], groundLog.log);
    }

    /// <summary>
    /// The collider sits on the child and the Rigidbody on the parent, which has no collider of its
    /// own. One contact must reach the Recorder on both objects, once each.
    /// </summary>
    [Fact]
    public void A_compound_bodys_object_hears_the_contacts_of_its_child_colliders()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var root = new GameObject("Cart");
        root.transform.position = new Vector3(0f, 1f, 0f);
        var child = new GameObject("Hull");
        child.transform.SetParent(root.transform, false);
        child.AddComponent<BoxCollider>();
        var childLog = child.AddComponent<Recorder>();
        root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<Recorder>();
        f.Step(60);
        Assert.Equal(["enter Ground Floor"], childLog.log);
        Assert.Equal(["enter Ground Floor"], rootLog.log);
    }

    [Fact]
    public void Destroying_an_object_inside_a_trigger_tells_the_trigger_once_and_the_gone_object_nothing()
    {
        using var f = new PhysicsFixture();
        var (_, zoneLog) = Zone();
        var (ball, ballLog) = Ball(new Vector3(0f, 5f, 0f));
        // Without gravity the ball stays at the centre of the zone, so only its destruction can
        // end the overlap.
        ball.useGravity = false;
        f.Step(3);
        Assert.Equal(["trigger enter Ball"], zoneLog.log);
        Object.Destroy(ball.gameObject);
        f.Step(5);
        Assert.Equal(["trigger enter Ball", "trigger exit Ball"], zoneLog.log);
        // The test still holds the Recorder's list after the object is gone, so a late exit sent
        // to the destroyed ball would show up here.
        Assert.Equal(["trigger enter Zone"], ballLog.log);
    }

    [Fact]
    public void Disabling_a_collider_resting_on_the_ground_ends_the_contact_once()
    {
        using var f = new PhysicsFixture();
        var ground = PhysicsFixture.Ground();
        var groundLog = ground.AddComponent<Recorder>();
        // The box starts 0.1 above the ground and lands within the first 30 steps, so the contact
        // exists before the collider is disabled.
        var box = PhysicsFixture.Box(new Vector3(0f, 0.6f, 0f));
        f.Step(30);
        box.GetComponent<BoxCollider>()!.enabled = false;
        f.Step(3);
        Assert.Equal(["enter Box Untagged", "exit Box Untagged"], groundLog.log);
    }

    [Fact]
    public void Resting_contacts_go_on_quietly_while_other_bodies_come_and_go_and_end_once_when_a_body_is_lifted_away()
    {
        using var f = new PhysicsFixture();
        var ground = PhysicsFixture.Ground();
        var groundLog = ground.AddComponent<Recorder>();
        var left = PhysicsFixture.Box(new Vector3(-2f, 0.6f, 0f), name: "Left");
        var right = PhysicsFixture.Box(new Vector3(2f, 0.6f, 0f), name: "Right");
        f.Step(120);
        // Both boxes land from the same height at the same time, so the order of their two enters
        // is not fixed and the lines are sorted first.
        Assert.Equal(["enter Left Untagged", "enter Right Untagged"], groundLog.log.Order());

        // Bodies made, given shapes and taken away elsewhere leave the resting pairs alone.
        var passer = PhysicsFixture.Box(new Vector3(20f, 5f, 0f), gravity: false, name: "Passer");
        f.Step(5);
        passer.gameObject.AddComponent<SphereCollider>().radius = 0.3f;
        f.Step(5);
        Object.Destroy(passer.gameObject);
        f.Step(5);
        // Still just the two enters: adding a body, changing its shapes and destroying it must not
        // end or restart a resting contact.
        Assert.Equal(2, groundLog.log.Count);

        // Lifting the box by setting its position must end the contact within two steps, without a
        // collision to separate the pair.
        left.position = new Vector3(-2f, 6f, 0f);
        f.Step(2);
        Assert.Equal("exit Left Untagged", groundLog.log[^1]);
        // The fall of 5.5 m takes about 1.06 s, or 53 steps, so the box is down again well within
        // 120.
        f.Step(120);
        // Only the first two lines are sorted; the exit and the second enter must come in exactly
        // this order.
        Assert.Equal(["enter Left Untagged", "enter Right Untagged", "exit Left Untagged", "enter Left Untagged"], groundLog.log.Take(2).Order().Concat(groundLog.log.Skip(2)));
        Assert.True(right.IsSleeping(), "the right box woke up");
    }

    [Fact]
    public void A_resting_body_asleep_in_a_trigger_stays_inside_it()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var zone = PhysicsFixture.StaticBox(new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f), name: "Zone");
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var zoneLog = zone.AddComponent<Recorder>();
        // At rest the box fills y from 0 to 1, wholly inside the zone. It overlaps the zone from
        // the start, so one enter is due and no exit.
        var box = PhysicsFixture.Box(new Vector3(0f, 0.6f, 0f));
        // Six seconds give the box time to fall asleep. A sleeping pair must not be taken for one
        // that has separated.
        f.Step(300);
        Assert.True(box.IsSleeping());
        Assert.Equal(["trigger enter Box"], zoneLog.log);
    }

    [Fact]
    public void A_ghost_passes_through_a_car_and_a_prop_but_lands_on_the_ground()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground(layer: Layers.Asphalt);
        var car = PhysicsFixture.Box(new Vector3(0f, 0.5f, 0f), mass: 1200f, size: new Vector3(2f, 1f, 4f), name: "Car");
        car.gameObject.layer = Layers.Car;
        var prop = PhysicsFixture.Box(new Vector3(0f, 2f, 0f), name: "Cone");
        prop.gameObject.layer = Layers.Props;
        // The ghost starts right above the cone and the car. Its rest height of 0.5 is the car's
        // own centre height, so it ends up in the same space as the car.
        var ghost = PhysicsFixture.Box(new Vector3(0f, 5f, 0f), mass: 1200f, size: new Vector3(2f, 1f, 4f), name: "Ghost");
        ghost.gameObject.layer = Layers.Ghost;
        var log = ghost.gameObject.AddComponent<Recorder>();
        f.Step(200);
        Assert.InRange(ghost.transform.position.Y, 0.45f, 0.55f);
        // A car pushed aside while the ghost passes would fail here, even if the ghost itself got
        // through.
        Assert.True(Vector3.Distance(car.transform.position, new Vector3(0f, 0.5f, 0f)) < 0.02f, $"the car moved to {car.transform.position}");
        Assert.Equal(["enter Ground Floor"], log.log);
        // The pairs are asked for in both argument orders, since a rule between two layers has no
        // direction. Ghosts ignore cars and props, while cars and props still collide.
        Assert.True(ZelvonDrift.Engine.Physics.GetIgnoreLayerCollision(Layers.Ghost, Layers.Car));
        Assert.True(ZelvonDrift.Engine.Physics.GetIgnoreLayerCollision(Layers.Props, Layers.Ghost));
        Assert.False(ZelvonDrift.Engine.Physics.GetIgnoreLayerCollision(Layers.Ghost, Layers.Default));
        Assert.False(ZelvonDrift.Engine.Physics.GetIgnoreLayerCollision(Layers.Car, Layers.Props));
    }

    [Fact]
    public void IgnoreLayerCollision_lets_layers_pass_through_each_other_both_ways_until_restored()
    {
        using var f = new PhysicsFixture();
        ZelvonDrift.Engine.Physics.IgnoreLayerCollision(Layers.Props, Layers.Asphalt);
        Assert.True(ZelvonDrift.Engine.Physics.GetIgnoreLayerCollision(Layers.Asphalt, Layers.Props));
        PhysicsFixture.Ground(layer: Layers.Asphalt);
        var prop = PhysicsFixture.Box(new Vector3(0f, 1f, 0f));
        prop.gameObject.layer = Layers.Props;
        // One second of free fall is about 5 m, from y = 1 to about -4. A prop held up by the
        // ground would stop at 0.5.
        f.Step(50);
        Assert.True(prop.transform.position.Y < -1f);
        // Passing false makes the two layers collide again; the check below reads the setting back
        // with the layers in the order given.
        ZelvonDrift.Engine.Physics.IgnoreLayerCollision(Layers.Props, Layers.Asphalt, false);
        Assert.False(ZelvonDrift.Engine.Physics.GetIgnoreLayerCollision(Layers.Props, Layers.Asphalt));
    }
}
