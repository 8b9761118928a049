/*
 * Drives the pause menu through scripted input on a running level and checks what a pause does to
 * the session state, the clock and the sound. Each test builds its own SessionFixture, brings the
 * session to the phase it needs, injects a key, button or click, then steps the host before
 * asserting, since the input takes effect only when frames run. The results are read from the
 * manager's GameState and from the static Time and AudioListener values, which a pause must change
 * and a resume must put back.
 */
using ZelvonDrift.Content;
using ZelvonDrift.Session;

namespace ZelvonDrift.Game.Tests.Session;

public sealed class PauseMenuTests
{
    /// <summary>
    /// The search includes inactive objects, so a button is found even while the panel is hidden.
    /// Single throws when the name is missing or used twice.
    /// </summary>
    private static RectTransform Button(SessionFixture s, string name) =>
        (RectTransform)s.Ui!.pauseMenu.pausePanel!.GetComponentsInChildren<Button>(true).Single(b => b.name == name).transform;

    [Fact]
    public void Esc_in_play_stops_the_world_and_its_sound_and_esc_again_puts_back_the_state_and_the_clock_that_were_in_force()
    {
        using var s = new SessionFixture(gameTimer: 30f);
        s.RunUntilInGame();
        s.Run(1f);
        // A world already slowed (as the results slow it) must come back slowed.
        Time.timeScale = 0.5f;
        // Neither clock value may be reset to a default on resume: a menu that simply wrote a
        // timeScale of 1 would fail the 0.5 check below.
        Time.fixedDeltaTime = 0.01f;
        var heard = new List<GameState>();
        GameManager.OnGameStateChanged += heard.Add;
        var menu = s.Ui!.pauseMenu;

        s.Input.Tap("escape");
        s.Step();
        Assert.Equal(GameState.Paused, s.Manager.GameState);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        Assert.True(menu.pausePanel!.activeSelf);
        var timer = s.Manager.timer;
        // The run timer and the physics step count are both noted, so the two seconds of frames
        // that follow prove that the whole simulation stands still and not just the timer.
        var steps = s.Host.Host.TotalFixedSteps;
        s.Run(2f);
        Assert.Equal(timer, s.Manager.timer);
        Assert.Equal(steps, s.Host.Host.TotalFixedSteps);

        s.Input.Tap("escape");
        s.Step();
        // Two delegates made from the same list and method compare equal, so this removes the
        // handler added above.
        GameManager.OnGameStateChanged -= heard.Add;
        Assert.Equal(GameState.InGame, s.Manager.GameState);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Equal(0.01f, Time.fixedDeltaTime);
        Assert.False(AudioListener.pause);
        Assert.False(menu.pausePanel.activeSelf);
        // Listeners of the run's phases (ghost playback starts on InGame) never hear a pause.
        Assert.Empty(heard);
        s.Run(0.5f);
        Assert.True(s.Manager.timer < timer);
    }

    [Fact]
    public void The_gamepads_start_button_pauses_and_resumes_and_the_pause_button_pauses_for_the_pointer()
    {
        using var s = new SessionFixture();
        s.RunUntilInGame();
        // One press is a held frame followed by a released frame. The release is needed before the
        // second press can count as a new one.
        s.Input.HoldGamepadButton(GamepadButton.Start);
        s.Step();
        s.Input.ReleaseGamepadButton(GamepadButton.Start);
        s.Step();
        Assert.Equal(GameState.Paused, s.Manager.GameState);
        s.Input.HoldGamepadButton(GamepadButton.Start);
        s.Step();
        s.Input.ReleaseGamepadButton(GamepadButton.Start);
        s.Step();
        Assert.Equal(GameState.InGame, s.Manager.GameState);

        s.Click((RectTransform)s.Ui!.pauseButton.transform);
        s.Step(2);
        Assert.Equal(GameState.Paused, s.Manager.GameState);
        s.Click(Button(s, "Resume Button"));
        s.Step(2);
        Assert.Equal(GameState.InGame, s.Manager.GameState);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData("Quit Button", GameScenes.MenuBuildIndex)]
    [InlineData("Restart Button", SessionFixture.LevelBuildIndex)]
    public void Leaving_from_the_pause_panel_loads_the_scene_with_the_world_running_and_sound_on(string button, int buildIndex)
    {
        using var s = new SessionFixture();
        s.RunUntilInGame();
        s.Input.Tap("escape");
        s.Step();
        s.Click(Button(s, button));
        s.Step(3);
        // For a restart this index is the same as before the click, so the check on the destroyed
        // manager below is what proves that the scene was really loaded again.
        Assert.Equal(buildIndex, SceneManager.GetActiveScene().buildIndex);
        Assert.False(Object.IsAlive(s.Manager));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(GameManager.FixedStep, Time.fixedDeltaTime);
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void The_powerup_offer_and_the_results_do_not_pause()
    {
        // The held powerup makes the offer open before the run, and the half-second timer brings
        // the results soon after, so one session passes through both phases that refuse a pause.
        using var s = new SessionFixture(powerupsHeld: 1, gameTimer: 0.5f);
        s.RunUntil(() => s.Powerups.runTimer, 5f);
        s.Input.Tap("escape");
        s.Step();
        Assert.Equal(GameState.PreGame, s.Manager.GameState);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(s.Ui!.pauseMenu.isPaused);

        s.RunUntil(() => s.Manager.GameState == GameState.InResults, 15f);
        s.Run(0.5f);
        s.Input.Tap("escape");
        s.Step();
        Assert.Equal(GameState.InResults, s.Manager.GameState);
        Assert.False(s.Ui.pauseMenu.isPaused);
        // A pause would have set the scale to 0; the slow motion of the results must survive the
        // key press.
        Assert.Equal(GameManager.SlowMotionScale, Time.timeScale, 4);
    }

    [Fact]
    public void A_pause_while_the_tyres_are_popped_holds_the_wait_for_the_results_where_it_was()
    {
        using var s = new SessionFixture(withUi: true, gameTimer: 0.5f);
        s.RunUntil(() => s.Manager.GameState == GameState.PoppedTires, 10f);
        s.Step(30); // half a second of the 1.5 s wait of a car at rest
        s.Input.Tap("escape");
        s.Step();
        Assert.Equal(GameState.Paused, s.Manager.GameState);
        // Five seconds is far longer than the 1.5 s wait, so a wait that kept counting during the
        // pause would have ended here.
        s.Run(5f);
        Assert.Equal(GameState.Paused, s.Manager.GameState);
        s.Input.Tap("escape");
        s.Step();
        Assert.Equal(GameState.PoppedTires, s.Manager.GameState);
        // With the 0.5 s before the pause this makes about 1.3 s, still short of 1.5 s. The next
        // 0.4 s brings it to about 1.7 s, past the end.
        s.Run(0.8f);
        Assert.Equal(GameState.PoppedTires, s.Manager.GameState);
        s.Run(0.4f);
        Assert.Equal(GameState.InResults, s.Manager.GameState);
    }
}
