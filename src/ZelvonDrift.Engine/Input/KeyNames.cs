namespace ZelvonDrift.Engine;

/// <summary>
/// The key names game code passes to <see cref="Input.GetKey(string)"/>: "a", "left", "space", "left shift",
/// "[0]" for the keypad, "mouse 0", ... Matching ignores case.
/// </summary>
public static class KeyNames
{
    [AppLifetime("constant table")]
    private static readonly Dictionary<string, KeyCode> byName = new(StringComparer.OrdinalIgnoreCase);
    [AppLifetime("constant table")]
    private static readonly string?[] byKey = new string?[InputSnapshot.KeyCount];

    static KeyNames()
    {
        for (var c = 'a'; c <= 'z'; c++) Add(c.ToString(), KeyCode.A + (c - 'a'));
        for (var d = 0; d <= 9; d++)
        {
            Add(d.ToString(System.Globalization.CultureInfo.InvariantCulture), KeyCode.Alpha0 + d);
            Add($"[{d}]", KeyCode.Keypad0 + d);
        }
        for (var f = 1; f <= 12; f++) Add($"f{f}", KeyCode.F1 + (f - 1));

        Add("up", KeyCode.UpArrow);
        Add("down", KeyCode.DownArrow);
        Add("left", KeyCode.LeftArrow);
        Add("right", KeyCode.RightArrow);
        Add("space", KeyCode.Space);
        // "return" is the main Enter key; "enter" is the keypad's, as game scripts have always spelled them.
        Add("return", KeyCode.Return);
        Add("enter", KeyCode.KeypadEnter);
        Add("escape", KeyCode.Escape);
        Add("backspace", KeyCode.Backspace);
        Add("tab", KeyCode.Tab);
        Add("delete", KeyCode.Delete);
        Add("insert", KeyCode.Insert);
        Add("home", KeyCode.Home);
        Add("end", KeyCode.End);
        Add("page up", KeyCode.PageUp);
        Add("page down", KeyCode.PageDown);
        Add("left shift", KeyCode.LeftShift);
        Add("right shift", KeyCode.RightShift);
        Add("left ctrl", KeyCode.LeftControl);
        Add("right ctrl", KeyCode.RightControl);
        Add("left alt", KeyCode.LeftAlt);
        Add("right alt", KeyCode.RightAlt);
        Add("[+]", KeyCode.KeypadPlus);
        Add("[-]", KeyCode.KeypadMinus);
        Add("[*]", KeyCode.KeypadMultiply);
        Add("[/]", KeyCode.KeypadDivide);
        Add("[.]", KeyCode.KeypadPeriod);
        Add("-", KeyCode.Minus);
        Add("=", KeyCode.Equals);
        Add(",", KeyCode.Comma);
        Add(".", KeyCode.Period);
        Add("/", KeyCode.Slash);
        Add("\\", KeyCode.Backslash);
        Add(";", KeyCode.Semicolon);
        Add("'", KeyCode.Quote);
        Add("[", KeyCode.LeftBracket);
        Add("]", KeyCode.RightBracket);
        Add("`", KeyCode.BackQuote);
        Add("mouse 0", KeyCode.Mouse0);
        Add("mouse 1", KeyCode.Mouse1);
        Add("mouse 2", KeyCode.Mouse2);
    }

    /// <summary>Finds the key a name stands for; false (and <see cref="KeyCode.None"/>) for an unknown or null name.</summary>
    public static bool TryGetKey(string? name, out KeyCode key)
    {
        if (name is not null && byName.TryGetValue(name, out key)) return true;
        key = KeyCode.None;
        return false;
    }

    /// <summary>The name of a key in lower case (for prompts and bindings); null for <see cref="KeyCode.None"/>.</summary>
    public static string? NameOf(KeyCode key) => (uint)key < (uint)byKey.Length ? byKey[(int)key] : null;

    /// <summary>
    /// The key as a key cap shows it: letters and symbols upper case ("A", "["), words capitalised ("Space",
    /// "Left Shift", "Up"); "" for <see cref="KeyCode.None"/>.
    /// </summary>
    public static string DisplayName(KeyCode key)
    {
        var name = NameOf(key);
        if (string.IsNullOrEmpty(name)) return "";
        if (name.Length == 1 || name[0] == '[') return name.ToUpperInvariant();
        var chars = name.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (i == 0 || chars[i - 1] == ' ') chars[i] = char.ToUpperInvariant(chars[i]);
        return new string(chars);
    }

    private static void Add(string name, KeyCode key)
    {
        byName.Add(name, key);
        byKey[(int)key] = name;
    }
}
