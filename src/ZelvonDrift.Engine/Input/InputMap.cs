namespace ZelvonDrift.Engine;

/// <summary>
/// Named actions with rebindable keys (<see cref="KeyBinding"/>). Every key does at most one action and every
/// action keeps a key: rebinding to another action's key swaps the two, and an action's fixed keys cannot be taken.
/// Main thread only; reads allocate nothing.
/// </summary>
public sealed class InputMap
{
    private readonly List<KeyBinding> list = [];
    private readonly HashSet<string> unknownActions = new(StringComparer.Ordinal);

    public IReadOnlyList<KeyBinding> bindings => list;

    /// <summary>Raised after any key of the map changed (rebinding, reset, assignment).</summary>
    public event Action? Changed;

    /// <summary>
    /// Adds an action. Names are key names as <see cref="Input.GetKey(string)"/> takes them. A wrong name, a second
    /// action of the same name or a key some action already uses is a mistake in code and throws.
    /// </summary>
    public KeyBinding Add(string action, string defaultKey, string[]? fixedKeys = null, GamepadButton[]? padButtons = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(action);
        if (Find(action) is not null) throw new ArgumentException($"the map already has an action \"{action}\"", nameof(action));
        var primary = KeyOf(defaultKey, nameof(defaultKey));
        if (!IsBindable(primary)) throw new ArgumentException($"\"{defaultKey}\" is not a keyboard key", nameof(defaultKey));
        var always = (fixedKeys ?? []).Select(k => KeyOf(k, nameof(fixedKeys))).Distinct().ToArray();
        foreach (var k in always.Where(k => k != primary).Prepend(primary))
        {
            if (OwnerOf(k) is { } owner) throw new ArgumentException($"\"{KeyNames.NameOf(k)}\" already does \"{owner.action}\"", nameof(action));
        }
        var binding = new KeyBinding(action, primary, always, padButtons?.Distinct().ToArray() ?? []);
        list.Add(binding);
        return binding;
    }

    /// <summary>The action of that name, or null.</summary>
    public KeyBinding? Find(string action)
    {
        foreach (var b in list)
            if (b.action == action) return b;
        return null;
    }

    public KeyBinding this[string action] => Find(action) ?? throw new KeyNotFoundException($"no action \"{action}\" in the map");

    /// <summary>True while the action is held. An unknown action logs one error and reads false.</summary>
    public bool Get(string action) => Known(action)?.Get() ?? false;

    public bool GetDown(string action) => Known(action)?.GetDown() ?? false;

    public bool GetUp(string action) => Known(action)?.GetUp() ?? false;

    /// <summary>The action <paramref name="key"/> does now (bound or fixed), or null.</summary>
    public KeyBinding? OwnerOf(KeyCode key)
    {
        foreach (var b in list)
            if (b.Uses(key)) return b;
        return null;
    }

    /// <summary>Keyboard keys only: mouse buttons click the interface.</summary>
    public static bool IsBindable(KeyCode key) => key > KeyCode.None && key < KeyCode.Mouse0;

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>. When another action had it, that action takes the
    /// old key (<paramref name="swappedWith"/>). A fixed key of another action is <see cref="RebindResult.Taken"/>.
    /// </summary>
    public RebindResult Rebind(string action, KeyCode key, out KeyBinding? swappedWith)
    {
        swappedWith = null;
        var binding = Find(action);
        if (binding is null || !IsBindable(key)) return RebindResult.Refused;
        if (binding.Uses(key)) return RebindResult.Unchanged;
        var owner = OwnerOf(key);
        if (owner is not null && owner.IsFixed(key)) return RebindResult.Taken;
        var old = binding.key;
        binding.key = key;
        if (owner is not null)
        {
            owner.key = old;
            swappedWith = owner;
        }
        Changed?.Invoke();
        return owner is null ? RebindResult.Bound : RebindResult.Swapped;
    }

    public RebindResult Rebind(string action, KeyCode key) => Rebind(action, key, out _);

    /// <summary>Every action back on its default key.</summary>
    public void ResetToDefaults()
    {
        foreach (var b in list) b.key = b.defaultKey;
        Changed?.Invoke();
    }

    /// <summary>
    /// The action that <paramref name="keys"/>[<paramref name="index"/>] would clash with if the actions took
    /// <paramref name="keys"/> in order (one per action, as <see cref="bindings"/>): an earlier entry with the same
    /// key, or an action whose fixed key it is. Null when it is free. For checking stored bindings before assigning them.
    /// </summary>
    public KeyBinding? ClashOf(IReadOnlyList<KeyCode> keys, int index)
    {
        var key = keys[index];
        for (var j = 0; j < index; j++)
            if (keys[j] == key) return list[j];
        for (var j = 0; j < list.Count; j++)
            if (j != index && list[j].IsFixed(key)) return list[j];
        return null;
    }

    /// <summary>
    /// Gives every action its key from <paramref name="keys"/> (one per action, in order), all or nothing: false
    /// and no change unless the count matches, every key is a keyboard key and none clashes.
    /// </summary>
    public bool TryAssign(IReadOnlyList<KeyCode> keys)
    {
        if (keys.Count != list.Count) return false;
        for (var i = 0; i < keys.Count; i++)
            if (!IsBindable(keys[i]) || ClashOf(keys, i) is not null) return false;
        for (var i = 0; i < keys.Count; i++) list[i].key = keys[i];
        Changed?.Invoke();
        return true;
    }

    private KeyBinding? Known(string action)
    {
        var b = Find(action);
        if (b is null && unknownActions.Add(action ?? "null")) Debug.LogError($"Unknown input action \"{action}\"; it reads as never pressed.");
        return b;
    }

    private static KeyCode KeyOf(string name, string parameter) =>
        KeyNames.TryGetKey(name, out var key) ? key : throw new ArgumentException($"unknown key name \"{name}\"", parameter);
}
