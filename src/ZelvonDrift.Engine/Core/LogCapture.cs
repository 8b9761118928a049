/*
 * Gathers entries passed to Add until Dispose unregisters it from Debug. One lock guards the list,
 * so adding, clearing and reading can happen on different threads.
 */
namespace ZelvonDrift.Engine;

/// <summary>Collects log entries while alive; tests use it to see what the engine reported.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = new();
    private readonly Lock gate = new();

    internal LogCapture() { }

    public IReadOnlyList<LogEntry> Entries
    {
        // Returns a copy, so callers can enumerate it without the lock while new entries arrive;
        // later entries do not show up in it.
        get { lock (gate) return entries.ToArray(); }
    }

    public IReadOnlyList<LogEntry> Errors => Entries.Where(e => e.IsError).ToArray();
    public IReadOnlyList<LogEntry> Warnings => Entries.Where(e => e.Type == LogType.Warning).ToArray();

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    internal void Add(in LogEntry entry)
    {
        lock (gate) entries.Add(entry);
    }

    public void Clear()
    {
        lock (gate) entries.Clear();
    }

    public void Dispose() => Debug.RemoveCapture(this);
}
