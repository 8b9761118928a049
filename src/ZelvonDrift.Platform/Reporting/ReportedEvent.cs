/*
 * Holds one reported event, its parameters kept as an ordered list and searched by key.
 */
namespace ZelvonDrift.Platform.Reporting;

public sealed record ReportedEvent(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters)
{
    /// <summary>
    /// A missing key gives null, the Value of a default pair; among duplicate keys the first wins.
    /// </summary>
    public object? this[string key] => Parameters.FirstOrDefault(p => p.Key == key).Value;

    public IEnumerable<string> Keys => Parameters.Select(p => p.Key);
}
