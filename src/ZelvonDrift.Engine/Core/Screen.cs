namespace ZelvonDrift.Engine;

/// <summary>Size of the drawing surface in pixels (the window, or the headless frame).</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;

    public static int height { get; internal set; } = 720;

    public static float dpi { get; internal set; } = 96f;

    public static bool fullScreen
    {
        get => isFullScreen;
        set => SetResolution(width, height, value);
    }

    private static bool isFullScreen;
    private static IRenderBackend? backend;

    /// <summary>Sizes the window (at least 1×1) or fills the screen with it, at once; the next frame has the new size.</summary>
    public static void SetResolution(int newWidth, int newHeight, bool fullscreen)
    {
        isFullScreen = fullscreen;
        backend?.SetDisplayMode(Math.Max(1, newWidth), Math.Max(1, newHeight), fullscreen);
    }

    [ResetOnHostStart(Order = -180)]
    private static void ResetStatics(EngineHost host)
    {
        backend = host.Renderer;
        isFullScreen = false;
        width = host.Renderer.Width;
        height = host.Renderer.Height;
        dpi = 96f;
    }

    /// <summary>The part of the screen free of notches and bars: all of it on the desktop.</summary>
    public static Rect safeArea => new(0, 0, width, height);
}
