using ZelvonDrift.Powerups;
using ZelvonDrift.Session;

namespace ZelvonDrift.UI;

/// <summary>
/// The desktop's key for each driving action, rebindable on the options screen and kept in the settings store
/// ("Options_Key_SteerLeft" = "q"; nothing stored means the default). The arrow keys always steer, throttle and
/// brake beside the bound keys, and Escape always pauses: it is also the key that cancels a rebinding prompt and
/// backs out of screens, so no other action may take it, while pause itself can move to a second key.
/// A stored name that is no key, or a key another action already has, is reported and the default used.
/// </summary>
public static class KeyBindings
{
    public const string SettingsPrefix = "Options_Key_";

    public const string SteerLeft = "SteerLeft";
    public const string SteerRight = "SteerRight";
    public const string Throttle = "Throttle";
    public const string Brake = "Brake";
    public const string Handbrake = "Handbrake";
    public const string Rewind = "Rewind";
    public const string Pause = "Pause";

    /// <summary>The actions in the order the options screen lists them.</summary>
    [AppLifetime("constant table of action names")]
    public static readonly string[] Actions = [SteerLeft, SteerRight, Throttle, Brake, Handbrake, Rewind, Pause];

    private static InputMap? map;

    [ResetOnHostStart]
    private static void ResetStatics() => map = null;

    /// <summary>The bindings, read from the settings store on first use in a run.</summary>
    public static InputMap Map => map ??= Load();

    public static string SettingsKey(string action) => SettingsPrefix + action;

    /// <summary>True while the action's bound key, fixed key or gamepad button is held.</summary>
    public static bool Get(string action) => Map.Get(action);

    public static bool GetDown(string action) => Map.GetDown(action);

    /// <summary>The bound key's name as <see cref="Input.GetKey(string)"/> and the scripted input take it.</summary>
    public static string KeyName(string action) => Map[action].keyName;

    /// <summary>The bound key as its cap reads ("W", "Space").</summary>
    public static string DisplayName(string action) => KeyNames.DisplayName(Map[action].key);

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/> (another action that had it takes the old key) and
    /// stores the bindings at once.
    /// </summary>
    public static RebindResult Rebind(string action, KeyCode key)
    {
        var result = Map.Rebind(action, key);
        if (result is RebindResult.Bound or RebindResult.Swapped) Save();
        return result;
    }

    /// <summary>Every action back on its default key; nothing is left stored.</summary>
    public static void ResetToDefaults()
    {
        Map.ResetToDefaults();
        foreach (var action in Actions) PlayerPrefs.DeleteKey(SettingsKey(action));
        PlayerPrefs.Save();
    }

    /// <summary>The defaults, with no store behind them.</summary>
    public static InputMap Defaults()
    {
        var m = new InputMap();
        m.Add(SteerLeft, "a", ["left"]);
        m.Add(SteerRight, "d", ["right"]);
        m.Add(Throttle, "w", ["up"]);
        m.Add(Brake, "s", ["down"]);
        m.Add(Handbrake, "space", padButtons: [GamepadButton.South]);
        m.Add(Rewind, RewindButton.RewindKey, padButtons: [RewindButton.RewindPadButton]);
        m.Add(Pause, PauseMenu.PauseKey, ["escape"], [GamepadButton.Start]);
        return m;
    }

    // Only keys that differ from their default are stored, so a later change of a default reaches players who never rebound it.
    private static void Save()
    {
        foreach (var b in Map.bindings)
        {
            var settingsKey = SettingsKey(b.action);
            if (b.key == b.defaultKey) PlayerPrefs.DeleteKey(settingsKey);
            else PlayerPrefs.SetString(settingsKey, b.keyName);
        }
        PlayerPrefs.Save();
    }

    private static InputMap Load()
    {
        var m = Defaults();
        var bindings = m.bindings;
        var keys = new KeyCode[bindings.Count];
        var stored = new bool[bindings.Count];
        for (var i = 0; i < keys.Length; i++)
        {
            var b = bindings[i];
            keys[i] = b.defaultKey;
            var settingsKey = SettingsKey(b.action);
            if (!PlayerPrefs.HasKey(settingsKey)) continue;
            var name = PlayerPrefs.GetString(settingsKey, "");
            if (KeyNames.TryGetKey(name, out var key) && InputMap.IsBindable(key))
            {
                keys[i] = key;
                stored[i] = true;
            }
            else Debug.LogError($"Settings store: \"{settingsKey}\" is \"{name}\", not a keyboard key name; \"{b.keyName}\" is used");
        }
        // The game only ever stores whole sets, so a clash means a hand-edited store: a stored key loses to a fixed
        // key, to an action left on its default and to an earlier stored key, and that action goes back to its
        // default, which can in turn push out a stored key that took it. Each round drops one, so this ends.
        for (var changed = true; changed;)
        {
            changed = false;
            for (var i = 0; i < keys.Length && !changed; i++)
            {
                if (!stored[i] || StoredClash(m, keys, stored, i) is not { } clash) continue;
                var b = bindings[i];
                Debug.LogError($"Settings store: \"{SettingsKey(b.action)}\" is \"{KeyNames.NameOf(keys[i])}\", a key {clash.action} already has; \"{b.keyName}\" is used");
                keys[i] = b.defaultKey;
                stored[i] = false;
                changed = true;
            }
        }
        if (!m.TryAssign(keys))
            Debug.LogError($"Settings store: the stored key bindings (\"{SettingsPrefix}…\") do not fit together; every action is on its default key");
        return m;
    }

    private static KeyBinding? StoredClash(InputMap m, KeyCode[] keys, bool[] stored, int index)
    {
        var key = keys[index];
        var bindings = m.bindings;
        for (var j = 0; j < keys.Length; j++)
        {
            if (j == index) continue;
            if (bindings[j].IsFixed(key)) return bindings[j];
            if (keys[j] == key && (!stored[j] || j < index)) return bindings[j];
        }
        return null;
    }
}
