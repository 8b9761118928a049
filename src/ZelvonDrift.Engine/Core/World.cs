/*
 * Keeps the registry of live game objects and takes their components through awake, enable, start,
 * the update phases, disable and destroy. Activate and Deactivate guard the live flag;
 * ScheduleScript puts a live script in the start queue or, once started, in the phase lists its
 * flags name. The Run methods walk those lists, ProcessDestroyQueue carries out the destroys that
 * are due, and EndOfFrameHousekeeping closes the holes that removals leave. Callbacks can change
 * the world in the middle of a loop, so the loops use snapshots or recheck flags. Version counters
 * tell cached tree walks when to rebuild.
 */
namespace ZelvonDrift.Engine;

/// <summary>
/// The engine's object world: every live game object, the scripts scheduled for each phase,
/// pending starts and destroys, and the loaded scenes. Main thread only.
/// </summary>
internal static class World
{
    /// <summary>
    /// Each list keeps an item's index in its own slot field. A script can therefore sit in all
    /// three phase lists at once; two lists sharing a field would overwrite each other's index.
    /// </summary>
    private static readonly SlotList<GameObject> objects = new(static g => g.registrySlot, static (g, s) => g.registrySlot = s);
    private static readonly SlotList<MonoBehaviour> fixedList = new(static s => s.fixedSlot, static (s, i) => s.fixedSlot = i);
    private static readonly SlotList<MonoBehaviour> updateList = new(static s => s.updateSlot, static (s, i) => s.updateSlot = i);
    private static readonly SlotList<MonoBehaviour> lateList = new(static s => s.lateSlot, static (s, i) => s.lateSlot = i);
    /// <summary>
    /// These two lists trade places on each pass of RunPendingStarts, so scripts can queue while a
    /// batch is being run.
    /// </summary>
    private static List<MonoBehaviour> pendingStart = new();
    private static List<MonoBehaviour> startBatch = new();
    /// <summary>
    /// Due times are in scaled seconds, on the scale of Time.timeD; an object has at most one
    /// entry.
    /// </summary>
    private static readonly List<(Object obj, double due)> destroyQueue = new();
    private static readonly List<GameObject> scratch = new();

    internal static SceneData ActiveScene { get; private set; } = new("Untitled", -1);
    internal static SceneData KeepAliveScene { get; private set; } = new("DontDestroyOnLoad", -1);

    /// <summary>
    /// Counts changes to the shape of the hierarchy: a parent or sibling order changed, a layout component came or went.
    /// A walk over a tree that only depends on its shape (the layout pass) is cached against it.
    /// </summary>
    internal static int hierarchyVersion;

    /// <summary>Counts graphics, canvas groups and masks joining or leaving objects: the hit-test walk is cached against it too.</summary>
    internal static int uiVersion;

    /// <summary>Notes that <paramref name="c"/> joined or left its object, if a cached walk would list it.</summary>
    internal static void NoteComponentChange(Component c)
    {
        if (c is LayoutGroup or ContentSizeFitter) hierarchyVersion++;
        else if (c is Graphic or CanvasGroup or RectMask2D) uiVersion++;
    }

    public static int ObjectCount => objects.Live;
    public static int UpdateCount => updateList.Live;

    // ---- creation -------------------------------------------------------------------------

    internal static Component CreateComponentInstance(Type type) => (Component)Activator.CreateInstance(type, nonPublic: true)!;

    internal static void Register(GameObject go)
    {
        // A repeated call must not add the object to the scene's roots twice.
        if (go.registered) return;
        go.registered = true;
        objects.Add(go);
        if (go.transform.parentTransform is null) go.sceneData.roots.Add(go);
        // Reads the parent's flag, so a tree has to be registered from the top down. Only the flag
        // is set here; no component is activated.
        go.activeInHierarchyFlag = go.activeSelfFlag && (go.transform.parentTransform?.go.activeInHierarchyFlag ?? true);
    }

    internal static Component AddComponent(GameObject go, Type type)
    {
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // Asking for a transform type the object already satisfies returns the existing one,
            // since an object has exactly one transform.
            if (type.IsInstanceOfType(go.transform)) return go.transform;
            // The exact type test lets only a plain Transform be swapped; a subclass falls through
            // to the exception.
            if (type == typeof(RectTransform) && go.transform.GetType() == typeof(Transform)) return ReplaceTransform(go);
            throw new InvalidOperationException($"'{go.name}' already has a {go.transform.GetType().Name}");
        }
        var c = CreateComponentInstance(type);
        // The owner must be set before activation, because Activate reads the object's activity
        // through it.
        c.go = go;
        go.components.Add(c);
        NoteComponentChange(c);
        // On an inactive object the component stays asleep until Propagate activates the object.
        if (go.activeInHierarchyFlag) Activate(c);
        return c;
    }

    // An interface element needs a rectangle transform in place of the plain one.
    private static RectTransform ReplaceTransform(GameObject go)
    {
        var old = go.transform;
        var rt = new RectTransform { go = go };
        rt.SetLocalPosition(old.localPos);
        rt.localRot = old.localRot;
        rt.localScl = old.localScl;
        var parent = old.parentTransform;
        hierarchyVersion++;
        // Taking over the old index keeps the order among siblings, which appending would lose.
        var index = parent?.children.IndexOf(old) ?? -1;
        if (parent is not null) parent.children[index] = rt;
        rt.parentTransform = parent;
        // Children are relinked by hand rather than through SetParent, so their local values and
        // order stay and no activity changes run. Their cached world poses are flagged because the
        // parent's is new.
        foreach (var child in old.children)
        {
            child.parentTransform = rt;
            rt.children.Add(child);
            child.MarkDirty();
        }
        // The old transform is emptied and marked destroyed, so a reference still held to it no
        // longer reaches the tree.
        old.children.Clear();
        old.parentTransform = null;
        old.destroyed = true;
        // The replacement takes the same place in the component list, so the order in which
        // components are visited does not shift.
        go.components[go.components.IndexOf(old)] = rt;
        go.transform = rt;
        rt.MarkDirty();
        return rt;
    }

    // ---- lifecycle ------------------------------------------------------------------------

    internal static void Activate(Component c)
    {
        if (c.destroyed) return;
        // Waking does not depend on the component being enabled, and happens once. The flag is set
        // before the call, so a nested Activate cannot wake it again.
        if (!c.awakened)
        {
            c.awakened = true;
            c.EngineAwake();
        }
        // EngineAwake may have destroyed or disabled the component or switched its object off, so
        // the conditions are read afresh. Setting live before the call stops a nested enable from
        // running twice.
        if (!c.live && !c.destroyed && c.EnabledSelf && c.go.activeInHierarchyFlag)
        {
            c.live = true;
            c.EngineEnable();
        }
    }

    internal static void Deactivate(Component c)
    {
        // Clearing the flag before the call pairs each disable with one enable, even if the
        // callback deactivates the component again.
        if (!c.live) return;
        c.live = false;
        c.EngineDisable();
    }

    internal static void TryEnable(Behaviour b)
    {
        if (b.go.activeInHierarchyFlag) Activate(b);
    }

    internal static void TryDisable(Behaviour b) => Deactivate(b);

    internal static void ScheduleScript(MonoBehaviour s)
    {
        if (!s.live || s.destroyed) return;
        // A script that has already started, such as one enabled again, goes straight back to its
        // phase lists. One switched off and on before its start stays queued only once, thanks to
        // startQueued.
        if (s.started) AddToLists(s);
        else if (!s.startQueued)
        {
            s.startQueued = true;
            pendingStart.Add(s);
        }
    }

    internal static void UnscheduleScript(MonoBehaviour s)
    {
        // Removal leaves a null slot, so it is allowed while a phase loop runs. The start queue is
        // not searched; RunPendingStarts skips scripts that are no longer live.
        fixedList.Remove(s);
        updateList.Remove(s);
        lateList.Remove(s);
    }

    private static void AddToLists(MonoBehaviour s)
    {
        // Only the phases named in the flags are joined, so the loops do not visit scripts that
        // have nothing to run there.
        if (s.flags.FixedUpdate) fixedList.Add(s);
        if (s.flags.Update) updateList.Add(s);
        if (s.flags.LateUpdate) lateList.Add(s);
    }

    internal static void SetActive(GameObject go, bool value)
    {
        if (go.destroyed || go.activeSelfFlag == value) return;
        go.activeSelfFlag = value;
        // An unregistered object only records the wish; Register works out the activity later.
        if (!go.registered) return;
        var parentActive = go.transform.parentTransform?.go.activeInHierarchyFlag ?? true;
        // An object switched on beneath an inactive parent stays inactive in the hierarchy, so no
        // callbacks run until the parent comes on.
        var now = value && parentActive;
        if (now != go.activeInHierarchyFlag) Propagate(go, now);
    }

    // Switches a subtree's activity: flags first so scripts see a consistent hierarchy, then the calls.
    private static void Propagate(GameObject root, bool active)
    {
        // Scripts switched on or off here may switch others: each nesting level takes its own list.
        var list = propagateLists.Count > 0 ? propagateLists.Pop() : new List<GameObject>();
        try
        {
            // Must run before the flags change: when deactivating, Collect picks objects by their
            // current activity.
            Collect(root, active, list);
            foreach (var go in list) go.activeInHierarchyFlag = active;
            foreach (var go in list)
            {
                // A callback on an earlier object may have destroyed this one.
                if (go.destroyed) continue;
                if (!active) Coroutines.StopInactive(go);
                // An index loop, because callbacks can add components, which would break a
                // foreach.
                for (var i = 0; i < go.components.Count; i++)
                {
                    // A callback switched this object back. The nested Propagate has dealt with
                    // its components, so going on would undo that.
                    if (go.activeInHierarchyFlag != active) break;
                    var c = go.components[i];
                    if (active) Activate(c);
                    else Deactivate(c);
                }
            }
        }
        finally
        {
            // Runs even if a callback throws, so the list returns to the pool empty and holds no
            // objects alive.
            list.Clear();
            propagateLists.Push(list);
        }
    }

    [AppLifetime("scratch lists for switching subtrees, emptied after each use")]
    private static readonly Stack<List<GameObject>> propagateLists = new();

    [AppLifetime("scratch lists of an object's components while it is destroyed, emptied after each use")]
    private static readonly Stack<List<Component>> componentLists = new();

    private static void Collect(GameObject go, bool becomingActive, List<GameObject> into)
    {
        // Activating reaches only objects that are switched on themselves; deactivating reaches those that were active.
        if (becomingActive ? !go.activeSelfFlag : !go.activeInHierarchyFlag) return;
        into.Add(go);
        // An object that fails the test cuts off its whole subtree: nothing below an inactive
        // object can be active.
        foreach (var child in go.transform.children) Collect(child.go, becomingActive, into);
    }

    internal static void Reparent(Transform t, Transform? parent)
    {
        var go = t.go;
        var wasRoot = t.parentTransform is null;
        // Has to happen before AttachTo and SetScene, while the object still points at the scene
        // that lists it.
        if (wasRoot && go.registered) go.sceneData.roots.Remove(go);
        t.AttachTo(parent);
        if (parent is null)
        {
            // Moving to the root keeps the object in its current scene; only a new parent from
            // another scene changes it.
            if (go.registered) go.sceneData.roots.Add(go);
        }
        else if (!ReferenceEquals(parent.go.sceneData, go.sceneData))
        {
            SetScene(go, parent.go.sceneData);
        }
        if (!go.registered) return;
        // Comes last so that callbacks see the new parent and scene. They still run before
        // SetParent restores the world pose.
        var now = go.activeSelfFlag && (parent?.go.activeInHierarchyFlag ?? true);
        if (now != go.activeInHierarchyFlag) Propagate(go, now);
    }

    private static void SetScene(GameObject go, SceneData scene)
    {
        go.sceneData = scene;
        foreach (var child in go.transform.children) SetScene(child.go, scene);
    }

    internal static void DontDestroyOnLoad(Object obj)
    {
        // Accepts a game object or one of its components; other kinds of object are ignored.
        var go = obj as GameObject ?? (obj as Component)?.go;
        if (go is null || go.destroyed) return;
        if (go.transform.parentTransform is not null)
        {
            Debug.LogWarning($"DontDestroyOnLoad only works for root objects; '{go.name}' has a parent");
            return;
        }
        if (ReferenceEquals(go.sceneData, KeepAliveScene)) return;
        // Leave the old root list before SetScene redirects sceneData, which afterwards names the
        // keep-alive scene for the whole subtree.
        go.sceneData.roots.Remove(go);
        SetScene(go, KeepAliveScene);
        KeepAliveScene.roots.Add(go);
    }

    // ---- frame phases ---------------------------------------------------------------------

    internal static void RunPendingStarts()
    {
        // Starts can enable more scripts; those start in the same pass, up to a sane depth.
        for (var pass = 0; pass < 32 && pendingStart.Count > 0; pass++)
        {
            (startBatch, pendingStart) = (pendingStart, startBatch);
            // The batch was swapped out, so scripts enabled by a start join the other list and
            // this loop is not disturbed. They run in the next pass; whatever remains after 32
            // passes waits for the next call.
            foreach (var s in startBatch)
            {
                // Cleared even for a script that is skipped, so it can queue again when it is next
                // enabled.
                s.startQueued = false;
                if (s.destroyed || s.started || !s.live) continue;
                // Set before the call: if Start switches the script off and on again, it counts as
                // started. The add below then finds it already listed and does nothing.
                s.started = true;
                s.InvokeStart();
                // Start may have disabled or destroyed its own script, which must not join the
                // phases then.
                if (s.live && !s.destroyed) AddToLists(s);
            }
            startBatch.Clear();
        }
    }

    internal static void RunFixedUpdate()
    {
        // The count is fixed up front. With three scripts listed, a fourth added by the first one
        // sits at index 3 and waits for the next fixed step; removed scripts read as null and are
        // skipped.
        var n = fixedList.Count;
        for (var i = 0; i < n; i++) fixedList[i]?.InvokeFixedUpdate();
    }

    internal static void RunUpdate()
    {
        // Works as RunFixedUpdate does: additions wait for the next round, removals take effect at
        // once.
        var n = updateList.Count;
        for (var i = 0; i < n; i++) updateList[i]?.InvokeUpdate();
    }

    internal static void RunLateUpdate()
    {
        // A script unscheduled earlier in the frame, or by a script earlier in this loop, has left
        // a null and gets no late call.
        var n = lateList.Count;
        for (var i = 0; i < n; i++) lateList[i]?.InvokeLateUpdate();
    }

    internal static void EndOfFrameHousekeeping()
    {
        // Compacting moves items to new slots, so it must not run inside a phase loop: scripts
        // would be skipped.
        fixedList.Compact();
        updateList.Compact();
        lateList.Compact();
        objects.Compact();
    }

    internal static void Call(MonoBehaviour s, Action<MonoBehaviour> call, string what)
    {
        // A script's exception is logged and goes no further, so one failing script does not stop
        // the others in the phase.
        try
        {
            call(s);
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"{s.GetType().Name}.{what} on '{s.name}'");
        }
    }

    /// <summary>
    /// Passes the argument along, so the delegate need not capture it and can be a static one.
    /// </summary>
    internal static void Call<TArg>(MonoBehaviour s, TArg arg, Action<MonoBehaviour, TArg> call, string what)
    {
        try
        {
            call(s, arg);
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"{s.GetType().Name}.{what} on '{s.name}'");
        }
    }

    /// <summary>Calls <paramref name="call"/> on every live script, e.g. for focus and pause notices.</summary>
    internal static void ForEachLiveScript(Func<ScriptFlags, bool> wants, Action<MonoBehaviour> call)
    {
        // Objects registered by a callback are not visited in this round, while components added
        // to the current object are, because the inner loop rereads its count.
        var n = objects.Count;
        for (var i = 0; i < n; i++)
        {
            var go = objects[i];
            if (go is null || go.destroyed || !go.activeInHierarchyFlag) continue;
            for (var j = 0; j < go.components.Count; j++)
                if (go.components[j] is MonoBehaviour s && s.live && wants(s.flags)) call(s);
        }
    }

    // ---- destruction ----------------------------------------------------------------------

    internal static void Destroy(Object? obj, float delay)
    {
        if (obj is null || obj.destroyed) return;
        // The rest of the engine reads go.transform without a check, so an object may not lose it.
        if (obj is Transform)
        {
            Debug.LogError("Destroying a Transform is not allowed; destroy its game object instead");
            return;
        }
        // A negative delay counts as zero, and even zero waits for ProcessDestroyQueue. The time
        // is scaled, so a delayed destroy does not come due while time stands still.
        var due = Time.timeD + Math.Max(0f, delay);
        // A second request can only bring the destroy forward: with one due at 5.0, a request for
        // 3.0 replaces it and one for 8.0 is ignored.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            if (!ReferenceEquals(destroyQueue[i].obj, obj)) continue;
            if (due < destroyQueue[i].due) destroyQueue[i] = (obj, due);
            return;
        }
        destroyQueue.Add((obj, due));
    }

    internal static void ProcessDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        var now = Time.timeD;
        // Destroying can queue more destroys (OnDestroy handlers); those wait for the next pass.
        var due = spareDue ?? new List<Object>();
        // Taking the list out of the field makes a nested call create its own instead of clearing
        // this one.
        spareDue = null;
        try
        {
            // Going backwards, RemoveAt shifts only entries already looked at. The small margin
            // below keeps rounding in the sum from delaying a destroy by a frame.
            for (var i = destroyQueue.Count - 1; i >= 0; i--)
            {
                if (destroyQueue[i].due > now + 1e-9) continue;
                due.Add(destroyQueue[i].obj);
                destroyQueue.RemoveAt(i);
            }
            // The first loop collected in reverse, so a second reversal restores request order: A,
            // B, C are gathered as C, B, A and destroyed as A, B, C.
            for (var i = due.Count - 1; i >= 0; i--) DestroyNow(due[i]);
        }
        finally
        {
            due.Clear();
            spareDue = due;
        }
    }

    [AppLifetime("scratch list of the destroys due this pass, emptied after each use")]
    private static List<Object>? spareDue;

    internal static void DestroyNow(Object? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case GameObject go:
                DestroyGameObject(go);
                break;
            // Tested ahead of Component, because a Transform is one and would otherwise be
            // destroyed like any other component.
            case Transform:
                Debug.LogError("Destroying a Transform is not allowed; destroy its game object instead");
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                // Objects outside the hierarchy, such as data assets, are only flagged; no
                // callback runs.
                obj.destroyed = true;
                break;
        }
    }

    private static void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        // Disabling comes before the destroy callback, and a component that never woke gets no
        // destroy callback. The destroyed flag follows both, so the callbacks still see an
        // existing component.
        Deactivate(c);
        if (c.awakened) c.EngineDestroy();
        c.destroyed = true;
        c.go.components.Remove(c);
        NoteComponentChange(c);
    }

    private static void DestroyGameObject(GameObject root)
    {
        if (root.destroyed) return;
        var list = propagateLists.Count > 0 ? propagateLists.Pop() : new List<GameObject>();
        var components = componentLists.Count > 0 ? componentLists.Pop() : new List<Component>();
        try
        {
            CollectAll(root, list);
            // The whole tree is disabled before the first destroy callback runs, so no script is
            // torn down while another in the tree is still live. Inactive objects are passed over.
            foreach (var go in list)
            {
                if (!go.activeInHierarchyFlag) continue;
                // A copy: scripts switched off here may add or remove components.
                components.Clear();
                components.AddRange(go.components);
                foreach (var c in components) Deactivate(c);
            }
            foreach (var go in list)
            {
                // Cleared before the destroy callbacks, so a component enabled or added by one of
                // them is not activated on a dying object.
                go.activeInHierarchyFlag = false;
                Coroutines.StopInactive(go);
                components.Clear();
                components.AddRange(go.components);
                foreach (var c in components)
                {
                    if (c.destroyed) continue;
                    if (c.awakened) c.EngineDestroy();
                    c.destroyed = true;
                }
                go.destroyed = true;
                // Only leaves a null slot, so an object can be destroyed while a loop over the
                // registry is running.
                objects.Remove(go);
            }
        }
        finally
        {
            list.Clear();
            propagateLists.Push(list);
            components.Clear();
            componentLists.Push(components);
        }
        // Only the top of the tree is unlinked from what survives; the objects below keep their
        // links to one another.
        var t = root.transform;
        hierarchyVersion++;
        if (t.parentTransform is not null)
        {
            t.parentTransform.children.Remove(t);
            t.parentTransform = null;
        }
        else if (root.registered)
        {
            root.sceneData.roots.Remove(root);
        }
    }

    private static void CollectAll(GameObject go, List<GameObject> into)
    {
        // Unlike Collect, this takes inactive objects too, parents before children.
        into.Add(go);
        foreach (var child in go.transform.children) CollectAll(child.go, into);
    }

    // ---- scenes ---------------------------------------------------------------------------

    internal static SceneData CreateScene(string name, int buildIndex)
    {
        // Only replaces the reference; objects of the former scene stay registered until
        // UnloadScene is given that scene.
        ActiveScene = new SceneData(name, buildIndex);
        return ActiveScene;
    }

    internal static void UnloadScene(SceneData scene)
    {
        // Works on a copy, because each destroy takes its object out of the root list.
        foreach (var go in scene.roots.ToArray()) DestroyGameObject(go);
        scene.roots.Clear();
        scene.isLoaded = false;
        // Destroys still queued for objects of the old scene are moot now.
        destroyQueue.RemoveAll(static e => e.obj.destroyed);
    }

    /// <summary>Destroys everything with the usual calls (used when the application quits).</summary>
    internal static void DestroyAll()
    {
        UnloadScene(ActiveScene);
        UnloadScene(KeepAliveScene);
        // Drops delayed destroys that outlived both scenes, such as those of data assets, without
        // carrying them out.
        destroyQueue.Clear();
    }

    /// <summary>Forgets every object without calling anything: a clean world for the next run.</summary>
    [ResetOnHostStart(Order = -170)]
    internal static void Reset()
    {
        hierarchyVersion = 0;
        uiVersion = 0;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i] is not { } go) continue;
            // References kept from the last run then test as destroyed, although no callback tells
            // their owners.
            go.destroyed = true;
            foreach (var c in go.components) c.destroyed = true;
        }
        // Clearing the lists also resets the slot stored in each item, so none keeps an index into
        // an emptied list.
        objects.Clear();
        fixedList.Clear();
        updateList.Clear();
        lateList.Clear();
        pendingStart.Clear();
        startBatch.Clear();
        destroyQueue.Clear();
        scratch.Clear();
        // New scene objects, rather than emptied ones, so that an old reference does not see the
        // next run's roots.
        ActiveScene = new SceneData("Untitled", -1);
        KeepAliveScene = new SceneData("DontDestroyOnLoad", -1);
    }

    // ---- queries --------------------------------------------------------------------------

    internal static T? FindFirst<T>(bool includeInactive) where T : class
    {
        // Search follows registration order, which Compact preserves, so the earliest registered
        // match wins.
        var n = objects.Count;
        for (var i = 0; i < n; i++)
        {
            var go = objects[i];
            if (go is null || go.destroyed || (!includeInactive && !go.activeInHierarchyFlag)) continue;
            var found = go.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal static T[] FindAll<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        var n = objects.Count;
        for (var i = 0; i < n; i++)
        {
            var go = objects[i];
            if (go is null || go.destroyed || (!includeInactive && !go.activeInHierarchyFlag)) continue;
            // Takes each matching component, so one object can contribute several. T may also be
            // an interface.
            foreach (var c in go.components)
                if (c is T match && !c.destroyed) results.Add(match);
        }
        return results.ToArray();
    }

    internal static GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            // "/Car/Body" becomes root "Car" and rest "Body"; "/Car" leaves no rest and means the
            // root itself. The leading slash thus limits a search to roots, while a name without a
            // slash matches at any depth.
            var path = name.TrimStart('/');
            var slash = path.IndexOf('/');
            var rootName = slash < 0 ? path : path[..slash];
            var rest = slash < 0 ? "" : path[(slash + 1)..];
            // The active scene is searched before the keep-alive scene.
            foreach (var scene in new[] { ActiveScene, KeepAliveScene })
            {
                foreach (var root in scene.roots)
                {
                    if (root.destroyed || root.name != rootName) continue;
                    var t = rest.Length == 0 ? root.transform : root.transform.Find(rest);
                    // A match that is inactive does not end the search; another root of the same
                    // name may still lead to an active one.
                    if (t is not null && t.go.activeInHierarchyFlag) return t.go;
                }
            }
            return null;
        }
        var n = objects.Count;
        for (var i = 0; i < n; i++)
        {
            var go = objects[i];
            if (go is not null && !go.destroyed && go.activeInHierarchyFlag && go.name == name) return go;
        }
        return null;
    }

    internal static GameObject? FindWithTag(string tag)
    {
        var n = objects.Count;
        // Inactive objects are left out, and the earliest registered match is returned.
        for (var i = 0; i < n; i++)
        {
            var go = objects[i];
            if (go is not null && !go.destroyed && go.activeInHierarchyFlag && go.CompareTag(tag)) return go;
        }
        return null;
    }

    internal static GameObject[] FindAllWithTag(string tag)
    {
        // The scratch list is shared between calls, so callers receive a copy that a later search
        // cannot change.
        scratch.Clear();
        var n = objects.Count;
        for (var i = 0; i < n; i++)
        {
            var go = objects[i];
            if (go is not null && !go.destroyed && go.activeInHierarchyFlag && go.CompareTag(tag)) scratch.Add(go);
        }
        return scratch.ToArray();
    }
}
