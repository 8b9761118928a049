/*
 * Checks what keeps a car upright and free of walls, and how knocked props are put back once they
 * are out of sight. The anti-roll and aligner tests call the force formulas directly with no
 * scene, while the recovery tests drive a DriveScene car and look for jumps between successive
 * frames. The prop tests depend on order: the group must be seen, then disturbed, then lost from
 * view before a reset is expected. The visibility tests at the end cover the tracker that reports
 * such a sighting, for single objects and for groups.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Content.LookAt;
using ZelvonDrift.Visuals;

namespace ZelvonDrift.Game.Tests.Car;

public sealed class StabilityTests
{
    /// <summary>
    /// The cases lie on both sides of a difference of one half: 0.4 gives nothing, while 0.6 gives
    /// the full 0.6 × 5000 = 3000 and not just the part above the threshold. The sign follows left
    /// minus right.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0f, 0f)]
    [InlineData(0.6f, 0f, 3000f)]
    [InlineData(0f, 0.6f, -3000f)]
    [InlineData(1f, 0f, 5000f)]
    public void The_anti_roll_bar_acts_only_on_a_travel_difference_of_half_or_more(float left, float right, float force) =>
        Assert.Equal(force, new CarAntiRollBarData { antiRoll = 5000f }.AntiRollForce(left, right), 2);

    [Fact]
    public void The_ground_aligner_gives_no_torque_upright_on_flat_ground_and_rights_a_tilted_car()
    {
        var aligner = new CarAirborneData();
        Assert.Equal(Vector3.Zero, aligner.AlignTorque(Vector3.UnitY, Vector3.UnitY));
        // A tilt of 20 degrees leaves an up Y of about 0.94. Turning 0.1 rad, some 5.7 degrees,
        // about the torque should raise it to about 0.97. A torque with the wrong sign would lower
        // it, and a zero torque would normalise to NaN and fail the comparison too.
        var tilted = Vector3.Transform(Vector3.UnitY, Quaternion.Euler(0f, 0f, 20f));
        var torque = aligner.AlignTorque(tilted, Vector3.UnitY);
        // Turning about this axis brings the tilted up axis back toward the normal.
        var after = Vector3.Transform(tilted, Quaternion.CreateFromAxisAngle(Vector3.Normalize(torque), 0.1f));
        Assert.True(after.Y > tilted.Y);
    }

    [Fact]
    public void A_car_pressed_against_a_wall_is_put_back_about_2_m_and_turned_round()
    {
        using var scene = new DriveScene(1, InputType.Keyboard);
        // Facing the north wall a few metres away.
        scene.Body.position = new Vector3(-10f, 0.1f, 53f);
        scene.Run(0.2f);
        scene.Input.Hold("w");
        var guard = scene.Car.GetComponent<CarStuckController>()!;
        Vector3 pressed = default, now = default;
        var recovered = false;
        scene.Run(8f, () =>
        {
            if (recovered) return;
            now = scene.Car.transform.position;
            // Recovery shows as a move of more than 1 m in one frame together with a car facing
            // back. The facing test matters on the first frame, when pressed is still the origin
            // and the distance alone would pass.
            if (Vector3.Distance(now, pressed) > 1f && scene.Car.transform.forward.Z < -0.9f) recovered = true;
            else pressed = now;
        });
        Assert.True(recovered);
        Assert.True(pressed.Z > 56f);
        // Sampling stops at the recovery, so pressed is the last position at the wall and now the
        // first one after the jump. Their difference in Z is the distance the car was put back.
        Assert.InRange(pressed.Z - now.Z, 1.2f, 2.8f);
        Assert.True(guard.enabled);
    }

    [Fact]
    public void A_keyboard_car_left_standing_or_coasting_to_a_stop_is_never_moved()
    {
        using var scene = new DriveScene(1, InputType.Keyboard);
        var start = scene.Car.transform.position;
        scene.Input.Hold("w");
        scene.Run(1f);
        scene.Input.Release("w");
        // Holds the largest move within a single frame. Half a metre in 1/60 s would be 30 m/s, so
        // ordinary driving stays below it and a teleport stands out.
        var jumped = 0f;
        var last = scene.Car.transform.position;
        scene.Run(8f, () =>
        {
            var p = scene.Car.transform.position;
            jumped = MathF.Max(jumped, Vector3.Distance(p, last));
            last = p;
        });
        Assert.True(jumped < 0.5f, $"jumped {jumped} m in one frame");
        Assert.True(scene.Car.transform.forward.Z > 0.99f);
        Assert.True(last.Z > start.Z + 1f);
        Assert.True(scene.Body.velocity.Length() < 0.1f);
    }

    [Fact]
    public void A_car_that_keeps_moving_is_never_moved()
    {
        using var scene = new DriveScene(1, InputType.LeftRight);
        var teleported = false;
        var last = scene.Car.transform.position;
        scene.Run(6f, () =>
        {
            var p = scene.Car.transform.position;
            // One metre per frame equals 60 m/s, so only a jump can set this flag. No button is
            // held during the run.
            teleported |= Vector3.Distance(p, last) > 1f;
            last = p;
        });
        Assert.False(teleported);
    }

    [Fact]
    public void Props_reset_the_first_frame_nobody_sees_them_and_only_once_per_sighting()
    {
        using var host = new GameTestHost();
        host.LoadEmptyScene();
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(50f, 1f, 50f);
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        var group = new GameObject("Props");
        var prop = new GameObject("Prop");
        prop.transform.SetParent(group.transform, false);
        prop.transform.position = new Vector3(0f, 0.5f, 10f);
        prop.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox(Vector3.One);
        prop.AddComponent<MeshRenderer>().sharedMaterial = new Material("Prop");
        prop.AddComponent<BoxCollider>();
        var body = prop.AddComponent<Rigidbody>();
        group.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox(Vector3.One * 0.2f);
        group.AddComponent<MeshRenderer>().sharedMaterial = new Material("Marker");
        // The prop is a child, so moving the group carries it along. This is why its start is read
        // from the body after 30 frames and not taken from the position set above.
        group.transform.position = new Vector3(0f, 0.1f, 10f);
        var resetter = group.AddComponent<RigidbodyResetter>();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 2f, 0f);
        host.Step(30);
        // The group has to be seen first, since a reset belongs to the change from seen to unseen.
        Assert.True(resetter.vb!.isVisible);
        var start = body.transform.position;

        // Knocked aside while watched: nothing moves back yet.
        body.position = start + new Vector3(3f, 0f, 0f);
        host.Step(3);
        Assert.True(body.transform.position.X > start.X + 2f);

        // Half a turn about Y puts the group and the prop behind the camera, which ends the
        // sighting.
        cam.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        host.Step(2);
        Assert.True(resetter.didReset);
        Assert.Equal(start.X, body.transform.position.X, 1);

        // Knocked again without being seen in between: no second reset.
        body.position = start + new Vector3(-3f, 0f, 0f);
        host.Step(3);
        Assert.True(body.transform.position.X < start.X - 2f);
    }
    [Fact]
    public void The_drive_scenes_props_knocked_aside_are_put_back_once_the_camera_looks_away()
    {
        using var scene = new DriveScene(1, InputType.Keyboard);
        var group = GameObject.Find("Props")!;
        var resetter = group.GetComponent<RigidbodyResetter>()!;
        var camera = Object.FindObjectOfType<CameraController>()!;
        scene.Run(1f);
        Assert.False(resetter.didReset);
        var top = resetter.objects[^1].GetComponent<Rigidbody>()!;
        var start = top.position;

        top.position = start + new Vector3(5f, 0f, 0f);
        scene.Run(0.5f);
        Assert.True(Vector3.Distance(top.position, start) > 4f);

        // With the controller off, nothing of it can turn the camera back, so the rotation set
        // here lasts through the 6 frames that follow.
        camera.enabled = false;
        camera.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        scene.Run(0.1f);
        Assert.True(resetter.didReset);
        Assert.True(Vector3.Distance(top.position, start) < 0.05f, $"prop at {top.position}, started at {start}");
    }

    [Fact]
    public void Props_nobody_knocked_stay_asleep_where_they_settled_when_the_camera_looks_away_and_still_wake_when_hit()
    {
        using var scene = new DriveScene(1, InputType.Keyboard);
        var group = GameObject.Find("Props")!;
        var resetter = group.GetComponent<RigidbodyResetter>()!;
        var camera = Object.FindObjectOfType<CameraController>()!;
        var props = resetter.objects.Select(o => o.GetComponent<Rigidbody>()!).ToArray();
        scene.Run(3f);
        // The rest of the test needs this starting state: a prop still awake could drift by itself
        // and blur whether the look away moved it.
        Assert.All(props, p => Assert.True(p.IsSleeping(), $"{p.name} at {p.position} still awake after settling"));
        var settled = props.Select(p => p.position).ToArray();

        camera.enabled = false;
        camera.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        scene.Run(0.5f);
        // The flag becomes true although no prop was displaced, so it tells that the reset ran,
        // not that something was moved.
        Assert.True(resetter.didReset);
        for (var i = 0; i < props.Length; i++)
        {
            Assert.True(props[i].IsSleeping(), $"{props[i].name} woken by the look away");
            // The comparison is exact on purpose: rewriting a pose that is only nearly the same
            // would already show.
            Assert.Equal(settled[i], props[i].position);
        }

        // A box dropped on the top prop wakes it: asleep is not frozen.
        var top = props.MaxBy(p => p.position.Y)!;
        var box = new GameObject("Dropped box");
        box.AddComponent<BoxCollider>();
        var body = box.AddComponent<Rigidbody>();
        body.mass = 50f;
        body.position = top.position + new Vector3(0f, 1.5f, 0f);
        // 0.02 s rounds to one frame (1.2 to 1), which places the box before it is given its
        // speed. At 8 m/s it covers the 1.5 m in about 0.19 s, well within the 18 frames of the
        // next run.
        scene.Run(0.02f);
        body.velocity = new Vector3(0f, -8f, 0f);
        scene.Run(0.3f);
        Assert.False(top.IsSleeping(), "the hit prop never woke");
    }

    /// <summary>
    /// The camera stands at (0, 1, 0) looking along +Z. The first wall reaches from x = -5 to 55
    /// and so crosses the view, the third has the same size but lies behind, and the last is about
    /// 76 degrees off to the side.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> Boxes => new()
    {
        // A 60 x 20 m wall across the whole view, its centre and corners all off screen.
        { new Vector3(25f, 1f, 5f), new Vector3(60f, 20f, 1f), true },
        { new Vector3(0f, 1f, 10f), Vector3.One, true },
        { new Vector3(0f, 1f, -10f), new Vector3(60f, 20f, 1f), false },
        { new Vector3(40f, 1f, 10f), Vector3.One * 2f, false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void An_object_is_seen_when_any_part_of_it_is_in_view_however_large(Vector3 centre, Vector3 size, bool seen)
    {
        using var host = new GameTestHost();
        host.LoadEmptyScene();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 1f, 0f);
        var box = new GameObject("Box");
        box.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox(size);
        box.AddComponent<MeshRenderer>().sharedMaterial = new Material("Box");
        box.transform.position = centre;
        var tracker = box.AddComponent<VisibleObject>();
        host.Step(2);
        Assert.Equal(seen, tracker.isVisible);
    }

    // The tracker keeps no lists and renderers keep their world boxes while nothing moves: every change must still show.
    [Fact]
    public void A_group_is_seen_through_its_members_and_follows_their_moves_switches_layers_and_boxes()
    {
        using var host = new GameTestHost();
        host.LoadEmptyScene();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 1f, 0f);
        var carrier = new GameObject("Carrier");
        var member = new GameObject("Member") { layer = Layers.Props };
        member.transform.SetParent(carrier.transform, false);
        var mesh = Mesh.CreateBox(Vector3.One);
        member.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = member.AddComponent<MeshRenderer>();
        member.transform.position = new Vector3(40f, 1f, 10f);
        var group = new GameObject("Group").AddComponent<VisibleObject>();
        // The group object has no renderer, so it can be seen only through the member. The
        // member's own tracker watches the same renderer, which is why both must give the same
        // answer.
        group.seenThrough.Add(member);
        var own = member.AddComponent<VisibleObject>();

        // Steps a single frame, so each change has to reach both trackers by the very next one.
        // The cases build on each other: each starts from the state the last one left.
        void Expect(bool seen, string when)
        {
            host.Step();
            Assert.True(seen == group.isVisible && seen == own.isVisible, $"{when}: group {group.isVisible}, member {own.isVisible}");
        }

        Expect(false, "off to the side");
        member.transform.position = new Vector3(0f, 1f, 10f);
        Expect(true, "moved into view");
        renderer.enabled = false;
        Expect(false, "renderer off");
        renderer.enabled = true;
        // Clears just the Props bit, the member's layer; -1 below sets all bits again.
        cam.cullingMask = ~(1 << Layers.Props);
        Expect(false, "layer not drawn");
        cam.cullingMask = -1;
        // Only the parent moves: the member's world z goes from 10 to 10 - 30 = -20.
        carrier.transform.position = new Vector3(0f, 0f, -30f);
        Expect(false, "carried behind the camera");
        // Shifting the mesh box 30 forward puts its world centre at -20 + 30 = 10, in view again
        // though no transform has moved.
        mesh.bounds = new Bounds(new Vector3(0f, 0f, 30f), Vector3.One);
        Expect(true, "its box grown back into view");
        // Switched off, the member's own tracker stops with it; the group still looks.
        member.SetActive(false);
        host.Step();
        Assert.False(group.isVisible, "switched off");
    }
}
