/*
 * Drives catalogue cars on the drive-test lot and checks the motion that results, not the forces
 * behind it. Each test opens a DriveScene, sets its input by holding a key or a touch button, and
 * lets Run step the frames while a callback samples the car after each one. The samples collect in
 * captured locals (counts, extremes, summed yaw) which are asserted once the run ends. Held input
 * stays held between runs, so a later phase of a test starts from the state the earlier one left.
 */
using ZelvonDrift.Car;

namespace ZelvonDrift.Game.Tests.Car;

/// <summary>Each catalogue car on the drive-test lot, driven through its controls.</summary>
public sealed class DrivingTests
{
    public static TheoryData<int> Cars => new() { 0, 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Cars))]
    public void Holding_steer_on_a_touch_scheme_drifts_round_in_a_circle_and_letting_go_straightens(int car)
    {
        using var scene = new DriveScene(car, InputType.LeftRight);
        var input = (CarInput_LeftRight)scene.Car.GetSystem<CarInputBase>()!;
        // One second without steering gets the car moving, so the samples below start from a
        // rolling car.
        scene.Run(1f);
        input.right!.isHolding = true;
        var max = scene.Car.GetMaxSpeed;
        int frames = 0, drifting = 0, sideways = 0;
        float turned = 0f, lastYaw = scene.Car.transform.eulerAngles.Y;
        var upright = true;
        scene.Run(6f, () =>
        {
            frames++;
            // Wheels 2 and 3 are the rear pair; one of them drifting is enough to count the frame.
            var rear = scene.Wheels.GetWheelData(2).isDrifting || scene.Wheels.GetWheelData(3).isDrifting;
            if (rear) drifting++;
            if (MathF.Abs(scene.Car.m_CarValuesData.velocityRightDotProduct) > 0.3f) sideways++;
            Assert.True(scene.Car.GetSpeed < max);
            Assert.True(scene.Body.velocity.Length() < max * 1.05f);
            var yaw = scene.Car.transform.eulerAngles.Y;
            // Summing the signed shortest step between frames keeps the total right across the
            // 0/360 seam: from 350 to 10 degrees adds 20, not -340. It also lets the total grow
            // past a full turn.
            turned += Mathf.DeltaAngle(lastYaw, yaw);
            lastYaw = yaw;
            upright &= scene.Upright;
            // Circling, not spinning on the spot.
            Assert.True(MathF.Abs(scene.Body.angularVelocity.Y) < 2.5f);
        });
        Assert.True(upright);
        // Six seconds are 360 frames, so more than 216 must be drifting. The remainder leaves room
        // for the slide to build up.
        Assert.True(drifting > frames * 0.6f, $"drifting {drifting} of {frames}");
        Assert.True(sideways > frames * 0.6f, $"sideways {sideways} of {frames}");
        Assert.True(turned > 180f, $"turned {turned}");

        input.right.isHolding = false;
        scene.Run(4f);
        Assert.True(MathF.Abs(scene.Body.angularVelocity.Y) < 0.6f, $"yaw rate {scene.Body.angularVelocity.Y}");
        Assert.True(MathF.Abs(scene.Car.m_CarValuesData.velocityRightDotProduct) < 0.5f);
        Assert.True(scene.Upright);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_keyboard_without_handbrake_drives_straight_and_turns_with_grip(int car)
    {
        using var scene = new DriveScene(car, InputType.Keyboard);
        scene.Input.Hold("w");
        scene.Run(3f);
        var heading = scene.Car.transform.forward;
        Assert.True(scene.Car.GetSpeed > 5f, $"speed {scene.Car.GetSpeed}");
        // The car starts out facing +Z, and a forward Z above 0.99 keeps it within about 8 degrees
        // of that.
        Assert.True(heading.Z > 0.99f);
        Assert.True(MathF.Abs(scene.Car.m_CarValuesData.velocityRightDotProduct) < 0.05f);

        scene.Input.Hold("d");
        var maxSlide = 0f;
        float turned = 0f, lastYaw = scene.Car.transform.eulerAngles.Y;
        scene.Run(1.5f, () =>
        {
            maxSlide = MathF.Max(maxSlide, MathF.Abs(scene.Car.m_CarValuesData.velocityRightDotProduct));
            var yaw = scene.Car.transform.eulerAngles.Y;
            turned += Mathf.DeltaAngle(lastYaw, yaw);
            lastYaw = yaw;
        });
        Assert.True(turned > 30f, $"turned {turned}");
        Assert.True(maxSlide < 0.5f, $"slid {maxSlide}");
        Assert.True(scene.Upright);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_minute_of_random_steering_never_tips_the_car_or_sinks_it(int car)
    {
        using var scene = new DriveScene(car, InputType.LeftRight);
        var input = (CarInput_LeftRight)scene.Car.GetSystem<CarInputBase>()!;
        // Seeding from the car index gives each car its own steering sequence, the same on each
        // run, so a failure can be repeated.
        var rng = new System.Random(car + 7);
        var frame = 0;
        float lowest = float.MaxValue, highest = float.MinValue;
        var upright = true;
        scene.Run(60f, () =>
        {
            // A new choice falls on frames 0, 45, 90 and so on, every 0.75 s, which makes 80
            // choices in the minute. Of the picks, 0 holds left, 2 holds right and 1 releases
            // both.
            if (frame++ % 45 == 0)
            {
                var pick = rng.Next(3);
                input.left!.isHolding = pick == 0;
                input.right!.isHolding = pick == 2;
            }
            var y = scene.Car.transform.position.Y;
            lowest = MathF.Min(lowest, y);
            highest = MathF.Max(highest, y);
            upright &= scene.Upright;
        });
        Assert.True(upright);
        Assert.InRange(lowest, -0.2f, 1f);
        Assert.InRange(highest, -0.2f, 1f);
        foreach (var w in scene.Wheels.wheels) Assert.True(w.wheelCollider!.isGrounded);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_pushed_into_a_wall_is_recovered(int car)
    {
        using var scene = new DriveScene(car, InputType.Keyboard);
        // Puts the car a short way before the wall on the +Z side, so that two seconds of throttle
        // bring it past z = 55. The last assert uses the same line to show that it has driven away
        // again.
        scene.Body.position = new Vector3(-20f, 0.1f, 50f);
        scene.Input.Hold("w");
        scene.Run(2f);
        Assert.True(scene.Car.transform.position.Z > 55f);
        // Turned round and driving straight away from the wall: the heading control holds the new heading.
        var turned = false;
        var worst = 0f;
        scene.Run(4f, () =>
        {
            // The flag latches once the car faces within about 26 degrees of -Z. The stray from
            // 180 degrees is measured only from then on, so the approach to the wall does not
            // count.
            turned |= scene.Car.transform.forward.Z < -0.9f;
            if (turned) worst = MathF.Max(worst, MathF.Abs(Mathf.DeltaAngle(180f, scene.Car.transform.eulerAngles.Y)));
        });
        Assert.True(turned);
        Assert.True(worst < 10f, $"strayed {worst} degrees from the turned heading");
        Assert.True(scene.Car.transform.position.Z < 55f);
    }

    [Fact]
    public void The_engine_note_climbs_through_the_gears_and_jumps_past_them_when_the_car_slides()
    {
        // Lives outside both blocks because the straight run's highest pitch is the yardstick for
        // the sliding run, whose scene opens only after the first has been disposed.
        float straightMax;
        using (var scene = new DriveScene(0, InputType.Keyboard))
        {
            var engine = scene.Car.GetSystem<CarEngineData>()!;
            var source = engine.throttleSourceOn!;
            scene.Input.Hold("w");
            var pitches = new List<float>();
            var shiftAt = -1;
            scene.Run(6f, () =>
            {
                pitches.Add(source.pitch);
                // The pitch was added just before, so Count - 1 is the index of this very frame.
                // Only the first shift is kept; -1 means none has come yet.
                if (engine.shiftedThisStep && shiftAt < 0) shiftAt = pitches.Count - 1;
            });
            Assert.True(source.isPlaying);
            // Also guards the indexing below: a run without a shift stops here at -1, and frame 10
            // is sure to lie before the shift.
            Assert.True(shiftAt > 30, $"first shift at frame {shiftAt}");
            // The note climbs in first gear, then falls back after the shift.
            Assert.True(pitches[shiftAt] > pitches[10] + 0.2f, $"{pitches[10]} -> {pitches[shiftAt]}");
            // Looks at the second after the shift, so a shift at frame 100 takes the lowest pitch
            // of frames 101 to 160.
            var afterShift = pitches.Skip(shiftAt + 1).Take(60).Min();
            Assert.True(afterShift < pitches[shiftAt] - 0.05f, $"after the shift {afterShift} vs {pitches[shiftAt]}");
            straightMax = pitches.Max();
            Assert.True(straightMax <= engine.enginePitchMax + 0.06f, $"straight max {straightMax}");
        }

        using (var scene = new DriveScene(0, InputType.LeftRight))
        {
            var engine = scene.Car.GetSystem<CarEngineData>()!;
            var input = (CarInput_LeftRight)scene.Car.GetSystem<CarInputBase>()!;
            scene.Run(1f);
            input.right!.isHolding = true;
            var slidingMax = 0f;
            scene.Run(4f, () =>
            {
                // Only frames with a strong slide count. If the car never slides that far the
                // maximum stays 0 and the comparison below fails.
                if (MathF.Abs(scene.Car.m_CarValuesData.velocityRightDotProduct) > 0.5f) slidingMax = MathF.Max(slidingMax, engine.throttleSourceOn!.pitch);
            });
            Assert.True(slidingMax > straightMax + 0.05f, $"sliding max {slidingMax} vs straight max {straightMax}");
        }
    }
}
