namespace ZelvonDrift.Engine;

/// <summary>Sizes an element offers to layout groups and size fitters; a negative value means no wish.</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
}
