namespace ZelvonDrift.Engine;

/// <summary>The frame a transform operation works in.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
