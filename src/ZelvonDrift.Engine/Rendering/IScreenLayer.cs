namespace ZelvonDrift.Engine;

/// <summary>
/// Something drawn in screen space after the 3D scene and before the debug overlay text: interface canvases,
/// full-screen fades, advertisements. Layers draw in ascending <see cref="Order"/>.
/// </summary>
public interface IScreenLayer
{
    int Order { get; }

    /// <summary>Draws into the current frame with Raylib's 2D calls (pixel coordinates, origin top-left).</summary>
    void Draw(int width, int height);
}
