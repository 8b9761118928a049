/*
 * Drives small scene components frame by frame and compares the transforms, colours and alpha
 * values they leave behind. xUnit builds a new instance per test, so each begins with its own host
 * and an empty scene, and Dispose ends that host afterwards. The tests build their objects, set
 * the component's fields, step the host and then assert. Frame counts stand for time at sixty
 * frames a second, so changing a step count or a duration shifts the moment being checked.
 */
using ZelvonDrift.Visuals;
using ZelvonTools;

namespace ZelvonDrift.Game.Tests.Visuals;

public sealed class SmallVisualBehaviourTests : IDisposable
{
    private readonly GameTestHost host = new();

    public SmallVisualBehaviourTests() => host.LoadEmptyScene();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The tag is what makes Camera.main return this camera; without it the components would have
    /// no main camera to take up.
    /// </summary>
    private static Camera MainCamera(Vector3 at, Quaternion rotation)
    {
        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera }.AddComponent<Camera>();
        camera.transform.SetPositionAndRotation(at, rotation);
        return camera;
    }

    /// <summary>
    /// Passes only strictly below the tolerance, so a NaN in either value fails instead of slipping
    /// through.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_camera_facing_object_follows_the_camera_as_it_turns_and_takes_up_a_new_main_camera_when_the_old_one_goes()
    {
        var first = MainCamera(new Vector3(0f, 2f, -10f), Quaternion.Euler(10f, 30f, 0f));
        var sign = new GameObject("Sign").AddComponent<LookAtCamera>();
        sign.transform.position = new Vector3(4f, 1f, 3f);
        host.Step();
        Assert.Same(first.transform, sign.cam);
        // Compared with the camera's forward, not with the direction to the camera: the sign must
        // stand parallel to the view plane wherever it is placed.
        Near(first.transform.forward, sign.transform.forward);

        first.transform.rotation = Quaternion.Euler(0f, -70f, 0f);
        host.Step();
        Near(first.transform.forward, sign.transform.forward);

        Object.Destroy(first.gameObject);
        host.Step();
        var second = MainCamera(Vector3.Zero, Quaternion.Euler(0f, 160f, 0f));
        host.Step();
        Assert.Same(second.transform, sign.cam);
        Near(second.transform.forward, sign.transform.forward);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.25f)]
    // Beyond the ends the pull is held at them: never behind the camera, never a negative scale.
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    public void An_object_pulled_towards_the_camera_moves_and_shrinks_by_the_same_share(float distance, float k)
    {
        var camera = MainCamera(new Vector3(2f, 5f, -12f), Quaternion.Euler(15f, 20f, 0f));
        var parent = new GameObject("Holder");
        parent.transform.SetPositionAndRotation(new Vector3(3f, 0f, 4f), Quaternion.Euler(0f, 90f, 0f));
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        var marker = new GameObject("Marker");
        marker.transform.SetParent(parent.transform, false);
        marker.transform.localPosition = new Vector3(1f, 1f, 0f);
        marker.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        var pull = marker.AddComponent<NormalizePositionToCamera>();
        pull.distance = distance;
        // The holder's turn and scale put the marker at world (3, 2, 2). With k at 0.25 the camera
        // at (2, 5, -12) draws it to (2.75, 2.75, -1.5), and its local scale falls from 0.5 to
        // 0.375.
        var start = marker.transform.position;

        host.Step();
        // A second frame shows that the pull is measured from the starting place and does not
        // build up: repeated on its own result, 0.25 would become 0.4375.
        host.Step();

        Assert.Same(camera.transform, pull.cam);
        Near(start + (camera.transform.position - start) * k, marker.transform.position);
        Near(new Vector3(0.5f, 0.5f, 0.5f) * (1f - k), marker.transform.localScale);
        Near(camera.transform.forward, marker.transform.forward);
    }

    [Fact]
    public void A_pulled_object_with_scale_and_turning_off_keeps_its_size_and_its_rotation()
    {
        MainCamera(new Vector3(0f, 3f, -8f), Quaternion.Identity);
        var parent = new GameObject("Holder");
        var marker = new GameObject("Marker");
        marker.transform.SetParent(parent.transform, false);
        marker.transform.localRotation = Quaternion.Euler(0f, 45f, 0f);
        var pull = marker.AddComponent<NormalizePositionToCamera>();
        pull.scale = false;
        pull.lookAt = false;
        host.Step();
        Near(Vector3.One, marker.transform.localScale);
        // Halfway between the origin and the camera, which pins the default distance to 0.5, as
        // this test never sets it.
        Near(new Vector3(0f, 1.5f, -4f), marker.transform.position);
        Assert.True(Quaternion.Dot(Quaternion.Euler(0f, 45f, 0f), marker.transform.rotation) > 0.9999f);
    }

    [Fact]
    public void A_scale_pulse_starts_halfway_and_growing_and_starts_afresh_each_time_it_is_switched_on()
    {
        var icon = new GameObject("Icon");
        var pulse = icon.AddComponent<ScaleAnimationLoop>();
        host.Step();
        var first = icon.transform.localScale.X;
        // One frame into a four-second sine between 1 and 2: 1.5 + 0.5 * sin(1.5 degrees) is about
        // 1.513.
        Assert.InRange(first, 1.5f, 1.56f);
        // A quarter period (one second at speed 1) after switching on it is at its largest.
        host.Step(59);
        Near(2f, icon.transform.localScale.X);
        Near(new Vector3(2f, 2f, 2f), icon.transform.localScale);

        icon.SetActive(false);
        host.Step(30);
        icon.SetActive(true);
        host.Step();
        // Carrying on from the first switch-on it would be at 1.85 and shrinking.
        Near(first, icon.transform.localScale.X);
        // Now 120 frames after the switch-on, half a period, so back at the middle; sixty more
        // reach three quarters and the smallest size.
        host.Step(119);
        Near(1.5f, icon.transform.localScale.X);
        host.Step(60);
        Near(1f, icon.transform.localScale.X);

        pulse.scaleLimits = new MinMaxFloat(0.9f, 1.1f);
        pulse.speed = 2f;
        icon.SetActive(false);
        icon.SetActive(true);
        // Speed 2 halves the period, so the peak comes after 30 frames instead of 60.
        host.Step(30);
        Near(1.1f, icon.transform.localScale.X);
    }

    [Fact]
    public void A_spinner_turns_about_its_own_axes_in_real_time_while_the_game_is_paused()
    {
        var holder = new GameObject("Tilted Holder");
        holder.transform.rotation = Quaternion.Euler(0f, 0f, 30f);
        var spinner = new GameObject("Spinner");
        spinner.transform.SetParent(holder.transform, false);
        spinner.transform.localRotation = Quaternion.Euler(20f, 0f, 0f);
        var rotate = spinner.AddComponent<RotateObject>();
        rotate.axis = Vector3.UnitY;
        rotate.speed = 45f;
        host.Step();
        var start = spinner.transform.localRotation;

        Time.timeScale = 0f;
        host.Step(120);

        // Two real seconds at 45 degrees a second make 90. Multiplying on the right turns about
        // the spinner's own tilted axes; on the left it would turn about the holder's.
        var expected = start * Quaternion.Euler(0f, 90f, 0f);
        // A quaternion and its negative are the same rotation, hence the absolute value; 0.9999
        // allows about 1.6 degrees of error.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, spinner.transform.localRotation)) > 0.9999f, $"{spinner.transform.localEulerAngles}");
    }

    [Fact]
    public void A_spinner_with_no_axis_stays_still()
    {
        var spinner = new GameObject("Spinner").AddComponent<RotateObject>();
        spinner.transform.rotation = Quaternion.Euler(0f, 33f, 0f);
        host.Step(30);
        Assert.True(Quaternion.Dot(Quaternion.Euler(0f, 33f, 0f), spinner.transform.rotation) > 0.9999f);
    }

    private static Image FadingImage(out FadeGraphicOverTime fade)
    {
        var go = new GameObject("Hint", typeof(RectTransform));
        // Kept inactive so that the fade does not start before its delay and alphas are set; the
        // caller has to switch it on. The image's own alpha of 0.3 differs from both ends, so a
        // reading of 0.9 must come from the fade.
        go.SetActive(false);
        var image = go.AddComponent<Image>();
        image.color = new Color(1f, 0.5f, 0f, 0.3f);
        fade = go.AddComponent<FadeGraphicOverTime>();
        fade.delay = 1f;
        fade.fadeDuration = 1f;
        fade.from = 0.9f;
        fade.to = 0.1f;
        return image;
    }

    [Fact]
    public void A_graphic_fade_waits_then_fades_and_starts_again_from_the_top_when_switched_on_again()
    {
        var image = FadingImage(out _);
        image.gameObject.SetActive(true);
        Near(0.9f, image.color.a);
        host.Step(54);
        Near(0.9f, image.color.a);
        // Ninety frames are 1.5 seconds: one of waiting and half of the one-second fade, so alpha
        // lies between the ends.
        host.Step(36);
        Assert.InRange(image.color.a, 0.15f, 0.85f);
        Near(new Color(1f, 0.5f, 0f).r, image.color.r);

        image.gameObject.SetActive(false);
        image.gameObject.SetActive(true);
        Near(0.9f, image.color.a);
        // The earlier fade is done with: it does not carry on under the new wait.
        host.Step(54);
        Near(0.9f, image.color.a);
        host.Step(70);
        Near(0.1f, image.color.a);
    }

    [Fact]
    public void A_graphic_fade_in_a_slowed_game_waits_the_same_real_time()
    {
        var image = FadingImage(out _);
        Time.timeScale = 0.5f;
        image.gameObject.SetActive(true);
        host.Step(54);
        Near(0.9f, image.color.a);
        // One real second of wait, then the fade itself runs on game time: two real seconds.
        host.Step(66);
        // After 120 frames the fade has had one real second, half a second of game time. A fade on
        // real time would already be at 0.1, and a wait on game time would still show 0.9.
        Assert.InRange(image.color.a, 0.15f, 0.85f);
        host.Step(62);
        Near(0.1f, image.color.a);
    }

    [Fact]
    public void A_floating_text_rises_by_its_height_and_fades_out_and_is_left_in_place()
    {
        var go = new GameObject("Award", typeof(RectTransform));
        go.transform.position = new Vector3(3f, 1f, -2f);
        go.AddComponent<Text>().text = "+500";
        var group = go.AddComponent<CanvasGroup>();
        var text = go.AddComponent<FloatFadeText>();
        text.fadeDuration = 1f;
        text.height = 2f;
        host.Step(30);
        // Out-sine: past the half-way mark at half the time.
        Assert.InRange(go.transform.position.Y, 2f, 3f);
        Assert.InRange(group.alpha, 0f, 0.5f);
        host.Step(40);
        Near(new Vector3(3f, 3f, -2f), go.transform.position);
        Near(0f, group.alpha);
        Assert.True(Object.IsAlive(go) && go.activeSelf);
    }
}
