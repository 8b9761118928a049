/*
 * Moves events from Buffered to Sent when Send is called, so a test can tell what was reported
 * from what was delivered.
 */
namespace ZelvonDrift.Platform.Reporting;

/// <summary>Keeps what was reported and what was sent, for tests.</summary>
public sealed class ScriptedEventReporting : IEventReporting
{
    public List<ReportedEvent> Buffered { get; } = new();

    public List<ReportedEvent> Sent { get; } = new();

    public IEnumerable<ReportedEvent> All => Sent.Concat(Buffered);

    /// <summary>
    /// ToArray takes a copy, so later changes to the caller's list do not alter the recorded event.
    /// </summary>
    public void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        Buffered.Add(new ReportedEvent(eventName, parameters.ToArray()));

    public void Send()
    {
        Sent.AddRange(Buffered);
        Buffered.Clear();
    }
}
