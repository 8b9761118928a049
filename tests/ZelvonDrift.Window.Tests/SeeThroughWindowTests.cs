/*
 * Renders the drive scene with a blue slab set across the camera's line of sight to the car, and
 * compares two screenshots: one while the slab is untagged, one after it gets the Hide tag and the
 * fade has had time to finish. Screen points and the fade length are copied into locals while the
 * host runs, because the pictures are only judged after it is disposed.
 */
using ZelvonDrift.App;
using ZelvonDrift.Car;
using ZelvonDrift.Content.LookAt;
using ZelvonDrift.Visuals;

namespace ZelvonDrift.Window.Tests;

[Collection(WindowCollection.Name)]
public class SeeThroughWindowTests(XvfbFixture display)
{
    [Fact]
    public void A_blue_slab_between_the_camera_and_the_hatch_hides_it_until_tagged_then_the_hatch_shows_through_within_the_fade()
    {
        Assert.False(string.IsNullOrEmpty(display.Display));
        // Red leads, green stays above 60% of it and blue below a third: (200, 150, 40) passes
        // since 150 > 120 and 40 < 66, while a slab-like (13, 38, 242) already fails on red.
        static bool HatchYellow((byte r, byte g, byte b) c) => c.r > 90 && c.g > c.r * 0.6f && c.b < c.r / 3;
        using var temp = new TempFolder();
        var covered = temp.File("covered.png");
        var through = temp.File("through.png");
        var options = new LaunchOptions { DataDir = temp.Path, FixedFrameTime = true, Offline = true, Scene = DriveTestScene.Name };

        Vector3 coveredAt, throughAt;
        float fadeFrames;
        using (var host = new DesktopHost(options, new ScriptedInput()))
        {
            host.LoadFirstScene();
            host.Engine.Step(90);
            var camera = Camera.main!;
            // Added only when the scene's camera lacks one, so a second controller never runs
            // beside the first.
            if (camera.GetComponent<CameraLookThroughMaterialsController>() is null) camera.gameObject.AddComponent<CameraLookThroughMaterialsController>();
            var car = CarMasterController.Instance!;
            var target = car.transform.position + Vector3.UnitY * 0.5f;

            // Half way along the line of sight, square to it; untagged at first, so the camera leaves it be.
            var eye = camera.transform.position;
            var blue = new Material("Slab Blue") { color = new Color(0.05f, 0.15f, 0.95f), unlit = true };
            var slab = new GameObject("Slab") { tag = Tags.Untagged };
            // Facing along the view puts the 0.3 thick axis on the line of sight and the 5 by 5
            // face across it.
            slab.transform.SetPositionAndRotation(Vector3.Lerp(eye, target, 0.5f), Quaternion.LookRotation(Vector3.Normalize(target - eye), Vector3.UnitY));
            slab.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox(new Vector3(5f, 5f, 0.3f));
            slab.AddComponent<MeshRenderer>().sharedMaterial = blue;
            slab.AddComponent<BoxCollider>().size = new Vector3(5f, 5f, 0.3f);
            slab.AddComponent<CameraLookThroughMaterialsParent>().switches.Add(new MaterialSwitch(blue, CameraLookThroughMaterialsParent.TransparentCopy(blue)));

            host.Engine.Step(2);
            // Projected while the host is alive; the offset repeats the one in target, so the
            // sampled point lies behind the slab's centre.
            coveredAt = camera.WorldToScreenPoint(car.transform.position + Vector3.UnitY * 0.5f);
            host.Engine.ScheduleScreenshot(covered, Time.frameCount + 1);
            host.Engine.Step(2);

            slab.tag = Tags.Hide;
            // Frame time is fixed, so duration over delta is a frame count: 0.25 s at 1/60 s would
            // give 15. The shot is then due 17 frames on, and stepping 19 carries the run past it.
            fadeFrames = CameraLookThroughMaterialsParent.fadeDuration / Time.deltaTime;
            host.Engine.ScheduleScreenshot(through, Time.frameCount + (int)MathF.Ceiling(fadeFrames) + 2);
            host.Engine.Step((int)MathF.Ceiling(fadeFrames) + 4);
            throughAt = camera.WorldToScreenPoint(car.transform.position + Vector3.UnitY * 0.5f);
        }

        Assert.InRange(fadeFrames, 10f, 20f);
        var before = PngImage.Load(covered);
        var after = PngImage.Load(through);
        // Screen points count y from the bottom and picture rows from the top: in a 720 high
        // picture y = 100 is row 619.
        var (x0, y0) = ((int)coveredAt.X, before.Height - 1 - (int)coveredAt.Y);
        var (x1, y1) = ((int)throughAt.X, after.Height - 1 - (int)throughAt.Y);
        Assert.InRange(x0, 0, before.Width - 1);
        Assert.InRange(y0, 0, before.Height - 1);
        Assert.True(Frames.StronglyBlue(before[x0, y0]), $"the slab does not cover the car: {before[x0, y0]}");
        Assert.False(Frames.AnyNear(before, x0, y0, 30, HatchYellow), "the hatch shows through an untagged slab");
        Assert.True(Frames.AnyNear(after, x1, y1, 30, HatchYellow), $"no yellow hatch through the slab at {throughAt}: {after[x1, y1]}");
        Assert.False(Frames.StronglyBlue(after[x1, y1]), $"the slab is still solid blue at the car: {after[x1, y1]}");
    }
}
