namespace ZelvonDrift.Content.Menu;

/// <summary>
/// The picture a level card shows when its level has none: a dusk sky over a strip of asphalt with a dashed line,
/// tinted per level so neighbouring cards differ.
/// </summary>
public static class MenuThumbnails
{
    public const int Width = 192;
    public const int Height = 108;

    public static Sprite Placeholder(int levelIndex)
    {
        var tex = new Texture2D(Width, Height) { name = $"Level {levelIndex} Placeholder", wrapMode = TextureWrapMode.Clamp };
        var hue = (0.58f + levelIndex * 0.27f) % 1f;
        var skyTop = Color.HSVToRGB(hue, 0.55f, 0.55f);
        var skyLow = Color.HSVToRGB((hue + 0.08f) % 1f, 0.45f, 0.95f);
        var ground = new Color(0.17f, 0.18f, 0.22f);
        var horizon = Height * 0.45f;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                Color c;
                if (y > horizon)
                {
                    c = Color.Lerp(skyLow, skyTop, (y - horizon) / (Height - horizon));
                }
                else
                {
                    // The road narrows to the horizon; its centre line is dashed.
                    var t = y / horizon;
                    var half = Mathf.Lerp(Width * 0.48f, Width * 0.04f, t);
                    var dx = MathF.Abs(x - Width * 0.5f);
                    c = dx < half ? ground : Color.Lerp(new Color(0.10f, 0.22f, 0.14f), new Color(0.18f, 0.30f, 0.20f), t);
                    if (dx < Mathf.Lerp(2.5f, 0.5f, t) && (int)(MathF.Sqrt(horizon - y) * 3f) % 2 == 0) c = new Color(1f, 0.85f, 0.3f);
                }
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return Sprite.Create(tex);
    }
}
