using ZelvonDrift.Car;

namespace ZelvonDrift.Game.Tests.Car;

/// <summary>Backfires and the engine's wind-down on a real car driven on the drive-test lot, one fixed step per frame.</summary>
public sealed class CarEngineSoundBehaviourTests
{
    [Fact]
    public void Driving_straight_the_exhaust_pops_on_gear_changes_and_never_between_them()
    {
        using var scene = new DriveScene(1, InputType.Keyboard, frameTime: 0.02);
        var engine = scene.Car.GetSystem<CarEngineData>()!;
        scene.Input.Hold("w");
        int shifts = 0, popsOnShift = 0, popsElsewhere = 0;
        var firstShiftPopped = false;
        // From the first second on the car is rolling straight, so the limiter stays out of it.
        scene.Host.Step(50);
        var fired = engine.backfiresFired;
        for (var i = 0; i < 400; i++)
        {
            scene.Host.Step();
            var popped = engine.backfiresFired > fired;
            fired = engine.backfiresFired;
            if (engine.shiftedThisStep)
            {
                if (shifts++ == 0) firstShiftPopped = popped;
                if (popped) popsOnShift++;
            }
            else if (popped) popsElsewhere++;
        }
        Assert.True(shifts >= 2, $"{shifts} shifts");
        Assert.True(firstShiftPopped);
        Assert.Equal(0, popsElsewhere);
        Assert.True(popsOnShift >= 1);
    }

    [Fact]
    public void Lifting_off_after_a_long_pull_pops_the_exhaust_and_a_short_blip_does_not()
    {
        using var scene = new DriveScene(1, InputType.Keyboard, frameTime: 0.02);
        var engine = scene.Car.GetSystem<CarEngineData>()!;
        scene.Host.Step(50);
        scene.Input.Hold("w");
        scene.Host.Step(25);
        scene.Input.Release("w");
        var before = engine.backfiresFired;
        scene.Host.Step(25);
        Assert.Equal(before, engine.backfiresFired);

        scene.Input.Hold("w");
        scene.Host.Step(150);
        // Wait out the pause after the last pop so only the lift can fire.
        while (Time.time <= engine.nextBackfireTime + 0.02f) scene.Host.Step();
        Assert.True(engine.lastThrottleValueSmoothed > 0.8f);
        before = engine.backfiresFired;
        scene.Input.Release("w");
        scene.Host.Step(3);
        // The pause after a pop is random, so a second one may follow within these frames.
        Assert.True(engine.backfiresFired > before);
    }

    [Fact]
    public void After_the_throttle_cut_the_engine_winds_down_to_idle_and_pops_only_while_the_car_still_rolls()
    {
        using var scene = new DriveScene(1, InputType.Keyboard, frameTime: 0.02);
        var engine = scene.Car.GetSystem<CarEngineData>()!;
        var physics = scene.Car.GetSystem<CarPhysicsData>()!;
        scene.Input.Hold("w");
        scene.Host.Step(150);
        Assert.True(engine.RPM > engine.RPMMinLimit + 2000f, $"rpm {engine.RPM}");
        scene.Input.Release("w");
        engine.nextBackfireTime = 0f;
        engine.CutThrottle();
        physics.CutThrottle();

        var rpm = engine.RPM;
        var pops = engine.backfiresFired;
        var idleAfter = -1;
        for (var i = 0; i < 75; i++)
        {
            scene.Host.Step();
            Assert.True(engine.RPM <= rpm, $"rpm rose {rpm} -> {engine.RPM} at {i}");
            rpm = engine.RPM;
            if (idleAfter < 0 && rpm == engine.RPMMinLimit) idleAfter = i;
            Assert.Equal(0f, engine.screechVolume);
            foreach (var w in scene.Wheels.wheels) Assert.Equal((0f, 0f), (w.wheelCollider!.motorTorque, w.wheelCollider.brakeTorque));
        }
        // At least 3000 rpm a second down, never below idle.
        Assert.InRange(idleAfter, 1, 70);
        Assert.True(engine.backfiresFired > pops, "no pop while rolling after the cut");
        Assert.True(scene.Car.GetSpeed > 0.1f * scene.Car.GetMaxSpeed);

        // Brought to rest, the car falls silent.
        scene.Host.Step(500);
        Assert.True(scene.Car.GetSpeed < 0.1f * scene.Car.GetMaxSpeed, $"speed {scene.Car.GetSpeed}");
        pops = engine.backfiresFired;
        engine.nextBackfireTime = 0f;
        scene.Host.Step(100);
        Assert.Equal(pops, engine.backfiresFired);
        Assert.Equal(engine.RPMMinLimit, engine.RPM);
    }
}
