/*
 * Checks the torques, gear shifts, limiter and tyre screech of a real car's engine system. Most
 * tests take a car that has already run for a second, overwrite the body's velocity, the pedals or
 * the engine's fields, and call Update or ManageAudio directly, so the expected numbers follow
 * from the state just written. RPM, limiter time and screech volume carry over from call to call,
 * so the order of calls within a test matters. The last test runs two cars through whole frames
 * instead, to show that each car's screech depends on its own surface.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Content.LookAt;

namespace ZelvonDrift.Game.Tests.Car;

public sealed class CarEngineTests
{
    // A keyboard car that is not the player's keeps the pedals written into its input.
    private static DriveScene Scene()
    {
        var scene = new DriveScene(1, InputType.Keyboard);
        scene.Car.m_CarValuesData.IsMine = false;
        scene.Run(1f);
        return scene;
    }

    /// <summary>
    /// A pedal scales a torque of 2000, so half throttle gives 1000. Braking while rolling forward
    /// applies the wheel brakes and a reversed motor torque together, and throttle against a
    /// backward roll brakes as well as drives. Coasting with no pedal leaves a small brake torque
    /// of 5, which is gone at standstill.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 1f, 2000f, -2000f)]
    [InlineData(-5f, 1f, 0f, 2000f, 2000f)]
    [InlineData(5f, 0f, 0f, 5f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(5f, 0.5f, 0f, 0f, 1000f)]
    [InlineData(5f, 0f, 0.5f, 1000f, -1000f)]
    public void Brake_and_motor_torques_follow_the_pedals_and_the_rolling_direction(float speed, float throttle, float brake, float brakeTorque, float motorTorque)
    {
        using var scene = Scene();
        var input = scene.Car.GetSystem<CarInputBase>()!;
        (input.throttle, input.brake) = (throttle, brake);
        scene.Body.velocity = scene.Car.transform.forward * speed;
        scene.Body.angularVelocity = Vector3.Zero;
        scene.Car.GetSystem<CarEngineData>()!.Update();
        // None of these wheels spins ahead of the ground, so traction control leaves every driven wheel its torque.
        for (var i = 0; i < 4; i++)
        {
            var wheel = scene.Wheels.GetWheelData(i);
            Assert.Equal(brakeTorque, wheel.wheelCollider!.brakeTorque);
            Assert.Equal(wheel.canDrive ? motorTorque : 0f, wheel.wheelCollider.motorTorque);
        }
        // Without a driven wheel the loop above would compare motor torques with zero only, so
        // wheel 2 must be one.
        Assert.True(scene.Wheels.GetWheelData(2).canDrive);
    }

    [Fact]
    public void Driving_straight_past_the_gear_rpm_shifts_down_by_two_and_a_half()
    {
        using var scene = Scene();
        var engine = scene.Car.GetSystem<CarEngineData>()!;
        scene.Body.velocity = scene.Car.transform.forward * 8f;
        engine.RPM = 7990f;
        engine.RPMSpeed = 2000f;
        engine.ManageAudio();
        Assert.True(engine.shiftedThisStep);
        // The step's climb is added before the division: with a step of 0.02 s, 7990 + 40 = 8030,
        // and 8030 / 2.5 = 3212.
        Assert.Equal((7990f + 2000f * Time.deltaTime) / 2.5f, engine.RPM, 2);
    }

    [Fact]
    public void Sliding_climbs_5000_per_second_and_the_limiter_knocks_150_at_most_every_tenth()
    {
        using var scene = Scene();
        var engine = scene.Car.GetSystem<CarEngineData>()!;
        // Moving purely sideways counts as sliding, so the fixed climb of 5000 applies instead of
        // RPMSpeed.
        scene.Body.velocity = scene.Car.transform.right * 8f;
        engine.RPM = 7000f;
        engine.ManageAudio();
        Assert.Equal(7000f + 5000f * Time.deltaTime, engine.RPM, 2);
        Assert.False(engine.shiftedThisStep);

        engine.RPM = 8100f;
        // A limit time in the past lets the limiter act on the next call. That call moves the time
        // on, so the second one finds the limiter resting and the rpm climbs above 8100.
        engine.nextRpmLimitTime = 0f;
        engine.ManageAudio();
        Assert.True(engine.shiftedThisStep);
        // The excess over 8000 is dropped before the 150 comes off, so 8100 ends at 7950.
        Assert.Equal(8000f - 150f, engine.RPM, 2);
        engine.RPM = 8100f;
        engine.ManageAudio();
        Assert.False(engine.shiftedThisStep);
        Assert.True(engine.RPM > 8100f);
    }

    [Fact]
    public void The_screech_sounds_only_sliding_forward_on_asphalt_and_never_after_the_cut()
    {
        using var scene = Scene();
        var engine = scene.Car.GetSystem<CarEngineData>()!;
        var input = scene.Car.GetSystem<CarInputBase>()!;
        input.eBrake = 1f;
        void Slide(int steps, bool onAsphalt)
        {
            for (var i = 0; i < steps; i++)
            {
                scene.Body.velocity = (scene.Car.transform.forward + scene.Car.transform.right) * 6f;
                scene.Wheels.wheelsOnAsphalt = onAsphalt ? 2 : 0;
                engine.ManageAudio();
            }
        }
        // Dirt comes first, while the volume is still zero, so the check cannot pick up a screech
        // left over from asphalt.
        Slide(20, onAsphalt: false);
        Assert.Equal(0f, engine.screechVolume);
        Slide(20, onAsphalt: true);
        Assert.True(engine.screechVolume > 0.15f);
        engine.CutThrottle();
        // A single call after the cut must reach exactly zero, so the screech may not fade out.
        Slide(1, onAsphalt: true);
        Assert.Equal(0f, engine.screechVolume);
    }
    [Fact]
    public void A_car_sliding_on_dirt_stays_silent_while_another_car_screeches_on_asphalt()
    {
        using var scene = new DriveScene(1, InputType.LeftRight);
        var template = CarTemplateBuilder.BuildCatalogueCar(1)!;
        var other = Object.Instantiate(template, new Vector3(-30f, 0.6f, -40f), Quaternion.Identity).GetComponent<CarMasterController>()!;
        Object.Destroy(template);
        // Set before the object is activated, so the car starts up with this input scheme.
        other.inputType = InputType.LeftRight;
        other.gameObject.SetActive(true);
        scene.Body.position = new Vector3(45f, 0.6f, -40f);
        scene.Car.transform.position = scene.Body.position;
        scene.Run(0.05f);
        other.m_CarValuesData.SetActive(true);
        float dirt = 0f, asphalt = 0f;
        scene.Run(2.5f, () =>
        {
            // The loudest frame is kept, so even one audible moment on dirt fails the test.
            dirt = MathF.Max(dirt, scene.Car.GetSystem<CarEngineData>()!.screechVolume);
            asphalt = MathF.Max(asphalt, other.GetSystem<CarEngineData>()!.screechVolume);
        });
        // Silence proves something only if the car stayed on the dirt and was still moving fast
        // enough.
        Assert.True(scene.Car.transform.position.X > DriveTestScene.OffroadFrom + 5f);
        Assert.True(scene.Car.GetSpeed > 0.1f * scene.Car.GetMaxSpeed);
        Assert.Equal(0f, dirt);
        Assert.True(asphalt > 0.1f, $"screech on asphalt {asphalt}");
    }
}
