namespace ZelvonDrift.Engine;

/// <summary>
/// Where the engine reads real time: seconds since start for the loop, and UTC wall time for game code.
/// Tests inject a <see cref="ManualClock"/>; the desktop uses <see cref="SystemClock"/>.
/// </summary>
public interface IEngineClock
{
    /// <summary>Monotonic seconds since the clock was made.</summary>
    double RealtimeSeconds { get; }

    /// <summary>Current UTC wall time.</summary>
    DateTime UtcNow { get; }
}
