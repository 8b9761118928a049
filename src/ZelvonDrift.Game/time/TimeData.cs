namespace ZelvonTools;

/// <summary>The world-clock service's reply; only "currentFileTime" is read.</summary>
[Serializable]
public struct TimeData
{
    /// <summary>UTC as a file time: 100 ns intervals since 1601-01-01 00:00:00 UTC.</summary>
    public long currentFileTime;

    public readonly DateTime GetDateTime() => DateTime.FromFileTimeUtc(currentFileTime);
}
