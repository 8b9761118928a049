/*
 * Measures elapsed real time from the moment the instance is built, and reads UTC wall-clock time.
 */
using System.Diagnostics;

namespace ZelvonDrift.Engine;

/// <summary>The machine's clocks.</summary>
public sealed class SystemClock : IEngineClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double RealtimeSeconds => Stopwatch.GetElapsedTime(start).TotalSeconds;

    public DateTime UtcNow => DateTime.UtcNow;
}
