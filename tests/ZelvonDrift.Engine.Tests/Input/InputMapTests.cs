/*
 * Checks InputMap, which ties named actions to one rebindable key each, plus fixed keys and
 * gamepad buttons that rebinding leaves alone. The constructor registers the same four actions for
 * each test; reading tests then drive the script and call Frame, while rebinding tests mostly look
 * at the bindings alone. The rule behind most rebinding cases is that no key may serve two
 * actions. Log output is captured for the whole life of a test.
 */
namespace ZelvonDrift.Engine.Tests.Input;

using Input = ZelvonDrift.Engine.Input;

public class InputMapTests : InputTestBase, IDisposable
{
    private readonly InputMap map = new();
    private readonly LogCapture log = Debug.Capture();

    public InputMapTests()
    {
        // The order of these calls is the order of map.bindings, and the key lists in the tests
        // below rely on it: Left, Right, Jump, Menu.
        map.Add("Left", "a", ["left"]);
        map.Add("Right", "d", ["right"]);
        map.Add("Jump", "space", padButtons: [GamepadButton.South]);
        // Escape is both the rebindable key and a fixed key here, so the action still has it after
        // being bound to something else.
        map.Add("Menu", "escape", ["escape"], [GamepadButton.Start]);
    }

    [Fact]
    public void An_action_reads_its_bound_key_its_fixed_key_and_its_gamepad_button()
    {
        Frame();
        Assert.False(map.Get("Left"));
        script.Hold("a");
        Frame();
        Assert.True(map.Get("Left") && map.GetDown("Left"));
        script.Release("a");
        script.Hold("left");
        Frame();
        Assert.True(map.Get("Left"));
        script.Release("left");
        // No pad is named when the action is added, so a button on pad 2 triggers it as well.
        script.HoldGamepadButton(GamepadButton.South, pad: 2);
        Frame();
        Assert.True(map.Get("Jump") && map.GetDown("Jump"));
        Assert.False(map.Get("Left"));
    }

    [Fact]
    public void Pressing_a_second_key_of_a_held_action_does_not_start_it_again_and_it_ends_with_the_last_key()
    {
        script.Hold("a");
        Frame();
        script.Hold("left");
        Frame();
        // The action was already held through the first key, so another of its keys gives no
        // second down. In the same way, letting go of one key gives no up while the other is still
        // held.
        Assert.Equal((true, false), (map.Get("Left"), map.GetDown("Left")));
        script.Release("a");
        Frame();
        Assert.Equal((true, false), (map.Get("Left"), map.GetUp("Left")));
        script.Release("left");
        Frame();
        Assert.Equal((false, true), (map.Get("Left"), map.GetUp("Left")));
    }

    [Fact]
    public void A_rebound_action_answers_the_new_key_and_no_longer_the_old_one()
    {
        Assert.Equal(RebindResult.Bound, map.Rebind("Jump", KeyCode.J));
        script.Hold("space");
        Frame();
        Assert.False(map.Get("Jump"));
        script.Hold("j");
        Frame();
        Assert.True(map.Get("Jump"));
        Assert.Equal("j", map["Jump"].keyName);
    }

    [Fact]
    public void Taking_another_actions_key_swaps_the_two_so_no_key_does_two_things()
    {
        var changes = 0;
        // The swap alters two bindings but must raise Changed once.
        map.Changed += () => changes++;

        Assert.Equal(RebindResult.Swapped, map.Rebind("Left", KeyCode.D, out var other));

        Assert.Same(map["Right"], other);
        // Left takes D, and Right receives the A that Left gave up, so neither action is left
        // without a key.
        Assert.Equal((KeyCode.D, KeyCode.A), (map["Left"].key, map["Right"].key));
        Assert.Equal(1, changes);
        script.Hold("d");
        Frame();
        Assert.Equal((true, false), (map.Get("Left"), map.Get("Right")));
    }

    [Theory]
    [InlineData("Left", KeyCode.RightArrow, RebindResult.Taken)]
    [InlineData("Jump", KeyCode.Escape, RebindResult.Taken)]
    [InlineData("Left", KeyCode.LeftArrow, RebindResult.Unchanged)]
    [InlineData("Left", KeyCode.A, RebindResult.Unchanged)]
    [InlineData("Left", KeyCode.Mouse0, RebindResult.Refused)]
    [InlineData("Left", KeyCode.None, RebindResult.Refused)]
    [InlineData("Fly", KeyCode.F, RebindResult.Refused)]
    public void A_fixed_key_a_mouse_button_or_an_unknown_action_changes_nothing(string action, KeyCode key, RebindResult expected)
    {
        // ToArray takes a copy now; a lazy query would be read only after Rebind and compare the
        // map with itself.
        var before = map.bindings.Select(b => b.key).ToArray();
        Assert.Equal(expected, map.Rebind(action, key));
        Assert.Equal(before, map.bindings.Select(b => b.key));
    }

    [Fact]
    public void Reset_puts_every_action_back_on_its_default_key()
    {
        // D belongs to Right, so this swap moves Right to A as well, and the reset has to restore
        // both.
        map.Rebind("Left", KeyCode.D);
        map.Rebind("Jump", KeyCode.Q);
        map.ResetToDefaults();
        Assert.Equal([KeyCode.A, KeyCode.D, KeyCode.Space, KeyCode.Escape], map.bindings.Select(b => b.key));
    }

    [Fact]
    public void Assigning_keys_is_all_or_nothing_and_refuses_clashes()
    {
        // The refused lists contain, in turn, the same key twice, a fixed key of another action, a
        // mouse button, and too few keys for four actions.
        Assert.False(map.TryAssign([KeyCode.Q, KeyCode.Q, KeyCode.Space, KeyCode.Escape]));
        Assert.False(map.TryAssign([KeyCode.RightArrow, KeyCode.D, KeyCode.Space, KeyCode.Escape]));
        Assert.False(map.TryAssign([KeyCode.Q, KeyCode.D, KeyCode.Mouse1, KeyCode.Escape]));
        Assert.False(map.TryAssign([KeyCode.Q]));
        // Still A, although most of the refused lists start with a valid key for Left: nothing is
        // applied before the whole list passes.
        Assert.Equal(KeyCode.A, map["Left"].key);

        KeyCode[] keys = [KeyCode.Q, KeyCode.E, KeyCode.W, KeyCode.P];
        // ClashOf names the action that stands in the way of the key at the given index: Left
        // holds Q at index 0, and Right owns the right arrow as a fixed key. The list may be
        // shorter than the map, and null means no clash.
        Assert.Same(map["Left"], map.ClashOf([KeyCode.Q, KeyCode.Q], 1));
        Assert.Same(map["Right"], map.ClashOf([KeyCode.RightArrow], 0));
        Assert.Null(map.ClashOf(keys, 3));
        Assert.True(map.TryAssign(keys));
        Assert.Equal(keys, map.bindings.Select(b => b.key));
    }

    [Fact]
    public void Adding_an_action_whose_key_is_taken_or_unknown_throws()
    {
        // The cases are a key bound to Left, a fixed key of Right, a name that is no key, an
        // action name already in use, and a mouse button, which can't be bound.
        Assert.Throws<ArgumentException>(() => map.Add("Other", "a"));
        Assert.Throws<ArgumentException>(() => map.Add("Other", "q", ["right"]));
        Assert.Throws<ArgumentException>(() => map.Add("Other", "no such key"));
        Assert.Throws<ArgumentException>(() => map.Add("Left", "q"));
        Assert.Throws<ArgumentException>(() => map.Add("Other", "mouse 0"));
    }

    [Fact]
    public void An_unknown_action_reads_false_with_one_error()
    {
        Frame();
        Assert.False(map.Get("Fly"));
        Assert.False(map.GetDown("Fly"));
        // Two reads through different methods share one report. The filter counts only errors that
        // quote this action's name.
        Assert.Single(log.Errors, e => e.Message.Contains("\"Fly\""));
    }

    [Fact]
    public void The_next_key_down_is_reported_by_name_and_mouse_buttons_are_not()
    {
        script.MouseDown();
        Frame();
        // The typed discard chooses between the overload that gives a name and the one that gives
        // a KeyCode; a bare underscore would not tell them apart.
        Assert.False(Input.TryGetAnyKeyDown(out string _));
        script.Hold("left shift");
        script.Hold("k");
        Frame();
        Assert.True(Input.TryGetAnyKeyDown(out string name));
        // Both keys go down in the same frame but only one is returned, and it must be k, not the
        // shift key.
        Assert.Equal("k", name);
        Frame();
        Assert.False(Input.TryGetAnyKeyDown(out KeyCode _));
    }

    [Theory]
    [InlineData(KeyCode.A, "A")]
    [InlineData(KeyCode.Space, "Space")]
    [InlineData(KeyCode.LeftShift, "Left Shift")]
    [InlineData(KeyCode.PageUp, "Page Up")]
    [InlineData(KeyCode.Keypad4, "[4]")]
    [InlineData(KeyCode.Comma, ",")]
    [InlineData(KeyCode.None, "")]
    public void Keys_show_as_their_caps_read(KeyCode key, string shown) => Assert.Equal(shown, KeyNames.DisplayName(key));

    /// <summary>
    /// The class lists IDisposable again, so a call through the interface, as xUnit makes, lands
    /// here and not in the base method this one hides. It must therefore call the base itself,
    /// after closing the log capture.
    /// </summary>
    public new void Dispose()
    {
        log.Dispose();
        base.Dispose();
    }
}
