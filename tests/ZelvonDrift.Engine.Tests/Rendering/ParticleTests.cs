/*
 * Checks how many particles a ParticleSystem holds, where they sit and whether it plays, while a
 * TestHost advances frames of 1/60 second. A test opens its host first, builds emitters with
 * Emitter or a template, then moves, retunes or stops them between steps and reads the state back.
 * The default lifetime of 100 seconds isolates emission from ageing, and tests about dying
 * particles pass a short one.
 */
namespace ZelvonDrift.Engine.Tests.Rendering;

public class ParticleTests
{
    private static ParticleSystem Emitter(float rateOverTime, float rateOverDistance, float lifetime = 100f)
    {
        var ps = new GameObject("Emitter").AddComponent<ParticleSystem>();
        ps.emission.rateOverTime = rateOverTime;
        ps.emission.rateOverDistance = rateOverDistance;
        ps.startLifetime = lifetime;
        // High enough that the cap does not shape the counts unless a test lowers it.
        ps.maxParticles = 10_000;
        return ps;
    }

    /// <summary>
    /// Expected is the sum of both rates over two seconds: 10 per second gives 20, and 2 per metre
    /// at 3 m/s over 6 m gives 12, so 32. The last row shows that a distance rate alone emits
    /// nothing while the emitter stands still.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 0f, 60)]
    [InlineData(0f, 5f, 6f, 60)]
    [InlineData(10f, 2f, 3f, 32)]
    [InlineData(0f, 5f, 0f, 0)]
    public void Emission_counts_follow_rate_over_time_and_over_distance(float perSecond, float perMetre, float metresPerSecond, int expected)
    {
        // Two seconds at 60 frames a second.
        using var host = new TestHost();
        var ps = Emitter(perSecond, perMetre);
        for (var i = 0; i < 120; i++)
        {
            // Moved before the step, so that frame's emission sees the distance travelled.
            ps.transform.position += new Vector3(metresPerSecond / 60f, 0f, 0f);
            host.Step();
        }
        Assert.InRange(ps.particleCount, expected - 1, expected + 1);
    }

    /// <summary>
    /// Births and deaths balance at rate times lifetime: 60 per second for 0.5 seconds is about 30,
    /// however long it runs.
    /// </summary>
    [Fact]
    public void Particles_die_at_the_end_of_their_life_and_the_count_levels_off()
    {
        using var host = new TestHost();
        var ps = Emitter(60f, 0f, lifetime: 0.5f);
        host.Step(120);
        Assert.InRange(ps.particleCount, 28, 31);
        ps.maxParticles = 10;
        // Emptied first, so the next count shows emission filling up to the new cap of 10 and
        // holding there, though the rate alone would sustain 30.
        ps.Clear();
        host.Step(60);
        Assert.Equal(10, ps.particleCount);
    }

    [Fact]
    public void Emission_can_be_switched_and_retuned_every_frame()
    {
        using var host = new TestHost();
        var ps = Emitter(60f, 0f);
        host.Step(30);
        ps.emission.enabled = false;
        host.Step(30);
        Assert.InRange(ps.particleCount, 29, 31);
        Assert.True(ps.isPlaying);
        ps.emission.enabled = true;
        ps.emission.rateOverTime = 120f;
        host.Step(30);
        // 30 particles from the first half second plus 120 per second for another half second
        // makes 90. The pause adds none and leaves no backlog to catch up on.
        Assert.InRange(ps.particleCount, 89, 91);
    }

    [Fact]
    public void Stop_reaches_children_and_either_clears_or_lets_particles_finish()
    {
        using var host = new TestHost();
        var parent = Emitter(60f, 0f, lifetime: 0.5f);
        var child = Emitter(60f, 0f, lifetime: 0.5f);
        child.transform.SetParent(parent.transform, false);
        host.Step(30);

        parent.Stop();
        Assert.False(child.isEmitting);
        Assert.True(child.isPlaying);
        var left = child.particleCount;
        Assert.True(left > 0);
        // 40 frames are about 0.67 seconds, longer than the 0.5 second life, so the last particle
        // is gone and the child stops playing by itself.
        host.Step(40);
        Assert.Equal(0, child.particleCount);
        Assert.False(child.isPlaying);

        parent.Play();
        Assert.True(child.isPlaying);
        host.Step(10);
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, parent.particleCount + child.particleCount);
        Assert.False(parent.isPlaying);

        // Emit works on a stopped system and, unlike Stop and Play, does not reach the children.
        parent.Emit(5);
        Assert.Equal(5, parent.particleCount);
        Assert.Equal(0, child.particleCount);
    }

    [Fact]
    public void Gravity_pulls_world_particles_down_and_local_ones_move_with_the_emitter()
    {
        using var host = new TestHost();
        var world = Emitter(0f, 0f);
        world.startSpeed = 0f;
        // With no speed and no radius the particle starts exactly at the emitter, so its height
        // comes from gravity alone: about 4.9 m of fall in one second.
        world.shapeRadius = 0f;
        world.gravityModifier = 1f;
        world.Emit(1);
        host.Step(60);
        Assert.InRange(world.Live[0].Position.Y, -5.5f, -4.4f);

        var local = Emitter(0f, 0f);
        local.simulationSpace = ParticleSystemSimulationSpace.Local;
        local.startSpeed = 0f;
        local.shapeRadius = 0f;
        local.Emit(1);
        var keep = Emitter(0f, 0f);
        keep.startSpeed = 0f;
        keep.shapeRadius = 0f;
        keep.Emit(1);
        local.transform.position = keep.transform.position = new Vector3(10f, 0f, 0f);
        host.Step();
        // Both read zero for different reasons: the local position is relative to the emitter that
        // moved, while the other particle stayed behind at the world origin.
        Assert.Equal(Vector3.Zero, local.Live[0].Position);
        Assert.Equal(Vector3.Zero, keep.Live[0].Position);
    }

    [Fact]
    public void A_non_looping_system_emits_for_its_duration_then_stops_when_its_particles_are_gone()
    {
        using var host = new TestHost();
        var ps = Emitter(60f, 0f, lifetime: 0.25f);
        ps.loop = false;
        ps.duration = 0.5f;
        ps.Play();
        // One second covers the 0.5 seconds of emission plus the 0.25 seconds the last particle
        // lives.
        host.Step(60);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Templates_start_stopped_and_boost_plays_its_smoke_child()
    {
        using var host = new TestHost();
        var boost = ParticleTemplates.Boost();
        host.Step(10);
        Assert.Equal(0, boost.particleCount);
        boost.Play();
        host.Step(10);
        // The smoke must stay the first child of the boost object, since it is looked up by index.
        var smoke = boost.transform.GetChild(0).GetComponent<ParticleSystem>()!;
        Assert.True(boost.particleCount > 0);
        Assert.True(smoke.particleCount > 0);
        Assert.True(ParticleTemplates.Sparks().material!.additive);
        Assert.False(ParticleTemplates.Smoke().material!.additive);
        _ = ParticleTemplates.Flame();
    }
}
