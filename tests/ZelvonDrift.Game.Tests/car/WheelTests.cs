/*
 * Checks single wheels: sideways grip, traction control, steering, popped tyres, surface probing
 * and the pose of the wheel meshes. The grip formula and the undriven wheel are tried without a
 * car, the others on a DriveScene car that has first run for a while so that its wheels stand on
 * the ground. Wheels 0 and 1 are the front pair, 2 and 3 the rear. Several tests write wheel or
 * car state directly and then step frames or call one method, so the order of those writes
 * matters.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Visuals;

namespace ZelvonDrift.Game.Tests.Car;

public sealed class WheelTests
{
    /// <summary>
    /// The cases fit 0.25 + 2.75 × grip × slip, with slip taken without its sign and capped at 1.
    /// So 1 and 0.5 give 0.25 + 1.375 = 1.625, and a slip of -2 gives the same 3 as a slip of 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.25f)]
    [InlineData(0f, 0.8f, 0.25f)]
    [InlineData(1f, 0.5f, 1.625f)]
    [InlineData(1f, 1f, 3f)]
    [InlineData(1f, -2f, 3f)]
    public void Sideways_stiffness_follows_grip_factor_times_slip(float grip, float slip, float stiffness) =>
        Assert.Equal(stiffness, WheelData.SidewaysStiffness(grip, slip), 4);

    [Fact]
    public void Traction_control_zeroes_the_torque_of_a_spinning_wheel_only()
    {
        using var scene = new DriveScene(1, InputType.Keyboard);
        scene.Run(1f);
        var rear = scene.Wheels.GetWheelData(2);
        rear.SetTorque(1500f);
        Assert.Equal(1500f, rear.wheelCollider!.motorTorque);

        // Stamp on a big torque with the car held still until the wheel spins.
        scene.Car.m_CarValuesData.IsActive = false;
        // Locks the front wheels and leaves the rear ones free, so the torque spins the rear wheel
        // instead of driving the car off.
        for (var i = 0; i < 4; i++) scene.Wheels.GetWheelData(i).wheelCollider!.brakeTorque = i < 2 ? 1e5f : 0f;
        WheelHit hit = default;
        for (var i = 0; i < 60 && hit.forwardSlip <= WheelData.SpinSlip; i++)
        {
            // Written straight to the collider, since SetTorque would cut it once the wheel spins.
            // It ends as soon as the slip passes the limit, or after 60 frames, which the assert
            // below catches.
            rear.wheelCollider.motorTorque = 6000f;
            scene.Host.Step();
            rear.wheelCollider.GetGroundHit(out hit);
        }
        Assert.True(hit.forwardSlip > WheelData.SpinSlip);
        rear.SetTorque(2000f);
        Assert.Equal(0f, rear.wheelCollider.motorTorque);
    }

    [Fact]
    public void A_wheel_that_cannot_drive_or_steer_ignores_torque_and_steering()
    {
        using var host = new GameTestHost();
        host.LoadEmptyScene();
        var wc = new GameObject("Wheel").AddComponent<WheelCollider>();
        // The wheel keeps its default flags, so the three calls must leave everything at 0. Once
        // canSteer is set, an input of -0.5 gives -0.5 × 30 = -15 degrees.
        var wheel = new WheelData { wheelCollider = wc, steerAngle = 30f };
        wheel.SetTorque(500f);
        wheel.SetSteering(1f);
        wheel.SetVisualSteering(1f);
        Assert.Equal((0f, 0f, 0f), (wc.motorTorque, wc.steerAngle, wheel.steerValue));
        wheel.canSteer = true;
        wheel.SetSteering(-0.5f);
        Assert.Equal(-15f, wc.steerAngle);
    }

    [Fact]
    public void Popped_front_tyres_keep_point_one_and_half_and_rear_tyres_point_one_both_and_show_the_rim()
    {
        using var scene = new DriveScene(0, InputType.LeftRight);
        scene.Run(1f);
        scene.Wheels.PopTires();
        for (var i = 0; i < 4; i++)
        {
            var w = scene.Wheels.GetWheelData(i);
            var side = i < 2 ? 0.5f : 0.1f;
            Assert.True(w.popped);
            Assert.Equal((0.1f, side), (w.wheelCollider!.forwardFriction.stiffness, w.wheelCollider.sidewaysFriction.stiffness));
            var tyre = w.meshTransform!.GetComponent<TirePop>()!;
            Assert.Equal(i >= 2, ReferenceEquals(tyre.GetComponent<MeshFilter>()!.sharedMesh, tyre.rimOnlyMesh));
        }
        // A further second of driving must not restore the grip, although the wheels are being
        // updated all the while.
        scene.Run(1f);
        for (var i = 0; i < 4; i++)
            Assert.Equal(0.1f, scene.Wheels.GetWheelData(i).wheelCollider!.forwardFriction.stiffness);
    }

    [Fact]
    public void Wheels_count_asphalt_and_a_surface_in_no_mask_uses_kind_zero_without_counting()
    {
        using var scene = new DriveScene(0, InputType.LeftRight);
        scene.Run(0.5f);
        var wheel = scene.Wheels.GetWheelData(0);
        // The counter is cleared because the frames already run may have added to it; the 1 below
        // then comes from this one probe.
        scene.Wheels.wheelsOnAsphalt = 0;
        Assert.Equal(0, wheel.ProbeSurface());
        Assert.Equal(1, scene.Wheels.wheelsOnAsphalt);

        var env = EnvironmentSharedObjects.Instance!;
        // Leaves a single mask that the ground under the wheel does not match. The probe returns 0
        // as it did before, so only the counter tells the two cases apart.
        env.separateLayersArray = [1 << Layers.Offroad];
        scene.Wheels.wheelsOnAsphalt = 0;
        Assert.Equal(0, wheel.ProbeSurface());
        Assert.Equal(0, scene.Wheels.wheelsOnAsphalt);
    }

    [Fact]
    public void With_the_car_inactive_wheel_meshes_show_no_spin_or_steering()
    {
        using var scene = new DriveScene(0, InputType.LeftRight);
        scene.Wheels.simulateHeadless = true;
        scene.Run(1f);
        var front = scene.Wheels.GetWheelData(0);
        // Planted by hand so that the mesh is visibly turned while the car is active. Without this
        // the identity rotation at the end would prove nothing.
        front.steerValue = 20f;
        front.rotationValue = 90f;
        scene.Run(0.05f);
        Assert.NotEqual(Quaternion.Identity, front.meshTransform!.localRotation);
        scene.Car.m_CarValuesData.IsActive = false;
        scene.Run(0.05f);
        Assert.False(scene.Wheels.lastActiveState);
        Assert.Equal(Quaternion.Identity, front.meshTransform.localRotation);
    }
}
