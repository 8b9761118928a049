using System.Text;
using System.Text.Json;

namespace ZelvonDrift.Engine;

/// <summary>
/// State of one <see cref="JsonUtility"/> call: where in the record the reader is, for messages, and where problems
/// go (the log, or the caller's <see cref="JsonReadReport"/>). Warns once about runaway nesting, not once per branch.
/// </summary>
internal sealed class JsonContext(JsonReadReport? report = null)
{
    // Field and element steps down from the top record; a message is only built when something goes wrong.
    private readonly List<(Type? Owner, string? Field, int Index)> path = new();
    private bool depthWarned;

    /// <summary>Whether a list element that cannot be read is left out instead of spoiling its whole list.</summary>
    public bool SkipBadElements => report?.SkipBadElements == true;

    public void EnterField(Type owner, string field) => path.Add((owner, field, -1));

    public void EnterElement(int index) => path.Add((null, null, index));

    public void Leave() => path.RemoveAt(path.Count - 1);

    public void WarnDepth(Type type)
    {
        if (depthWarned) return;
        depthWarned = true;
        Problem($"JsonUtility: {type.Name} nests records deeper than {JsonUtility.MaxDepth} levels (a cycle?); the deeper levels are left out");
    }

    /// <summary>The value at the current place is of the wrong kind and the field keeps its value.</summary>
    public void WarnWrongKind(string expected, JsonElement found) =>
        Problem($"JsonUtility: {Where()} expects {expected} but the JSON has {Describe(found)}; it keeps its value");

    /// <summary>The element at the current place could not be read and was left out of its list.</summary>
    public void WarnSkippedElement(string expected, JsonElement found) =>
        Problem($"JsonUtility: {Where()} expects {expected} but the JSON has {Describe(found)}; it was left out");

    public void CouldNotCreate(Type type, Exception e)
    {
        if (report is null) Debug.LogException(e, $"JsonUtility: could not create a {type.Name}");
        else report.Add($"JsonUtility: could not create a {type.Name}: {e.Message}");
    }

    private void Problem(string message)
    {
        if (report is null) Debug.LogWarning(message);
        else report.Add(message);
    }

    // "SaveData.ownedCars[2].upgrades"
    private string Where()
    {
        var text = new StringBuilder();
        foreach (var (owner, field, index) in path)
        {
            if (field is null) text.Append('[').Append(index).Append(']');
            else if (text.Length == 0) text.Append(owner!.Name).Append('.').Append(field);
            else text.Append('.').Append(field);
        }
        return text.ToString();
    }

    private static string Describe(JsonElement found) => found.ValueKind switch
    {
        JsonValueKind.Number => $"the number {found.GetRawText()}",
        JsonValueKind.String => "a string",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };
}
