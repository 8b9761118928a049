namespace ZelvonDrift.Visuals;

/// <summary>The flares the levels put on their lights, all cut from the one code-painted atlas.</summary>
public static class FlareAssets
{
    /// <summary>A street lamp: a warm star on the light and a few faint ghosts across the screen.</summary>
    /// <remarks>
    /// Ghosts near the screen centre get the most alpha from the renderer's falloff, and every lamp in view lays
    /// its own there, so they are kept small and barely there, as a real lens's ghosts are.
    /// </remarks>
    public static FlareAsset Lamp() => new()
    {
        flareSprite = FlareTextures.Atlas,
        fadeWithScale = true,
        fadeWithAlpha = true,
        flareTexModel = FlareTexModel._2x2,
        spriteBlocks =
        [
            Sprite(FlareTextures.Glow, 0, 1.6f, 1f, new Color(1f, 1f, 1f, 0.55f), lightColor: true),
            Sprite(FlareTextures.Star, 1, 0.9f, 1f, new Color(1f, 1f, 1f, 1f), lightColor: true, rotate: true),
            Sprite(FlareTextures.Hexagon, 2, 0.18f, 0.45f, new Color(0.6f, 0.8f, 1f, 0.07f)),
            Sprite(FlareTextures.Ring, 3, 0.14f, 0f, new Color(1f, 0.75f, 0.45f, 0.02f)),
            Sprite(FlareTextures.Hexagon, 4, 0.24f, -0.5f, new Color(0.55f, 1f, 0.7f, 0.06f)),
            Sprite(FlareTextures.Ring, 5, 0.5f, -1f, new Color(0.7f, 0.6f, 1f, 0.09f)),
        ],
    };

    /// <summary>The sun: a big white glow with a rayed core and a longer chain of ghosts.</summary>
    public static FlareAsset Sun() => new()
    {
        flareSprite = FlareTextures.Atlas,
        fadeWithScale = false,
        fadeWithAlpha = true,
        flareTexModel = FlareTexModel._2x2,
        spriteBlocks =
        [
            Sprite(FlareTextures.Glow, 0, 3.2f, 1f, new Color(1f, 0.95f, 0.85f, 0.6f), lightColor: true),
            Sprite(FlareTextures.Star, 1, 1.8f, 1f, new Color(1f, 1f, 1f, 1f), rotate: true),
            Sprite(FlareTextures.Ring, 2, 0.5f, 0.6f, new Color(1f, 0.85f, 0.5f, 0.22f)),
            Sprite(FlareTextures.Hexagon, 3, 0.2f, 0.25f, new Color(0.5f, 0.8f, 1f, 0.1f)),
            Sprite(FlareTextures.Hexagon, 4, 0.3f, -0.3f, new Color(0.6f, 1f, 0.6f, 0.08f)),
            Sprite(FlareTextures.Ring, 5, 0.8f, -0.7f, new Color(1f, 0.6f, 0.9f, 0.14f)),
            Sprite(FlareTextures.Hexagon, 6, 0.7f, -1.1f, new Color(0.7f, 0.7f, 1f, 0.16f)),
        ],
    };

    private static SpriteData Sprite(Rect block, int index, float scale, float offset, Color color, bool lightColor = false, bool rotate = false) => new()
    {
        useLightColor = lightColor,
        useRotation = rotate,
        index = index,
        block = block,
        scale = scale,
        offset = offset,
        color = color,
    };

    /// <summary>Puts a flare on <paramref name="light"/>; the sun's is drawn from its far point.</summary>
    public static FlareLauncher AddTo(Light light, FlareAsset asset, bool useLightIntensity = false)
    {
        var launcher = light.gameObject.AddComponent<FlareLauncher>();
        launcher.directionalLight = light.type == LightType.Directional;
        launcher.useLightIntensity = useLightIntensity;
        launcher.asset = asset;
        return launcher;
    }
}
