/*
 * Drives a box car with scripted keys in a real window, then checks both its motion and its
 * picture. The keys are queued by frame number before stepping, and the 30 and 210 steps add up to
 * frame 240, the one the screenshot is taken on. The body's screen position is read right after
 * that last step, so it belongs to the saved frame.
 */
using ZelvonDrift.App;
using ZelvonDrift.Content.LookAt;

namespace ZelvonDrift.Window.Tests;

[Collection(WindowCollection.Name)]
public class PhysicsWindowTests(XvfbFixture display)
{
    [Fact]
    public void The_box_car_drives_and_steers_on_scripted_keys_and_is_drawn_where_the_camera_puts_it()
    {
        Assert.False(string.IsNullOrEmpty(display.Display));
        // The body and its darker cabin, lit or in shade: saturated red, nothing like asphalt, sky or boxes.
        static bool CarRed((byte r, byte g, byte b) c) => c.r > 100 && c.g < c.r / 4 && c.b < c.r / 4;
        using var temp = new TempFolder();
        var shot = temp.File("physics.png");
        var input = new ScriptedInput();
        var options = new LaunchOptions { DataDir = temp.Path, FixedFrameTime = true, Scene = PhysicsTestScene.Name, Screenshots = [new ScreenshotRequest(shot, 240)] };

        Vector3 start, end, bodyOnScreen;
        float yaw;
        using (var host = new DesktopHost(options, input))
        {
            Assert.IsType<RaylibRenderBackend>(host.Engine.Renderer);
            host.LoadFirstScene();
            // Settle, then full throttle, then a left turn while still on the throttle.
            input.At(30, s => s.Hold("w")).At(150, s => s.Hold("a")).At(200, s => s.Release("a"));
            host.Engine.Step(30);
            var car = GameObject.Find("Box Car")!;
            start = car.transform.position;
            host.Engine.Step(210);
            end = car.transform.position;
            yaw = car.transform.eulerAngles.Y;
            bodyOnScreen = Camera.main!.WorldToScreenPoint(GameObject.Find("Box Car/Body")!.transform.position);
        }

        Assert.True(end.Z - start.Z > 10f, $"the car went from {start} to {end}");
        // DeltaAngle gives the signed turn from 0, so a yaw of 350 counts as -10, a left turn.
        Assert.True(Mathf.DeltaAngle(0f, yaw) < -5f, $"steering left should turn it left, yaw {yaw}");
        // The height range fails a car that sank through the ground or was thrown off it.
        Assert.InRange(end.Y, 0.4f, 0.8f);

        var png = PngImage.Load(shot);
        Assert.False(Frames.LooksBlank(png), "the frame is blank");
        var (x, y) = ((int)bodyOnScreen.X, png.Height - 1 - (int)bodyOnScreen.Y);
        // Range checks come first because the PngImage indexer has none: an x past the right edge
        // would read from the next row. The message below reads that pixel even when the check
        // passes.
        Assert.InRange(x, 0, png.Width - 1);
        Assert.InRange(y, 0, png.Height - 1);
        Assert.True(Frames.AnyNear(png, x, y, 6, CarRed), $"no red car at {bodyOnScreen}: {png[x, y]}");
    }
}
