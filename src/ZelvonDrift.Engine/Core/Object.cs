using System.Diagnostics.CodeAnalysis;

namespace ZelvonDrift.Engine;

/// <summary>
/// Base of everything the engine owns: game objects, components and data assets.
/// A destroyed object stays a valid C# reference; <see cref="IsAlive"/> is the one test for "still there".
/// </summary>
public abstract class Object
{
    private static int nextInstanceId;

    // Objects die with their host, so ids can start again.
    [ResetOnHostStart]
    private static void ResetStatics() => nextInstanceId = 0;

    internal readonly int instanceId = Interlocked.Increment(ref nextInstanceId);
    internal bool destroyed;
    private string objectName = "";

    /// <summary>The object's name (a component shares its game object's name).</summary>
    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>True once the object has been destroyed (a deferred destroy counts from the end of the frame).</summary>
    public bool IsDestroyed => destroyed;

    public int GetInstanceID() => instanceId;

    /// <summary>True when <paramref name="obj"/> refers to an object that has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] Object? obj) => obj is not null && !obj.destroyed;

    /// <summary>Destroys the object at the end of this frame, or <paramref name="t"/> scaled seconds later.</summary>
    public static void Destroy(Object? obj, float t = 0f) => World.Destroy(obj, t);

    /// <summary>Destroys the object now; prefer <see cref="Destroy"/> during a frame.</summary>
    public static void DestroyImmediate(Object? obj) => World.DestroyNow(obj);

    /// <summary>Keeps a root object (or a component's root object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Object obj) => World.DontDestroyOnLoad(obj);

    public static T Instantiate<T>(T original) where T : Object => ObjectCloner.Clone(original, null, null, null, true);

    public static T Instantiate<T>(T original, Transform? parent) where T : Object => ObjectCloner.Clone(original, parent, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace) where T : Object =>
        ObjectCloner.Clone(original, parent, null, null, instantiateInWorldSpace);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Object =>
        ObjectCloner.Clone(original, null, position, rotation, true);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : Object =>
        ObjectCloner.Clone(original, parent, position, rotation, true);

    /// <summary>First component of type <typeparamref name="T"/> on a loaded object (active ones only unless asked).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.FindFirst<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.FindAll<T>(includeInactive);

    public override string ToString() => $"{name} ({GetType().Name})";
}
