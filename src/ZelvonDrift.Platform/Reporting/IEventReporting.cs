namespace ZelvonDrift.Platform.Reporting;

/// <summary>The event-reporting service: named events with ordered parameters, buffered until sent.</summary>
public interface IEventReporting
{
    void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters);

    /// <summary>Delivers the buffered events.</summary>
    void Send();
}
