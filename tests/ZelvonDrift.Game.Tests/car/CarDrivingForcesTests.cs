/*
 * Measures how pedals, handbrake and slide become pushes on the chassis, how grip reacts to the
 * throttle, when the car's height becomes fixed, and whether speed gain depends on the frame rate.
 * Most tests start from Scene, which settles a car at 0.02 s a frame, then write settings into
 * m_CarValuesData and pedals into the input before stepping. The force test calls ManagePhysics
 * directly and reads the pending push before the body moves. The test without a session and the
 * frame-rate test build their own surroundings.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Content;

namespace ZelvonDrift.Game.Tests.Car;

/// <summary>The chassis impulses, the grip factor and the height pin of a real car on the drive-test lot.</summary>
public sealed class CarDrivingForcesTests
{
    // A keyboard car that is not the player's keeps the pedals written into its input; one fixed step per frame.
    private static DriveScene Scene(float settle = 1.5f)
    {
        var scene = new DriveScene(1, InputType.Keyboard, frameTime: 0.02);
        scene.Car.m_CarValuesData.IsMine = false;
        // The default 1.5 s makes 75 frames. Rounding keeps a quotient that falls just short of a
        // whole number from losing a frame.
        scene.Host.Step((int)MathF.Round(settle / 0.02f));
        return scene;
    }

    [Theory]
    // throttle, brake, handbrake, steer, slide angle (° to the right), speed → thrust, downforce, drift yaw, lean
    [InlineData(1f, 0f, 0f, 0f, 0f, 5f, 750f, 10f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 5f, -750f, 10f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 1f, 30f, 10f, 218.75f, 20f, 100f, 20f)]
    [InlineData(1f, 0f, 1f, -1f, -30f, 10f, 218.75f, 20f, -100f, -20f)]
    [InlineData(0f, 0f, 1f, 1f, 30f, 10f, 0f, 20f, 0f, 0f)]
    [InlineData(0f, 1f, 1f, 1f, 30f, 10f, -218.75f, 20f, 100f, -20f)]
    [InlineData(1f, 0f, 0.5f, 0.5f, 0f, 5f, 468.75f, 10f, 25f, 0f)]
    public void Pedals_handbrake_and_slide_set_the_thrust_the_downforce_the_drift_yaw_and_the_lean(
        float throttle, float brake, float handbrake, float steer, float slideDegrees, float speed, float thrust, float downforce, float yaw, float lean)
    {
        using var scene = Scene();
        // Round settings let the rows be checked by hand. At speed 5 of 10, full throttle gives
        // 750, which matches 1000 * (1 - 0.5²). Downforce follows total speed, 20 * 5 / 10 = 10,
        // slide included. Drift yaw matches 100 * steer * handbrake, so two halves give 25, but it
        // needs a pedal. Lean is 40 * sin 30° = 20, with its sign turned by the brake.
        var values = scene.Car.m_CarValuesData;
        (values.Acceleration, values.Downforce, values.MaxSpeed, values.DriftSteerSensitivity, values.MaxLeanAngleForce) = (1000f, 20, 10f, 100f, 40f);
        var input = scene.Car.GetSystem<CarInputBase>()!;
        (input.throttle, input.brake, input.eBrake, input.steer) = (throttle, brake, handbrake, steer);
        var t = scene.Car.transform;
        var angle = slideDegrees * MathF.PI / 180f;
        scene.Body.velocity = (t.forward * MathF.Cos(angle) + t.right * MathF.Sin(angle)) * speed;
        // Written by hand because no frame runs between setting the velocity and calling
        // ManagePhysics. The sine of the slide angle is the sideways share of the direction of
        // travel.
        values.velocityRightDotProduct = MathF.Sin(angle);
        // Drops whatever settling left pending, so the sums read below come from this one call.
        PendingPush.Clear(scene.Body);

        scene.Car.GetSystem<CarPhysicsData>()!.ManagePhysics();

        var impulse = PendingPush.Impulse(scene.Body);
        var expected = -Vector3.UnitY * downforce + t.forward * thrust;
        // Comparing whole vectors also catches a stray sideways push, which a check of thrust
        // alone would miss.
        Assert.True(Vector3.Distance(expected, impulse) < 0.5f, $"impulse {impulse}, expected {expected}");
        var torque = PendingPush.Torque(scene.Body);
        var expectedTorque = t.up * yaw + t.forward * lean;
        Assert.True(Vector3.Distance(expectedTorque, torque) < 0.05f, $"torque {torque}, expected {expectedTorque}");
        // The handbrake damps the spin and, off the pedals, the roll.
        Assert.Equal(3f * handbrake, scene.Body.angularDrag, 4);
        // With the handbrake fully on and no pedal the drag is 1; a full pedal brings it to 0
        // whatever the handbrake does.
        Assert.Equal(handbrake * (1f - Math.Clamp(throttle + brake, 0f, 1f)), scene.Body.drag, 4);
    }

    [Fact]
    public void Stamping_on_the_throttle_loosens_the_grip_for_under_a_second_and_letting_go_restores_it_at_once()
    {
        using var scene = Scene(settle: 1f);
        var values = scene.Car.m_CarValuesData;
        (values.frictionAccel, values.frictionDecel) = (0.7f, 0.1f);
        var input = scene.Car.GetSystem<CarInputBase>()!;
        Assert.Equal(1f, values.sidewaysFriction, 3);

        input.throttle = 1f;
        var grips = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            scene.Host.Step();
            grips.Add(values.sidewaysFriction);
        }
        // Falls at 1/frictionAccel per second while the smoothed throttle lags, meets it near 0.4 and follows it back.
        var least = grips.Min();
        var at = grips.IndexOf(least);
        Assert.InRange(least, 0.37f, 0.45f);
        // Grip loses 0.02 / 0.7, about 0.029, a frame, so going from 1 to 0.4 takes about 21
        // frames.
        Assert.InRange(at, 17, 24);
        Assert.Equal(1f - 0.02f / 0.7f, grips[0], 3);
        Assert.True(grips[10] < grips[5] && grips[40] > grips[30]);
        Assert.Equal(1f, grips[^1], 3);

        input.throttle = 0f;
        // Gives the smoothed throttle and the grip time to recover, so the second stamp starts
        // from full grip again.
        scene.Host.Step(30);
        input.throttle = 1f;
        scene.Host.Step(10);
        var loose = values.sidewaysFriction;
        // Ten frames of loss leave about 1 - 10 * 0.029 = 0.71.
        Assert.InRange(loose, 0.6f, 0.8f);
        input.throttle = 0f;
        scene.Host.Step();
        // Off the pedals it climbs at 1/frictionDecel per second: five times faster.
        Assert.Equal(loose + 0.02f / 0.1f, values.sidewaysFriction, 3);
        scene.Host.Step(2);
        // Grip stops at 1: from about 0.71, three frames at 0.2 each would otherwise pass it.
        Assert.Equal(1f, values.sidewaysFriction, 3);
    }

    [Fact]
    public void A_second_after_the_start_the_car_is_held_at_its_settled_height_while_it_drives()
    {
        // 45 frames end just short of the second after which the height is taken, so it is still
        // unset; the 20 frames that follow carry the car past that point.
        using var scene = Scene(settle: 0.9f);
        var physics = scene.Car.GetSystem<CarPhysicsData>()!;
        var settled = scene.Car.transform.position.Y;
        Assert.Equal(CarPhysicsData.Unset, physics.startingYPosition);
        scene.Host.Step(20);
        Assert.Equal(settled, physics.startingYPosition, 2);

        var input = scene.Car.GetSystem<CarInputBase>()!;
        input.throttle = 1f;
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        for (var i = 0; i < 100; i++)
        {
            scene.Host.Step();
            var y = scene.Car.transform.position.Y;
            (lowest, highest) = (MathF.Min(lowest, y), MathF.Max(highest, y));
        }
        Assert.True(scene.Car.GetSpeed > 5f);
        Assert.InRange(lowest, physics.startingYPosition - 0.002f, physics.startingYPosition + 0.002f);
        Assert.InRange(highest, physics.startingYPosition - 0.002f, physics.startingYPosition + 0.002f);

        // Lifted by a bump, it is put straight back.
        scene.Body.position += Vector3.UnitY * 0.3f;
        // A single step must undo the whole lift, so a slow pull back to the height would fail.
        scene.Host.Step();
        Assert.Equal(physics.startingYPosition, scene.Car.transform.position.Y, 2);
    }

    [Fact]
    public void Without_a_session_the_car_is_never_held_at_a_height()
    {
        using var host = new GameTestHost(0.02);
        host.LoadEmptyScene();
        var ground = new GameObject("Ground") { layer = Layers.Asphalt };
        ground.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        // The box is 1 thick and centred at -0.5, which puts its top face at height 0.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        var template = CarTemplateBuilder.BuildCatalogueCar(1)!;
        var car = Object.Instantiate(template, new Vector3(0f, 0.6f, 0f), Quaternion.Identity).GetComponent<CarMasterController>()!;
        car.m_CarValuesData.IsActive = true;
        // The template is inactive and so is its copy; IsActive is set before the object is
        // switched on.
        car.gameObject.SetActive(true);
        // 150 frames are 3 s, well past the moment when a car in a session would have its height
        // taken.
        host.Step(150);
        var physics = car.GetSystem<CarPhysicsData>()!;
        Assert.Equal(CarPhysicsData.Unset, physics.startingYPosition);

        var body = car.GetSystem<Rigidbody>()!;
        var settled = car.transform.position.Y;
        body.position += Vector3.UnitY * 0.3f;
        host.Step();
        // One step of gravity lowers the car by only a few thousandths, so it must still be near
        // the full 0.3 above its rest height.
        Assert.True(car.transform.position.Y > settled + 0.25f, $"at {car.transform.position.Y}, settled {settled}");
    }

    [Theory]
    [InlineData(1.0 / 30.0)]
    [InlineData(1.0 / 144.0)]
    public void Full_throttle_gains_the_same_speed_at_any_frame_rate(double frameTime)
    {
        static float SpeedAfterTwoSeconds(double frameTime)
        {
            using var scene = new DriveScene(1, InputType.Keyboard, frameTime);
            scene.Input.Hold("w");
            // The simulated time is always two seconds: 60 frames at 1/30, 120 at 1/60 and 288 at
            // 1/144. Each run disposes its scene before the next one opens.
            scene.Host.Step((int)Math.Round(2.0 / frameTime));
            return scene.Car.GetSpeed;
        }
        var reference = SpeedAfterTwoSeconds(1.0 / 60.0);
        Assert.True(reference > 5f);
        // The float third argument is a tolerance, here 3 % of the reference speed, unlike the
        // integer decimal places used elsewhere.
        Assert.Equal(reference, SpeedAfterTwoSeconds(frameTime), reference * 0.03f);
    }
}
