/*
 * Checks how frame time turns into fixed steps. Each test runs a host with a constant frame time
 * and a small component whose FixedUpdate records what Time reports during the step. The expected
 * counts come from scaled time divided by the step length, with any remainder carried into later
 * frames.
 */
namespace ZelvonDrift.Engine.Tests.Core;

public class TimeTests
{
    private sealed class StepCounter : MonoBehaviour
    {
        public int Steps;
        public readonly List<float> Deltas = new();
        /// <summary>
        /// The default of -1 leaves time alone; a positive value is applied once, in the first
        /// step.
        /// </summary>
        public float ScaleOnStep = -1;
        protected override void FixedUpdate()
        {
            Steps++;
            Deltas.Add(Time.deltaTime);
            if (ScaleOnStep > 0 && Steps == 1)
            {
                Time.timeScale = ScaleOnStep;
                Time.fixedDeltaTime = 0.02f * ScaleOnStep;
            }
        }
    }

    [Theory]
    [InlineData(1f, 0.02f, 60, 50)]
    [InlineData(0.1f, 0.002f, 60, 50)]
    [InlineData(1f, 0.02f, 600, 500)]
    [InlineData(0.5f, 0.02f, 120, 50)]
    [InlineData(0f, 0.02f, 60, 0)]
    public void Fixed_steps_follow_scaled_time(float scale, float step, int frames, int expectedSteps)
    {
        using var host = new TestHost(frameTime: 1.0 / 60.0);
        Time.timeScale = scale;
        Time.fixedDeltaTime = step;
        var counter = new GameObject("c").AddComponent<StepCounter>();

        host.Step(frames);

        Assert.Equal(expectedSteps, counter.Steps);
        Assert.All(counter.Deltas, d => Assert.Equal(step, d));
        Assert.Equal(expectedSteps, host.Host.TotalFixedSteps);
        Assert.Equal(frames / 60f, Time.unscaledTime, 3);
        Assert.Equal(frames / 60f * scale, Time.time, 3);
    }

    [Fact]
    public void Slow_motion_set_from_a_fixed_step_takes_effect_for_the_next_steps()
    {
        using var host = new TestHost(frameTime: 1.0 / 60.0);
        var counter = new GameObject("c").AddComponent<StepCounter>();
        counter.ScaleOnStep = 0.1f;
        host.Step(61);
        // Frame 2 runs one 0.02 s step, then spends the rest of its time in 0.002 s steps; later frames add (1/60) × 0.1 s each.
        Assert.Equal(0.02f, counter.Deltas[0]);
        Assert.All(counter.Deltas.Skip(1), d => Assert.Equal(0.002f, d));
        // Frame 2 has 0.0333 s to spend: one step of 0.02, then six of 0.002, leaving 0.0013. The
        // other 59 frames add 0.0983, and 0.0997 / 0.002 gives 49 whole steps, so 1 + 6 + 49 = 56.
        Assert.Equal(56, counter.Steps);
    }

    [Fact]
    public void A_long_frame_is_capped_by_the_maximum_delta_time()
    {
        using var host = new TestHost(frameTime: 2.0);
        var counter = new GameObject("c").AddComponent<StepCounter>();
        host.Step();
        Assert.Equal(2f, Time.unscaledDeltaTime);
        Assert.Equal(1f / 3f, Time.deltaTime, 5);
        // The 2 s frame counts as 1/3 s of game time, and 0.3333 / 0.02 is 16.7, so 16 whole steps
        // run.
        Assert.Equal(16, counter.Steps);
    }

    [Fact]
    public void Time_inside_a_fixed_step_is_the_step_time()
    {
        using var host = new TestHost(frameTime: 0.05);
        var probe = new GameObject("p").AddComponent<TimeProbe>();
        host.Step(2);
        // Frame 1 ends at 0.05 and has room for two steps, frame 2 ends at 0.1 and runs three.
        // Each step reads its own time, not the end of its frame; rounding removes float error.
        Assert.Equal(new[] { 0.02f, 0.04f, 0.06f, 0.08f, 0.1f }, probe.FixedTimes.Select(t => MathF.Round(t, 4)));
        Assert.Equal(0.1f, Time.time, 5);
        Assert.Equal(2, Time.frameCount);
    }

    private sealed class TimeProbe : MonoBehaviour
    {
        public readonly List<float> FixedTimes = new();
        protected override void FixedUpdate()
        {
            Assert.True(Time.inFixedTimeStep);
            FixedTimes.Add(Time.time);
        }
    }
}
