/*
 * Renders the demo scene in a real window and checks the saved screenshots against where the
 * camera says things are. Each test steps a host with fixed frame time, projects box centres to
 * screen points while the scene is alive, and reads the images once the host is disposed. The
 * three cases cover the first view together with scripted input, a resized window, and a mesh
 * edited between two frames.
 */
using ZelvonDrift.App;
using ZelvonDrift.Content.LookAt;

namespace ZelvonDrift.Window.Tests;

[Collection(WindowCollection.Name)]
public class DemoWindowTests(XvfbFixture display)
{
    /// <summary>
    /// Records the frame of the latest press, with -1 meaning that none was heard. The fields stay
    /// readable after the host is disposed, since the test holds the object itself.
    /// </summary>
    private sealed class InputProbe : MonoBehaviour
    {
        public int spaceDownFrame = -1;
        public int mouseDownFrame = -1;
        public Vector3 mouseAtDown;

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Space)) spaceDownFrame = Time.frameCount;
            if (Input.GetMouseButtonDown(0))
            {
                mouseDownFrame = Time.frameCount;
                mouseAtDown = Input.mousePosition;
            }
        }
    }

    [Fact]
    public void The_demo_window_shows_the_lit_scene_where_the_camera_puts_it_and_hears_scripted_input()
    {
        Assert.False(string.IsNullOrEmpty(display.Display));
        using var temp = new TempFolder();
        var shot = temp.File("demo.png");
        var input = new ScriptedInput();
        // The picture is due at frame 20, the last one that Step(20) below runs, so fewer steps
        // would leave no file to load.
        var options = new LaunchOptions { DataDir = temp.Path, FixedFrameTime = true, Scene = DemoScene.Name, Screenshots = [new ScreenshotRequest(shot, 20)] };

        Vector3 red, blue;
        int height;
        InputProbe probe;
        using (var host = new DesktopHost(options, input))
        {
            Assert.IsType<RaylibRenderBackend>(host.Engine.Renderer);
            host.LoadFirstScene();
            probe = new GameObject("Input Probe").AddComponent<InputProbe>();
            // Script frames and Time.frameCount have to agree: a tap set for frame 5 must be seen
            // by the probe in frame 5, and the click in frame 8 at the exact point given.
            input.At(5, s => s.Tap(KeyCode.Space)).At(8, s => s.Click(new Vector2(321f, 123f)));
            host.Engine.Step(20);

            // Projected before the host is disposed, because both the camera and the screen height
            // belong to the running scene.
            var cam = Camera.main!;
            red = cam.WorldToScreenPoint(DemoScene.RedBoxCenter);
            blue = cam.WorldToScreenPoint(DemoScene.BlueBoxCenter);
            height = Screen.height;
        }

        Assert.Equal(5, probe.spaceDownFrame);
        Assert.Equal(8, probe.mouseDownFrame);
        Assert.Equal(new Vector3(321f, 123f, 0f), probe.mouseAtDown);

        var png = PngImage.Load(shot);
        Assert.Equal((DesktopHost.WindowWidth, DesktopHost.WindowHeight), (png.Width, png.Height));
        Assert.False(Frames.LooksBlank(png), "the frame is blank");
        // Ground faces up: culling the wrong faces would hide it.
        Assert.True(Frames.GroundShareAtBottom(png) > 0.95, $"expected lit ground {Frames.LitGround()} along the bottom, saw {png[640, height - 5]}");
        // Screen points count from the bottom, image rows from the top. The red box sits right of centre, so a mirror would miss.
        Assert.True(red.X > png.Width / 2f + 20f);
        // The last image row is height - 1, so a point 200 up in a 720-row image would lie in row
        // 519.
        Assert.True(Frames.AnyNear(png, (int)red.X, height - 1 - (int)red.Y, 3, Frames.StronglyRed), $"no red box at {red}: {png[(int)red.X, height - 1 - (int)red.Y]}");
        Assert.True(Frames.AnyNear(png, (int)blue.X, height - 1 - (int)blue.Y, 3, Frames.StronglyBlue), $"no blue box at {blue}: {png[(int)blue.X, height - 1 - (int)blue.Y]}");
        Assert.True(Frames.BrightPixelsTopLeft(png) > 30, "no frame-rate text in the top-left corner");
    }

    [Fact]
    public void After_a_resize_frames_are_drawn_at_the_new_size()
    {
        using var temp = new TempFolder();
        var shot = temp.File("resized.png");
        var options = new LaunchOptions { DataDir = temp.Path, FixedFrameTime = true, Scene = DemoScene.Name };

        Vector3 red;
        using (var host = new DesktopHost(options, new ScriptedInput()))
        {
            var window = Assert.IsType<RaylibRenderBackend>(host.Engine.Renderer);
            host.LoadFirstScene();
            host.Engine.Step(2);
            window.SetWindowSize(960, 540);
            // The new size may take some frames to arrive, so the picture is scheduled only once
            // Screen reports it.
            Assert.True(host.Engine.StepUntil(() => Screen.width == 960 && Screen.height == 540, 60), $"still {Screen.width}x{Screen.height}");
            host.Engine.ScheduleScreenshot(shot, Time.frameCount + 1);
            host.Engine.Step(1);
            // Projected after the resize, because the screen point depends on the new size.
            red = Camera.main!.WorldToScreenPoint(DemoScene.RedBoxCenter);
        }

        var png = PngImage.Load(shot);
        Assert.Equal((960, 540), (png.Width, png.Height));
        Assert.True(Frames.GroundShareAtBottom(png) > 0.95, "no lit ground along the bottom");
        Assert.True(Frames.AnyNear(png, (int)red.X, 539 - (int)red.Y, 3, Frames.StronglyRed), $"no red box at {red}");
    }

    [Fact]
    public void An_edited_mesh_is_drawn_as_edited_in_the_next_frame()
    {
        using var temp = new TempFolder();
        var before = temp.File("before.png");
        var after = temp.File("after.png");
        var options = new LaunchOptions { DataDir = temp.Path, FixedFrameTime = true, Scene = DemoScene.Name, Screenshots = [new ScreenshotRequest(before, 3)] };

        Vector3 red;
        using (var host = new DesktopHost(options, new ScriptedInput()))
        {
            host.LoadFirstScene();
            host.Engine.Step(3);
            red = Camera.main!.WorldToScreenPoint(DemoScene.RedBoxCenter);
            // Lift the red box's geometry out of the way; only a fresh upload shows that.
            var mesh = GameObject.Find("Red Box")!.GetComponent<MeshFilter>()!.sharedMesh!;
            mesh.vertices = mesh.vertices.Select(v => v + new Vector3(0f, 50f, 0f)).ToArray();
            // Frame 4 follows directly on the three already run, so a renderer that uploaded the
            // changed mesh a frame late would fail.
            host.Engine.ScheduleScreenshot(after, 4);
            host.Engine.Step(1);
        }

        var (x, y) = ((int)red.X, DesktopHost.WindowHeight - 1 - (int)red.Y);
        // The first check proves that the pixel lies on the box; without it, the missing red in
        // the second picture would mean nothing.
        Assert.True(Frames.AnyNear(PngImage.Load(before), x, y, 3, Frames.StronglyRed), "no red box before the edit");
        Assert.False(Frames.AnyNear(PngImage.Load(after), x, y, 3, Frames.StronglyRed), "the old red box is still drawn");
    }
}
