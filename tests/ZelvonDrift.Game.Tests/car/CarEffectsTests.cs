/*
 * Checks what a car shows and plays: tyre smoke and trails, the rim screech, the engine loops and
 * backfires. Wheels 2 and 3 are the rear pair and wheel 0 a front one. Switching IsActive reaches
 * smoke and trails only as frames pass, so those tests run 0.1 s before looking, while the engine
 * test also calls ManageAudio itself to see the result of a single update.
 */
using ZelvonDrift.Car;

namespace ZelvonDrift.Game.Tests.Car;

public sealed class CarEffectsTests
{
    [Fact]
    public void Drifting_rear_tyres_smoke_and_mark_the_asphalt_and_front_tyres_never_do()
    {
        using var scene = new DriveScene(1, InputType.LeftRight);
        var input = (CarInput_LeftRight)scene.Car.GetSystem<CarInputBase>()!;
        // Rolling straight leaves no mark.
        scene.Run(1f, () => Assert.False(scene.Wheels.GetWheelData(2).currentTrail!.emitting));
        input.right!.isHolding = true;
        var rearSmoked = false;
        var rearMarked = false;
        // Rear smoke and marks need to appear only at some moment of the drift, so they are
        // gathered with |=. The front wheel is asserted inside the callback and must stay clean
        // throughout.
        scene.Run(3f, () =>
        {
            var rear = scene.Wheels.GetWheelData(2);
            rearSmoked |= rear.currentSmoke!.emission.enabled && rear.currentSmoke.particleCount > 0;
            rearMarked |= rear.currentTrail!.emitting;
            var front = scene.Wheels.GetWheelData(0);
            Assert.False(front.currentSmoke!.emission.enabled);
            Assert.False(front.currentTrail!.emitting);
        });
        Assert.True(rearSmoked);
        Assert.True(rearMarked);
        Assert.Same(scene.Wheels.GetWheelData(2).smokes[0], scene.Wheels.GetWheelData(2).currentSmoke);
        // Emitting alone could leave nothing visible; more than two points means a mark was really
        // laid down.
        Assert.True(scene.Wheels.GetWheelData(2).currentTrail!.positionCount > 2);
    }

    [Fact]
    public void Smoke_and_trails_are_switched_off_with_the_car_and_a_pop_stops_the_marks()
    {
        using var scene = new DriveScene(1, InputType.LeftRight);
        scene.Run(1f);
        var rear = scene.Wheels.GetWheelData(3);
        Assert.True(rear.currentSmoke!.gameObject.activeSelf);
        scene.Car.m_CarValuesData.IsActive = false;
        scene.Run(0.1f);
        Assert.False(rear.currentSmoke.gameObject.activeSelf);
        Assert.False(rear.currentTrail!.gameObject.activeSelf);

        scene.Car.m_CarValuesData.IsActive = true;
        scene.Run(0.1f);
        scene.Wheels.PopTires();
        // Checked before another frame runs, so PopTires itself has to start the sound.
        Assert.True(scene.Wheels.rimScreechingSound!.isPlaying);
        scene.Run(0.5f);
        Assert.False(rear.currentTrail.emitting);
    }

    [Fact]
    public void Switched_on_again_the_smoke_runs_on_whole_tyres_but_not_on_a_popped_one_and_the_marks_come_back()
    {
        using var scene = new DriveScene(1, InputType.LeftRight);
        scene.Run(1f);
        var whole = scene.Wheels.GetWheelData(2);
        var popped = scene.Wheels.GetWheelData(3);
        // Popped before the car is switched off, so that switching it on again meets one whole and
        // one popped tyre.
        popped.PopTire();
        scene.Car.m_CarValuesData.IsActive = false;
        scene.Run(0.1f);
        Assert.False(whole.currentSmoke!.isPlaying);

        scene.Car.m_CarValuesData.IsActive = true;
        scene.Run(0.1f);
        Assert.True(whole.currentSmoke.gameObject.activeSelf && whole.currentSmoke.isPlaying, "a whole tyre's smoke did not run again");
        Assert.True(popped.currentSmoke!.gameObject.activeSelf);
        // The popped tyre's smoke object is active again but must not play, so being active does
        // not prove that a tyre smokes.
        Assert.False(popped.currentSmoke.isPlaying, "a popped tyre smokes again");
        Assert.True(whole.currentTrail!.gameObject.activeSelf && popped.currentTrail!.gameObject.activeSelf, "the marks stayed off");
    }

    [Fact]
    public void The_engine_loops_play_while_active_and_a_sharp_release_backfires_unless_there_are_no_clips()
    {
        using var scene = new DriveScene(1, InputType.Keyboard);
        var engine = scene.Car.GetSystem<CarEngineData>()!;
        scene.Input.Hold("w");
        scene.Run(2f);
        Assert.True(engine.throttleSourceOn!.isPlaying);
        Assert.Equal(0.5f, engine.throttleSourceOn.volume);
        Assert.Equal(engine.enginePitch, engine.throttleSourceOn.pitch);

        // Sets up a sharp release by hand: no waiting time left and a smoothed throttle still at
        // 1. With an empty clip list the release must pass without a backfire being counted.
        engine.nextBackfireTime = 0f;
        engine.lastThrottleValueSmoothed = 1f;
        engine.throttle = 1f;
        engine.backfireClips = [];
        scene.Input.Release("w");
        scene.Run(0.05f);
        Assert.Equal(0, engine.backfiresFired);

        engine.backfireClips = [SoundBank.Backfire(0)];
        engine.nextBackfireTime = 0f;
        engine.lastThrottleValueSmoothed = 1f;
        engine.throttle = 0f;
        var input = scene.Car.GetSystem<CarInputBase>()!;
        input.throttle = 0f;
        // A direct call gives exactly one update, so the count must go from 0 to 1.
        engine.ManageAudio();
        Assert.Equal(1, engine.backfiresFired);
        Assert.True(engine.backfireSource!.isPlaying);

        scene.Car.m_CarValuesData.IsActive = false;
        // The loops must stop within this one update, with no frame run in between.
        engine.ManageAudio();
        Assert.False(engine.throttleSourceOn.isPlaying);
    }
}
