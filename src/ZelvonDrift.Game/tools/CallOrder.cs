namespace ZelvonTools;

/// <summary>Whether a loop calls before its wait or after it.</summary>
public enum CallOrder
{
    Before = 0,
    After = 1,
}
