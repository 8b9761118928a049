/*
 * Drives the mouse through the scripted source and checks what the static Input reports once a
 * frame has polled it. Each test sets up the script first, calls Frame so that Input picks the
 * change up, and only then reads Input. The script, the clock and a fresh host come from the base
 * class, so no button or position carries over between tests.
 */
namespace ZelvonDrift.Engine.Tests.Input;

using Input = ZelvonDrift.Engine.Input;

public class InputMouseTests : InputTestBase
{
    [Fact]
    public void Position_is_reported_as_given_with_movement_since_last_frame()
    {
        script.SetMousePosition(new Vector2(100, 50));
        Frame();
        Assert.Equal(new Vector3(100, 50, 0), Input.mousePosition);
        // The first position seen counts as no movement, even though it is not zero, so a game
        // does not get a jump on its first frame.
        Assert.Equal(Vector2.Zero, Input.mousePositionDelta);

        script.SetMousePosition(new Vector2(130, 40));
        Frame();
        Assert.Equal(new Vector3(130, 40, 0), Input.mousePosition);
        // Movement is the new position minus the last frame's: 130 - 100 = 30 and 40 - 50 = -10.
        Assert.Equal(new Vector2(30, -10), Input.mousePositionDelta);

        Frame();
        Assert.Equal(Vector2.Zero, Input.mousePositionDelta);
    }

    [Theory]
    [InlineData(0, KeyCode.Mouse0)]
    [InlineData(1, KeyCode.Mouse1)]
    [InlineData(2, KeyCode.Mouse2)]
    public void A_button_goes_down_stays_held_and_comes_up_and_reads_the_same_as_its_key(int button, KeyCode asKey)
    {
        (bool, bool, bool) Button() => (Input.GetMouseButtonDown(button), Input.GetMouseButton(button), Input.GetMouseButtonUp(button));
        (bool, bool, bool) Key() => (Input.GetKeyDown(asKey), Input.GetKey(asKey), Input.GetKeyUp(asKey));

        script.MouseDown(button);
        Frame();
        Assert.Equal((true, true, false), Button());
        Assert.Equal(Button(), Key());
        // Checks a neighbouring button to show the press does not spill over; the modulo wraps
        // button 2 round to 0.
        Assert.False(Input.GetMouseButton((button + 1) % 3));

        Frame();
        Assert.Equal((false, true, false), Button());

        script.MouseUp(button);
        Frame();
        Assert.Equal((false, false, true), Button());
        Assert.Equal(Button(), Key());
    }

    [Fact]
    public void A_click_moves_the_pointer_and_is_down_this_frame_and_up_the_next()
    {
        script.Click(new Vector2(640, 360), button: 1);
        Frame();
        Assert.Equal(new Vector3(640, 360, 0), Input.mousePosition);
        Assert.True(Input.GetMouseButtonDown(1));
        Assert.True(Input.GetMouseButton(1));
        Assert.False(Input.GetMouseButtonUp(1));
        Assert.False(Input.GetMouseButton(0));

        // No MouseUp is scripted here: Click schedules its own release for the following frame.
        Frame();
        Assert.True(Input.GetMouseButtonUp(1));
        Assert.False(Input.GetMouseButton(1));
    }

    [Fact]
    public void Scroll_lasts_one_frame()
    {
        script.SetScroll(new Vector2(0, 2));
        Frame();
        Assert.Equal(new Vector2(0, 2), Input.mouseScrollDelta);

        Frame();
        Assert.Equal(Vector2.Zero, Input.mouseScrollDelta);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Buttons_that_do_not_exist_read_false(int button)
    {
        // All three real buttons are pressed, so a false below comes from the index being out of
        // range and not from an idle mouse.
        script.MouseDown(0);
        script.MouseDown(1);
        script.MouseDown(2);
        Frame();

        Assert.False(Input.GetMouseButton(button));
        Assert.False(Input.GetMouseButtonDown(button));
        Assert.False(Input.GetMouseButtonUp(button));
    }
}
