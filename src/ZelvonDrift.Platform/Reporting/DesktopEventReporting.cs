namespace ZelvonDrift.Platform.Reporting;

/// <summary>Buffers events and appends them to events.jsonl in the data folder on <see cref="Send"/>.</summary>
public sealed class DesktopEventReporting : IEventReporting
{
    public const string FileName = "events.jsonl";

    private readonly List<string> buffer = new();

    public int BufferedCount => buffer.Count;

    public void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        buffer.Add(JsonLines.Line("time", "event", eventName, parameters.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value))));

    public void Send()
    {
        if (buffer.Count == 0) return;
        JsonLines.Append(FileName, buffer);
        buffer.Clear();
    }
}
