namespace ZelvonTools;

/// <summary>Whether a sequence timer follows the time scale or real time.</summary>
public enum TimerIterationMode
{
    Delta = 0,
    DeltaUnscaled = 1,
}
