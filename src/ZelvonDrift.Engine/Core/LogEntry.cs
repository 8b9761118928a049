namespace ZelvonDrift.Engine;

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogType Type, string Message, string? StackTrace, double RealTime, int Frame)
{
    public bool IsError => Type is LogType.Error or LogType.Exception or LogType.Assert;
}
