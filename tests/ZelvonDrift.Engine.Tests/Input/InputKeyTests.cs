/*
 * Checks the down, held and up states of keys and the combined any-key state. Tests change the
 * script, call Frame to let Input take the change in, and read the result, which then stands until
 * the next Frame. Down and up each last one frame, and a press too short to span a frame must
 * still be seen. Other tests cover key names, values that are no key, resetting and a source that
 * throws.
 */
namespace ZelvonDrift.Engine.Tests.Input;

using Input = ZelvonDrift.Engine.Input;

public class InputKeyTests : InputTestBase
{
    /// <summary>
    /// Reads the three states together, so that one comparison checks a whole frame.
    /// </summary>
    private static (bool down, bool held, bool up) Space() =>
        (Input.GetKeyDown(KeyCode.Space), Input.GetKey(KeyCode.Space), Input.GetKeyUp(KeyCode.Space));

    [Fact]
    public void A_held_key_goes_down_once_stays_held_and_comes_up_once()
    {
        script.Hold(KeyCode.Space);
        Frame();
        Assert.Equal((true, true, false), Space());
        Frame();
        Assert.Equal((false, true, false), Space());
        Frame();
        Assert.Equal((false, true, false), Space());

        script.Release(KeyCode.Space);
        Frame();
        Assert.Equal((false, false, true), Space());
        Frame();
        Assert.Equal((false, false, false), Space());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_and_release_between_two_frames_is_seen_down_then_up_next_frame(bool useTap)
    {
        if (useTap) script.Tap(KeyCode.Space);
        else
        {
            script.Hold(KeyCode.Space);
            script.Release(KeyCode.Space);
        }

        Frame();
        // The key is already up on the script, but this frame still reports it as held; the
        // release is kept back for the next frame so that neither edge is lost.
        Assert.Equal((true, true, false), Space());
        Frame();
        Assert.Equal((false, false, true), Space());
        Frame();
        Assert.Equal((false, false, false), Space());
    }

    [Fact]
    public void Taps_on_consecutive_frames_each_report_their_down_and_their_up()
    {
        script.Tap(KeyCode.Space);
        Frame();
        Assert.Equal((true, true, false), Space());

        script.Tap(KeyCode.Space);
        Frame();
        // This frame carries the delayed release of the first tap and the press of the second, so
        // all three states are true at once.
        Assert.Equal((true, true, true), Space());

        Frame();
        Assert.Equal((false, false, true), Space());
    }

    [Fact]
    public void Names_and_key_codes_read_the_same_key()
    {
        script.Hold("Left Shift");
        Frame();

        Assert.True(Input.GetKey(KeyCode.LeftShift));
        Assert.True(Input.GetKey("left shift"));
        // Key names ignore case, unlike axis names, and the left and right variants stay separate
        // keys.
        Assert.True(Input.GetKeyDown("LEFT SHIFT"));
        Assert.False(Input.GetKey("right shift"));

        script.Release(KeyCode.LeftShift);
        Frame();
        Assert.True(Input.GetKeyUp("left shift"));
    }

    [Fact]
    public void Every_key_can_be_held_and_read_on_its_own()
    {
        foreach (var key in Enum.GetValues<KeyCode>())
        {
            // None stands for no key and reads false even in GetKeyDown, so the checks below would
            // fail for it.
            if (key == KeyCode.None) continue;
            script.Hold(key);
            Frame();
            // Collects the other keys that read as held while this one is down; one hit would mean
            // two codes share a state. It also shows that the key of the previous round was let
            // go.
            var others = Enum.GetValues<KeyCode>().Where(k => k != key && Input.GetKey(k)).ToArray();
            Assert.True(Input.GetKeyDown(key), $"{key} did not go down");
            Assert.Empty(others);

            script.Release(key);
            Frame();
            Assert.True(Input.GetKeyUp(key), $"{key} did not come up");
        }
    }

    [Fact]
    public void Keys_that_do_not_exist_read_false_without_throwing()
    {
        // A real key is held, so the false results below don't come merely from an idle keyboard.
        script.Hold(KeyCode.A);
        Frame();

        Assert.False(Input.GetKey(KeyCode.None));
        // Values outside the enum, below and above, must not cause an index error.
        Assert.False(Input.GetKeyDown((KeyCode)(-1)));
        Assert.False(Input.GetKeyUp((KeyCode)999));
    }

    [Fact]
    public void An_unknown_key_name_reads_false_and_is_reported_once_per_name()
    {
        using var log = Debug.Capture();
        script.Hold(KeyCode.A);
        Frame();

        for (var i = 0; i < 3; i++)
        {
            Assert.False(Input.GetKey("nope"));
            // The same name in another case shares the report, so nine reads over three frames log
            // one error. The second error belongs to the other name.
            Assert.False(Input.GetKeyDown("NOPE"));
            Assert.False(Input.GetKeyUp("nope"));
            Frame();
        }
        Assert.False(Input.GetKey("also nope"));

        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("nope", log.Errors[0].Message, StringComparison.Ordinal);
        Assert.Contains("also nope", log.Errors[1].Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("mouse")]
    [InlineData("gamepad")]
    public void Any_key_counts_keys_mouse_buttons_and_gamepad_buttons(string device)
    {
        // The last arm of both switches handles "gamepad". Mouse button 1 and pad 2 are used so
        // that the test doesn't rest on the first button or the first pad.
        Action press = device switch
        {
            "key" => () => script.Hold(KeyCode.Return),
            "mouse" => () => script.MouseDown(1),
            _ => () => script.HoldGamepadButton(GamepadButton.Start, pad: 2),
        };
        Action release = device switch
        {
            "key" => () => script.Release(KeyCode.Return),
            "mouse" => () => script.MouseUp(1),
            _ => () => script.ReleaseGamepadButton(GamepadButton.Start, pad: 2),
        };

        // An idle frame first shows that nothing counts as pressed before the device is touched.
        Frame();
        Assert.False(Input.anyKey);
        Assert.False(Input.anyKeyDown);

        press();
        Frame();
        Assert.True(Input.anyKey);
        Assert.True(Input.anyKeyDown);

        Frame();
        Assert.True(Input.anyKey);
        Assert.False(Input.anyKeyDown);

        release();
        Frame();
        Assert.False(Input.anyKey);
        // Letting go is not a press, so anyKeyDown stays false in the frame of the release.
        Assert.False(Input.anyKeyDown);
    }

    [Fact]
    public void Reset_forgets_what_was_held_so_a_new_run_sees_the_key_go_down_again()
    {
        script.Hold(KeyCode.W);
        Frame();
        Frame();
        Assert.False(Input.GetKeyDown(KeyCode.W));

        // Reset clears what Input remembers but not the script, which still holds W. The next
        // frame therefore finds W pressed with no earlier state and reports it as a new press.
        Input.Reset();
        Assert.False(Input.GetKey(KeyCode.W));
        Assert.False(Input.anyKey);

        Frame();
        Assert.True(Input.GetKeyDown(KeyCode.W));
    }

    [Fact]
    public void A_failing_source_is_logged_and_the_frame_goes_on()
    {
        // Replaces the scripted source, so the only key reported in this test is the one set
        // before the throw.
        Input.Source = new ThrowingSource();
        using var log = Debug.Capture();

        Frame();

        Assert.True(Input.GetKey(KeyCode.D), "what was reported before the failure still counts");
        Assert.Single(log.Errors);
    }

    private sealed class ThrowingSource : IInputSource
    {
        public void Poll(InputSnapshot state)
        {
            // The key has to be set before the exception, since the test checks that state
            // reported up to that point is kept.
            state.SetKey(KeyCode.D, true);
            throw new InvalidOperationException("device lost");
        }
    }
}
