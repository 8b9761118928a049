/*
 * Checks the per-frame input record on its own, without a host or a source: that Clear resets what
 * was reported, and how code points turn into typed text.
 */
namespace ZelvonDrift.Engine.Tests.Input;

public class InputSnapshotTests
{
    [Fact]
    public void Clear_forgets_everything_a_source_reported()
    {
        var state = new InputSnapshot();
        // Held, pressed and released are kept apart, each with its own setter, so Clear has to
        // reset all three for keys and for mouse buttons.
        state.SetKey(KeyCode.Q, true);
        state.PressKey(KeyCode.Q);
        state.ReleaseKey(KeyCode.E);
        state.SetMouseButton(1, true);
        state.PressMouseButton(1);
        state.ReleaseMouseButton(2);
        state.mousePosition = Vector2.One;
        state.mouseScrollDelta = Vector2.One;
        state.mousePresent = true;
        state.touchSupported = true;
        state.AddTouch(new Touch(1, Vector2.One, Vector2.Zero, 0f, 1, TouchPhase.Began));
        state.AddText("x");
        // Pad 3 is the last one, so a Clear that only reset the first pad would fail here.
        state.SetGamepadConnected(true, pad: 3, name: "pad");
        state.SetGamepadAxis(GamepadAxis.RightTrigger, 1f, pad: 3);
        state.SetGamepadButton(GamepadButton.Start, true, pad: 3);

        state.Clear();

        Assert.False(state.IsKeyHeld(KeyCode.Q) || state.WasKeyPressed(KeyCode.Q) || state.WasKeyReleased(KeyCode.E));
        Assert.False(state.IsMouseButtonHeld(1) || state.WasMouseButtonPressed(1) || state.WasMouseButtonReleased(2));
        Assert.Equal((Vector2.Zero, Vector2.Zero, false, false), (state.mousePosition, state.mouseScrollDelta, state.mousePresent, state.touchSupported));
        Assert.Equal(0, state.touchCount);
        Assert.True(state.typedCharacters.IsEmpty);
        Assert.False(state.IsGamepadConnected(3));
        Assert.Null(state.GetGamepadName(3));
        Assert.Equal(0f, state.GetGamepadAxis(GamepadAxis.RightTrigger, 3));
        Assert.False(state.IsGamepadButtonHeld(GamepadButton.Start, 3));
    }

    /// <summary>
    /// 0x1F600 does not fit in one char and becomes a surrogate pair. 0xD800 is half of such a pair
    /// and -1 is no code point at all; both add nothing and do not throw.
    /// </summary>
    [Theory]
    [InlineData(0x41, "A")]
    [InlineData(0x645, "\u0645")]
    [InlineData(0x1F600, "\U0001F600")]
    [InlineData(0xD800, "")]
    [InlineData(-1, "")]
    public void Code_points_become_text_and_invalid_ones_are_dropped(int codePoint, string expected)
    {
        var state = new InputSnapshot();
        state.AddCodePoint(codePoint);
        Assert.Equal(expected, new string(state.typedCharacters));
    }
}
