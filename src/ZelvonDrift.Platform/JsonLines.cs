/*
 * Builds and stores records as JSON, one object per line. Line turns a name and its fields into a
 * single compact object stamped with the engine clock, and Append adds finished lines to a file
 * under the persistent data path. DesktopEventReporting calls Line when an event is reported, so
 * the stamp is the time of the report, and Append only when it sends.
 */
using System.Text.Json;

namespace ZelvonDrift.Platform;

/// <summary>Appends one JSON object per line to a file in the data folder.</summary>
internal static class JsonLines
{
    public static void Append(string fileName, IEnumerable<string> lines)
    {
        var path = Path.Combine(Application.persistentDataPath, fileName);
        try
        {
            // AppendAllLines creates a missing file but not a missing folder.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllLines(path, lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The failure ends here as a warning; the caller gets no sign that the lines were not
            // written.
            Debug.LogWarning($"Could not write {fileName}: {e.Message}");
        }
    }

    public static string Line(string timeField, string nameField, string name, IEnumerable<KeyValuePair<string, object?>> fields)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because disposing it flushes its buffer; the stream may
        // only be read after that.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString(timeField, EngineClock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString(nameField, name);
            foreach (var (key, value) in fields)
            {
                w.WritePropertyName(key);
                switch (value)
                {
                    case null: w.WriteNullValue(); break;
                    case bool b: w.WriteBooleanValue(b); break;
                    case int i: w.WriteNumberValue(i); break;
                    case long l: w.WriteNumberValue(l); break;
                    case float f: w.WriteNumberValue(f); break;
                    case double d: w.WriteNumberValue(d); break;
                    // Other types become JSON strings, so a decimal 1.5 is written as "1.5" in
                    // quotes.
                    default: w.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
