using System.Numerics;

namespace ZelvonDrift.Engine;

/// <summary>
/// Input from code: tests and the autopilot hold keys, click, touch and steer through it, either directly
/// or on a timeline with <see cref="At"/>. Changes show from the next poll on.
/// Wrong key names, buttons or pads throw: they are mistakes in the script, not player input.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private const string DefaultPadName = "Scripted Gamepad";

    private readonly bool[] keysHeld = new bool[InputSnapshot.KeyCount];
    private readonly bool[] keysPressed = new bool[InputSnapshot.KeyCount];
    private readonly bool[] keysReleased = new bool[InputSnapshot.KeyCount];
    private readonly bool[] mouseHeld = new bool[InputSnapshot.MouseButtonCount];
    private readonly bool[] mousePressed = new bool[InputSnapshot.MouseButtonCount];
    private readonly bool[] mouseReleased = new bool[InputSnapshot.MouseButtonCount];
    private readonly TouchTracker fingers = new();
    private readonly List<char> typed = new();
    private readonly bool[] padConnected = new bool[InputSnapshot.MaxGamepads];
    private readonly string?[] padNames = new string?[InputSnapshot.MaxGamepads];
    private readonly float[] padAxes = new float[InputSnapshot.MaxGamepads * InputSnapshot.GamepadAxisCount];
    private readonly bool[] padButtons = new bool[InputSnapshot.MaxGamepads * InputSnapshot.GamepadButtonCount];
    private readonly Dictionary<int, Action<ScriptedInput>> timeline = new();
    private Vector2 scroll;

    /// <summary>Window pixels, origin bottom-left.</summary>
    public Vector2 MousePosition { get; private set; }

    public bool MousePresent { get; set; } = true;

    public bool TouchSupported { get; set; } = true;

    // Keys

    public void Hold(KeyCode key)
    {
        var k = KeyIndex(key);
        if (keysHeld[k]) return;
        keysHeld[k] = true;
        keysPressed[k] = true;
    }

    public void Hold(string keyName) => Hold(Key(keyName));

    public void Release(KeyCode key)
    {
        var k = KeyIndex(key);
        if (!keysHeld[k]) return;
        keysHeld[k] = false;
        keysReleased[k] = true;
    }

    public void Release(string keyName) => Release(Key(keyName));

    /// <summary>Presses and lets go before the next poll: down that frame, up the frame after.</summary>
    public void Tap(KeyCode key)
    {
        var k = KeyIndex(key);
        if (keysHeld[k]) keysReleased[k] = true;
        keysHeld[k] = false;
        keysPressed[k] = true;
    }

    public void Tap(string keyName) => Tap(Key(keyName));

    // Mouse

    public void SetMousePosition(Vector2 position) => MousePosition = position;

    public void MouseDown(int button = 0)
    {
        var b = ButtonIndex(button);
        if (mouseHeld[b]) return;
        mouseHeld[b] = true;
        mousePressed[b] = true;
    }

    public void MouseUp(int button = 0)
    {
        var b = ButtonIndex(button);
        if (!mouseHeld[b]) return;
        mouseHeld[b] = false;
        mouseReleased[b] = true;
    }

    /// <summary>Moves there and clicks: down that frame, up the frame after.</summary>
    public void Click(Vector2 position, int button = 0)
    {
        var b = ButtonIndex(button);
        MousePosition = position;
        if (mouseHeld[b]) mouseReleased[b] = true;
        mouseHeld[b] = false;
        mousePressed[b] = true;
    }

    /// <summary>Wheel movement for the next frame only.</summary>
    public void SetScroll(Vector2 delta) => scroll = delta;

    // Touches

    public void BeginTouch(int fingerId, Vector2 position)
    {
        if (fingers.IsDown(fingerId)) throw new InvalidOperationException($"finger {fingerId} is already down");
        fingers.Begin(fingerId, position);
    }

    public void MoveTouch(int fingerId, Vector2 position)
    {
        if (!fingers.Move(fingerId, position)) throw new InvalidOperationException($"finger {fingerId} is not down");
    }

    public void EndTouch(int fingerId)
    {
        if (!fingers.End(fingerId)) throw new InvalidOperationException($"finger {fingerId} is not down");
    }

    public void CancelTouch(int fingerId)
    {
        if (!fingers.End(fingerId, canceled: true)) throw new InvalidOperationException($"finger {fingerId} is not down");
    }

    // Gamepads

    public void SetGamepadConnected(bool connected = true, int pad = 0, string name = DefaultPadName)
    {
        var p = PadIndex(pad);
        padConnected[p] = connected;
        padNames[p] = connected ? name : null;
        if (connected) return;
        Array.Clear(padAxes, p * InputSnapshot.GamepadAxisCount, InputSnapshot.GamepadAxisCount);
        Array.Clear(padButtons, p * InputSnapshot.GamepadButtonCount, InputSnapshot.GamepadButtonCount);
    }

    /// <summary>Sets a stick or trigger; connects the pad if it was not.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value, int pad = 0)
    {
        if ((uint)axis >= InputSnapshot.GamepadAxisCount) throw new ArgumentOutOfRangeException(nameof(axis), axis, "not a gamepad axis");
        ConnectIfNeeded(pad);
        padAxes[pad * InputSnapshot.GamepadAxisCount + (int)axis] = value;
    }

    /// <summary>Holds a button; connects the pad if it was not.</summary>
    public void HoldGamepadButton(GamepadButton button, int pad = 0)
    {
        ConnectIfNeeded(pad);
        padButtons[PadButtonSlot(button, pad)] = true;
    }

    public void ReleaseGamepadButton(GamepadButton button, int pad = 0)
    {
        PadIndex(pad);
        padButtons[PadButtonSlot(button, pad)] = false;
    }

    // Text

    /// <summary>Characters that reach <see cref="Input.inputString"/> on the next frame.</summary>
    public void Type(string chars) => typed.AddRange(chars);

    /// <summary>Lets go of every key, button and finger and centres every stick and trigger.</summary>
    public void ReleaseAll()
    {
        for (var k = 0; k < keysHeld.Length; k++)
            if (keysHeld[k]) Release((KeyCode)k);
        for (var b = 0; b < mouseHeld.Length; b++)
            if (mouseHeld[b]) MouseUp(b);
        fingers.EndAll();
        Array.Clear(padAxes);
        Array.Clear(padButtons);
    }

    // Timeline

    /// <summary>
    /// Runs <paramref name="action"/> during the poll of frame <paramref name="frame"/> (<see cref="Time.frameCount"/>),
    /// before the state is reported, so what it does shows in that frame. Several actions for one frame run in order.
    /// </summary>
    public ScriptedInput At(int frame, Action<ScriptedInput> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        timeline[frame] = timeline.TryGetValue(frame, out var earlier) ? earlier + action : action;
        return this;
    }

    public void Poll(InputSnapshot state)
    {
        if (timeline.Remove(Time.frameCount, out var due))
        {
            // Report the rest of the state even if a step fails, or held keys would read as released.
            try { due(this); }
            catch (Exception e) { Debug.LogException(e, $"Scripted input at frame {Time.frameCount}"); }
        }

        for (var k = 1; k < keysHeld.Length; k++)
        {
            var key = (KeyCode)k;
            if (keysHeld[k]) state.SetKey(key, true);
            if (keysPressed[k]) state.PressKey(key);
            if (keysReleased[k]) state.ReleaseKey(key);
        }
        Array.Clear(keysPressed);
        Array.Clear(keysReleased);

        state.mousePresent = MousePresent;
        state.mousePosition = MousePosition;
        state.mouseScrollDelta = scroll;
        scroll = Vector2.Zero;
        for (var b = 0; b < mouseHeld.Length; b++)
        {
            if (mouseHeld[b]) state.SetMouseButton(b, true);
            if (mousePressed[b]) state.PressMouseButton(b);
            if (mouseReleased[b]) state.ReleaseMouseButton(b);
        }
        Array.Clear(mousePressed);
        Array.Clear(mouseReleased);

        state.touchSupported = TouchSupported;
        fingers.Emit(state, Time.realtimeSinceStartupAsDouble);

        foreach (var c in typed) state.AddCharacter(c);
        typed.Clear();

        for (var pad = 0; pad < InputSnapshot.MaxGamepads; pad++)
        {
            if (!padConnected[pad]) continue;
            state.SetGamepadConnected(true, pad, padNames[pad]);
            for (var a = 0; a < InputSnapshot.GamepadAxisCount; a++)
                state.SetGamepadAxis((GamepadAxis)a, padAxes[pad * InputSnapshot.GamepadAxisCount + a], pad);
            for (var b = 0; b < InputSnapshot.GamepadButtonCount; b++)
                state.SetGamepadButton((GamepadButton)b, padButtons[pad * InputSnapshot.GamepadButtonCount + b], pad);
        }
    }

    private void ConnectIfNeeded(int pad)
    {
        if (!padConnected[PadIndex(pad)]) SetGamepadConnected(true, pad);
    }

    private static KeyCode Key(string keyName) =>
        KeyNames.TryGetKey(keyName, out var key) ? key : throw new ArgumentException($"unknown key name \"{keyName}\"", nameof(keyName));

    private static int KeyIndex(KeyCode key) =>
        key != KeyCode.None && (uint)key < InputSnapshot.KeyCount ? (int)key : throw new ArgumentOutOfRangeException(nameof(key), key, "not a key");

    private static int ButtonIndex(int button) =>
        (uint)button < InputSnapshot.MouseButtonCount ? button : throw new ArgumentOutOfRangeException(nameof(button), button, "mouse buttons are 0, 1 and 2");

    private static int PadIndex(int pad) =>
        (uint)pad < InputSnapshot.MaxGamepads ? pad : throw new ArgumentOutOfRangeException(nameof(pad), pad, $"gamepads are 0..{InputSnapshot.MaxGamepads - 1}");

    private static int PadButtonSlot(GamepadButton button, int pad) =>
        (uint)button < InputSnapshot.GamepadButtonCount
            ? PadIndex(pad) * InputSnapshot.GamepadButtonCount + (int)button
            : throw new ArgumentOutOfRangeException(nameof(button), button, "not a gamepad button");
}
