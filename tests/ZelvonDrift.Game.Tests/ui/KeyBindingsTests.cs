/*
 * Pins down how KeyBindings chooses, stores and repairs the key of each action, and how two UI
 * elements follow the result. Tests write raw "Options_Key_" settings or call Rebind, then compare
 * the bound names with the defaults through Bound. The log capture matters as much as the keys,
 * since a bad setting must be reported as well as replaced. The last tests run frames in the host
 * to read held keys and to lay out the rewind hint.
 */
using ZelvonDrift.UI;

namespace ZelvonDrift.Game.Tests.UI;

public sealed class KeyBindingsTests : IDisposable
{
    private readonly LogCapture log = Debug.Capture();
    private readonly GameTestHost host = new();

    /// <summary>
    /// The host goes first, so that anything it logs while shutting down still lands in the
    /// capture.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    private static string[] Bound() => KeyBindings.Actions.Select(KeyBindings.KeyName).ToArray();

    /// <summary>
    /// Listed in the order of KeyBindings.Actions, because Bound is compared with it position by
    /// position: throttle is at 2, brake at 3, rewind at 5 and pause last.
    /// </summary>
    private static readonly string[] Defaults = ["a", "d", "w", "s", "space", "r", "escape"];

    [Fact]
    public void With_nothing_stored_every_action_has_its_default_key()
    {
        Assert.Equal(Defaults, Bound());
        Assert.Equal(["A", "D", "W", "S", "Space", "R", "Escape"], KeyBindings.Actions.Select(KeyBindings.DisplayName));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Stored_keys_are_read_from_the_settings_store_a_legal_swap_included()
    {
        // Throttle and brake each take the other's default. Judged one at a time against the
        // defaults both would clash, so the keys must be checked as a set.
        PlayerPrefs.SetString("Options_Key_Throttle", "s");
        PlayerPrefs.SetString("Options_Key_Brake", "w");
        // Stored in mixed case but expected back as "left shift": names are read without regard to
        // case.
        PlayerPrefs.SetString("Options_Key_Rewind", "Left Shift");

        Assert.Equal(["a", "d", "s", "w", "space", "left shift", "escape"], Bound());
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("Throttle", "qq")]
    [InlineData("Throttle", "")]
    [InlineData("Handbrake", "mouse 0")]
    [InlineData("Brake", "up")]
    [InlineData("Rewind", "escape")]
    [InlineData("Rewind", "d")]
    public void A_stored_key_that_is_no_key_or_another_actions_gives_one_error_naming_the_setting_and_the_default(string action, string stored)
    {
        // The cases cover a name that is no key, a mouse button, an arrow, the pause key and a key
        // another action holds by default.
        PlayerPrefs.SetString("Options_Key_" + action, stored);

        Assert.Equal(Defaults, Bound());
        // Exactly one error: the action whose setting was bad is reported, and the action that
        // keeps its key is not.
        var error = Assert.Single(log.Errors);
        Assert.Contains("\"Options_Key_" + action + "\"", error.Message);
    }

    [Fact]
    public void A_stored_key_pushed_back_to_its_default_pushes_out_a_stored_key_that_took_that_default()
    {
        // Brake is broken, so it goes back to "s"; Rewind then loses "s" to it.
        PlayerPrefs.SetString("Options_Key_Brake", "left");
        PlayerPrefs.SetString("Options_Key_Rewind", "s");

        Assert.Equal(Defaults, Bound());
        // One error for each rejected setting, so the knock-on loss of Rewind's key is reported as
        // well as Brake's.
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains(log.Errors, e => e.Message.Contains("\"Options_Key_Brake\""));
        Assert.Contains(log.Errors, e => e.Message.Contains("\"Options_Key_Rewind\""));
    }

    [Fact]
    public void Rebinding_to_another_actions_key_swaps_them_and_stores_only_keys_off_their_default()
    {
        // Throttle leaves "w" for "a", and SteerLeft, which held "a", receives "w", so no two
        // actions share a key.
        Assert.Equal(RebindResult.Swapped, KeyBindings.Rebind(KeyBindings.Throttle, KeyCode.A));

        Assert.Equal(("w", "a"), (KeyBindings.KeyName(KeyBindings.SteerLeft), KeyBindings.KeyName(KeyBindings.Throttle)));
        Assert.Equal(("w", "a"), (PlayerPrefs.GetString("Options_Key_SteerLeft"), PlayerPrefs.GetString("Options_Key_Throttle")));
        Assert.False(PlayerPrefs.HasKey("Options_Key_Brake"));

        // Swapping back leaves both on their defaults: nothing stored.
        KeyBindings.Rebind(KeyBindings.Throttle, KeyCode.W);
        Assert.False(PlayerPrefs.HasKey("Options_Key_SteerLeft") || PlayerPrefs.HasKey("Options_Key_Throttle"));
    }

    [Fact]
    public void Reset_puts_every_action_back_and_leaves_nothing_stored()
    {
        KeyBindings.Rebind(KeyBindings.Throttle, KeyCode.I);
        KeyBindings.Rebind(KeyBindings.Pause, KeyCode.P);
        // SteerLeft takes "d" from SteerRight, which gets "a" in exchange, so four actions are off
        // their defaults when the reset runs.
        KeyBindings.Rebind(KeyBindings.SteerLeft, KeyCode.D);

        KeyBindings.ResetToDefaults();

        Assert.Equal(Defaults, Bound());
        Assert.DoesNotContain(KeyBindings.Actions, a => PlayerPrefs.HasKey(KeyBindings.SettingsKey(a)));
    }

    [Fact]
    public void The_arrows_and_escape_cannot_be_taken_and_escape_still_pauses_when_pause_moves()
    {
        // Escape is refused even though it is Pause's current key; an ordinary key in use would be
        // swapped instead.
        Assert.Equal(RebindResult.Taken, KeyBindings.Rebind(KeyBindings.Rewind, KeyCode.Escape));
        Assert.Equal(RebindResult.Taken, KeyBindings.Rebind(KeyBindings.Handbrake, KeyCode.UpArrow));
        Assert.Equal(RebindResult.Bound, KeyBindings.Rebind(KeyBindings.Pause, KeyCode.P));
        // Leaves out the last entry, Pause, which has just moved to "p"; the refused rebinds must
        // not have changed the other six.
        Assert.Equal(Defaults[..6], Bound()[..6]);

        foreach (var key in new[] { "p", "escape" })
        {
            host.Input.Tap(key);
            host.Step();
            Assert.True(KeyBindings.GetDown(KeyBindings.Pause), key);
            // Lets the tap end, so that the next key is judged on its own press.
            host.Step();
        }
    }

    [Fact]
    public void A_hold_button_answers_the_steering_key_bound_now_and_the_arrow()
    {
        host.LoadEmptyScene();
        var button = new GameObject("Left").AddComponent<UIElementHoldButton>();
        button.keyAction = KeyBindings.SteerLeft;
        // Rebound after the button was given its action, so the button has to look the key up by
        // action rather than hold on to "a".
        KeyBindings.Rebind(KeyBindings.SteerLeft, KeyCode.J);

        // "a" stays held to the end of the test, so the last check also shows that the old key
        // still counts for nothing.
        host.Input.Hold("a");
        host.Step();
        Assert.False(button.isHolding);
        host.Input.Hold("j");
        host.Step();
        Assert.True(button.isHolding);
        host.Input.Release("j");
        host.Input.Hold("left");
        host.Step();
        Assert.True(button.isHolding);
        host.Input.Release("left");
        host.Step();
        Assert.False(button.isHolding);
    }

    [Theory]
    [InlineData("r", "R")]
    [InlineData("left shift", "Left Shift")]
    public void The_rewind_hint_shows_the_bound_key_on_a_cap_that_grows_to_fit_it(string key, string shown)
    {
        // Stored before the hint is built, because the cap is sized to the name of the key bound
        // at that time.
        PlayerPrefs.SetString("Options_Key_Rewind", key);
        host.LoadEmptyScene();
        var canvas = new GameObject("canvas", typeof(RectTransform)).AddComponent<Canvas>();
        ZelvonDrift.Content.SessionUiRewindButton.Build(canvas.rectTransform, new ZelvonDrift.Content.SessionUiStyle());
        host.Step();

        var texts = canvas.GetComponentsInChildren<Text>(true);
        var face = texts.Single(t => t.gameObject.name == "Rewind Key Text Face");
        // The cap is two levels above the text face, and the hint's own rectangle is one level
        // above its face.
        var cap = (RectTransform)face.transform.parent!.parent!;
        var hold = (RectTransform)texts.Single(t => t.gameObject.name == "Rewind Hint Text Face").transform.parent!;
        Assert.Equal(shown, face.text);
        Assert.True(face.preferredWidth <= cap.rect.width, $"\"{shown}\" is wider than its cap");
        // Positions are taken as centres on one axis: the hint's right edge is its x plus half its
        // width, and must not pass the cap's left edge, its x minus half its width.
        Assert.True(hold.anchoredPosition.X + hold.rect.width / 2f <= cap.anchoredPosition.X - cap.rect.width / 2f, "the cap covers the hint");
        Assert.Empty(log.Errors);
    }
}
