/*
 * Checks the forces and limits the physics system puts on a real car: drag, heading, speed cap,
 * damping after the throttle cut and the height pin. Most tests let the scene run briefly, write
 * an exact body state, call one Manage method by hand and compare the body before and after.
 * Calling the method without stepping the host keeps the simulation from moving the body between
 * the write and the check. The height and heading tests depend on elapsed time and run whole
 * frames.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Content;

namespace ZelvonDrift.Game.Tests.Car;

public sealed class CarPhysicsTests
{
    [Fact]
    public void Touch_schemes_run_with_no_drag_angular_drag_3_slippery_rear_and_double_heading_turn()
    {
        using var scene = new DriveScene(1, InputType.Slider, frameTime: 0.02);
        scene.Run(1f);
        var physics = scene.Car.GetSystem<CarPhysicsData>()!;
        var values = scene.Car.m_CarValuesData;
        Assert.Equal(0f, scene.Body.drag);
        Assert.Equal(3f, scene.Body.angularDrag);
        Assert.Equal(WheelData.sidewaysSlippery, scene.Wheels.GetWheelData(2).wheelCollider!.sidewaysFriction.stiffness);

        ((CarInput_Slider)scene.Car.GetSystem<CarInputBase>()!).SetSteer(0.5f);
        // The stored heading is matched to the car's real one, so the difference measured below is
        // the turn from this one call.
        values.rotationY = scene.Car.transform.eulerAngles.Y;
        var before = values.rotationY;
        physics.ManageRotation();
        // Half steer doubled gives 1, so the heading moves by SteerSensitivity times the step of
        // 0.02 s.
        Assert.Equal(2f * 0.5f * values.SteerSensitivity * 0.02f, values.rotationY - before, 3);
    }

    [Fact]
    public void Keyboard_without_handbrake_has_no_drag()
    {
        using var scene = new DriveScene(1, InputType.Keyboard);
        scene.Input.Hold("w");
        scene.Run(1f);
        Assert.Equal(0f, scene.Body.drag);
        Assert.Equal(0f, scene.Body.angularDrag);
    }

    [Fact]
    public void A_car_above_its_cap_is_slowed_to_exactly_MaxSpeed_keeping_direction()
    {
        using var scene = new DriveScene(1, InputType.Keyboard);
        scene.Run(0.5f);
        var physics = scene.Car.GetSystem<CarPhysicsData>()!;
        var max = scene.Car.GetMaxSpeed;
        // The limiter works with the smoothed cap, so it is set to the final value to make the
        // expected speed exact.
        physics.maxSpeedSmoothed = max;
        var direction = Vector3.Normalize(new Vector3(1f, 0f, 2f));
        scene.Body.velocity = direction * max * 1.2f;
        physics.ManageMaxSpeedLimit();
        Assert.Equal(max, scene.Body.velocity.Length(), 3);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(scene.Body.velocity), direction), 4);
    }

    [Fact]
    public void A_car_with_no_wheel_on_the_ground_gets_no_impulse_and_keeps_its_drag()
    {
        using var scene = new DriveScene(1, InputType.Slider);
        scene.Run(0.5f);
        scene.Body.position = new Vector3(0f, 30f, 0f);
        // A short run after the jump lets the wheels notice that they have left the ground.
        scene.Run(0.1f);
        // An arbitrary mark: it survives only if ManagePhysics leaves the drag alone when no wheel
        // touches the ground.
        scene.Body.drag = 0.7f;
        Assert.False(scene.Wheels.AnyWheelOnGround());
        var velocity = scene.Body.velocity;
        var spin = scene.Body.angularVelocity;
        scene.Car.GetSystem<CarPhysicsData>()!.ManagePhysics();
        Assert.Equal(velocity, scene.Body.velocity);
        Assert.Equal(spin, scene.Body.angularVelocity);
        Assert.Equal(0.7f, scene.Body.drag);
    }

    /// <summary>
    /// The loss per step grows from 0 at 2 s to 2 percent at 5 s and stays there. Halfway, at 3.5
    /// s, it is 1 percent, so a speed of 10 becomes 9.9.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1.9f, 1f)]
    [InlineData(3.5f, 0.99f)]
    [InlineData(5f, 0.98f)]
    [InlineData(12f, 0.98f)]
    public void After_the_throttle_cut_the_damping_waits_2_s_then_grows_to_a_fixed_step_per_step(float since, float kept)
    {
        using var scene = new DriveScene(1, InputType.Keyboard);
        scene.Run(0.5f);
        var physics = scene.Car.GetSystem<CarPhysicsData>()!;
        physics.CutThrottle();
        Assert.Equal((0.1f, 0f), (scene.Body.drag, scene.Body.angularDrag));
        // Moving the cut back in time stands for the wait, so the car does not have to roll for up
        // to 12 s.
        physics.throttleCutTime = Time.time - since;
        scene.Body.velocity = new Vector3(0f, 0f, 10f);
        physics.ManagePhysics();
        Assert.Equal(10f * kept, scene.Body.velocity.Z, 3);
    }

    [Fact]
    public void The_height_is_pinned_a_second_after_the_run_starts()
    {
        using var scene = new DriveScene(1, InputType.Keyboard);
        var physics = scene.Car.GetSystem<CarPhysicsData>()!;
        scene.Run(0.5f);
        // Half a second in, the height must still be unset. By 1.5 s it has been taken from
        // avgYPos.
        Assert.Equal(CarPhysicsData.Unset, physics.startingYPosition);
        scene.Run(1f);
        Assert.NotEqual(CarPhysicsData.Unset, physics.startingYPosition);
        Assert.Equal(physics.avgYPos, physics.startingYPosition);
    }
    /// <summary>
    /// Heading 0 would hide a stored heading that was never matched to the spawn rotation, so the
    /// car faces the other ways.
    /// </summary>
    [Theory]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void A_car_spawned_facing_any_way_keeps_its_heading_without_steering(float yaw)
    {
        using var scene = new DriveScene(1, InputType.Keyboard);
        var template = CarTemplateBuilder.BuildCatalogueCar(1)!;
        var other = Object.Instantiate(template, new Vector3(20f, 0.6f, -20f), Quaternion.Euler(0f, yaw, 0f)).GetComponent<CarMasterController>()!;
        Object.Destroy(template);
        other.gameObject.SetActive(true);
        scene.Run(0.05f);
        other.m_CarValuesData.SetActive(true);
        var worst = 0f;
        // DeltaAngle wraps around the circle, so 270 and -90 count as the same heading. Keeping
        // the worst frame catches a swing that later corrects itself.
        scene.Run(1.5f, () => worst = MathF.Max(worst, MathF.Abs(Mathf.DeltaAngle(yaw, other.transform.eulerAngles.Y))));
        Assert.True(worst < 0.5f, $"swung {worst} degrees");
    }
}
