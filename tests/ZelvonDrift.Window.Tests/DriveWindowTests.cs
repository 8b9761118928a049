/*
 * Steps a real window host through 150 fixed-time frames of the drift scene on autopilot, then
 * checks one moment twice: in the simulation's own numbers and in the screenshot requested for
 * that same frame. Slide, wheel state and projected trail points are copied into locals while the
 * host lives, because the picture is judged only after the host is disposed.
 */
using ZelvonDrift.App;
using ZelvonDrift.Car;
using ZelvonDrift.Content.LookAt;

namespace ZelvonDrift.Window.Tests;

[Collection(WindowCollection.Name)]
public class DriveWindowTests(XvfbFixture display)
{
    [Fact]
    public void The_autopilot_drifts_the_hatch_and_the_screenshot_shows_it_sideways_mid_drift_with_skid_marks()
    {
        Assert.False(string.IsNullOrEmpty(display.Display));
        // The hatch's yellow paint, lit or in shade.
        static bool HatchYellow((byte r, byte g, byte b) c) => c.r > 90 && c.g > c.r * 0.6f && c.b < c.r / 3;
        using var temp = new TempFolder();
        var shot = temp.File("drive.png");
        var options = new LaunchOptions
        {
            DataDir = temp.Path, FixedFrameTime = true, Scene = DriveTestScene.Name, Autopilot = true, Input = InputType.LeftRight,
            Screenshots = [new ScreenshotRequest(shot, 150)],
        };

        Vector3 onScreen;
        float slide;
        bool rearDrifting;
        int markPoints;
        var marksOnScreen = new List<Vector3>();
        using (var host = new DesktopHost(options, new ScriptedInput()))
        {
            host.LoadFirstScene();
            host.Engine.Step(150);
            var car = CarMasterController.Instance!;
            slide = car.m_CarValuesData.velocityRightDotProduct;
            var wheels = car.GetSystem<CarWheelsData>()!;
            rearDrifting = wheels.GetWheelData(2).isDrifting || wheels.GetWheelData(3).isDrifting;
            var trail = wheels.GetWheelData(2).currentTrail!;
            markPoints = trail.positionCount;
            // Projects the trail to pixels and keeps the points that lie in front of the camera (Z
            // above 0) and inside the 1280 by 720 frame; a point behind the camera could otherwise
            // pass for a visible one.
            for (var i = 0; i < markPoints; i++)
            {
                var p = Camera.main!.WorldToScreenPoint(trail.GetPosition(i));
                if (p.Z > 0f && p.X is >= 0f and < 1280f && p.Y is >= 0f and < 720f) marksOnScreen.Add(p);
            }
            onScreen = Camera.main!.WorldToScreenPoint(car.transform.position + Vector3.UnitY * 0.5f);
        }

        // The sign only tells the side, so a drift to the left or to the right passes.
        Assert.True(MathF.Abs(slide) > 0.3f, $"slide {slide}");
        Assert.True(rearDrifting);
        var png = PngImage.Load(shot);
        Assert.False(Frames.LooksBlank(png), "the frame is blank");
        // Screen y counts up from the bottom and PNG rows count down from the top: in a 720-pixel
        // frame, screen y 200 is row 519.
        var (x, y) = ((int)onScreen.X, png.Height - 1 - (int)onScreen.Y);
        Assert.InRange(x, 0, png.Width - 1);
        Assert.InRange(y, 0, png.Height - 1);
        Assert.True(Frames.AnyNear(png, x, y, 30, HatchYellow), $"no yellow car at {onScreen}: {png[x, y]}");

        // The skid mark behind the car: near-black rubber on the grey asphalt.
        Assert.True(markPoints > 4, $"{markPoints} skid-mark points");
        static bool Rubber((byte r, byte g, byte b) c) => c.r < 45 && c.g < 45 && c.b < 45;
        Assert.NotEmpty(marksOnScreen);
        // One visible mark point with rubber within 6 pixels is enough.
        Assert.Contains(marksOnScreen, m => Frames.AnyNear(png, (int)m.X, png.Height - 1 - (int)m.Y, 6, Rubber));
    }
}
