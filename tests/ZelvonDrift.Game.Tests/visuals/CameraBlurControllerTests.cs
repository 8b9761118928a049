/*
 * Checks the blur that CameraBlurController runs on a camera of its own, between a sharp rest of 2
 * passes at downsample 1 and a full blur of 5 passes at downsample 4. UpdateBlurValues is called
 * directly to pin the curve at single points. The ToggleBlur tests step frames instead and watch
 * when the settings arrive and when the camera goes on and off.
 */
using ZelvonDrift.Visuals;

namespace ZelvonDrift.Game.Tests.Visuals;

public sealed class CameraBlurControllerTests : IDisposable
{
    private readonly GameTestHost host = new();
    private readonly CameraBlurController blur;

    public CameraBlurControllerTests()
    {
        host.LoadEmptyScene();
        blur = CameraBlurController.Create();
    }

    public void Dispose() => host.Dispose();

    private (int passes, int downsample) Settings => (blur.blurPass!.blurPasses, blur.blurPass.downsample);

    [Fact]
    public void The_blur_camera_starts_off_and_draws_nothing_itself_after_the_level_camera()
    {
        var camera = blur.blurCamera!;
        Assert.False(camera.enabled);
        Assert.Equal((0, CameraClearFlags.Nothing), (camera.cullingMask, camera.clearFlags));
        // Cameras draw in rising order of depth, so a value above 0 puts this one after a camera
        // left at depth 0.
        Assert.True(camera.depth > 0f);
        Assert.Same(camera.GetComponent<ScreenBlur>(), blur.blurPass);
        Assert.Equal((2, 1), Settings);
    }

    /// <summary>
    /// The rows with state false run the same curve backwards. At 0.25 the blur still stands at 1 −
    /// 0.15625 = 0.84375, which gives 2 + 3 × 0.84375 = 4.53 passes and downsample 1 + 3 × 0.84375
    /// = 3.53, rounded to 5 and 4.
    /// </summary>
    public static TheoryData<bool, float, int, int> Progress => new()
    {
        { true, 0f, 2, 1 },
        { true, 1f, 5, 4 },
        // 3t² − 2t³ at 0.5 is 0.5: 3.5 passes and downsample 2.5, both halves rounded to even.
        { true, 0.5f, 4, 2 },
        // At 0.25 the curve gives 0.15625: 2.47 and 1.47.
        { true, 0.25f, 2, 1 },
        { false, 0f, 5, 4 },
        { false, 1f, 2, 1 },
        { false, 0.5f, 4, 2 },
        { false, 0.25f, 5, 4 },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void Progress_runs_the_blur_along_its_curves_in_and_backwards_out(bool state, float t, int passes, int downsample)
    {
        blur.UpdateBlurValues(state, t);
        Assert.Equal((passes, downsample), Settings);
    }

    [Fact]
    public void A_blur_in_while_the_game_is_paused_completes_in_its_duration_of_real_time()
    {
        // With the time scale at 0 the game clock stands still, so a blur that ran on game time
        // would never leave (2, 1).
        Time.timeScale = 0f;
        var gameTime = Time.time;
        blur.ToggleBlur(true);
        Assert.True(blur.blurCamera!.enabled);
        // The two steps bracket the duration: after 9 frames the blur is under way, after 16 it
        // has arrived.
        host.Step(9);
        Assert.NotEqual((2, 1), Settings);
        Assert.NotEqual((5, 4), Settings);
        host.Step(7);
        Assert.Equal((5, 4), Settings);
        Assert.True(blur.blurCamera.enabled);
        Assert.Equal(gameTime, Time.time);
    }

    [Fact]
    public void A_blur_out_started_during_a_blur_in_runs_alongside_it_and_leaves_the_view_sharp_and_the_camera_off()
    {
        blur.ToggleBlur(true);
        host.Step(6);
        blur.ToggleBlur(false);
        // The blur-in finishes first; the camera stays on until the blur-out is done.
        host.Step(12);
        Assert.True(blur.blurCamera!.enabled);
        // This makes 16 frames since the blur-out began, enough for it to end, and its last values
        // must be the ones that remain.
        host.Step(4);
        Assert.False(blur.blurCamera.enabled);
        Assert.Equal((2, 1), Settings);
    }

    [Fact]
    public void A_blur_out_turns_the_camera_off_only_when_it_ends()
    {
        blur.ToggleBlur(true);
        // Sixteen frames let the blur-in finish, so only the blur-out is running afterwards.
        host.Step(16);
        blur.ToggleBlur(false);
        host.Step(10);
        Assert.True(blur.blurCamera!.enabled);
        host.Step(6);
        Assert.False(blur.blurCamera.enabled);
    }
}
