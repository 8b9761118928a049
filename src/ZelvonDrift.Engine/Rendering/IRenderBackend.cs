namespace ZelvonDrift.Engine;

/// <summary>
/// Where frames go: a window (Raylib) or nowhere (headless). The engine calls <see cref="Render"/> once per
/// frame after LateUpdate; the backend draws what the scene holds (cameras, renderers, lights, overlay text).
/// </summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>True when nothing is shown (tests, --headless).</summary>
    bool IsHeadless { get; }

    /// <summary>Drawing surface size in pixels.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    bool IsFocused { get; }

    bool IsMinimized { get; }

    /// <summary>Sizes the window, or fills the screen with it; the next frame is drawn at the new size.</summary>
    void SetDisplayMode(int width, int height, bool fullscreen);

    /// <summary>Draws the current frame.</summary>
    void Render();

    /// <summary>
    /// A screenshot will be taken right after the next <see cref="Render"/>: draw that frame where
    /// <see cref="SaveScreenshot"/> can read it back (a window draws other frames straight to the screen).
    /// </summary>
    void KeepNextFrame() { }

    /// <summary>Writes the last drawn frame as a PNG to a full path; false (and a logged reason) when it cannot.</summary>
    bool SaveScreenshot(string path);
}
