using ZelvonDrift.Game.Tests.Session;
using ZelvonDrift.Powerups;
using ZelvonDrift.Session;

namespace ZelvonDrift.Game.Tests.Powerups;

/// <summary>
/// The rewind on the session's stand-in car driven straight along +x at a steady speed, with a scorer whose state the
/// test moves on every frame, so each recorded step can be told apart.
/// </summary>
public sealed class RewindTests
{
    private const float Speed = 5f;

    private sealed class Drive : IDisposable
    {
        public readonly SessionFixture s;
        public readonly RewindController rewind;
        public readonly RewindButton button;

        public Drive(float gameTimer = 60f)
        {
            s = new SessionFixture(gameTimer: gameTimer);
            s.RunUntilInGame();
            s.Car.GetComponent<PowerupsController>()!.Initialize(s.Powerups.powerups[0]);
            rewind = s.Car.GetComponent<RewindController>()!;
            button = s.Ui!.rewindButton;
            button.gameObject.SetActive(true);
        }

        /// <summary>Drives (recording) for <paramref name="seconds"/>, the score ticking up each frame.</summary>
        public void Forward(float seconds) => s.Run(seconds, () =>
        {
            // Across the track and turning at a rate of its own each frame, so the playback's motion can be told apart.
            s.Body.velocity = new Vector3(Speed, 0f, (Time.frameCount % 5) * 0.01f);
            s.Body.angularVelocity = new Vector3(0f, (Time.frameCount % 11) * 0.001f, 0f);
            s.Scorer.liveScore = Time.frameCount;
            s.Scorer.savedScore = Time.frameCount * 10;
            s.Scorer.combo = Time.frameCount % 7;
            s.Scorer.stageIndex = Time.frameCount % 3;
        });

        /// <summary>Presses R; returns the steps recorded when the press takes hold (the next frame plays back).</summary>
        public int Press()
        {
            s.Input.Hold("r");
            s.Step();
            return rewind.RecordedSteps;
        }

        /// <summary>Lets go of R: the frame's steps still play back before the control hears it.</summary>
        public void Release()
        {
            s.Input.Release("r");
            s.Step();
        }

        public void Dispose() => s.Dispose();
    }

    [Fact]
    public void Holding_the_control_for_a_second_plays_back_fifty_steps_to_where_the_car_was_a_second_before()
    {
        using var d = new Drive();
        d.Forward(3f);
        var recorded = d.Press();
        var history = d.rewind.positions.ToArray(); // newest first
        var scores = d.rewind.liveScores.ToArray();
        var banked = d.rewind.savedScores.ToArray();
        var combos = d.rewind.combos.ToArray();
        var motion = d.rewind.velocities.ToArray();
        var spins = d.rewind.angularVelocities.ToArray();
        var pressedAt = d.s.Car.transform.position;
        d.s.Step(59);
        d.Release(); // sixty frames of playback

        Assert.Equal(180 - 50, d.rewind.rewindsAvailable);
        Assert.Equal(recorded - 50, d.rewind.RecordedSteps);
        Assert.False(d.rewind.isRewinding);
        Assert.Equal("72%", d.button.percentageTexts[0].text);
        Assert.Equal(130f / 180f, d.button.fills[0].fillAmount, 4);

        // Put back on the fiftieth newest step and moving as it moved then: where it was a second (50 steps) before.
        var step = Speed * GameManager.FixedStep;
        Assert.Equal(history[49].X + step, d.s.Car.transform.position.X, 3);
        Assert.InRange(pressedAt.X - d.s.Car.transform.position.X, 49f * step - 0.01f, 51f * step + 0.01f);
        Assert.Equal(Speed, d.s.Body.velocity.X, 3);
        // The score state went back the same fifty steps; each step kept its own values.
        Assert.Equal(scores[50], d.rewind.liveScores.Peek());
        Assert.True(scores[0] - scores[50] >= 55f, $"{scores[0]} {scores[50]}"); // about sixty frames of score ticks
        Assert.Equal(d.rewind.liveScores.Peek() * 10f, d.rewind.savedScores.Peek());
        Assert.Equal(d.rewind.liveScores.Peek() % 7, d.rewind.combos.Peek());
        // The car itself took the last played step's score and motion.
        Assert.Equal(banked[49], d.s.Scorer.savedScore);
        Assert.Equal(combos[49], d.s.Scorer.combo);
        Assert.Equal(motion[49].Y, d.s.Body.velocity.Z, 4);
        Assert.Equal(spins[49], d.s.Body.angularVelocity.Y, 4);
    }

    [Fact]
    public void Pressed_right_after_the_start_the_rewind_runs_back_to_the_first_step_and_stops_with_budget_left()
    {
        using var d = new Drive();
        d.Forward(0.5f);
        var recorded = d.Press();
        var first = d.rewind.positions.ToArray()[^1];
        Assert.InRange(recorded, 20, 30);
        using var log = Debug.Capture();
        d.s.RunUntil(() => !d.rewind.isRewinding, 1f);
        Assert.Empty(log.Errors); // running out of steps is no fault
        Assert.InRange(d.rewind.RecordedSteps, 0, 1); // recording again from the step after it ran out
        Assert.Equal(180 - recorded, d.rewind.rewindsAvailable);
        // Back on the first step (driving on from it at its speed for what is left of the frame).
        Assert.InRange(d.s.Car.transform.position.X - first.X, 0f, 3f * Speed * GameManager.FixedStep);
        Assert.True(d.button.gameObject.activeSelf);
    }

    [Fact]
    public void Held_to_the_end_the_rewind_plays_181_steps_and_the_control_hides()
    {
        using var d = new Drive();
        d.Forward(5f);
        var recorded = d.Press();
        d.s.RunUntil(() => !d.rewind.isRewinding, 5f);
        Assert.Equal(-1, d.rewind.rewindsAvailable);
        Assert.InRange(d.rewind.RecordedSteps, recorded - 181, recorded - 180);
        d.s.Step();
        Assert.False(d.button.gameObject.activeSelf);

        d.rewind.StartRewinding();
        Assert.False(d.rewind.isRewinding);
    }

    [Fact]
    public void The_rewind_starts_from_code_only_with_budget_left_and_at_exactly_none_the_control_hides()
    {
        using var d = new Drive();
        d.Forward(1f);
        d.rewind.StartRewinding();
        Assert.True(d.rewind.isRewinding);
        d.rewind.StopRewinding();
        Assert.False(d.rewind.isRewinding);

        d.rewind.rewindsAvailable = 0;
        d.rewind.StartRewinding();
        d.button.StartRewind();
        Assert.False(d.rewind.isRewinding);
        d.s.Step();
        Assert.False(d.button.gameObject.activeSelf);
        Assert.Equal(0, d.rewind.rewindsAvailable);
    }

    [Fact]
    public void The_gamepads_rewind_button_rewinds_while_held()
    {
        using var d = new Drive();
        d.Forward(2f);
        d.s.Input.SetGamepadConnected();
        d.s.Input.HoldGamepadButton(RewindButton.RewindPadButton);
        d.s.Step(10);
        Assert.True(d.rewind.isRewinding);
        Assert.True(d.rewind.rewindsAvailable < 180);
        d.s.Input.ReleaseGamepadButton(RewindButton.RewindPadButton);
        d.s.Step(2);
        Assert.False(d.rewind.isRewinding);
    }

    [Fact]
    public void A_rewind_under_way_when_the_time_runs_out_plays_one_more_step_and_stops()
    {
        using var d = new Drive(gameTimer: 4f);
        d.Forward(2.5f);
        d.s.Input.Hold("r");
        d.s.RunUntil(() => d.s.Manager.GameState == GameState.PoppedTires, 5f);
        Assert.True(d.rewind.isRewinding);
        var left = d.rewind.rewindsAvailable;
        d.s.Step();
        Assert.Equal(left - 1, d.rewind.rewindsAvailable);
        Assert.False(d.rewind.isRewinding);
        d.s.Step(30);
        Assert.Equal(left - 1, d.rewind.rewindsAvailable);
    }

    [Fact]
    public void The_control_answers_the_pointer_lights_while_held_and_does_nothing_without_a_rewind()
    {
        using var d = new Drive();
        d.Forward(2f);
        var centre = SessionFixture.ScreenCentre((RectTransform)d.button.transform);
        d.s.Input.SetMousePosition(centre);
        d.s.Input.MouseDown();
        d.s.Step(15);
        Assert.True(d.rewind.isRewinding);
        Assert.Equal(1f, d.button.outerFill!.alpha);
        d.s.Input.MouseUp();
        d.s.Step(15);
        Assert.False(d.rewind.isRewinding);
        Assert.Equal(0f, d.button.outerFill.alpha);

        var bare = new GameObject("Bare Rewind Button").AddComponent<RewindButton>();
        bare.StartRewind();
        bare.StopRewind();
        Assert.Null(bare.rewind);
    }
}
