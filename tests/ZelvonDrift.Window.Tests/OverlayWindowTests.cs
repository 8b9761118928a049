/*
 * Checks by pixel colour that a mesh drawn for one camera stays out of another's view, and that a
 * screen fade covers both. A second camera takes the left half of the window from the main
 * camera's pose, Submitter hands it a white card each frame, and a half-transparent red fade lies
 * over everything. The fifth frame is saved and read back once the host is closed.
 */
using ZelvonDrift.App;
using ZelvonDrift.Content.LookAt;

namespace ZelvonDrift.Window.Tests;

[Collection(WindowCollection.Name)]
public class OverlayWindowTests(XvfbFixture display)
{
    private sealed class Submitter : MonoBehaviour
    {
        public Camera only = null!;
        public Mesh quad = null!;
        public Material material = null!;

        protected override void LateUpdate()
        {
            // A white card a few metres in front of the main camera, drawn for the one camera named.
            var main = Camera.main!.transform;
            // Scaled to 40 units at 5 units away, the card reaches far past the edges of the view,
            // so any pixel of the left half can be sampled.
            var at = Matrix4x4.CreateScale(40f) * Matrix4x4.CreateFromQuaternion(main.rotation) * Matrix4x4.CreateTranslation(main.position + main.forward * 5f);
            Graphics.DrawMesh(quad, at, material, 0, only);
        }
    }

    [Fact]
    public void A_mesh_submitted_for_one_camera_shows_only_in_its_view_and_a_fade_tints_the_whole_window()
    {
        Assert.False(string.IsNullOrEmpty(display.Display));
        using var temp = new TempFolder();
        var shot = temp.File("overlay.png");
        var options = new LaunchOptions { DataDir = temp.Path, FixedFrameTime = true, Scene = DemoScene.Name, Screenshots = [new ScreenshotRequest(shot, 5)] };
        using (var host = new DesktopHost(options, new ScriptedInput()))
        {
            host.LoadFirstScene();
            var main = Camera.main!;
            var left = new GameObject("Left Camera").AddComponent<Camera>();
            left.rect = new Rect(0f, 0f, 0.5f, 1f);
            // Drawn after the main camera, clearing only depth, so it adds to the picture already
            // there.
            left.depth = 1f;
            left.clearFlags = CameraClearFlags.Depth;
            left.transform.SetPositionAndRotation(main.transform.position, main.transform.rotation);
            var s = new GameObject("Submitter").AddComponent<Submitter>();
            // The fields are filled before the first Step, because LateUpdate uses them from then
            // on.
            s.only = left;
            s.quad = Mesh.CreateQuadStrip([new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f)], [new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f)], -Vector3.UnitZ);
            s.material = new Material("Card") { unlit = true };
            var fade = new GameObject("Fade").AddComponent<ScreenFade>();
            fade.color = Color.red;
            fade.alpha = 0.5f;
            host.Engine.Step(5);
        }

        var png = PngImage.Load(shot);
        var ground = Frames.LitGround();
        // Left: the white card under half red. Right: the demo's ground under half red.
        var card = png[200, 650];
        // The two samples rely on the middle of the window lying between columns 200 and 1000.
        var right = png[1000, 700];
        // White under half red is about (255, 127, 127).
        Assert.True(card.r > 240 && card.g is > 110 and < 145 && card.b is > 110 and < 145, $"left half {card}");
        Assert.True(Math.Abs(right.r - (ground.r + 255) / 2) < 12 && Math.Abs(right.g - ground.g / 2) < 12, $"right half {right} over ground {ground}");
    }
}
