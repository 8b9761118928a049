/*
 * Copies the state of Raylib's keyboard, mouse, touch points and gamepads into an InputSnapshot
 * once per poll, translating Raylib's key numbers, axes and screen coordinates into the engine's
 * own. Two static tables carry the key translation: one turns a KeyCode into the Raylib key to ask
 * about, and the other, built from the first, turns codes from Raylib's press queue back into a
 * KeyCode. Little is kept between polls: the finger tracker, whether a touch has ever been seen,
 * and each pad's last availability and name.
 */
using System.Numerics;
using Raylib_cs;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace ZelvonDrift.Engine;

/// <summary>
/// The window's devices through Raylib. Only valid while the window host has a window open, and it must be
/// the only reader of Raylib's key and character queues.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Size of the reverse table. Each Raylib key number used in the forward table must be below
    /// it, or building the reverse table throws while the class initialises.
    /// </summary>
    private const int RaylibKeyLimit = 512;

    /// <summary>
    /// Must stay declared above fromRaylib: static fields initialise in textual order, and
    /// BuildReverseTable reads this array.
    /// </summary>
    [AppLifetime("constant table")]
    private static readonly KeyboardKey[] toRaylib = BuildKeyTable();
    [AppLifetime("constant table")]
    private static readonly KeyCode[] fromRaylib = BuildReverseTable();

    private readonly TouchTracker fingers = new();
    private readonly bool[] padWasAvailable = new bool[InputSnapshot.MaxGamepads];
    private readonly string?[] padNames = new string?[InputSnapshot.MaxGamepads];
    /// <summary>
    /// Set by the first touch and never reset.
    /// </summary>
    private bool touchSeen;

    /// <summary>
    /// Key and mouse flags are only ever raised here, and an absent pad is skipped, so the snapshot
    /// must arrive cleared or the last frame's input would stay in it.
    /// </summary>
    public void Poll(InputSnapshot state)
    {
        // Read once, so the mouse and the touches of one poll are flipped against the same height.
        var height = Raylib.GetScreenHeight();

        // Starts after None and stops before the mouse buttons, which have no entry in the key
        // table and are read by their own loop below.
        for (var k = 1; k < (int)KeyCode.Mouse0; k++)
        {
            var key = (KeyCode)k;
            var raylibKey = toRaylib[k];
            if (Raylib.IsKeyDown(raylibKey)) state.SetKey(key, true);
            if (Raylib.IsKeyPressed(raylibKey)) state.PressKey(key);
            if (Raylib.IsKeyReleased(raylibKey)) state.ReleaseKey(key);
        }
        // A tap shorter than a frame never shows in the down/pressed flags, only in the press queue.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = FromRaylib(code);
            // Keys without a KeyCode are dropped here, because PressKey throws on None. A key
            // already marked by the loop above just sets the same flag again.
            if (key != KeyCode.None) state.PressKey(key);
        }

        state.mousePresent = true;
        // In a window 720 pixels high, a Raylib y of 100 becomes 620.
        state.mousePosition = FromWindow(Raylib.GetMousePosition(), height);
        state.mouseScrollDelta = Raylib.GetMouseWheelMoveV();
        for (var b = 0; b < InputSnapshot.MouseButtonCount; b++)
        {
            // The cast works because both sides number the buttons 0 left, 1 right, 2 middle.
            var button = (MouseButton)b;
            if (Raylib.IsMouseButtonDown(button)) state.SetMouseButton(b, true);
            if (Raylib.IsMouseButtonPressed(button)) state.PressMouseButton(b);
            if (Raylib.IsMouseButtonReleased(button)) state.ReleaseMouseButton(b);
        }

        var points = Raylib.GetTouchPointCount();
        touchSeen |= points > 0;
        // Stays false until a finger first touches the screen, then true from that poll on, even
        // with no finger down.
        state.touchSupported = touchSeen;
        // Raylib lists only the current touch points, so a lifted finger is known by its absence.
        // That is why the order matters: mark, see each point, end the unseen ones, and only then
        // emit.
        fingers.MarkAllUnseen();
        for (var i = 0; i < points; i++)
            fingers.See(Raylib.GetTouchPointId(i), FromWindow(Raylib.GetTouchPosition(i), height));
        fingers.EndUnseen();
        fingers.Emit(state, Time.realtimeSinceStartupAsDouble);

        // Zero means the queue is empty. Raylib gives code points, not chars, so one outside the
        // basic plane adds two chars to the typed text.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            state.AddCodePoint(c);

        for (var pad = 0; pad < InputSnapshot.MaxGamepads; pad++) PollGamepad(state, pad);
    }

    private void PollGamepad(InputSnapshot state, int pad)
    {
        var available = (bool)Raylib.IsGamepadAvailable(pad);
        // The name comes back as a new string: fetch it once per connection, not every frame.
        if (available && !padWasAvailable[pad]) padNames[pad] = Raylib.GetGamepadName_(pad);
        // Stored before the early return, so a pad that goes away is noted and its name is fetched
        // again when it comes back.
        padWasAvailable[pad] = available;
        if (!available) return;

        state.SetGamepadConnected(true, pad, padNames[pad]);
        state.SetGamepadAxis(GamepadAxis.LeftStickX, Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftX), pad);
        // Raylib's stick y grows downwards; the sign is turned so that up is positive, and −0.75
        // becomes 0.75. The right stick does the same.
        state.SetGamepadAxis(GamepadAxis.LeftStickY, -Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftY), pad);
        state.SetGamepadAxis(GamepadAxis.RightStickX, Raylib.GetGamepadAxisMovement(pad, RlAxis.RightX), pad);
        state.SetGamepadAxis(GamepadAxis.RightStickY, -Raylib.GetGamepadAxisMovement(pad, RlAxis.RightY), pad);
        // Raylib's triggers rest at −1.
        state.SetGamepadAxis(GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftTrigger) + 1f) * 0.5f, pad);
        // Maps −1..1 to 0..1: −1 gives 0, 0 gives 0.5 and 1 gives 1.
        state.SetGamepadAxis(GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(pad, RlAxis.RightTrigger) + 1f) * 0.5f, pad);
        for (var b = 0; b < InputSnapshot.GamepadButtonCount; b++)
        {
            var button = (GamepadButton)b;
            // The snapshot has only held flags for pads, so press and release edges have to come
            // from comparing frames.
            state.SetGamepadButton(button, Raylib.IsGamepadButtonDown(pad, ToRaylib(button)), pad);
        }
    }

    // Raylib's origin is the top-left corner; ours is the bottom-left.
    private static Vector2 FromWindow(Vector2 position, int height) => new(position.X, height - position.Y);

    /// <summary>Raylib's key for one of ours; <see cref="KeyboardKey.Null"/> for None and the mouse buttons.</summary>
    internal static KeyboardKey ToRaylib(KeyCode key) => (uint)key < (uint)toRaylib.Length ? toRaylib[(int)key] : KeyboardKey.Null;

    /// <summary>Our key for a Raylib key number; None when we have no such key.</summary>
    internal static KeyCode FromRaylib(int raylibKey) => (uint)raylibKey < (uint)fromRaylib.Length ? fromRaylib[raylibKey] : KeyCode.None;

    /// <summary>The Raylib key number, for code that cannot see Raylib's types.</summary>
    internal static int RaylibKeyNumber(KeyCode key) => (int)ToRaylib(key);

    /// <summary>
    /// Face buttons are matched by position, not by printed label. Raylib's "Trigger1" buttons are
    /// the shoulder buttons; the analog triggers are read as axes. A value not listed gives Unknown
    /// instead of throwing.
    /// </summary>
    internal static RlButton ToRaylib(GamepadButton button) => button switch
    {
        GamepadButton.South => RlButton.RightFaceDown,
        GamepadButton.East => RlButton.RightFaceRight,
        GamepadButton.West => RlButton.RightFaceLeft,
        GamepadButton.North => RlButton.RightFaceUp,
        GamepadButton.LeftShoulder => RlButton.LeftTrigger1,
        GamepadButton.RightShoulder => RlButton.RightTrigger1,
        GamepadButton.Back => RlButton.MiddleLeft,
        GamepadButton.Start => RlButton.MiddleRight,
        GamepadButton.LeftStick => RlButton.LeftThumb,
        GamepadButton.RightStick => RlButton.RightThumb,
        GamepadButton.DpadUp => RlButton.LeftFaceUp,
        GamepadButton.DpadDown => RlButton.LeftFaceDown,
        GamepadButton.DpadLeft => RlButton.LeftFaceLeft,
        GamepadButton.DpadRight => RlButton.LeftFaceRight,
        _ => RlButton.Unknown,
    };

    /// <summary>The Raylib button number, for code that cannot see Raylib's types.</summary>
    internal static int RaylibButtonNumber(GamepadButton button) => (int)ToRaylib(button);

    private static KeyboardKey[] BuildKeyTable()
    {
        // Entries not filled below stay KeyboardKey.Null, which ToRaylib and the reverse table
        // take to mean "no such key".
        var table = new KeyboardKey[InputSnapshot.KeyCount];
        // Relies on both enums numbering the letters in one unbroken run, so A + 2 is C in each;
        // the digit, keypad and function key loops need the same.
        for (var i = 0; i < 26; i++) table[(int)KeyCode.A + i] = KeyboardKey.A + i;
        for (var i = 0; i < 10; i++)
        {
            table[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
            table[(int)KeyCode.Keypad0 + i] = KeyboardKey.Kp0 + i;
        }
        for (var i = 0; i < 12; i++) table[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;

        table[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        table[(int)KeyCode.Tab] = KeyboardKey.Tab;
        table[(int)KeyCode.Return] = KeyboardKey.Enter;
        table[(int)KeyCode.Escape] = KeyboardKey.Escape;
        table[(int)KeyCode.Space] = KeyboardKey.Space;
        table[(int)KeyCode.Delete] = KeyboardKey.Delete;
        table[(int)KeyCode.Insert] = KeyboardKey.Insert;
        table[(int)KeyCode.Home] = KeyboardKey.Home;
        table[(int)KeyCode.End] = KeyboardKey.End;
        table[(int)KeyCode.PageUp] = KeyboardKey.PageUp;
        table[(int)KeyCode.PageDown] = KeyboardKey.PageDown;
        table[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        table[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        table[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        table[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        table[(int)KeyCode.KeypadEnter] = KeyboardKey.KpEnter;
        table[(int)KeyCode.KeypadPlus] = KeyboardKey.KpAdd;
        table[(int)KeyCode.KeypadMinus] = KeyboardKey.KpSubtract;
        table[(int)KeyCode.KeypadMultiply] = KeyboardKey.KpMultiply;
        table[(int)KeyCode.KeypadDivide] = KeyboardKey.KpDivide;
        table[(int)KeyCode.KeypadPeriod] = KeyboardKey.KpDecimal;
        table[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        table[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        table[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        table[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        table[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        table[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        table[(int)KeyCode.Minus] = KeyboardKey.Minus;
        table[(int)KeyCode.Equals] = KeyboardKey.Equal;
        table[(int)KeyCode.Comma] = KeyboardKey.Comma;
        table[(int)KeyCode.Period] = KeyboardKey.Period;
        table[(int)KeyCode.Slash] = KeyboardKey.Slash;
        table[(int)KeyCode.Backslash] = KeyboardKey.Backslash;
        table[(int)KeyCode.Semicolon] = KeyboardKey.Semicolon;
        table[(int)KeyCode.Quote] = KeyboardKey.Apostrophe;
        table[(int)KeyCode.LeftBracket] = KeyboardKey.LeftBracket;
        table[(int)KeyCode.RightBracket] = KeyboardKey.RightBracket;
        table[(int)KeyCode.BackQuote] = KeyboardKey.Grave;
        return table;
    }

    private static KeyCode[] BuildReverseTable()
    {
        var table = new KeyCode[RaylibKeyLimit];
        // Null entries are skipped, or the mouse buttons would be written to slot 0. Slots never
        // written keep the default KeyCode, None, so an unmapped Raylib key reads as no key. If
        // two KeyCodes shared a Raylib key, the higher one would win.
        for (var k = 1; k < toRaylib.Length; k++)
            if (toRaylib[k] != KeyboardKey.Null) table[(int)toRaylib[k]] = (KeyCode)k;
        return table;
    }
}
