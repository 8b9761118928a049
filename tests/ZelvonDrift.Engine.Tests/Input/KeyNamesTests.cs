/*
 * Pins the table that links key names to KeyCode values, in both directions. TryGetKey is checked
 * against listed names and near misses, and NameOf is then run over the whole enum and its results
 * fed back through TryGetKey. Scripts and game code pass these names as strings, so a changed name
 * breaks callers without a compile error.
 */
namespace ZelvonDrift.Engine.Tests.Input;

public class KeyNamesTests
{
    /// <summary>
    /// Plain digits are the top row and bracketed ones the keypad, yet a lone "[" or "]" is the
    /// bracket key itself. Likewise "return" is the main key and "enter" the keypad's.
    /// </summary>
    [Theory]
    [InlineData("a", KeyCode.A)]
    [InlineData("Z", KeyCode.Z)]
    [InlineData("0", KeyCode.Alpha0)]
    [InlineData("9", KeyCode.Alpha9)]
    [InlineData("[0]", KeyCode.Keypad0)]
    [InlineData("[9]", KeyCode.Keypad9)]
    [InlineData("up", KeyCode.UpArrow)]
    [InlineData("down", KeyCode.DownArrow)]
    [InlineData("LEFT", KeyCode.LeftArrow)]
    [InlineData("right", KeyCode.RightArrow)]
    [InlineData("space", KeyCode.Space)]
    [InlineData("return", KeyCode.Return)]
    [InlineData("enter", KeyCode.KeypadEnter)]
    [InlineData("escape", KeyCode.Escape)]
    [InlineData("backspace", KeyCode.Backspace)]
    [InlineData("tab", KeyCode.Tab)]
    [InlineData("delete", KeyCode.Delete)]
    [InlineData("insert", KeyCode.Insert)]
    [InlineData("home", KeyCode.Home)]
    [InlineData("end", KeyCode.End)]
    [InlineData("page up", KeyCode.PageUp)]
    [InlineData("Page Down", KeyCode.PageDown)]
    [InlineData("left shift", KeyCode.LeftShift)]
    [InlineData("right shift", KeyCode.RightShift)]
    [InlineData("left ctrl", KeyCode.LeftControl)]
    [InlineData("right ctrl", KeyCode.RightControl)]
    [InlineData("left alt", KeyCode.LeftAlt)]
    [InlineData("Right Alt", KeyCode.RightAlt)]
    [InlineData("f1", KeyCode.F1)]
    [InlineData("F12", KeyCode.F12)]
    [InlineData("[+]", KeyCode.KeypadPlus)]
    [InlineData("[-]", KeyCode.KeypadMinus)]
    [InlineData("[*]", KeyCode.KeypadMultiply)]
    [InlineData("[/]", KeyCode.KeypadDivide)]
    [InlineData("[.]", KeyCode.KeypadPeriod)]
    [InlineData("-", KeyCode.Minus)]
    [InlineData("=", KeyCode.Equals)]
    [InlineData(",", KeyCode.Comma)]
    [InlineData(".", KeyCode.Period)]
    [InlineData("/", KeyCode.Slash)]
    [InlineData("\\", KeyCode.Backslash)]
    [InlineData(";", KeyCode.Semicolon)]
    [InlineData("'", KeyCode.Quote)]
    [InlineData("[", KeyCode.LeftBracket)]
    [InlineData("]", KeyCode.RightBracket)]
    [InlineData("`", KeyCode.BackQuote)]
    [InlineData("mouse 0", KeyCode.Mouse0)]
    [InlineData("Mouse 2", KeyCode.Mouse2)]
    public void A_key_name_finds_its_key_in_any_case(string name, KeyCode expected)
    {
        Assert.True(KeyNames.TryGetKey(name, out var key));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// Apart from case, a name must match exactly: outer spaces are not trimmed and the space
    /// inside "left shift" is required. Numbers just past the accepted ranges fail too, and null is
    /// treated as an unknown name and does not throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" a")]
    [InlineData("leftshift")]
    [InlineData("enter ")]
    [InlineData("f13")]
    [InlineData("[10]")]
    [InlineData("mouse 3")]
    [InlineData(null)]
    public void A_name_that_is_not_a_key_finds_nothing(string? name)
    {
        Assert.False(KeyNames.TryGetKey(name, out var key));
        Assert.Equal(KeyCode.None, key);
    }

    [Fact]
    public void Every_key_has_a_name_that_reads_back_as_that_key()
    {
        // Walks the enum itself, so a KeyCode added without a name fails here without anyone
        // extending a list.
        foreach (var key in Enum.GetValues<KeyCode>())
        {
            // None means no key, so it must have no name; that is checked after the loop.
            if (key == KeyCode.None) continue;
            var name = KeyNames.NameOf(key);
            Assert.False(name is null, $"{key} has no name");
            // Also catches two keys sharing one name, since that name can read back as only one of
            // them.
            Assert.True(KeyNames.TryGetKey(name, out var back) && back == key, $"\"{name}\" reads back as {back}, not {key}");
        }
        Assert.Null(KeyNames.NameOf(KeyCode.None));
    }
}
