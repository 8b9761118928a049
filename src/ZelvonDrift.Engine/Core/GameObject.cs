/*
 * Keeps the component list of one scene node and answers queries over it and over the transform
 * tree. Construction creates the transform, registers the object with World, then adds the
 * remaining component types. Activation, component creation and searches by name or tag go through
 * World, while component queries walk the list here, and the hierarchy variants follow the
 * transform's children or parent. A destroyed component can still sit in the list, so queries
 * check its destroyed flag before returning it.
 */
namespace ZelvonDrift.Engine;

/// <summary>A named node of the scene: a transform, a tag, a layer and components.</summary>
public sealed class GameObject : Object
{
    internal readonly List<Component> components = new(4);
    internal SceneData sceneData = null!;
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    internal int registrySlot = -1;
    internal bool registered;
    private string tagName = "Untagged";
    private int layerIndex;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, Type.EmptyTypes) { }

    public GameObject(string name, params Type[] components) : this(name, null, components) { }

    /// <summary>
    /// With construct false the constructor stops before World.Register and the component loop, so
    /// the caller gets an unregistered object holding just its transform and has to do the rest. A
    /// null scene means the active one.
    /// </summary>
    internal GameObject(string name, SceneData? scene, Type[] components, bool construct = true)
    {
        base.name = name;
        // The first listed type that is or derives from Transform replaces the plain one. The loop
        // below skips such types, so passing typeof(Transform) does not create a second transform.
        var transformType = components.FirstOrDefault(t => typeof(Transform).IsAssignableFrom(t)) ?? typeof(Transform);
        transform = (Transform)World.CreateComponentInstance(transformType);
        // The transform does not go through AddComponent, so its owner link and list entry are set
        // by hand, before World sees the object.
        transform.go = this;
        this.components.Add(transform);
        sceneData = scene ?? World.ActiveScene;
        if (!construct) return;
        World.Register(this);
        foreach (var type in components)
            if (!typeof(Transform).IsAssignableFrom(type)) AddComponent(type);
    }

    public Transform transform { get; internal set; }

    public GameObject gameObject => this;

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy => activeInHierarchyFlag;

    public string tag
    {
        get => tagName;
        // Null or empty falls back to "Untagged", so the tag is never null and CompareTag can
        // compare directly.
        set => tagName = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>Layer 0..31.</summary>
    public int layer
    {
        get => layerIndex;
        set
        {
            // A bad value is logged and the previous layer stays. The range matches the 32 bits of
            // a LayerMask, where the layer is a bit position.
            if (value is < 0 or > 31)
            {
                Debug.LogError($"Layer {value} is out of range 0..31 on '{name}'");
                return;
            }
            layerIndex = value;
        }
    }

    public Scene scene => new(sceneData);

    public bool CompareTag(string tag) => string.Equals(tagName, tag, StringComparison.Ordinal);

    public void SetActive(bool value) => World.SetActive(this, value);

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be added", nameof(type));
        if (destroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object '{name}'");
        return World.AddComponent(this, type);
    }

    /// <summary>
    /// T is limited to class rather than Component, so an interface works too. The earliest match
    /// in list order wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T match && !list[i].destroyed) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On false the out value is null despite its non-nullable type, so callers must test the
        // result first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Earlier contents of the caller's list are dropped, which lets one list be reused across
        // calls.
        results.Clear();
        foreach (var c in components)
            if (c is T match && !c.destroyed) results.Add(match);
    }

    /// <summary>This object first, then its children depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, children included.
        if (!includeInactive && !activeInHierarchyFlag) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return results.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        // Clearing happens here and not in CollectInChildren, because that method calls itself for
        // each child and would otherwise wipe what the parents had added.
        results.Clear();
        CollectInChildren(includeInactive, results);
    }

    private void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeInHierarchyFlag) return;
        foreach (var c in components)
            if (c is T match && !c.destroyed) results.Add(match);
        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(includeInactive, results);
    }

    /// <summary>This object first, then each parent up to the root; inactive objects only when asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            // Unlike the downward search, an inactive object is only skipped: the walk goes on,
            // and an active ancestor above it can still match.
            if (!includeInactive && !t.gameObject.activeInHierarchyFlag) continue;
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        // Results run from this object outward to the root, in list order within each object.
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchyFlag) continue;
            foreach (var c in t.gameObject.components)
                if (c is T match && !c.destroyed) results.Add(match);
        }
        return results.ToArray();
    }

    /// <summary>An active object by name, or by a path like "Canvas/Panel/Button" from a root.</summary>
    public static GameObject? Find(string name) => World.FindByName(name);

    public static GameObject? FindWithTag(string tag) => World.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => World.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.FindAllWithTag(tag);
}
