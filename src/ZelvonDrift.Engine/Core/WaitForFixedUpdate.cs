namespace ZelvonDrift.Engine;

/// <summary>Resumes a coroutine after the next fixed step (its physics included).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}
