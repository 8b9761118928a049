/*
 * Builds copies of engine objects by reflection, with one identity map from originals to copies
 * shared by the whole operation. A game object, or a component through its game object, is copied
 * in stages: empty shells for the entire tree, then field values, then placement, then
 * registration and activation. The order matters, since remapping a reference needs its target's
 * shell and activation should meet finished objects. Other engine objects take a shorter path that
 * constructs one instance and fills its fields.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace ZelvonDrift.Engine;

/// <summary>
/// Copies live object trees for Instantiate. Copied per field: values, strings, engine object references
/// (remapped to the copy when they point inside the copied tree, kept otherwise), delegates (retargeted
/// the same way), arrays and lists element by element, and [Serializable] plain classes deeply.
/// Fields of other types, and [NonSerialized] ones, keep the value the new component was constructed with,
/// so runtime handles (caches, engine resources) are never shared between copies.
/// </summary>
internal static class ObjectCloner
{
    [AppLifetime("type metadata cache: a type's shape never changes")]
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> plans = new();

    public static T Clone<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace) where T : Object
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new ArgumentException($"Cannot copy destroyed object '{original.name}'", nameof(original));
        switch (original)
        {
            case GameObject go:
                return (T)(Object)CloneTree(go, parent, position, rotation, worldSpace);
            case Component c:
            {
                // Copying a component copies its whole game object with all children; the map then
                // leads from the requested component to its counterpart. Keys compare by
                // reference, so two distinct objects that call themselves equal stay distinct.
                var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
                CloneTree(c.go, parent, position, rotation, worldSpace, map);
                return (T)map[c];
            }
            default:
            {
                var copy = (Object)RuntimeHelpers.GetUninitializedObject(original.GetType());
                var ctor = original.GetType().GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                // Running the constructor on the blank instance gives it its own instance id and
                // the starting values of fields that the plan leaves out.
                ctor?.Invoke(copy, null);
                var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance) { [original] = copy };
                // Stopping at Object keeps the id, destroyed flag and name out of the copy, which
                // is why the name is set by hand below.
                CopyFields(original, copy, map, typeof(Object));
                copy.name = original.name + "(Clone)";
                return (T)copy;
            }
        }
    }

    private static GameObject CloneTree(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace,
        Dictionary<object, object>? map = null)
    {
        map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // The copy joins the parent's scene, or the active one when it has no parent.
        var scene = parent?.go.sceneData ?? World.ActiveScene;
        var order = new List<(GameObject from, GameObject to)>();
        // The source tree is fully walked before the copy is attached to the parent, so cloning an
        // object beneath itself does not make the walk run into its own copy.
        var root = CreateShell(original, null, scene, map, order);
        root.name = original.name + "(Clone)";

        // Fields after every shell exists, so references anywhere in the tree can be remapped.
        foreach (var (from, to) in order)
        {
            for (var i = 0; i < from.components.Count; i++)
            {
                var src = from.components[i];
                // Transforms got their values in CreateShell, and destroyed components have no
                // entry in the map, so the lookup below would throw for them.
                if (src is Transform || src.destroyed) continue;
                var dst = (Component)map[src];
                CopyFields(src, dst, map, typeof(Component));
            }
        }

        var t = root.transform;
        if (parent is not null)
        {
            t.AttachTo(parent);
            // An explicit position makes this needless, as it is applied below. With worldSpace
            // false the copied local values stay and now count from the new parent.
            if (worldSpace && position is null)
            {
                // Keep the original's world placement under the new parent.
                var p = original.transform.position;
                var r = original.transform.rotation;
                // Takes the parent's turn out of the world rotation: under a parent turned 90°
                // about an axis, an original at 120° about the same axis gets a local 30°.
                t.localRot = Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * r);
                t.MarkDirty();
                t.position = p;
            }
        }
        if (position is { } pos) t.position = pos;
        if (rotation is { } rot) t.rotation = rot;

        // Every copy is registered before the first is activated, so code run by activation finds
        // the rest of the tree registered too.
        foreach (var (_, to) in order)
        {
            to.sceneData = scene;
            World.Register(to);
        }
        foreach (var (_, to) in order)
        {
            // Activating an earlier component can deactivate or destroy objects further on, so the
            // state is tested again for each object and each component. The index loop also
            // tolerates components being added meanwhile, where foreach would throw.
            if (!to.activeInHierarchyFlag || to.destroyed) continue;
            for (var i = 0; i < to.components.Count; i++)
            {
                if (!to.activeInHierarchyFlag) break;
                World.Activate(to.components[i]);
            }
        }
        return root;
    }

    private static GameObject CreateShell(GameObject from, Transform? parentCopy, SceneData scene, Dictionary<object, object> map,
        List<(GameObject, GameObject)> order)
    {
        // Passing the transform's actual type gives an interface element a RectTransform again.
        var types = new[] { from.transform.GetType() };
        var to = new GameObject(from.name, scene, types, construct: false)
        {
            tag = from.tag,
            layer = from.layer,
        };
        to.activeSelfFlag = from.activeSelfFlag;
        to.transform.CopyLocalFrom(from.transform);
        if (parentCopy is not null) to.transform.AttachTo(parentCopy);
        map[from] = to;
        map[from.transform] = to.transform;
        // Parents are listed before their children, depth first: a root with children A and B,
        // where A has a child C, gives root, A, C, B. Activation follows this order.
        order.Add((from, to));
        foreach (var c in from.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = World.CreateComponentInstance(c.GetType());
            copy.go = to;
            // The enabled state is carried over here because the field plan stops at Behaviour and
            // would miss it.
            if (c is Behaviour b) ((Behaviour)copy).SetEnabledSilently(b.enabled);
            to.components.Add(copy);
            World.NoteComponentChange(copy);
            map[c] = copy;
        }
        foreach (var child in from.transform.children) CreateShell(child.go, to.transform, scene, map, order);
        return to;
    }

    private static void CopyFields(object src, object dst, Dictionary<object, object> map, Type stopAt)
    {
        foreach (var f in PlanFor(src.GetType(), stopAt))
        {
            var value = f.GetValue(src);
            if (TryCopyValue(value, f.FieldType, map, out var copy)) f.SetValue(dst, copy);
        }
    }

    /// <summary>
    /// The cache key leaves out stopAt, which works because a given type comes with the same one
    /// each time: Component for components, Object for other engine objects, object for plain
    /// records.
    /// </summary>
    private static FieldInfo[] PlanFor(Type type, Type stopAt) => plans.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != stopAt && cur != typeof(Behaviour) && cur != typeof(MonoBehaviour) && cur != typeof(object); cur = cur.BaseType)
        {
            // DeclaredOnly at each level is what brings in private fields of base classes. Backing
            // fields of auto-properties and events are included as well.
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), inherit: false) || !IsCopyable(f.FieldType)) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    /// <summary>
    /// Judges the declared type only: int[][] passes and int[,] does not, and List&lt;T&gt; passes
    /// if T does. A Dictionary field is refused and keeps its constructed value. Interface and
    /// object fields pass, and TryCopyValue decides by the value they hold.
    /// </summary>
    private static bool IsCopyable(Type t)
    {
        if (t.IsValueType || t == typeof(string) || typeof(Object).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsCopyable(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsCopyable(t.GetGenericArguments()[0]);
        return IsPlainRecord(t) || t.IsInterface || t == typeof(object);
    }

    /// <summary>
    /// The attribute must sit on the class itself, as a base class's does not count. Custom
    /// collections are refused for being enumerable.
    /// </summary>
    private static bool IsPlainRecord(Type t) =>
        t.IsClass && !t.IsAbstract && t.IsDefined(typeof(SerializableAttribute), inherit: false) && !IsSystemType(t) && !typeof(IEnumerable).IsAssignableFrom(t);

    private static bool IsSystemType(Type t) => t.Assembly == typeof(object).Assembly || (t.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false);

    // False means "leave the destination as constructed".
    private static bool TryCopyValue(object? value, Type declared, Dictionary<object, object> map, out object? copy)
    {
        copy = value;
        switch (value)
        {
            // Null counts as a copied value, so it replaces whatever the constructor put in the
            // field.
            case null:
                return true;
            case string:
                return true;
            case Object obj:
                copy = map.TryGetValue(obj, out var mapped) ? mapped : obj;
                return true;
            case Delegate d:
                copy = Retarget(d, map);
                return true;
            case Array array:
            {
                // An array met before yields the same copy, so two fields sharing one array share
                // one in the copy too.
                if (map.TryGetValue(array, out var seen))
                {
                    copy = seen;
                    return true;
                }
                var elementType = array.GetType().GetElementType()!;
                var result = Array.CreateInstance(elementType, array.Length);
                // Entered before the elements are filled, so an array that reaches itself through
                // its elements ends the recursion.
                map[array] = result;
                // Primitive and enum elements hold no references to remap and are copied in bulk.
                // Other elements go one by one, and one that cannot be copied leaves its place
                // null.
                if (elementType.IsPrimitive || elementType.IsEnum) Array.Copy(array, result, array.Length);
                else
                    for (var i = 0; i < array.Length; i++)
                        if (TryCopyValue(array.GetValue(i), elementType, map, out var e)) result.SetValue(e, i);
                copy = result;
                return true;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                if (map.TryGetValue(list, out var seen))
                {
                    copy = seen;
                    return true;
                }
                var elementType = value.GetType().GetGenericArguments()[0];
                // The count is passed as capacity, so the new list starts empty and Add fills it
                // in order. An item that cannot be copied is added as null, which keeps later
                // items at their index.
                var result = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                map[list] = result;
                foreach (var item in list)
                    result.Add(TryCopyValue(item, elementType, map, out var e) ? e : null);
                copy = result;
                return true;
            }
        }
        var type = value.GetType();
        // A struct is taken over whole, without a look inside, so references held in it are not
        // remapped.
        if (type.IsValueType) return true;
        if (IsPlainRecord(type))
        {
            if (map.TryGetValue(value, out var seen))
            {
                copy = seen;
                return true;
            }
            // Uses the value's runtime type, so a derived record in a base-typed field stays
            // derived. The constructor supplies values for fields outside the plan.
            var record = Activator.CreateInstance(type, nonPublic: true) ?? RuntimeHelpers.GetUninitializedObject(type);
            // Recorded before its fields are copied, so a node whose field points back to itself
            // gets a copy pointing to itself instead of recursing forever.
            map[value] = record;
            CopyFields(value, record, map, typeof(object));
            copy = record;
            return true;
        }
        // Interfaces and object-typed fields holding a service or a handle: keep pointing at it.
        return declared.IsInterface || declared == typeof(object);
    }

    private static Delegate? Retarget(Delegate d, Dictionary<object, object> map)
    {
        var calls = d.GetInvocationList();
        Delegate? result = null;
        // Handled call by call, since one delegate can mix targets: a handler on an object inside
        // the tree moves to its copy, while static ones and those on outside objects stay as they
        // are. Combine keeps their order.
        foreach (var call in calls)
        {
            var next = call;
            if (call.Target is Object target && map.TryGetValue(target, out var mapped))
                next = Delegate.CreateDelegate(call.GetType(), mapped, call.Method);
            result = Delegate.Combine(result, next);
        }
        return result;
    }
}
