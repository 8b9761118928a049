/*
 * Builds two world-space canvases and an occluding box in a real window, takes one screenshot,
 * then checks single pixels of it. The probe points start as world positions and are turned into
 * screen positions while the host and its camera still exist. The host is disposed before the
 * image is loaded, so only those positions and the screen height outlive it. Canvas builds both
 * coloured panels.
 */
using ZelvonDrift.App;
using ZelvonDrift.Content.LookAt;

namespace ZelvonDrift.Window.Tests;

/// <summary>World-space canvases in a real window: drawn in perspective and hidden by what stands in front of them.</summary>
[Collection(WindowCollection.Name)]
public class WorldCanvasWindowTests(XvfbFixture display)
{
    private static readonly Color Green = new(0f, 1f, 0f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    [Fact]
    public void A_world_canvas_hides_behind_a_nearer_box_and_a_ground_image_reaching_behind_the_camera_ends_where_perspective_puts_it()
    {
        Assert.False(string.IsNullOrEmpty(display.Display));
        using var temp = new TempFolder();
        var shot = temp.File("world-canvas.png");
        // The screenshot's 5 goes with the Step(5) below, so change them together; stepping less
        // could leave no image to load.
        var options = new LaunchOptions { DataDir = temp.Path, FixedFrameTime = true, Scene = DemoScene.Name, Screenshots = [new ScreenshotRequest(shot, 5)] };
        Vector3 boxed, open, farInside, farBeyond;
        int height;
        using (var host = new DesktopHost(options, new ScriptedInput()))
        {
            host.LoadFirstScene();
            // Only what the test builds is drawn.
            foreach (var r in Object.FindObjectsOfType<Renderer>()) r.enabled = false;
            var cam = Camera.main!;
            cam.transform.SetPositionAndRotation(new Vector3(0f, 3f, 0f), Quaternion.Euler(5f, 0f, 0f));
            var forward = cam.transform.forward;

            // A green board 14 m ahead, facing the camera, its left half behind a white box 7 m ahead.
            var board = Canvas("Board", cam.transform.position + forward * 14f, cam.transform.rotation, new Vector2(6f, 3f), Green);
            var box = new GameObject("Box");
            box.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox(new Vector3(2.5f, 4f, 0.5f));
            box.AddComponent<MeshRenderer>().sharedMaterial = new Material("White") { unlit = true, color = Color.white };
            // Box and board share the camera's rotation, so their offsets compare directly. The
            // box spans 2.75 m to 0.25 m left of centre at 7 m. The probe 1.8 m left at 14 m
            // crosses that depth 0.9 m left, behind the box; its mirror image on the right stays
            // clear.
            box.transform.SetPositionAndRotation(cam.transform.position + forward * 7f - cam.transform.right * 1.5f, cam.transform.rotation);
            boxed = board.position - cam.transform.right * 1.8f;
            open = board.position + cam.transform.right * 1.8f;

            // A red sheet on the ground from 10 m behind the camera to 10 m ahead of it.
            Canvas("Sheet", new Vector3(0f, 0.01f, 0f), Quaternion.Euler(90f, 0f, 0f), new Vector2(8f, 20f), Red);
            // The sheet is 20 m long and centred under the camera, so it ends at z = 10: one probe
            // lies just inside that edge, the other just past it.
            farInside = new Vector3(0f, 0.01f, 9.5f);
            farBeyond = new Vector3(0f, 0.01f, 10.8f);

            host.Engine.Step(5);
            height = Screen.height;
            (boxed, open, farInside, farBeyond) = (cam.WorldToScreenPoint(boxed), cam.WorldToScreenPoint(open), cam.WorldToScreenPoint(farInside), cam.WorldToScreenPoint(farBeyond));
        }

        var png = PngImage.Load(shot);
        (byte r, byte g, byte b) At(Vector3 screen) => png[(int)screen.X, height - 1 - (int)screen.Y];
        Assert.True(Frames.Near(At(open), (0, 255, 0), 8), $"board in the open {At(open)}");
        Assert.True(Frames.Near(At(boxed), (255, 255, 255), 8), $"board behind the box {At(boxed)}");
        Assert.True(Frames.Near(At(farInside), (255, 0, 0), 8), $"sheet near its far edge {At(farInside)}");
        // The wider tolerance makes this negated check stricter: the pixel must be clearly
        // different from red, not merely a little off.
        Assert.False(Frames.Near(At(farBeyond), (255, 0, 0), 60), $"beyond the sheet {At(farBeyond)}");
    }

    private static RectTransform Canvas(string name, Vector3 position, Quaternion rotation, Vector2 metres, Color color)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = canvas.rectTransform;
        // Size and scale cancel out to metres: 6 m becomes 600 units, and 600 × 0.01 is 6 m again.
        rt.sizeDelta = metres * 100f;
        rt.localScale = Vector3.One * 0.01f;
        rt.SetPositionAndRotation(position, rotation);
        var image = new GameObject(name + " Image", typeof(RectTransform));
        var irt = image.GetComponent<RectTransform>()!;
        irt.SetParent(rt, false);
        irt.Stretch();
        image.AddComponent<Image>().color = color;
        return rt;
    }
}
