namespace ZelvonDrift.Engine;

/// <summary>Draws nothing: headless runs and tests. Screenshots are refused with a log line.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    private DrawListBuilder? builder;
    private DrawList? drawList;

    public NullRenderBackend(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
    }

    public bool IsHeadless => true;

    public int Width { get; set; }

    public int Height { get; set; }

    /// <summary>What the last display mode asked for (nothing is shown, so the size simply changes).</summary>
    public bool Fullscreen { get; private set; }

    public void SetDisplayMode(int width, int height, bool fullscreen)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Fullscreen = fullscreen;
    }

    public bool CloseRequested => false;

    public bool IsFocused { get; set; } = true;

    public bool IsMinimized { get; set; }

    /// <summary>Frames "drawn" so far.</summary>
    public int FramesRendered { get; private set; }

    /// <summary>
    /// Whether each frame builds the draw list a window would carry out (kept in <see cref="DrawList"/>). Off by
    /// default: ordinary headless runs draw nothing and need not decide what they would draw.
    /// </summary>
    public bool KeepsDrawList { get; set; }

    /// <summary>The last frame's draw decisions, while <see cref="KeepsDrawList"/> is on.</summary>
    public DrawList DrawList => drawList ??= new DrawList();

    public void Render()
    {
        FramesRendered++;
        if (KeepsDrawList) (builder ??= new DrawListBuilder()).Build(DrawList, Width, Height);
        Overlay.Clear();
    }

    public bool SaveScreenshot(string path)
    {
        Debug.LogWarning($"No screenshot in a headless run ({path})");
        return false;
    }

    public void Dispose() { }
}
