namespace ZelvonDrift.Engine;

/// <summary>
/// Put on a camera's object: after that camera has drawn, its part of the frame is copied at 1/<see cref="downsample"/>
/// of the size, blurred <see cref="iterations"/> times (a separable Gaussian, horizontal then vertical, per pass) and
/// laid back over it at <see cref="strength"/>, tinted by <see cref="tint"/> (the blurred backdrop behind a menu).
/// Headless it only keeps its settings.
/// </summary>
public sealed class ScreenBlur : Behaviour
{
    private int iterationsField = 3;
    private int downsampleField = 4;

    /// <summary>Blur passes, 1..8 (each widens the blur).</summary>
    public int iterations
    {
        get => iterationsField;
        set => iterationsField = Math.Clamp(value, 1, 8);
    }

    /// <summary>The same as <see cref="iterations"/>.</summary>
    public int blurPasses
    {
        get => iterations;
        set => iterations = value;
    }

    /// <summary>How much smaller than the camera's view the blurred copy is, 1..16.</summary>
    public int downsample
    {
        get => downsampleField;
        set
        {
            var v = Math.Clamp(value, 1, 16);
            if (v == downsampleField) return;
            downsampleField = v;
            Rebuild();
        }
    }

    /// <summary>Opacity of the blurred image over the sharp one, 0..1: the game fades this in and out.</summary>
    public float strength { get; set; } = 1f;

    public Color tint { get; set; } = Color.white;

    /// <summary>Bumped by <see cref="Rebuild"/>: the window backend makes its buffers again.</summary>
    internal int version { get; private set; }

    /// <summary>Makes the blur buffers again at the current settings (after a size change they follow by themselves).</summary>
    public void Rebuild() => version++;
}
