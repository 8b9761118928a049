/*
 * Steers a LeftRight car into a drift by holding its right button, then reads the wheel data and
 * engine each frame. Index 0 of a wheel's smokes and trails belongs to asphalt and index 1 to
 * dirt, and currentSmoke and currentTrail point at the pair in use. Conditions that must hold
 * throughout are asserted inside the frame callback, while effects that only need to appear at
 * some point are gathered in flags and checked after the run.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Content.LookAt;

namespace ZelvonDrift.Game.Tests.Car;

/// <summary>What the tyres show and say on each surface, and where the front wheels point, in a drift on the drive-test lot.</summary>
public sealed class CarSurfaceAndSteeringTests
{
    [Fact]
    public void Drifting_on_dirt_throws_dust_and_cuts_ruts_in_silence_and_back_on_asphalt_it_smokes_and_screeches()
    {
        using var scene = new DriveScene(1, InputType.LeftRight);
        var engine = scene.Car.GetSystem<CarEngineData>()!;
        var input = (CarInput_LeftRight)scene.Car.GetSystem<CarInputBase>()!;
        // Far enough past the edge for the whole drift circle to fit on dirt; the check in the
        // callback fails if it does not.
        scene.Body.position = new Vector3(DriveTestScene.OffroadFrom + 15f, 0.1f, -20f);
        scene.Run(1f);
        input.right!.isHolding = true;
        bool dust = false, ruts = false;
        scene.Run(3f, () =>
        {
            Assert.True(scene.Car.transform.position.X > DriveTestScene.OffroadFrom + 2f, "the circle left the dirt");
            foreach (var i in new[] { 2, 3 })
            {
                var rear = scene.Wheels.GetWheelData(i);
                Assert.Same(rear.smokes[1], rear.currentSmoke);
                Assert.Same(rear.trails[1], rear.currentTrail);
                Assert.False(rear.smokes[0].emission.enabled);
                Assert.False(rear.trails[0].emitting);
                // Emission being enabled is not enough: at least one particle must be alive for
                // dust to count.
                dust |= rear.currentSmoke!.emission.enabled && rear.currentSmoke.particleCount > 0;
                ruts |= rear.currentTrail!.emitting;
            }
            Assert.Equal(0f, engine.screechVolume);
        });
        Assert.True(dust);
        Assert.True(ruts);

        // Still drifting, over onto the asphalt.
        var velocity = scene.Body.velocity;
        scene.Body.position = new Vector3(-10f, scene.Car.transform.position.Y, -20f);
        // The velocity is written back after the move, so the car arrives on asphalt still
        // sliding.
        scene.Body.velocity = velocity;
        var loudest = 0f;
        bool smoke = false, marks = false;
        scene.Run(1.5f, () =>
        {
            loudest = MathF.Max(loudest, engine.screechVolume);
            var rear = scene.Wheels.GetWheelData(2);
            // The wheel must have switched to its asphalt smoke and be emitting it in the same
            // frame.
            smoke |= ReferenceEquals(rear.currentSmoke, rear.smokes[0]) && rear.currentSmoke!.emission.enabled;
            marks |= ReferenceEquals(rear.currentTrail, rear.trails[0]) && rear.currentTrail!.emitting;
        });
        Assert.True(smoke);
        Assert.True(marks);
        Assert.True(loudest > 0.15f, $"screech {loudest}");
        // Switching surface must also turn the dust off, not only start the smoke.
        Assert.False(scene.Wheels.GetWheelData(2).smokes[1].emission.enabled);
    }

    [Fact]
    public void Letting_go_of_the_steering_in_a_drift_points_the_front_wheels_into_the_slide()
    {
        using var scene = new DriveScene(1, InputType.LeftRight);
        var input = (CarInput_LeftRight)scene.Car.GetSystem<CarInputBase>()!;
        var front = scene.Wheels.GetWheelData(0);
        var rear = scene.Wheels.GetWheelData(2);
        scene.Run(1f);
        input.right!.isHolding = true;
        scene.Run(2.5f);
        // Held right: the wheels show the full lock to the right.
        Assert.True(front.steerValue > 0.9f * front.steerAngle, $"steer {front.steerValue}");
        Assert.Equal(front.steerAngle, front.wheelCollider!.steerAngle, 2);

        input.right.isHolding = false;
        var slide = 0f;
        // This is the sideways share of the direction of travel, from -1 for fully left to 1 for
        // fully right. The last frame's value is kept for the checks below.
        scene.Run(0.25f, () => slide = Vector3.Dot(scene.Car.transform.right, Vector3.Normalize(scene.Body.velocity)));
        // Turning right, the car slides out to its left: the wheels point left, against the old steer.
        Assert.True(slide < -0.15f, $"slide {slide}");
        Assert.True(front.steerValue < 0f, $"steer {front.steerValue}");
        // The lock follows three times the slide: -0.2 gives 0.6 of the full angle to the left,
        // and anything beyond a third gives full lock.
        var into = Math.Clamp(3f * slide, -1f, 1f) * front.steerAngle;
        Assert.Equal(into, front.steerValue, MathF.Abs(into) * 0.35f);
        // The collider itself steers straight; only the visible wheels point into the slide.
        Assert.Equal(0f, front.wheelCollider.steerAngle);
        Assert.Equal(0f, rear.steerValue);
    }
}
