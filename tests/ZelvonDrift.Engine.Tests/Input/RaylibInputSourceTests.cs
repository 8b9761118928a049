/*
 * Checks the tables that translate between KeyCode or GamepadButton and Raylib's numbers. A key
 * that is missing, shares a number with another or does not map back fails by name.
 */
namespace ZelvonDrift.Engine.Tests.Input;

// The source itself needs a window; its tables do not.
public class RaylibInputSourceTests
{
    [Fact]
    public void Every_keyboard_key_maps_to_its_own_raylib_key_and_back()
    {
        // Maps each number to the key that claimed it, so a clash can name both keys.
        var seen = new Dictionary<int, KeyCode>();
        foreach (var key in Enum.GetValues<KeyCode>())
        {
            if (key is KeyCode.None or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2)
            {
                // 0 means there is no keyboard key; the mouse buttons are KeyCodes but not keys
                // Raylib can look up.
                Assert.Equal(0, RaylibInputSource.RaylibKeyNumber(key));
                continue;
            }
            var number = RaylibInputSource.RaylibKeyNumber(key);
            Assert.True(number != 0, $"{key} has no Raylib key");
            Assert.False(seen.TryGetValue(number, out var other), $"{key} and {other} share Raylib key {number}");
            seen.Add(number, key);
            Assert.Equal(key, RaylibInputSource.FromRaylib(number));
        }
    }

    /// <summary>
    /// Numbers without a KeyCode, including negative and very large ones, read as None and do not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData(65, KeyCode.A)]
    [InlineData(257, KeyCode.Return)]
    [InlineData(335, KeyCode.KeypadEnter)]
    [InlineData(265, KeyCode.UpArrow)]
    [InlineData(96, KeyCode.BackQuote)]
    [InlineData(343, KeyCode.None)]
    [InlineData(100000, KeyCode.None)]
    [InlineData(-5, KeyCode.None)]
    public void Raylib_key_numbers_read_as_our_keys(int raylibKey, KeyCode expected) =>
        Assert.Equal(expected, RaylibInputSource.FromRaylib(raylibKey));

    [Fact]
    public void Every_gamepad_button_maps_to_its_own_raylib_button()
    {
        var numbers = Enum.GetValues<GamepadButton>().Select(RaylibInputSource.RaylibButtonNumber).ToArray();
        // 0 would mark an unmapped button; equal counts with and without duplicates show that no
        // two buttons share a number.
        Assert.DoesNotContain(0, numbers);
        Assert.Equal(numbers.Length, numbers.Distinct().Count());
    }
}
