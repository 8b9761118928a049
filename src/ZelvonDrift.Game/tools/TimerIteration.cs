namespace ZelvonTools;

/// <summary>Which time step advances a routine timer; the fixed kinds resume every fixed step.</summary>
public enum TimerIteration
{
    DeltaTime = 0,
    UnscaledDeltaTime = 1,
    FixedDeltaTime = 2,
    FixedUnscaledDeltaTime = 3,
}
