/*
 * Checks the state behind full-screen effects and submitted meshes without looking at pixels.
 * Queued draws are read through a pending count, blur rebuilds through a version number, and the
 * fade through the colour it would draw.
 */
namespace ZelvonDrift.Engine.Tests.Rendering;

public class ScreenEffectTests
{
    [Fact]
    public void Submitted_meshes_last_one_frame()
    {
        using var host = new TestHost();
        Graphics.DrawMesh(Mesh.CreateBox(Vector3.One), Matrix4x4.Identity, new Material(), 0);
        Assert.Equal(1, Graphics.pendingCount);
        host.Step();
        Assert.Equal(0, Graphics.pendingCount);
    }

    [Fact]
    public void Blur_settings_stay_in_range_and_a_new_downsample_rebuilds()
    {
        using var host = new TestHost();
        var blur = new GameObject("Blur Camera").AddComponent<ScreenBlur>();
        var built = blur.version;
        // blurPasses and iterations are two names for one value held within 1 to 8, so each is set
        // through one and read through the other.
        blur.blurPasses = 0;
        Assert.Equal(1, blur.iterations);
        blur.iterations = 50;
        Assert.Equal(8, blur.blurPasses);
        // Relies on 4 being the starting value: assigning the current downsample rebuilds nothing,
        // while a different one raises the version by one.
        blur.downsample = 4;
        Assert.Equal(built, blur.version);
        blur.downsample = 2;
        Assert.Equal(built + 1, blur.version);
        blur.Rebuild();
        Assert.Equal(built + 2, blur.version);
        blur.downsample = 0;
        Assert.Equal(1, blur.downsample);
    }

    [Fact]
    public void A_fade_draws_its_colour_times_its_alpha()
    {
        using var host = new TestHost();
        var fade = new GameObject("Fade").AddComponent<ScreenFade>();
        Assert.Equal(0f, fade.effectiveColor.a);
        fade.color = new Color(1f, 1f, 1f, 0.5f);
        // The two alphas multiply, 0.5 * 0.6 = 0.3. The fade's own alpha is limited to 1, so 3
        // below gives 0.5.
        fade.alpha = 0.6f;
        Assert.Equal(0.3f, fade.effectiveColor.a, 5);
        fade.alpha = 3f;
        Assert.Equal(0.5f, fade.effectiveColor.a, 5);
    }
}
