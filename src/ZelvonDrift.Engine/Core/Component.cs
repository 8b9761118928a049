/*
 * Ties a component to its game object through the go reference, to which the tag, the transform
 * and the component lookups are passed straight on. Only the name also works without an owner; the
 * other forwarding members dereference go and need it set first. Subclasses join the lifecycle by
 * overriding the empty engine hooks, and Behaviour reads the awakened flag in its active check.
 */
namespace ZelvonDrift.Engine;

/// <summary>Something attached to a game object. Engine components hook the lifecycle through the internal calls.</summary>
public abstract class Component : Object
{
    /// <summary>
    /// Null until the component is attached, despite the non-nullable type, which is why name and
    /// Behaviour.enabled test it before use.
    /// </summary>
    internal GameObject go = null!;
    internal bool awakened;
    internal bool live;

    public GameObject gameObject => go;

    public Transform transform => go.transform;

    public override string name
    {
        get => go is null ? base.name : go.name;
        set
        {
            // Unattached, the component keeps the name itself; once attached, a write renames the
            // game object, so sibling components report the new name too.
            if (go is null) base.name = value;
            else go.name = value;
        }
    }

    public string tag
    {
        get => go.tag;
        set => go.tag = value;
    }

    public bool CompareTag(string tag) => go.CompareTag(tag);

    /// <summary>Whether this component counts as switched on by itself (behaviours can be disabled).</summary>
    internal virtual bool EnabledSelf => true;

    // Lifecycle as the engine drives it; behaviours turn these into script calls.
    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }

    public T? GetComponent<T>() where T : class => go.GetComponent<T>();
    public Component? GetComponent(Type type) => go.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => go.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => go.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => go.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => go.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => go.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => go.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => go.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => go.GetComponentsInParent<T>(includeInactive);
}
