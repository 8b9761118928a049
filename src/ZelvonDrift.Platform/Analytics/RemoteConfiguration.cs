using System.Text.Json;

namespace ZelvonDrift.Platform.Analytics;

/// <summary>
/// The remote-configuration file: shared values, and A/B tests whose variants override them.
/// <code>{ "values": { "key": "text" }, "tests": [ { "id": "test id", "variants": [ { "values": { … } } ] } ] }</code>
/// An install takes part in one test (chosen from its install id) and one of that test's variants.
/// </summary>
public sealed class RemoteConfiguration
{
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    public List<(string id, List<Dictionary<string, string>> variants)> Tests { get; } = new();

    /// <summary>Reads the file's text; throws <see cref="FormatException"/> when it is not in the format above.</summary>
    public static RemoteConfiguration Parse(string json)
    {
        var config = new RemoteConfiguration();
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the remote configuration is not a JSON object");
            if (root.TryGetProperty("values", out var values)) ReadValues(values, config.Values);
            if (root.TryGetProperty("tests", out var tests))
            {
                foreach (var test in tests.EnumerateArray())
                {
                    var id = test.GetProperty("id").GetString() ?? throw new FormatException("a test has no id");
                    var variants = new List<Dictionary<string, string>>();
                    if (test.TryGetProperty("variants", out var vs))
                    {
                        foreach (var v in vs.EnumerateArray())
                        {
                            var map = new Dictionary<string, string>(StringComparer.Ordinal);
                            if (v.TryGetProperty("values", out var vv)) ReadValues(vv, map);
                            variants.Add(map);
                        }
                    }
                    if (variants.Count == 0) throw new FormatException($"test \"{id}\" has no variants");
                    config.Tests.Add((id, variants));
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw new FormatException(e.Message, e);
        }
        return config;
    }

    private static void ReadValues(JsonElement values, Dictionary<string, string> into)
    {
        foreach (var p in values.EnumerateObject())
            into[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
    }

    /// <summary>
    /// Stable 32-bit FNV-1a with a final mix (FNV's low bits alone correlate for similar texts): the same
    /// install gets the same assignment on every machine and run.
    /// </summary>
    public static uint Hash(string text)
    {
        var h = 2166136261u;
        foreach (var c in text)
        {
            h ^= c;
            h *= 16777619u;
        }
        h ^= h >> 16;
        h *= 0x85ebca6bu;
        h ^= h >> 13;
        h *= 0xc2b2ae35u;
        h ^= h >> 16;
        return h;
    }
}
