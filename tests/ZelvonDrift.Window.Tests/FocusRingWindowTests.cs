/*
 * Compares three screenshots of the main menu from one run: before any input, after a tap on the
 * right arrow, and after the mouse has moved. The focused button's rectangle is read from the
 * scene while the ring shows, and the pixels just outside its four sides are then looked up in
 * each picture. They must be white in the ring shot alone, which ties the white to keyboard focus
 * and not to the menu's artwork.
 */
using ZelvonDrift.App;
using ZelvonDrift.Content.Menu;

namespace ZelvonDrift.Window.Tests;

[Collection(WindowCollection.Name)]
public class FocusRingWindowTests(XvfbFixture display)
{
    [Fact]
    public void An_arrow_key_on_the_main_menu_draws_a_bright_ring_round_the_focused_button_and_the_mouse_hides_it()
    {
        Assert.False(string.IsNullOrEmpty(display.Display));
        using var temp = new TempFolder();
        var before = temp.File("before.png");
        var ring = temp.File("ring.png");
        var hidden = temp.File("hidden.png");
        var input = new ScriptedInput();
        input.SetMousePosition(new Vector2(5f, 5f));
        var options = new LaunchOptions { DataDir = temp.Path, FixedFrameTime = true, Offline = true, Scene = MainMenuScene.Name };

        Rect focused;
        string? name;
        int height;
        using (var host = new DesktopHost(options, input))
        {
            host.LoadFirstScene();
            host.Engine.Step(30);
            height = Screen.height;
            // Requested one frame ahead and followed by two steps, so the picture is taken before
            // the next input changes the menu.
            host.Engine.ScheduleScreenshot(before, Time.frameCount + 1);
            host.Engine.Step(2);

            input.Tap("right");
            host.Engine.Step(2);
            name = EventSystem.current!.currentSelectedGameObject?.name;
            focused = ScreenRect(EventSystem.current.currentSelectedGameObject!);
            host.Engine.ScheduleScreenshot(ring, Time.frameCount + 1);
            host.Engine.Step(2);

            input.SetMousePosition(new Vector2(40f, 40f));
            host.Engine.Step();
            host.Engine.ScheduleScreenshot(hidden, Time.frameCount + 1);
            host.Engine.Step(2);
        }

        Assert.Equal("Next Car", name);
        // Turns a screen y, counted up from the bottom, into a PNG row counted from the top: with
        // a height of 720, y 0 is row 719.
        int Row(float screenY) => height - 1 - (int)screenY;
        // Just outside each side's middle, where the line runs whatever its slow breath.
        const float Out = FocusRingLine;
        (int x, int y)[] spots =
        [
            ((int)(focused.xMin - Out), Row(focused.center.Y)),
            ((int)(focused.xMax + Out), Row(focused.center.Y)),
            ((int)focused.center.X, Row(focused.yMax + Out)),
            ((int)focused.center.X, Row(focused.yMin - Out)),
        ];
        var withRing = PngImage.Load(ring);
        var without = PngImage.Load(before);
        var afterMouse = PngImage.Load(hidden);
        foreach (var (x, y) in spots)
        {
            Assert.True(IsWhite(withRing[x, y]), $"ring pixel at {x},{y} is {withRing[x, y]}");
            Assert.False(IsWhite(without[x, y]), $"white at {x},{y} before any key");
            Assert.False(IsWhite(afterMouse[x, y]), $"white at {x},{y} after the mouse moved");
        }
        // A line, not a fill: further out the menu shows as before.
        var far = ((int)(focused.xMax + 24f), Row(focused.center.Y));
        Assert.False(IsWhite(withRing[far.Item1, far.Item2]), "the ring is too wide");
    }

    /// <summary>
    /// Distance in pixels from the button's edge to the sampled spots; it has to fall within the
    /// drawn line.
    /// </summary>
    private const float FocusRingLine = 7.5f;

    private static bool IsWhite((byte r, byte g, byte b) c) => c.r > 225 && c.g > 225 && c.b > 225;

    private static Rect ScreenRect(GameObject go)
    {
        // Corners 0 and 2 lie on a diagonal, the lower left giving the minimum and the upper right
        // the maximum.
        var corners = new Vector3[4];
        ((RectTransform)go.transform).GetWorldCorners(corners);
        return Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }
}
