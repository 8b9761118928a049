namespace ZelvonDrift.Visuals;

/// <summary>One sprite of a flare: where it sits in the texture and where on the line through the screen centre.</summary>
[Serializable]
public struct SpriteData
{
    public bool useLightColor;

    public bool useRotation;

    public int index;

    /// <summary>The sprite's part of the texture, 0..1.</summary>
    public Rect block;

    public float scale;

    /// <summary>1 on the light, 0 at the screen centre, negative beyond it.</summary>
    public float offset;

    public Color color;
}
