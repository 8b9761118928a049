/*
 * Checks that display changes made through Screen reach the render backend. The backend takes a
 * new mode at once, while Screen.width and Screen.height are read only after a host step.
 */
namespace ZelvonDrift.Engine.Tests.Core;

public sealed class ScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each gets a fresh host.
    /// </summary>
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private NullRenderBackend Renderer => (NullRenderBackend)host.Host.Renderer;

    [Fact]
    public void SetResolution_reaches_the_window_and_the_screen_has_the_new_size_from_the_next_frame()
    {
        Screen.SetResolution(800, 600, true);
        Assert.Equal((800, 600, true), (Renderer.Width, Renderer.Height, Renderer.Fullscreen));
        Assert.True(Screen.fullScreen);
        host.Step();
        Assert.Equal((800, 600), (Screen.width, Screen.height));

        Screen.fullScreen = false;
        Assert.Equal((800, 600, false), (Renderer.Width, Renderer.Height, Renderer.Fullscreen));
    }

    [Fact]
    public void A_size_below_one_pixel_is_raised_to_one()
    {
        // Zero and a negative size both end as 1.
        Screen.SetResolution(0, -20, false);
        Assert.Equal((1, 1), (Renderer.Width, Renderer.Height));
    }
}
