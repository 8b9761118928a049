/*
 * Compares the visible wheel meshes and the rim sound with values worked out from the car's speed
 * and wheel colliders. Setting simulateHeadless makes the wheels place their meshes although the
 * tests have no window, so tests that read mesh poses must set it first. One test repeats the same
 * drive with and without that placement, to show that the visuals never feed back into the physics
 * or the smoke.
 */
using ZelvonDrift.Car;

namespace ZelvonDrift.Game.Tests.Car;

/// <summary>The visible wheels and the rim screech of a real car on the drive-test lot.</summary>
public sealed class CarWheelVisualsTests
{
    [Fact]
    public void The_visible_wheels_roll_on_the_road_at_the_cars_speed_and_hang_down_in_the_air()
    {
        using var scene = new DriveScene(1, InputType.Keyboard);
        scene.Wheels.simulateHeadless = true;
        scene.Input.Hold("w");
        scene.Run(2f);
        var front = scene.Wheels.GetWheelData(0);
        var wc = front.wheelCollider!;
        var before = front.rotationValue;
        scene.Host.Step();
        // Spun by the wheel's own speed: a free-rolling front wheel turns v / r radians a second.
        var turned = (front.rotationValue - before + 360f) % 360f;
        // Speed over radius gives radians a second, turned into degrees for one frame. The wrapped
        // difference above works only while a wheel turns less than a full circle in a frame.
        var rolling = scene.Car.GetSpeed / wc.radius * (180f / MathF.PI) * Time.deltaTime;
        Assert.True(rolling > 10f);
        Assert.Equal(rolling, turned, rolling * 0.1f);
        // The mesh carries the angle from before this frame's turn: the pose is set first and the
        // rotation advanced afterwards.
        Assert.Equal(Quaternion.Euler(before, front.steerValue, 0f), front.meshTransform!.localRotation);
        for (var i = 0; i < 4; i++)
        {
            var w = scene.Wheels.GetWheelData(i);
            Assert.True(w.IsGrounded);
            // The road lies at height 0, so a wheel resting on it has its centre one radius up.
            Assert.Equal(w.wheelCollider!.radius, w.meshTransform!.position.Y, 2);
        }
        // The rear tyres' marks lie just on the road.
        Assert.Equal(0.03f, scene.Wheels.GetWheelData(2).currentTrail!.transform.position.Y, 3);

        // Switched off, so the run's height pin lets it go.
        scene.Car.m_CarValuesData.IsActive = false;
        scene.Body.position += Vector3.UnitY * 20f;
        scene.Host.Step();
        for (var i = 0; i < 4; i++)
        {
            var w = scene.Wheels.GetWheelData(i);
            var t = w.wheelCollider!.transform;
            Assert.False(w.IsGrounded);
            // With no ground in reach the wheel hangs at full suspension travel, measured down the
            // car's own up axis from the collider's centre.
            var hanging = t.TransformPoint(w.wheelCollider.center) - t.up * w.wheelCollider.suspensionDistance;
            Assert.True(Vector3.Distance(hanging, w.meshTransform!.position) < 0.001f, $"wheel {i} at {w.meshTransform.position}, hanging {hanging}");
        }
    }

    // A drift circle and out of it (smoke, marks, a popped tyre's rim on the road), then switched off: the same drive with the wheel
    // visuals placed and with them left alone, as a run with no window leaves them.
    [Fact]
    public void Headless_the_wheel_visuals_are_left_alone_and_the_drive_and_its_smoke_are_the_same_to_the_bit()
    {
        (List<(Vector3, Quaternion)> poses, List<(bool, bool)> smoke, int puffs, Vector3 tyre) Drive(bool placed)
        {
            using var scene = new DriveScene(1, InputType.LeftRight);
            // The only difference between the two drives; everything else must stay the same for
            // the comparison to mean anything.
            scene.Wheels.simulateHeadless = placed;
            var input = (CarInput_LeftRight)scene.Car.GetSystem<CarInputBase>()!;
            var tyre = scene.Wheels.GetWheelData(2).meshTransform!;
            var parked = tyre.localPosition;
            var poses = new List<(Vector3, Quaternion)>();
            var smoke = new List<(bool, bool)>();
            var puffs = 0;
            void Record()
            {
                poses.Add((scene.Body.position, scene.Body.rotation));
                for (var i = 0; i < 4; i++)
                    if (scene.Wheels.GetWheelData(i).currentSmoke is { } s)
                    {
                        // What the game reads of it (its particles are placed at random).
                        smoke.Add((s.isPlaying, s.emission.enabled));
                        // The highest count is kept, because particles may have died away by the
                        // end of the drive.
                        puffs = Math.Max(puffs, s.particleCount);
                    }
            }
            scene.Run(1f, Record);
            input.right!.isHolding = true;
            scene.Run(2.5f, Record);
            input.right.isHolding = false;
            scene.Wheels.GetWheelData(3).PopTire();
            scene.Run(1f, Record);
            scene.Car.m_CarValuesData.IsActive = false;
            scene.Run(0.2f, Record);
            return (poses, smoke, puffs, tyre.localPosition - parked);
        }

        var placed = Drive(placed: true);
        var skipped = Drive(placed: false);
        // Shows that placement really happened in the first drive. Otherwise two identical drives
        // would pass without testing anything.
        Assert.True(placed.tyre.Length() > 1e-3f, "the placed tyre never moved on its suspension");
        Assert.Equal(Vector3.Zero, skipped.tyre);
        Assert.True(placed.puffs > 10 && skipped.puffs > 10, "the tyres never smoked");
        Assert.Equal(placed.smoke, skipped.smoke);
        // Equal counts come first, so the loop can index both lists. Poses are then compared with
        // no tolerance, since the smallest influence would grow over the drive.
        Assert.Equal(placed.poses.Count, skipped.poses.Count);
        for (var i = 0; i < placed.poses.Count; i++)
            Assert.True(placed.poses[i] == skipped.poses[i], $"frame {i}: {placed.poses[i]} against {skipped.poses[i]}");
    }

    [Fact]
    public void Popped_rims_screech_higher_the_faster_the_car_rolls_and_fall_silent_when_it_stops()
    {
        using var scene = new DriveScene(1, InputType.Keyboard);
        scene.Input.Hold("w");
        scene.Run(3f);
        scene.Input.Release("w");
        scene.Wheels.PopTires();
        // Engine and physics are cut separately, and both are needed for the car to roll out
        // without drive.
        scene.Car.GetSystem<CarEngineData>()!.CutThrottle();
        scene.Car.GetSystem<CarPhysicsData>()!.CutThrottle();
        var rim = scene.Wheels.rimScreechingSound!;
        var top = scene.Car.GetMaxSpeed;
        scene.Host.Step();
        var speed = scene.Body.velocity.Length();
        Assert.True(speed > 0.3f * top);
        // At half the top speed the pitch is 1, and it sinks towards 0.5 as the car slows.
        Assert.Equal(speed / top + 0.5f, rim.pitch, 3);

        var stoppedAt = -1;
        for (var i = 0; i < 900 && stoppedAt < 0; i++)
        {
            scene.Host.Step();
            speed = scene.Body.velocity.Length();
            if (!rim.isPlaying) stoppedAt = i;
            else if (speed < 0.5f)
            {
                Assert.Equal(speed / top + 0.5f, rim.pitch, 3);
                // Volume is compared only at a crawl, where a fiftieth of the top speed gives 0.04
                // + 0.05 = 0.09.
                Assert.Equal(speed / top * 2f + 0.05f, rim.volume, 3);
            }
        }
        // Also fails when the sound never stops, because stoppedAt is then still -1.
        Assert.True(stoppedAt > 60, $"stopped after {stoppedAt} frames");
        // The loop ends on the first silent frame, so speed still holds the value from that frame.
        Assert.True(speed < 0.1f, $"silent at {speed} m/s");
    }
}
