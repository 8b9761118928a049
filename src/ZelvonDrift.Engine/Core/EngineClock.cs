namespace ZelvonDrift.Engine;

/// <summary>The one place game code reads wall time, so tests can control it.</summary>
public static class EngineClock
{
    internal static IEngineClock Source { get; set; } = new SystemClock();

    [ResetOnHostStart(Order = -190)]
    private static void ResetStatics(EngineHost host) => Source = host.Clock;

    public static DateTime UtcNow => Source.UtcNow;

    /// <summary>UTC now as a file time (100 ns ticks since 1601-01-01 UTC).</summary>
    public static long UtcNowFileTime => Source.UtcNow.ToFileTimeUtc();
}
