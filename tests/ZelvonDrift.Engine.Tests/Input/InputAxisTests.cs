/*
 * Checks how keys, sticks and triggers become axis values. A test sets device state on the script,
 * calls Frame so that Input takes that state in, and then reads Input; a change on the script
 * shows only after the next Frame. Keyboard axes have a raw value that jumps and a smoothed one
 * that moves by 3 per second, while stick values pass through a dead zone and are not eased.
 */
namespace ZelvonDrift.Engine.Tests.Input;

using Input = ZelvonDrift.Engine.Input;

public class InputAxisTests : InputTestBase
{
    [Theory]
    [InlineData("Horizontal", "d", 1f)]
    [InlineData("Horizontal", "right", 1f)]
    [InlineData("Horizontal", "a", -1f)]
    [InlineData("Horizontal", "left", -1f)]
    [InlineData("Horizontal", "w", 0f)]
    [InlineData("Vertical", "w", 1f)]
    [InlineData("Vertical", "up", 1f)]
    [InlineData("Vertical", "s", -1f)]
    [InlineData("Vertical", "down", -1f)]
    [InlineData("Vertical", "d", 0f)]
    public void Raw_axes_read_their_keys_at_once(string axis, string key, float expected)
    {
        script.Hold(key);
        Frame();
        Assert.Equal(expected, Input.GetAxisRaw(axis));
    }

    [Fact]
    public void Opposite_keys_cancel_out()
    {
        script.Hold("a");
        // The letter and arrow keys feed the same axis, so -1 and +1 add up to 0 even across the
        // two pairs.
        script.Hold("right");
        Frame();
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void The_smoothed_axis_eases_in_falls_back_and_snaps_through_zero_on_reversal()
    {
        var seen = new List<float>();
        // Runs one frame of 0.1 s, after an optional change to the held keys, and notes the
        // smoothed value. At 3 per second each call moves it by 0.3 at most.
        void Step(Action? change = null)
        {
            change?.Invoke();
            Frame(0.1f);
            seen.Add(Input.GetAxis("Horizontal"));
        }

        Step(() => script.Hold("d"));
        Step();
        Step();
        Step();
        Step(() => script.Release("d"));
        Step();
        Step(() => script.Hold("right"));
        Step();
        // Both keys change before the same frame, so the axis goes from full right straight to
        // left. It restarts from 0 and reads -0.3, where easing down from 1 would have given 0.7.
        Step(() =>
        {
            script.Release("right");
            script.Hold("left");
        });
        Step();

        // The fourth value stops at 1 instead of 1.2. After the release it falls to 0.7 and 0.4,
        // then climbs again from there.
        float[] expected = [0.3f, 0.6f, 0.9f, 1f, 0.7f, 0.4f, 0.7f, 1f, -0.3f, -0.6f];
        Assert.Equal(expected.Length, seen.Count);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 1e-4f);
    }

    [Fact]
    public void Easing_uses_each_frames_own_time_whether_or_not_the_axis_was_read()
    {
        script.Hold("d");
        Frame(0.1f);
        Frame(0.05f);
        // (0.1 + 0.05) × 3 = 0.45, although the axis was not read after the first frame. The
        // second read must not move the value on.
        Assert.Equal(0.45f, Input.GetAxis("Horizontal"), 1e-4f);
        Assert.Equal(0.45f, Input.GetAxis("Horizontal"), 1e-4f);
    }

    [Fact]
    public void The_smoothed_axis_settles_on_zero_without_overshooting()
    {
        script.Hold("w");
        Frame(0.1f);
        script.Release("w");
        // The axis stands at 0.3 and this frame could move it by 0.75, so it must stop at 0 and
        // not swing to the negative side.
        Frame(0.25f);
        Assert.Equal(0f, Input.GetAxis("Vertical"));
        Frame(0.25f);
        Assert.Equal(0f, Input.GetAxis("Vertical"));
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(0.15f, 0f, 0f, 0f)]
    [InlineData(0.575f, 0f, 0.5f, 0f)]
    [InlineData(-0.575f, 0f, -0.5f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(2f, 0f, 1f, 0f)]
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f)]
    [InlineData(0.1f, 0.1f, 0f, 0f)]
    public void Sticks_have_a_round_dead_zone_and_start_from_zero_beyond_it(float x, float y, float expectedX, float expectedY)
    {
        script.SetGamepadAxis(GamepadAxis.RightStickX, x, pad: 1);
        script.SetGamepadAxis(GamepadAxis.RightStickY, y, pad: 1);
        Frame();

        Assert.Equal(expectedX, Input.GetGamepadAxis(GamepadAxis.RightStickX, 1), 1e-4f);
        Assert.Equal(expectedY, Input.GetGamepadAxis(GamepadAxis.RightStickY, 1), 1e-4f);
    }

    [Theory]
    [InlineData(0.05f, 0.05f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Triggers_read_zero_to_one_with_no_dead_zone(float raw, float expected)
    {
        script.SetGamepadAxis(GamepadAxis.LeftTrigger, raw);
        Frame();
        Assert.Equal(expected, Input.GetGamepadAxis(GamepadAxis.LeftTrigger), 1e-5f);
    }

    [Fact]
    public void The_left_stick_steers_the_axes_directly_and_the_furthest_input_wins()
    {
        script.SetGamepadAxis(GamepadAxis.LeftStickX, -0.575f, pad: 3);
        script.SetGamepadAxis(GamepadAxis.LeftStickY, 0f, pad: 3);
        Frame(0.1f);
        // The stick's value after the dead zone goes into the raw and the smoothed axis in the
        // same frame, here from pad 3.
        Assert.Equal(-0.5f, Input.GetAxisRaw("Horizontal"), 1e-4f);
        Assert.Equal(-0.5f, Input.GetAxis("Horizontal"), 1e-4f);
        Assert.Equal(0f, Input.GetAxis("Vertical"));

        script.Hold("d");
        Frame(0.1f);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        // The key has eased only to 0.3, so the stick's 0.5 is still further from zero and wins.
        // One frame later the key is at 0.6 and takes over.
        Assert.Equal(-0.5f, Input.GetAxis("Horizontal"), 1e-4f);
        Frame(0.1f);
        Assert.Equal(0.6f, Input.GetAxis("Horizontal"), 1e-4f);
    }

    [Fact]
    public void A_missing_gamepad_reads_nothing()
    {
        script.SetGamepadAxis(GamepadAxis.LeftStickX, 1f);
        script.HoldGamepadButton(GamepadButton.South);
        // The stick and the button stay set on the script, so the zeros below come from the pad
        // being disconnected.
        script.SetGamepadConnected(false);
        Frame();

        Assert.False(Input.IsGamepadConnected());
        Assert.Equal(0f, Input.GetGamepadAxis(GamepadAxis.LeftStickX));
        Assert.False(Input.GetGamepadButton(GamepadButton.South));
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        // Pad numbers that don't exist, negative ones included, read as not connected instead of
        // throwing.
        Assert.False(Input.IsGamepadConnected(4));
        Assert.Equal(0f, Input.GetGamepadAxis(GamepadAxis.LeftStickX, -1));
        Assert.False(Input.GetGamepadButtonDown(GamepadButton.South, 9));
    }

    [Fact]
    public void Gamepad_buttons_go_down_once_and_up_once_and_a_pad_unplugged_mid_press_lets_go()
    {
        script.SetGamepadConnected(true, pad: 1, name: "Test Pad");
        script.HoldGamepadButton(GamepadButton.East, pad: 1);
        Frame();
        Assert.Equal("Test Pad", Input.GetGamepadName(1));
        Assert.True(Input.GetGamepadButtonDown(GamepadButton.East, 1));
        Assert.True(Input.GetGamepadButton(GamepadButton.East, 1));
        Assert.False(Input.GetGamepadButton(GamepadButton.East, 0));

        Frame();
        Assert.False(Input.GetGamepadButtonDown(GamepadButton.East, 1));
        Assert.True(Input.GetGamepadButton(GamepadButton.East, 1));

        // The button is never released on the script; losing the pad must itself count as a
        // release, seen for one frame.
        script.SetGamepadConnected(false, pad: 1);
        Frame();
        Assert.True(Input.GetGamepadButtonUp(GamepadButton.East, 1));
        Assert.False(Input.GetGamepadButton(GamepadButton.East, 1));
        Frame();
        Assert.False(Input.GetGamepadButtonUp(GamepadButton.East, 1));
    }

    [Fact]
    public void An_unknown_axis_reads_zero_and_is_reported_once()
    {
        using var log = Debug.Capture();
        Frame();

        Assert.Equal(0f, Input.GetAxis("Steering"));
        Assert.Equal(0f, Input.GetAxisRaw("Steering"));
        // Axis names are case-sensitive, so this counts as a second unknown name. Two names give
        // two errors, although three reads failed.
        Assert.Equal(0f, Input.GetAxis("horizontal"));

        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("Steering", log.Errors[0].Message, StringComparison.Ordinal);
    }
}
