/*
 * Checks the camera's mapping between world, screen and viewport, and which camera counts as the
 * main one. A test opens a TestHost before it makes cameras and disposes it at the end. Screen
 * points have their origin at the bottom left and carry the depth along the camera's forward axis
 * as Z. Most expected pixels are derived from Screen, but the test of a partial rectangle has
 * literal ones that rely on a 1280 × 720 window.
 */
namespace ZelvonDrift.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 euler, string name = "Camera")
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(position, Quaternion.Euler(euler));
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Poses range from unrotated to turned about all three axes, so a wrong rotation order or sign
    /// that an unrotated camera hides shows up.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(0f, 5f, -8f), new Vector3(30f, 0f, 0f) },
        { new Vector3(3f, 1f, 2f), new Vector3(-10f, 90f, 0f) },
        { new Vector3(-4f, 2f, 7f), new Vector3(20f, 215f, 15f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Points_ahead_right_and_above_land_mid_right_and_up_on_screen(Vector3 position, Vector3 euler)
    {
        using var test = new TestHost();
        var cam = MakeCamera(position, euler);
        var t = cam.transform;
        var ahead = position + t.forward * 10f;

        var mid = cam.WorldToScreenPoint(ahead);
        Assert.Equal(Screen.width / 2f, mid.X, 0.01f);
        Assert.Equal(Screen.height / 2f, mid.Y, 0.01f);
        Assert.Equal(10f, mid.Z, 1e-3f);

        var right = cam.WorldToScreenPoint(ahead + t.right);
        Assert.True(right.X > mid.X + 1f, $"right of centre: {right.X}");
        Assert.Equal(mid.Y, right.Y, 0.01f);

        // Bottom-left origin: higher in the world is a larger y.
        var above = cam.WorldToScreenPoint(ahead + t.up);
        Assert.True(above.Y > mid.Y + 1f, $"above centre: {above.Y}");
        Assert.Equal(mid.X, above.X, 0.01f);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_to_world_undoes_world_to_screen(Vector3 position, Vector3 euler)
    {
        using var test = new TestHost();
        var cam = MakeCamera(position, euler);
        var t = cam.transform;
        // Offsets are in the camera's local space, so their Z is the depth expected on screen.
        foreach (var offset in new[] { new Vector3(0f, 0f, 5f), new Vector3(2f, -1f, 12f), new Vector3(-3f, 2.5f, 0.5f) })
        {
            var world = t.TransformPoint(offset);
            var screen = cam.WorldToScreenPoint(world);
            var back = cam.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
            Assert.Equal(offset.Z, screen.Z, 1e-3f);
        }
    }

    [Fact]
    public void Field_of_view_is_vertical_and_the_edges_of_the_view_hit_the_screen_edges()
    {
        using var test = new TestHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.fieldOfView = 60f;
        // Half the view's height at depth 10: tan 30° × 10 = 5.77. Half the width is that times
        // the aspect ratio, 10.26 at 16:9.
        var halfHeight = MathF.Tan(30f * Mathf.Deg2Rad) * 10f;
        var top = cam.WorldToScreenPoint(new Vector3(0f, halfHeight, 10f));
        var rightEdge = cam.WorldToScreenPoint(new Vector3(halfHeight * cam.aspect, 0f, 10f));
        Assert.Equal(Screen.height, top.Y, 0.05f);
        Assert.Equal(Screen.width, rightEdge.X, 0.05f);
    }

    [Fact]
    public void A_ray_through_a_screen_point_passes_the_world_point_seen_there()
    {
        using var test = new TestHost();
        var cam = MakeCamera(new Vector3(1f, 4f, -6f), new Vector3(25f, 10f, 0f));
        var target = new Vector3(2f, 0.5f, 3f);
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(target));

        // Distance along the ray to the point nearest the target; this holds for a direction of
        // length 1.
        var along = Vector3.Dot(target - ray.origin, ray.direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 1e-3f);
        // It starts on the near plane.
        Assert.Equal(cam.nearClipPlane, Vector3.Dot(ray.origin - cam.transform.position, cam.transform.forward), 1e-3f);
    }

    [Fact]
    public void A_camera_drawing_into_part_of_the_window_maps_its_own_rectangle()
    {
        using var test = new TestHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.rect = new Rect(0.5f, 0f, 0.5f, 0.5f);

        Assert.Equal(new Rect(640f, 0f, 640f, 360f), cam.pixelRect);
        // The half-size rectangle starts at the middle, so its centre is 640 + 320 = 960 across
        // and 180 up.
        var mid = cam.WorldToScreenPoint(new Vector3(0f, 0f, 4f));
        Assert.Equal(960f, mid.X, 0.01f);
        Assert.Equal(180f, mid.Y, 0.01f);
        // Viewport coordinates are relative to the camera's own rectangle, so its centre is 0.5,
        // 0.5 and not 0.75, 0.25 of the window.
        Assert.Equal(new Vector3(0.5f, 0.5f, 4f), cam.WorldToViewportPoint(new Vector3(0f, 0f, 4f)));
    }

    [Fact]
    public void Main_is_the_tagged_camera_else_the_first_enabled_one()
    {
        using var test = new TestHost();
        Assert.Null(Camera.main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero, "first");
        var second = MakeCamera(Vector3.Zero, Vector3.Zero, "second");
        Assert.Same(first, Camera.main);

        // The tag outranks creation order, but only while the camera is enabled.
        second.gameObject.tag = Tags.MainCamera;
        Assert.Same(second, Camera.main);

        second.enabled = false;
        Assert.Same(first, Camera.main);
        Assert.Equal(new[] { first }, Camera.allCameras);

        // Immediate destruction takes the camera out of the running without waiting for a frame.
        Object.DestroyImmediate(first.gameObject);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Cameras_of_an_earlier_host_are_forgotten()
    {
        // The host is disposed while its camera was never destroyed, so the new host has to start
        // with an empty list.
        using (new TestHost()) MakeCamera(Vector3.Zero, Vector3.Zero);
        using var test = new TestHost();
        Assert.Null(Camera.main);
        Assert.Equal(0, Camera.allCamerasCount);
    }
}
