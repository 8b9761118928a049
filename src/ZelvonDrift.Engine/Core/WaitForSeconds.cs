namespace ZelvonDrift.Engine;

/// <summary>Resumes a coroutine after the given scaled seconds.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public readonly float seconds;
}
