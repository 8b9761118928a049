namespace ZelvonDrift.Engine;

/// <summary>Severity of a log entry, most severe first, as the common engine orders them.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
