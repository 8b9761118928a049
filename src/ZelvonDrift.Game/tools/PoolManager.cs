/*
 * Keeps a list of copies for each template and hands out the first live one whose own active flag
 * is off, instantiating another when none is free. That flag is the only mark of a free copy:
 * Create turns it on for a reused copy, and Remove turns it off without touching the list.
 * ManagePooledComponent then tells the copy's component whether it is new or reused. A scene load
 * empties the lists.
 */
namespace ZelvonTools;

/// <summary>Reuses deactivated copies of a template instead of making new ones.</summary>
public static class PoolManager
{
    public const string DestroyedCopyWarning = "Object not removed properly from pool manager";

    /// <summary>Copies per template instance id, in creation order.</summary>
    internal static readonly Dictionary<int, List<GameObject>> pools = new();

    [ResetOnHostStart]
    private static void ResetStatics() => pools.Clear();

    public static T? Create<T>(GameObject obj, Vector3 position, Quaternion rotation, Transform? parent = null, Type? pooledComponent = null)
        where T : class
    {
        var id = obj.GetInstanceID();
        if (!pools.TryGetValue(id, out var copies)) pools[id] = copies = new List<GameObject>();

        GameObject? copy = null;
        var passedDestroyed = false;
        // Looks at activeSelf, so a copy hidden only by an inactive parent still counts as in use.
        // Destroyed copies are just noted here, since changing the list inside the foreach would
        // make it throw.
        foreach (var candidate in copies)
        {
            if (!Object.IsAlive(candidate))
            {
                passedDestroyed = true;
                continue;
            }
            if (candidate.activeSelf) continue;
            copy = candidate;
            break;
        }
        if (passedDestroyed)
        {
            copies.RemoveAll(static c => !Object.IsAlive(c));
            Debug.LogWarning(DestroyedCopyWarning);
        }

        if (copy is not null)
        {
            copy.transform.SetPositionAndRotation(position, rotation);
            // With no parent given, a reused copy stays under the parent it already has.
            if (parent is not null) copy.transform.SetParent(parent);
            copy.SetActive(true);
        }
        else
        {
            copy = Object.Instantiate(obj, position, rotation, parent);
            copies.Add(copy);
        }

        // Runs after the copy is placed and active, so Initialize and OnRespawned see its new
        // position. A rejected type is only logged; the copy is still handed out.
        ManagePooledComponent(pooledComponent, copy);

        // One handler for all copies: every copy made so far leaves its list at the next scene load.
        SceneManager.sceneLoaded -= ForgetCopies;
        SceneManager.sceneLoaded += ForgetCopies;

        // Null when the copy carries no T, though the copy is then already active and pooled.
        return copy.GetComponent<T>();
    }

    public static void ManagePooledComponent(Type? pooledComponent, GameObject selectedObject)
    {
        if (pooledComponent is null) return;
        if (pooledComponent.IsInterface)
        {
            Debug.LogError($"The type {pooledComponent.Name} cannot be added as a component because it is an interface");
            return;
        }
        if (!typeof(IPooledObject).IsAssignableFrom(pooledComponent))
        {
            Debug.LogError("The type " + pooledComponent.Name + " doesn't use IPooledObject interface and was requested to be added into a pooledObject");
            return;
        }
        // AddComponent needs a concrete component class; implementing IPooledObject alone is not
        // enough.
        if (!typeof(Component).IsAssignableFrom(pooledComponent) || pooledComponent.IsAbstract)
        {
            Debug.LogError($"The type {pooledComponent.Name} is not a component that can be added to a pooled object");
            return;
        }
        if (selectedObject.GetComponent(pooledComponent) is not null)
        {
            selectedObject.GetComponent<IPooledObject>()?.OnRespawned();
            return;
        }
        ((IPooledObject)selectedObject.AddComponent(pooledComponent)).Initialize();
    }

    /// <summary>Deactivates the object (or the component's object); it stays pooled for reuse.</summary>
    public static void Remove(Object obj)
    {
        // Resolves to null for a destroyed component or another kind of object, and the call then
        // does nothing.
        var go = ObjectOf(obj);
        if (Object.IsAlive(go)) go.SetActive(false);
    }

    /// <summary>Removes after <paramref name="delay"/> seconds of game time, or at once when it was deactivated meanwhile.</summary>
    public static void Remove(Object obj, float delay)
    {
        if (delay <= 0)
        {
            Remove(obj);
            return;
        }
        var go = ObjectOf(obj);
        var due = Time.time + delay;
        // The wait also ends once the object is destroyed or inactive, so the entry does not
        // linger until the due time; Remove then has nothing left to change.
        EventManagerTools.StartEvent(new EventEntryBase.DelayedPredicateCallEventEntry
        {
            waitUntil = () => !Object.IsAlive(go) || !go.activeSelf || EventManagerTools.time > due,
            methodToCall = () => Remove(obj),
        });
    }

    private static GameObject? ObjectOf(Object obj) => obj switch
    {
        GameObject go => go,
        Component c when Object.IsAlive(c) => c.gameObject,
        _ => null,
    };

    /// <summary>
    /// Drops only the references. A copy that outlives the scene load is no longer found for reuse.
    /// </summary>
    private static void ForgetCopies(Scene scene, LoadSceneMode mode) => pools.Clear();
}
