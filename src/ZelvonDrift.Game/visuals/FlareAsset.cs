namespace ZelvonDrift.Visuals;

/// <summary>A flare: its texture's name and the sprites laid out from it.</summary>
[Serializable]
public class FlareAsset
{
    /// <summary>Name of the texture, found under "Lensflare/".</summary>
    public string flareSprite = "";

    public bool fadeWithScale;

    public bool fadeWithAlpha = true;

    public List<SpriteData> spriteBlocks = new();

    public FlareTexModel flareTexModel;
}
