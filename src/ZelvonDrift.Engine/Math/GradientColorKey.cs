namespace ZelvonDrift.Engine;

/// <summary>A colour at a place (0..1) along a <see cref="Gradient"/>; its alpha is ignored (alpha has keys of its own).</summary>
[Serializable]
public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}
