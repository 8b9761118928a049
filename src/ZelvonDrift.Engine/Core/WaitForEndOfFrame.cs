namespace ZelvonDrift.Engine;

/// <summary>Resumes a coroutine after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
