namespace ZelvonDrift.Engine;

/// <summary>Overrides the sizes an element offers to layout groups; negative values leave a size to the element's graphics.</summary>
public sealed class LayoutElement : MonoBehaviour, ILayoutElement
{
    /// <summary>Layout groups skip this element and leave it where it is.</summary>
    public bool ignoreLayout { get; set; }

    public float minWidth { get; set; } = -1f;
    public float minHeight { get; set; } = -1f;
    public float preferredWidth { get; set; } = -1f;
    public float preferredHeight { get; set; } = -1f;
    public float flexibleWidth { get; set; } = -1f;
    public float flexibleHeight { get; set; } = -1f;
}
