namespace ZelvonDrift.Engine;

/// <summary>Whether text wraps at its rectangle's width or runs on past it.</summary>
public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}
