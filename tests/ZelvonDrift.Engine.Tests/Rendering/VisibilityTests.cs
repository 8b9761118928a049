/*
 * Checks when a renderer counts as seen by a camera and when scripts on its object are told. Scene
 * sets up a camera at the origin looking along +Z, a unit box 10 m ahead and a Watcher that logs
 * each call with its frame number. Tests move the box or change cameras, step the host so
 * visibility is worked out again, then compare the whole log, which also catches repeated or
 * missing calls.
 */
namespace ZelvonDrift.Engine.Tests.Rendering;

public class VisibilityTests
{
    private sealed class Watcher : MonoBehaviour
    {
        public readonly List<string> calls = new();

        /// <summary>
        /// The frame number in the text lets a test check the moment of the call as well as its
        /// order.
        /// </summary>
        protected override void OnBecameVisible() => calls.Add("visible@" + Time.frameCount);

        protected override void OnBecameInvisible() => calls.Add("invisible@" + Time.frameCount);
    }

    private static (Camera camera, GameObject box, Watcher watcher) Scene()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        var box = new GameObject("Box");
        box.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox(Vector3.One);
        box.AddComponent<MeshRenderer>();
        box.transform.position = new Vector3(0f, 0f, 10f);
        return (cam, box, box.AddComponent<Watcher>());
    }

    [Fact]
    public void Scripts_hear_when_their_renderer_leaves_and_reenters_the_view_headless()
    {
        using var host = new TestHost();
        var (_, box, watcher) = Scene();
        var renderer = box.GetComponent<MeshRenderer>()!;
        host.Step();
        Assert.True(renderer.isVisible);
        // The first step is frame 1, and a new renderer that is in view reports it as a change.
        Assert.Equal(["visible@1"], watcher.calls);

        // Behind the camera, then far to the side: both out of view.
        box.transform.position = new Vector3(0f, 0f, -5f);
        host.Step();
        // Still out of view in frame 3, so no second call is made: the log jumps from frame 2 to
        // frame 4.
        box.transform.position = new Vector3(50f, 0f, 10f);
        host.Step();
        Assert.False(renderer.isVisible);
        // A box straddling the edge of the view still counts as seen.
        box.transform.position = new Vector3(10.6f, 0f, 10f);
        host.Step();
        Assert.Equal(["visible@1", "invisible@2", "visible@4"], watcher.calls);
    }

    /// <summary>
    /// isVisible must follow the view even when no script on the object listens, so the visibility
    /// work cannot depend on having a listener.
    /// </summary>
    [Fact]
    public void A_renderer_nobody_listens_to_still_answers_whether_it_is_seen()
    {
        using var host = new TestHost();
        new GameObject("Camera").AddComponent<Camera>();
        var box = new GameObject("Box");
        box.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateBox(Vector3.One);
        var renderer = box.AddComponent<MeshRenderer>();
        box.transform.position = new Vector3(0f, 0f, 10f);
        host.Step(3);
        Assert.True(renderer.isVisible);
        box.transform.position = new Vector3(0f, 0f, -5f);
        host.Step();
        Assert.False(renderer.isVisible);
        box.transform.position = new Vector3(0f, 0f, 10f);
        host.Step();
        Assert.True(renderer.isVisible);
        // A script that listens, added later, hears the next change.
        var watcher = box.AddComponent<Watcher>();
        box.transform.position = new Vector3(50f, 0f, 10f);
        host.Step();
        Assert.Equal(["invisible@6"], watcher.calls);
    }

    [Fact]
    public void Every_camera_must_lose_sight_and_the_culling_mask_counts()
    {
        using var host = new TestHost();
        var (cam, box, watcher) = Scene();
        var back = new GameObject("Rear").AddComponent<Camera>();
        // Half a turn about Y makes this camera look along -Z, covering what the first one has
        // behind it.
        back.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        host.Step();
        box.transform.position = new Vector3(0f, 0f, -10f);
        host.Step();
        // The box went from one camera's view into the other's within a step, so the renderer
        // stayed visible and nothing was called.
        Assert.Equal(["visible@1"], watcher.calls);

        // The mask takes in all layers but Ghost. Once the box is on that layer the rear camera
        // ignores it, and the front one faces away, so frame 3 reports it invisible.
        back.cullingMask = ~(1 << Layers.Ghost);
        box.layer = Layers.Ghost;
        host.Step();
        back.enabled = false;
        cam.enabled = false;
        // Back on a layer the rear mask accepts, the box stays unseen because both cameras are
        // disabled.
        box.layer = 0;
        host.Step();
        Assert.Equal(["visible@1", "invisible@3"], watcher.calls);
    }

    [Fact]
    public void Disabling_the_renderer_makes_it_invisible_at_once()
    {
        using var host = new TestHost();
        var (_, box, watcher) = Scene();
        host.Step();
        box.GetComponent<MeshRenderer>()!.enabled = false;
        // No step lies between, so the call came from the setter, still within frame 1. The step
        // that follows must not report it again.
        Assert.Equal(["visible@1", "invisible@1"], watcher.calls);
        host.Step();
        Assert.Equal(2, watcher.calls.Count);
    }
    /// <summary>
    /// The third row is a box 60 wide centred at X = 30, which spans 0 to 60: its centre is far to
    /// the side but its near end reaches the middle of the view, so testing the centre alone would
    /// fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]
    [InlineData(10.6f, 0f, 10f, 1f, true)]
    [InlineData(30f, 0f, 5f, 60f, true)]
    [InlineData(0f, 0f, -5f, 1f, false)]
    [InlineData(50f, 0f, 10f, 1f, false)]
    public void A_camera_answers_whether_a_box_is_in_view_as_the_renderer_finds_it(float x, float y, float z, float width, bool seen)
    {
        using var host = new TestHost();
        var (cam, box, _) = Scene();
        box.GetComponent<MeshFilter>()!.sharedMesh = Mesh.CreateBox(new Vector3(width, 1f, 1f));
        box.transform.position = new Vector3(x, y, z);
        host.Step();
        var renderer = box.GetComponent<MeshRenderer>()!;
        // InView and the renderer's own flag must agree, so scripts can ask a camera directly and
        // get the same answer.
        Assert.Equal(seen, cam.InView(renderer.bounds));
        Assert.Equal(seen, renderer.isVisible);
    }
}
