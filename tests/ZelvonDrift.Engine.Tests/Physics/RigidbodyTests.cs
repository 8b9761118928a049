/*
 * Checks how rigid bodies behave by running small scenes in the physics world and comparing
 * positions, velocities and sleep state with values worked out by hand. A test creates a
 * PhysicsFixture first, builds its objects through the fixture's static helpers or as plain game
 * objects, advances time with Step and then reads the bodies. The tests share no field but the
 * step length, and the using declaration disposes the fixture when a test ends. Steps last 0.02 s,
 * so 50 of them make a second.
 */
namespace ZelvonDrift.Engine.Tests.Physics;

public class RigidbodyTests
{
    private const float Dt = PhysicsFixture.Dt;

    [Fact]
    public void A_box_dropped_on_the_ground_comes_to_rest_on_it_and_stays()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var box = PhysicsFixture.Box(new Vector3(0f, 3f, 0f), mass: 2f);
        // The tilt makes the box land on a corner and topple, so lying flat is a result and not
        // the starting state.
        box.transform.rotation = Quaternion.Euler(10f, 20f, 5f);
        f.Step(150);
        var settled = box.transform.position;
        Assert.InRange(settled.Y, 0.45f, 0.52f);
        Assert.True(box.velocity.Length() < 0.05f, $"still moving at {box.velocity}");
        // Another 5 s, compared with the settled position, catches a slow creep that the speed
        // limit above would let through: 0.04 m/s would add up to 0.2 m.
        f.Step(250);
        Assert.True(Vector3.Distance(settled, box.transform.position) < 0.01f, $"drifted from {settled} to {box.transform.position}");
        Assert.InRange(box.transform.up.Y, 0.999f, 1.001f);
    }

    // A light, bottom-heavy hull (a traffic cone) on a floor tile: once it has come to rest it must sleep, also after
    // being pushed out of a tile it started in, where the solver leaves it trembling at speeds of about 1e-7.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-81f, 0f)]
    [InlineData(0f, 0.024f)]
    [InlineData(-81f, 0.024f)]
    public void A_light_body_at_rest_on_a_floor_tile_falls_asleep_with_drag_applied_every_step(float yaw, float sunk)
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.StaticBox(new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f), Layers.Offroad, "Floor");
        const float tileTop = 0.024f;
        var tile = PhysicsFixture.StaticBox(new Vector3(-3f, tileTop - 0.5f, 2f), new Vector3(11f, 1f, 7.4f), Layers.Asphalt, "Tile");
        tile.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        var hull = new List<Vector3>();
        foreach (var x in new[] { -0.2f, 0.2f })
            foreach (var z in new[] { -0.2f, 0.2f })
            {
                hull.Add(new Vector3(x, 0f, z));
                hull.Add(new Vector3(x, 0.04f, z));
            }
        for (var i = 0; i < 8; i++) hull.Add(new Vector3(MathF.Cos(MathF.Tau * i / 8f) * 0.03f, 0.7f, MathF.Sin(MathF.Tau * i / 8f) * 0.03f));
        var go = new GameObject("Cone");
        // The hull's base lies at the object's origin, so sunk = 0 sets it on the tile, while sunk
        // = 0.024 starts it level with the floor, 24 mm inside the tile. At both yaws the base
        // stays within the tile's edges.
        go.transform.position = new Vector3(-5.32f, tileTop - sunk, 3.03f);
        go.AddComponent<MeshCollider>().sharedMesh = new Mesh { vertices = hull.ToArray() };
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 3f;
        rb.centerOfMass = new Vector3(0f, 0.12f, 0f);
        rb.drag = 0.2f;
        rb.angularDrag = 0.6f;
        f.Step(300);
        Assert.True(rb.velocity.Length() < 0.01f && rb.angularVelocity.Length() < 0.01f, $"still moving at {rb.velocity}, {rb.angularVelocity}");
        Assert.True(rb.IsSleeping(), $"awake after 6 s at rest (tile turned {yaw}°, started {sunk} m into it)");
    }

    /// <summary>
    /// With drag 2 a step keeps 1 − 0.02 × 2 = 0.96 of the speed, so three steps take 4 m/s to 4 ×
    /// 0.8847 = 3.539. Angular drag 10 keeps 0.8 a step and takes 2 rad/s to 1.024.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(0f, 3f)]
    [InlineData(1f, 10f)]
    public void Drag_and_angular_drag_slow_a_body_by_one_minus_dt_times_drag_per_step(float drag, float angularDrag)
    {
        using var f = new PhysicsFixture();
        var rb = PhysicsFixture.Box(new Vector3(0f, 10f, 0f), gravity: false);
        rb.drag = drag;
        rb.angularDrag = angularDrag;
        f.Step();
        // Velocities are set after the first step, so exactly three steps of drag act on them;
        // gravity is off and nothing else is there to touch the body.
        rb.velocity = new Vector3(4f, 0f, 0f);
        rb.angularVelocity = new Vector3(0f, 2f, 0f);
        f.Step(3);
        // The factor stops at zero, as drag above 50 would otherwise turn the velocity round.
        var k = MathF.Pow(MathF.Max(0f, 1f - Dt * drag), 3);
        var ka = MathF.Pow(MathF.Max(0f, 1f - Dt * angularDrag), 3);
        Assert.Equal(4f * k, rb.velocity.X, 3);
        Assert.Equal(2f * ka, rb.angularVelocity.Y, 3);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX)]
    [InlineData(RigidbodyConstraints.FreezePositionY)]
    [InlineData(RigidbodyConstraints.FreezePositionZ)]
    [InlineData(RigidbodyConstraints.FreezeRotationX)]
    [InlineData(RigidbodyConstraints.FreezeRotationY)]
    [InlineData(RigidbodyConstraints.FreezeRotationZ)]
    [InlineData(RigidbodyConstraints.FreezeRotation)]
    [InlineData(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation)]
    public void Each_freeze_constraint_holds_under_an_off_centre_sideways_impulse(RigidbodyConstraints constraints)
    {
        using var f = new PhysicsFixture();
        var rb = PhysicsFixture.Box(new Vector3(0f, 10f, 0f), mass: 2f, gravity: false);
        rb.constraints = constraints;
        f.Step();
        var start = rb.transform.position;
        var startRot = rb.transform.rotation;
        // Off the centre on every axis: pushes along every axis and spins about every axis.
        rb.AddForceAtPosition(new Vector3(6f, 5f, -4f), start + new Vector3(0.3f, -0.4f, 0.5f), ForceMode.Impulse);
        // The lever arm crossed with the impulse gives (-0.9, 4.2, 3.9), which has no zero part,
        // so an axis that doesn't turn must be a frozen one.
        f.Step(20);
        var moved = rb.transform.position - start;
        var spin = rb.angularVelocity;
        // Tests both ways: a frozen axis must stay below 1e-4 and a free one must pass 1e-3, so a
        // constraint that also holds an axis it doesn't name fails too.
        void Check(RigidbodyConstraints flag, float value, string what)
        {
            if ((constraints & flag) != 0) Assert.True(MathF.Abs(value) < 1e-4f, $"{what} moved: {value}");
            else Assert.True(MathF.Abs(value) > 1e-3f, $"{what} should be free: {value}");
        }
        Check(RigidbodyConstraints.FreezePositionX, moved.X, "x");
        Check(RigidbodyConstraints.FreezePositionY, moved.Y, "y");
        Check(RigidbodyConstraints.FreezePositionZ, moved.Z, "z");
        // FreezeRotation is a mask of several bits, so all of them must be set to take this
        // branch; a single rotation flag goes to the per-axis checks. With rotation wholly frozen
        // the orientation itself is compared, and a dot of 0.999999 allows about 0.16 degrees.
        if ((constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation)
            Assert.True(Quaternion.Dot(startRot, rb.transform.rotation) > 0.999999f);
        else
        {
            Check(RigidbodyConstraints.FreezeRotationX, spin.X, "spin about x");
            Check(RigidbodyConstraints.FreezeRotationY, spin.Y, "spin about y");
            Check(RigidbodyConstraints.FreezeRotationZ, spin.Z, "spin about z");
        }
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.04f)]          // 4 N on 2 kg for 0.02 s
    [InlineData(ForceMode.Acceleration, 0.08f)]   // 4 m/s² for 0.02 s
    [InlineData(ForceMode.Impulse, 2f)]           // 4 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void Each_force_mode_changes_velocity_by_the_expected_amount_in_one_step(ForceMode mode, float expected)
    {
        using var f = new PhysicsFixture();
        var rb = PhysicsFixture.Box(new Vector3(0f, 10f, 0f), mass: 2f, gravity: false);
        f.Step();
        // Acceleration and VelocityChange leave the 2 kg out; Force and Acceleration are scaled by
        // the step length, the other two act in full.
        rb.AddForce(new Vector3(0f, 0f, 4f), mode);
        f.Step();
        Assert.Equal(expected, rb.velocity.Z, 4);
        f.Step(3);
        Assert.Equal(expected, rb.velocity.Z, 4); // acted once, not again
    }

    [Fact]
    public void Torque_and_relative_forces_follow_the_body_and_its_inertia()
    {
        using var f = new PhysicsFixture();
        var rb = PhysicsFixture.Box(new Vector3(0f, 10f, 0f), mass: 6f, gravity: false);
        rb.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        f.Step();
        // Unit cube of 6 kg: inertia m·(1+1)/12 = 1 about each axis.
        rb.AddTorque(new Vector3(0f, 3f, 0f), ForceMode.Impulse);
        rb.AddRelativeForce(new Vector3(0f, 0f, 6f), ForceMode.Impulse);
        f.Step();
        Assert.Equal(3f, rb.angularVelocity.Y, 3);
        Assert.Equal(1f, rb.velocity.X, 3); // local forward is world +X after a 90° yaw
        // One metre along +Z from the centre of mass, a spin of 3 rad/s about Y adds 3 m/s along
        // +X to the body's own 1 m/s.
        var p = rb.worldCenterOfMass + new Vector3(0f, 0f, 1f);
        Assert.Equal(rb.velocity.X + 3f, rb.GetPointVelocity(p).X, 3);
    }

    [Fact]
    public void Writing_the_position_teleports_and_moving_the_transform_moves_the_body()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var rb = PhysicsFixture.Box(new Vector3(0f, 0.5f, 0f));
        f.Step(10);
        rb.position = new Vector3(5f, 0.5f, 5f);
        // Read before any step: the write must reach the transform at once. The opposite
        // direction, further down, is checked only after steps have run.
        Assert.Equal(new Vector3(5f, 0.5f, 5f), rb.transform.position);
        f.Step(5);
        Assert.True(Vector3.Distance(rb.transform.position, new Vector3(5f, 0.5f, 5f)) < 0.02f);
        rb.transform.position = new Vector3(-3f, 0.5f, 0f);
        f.Step(5);
        Assert.True(Vector3.Distance(rb.position, new Vector3(-3f, 0.5f, 0f)) < 0.02f, $"{rb.position}");
    }

    // Sleeping bodies and static colliders are passed over while nothing moves them: moving only a parent must still count.
    [Fact]
    public void A_sleeping_body_and_a_static_collider_stay_put_and_follow_when_only_their_parent_moves()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var carrier = new GameObject("Carrier");
        var box = PhysicsFixture.Box(new Vector3(0f, 0.5f, 0f));
        box.transform.SetParent(carrier.transform, true);
        var wall = PhysicsFixture.StaticBox(new Vector3(10f, 1f, 0f), new Vector3(2f, 2f, 2f), name: "Wall");
        wall.transform.SetParent(carrier.transform, true);
        f.Step(300);
        Assert.True(box.IsSleeping(), $"awake at {box.velocity}");
        var rested = box.transform.position;
        f.Step(20);
        Assert.Equal(rested, box.transform.position);

        carrier.transform.position = new Vector3(0f, 0f, 5f);
        f.Step();
        Assert.True(Vector3.Distance(box.position, rested + new Vector3(0f, 0f, 5f)) < 0.02f, $"{box.position}");
        // The wall is 2 m wide and centred on x = 10, so its near face is met at 9.
        Assert.True(ZelvonDrift.Engine.Physics.Raycast(new Vector3(0f, 1f, 5f), Vector3.UnitX, out var hit, 50f));
        Assert.Same(wall, hit.collider!.gameObject);
        Assert.Equal(9f, hit.distance, 2);
        // The wall now spans z from 4 to 6; a hit along z = 0 would mean that its old shape is
        // still in the world.
        Assert.False(ZelvonDrift.Engine.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, 50f));
    }

    [Fact]
    public void A_kinematic_body_moved_by_MovePosition_lands_exactly_and_pushes_a_dynamic_box()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var pusher = PhysicsFixture.Box(new Vector3(-2f, 0.5f, 0f), mass: 10f, name: "Pusher");
        pusher.isKinematic = true;
        var box = PhysicsFixture.Box(new Vector3(0f, 0.5f, 0f), name: "Pushed");
        f.Step(5);
        // Targets come from i and not from the current position, so errors don't add up: the 50th
        // is -2 + 50 × 0.05 = 0.5.
        for (var i = 1; i <= 50; i++)
        {
            pusher.MovePosition(new Vector3(-2f + i * 0.05f, 0.5f, 0f));
            f.Step();
        }
        Assert.Equal(0.5f, pusher.transform.position.X, 4);
        // The pusher's face ends at x = 1, and a box touching it has its centre at 1.5; passing
        // 1.2 proves the push with room to spare.
        Assert.True(box.transform.position.X > 1.2f, $"the box stayed at {box.transform.position}");
    }

    [Fact]
    public void Colliders_on_children_make_one_compound_body_with_the_centre_of_mass_between_them()
    {
        using var f = new PhysicsFixture();
        var root = new GameObject("Dumbbell");
        root.transform.position = new Vector3(0f, 10f, 0f);
        foreach (var x in new[] { -1f, 3f })
        {
            var child = new GameObject("End");
            child.transform.SetParent(root.transform, false);
            child.transform.localPosition = new Vector3(x, 0f, 0f);
            child.AddComponent<BoxCollider>();
        }
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        // Two equal cubes at -1 and 3 balance at (-1 + 3) / 2 = 1. No step has run yet, so the
        // value must be there on reading.
        Assert.Equal(new Vector3(1f, 0f, 0f), rb.centerOfMass);
        rb.centerOfMass = new Vector3(-1f, 0f, 0f);
        // The centre of mass now sits at the end at x = -1. If the override were ignored, this
        // push would act 2 m from the centre and spin the body.
        rb.AddForceAtPosition(new Vector3(0f, 1f, 0f), root.transform.TransformPoint(new Vector3(-1f, 0f, 0f)), ForceMode.VelocityChange);
        f.Step();
        // Pushed through the centre of mass: no spin.
        Assert.True(rb.angularVelocity.Length() < 1e-4f);
        Assert.Equal(1f, rb.velocity.Y, 4);
    }

    [Fact]
    public void Removing_the_rigid_body_leaves_its_collider_as_static_ground_for_others()
    {
        using var f = new PhysicsFixture();
        var platform = PhysicsFixture.Box(new Vector3(0f, 5f, 0f), size: new Vector3(4f, 1f, 4f), gravity: false, name: "Platform");
        f.Step();
        // Only the component is destroyed; its game object and collider stay, and the checks come
        // after a step.
        Object.Destroy(platform);
        f.Step();
        Assert.Null(platform.gameObject.GetComponent<Rigidbody>());
        var box = PhysicsFixture.Box(new Vector3(0f, 7f, 0f));
        f.Step(100);
        Assert.InRange(box.transform.position.Y, 5.95f, 6.05f);
        Assert.Null(platform.gameObject.GetComponent<BoxCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void A_convex_mesh_body_off_its_origin_rests_on_its_hull_with_the_mass_in_the_middle()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        // A 2 m cube whose vertices sit 3 m above the object's origin.
        var corners = new List<Vector3>();
        foreach (var x in new[] { -1f, 1f })
            foreach (var y in new[] { 2f, 4f })
                foreach (var z in new[] { -1f, 1f })
                    corners.Add(new Vector3(x, y, z));
        var go = new GameObject("Crate");
        go.AddComponent<MeshCollider>().sharedMesh = new Mesh { vertices = corners.ToArray() };
        go.transform.position = new Vector3(0f, -1f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        // The centre is in local space: halfway between vertex heights 2 and 4, whatever the
        // object's position.
        Assert.Equal(new Vector3(0f, 3f, 0f), rb.centerOfMass);
        f.Step(150);
        Assert.InRange(go.transform.position.Y, -2.02f, -1.97f); // hull bottom (origin + 2) on the ground
        Assert.True(rb.angularVelocity.Length() < 0.01f);
    }
}
