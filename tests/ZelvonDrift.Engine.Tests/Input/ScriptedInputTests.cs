/*
 * Checks the scripted input source that the other input tests rely on: its timeline, typed text,
 * ReleaseAll, and the errors it raises for bad calls. Calls on the script take effect when the
 * next Frame polls it, while steps given to At wait for the frame they name. Results are read back
 * through Input, so the tests cover the script and the polling together.
 */
namespace ZelvonDrift.Engine.Tests.Input;

using Input = ZelvonDrift.Engine.Input;

public class ScriptedInputTests : InputTestBase
{
    [Fact]
    public void A_timeline_acts_in_the_frames_it_names()
    {
        // Frames count from 1, as the first Frame call raises the count from 0. Two steps may name
        // the same frame, and both then run.
        script
            .At(2, s => s.Hold("d"))
            .At(3, s => s.Tap(KeyCode.Space))
            .At(3, s => s.Click(new Vector2(5, 6)))
            .At(5, s => s.Release("d"));

        var log = new List<string>();
        for (var frame = 1; frame <= 6; frame++)
        {
            Frame();
            Assert.Equal(frame, Time.frameCount);
            if (Input.GetKeyDown("d")) log.Add($"{frame} d down");
            if (Input.GetKeyUp("d")) log.Add($"{frame} d up");
            if (Input.GetKeyDown("space")) log.Add($"{frame} space down");
            if (Input.GetKeyUp("space")) log.Add($"{frame} space up");
            if (Input.GetMouseButtonDown(0)) log.Add($"{frame} click at {Input.mousePosition.X},{Input.mousePosition.Y}");
        }

        // Tap lets go of space by itself one frame later, while D stays down from frame 2 until
        // its scripted release in 5.
        Assert.Equal(["2 d down", "3 space down", "3 click at 5,6", "4 space up", "5 d up"], log);
    }

    [Fact]
    public void A_failing_timeline_step_is_logged_and_what_is_held_stays_held()
    {
        script.Hold(KeyCode.W);
        // Throws while the second frame is being polled. The error goes to the log and does not
        // escape from Frame, and W must not appear released because of it.
        script.At(2, _ => throw new InvalidOperationException("bad step"));
        using var log = Debug.Capture();

        Frame();
        Frame();

        Assert.Single(log.Errors);
        Assert.True(Input.GetKey(KeyCode.W));
        Assert.False(Input.GetKeyUp(KeyCode.W));
    }

    [Fact]
    public void Typed_text_arrives_on_the_next_frame_only()
    {
        Frame();
        Assert.Equal("", Input.inputString);

        script.Type("ab");
        // Text from several Type calls in one frame is joined in order, including characters that
        // need two chars.
        script.Type("ç😀");
        Frame();
        Assert.Equal("abç😀", Input.inputString);

        Frame();
        Assert.Equal("", Input.inputString);
    }

    [Fact]
    public void Release_all_lets_go_of_everything_held()
    {
        script.Hold(KeyCode.A);
        script.MouseDown(2);
        script.HoldGamepadButton(GamepadButton.North);
        script.SetGamepadAxis(GamepadAxis.LeftStickX, 1f);
        script.BeginTouch(1, Vector2.One);
        Frame();

        // The Frame above has already shown everything as down, so the release appears as up edges
        // in the next one.
        script.ReleaseAll();
        Frame();

        Assert.True(Input.GetKeyUp(KeyCode.A));
        Assert.True(Input.GetMouseButtonUp(2));
        Assert.True(Input.GetGamepadButtonUp(GamepadButton.North));
        Assert.Equal(0f, Input.GetGamepadAxis(GamepadAxis.LeftStickX));
        // The finger is ended, not canceled, and stays listed for this one frame.
        Assert.Equal(TouchPhase.Ended, Assert.Single(Input.touches).phase);
        Assert.False(Input.anyKey);
    }

    [Fact]
    public void Script_mistakes_throw_at_once()
    {
        // Unlike a failing timeline step, a bad direct call throws from the call itself, so the
        // test stops at the faulty line. Button 3 and pad 4 are each one past the last.
        Assert.Throws<ArgumentException>(() => script.Hold("nope"));
        Assert.Throws<ArgumentOutOfRangeException>(() => script.Tap(KeyCode.None));
        Assert.Throws<ArgumentOutOfRangeException>(() => script.MouseDown(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => script.HoldGamepadButton(GamepadButton.South, pad: 4));
        Assert.Throws<InvalidOperationException>(() => script.MoveTouch(2, Vector2.Zero));
        Assert.Throws<InvalidOperationException>(() => script.EndTouch(2));
        // A finger must have begun before it can move or end, and cannot begin again while it is
        // down.
        script.BeginTouch(2, Vector2.Zero);
        Assert.Throws<InvalidOperationException>(() => script.BeginTouch(2, Vector2.Zero));
    }

    [Fact]
    public void The_default_source_is_a_script_that_reports_a_mouse_and_touch_screen()
    {
        // Replaces the host's source with a script on which nothing has been set, so the values
        // below are its starting state.
        Input.Source = new ScriptedInput();
        Frame();

        Assert.True(Input.mousePresent);
        Assert.True(Input.touchSupported);
        Assert.False(Input.anyKey);
    }
}
