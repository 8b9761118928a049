namespace ZelvonDrift.UI;

/// <summary>A graphic that a <see cref="ToggleButton"/> paints in one colour when on and another when off.</summary>
[Serializable]
public class ColoredUIObject
{
    public Graphic? component;
    public Color onColor = new(0f, 1f, 0f, 1f);
    public Color offColor = new(1f, 0f, 0f, 1f);
}
