namespace ZelvonDrift.Progression;

/// <summary>The stored start of one named timed object.</summary>
[Serializable]
public class TimerObjectData
{
    /// <summary>Matched by exact, case-sensitive equality.</summary>
    public string? name;

    /// <summary>Server time of the last start, as a file time (100 ns ticks since 1601-01-01 UTC).</summary>
    public long startTime;
}
