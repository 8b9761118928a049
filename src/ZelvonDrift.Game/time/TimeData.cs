namespace ZelvonTools;

/// <summary>The world-clock service's reply; only "currentFileTime" is read.</summary>
[Serializable]
public struct TimeData
{
    /// <summary>
    /// 2000-01-01 00:00 UTC: no real present is earlier, while a missing field (0, the year 1601) or a
    /// negative value is. Such a time would put every timer centuries off, or make <see cref="GetDateTime"/> throw.
    /// </summary>
    public const long MinFileTime = 125911584000000000;

    /// <summary>
    /// 2200-01-01 00:00 UTC: far beyond any real present, yet so far inside the date range (up to the year 9999)
    /// that dates and the timers' offset sums made from it never overflow.
    /// </summary>
    public const long MaxFileTime = 189025920000000000;

    /// <summary>UTC as a file time: 100 ns intervals since 1601-01-01 00:00:00 UTC.</summary>
    public long currentFileTime;

    /// <summary>Whether the time lies from <see cref="MinFileTime"/> to <see cref="MaxFileTime"/>, both included.</summary>
    public readonly bool IsPlausible => currentFileTime is >= MinFileTime and <= MaxFileTime;

    public readonly DateTime GetDateTime() => DateTime.FromFileTimeUtc(currentFileTime);
}
