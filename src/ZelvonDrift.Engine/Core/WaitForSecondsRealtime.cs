namespace ZelvonDrift.Engine;

/// <summary>Resumes a coroutine after the given real (unscaled) seconds.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => waitTime = seconds;

    public float waitTime;
}
