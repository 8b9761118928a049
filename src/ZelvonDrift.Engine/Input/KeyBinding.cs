namespace ZelvonDrift.Engine;

/// <summary>
/// One named action of an <see cref="InputMap"/>: a key the player can rebind, plus keys and gamepad buttons that
/// always do the action too (arrow keys beside letters, a pad's start button). Reads allocate nothing.
/// </summary>
public sealed class KeyBinding
{
    private readonly KeyCode[] alwaysKeys;
    private readonly GamepadButton[] pads;

    internal KeyBinding(string action, KeyCode defaultKey, KeyCode[] fixedKeys, GamepadButton[] padButtons)
    {
        this.action = action;
        this.defaultKey = defaultKey;
        key = defaultKey;
        alwaysKeys = fixedKeys;
        pads = padButtons;
    }

    public string action { get; }

    /// <summary>The key a new map (and a reset) gives the action.</summary>
    public KeyCode defaultKey { get; }

    /// <summary>The rebindable key.</summary>
    public KeyCode key { get; internal set; }

    /// <summary>The key's name as <see cref="Input.GetKey(string)"/> takes it ("w", "space").</summary>
    public string keyName => KeyNames.NameOf(key) ?? "";

    /// <summary>Keys that do the action whatever <see cref="key"/> is.</summary>
    public IReadOnlyList<KeyCode> fixedKeys => alwaysKeys;

    /// <summary>Gamepad buttons (any pad) that do the action.</summary>
    public IReadOnlyList<GamepadButton> padButtons => pads;

    /// <summary>Whether <paramref name="k"/> does this action, bound or fixed.</summary>
    public bool Uses(KeyCode k) => k == key || IsFixed(k);

    public bool IsFixed(KeyCode k) => Array.IndexOf(alwaysKeys, k) >= 0;

    /// <summary>True while any of the action's keys or buttons is held.</summary>
    public bool Get()
    {
        if (Input.GetKey(key)) return true;
        foreach (var k in alwaysKeys)
            if (Input.GetKey(k)) return true;
        foreach (var b in pads)
            for (var pad = 0; pad < InputSnapshot.MaxGamepads; pad++)
                if (Input.GetGamepadButton(b, pad)) return true;
        return false;
    }

    /// <summary>
    /// True in the frame the action starts: one of its inputs went down while none of the others was already held,
    /// so pressing the arrow while the letter is held does not start it twice.
    /// </summary>
    public bool GetDown()
    {
        var wentDown = false;
        var alreadyHeld = false;
        Look(key, ref wentDown, ref alreadyHeld);
        foreach (var k in alwaysKeys) Look(k, ref wentDown, ref alreadyHeld);
        foreach (var b in pads)
        {
            for (var pad = 0; pad < InputSnapshot.MaxGamepads; pad++)
            {
                var down = Input.GetGamepadButtonDown(b, pad);
                wentDown |= down;
                alreadyHeld |= !down && Input.GetGamepadButton(b, pad);
            }
        }
        return wentDown && !alreadyHeld;
    }

    /// <summary>True in the frame the last of the action's held inputs is let go.</summary>
    public bool GetUp()
    {
        if (Get()) return false;
        if (Input.GetKeyUp(key)) return true;
        foreach (var k in alwaysKeys)
            if (Input.GetKeyUp(k)) return true;
        foreach (var b in pads)
            for (var pad = 0; pad < InputSnapshot.MaxGamepads; pad++)
                if (Input.GetGamepadButtonUp(b, pad)) return true;
        return false;
    }

    public override string ToString() => $"{action}: {keyName}";

    private static void Look(KeyCode k, ref bool wentDown, ref bool alreadyHeld)
    {
        var down = Input.GetKeyDown(k);
        wentDown |= down;
        alreadyHeld |= !down && Input.GetKey(k);
    }
}
