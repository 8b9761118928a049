/*
 * Plays a session with keys and gamepad buttons only, to check when the interface may take them.
 * While the car is driven, navigation stays off and nothing is focused; once a panel is up, the
 * same kind of input moves the focus and confirms a choice. Focused reads the name of the selected
 * object, and Keys taps a list of keys in turn.
 */
using ZelvonDrift.Game.Tests.Session;
using ZelvonDrift.Powerups;
using ZelvonDrift.Session;

namespace ZelvonDrift.Game.Tests.Content.Hud;

public sealed class PanelKeyboardTests
{
    private static string? Focused => EventSystem.current!.currentSelectedGameObject?.name;

    /// <summary>
    /// Keys are separated by single spaces and each gets two frames, so "down down" is two separate
    /// presses and not one long hold.
    /// </summary>
    private static void Keys(SessionFixture s, string keys)
    {
        foreach (var key in keys.Split(' '))
        {
            s.Input.Tap(key);
            s.Step(2);
        }
    }

    [Fact]
    public void Arrows_steer_the_car_without_moving_any_focus_and_while_paused_they_and_enter_work_the_pause_panel()
    {
        using var s = new SessionFixture(gameTimer: 30f);
        s.RunUntilInGame();
        s.Input.Hold("up");
        s.Input.Hold("right");
        s.Run(1f);
        s.Input.ReleaseAll();
        Assert.False(EventSystem.current!.navigationActive);
        Assert.Null(EventSystem.current.currentSelectedGameObject);

        Keys(s, "escape");
        Assert.Equal(GameState.Paused, s.Manager.GameState);
        Keys(s, "down");
        Assert.Equal("Resume Button", Focused); // the first press shows the ring on resume
        Keys(s, "down down");
        Assert.Equal("Quit Button", Focused);
        Keys(s, "up up");
        Assert.Equal("Resume Button", Focused);
        Assert.True(EventSystem.current.focusRingVisible);

        Keys(s, "return");
        Assert.Equal(GameState.InGame, s.Manager.GameState);
        // Leaving the pause must also set time running again at full speed.
        Assert.Equal(1f, Time.timeScale);
        Assert.False(EventSystem.current.focusRingVisible);
    }

    [Fact]
    public void The_gamepad_picks_a_powerup_from_the_offer_with_the_d_pad_and_the_south_button()
    {
        using var s = new SessionFixture(powerupsHeld: 2);
        s.RunUntil(() => s.Powerups.powerupsPanel!.activeInHierarchy, 10f);
        var offer = s.Powerups.powerups!;
        Assert.True(offer.Length >= 2);

        // Each button is released before the next, so three lefts count as three presses. They
        // must end on the first offer, which South then takes.
        foreach (var button in new[] { GamepadButton.DpadLeft, GamepadButton.DpadLeft, GamepadButton.DpadLeft, GamepadButton.South })
        {
            s.Input.HoldGamepadButton(button);
            s.Step(2);
            s.Input.ReleaseGamepadButton(button);
            s.Step(2);
        }
        Assert.True(s.Powerups.powerupChosen);
        Assert.Same(offer[0], s.Car.GetComponent<PowerupsController>()!.GetPowerup());
        // The save held two powerups and picking one spends one.
        Assert.Equal(1, s.Save.powerups);
    }
}
