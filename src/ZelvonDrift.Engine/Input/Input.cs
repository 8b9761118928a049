using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>
/// What the player is doing this frame: keys, mouse, touches, gamepads and the two steering axes.
/// The engine polls <see cref="Source"/> once at the start of every frame, so every component sees the
/// same state for the whole frame. Main thread only.
/// </summary>
public static class Input
{
    private const int KeyCount = InputSnapshot.KeyCount;
    private const int PadButtonSlots = InputSnapshot.MaxGamepads * InputSnapshot.GamepadButtonCount;

    // Stick values inside this radius read as centred; beyond it the range is stretched so output starts at 0.
    internal const float StickDeadZone = 0.15f;
    internal const float AxisSensitivity = 3f;
    internal const float AxisGravity = 3f;

    private static IInputSource source = new ScriptedInput();
    private static readonly InputSnapshot snapshot = new();

    // Keys include the mouse buttons (Mouse0..Mouse2), so both read the same edges.
    private static readonly bool[] held = new bool[KeyCount];
    private static readonly bool[] down = new bool[KeyCount];
    private static readonly bool[] up = new bool[KeyCount];
    private static readonly bool[] tapped = new bool[KeyCount];
    private static readonly bool[] padHeld = new bool[PadButtonSlots];
    private static readonly bool[] padDown = new bool[PadButtonSlots];
    private static readonly bool[] padUp = new bool[PadButtonSlots];

    private static bool anyHeld;
    private static bool anyDown;
    private static Vector2 mouse;
    private static Vector2 mouseDelta;
    private static bool mouseKnown;
    private static float horizontalKeys;
    private static float verticalKeys;
    private static bool easePending;

    private static Touch[] touchArray = [];
    private static bool touchArrayFresh;
    private static bool multiTouch = true;
    private static string typedText = "";
    private static bool typedTextFresh;

    private static readonly HashSet<string> unknownKeys = new(StringComparer.OrdinalIgnoreCase);
    private static readonly HashSet<string> unknownAxes = new(StringComparer.Ordinal);

    /// <summary>Where input comes from: the window's devices, or a script.</summary>
    public static IInputSource Source
    {
        get => source;
        internal set => source = value ?? throw new ArgumentNullException(nameof(value));
    }

    // Keys

    /// <summary>True while the named key is down. An unknown name logs one error and reads false.</summary>
    public static bool GetKey(string name) => TryKey(name, out var key) && held[(int)key];

    /// <summary>True in the frame the named key went down.</summary>
    public static bool GetKeyDown(string name) => TryKey(name, out var key) && down[(int)key];

    /// <summary>True in the frame the named key came up.</summary>
    public static bool GetKeyUp(string name) => TryKey(name, out var key) && up[(int)key];

    public static bool GetKey(KeyCode key) => IsKey(key) && held[(int)key];
    public static bool GetKeyDown(KeyCode key) => IsKey(key) && down[(int)key];
    public static bool GetKeyUp(KeyCode key) => IsKey(key) && up[(int)key];

    /// <summary>
    /// The keyboard key that went down this frame (the lowest one when several did), for "press a key" prompts.
    /// Mouse buttons are left out: the click that opened the prompt must not answer it.
    /// </summary>
    public static bool TryGetAnyKeyDown(out KeyCode key)
    {
        if (anyDown)
        {
            for (var k = 1; k < (int)KeyCode.Mouse0; k++)
            {
                if (!down[k]) continue;
                key = (KeyCode)k;
                return true;
            }
        }
        key = KeyCode.None;
        return false;
    }

    /// <summary>As <see cref="TryGetAnyKeyDown(out KeyCode)"/>, with the key's name as <see cref="GetKey(string)"/> takes it.</summary>
    public static bool TryGetAnyKeyDown(out string keyName)
    {
        var found = TryGetAnyKeyDown(out KeyCode key);
        keyName = found ? KeyNames.NameOf(key) ?? "" : "";
        return found;
    }

    /// <summary>Any key, mouse button or gamepad button is down.</summary>
    public static bool anyKey => anyHeld;

    /// <summary>Any key, mouse button or gamepad button went down this frame.</summary>
    public static bool anyKeyDown => anyDown;

    /// <summary>Characters typed since last frame.</summary>
    public static string inputString
    {
        get
        {
            if (!typedTextFresh)
            {
                var chars = snapshot.typedCharacters;
                typedText = chars.IsEmpty ? "" : new string(chars);
                typedTextFresh = true;
            }
            return typedText;
        }
    }

    // Mouse

    /// <summary>0 left, 1 right, 2 middle; any other number reads false.</summary>
    public static bool GetMouseButton(int button) => IsMouseButton(button) && held[(int)KeyCode.Mouse0 + button];
    public static bool GetMouseButtonDown(int button) => IsMouseButton(button) && down[(int)KeyCode.Mouse0 + button];
    public static bool GetMouseButtonUp(int button) => IsMouseButton(button) && up[(int)KeyCode.Mouse0 + button];

    /// <summary>Window pixels, origin at the bottom-left corner, y up; z is 0.</summary>
    public static Vector3 mousePosition => new(mouse, 0f);

    /// <summary>Pointer movement since last frame, in pixels.</summary>
    public static Vector2 mousePositionDelta => mouseDelta;

    /// <summary>Wheel movement this frame; y positive scrolls up.</summary>
    public static Vector2 mouseScrollDelta => snapshot.mouseScrollDelta;

    public static bool mousePresent => snapshot.mousePresent;

    // Touches

    /// <summary>When false only the first finger is reported.</summary>
    public static bool multiTouchEnabled
    {
        get => multiTouch;
        set
        {
            multiTouch = value;
            touchArrayFresh = false;
        }
    }

    public static bool touchSupported => snapshot.touchSupported;

    public static int touchCount => multiTouch ? snapshot.touchCount : System.Math.Min(1, snapshot.touchCount);

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"{touchCount} touches this frame");
        return snapshot.GetTouch(index);
    }

    /// <summary>This frame's touches. The array is reused from frame to frame: copy it to keep it.</summary>
    public static Touch[] touches
    {
        get
        {
            if (!touchArrayFresh)
            {
                var count = touchCount;
                if (touchArray.Length != count) touchArray = count == 0 ? [] : new Touch[count];
                for (var i = 0; i < count; i++) touchArray[i] = snapshot.GetTouch(i);
                touchArrayFresh = true;
            }
            return touchArray;
        }
    }

    // Gamepads

    public static bool IsGamepadConnected(int pad = 0) => IsPad(pad) && snapshot.IsGamepadConnected(pad);

    public static string? GetGamepadName(int pad = 0) => IsPad(pad) ? snapshot.GetGamepadName(pad) : null;

    /// <summary>
    /// Sticks −1..1 (y up) with a round dead zone of <see cref="StickDeadZone"/>; triggers 0..1.
    /// A missing gamepad reads 0.
    /// </summary>
    public static float GetGamepadAxis(GamepadAxis axis, int pad = 0)
    {
        if (!IsGamepadConnected(pad)) return 0f;
        return axis switch
        {
            GamepadAxis.LeftStickX => Stick(pad, GamepadAxis.LeftStickX).X,
            GamepadAxis.LeftStickY => Stick(pad, GamepadAxis.LeftStickX).Y,
            GamepadAxis.RightStickX => Stick(pad, GamepadAxis.RightStickX).X,
            GamepadAxis.RightStickY => Stick(pad, GamepadAxis.RightStickX).Y,
            GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger => Trigger(snapshot.GetGamepadAxis(axis, pad)),
            _ => 0f,
        };
    }

    public static bool GetGamepadButton(GamepadButton button, int pad = 0) => PadSlot(button, pad) is var i && i >= 0 && padHeld[i];
    public static bool GetGamepadButtonDown(GamepadButton button, int pad = 0) => PadSlot(button, pad) is var i && i >= 0 && padDown[i];
    public static bool GetGamepadButtonUp(GamepadButton button, int pad = 0) => PadSlot(button, pad) is var i && i >= 0 && padUp[i];

    // Axes

    /// <summary>
    /// "Horizontal" (a/d, left/right, left stick X) or "Vertical" (w/s, up/down, left stick Y), −1..1, no smoothing.
    /// Of keys and sticks, the one pushed furthest wins. An unknown name logs one error and reads 0.
    /// </summary>
    public static float GetAxisRaw(string axisName) => axisName switch
    {
        "Horizontal" => Furthest(KeyAxis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow), LeftStick(vertical: false)),
        "Vertical" => Furthest(KeyAxis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow), LeftStick(vertical: true)),
        _ => UnknownAxis(axisName),
    };

    /// <summary>
    /// As <see cref="GetAxisRaw"/>, but keys ease in and out: toward the target at 3 units a second, back
    /// to 0 at 3 units a second, and straight through 0 when the direction flips. Sticks are already analog.
    /// </summary>
    public static float GetAxis(string axisName)
    {
        ApplyEase();
        return axisName switch
        {
            "Horizontal" => Furthest(horizontalKeys, LeftStick(vertical: false)),
            "Vertical" => Furthest(verticalKeys, LeftStick(vertical: true)),
            _ => UnknownAxis(axisName),
        };
    }

    // Frame

    /// <summary>Polls the source and derives this frame's edges; the host calls it once at the start of every frame.</summary>
    internal static void BeginFrame()
    {
        // Last frame's easing, if nobody read an axis then; the host has not yet published this frame's time.
        ApplyEase();
        snapshot.Clear();
        try
        {
            source.Poll(snapshot);
        }
        catch (Exception e)
        {
            // A broken script must not stop the game; the frame runs with whatever was reported.
            Debug.LogException(e, "Input source");
        }

        DeriveKeys();
        DeriveGamepadButtons();

        var position = snapshot.mousePosition;
        mouseDelta = mouseKnown && snapshot.mousePresent ? position - mouse : Vector2.Zero;
        mouse = position;
        mouseKnown = snapshot.mousePresent;

        touchArrayFresh = false;
        typedTextFresh = false;
        easePending = true;
    }

    [ResetOnHostStart]
    private static void ResetStatics(EngineHost host)
    {
        Source = host.InputSource;
        Reset();
    }

    /// <summary>Forgets everything (a new run). The source stays.</summary>
    internal static void Reset()
    {
        snapshot.Clear();
        Array.Clear(held);
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(tapped);
        Array.Clear(padHeld);
        Array.Clear(padDown);
        Array.Clear(padUp);
        anyHeld = anyDown = false;
        mouse = mouseDelta = Vector2.Zero;
        mouseKnown = false;
        horizontalKeys = verticalKeys = 0f;
        easePending = false;
        touchArray = [];
        touchArrayFresh = false;
        typedText = "";
        typedTextFresh = false;
        unknownKeys.Clear();
        unknownAxes.Clear();
        multiTouchEnabled = true;
    }

    // A key pressed and released between two polls is held for this one frame and reports up on the next,
    // so a component sees both edges; a new press on that next frame still gets its own down.
    // A release is only reported for a key we saw down.
    private static void DeriveKeys()
    {
        var heldNow = snapshot.keysHeldRow;
        var pressed = snapshot.keysPressedRow;
        var released = snapshot.keysReleasedRow;
        anyHeld = anyDown = false;
        for (var k = 1; k < KeyCount; k++)
        {
            bool h = heldNow[k], p = pressed[k], r = released[k];
            if (k >= (int)KeyCode.Mouse0)
            {
                var b = k - (int)KeyCode.Mouse0;
                h |= snapshot.IsMouseButtonHeld(b);
                p |= snapshot.WasMouseButtonPressed(b);
                r |= snapshot.WasMouseButtonReleased(b);
            }
            var was = held[k];
            var now = h || p;
            down[k] = p || (h && !was);
            up[k] = was && (!now || r || tapped[k]);
            held[k] = now;
            tapped[k] = p && !h;
            anyHeld |= now;
            anyDown |= down[k];
        }
    }

    private static void DeriveGamepadButtons()
    {
        for (var pad = 0; pad < InputSnapshot.MaxGamepads; pad++)
        {
            var connected = snapshot.IsGamepadConnected(pad);
            for (var b = 0; b < InputSnapshot.GamepadButtonCount; b++)
            {
                var i = pad * InputSnapshot.GamepadButtonCount + b;
                var now = connected && snapshot.IsGamepadButtonHeld((GamepadButton)b, pad);
                var was = padHeld[i];
                padDown[i] = now && !was;
                padUp[i] = was && !now;
                padHeld[i] = now;
                anyHeld |= now;
                anyDown |= padDown[i];
            }
        }
    }

    // Eases the key axes once per frame, with that frame's real delta: the host publishes time after polling,
    // so this runs at the frame's first axis read, or at the next poll when no one read one.
    private static void ApplyEase()
    {
        if (!easePending) return;
        easePending = false;
        var dt = Time.unscaledDeltaTime;
        horizontalKeys = Ease(horizontalKeys, KeyAxis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow), dt);
        verticalKeys = Ease(verticalKeys, KeyAxis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow), dt);
    }

    private static float Ease(float value, float target, float dt)
    {
        if (target != 0f && value != 0f && MathF.Sign(target) != MathF.Sign(value)) value = 0f;
        var step = (target == 0f ? AxisGravity : AxisSensitivity) * dt;
        var gap = target - value;
        return MathF.Abs(gap) <= step ? target : value + MathF.Sign(gap) * step;
    }

    private static float KeyAxis(KeyCode positive, KeyCode positiveAlt, KeyCode negative, KeyCode negativeAlt)
    {
        var value = 0f;
        if (held[(int)positive] || held[(int)positiveAlt]) value += 1f;
        if (held[(int)negative] || held[(int)negativeAlt]) value -= 1f;
        return value;
    }

    // Any connected gamepad steers, as with keys.
    private static float LeftStick(bool vertical)
    {
        var best = 0f;
        for (var pad = 0; pad < InputSnapshot.MaxGamepads; pad++)
        {
            if (!snapshot.IsGamepadConnected(pad)) continue;
            var stick = Stick(pad, GamepadAxis.LeftStickX);
            best = Furthest(best, vertical ? stick.Y : stick.X);
        }
        return best;
    }

    private static Vector2 Stick(int pad, GamepadAxis xAxis)
    {
        var raw = new Vector2(snapshot.GetGamepadAxis(xAxis, pad), snapshot.GetGamepadAxis(xAxis + 1, pad));
        var length = raw.Length();
        if (!float.IsFinite(length) || length <= StickDeadZone) return Vector2.Zero;
        var scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return raw * (scaled / length);
    }

    private static float Trigger(float raw) => float.IsFinite(raw) ? System.Math.Clamp(raw, 0f, 1f) : 0f;

    private static float Furthest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private static bool TryKey(string? name, out KeyCode key)
    {
        if (KeyNames.TryGetKey(name, out key)) return true;
        var shown = name ?? "null";
        if (unknownKeys.Add(shown)) Debug.LogError($"Unknown key name \"{shown}\"; it reads as never pressed.");
        return false;
    }

    private static float UnknownAxis(string? axisName)
    {
        var shown = axisName ?? "null";
        if (unknownAxes.Add(shown)) Debug.LogError($"Unknown input axis \"{shown}\"; it reads 0. Known axes: Horizontal, Vertical.");
        return 0f;
    }

    private static bool IsKey(KeyCode key) => key != KeyCode.None && (uint)key < KeyCount;

    private static bool IsMouseButton(int button) => (uint)button < InputSnapshot.MouseButtonCount;

    private static bool IsPad(int pad) => (uint)pad < InputSnapshot.MaxGamepads;

    private static int PadSlot(GamepadButton button, int pad) =>
        IsPad(pad) && (uint)button < InputSnapshot.GamepadButtonCount ? pad * InputSnapshot.GamepadButtonCount + (int)button : -1;
}
