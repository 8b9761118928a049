using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace ZelvonDrift.Engine;

/// <summary>
/// The devices' state for one frame, as an <see cref="IInputSource"/> reports it. Held flags say what is down
/// at poll time; pressed and released flags say what went down or up since the last poll, so a tap shorter
/// than a frame still shows (pressed, not held). <see cref="Input"/> derives the per-frame edges.
/// One instance is reused every frame: nothing here allocates once warm.
/// </summary>
public sealed class InputSnapshot
{
    public const int MaxGamepads = 4;
    public const int MouseButtonCount = 3;

    internal const int KeyCount = (int)KeyCode.Mouse2 + 1;
    internal const int GamepadAxisCount = (int)GamepadAxis.RightTrigger + 1;
    internal const int GamepadButtonCount = (int)GamepadButton.DpadRight + 1;

    private readonly bool[] keysHeld = new bool[KeyCount];
    private readonly bool[] keysPressed = new bool[KeyCount];
    private readonly bool[] keysReleased = new bool[KeyCount];
    private readonly bool[] mouseHeld = new bool[MouseButtonCount];
    private readonly bool[] mousePressed = new bool[MouseButtonCount];
    private readonly bool[] mouseReleased = new bool[MouseButtonCount];
    private readonly List<Touch> touchList = new(10);
    private readonly List<char> typed = new(16);
    private readonly bool[] padConnected = new bool[MaxGamepads];
    private readonly string?[] padNames = new string?[MaxGamepads];
    private readonly float[] padAxes = new float[MaxGamepads * GamepadAxisCount];
    private readonly bool[] padButtons = new bool[MaxGamepads * GamepadButtonCount];

    /// <summary>Window pixels, origin at the bottom-left corner, y up.</summary>
    public Vector2 mousePosition { get; set; }

    /// <summary>Wheel movement since the last poll; y positive scrolls up.</summary>
    public Vector2 mouseScrollDelta { get; set; }

    public bool mousePresent { get; set; }

    /// <summary>The device can report touches at all.</summary>
    public bool touchSupported { get; set; }

    public int touchCount => touchList.Count;

    /// <summary>Characters typed since the last poll, in order.</summary>
    public ReadOnlySpan<char> typedCharacters => CollectionsMarshal.AsSpan(typed);

    public void Clear()
    {
        Array.Clear(keysHeld);
        Array.Clear(keysPressed);
        Array.Clear(keysReleased);
        Array.Clear(mouseHeld);
        Array.Clear(mousePressed);
        Array.Clear(mouseReleased);
        mousePosition = Vector2.Zero;
        mouseScrollDelta = Vector2.Zero;
        mousePresent = false;
        touchSupported = false;
        touchList.Clear();
        typed.Clear();
        Array.Clear(padConnected);
        Array.Clear(padNames);
        Array.Clear(padAxes);
        Array.Clear(padButtons);
    }

    // Keys

    public void SetKey(KeyCode key, bool held) => keysHeld[KeyIndex(key)] = held;

    /// <summary>Records that the key went down since the last poll (whether or not it is still held).</summary>
    public void PressKey(KeyCode key) => keysPressed[KeyIndex(key)] = true;

    /// <summary>Records that the key came up since the last poll.</summary>
    public void ReleaseKey(KeyCode key) => keysReleased[KeyIndex(key)] = true;

    public bool IsKeyHeld(KeyCode key) => keysHeld[KeyIndex(key)];
    public bool WasKeyPressed(KeyCode key) => keysPressed[KeyIndex(key)];
    public bool WasKeyReleased(KeyCode key) => keysReleased[KeyIndex(key)];

    // Mouse buttons: 0 left, 1 right, 2 middle.

    public void SetMouseButton(int button, bool held) => mouseHeld[ButtonIndex(button)] = held;
    public void PressMouseButton(int button) => mousePressed[ButtonIndex(button)] = true;
    public void ReleaseMouseButton(int button) => mouseReleased[ButtonIndex(button)] = true;

    public bool IsMouseButtonHeld(int button) => mouseHeld[ButtonIndex(button)];
    public bool WasMouseButtonPressed(int button) => mousePressed[ButtonIndex(button)];
    public bool WasMouseButtonReleased(int button) => mouseReleased[ButtonIndex(button)];

    // Touches

    public void AddTouch(in Touch touch) => touchList.Add(touch);

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchList.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"{touchList.Count} touches this frame");
        return touchList[index];
    }

    // Typed text

    public void AddCharacter(char c) => typed.Add(c);

    public void AddText(string text)
    {
        foreach (var c in text) typed.Add(c);
    }

    /// <summary>Adds a Unicode code point (two chars when outside the basic plane); invalid ones are dropped.</summary>
    public void AddCodePoint(int codePoint)
    {
        if (!Rune.IsValid(codePoint)) return;
        var rune = new Rune(codePoint);
        Span<char> pair = stackalloc char[2];
        var length = rune.EncodeToUtf16(pair);
        for (var i = 0; i < length; i++) typed.Add(pair[i]);
    }

    // Gamepads 0..3

    public void SetGamepadConnected(bool connected, int pad = 0, string? name = null)
    {
        padConnected[PadIndex(pad)] = connected;
        padNames[pad] = connected ? name : null;
    }

    public void SetGamepadAxis(GamepadAxis axis, float value, int pad = 0) =>
        padAxes[PadIndex(pad) * GamepadAxisCount + AxisIndex(axis)] = value;

    public void SetGamepadButton(GamepadButton button, bool held, int pad = 0) =>
        padButtons[PadIndex(pad) * GamepadButtonCount + PadButtonIndex(button)] = held;

    public bool IsGamepadConnected(int pad = 0) => padConnected[PadIndex(pad)];
    public string? GetGamepadName(int pad = 0) => padNames[PadIndex(pad)];
    public float GetGamepadAxis(GamepadAxis axis, int pad = 0) => padAxes[PadIndex(pad) * GamepadAxisCount + AxisIndex(axis)];
    public bool IsGamepadButtonHeld(GamepadButton button, int pad = 0) => padButtons[PadIndex(pad) * GamepadButtonCount + PadButtonIndex(button)];

    // Input reads whole rows at once.
    internal ReadOnlySpan<bool> keysHeldRow => keysHeld;
    internal ReadOnlySpan<bool> keysPressedRow => keysPressed;
    internal ReadOnlySpan<bool> keysReleasedRow => keysReleased;

    private static int KeyIndex(KeyCode key) =>
        key != KeyCode.None && (uint)key < KeyCount ? (int)key : throw new ArgumentOutOfRangeException(nameof(key), key, "not a key");

    private static int ButtonIndex(int button) =>
        (uint)button < MouseButtonCount ? button : throw new ArgumentOutOfRangeException(nameof(button), button, "mouse buttons are 0 (left), 1 (right) and 2 (middle)");

    private static int PadIndex(int pad) =>
        (uint)pad < MaxGamepads ? pad : throw new ArgumentOutOfRangeException(nameof(pad), pad, $"gamepads are 0..{MaxGamepads - 1}");

    private static int AxisIndex(GamepadAxis axis) =>
        (uint)axis < GamepadAxisCount ? (int)axis : throw new ArgumentOutOfRangeException(nameof(axis), axis, "not a gamepad axis");

    private static int PadButtonIndex(GamepadButton button) =>
        (uint)button < GamepadButtonCount ? (int)button : throw new ArgumentOutOfRangeException(nameof(button), button, "not a gamepad button");
}
