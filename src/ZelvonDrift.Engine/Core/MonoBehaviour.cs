/*
 * Connects script classes to the engine: scripts override the protected virtual methods, and the
 * engine reaches them through internal wrappers that pass through World.Call together with the
 * callback's name. On construction a script's runtime type is looked up in a shared cache of which
 * callbacks it overrides, and the result stays with the instance. Enabling hands the script to
 * World's schedule and disabling takes it out again. Coroutines and delayed calls are kept by
 * Coroutines and Invoker with the script as their owner, and destroying the script clears both.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace ZelvonDrift.Engine;

/// <summary>
/// Base of game scripts. Override the calls you need; the engine only schedules the ones a type overrides.
/// Order each frame: Start (once, before the first update), FixedUpdate per fixed step, Update, LateUpdate.
/// An exception thrown by a call is logged and the frame goes on.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    /// <summary>
    /// The slots begin at -1, which is no valid list index. ObjectCloner ends its field walk at
    /// MonoBehaviour, so neither these nor the start flags pass from an original to its copy.
    /// </summary>
    internal int fixedSlot = -1;
    internal int updateSlot = -1;
    internal int lateSlot = -1;
    internal bool started;
    internal bool startQueued;
    internal readonly ScriptFlags flags;

    protected MonoBehaviour()
    {
        // GetType gives the most derived type even inside this base constructor, so the flags
        // describe the actual script class.
        flags = ScriptFlags.Of(GetType());
        if (flags.BecameVisible || flags.BecameInvisible) Visibility.Listened();
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool pauseStatus) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>A collider of this object (or of the body it belongs to) began touching another; once per pair.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    protected virtual void OnCollisionExit(Collision collision) { }

    /// <summary>A trigger and another collider began to overlap; once per pair.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    protected virtual void OnTriggerExit(Collider other) { }
    /// <summary>A renderer on this object came into view of some enabled camera.</summary>
    protected virtual void OnBecameVisible() { }

    /// <summary>A renderer on this object left the view of every enabled camera.</summary>
    protected virtual void OnBecameInvisible() { }

    /// <summary>
    /// The lambda is static and captures nothing, so no closure is allocated per call; the instance
    /// travels as an argument.
    /// </summary>
    internal override void EngineAwake() => World.Call(this, static s => s.Awake(), "Awake");

    internal override void EngineEnable()
    {
        // OnEnable runs before scheduling, so what it sets up is in place before the schedule can
        // call the script.
        World.Call(this, static s => s.OnEnable(), "OnEnable");
        World.ScheduleScript(this);
    }

    internal override void EngineDisable()
    {
        // Mirrors EngineEnable: the script leaves the schedule first, so OnDisable runs on one no
        // longer due for frame calls.
        World.UnscheduleScript(this);
        World.Call(this, static s => s.OnDisable(), "OnDisable");
    }

    internal override void EngineDestroy()
    {
        World.Call(this, static s => s.OnDestroy(), "OnDestroy");
        // Clearing comes after OnDestroy so that delayed calls made by that callback are cancelled
        // too; in the other order they would stay pending.
        Coroutines.StopAllOf(this);
        Invoker.CancelAll(this);
    }

    internal void InvokeStart() => World.Call(this, static s => s.Start(), "Start");
    internal void InvokeFixedUpdate() => World.Call(this, static s => s.FixedUpdate(), "FixedUpdate");
    internal void InvokeUpdate() => World.Call(this, static s => s.Update(), "Update");
    internal void InvokeLateUpdate() => World.Call(this, static s => s.LateUpdate(), "LateUpdate");
    /// <summary>
    /// The argument goes through World.Call as a separate value, because capturing it would need a
    /// new closure for each call.
    /// </summary>
    internal void InvokeFocus(bool focus) => World.Call(this, focus, static (s, f) => s.OnApplicationFocus(f), "OnApplicationFocus");
    internal void InvokePause(bool pause) => World.Call(this, pause, static (s, p) => s.OnApplicationPause(p), "OnApplicationPause");
    internal void InvokeQuit() => World.Call(this, static s => s.OnApplicationQuit(), "OnApplicationQuit");
    internal void InvokeCollisionEnter(Collision c) => World.Call(this, c, static (s, x) => s.OnCollisionEnter(x), "OnCollisionEnter");
    internal void InvokeCollisionExit(Collision c) => World.Call(this, c, static (s, x) => s.OnCollisionExit(x), "OnCollisionExit");
    internal void InvokeTriggerEnter(Collider c) => World.Call(this, c, static (s, x) => s.OnTriggerEnter(x), "OnTriggerEnter");
    internal void InvokeTriggerExit(Collider c) => World.Call(this, c, static (s, x) => s.OnTriggerExit(x), "OnTriggerExit");
    internal void InvokeBecameVisible() => World.Call(this, static s => s.OnBecameVisible(), "OnBecameVisible");
    internal void InvokeBecameInvisible() => World.Call(this, static s => s.OnBecameInvisible(), "OnBecameInvisible");

    /// <summary>Runs <paramref name="routine"/> until its first yield now, then once per frame as it asks.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // Tests the object's active state and not the script's enabled flag, so a disabled script
        // on an active object can still start a coroutine.
        if (destroyed || go is null || !go.activeInHierarchyFlag)
        {
            Debug.LogError($"Coroutine couldn't be started because '{name}' is inactive or destroyed");
            return null;
        }
        return Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        // Null, or a coroutine owned by another script, is ignored without an error.
        if (routine is not null && ReferenceEquals(routine.owner, this)) Coroutines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator routine) => Coroutines.StopByEnumerator(this, routine);

    public void StopAllCoroutines() => Coroutines.StopAllOf(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="time"/> scaled seconds.</summary>
    public void Invoke(string methodName, float time) => Invoker.Schedule(this, methodName, time, -1f);

    /// <summary>
    /// With time 2 and repeatRate 0.5 the calls are due at 2, 2.5, 3 seconds and so on; Invoke
    /// passes -1 in the interval's place to ask for a single call.
    /// </summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate) => Invoker.Schedule(this, methodName, time, repeatRate);

    public void CancelInvoke() => Invoker.CancelAll(this);

    public void CancelInvoke(string methodName) => Invoker.Cancel(this, methodName);

    public bool IsInvoking() => Invoker.IsInvoking(this, null);

    public bool IsInvoking(string methodName) => Invoker.IsInvoking(this, methodName);

    public static void print(object? message) => Debug.Log(message);
}

/// <summary>Which engine calls a script type overrides, found once per type.</summary>
internal sealed class ScriptFlags
{
    [AppLifetime("type metadata cache: a type's shape never changes")]
    private static readonly ConcurrentDictionary<Type, ScriptFlags> cache = new();

    /// <summary>
    /// Build sets these once and all instances of the type share the object, so a later write would
    /// affect every one of them.
    /// </summary>
    public bool FixedUpdate;
    public bool Update;
    public bool LateUpdate;
    public bool Focus;
    public bool Pause;
    public bool Quit;
    public bool CollisionEnter;
    public bool CollisionExit;
    public bool TriggerEnter;
    public bool TriggerExit;
    public bool BecameVisible;
    public bool BecameInvisible;

    /// <summary>
    /// Two threads asking for a new type may both run Build, but the results are equal and GetOrAdd
    /// hands out the one it stored.
    /// </summary>
    public static ScriptFlags Of(Type type) => cache.GetOrAdd(type, Build);

    /// <summary>
    /// Each name and argument list must match its virtual method; a mismatch finds nothing and
    /// leaves the flag false for scripts that do override it.
    /// </summary>
    private static ScriptFlags Build(Type type) => new()
    {
        FixedUpdate = Overrides(type, "FixedUpdate"),
        Update = Overrides(type, "Update"),
        LateUpdate = Overrides(type, "LateUpdate"),
        Focus = Overrides(type, "OnApplicationFocus", typeof(bool)),
        Pause = Overrides(type, "OnApplicationPause", typeof(bool)),
        Quit = Overrides(type, "OnApplicationQuit"),
        CollisionEnter = Overrides(type, "OnCollisionEnter", typeof(Collision)),
        CollisionExit = Overrides(type, "OnCollisionExit", typeof(Collision)),
        TriggerEnter = Overrides(type, "OnTriggerEnter", typeof(Collider)),
        TriggerExit = Overrides(type, "OnTriggerExit", typeof(Collider)),
        BecameVisible = Overrides(type, "OnBecameVisible"),
        BecameInvisible = Overrides(type, "OnBecameInvisible"),
    };

    private static bool Overrides(Type type, string method, params Type[] args)
    {
        // Climbs one class at a time because DeclaredOnly hides inherited methods. If B derives
        // from A and only A overrides Update, the pass for B finds nothing and the pass for A
        // returns true.
        for (var t = type; t is not null && t != typeof(MonoBehaviour); t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, args, null);
            // The base definition tells an override from a method that merely shares the name: a
            // script's own private Update is its own base definition, so it does not count.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(MonoBehaviour)) return true;
        }
        return false;
    }
}
