using ZelvonDrift.Car;

namespace ZelvonDrift.Game.Tests.Car;

/// <summary>The anti-roll bar, the ground aligner and the un-stuck guard acting on a real car on the drive-test lot.</summary>
public sealed class CarStabilityBehaviourTests
{
    private static DriveScene Settled()
    {
        var scene = new DriveScene(1, InputType.Keyboard, frameTime: 0.02);
        scene.Car.m_CarValuesData.IsMine = false;
        scene.Host.Step(75);
        return scene;
    }

    // Rolls the resting car about its own forward axis; positive lowers its right side.
    private static void Roll(DriveScene scene, float degrees)
    {
        var t = scene.Car.transform;
        scene.Body.rotation = Quaternion.AngleAxis(-degrees, t.forward) * scene.Body.rotation;
        scene.Body.angularVelocity = Vector3.Zero;
        PendingPush.Clear(scene.Body);
    }

    // How much of a turn would bring the car's up axis back toward the world's.
    private static float Righting(DriveScene scene, Vector3 turn)
    {
        var axis = Vector3.Cross(scene.Car.transform.up, Vector3.UnitY);
        return Vector3.Dot(turn, Vector3.Normalize(axis));
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(-8f)]
    public void A_car_leaning_hard_on_one_side_is_pushed_back_level_by_its_anti_roll_bar(float degrees)
    {
        using var scene = Settled();
        var bar = scene.Car.GetSystem<CarAntiRollBarData>()!;
        var rearTrack = Vector3.Distance(bar.wheelL!.transform.position, bar.wheelR!.transform.position);
        Roll(scene, degrees);
        var lowSide = degrees > 0f ? bar.wheelR : bar.wheelL;
        Assert.True(lowSide.transform.position.Y < (degrees > 0f ? bar.wheelL : bar.wheelR).transform.position.Y);

        bar.Update();

        // At least a quarter of the full force at the half track, turning the car back upright, and not the other way.
        var righting = Righting(scene, PendingPush.Torque(scene.Body)) / Time.fixedDeltaTime;
        Assert.True(righting > 0.25f * bar.antiRoll * rearTrack * 0.5f, $"righting torque {righting}");
        // Only the low, compressed side is pushed, upward.
        Assert.True(Vector3.Dot(PendingPush.Impulse(scene.Body), scene.Car.transform.up) > 0f);
    }

    [Fact]
    public void A_slight_lean_is_left_to_the_springs()
    {
        using var scene = Settled();
        Roll(scene, 2f);
        scene.Car.GetSystem<CarAntiRollBarData>()!.Update();
        Assert.Equal(Vector3.Zero, PendingPush.Torque(scene.Body));
        Assert.Equal(Vector3.Zero, PendingPush.Impulse(scene.Body));
    }

    [Fact]
    public void The_ground_aligner_rights_a_tilted_car_on_all_four_wheels_and_lets_it_be_with_a_wheel_in_the_air()
    {
        using var scene = Settled();
        var aligner = scene.Car.GetSystem<CarAirborneData>()!;
        Assert.True(scene.Wheels.AreAllWheelsOnGround());
        aligner.Update();
        // Upright on flat ground: nothing to correct.
        Assert.True(PendingPush.Spin(scene.Body).Length() < 0.01f, $"spin {PendingPush.Spin(scene.Body)}");

        Roll(scene, 3f);
        aligner.Update();
        var spin = PendingPush.Spin(scene.Body);
        var expected = MathF.Sin(3f * MathF.PI / 180f) * aligner.Force * Time.fixedDeltaTime;
        Assert.Equal(expected, Righting(scene, spin), expected * 0.1f);
        Assert.Equal(expected, spin.Length(), expected * 0.1f);

        // Front left wheel lifted out of reach of the ground.
        var lifted = scene.Wheels.GetWheelData(0).wheelCollider!.transform;
        lifted.localPosition += Vector3.UnitY;
        scene.Host.Step();
        Assert.False(scene.Wheels.IsWheelOnGround(0));
        Assert.True(scene.Wheels.AnyWheelOnGround());
        Roll(scene, 3f);
        aligner.Update();
        Assert.Equal(Vector3.Zero, PendingPush.Spin(scene.Body));
    }

    [Fact]
    public void A_car_stuck_against_a_wall_from_the_start_is_left_alone_for_its_first_moments_then_recovered()
    {
        using var scene = new DriveScene(1, InputType.Keyboard);
        // Nose a hand's width from the north wall.
        scene.Body.position = new Vector3(-10f, 0.1f, 57f);
        scene.Input.Hold("w");
        var last = scene.Car.transform.position;
        var movedAt = -1f;
        scene.Run(4f, () =>
        {
            var p = scene.Car.transform.position;
            if (movedAt < 0f && Vector3.Distance(p, last) > 1f) movedAt = Time.time;
            last = p;
        });
        // The guard starts watching 1.5 s in, then waits 1.5 s without progress.
        Assert.InRange(movedAt, 2.9f, 3.4f);
        Assert.True(scene.Car.transform.forward.Z < -0.8f, $"facing {scene.Car.transform.forward}");
    }
}
