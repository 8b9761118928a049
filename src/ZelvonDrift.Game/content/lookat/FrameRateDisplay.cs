namespace ZelvonDrift.Content.LookAt;

/// <summary>Shows "FPS n" in the top-left corner, averaged over half a second so it stays readable.</summary>
public sealed class FrameRateDisplay : MonoBehaviour
{
    private const float Window = 0.5f;

    public Vector2 position = new(12f, 10f);
    public float size = 22f;
    public Color color = Color.white;

    private float elapsed;
    private int frames;
    private int shown = -1;
    private string text = "FPS --";

    protected override void Update()
    {
        elapsed += Time.unscaledDeltaTime;
        frames++;
        if (elapsed >= Window)
        {
            var fps = (int)MathF.Round(frames / elapsed);
            // A new string only when the number changes.
            if (fps != shown)
            {
                shown = fps;
                text = "FPS " + fps.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            elapsed = 0f;
            frames = 0;
        }
        // A dark copy underneath keeps it readable on light backgrounds.
        Overlay.DrawText(text, position + new Vector2(1.5f, 1.5f), size, new Color(0f, 0f, 0f, 0.6f));
        Overlay.DrawText(text, position, size, color);
    }
}
