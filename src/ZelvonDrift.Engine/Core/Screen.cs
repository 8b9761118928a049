namespace ZelvonDrift.Engine;

/// <summary>Size of the drawing surface in pixels (the window, or the headless frame).</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;

    public static int height { get; internal set; } = 720;

    public static float dpi { get; internal set; } = 96f;

    public static bool fullScreen { get; set; }

    [ResetOnHostStart(Order = -180)]
    private static void ResetStatics(EngineHost host)
    {
        width = host.Renderer.Width;
        height = host.Renderer.Height;
        dpi = 96f;
        fullScreen = false;
    }

    /// <summary>The part of the screen free of notches and bars: all of it on the desktop.</summary>
    public static Rect safeArea => new(0, 0, width, height);
}
