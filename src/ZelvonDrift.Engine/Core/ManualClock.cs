namespace ZelvonDrift.Engine;

/// <summary>A clock that moves only when told to; headless runs advance it one frame at a time.</summary>
public sealed class ManualClock : IEngineClock
{
    private DateTime startUtc;

    public ManualClock(DateTime? startUtc = null)
    {
        this.startUtc = DateTime.SpecifyKind(startUtc ?? new DateTime(2026, 1, 1, 12, 0, 0), DateTimeKind.Utc);
    }

    public double RealtimeSeconds { get; private set; }

    public DateTime UtcNow => startUtc.AddSeconds(RealtimeSeconds);

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "time only moves forward");
        RealtimeSeconds += seconds;
    }

    /// <summary>Moves the wall clock without moving real time, as a user changing the device clock would.</summary>
    public void SetUtcNow(DateTime utc) => startUtc = DateTime.SpecifyKind(utc, DateTimeKind.Utc).AddSeconds(-RealtimeSeconds);
}
