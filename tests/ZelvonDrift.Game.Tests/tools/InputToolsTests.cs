/*
 * Checks that the static InputTools gives consistent pointer, zoom, axis and camera answers,
 * whether isMobile selects touches or the mouse. A test scripts device state through host.Input,
 * calls host.Step so that a frame picks it up, and then reads InputTools. The isMobile flag and
 * the camera field are static and would leak into the next test, so the constructor clears the
 * camera and Dispose resets both before the host goes.
 */
using ZelvonTools;

namespace ZelvonDrift.Game.Tests.Tools;

public sealed class InputToolsTests : IDisposable
{
    private readonly GameTestHost host = new();

    public InputToolsTests() => InputTools.camera = null;

    public void Dispose()
    {
        InputTools.ResetMobile();
        InputTools.camera = null;
        host.Dispose();
    }

    /// <summary>
    /// Bundles the three flags so that a phase is compared as a whole. The press frame reads (true,
    /// false, true), with down and hold set together; the release frame reads (false, true, false),
    /// with hold already off.
    /// </summary>
    private (bool down, bool up, bool hold) Pointer() => (InputTools.IsMouseDown(), InputTools.IsMouseUp(), InputTools.IsMouseHolding());

    [Fact]
    public void On_a_phone_without_touches_there_is_no_pointer()
    {
        InputTools.isMobile = true;
        host.Input.SetMousePosition(new Vector2(50, 60));
        // The mouse is moved and pressed on purpose: while isMobile is set, neither may show
        // through as a pointer.
        host.Input.MouseDown();
        host.Step();
        Assert.Equal(Vector3.Zero, InputTools.mousePosition);
        Assert.Equal((false, false, false), Pointer());
    }

    [Fact]
    public void On_a_phone_the_first_touch_is_the_pointer_through_its_phases()
    {
        InputTools.isMobile = true;
        host.Input.BeginTouch(0, new Vector2(10, 20));
        host.Step();
        Assert.Equal(new Vector3(10, 20, 0), InputTools.mousePosition);
        Assert.Equal((true, false, true), Pointer());
        Assert.True(InputTools.GetMouseDown);

        host.Step();
        Assert.Equal((false, false, true), Pointer()); // stationary

        host.Input.MoveTouch(0, new Vector2(30, 20));
        host.Step();
        Assert.Equal((false, false, true), Pointer()); // moved

        host.Input.EndTouch(0);
        host.Step();
        Assert.Equal((false, true, false), Pointer());
        Assert.True(InputTools.GetMouseUp);
    }

    [Fact]
    public void On_the_desktop_the_primary_mouse_button_is_the_pointer()
    {
        InputTools.isMobile = false;
        host.Input.SetMousePosition(new Vector2(50, 60));
        host.Input.MouseDown();
        host.Step();
        Assert.Equal(new Vector3(50, 60, 0), InputTools.mousePosition);
        Assert.Equal((true, false, true), Pointer());
        host.Step();
        Assert.True(InputTools.GetMouseHolding);
        host.Input.MouseUp();
        host.Step();
        Assert.Equal((false, true, false), Pointer());
    }

    [Theory]
    [InlineData(300f, 40f)]  // pinched together by 40 px: positive
    [InlineData(380f, -40f)] // spread apart by 40 px: negative
    public void Touch_zoom_is_how_much_closer_the_fingers_came_this_frame(float secondFingerTo, float expected)
    {
        InputTools.isMobile = true;
        host.Input.BeginTouch(0, new Vector2(100, 0));
        host.Input.BeginTouch(1, new Vector2(340, 0));
        // This step records the starting gap of 340 - 100 = 240, so the move shows up as a change
        // within one frame. Moving to 300 leaves 200 and gives 240 - 200 = 40; moving to 380
        // leaves 280 and gives -40.
        host.Step();
        host.Input.MoveTouch(1, new Vector2(secondFingerTo, 0));
        host.Step();
        Assert.Equal(expected, InputTools.GetZoom(), 3);
        host.Step();
        Assert.Equal(0f, InputTools.GetZoom(), 3); // still: no zoom
    }

    [Fact]
    public void One_finger_does_not_zoom_and_the_wheel_zooms_on_the_desktop()
    {
        InputTools.isMobile = true;
        host.Input.BeginTouch(0, new Vector2(100, 0));
        host.Step();
        Assert.Equal(0f, InputTools.GetTouchZoom());

        InputTools.isMobile = false;
        // The wheel value comes back negated, 2 becoming -2, the same sign that spreading two
        // fingers gives.
        host.Input.SetScroll(new Vector2(0, 2));
        host.Step();
        Assert.Equal(-2f, InputTools.GetZoom());
    }

    [Fact]
    public void The_axes_come_from_the_engines_horizontal_and_vertical_axes()
    {
        host.Input.Hold("d");
        // Thirty frames give an axis that ramps up time to reach exactly 1.
        host.Step(30);
        var axis = InputTools.axisInput;
        Assert.Equal(1f, axis.X);
        Assert.Equal(0f, axis.Y);
        Assert.Equal(0f, axis.Z);
    }

    [Fact]
    public void Positions_convert_through_the_main_camera_there_and_back()
    {
        // The constructor cleared the camera field, so GetCamera has to find this one by its tag.
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(cam, InputTools.GetCamera());
        var world = new Vector3(1, 2, 10);
        var screen = InputTools.GetScreenPosition(world);
        // Screen Z carries the depth in front of the camera, which the way back needs to recover
        // the world point.
        Assert.Equal(10f, screen.Z, 3);
        var back = InputTools.GetWorldPosition(screen);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(world.Z, back.Z, 3);
    }

    [Fact]
    public void Without_a_camera_conversions_report_and_give_zero()
    {
        // This test creates no camera, and the capture must be open before the call to catch its
        // error.
        using var log = Debug.Capture();
        Assert.Equal(Vector3.Zero, InputTools.GetWorldPosition(new Vector3(5, 5, 5)));
        Assert.Single(log.Errors);
    }
}
