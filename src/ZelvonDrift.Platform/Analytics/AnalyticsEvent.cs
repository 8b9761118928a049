/*
 * Gives design, progression and ad events one shape, which DesktopAnalytics hands to JsonLines for
 * appending to the events file.
 */
namespace ZelvonDrift.Platform.Analytics;

/// <summary>One analytics event as written to the events file: kind and its fields in order.</summary>
public sealed record AnalyticsEvent(string Kind, IReadOnlyList<KeyValuePair<string, object?>> Fields)
{
    /// <summary>
    /// The first match wins; a missing key gives null, just like a field whose value is null.
    /// </summary>
    public object? this[string key] => Fields.FirstOrDefault(f => f.Key == key).Value;

    public static AnalyticsEvent Design(string name) => new("design", [new("event", name)]);

    public static AnalyticsEvent Progression(ProgressionStatus status, string p1, string? p2, string? p3, int? score)
    {
        var fields = new List<KeyValuePair<string, object?>> { new("status", status.ToString()), new("progression01", p1) };
        // Absent parts are left out instead of being written as null.
        if (p2 is not null) fields.Add(new("progression02", p2));
        if (p3 is not null) fields.Add(new("progression03", p3));
        // A score of 0 is still written.
        if (score is not null) fields.Add(new("score", score.Value));
        return new("progression", fields);
    }

    /// <summary>
    /// Enum names go out as text, so renaming a member changes the written data.
    /// </summary>
    public static AnalyticsEvent Ad(AdAction action, AdType type, string sdk, string placement) =>
        new("ad", [new("action", action.ToString()), new("adType", type.ToString()), new("sdk", sdk), new("placement", placement)]);
}
