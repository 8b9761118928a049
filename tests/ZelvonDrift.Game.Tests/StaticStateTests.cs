/*
 * Finds the statics that could carry state from one engine run into the next, and checks by
 * reflection that starting a host puts them back. MutableStatics picks the fields; Observe turns a
 * value into a snapshot that Same can compare and Describe can print. The first test changes one
 * field at a time through Dirty and starts a new host; the second plays a real run and compares
 * two host starts. Dirty relies on Different, AddOne, MakeInstance and NoOp to produce a value
 * unlike the present one.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using ZelvonDrift.Car;
using ZelvonDrift.Platform;

namespace ZelvonDrift.Game.Tests;

/// <summary>
/// Every mutable static of the engine, platform and game assemblies is either put back when a host starts or
/// marked as kept for the application's life, so no run can leak into the next.
/// </summary>
public sealed class StaticStateTests
{
    /// <summary>
    /// IsKept uses these flags as well, to find the property or event behind a field.
    /// </summary>
    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// One known type stands for each assembly. MakeInstance also searches these assemblies for
    /// concrete types.
    /// </summary>
    private static readonly Assembly[] Assemblies =
    [
        typeof(EngineHost).Assembly,
        typeof(PlatformServices).Assembly,
        typeof(CarMasterController).Assembly,
    ];

    /// <summary>
    /// Each field goes through the same steps: start a host, take a snapshot, dispose, change the
    /// field, start another host on the same folder, compare. Failures are gathered in a list
    /// instead of asserted at once, so one run names all the leaking fields.
    /// </summary>
    [Fact]
    public void Every_mutable_static_is_reset_by_a_new_host_or_marked_as_kept()
    {
        var problems = new List<string>();
        // ToList runs the iterator to its end here, which also fills problems with the fields that
        // cannot be checked.
        var fields = MutableStatics(problems).ToList();
        Assert.NotEmpty(fields);

        foreach (var field in fields)
        {
            var dataFolder = FreshFolder();
            var host = StartHost(dataFolder);
            // A snapshot and not the value itself: an array changed in place would otherwise be
            // compared with itself and look unchanged.
            var before = Observe(field.GetValue(null));
            // What a finished run leaves behind is what the next host must clear.
            host.Dispose();
            (string how, Action undo)? change;
            // If the run itself left the field different, that is the change to test and there is
            // nothing to take back. CannotMakeException is let pass only when the declaring class
            // has a registered reset; otherwise it reaches the general catch and is reported.
            try
            {
                change = Same(before, Observe(field.GetValue(null))) ? Dirty(field) : ("left so by the end of the run", NoUndo);
            }
            catch (CannotMakeException) when (HostStatics.TypesWithReset(field.DeclaringType!.Assembly).Contains(field.DeclaringType))
            {
                // Nothing the test can put in (a framework type with no plain constructor): its class's own reset answers for it.
                continue;
            }
            catch (Exception e)
            {
                problems.Add($"{Name(field)}: could not be changed by the test ({e.GetType().Name}: {e.Message})");
                continue;
            }
            // Null means that the field is read-only and nothing could be changed inside it, so
            // there is nothing to check.
            if (change is not var (how, undo)) continue;
            // A change that the snapshot cannot see would make the comparison below pass whether
            // or not the host resets the field, so it is reported as a problem.
            if (Same(before, Observe(field.GetValue(null))))
            {
                problems.Add($"{Name(field)}: the test's change ({how}) did not show");
                undo();
                continue;
            }
            try
            {
                StartHost(dataFolder);
            }
            catch (Exception e)
            {
                problems.Add($"{Name(field)}: starting a host after it changed ({how}) threw {e.GetType().Name}: {e.Message}");
                // Only so the remaining statics can still be checked: this one has already failed.
                undo();
                continue;
            }
            var after = Observe(field.GetValue(null));
            if (!Same(before, after))
            {
                problems.Add($"{Name(field)}: not reset when a host starts (was {Describe(before)}, changed: {how}, after a new host {Describe(after)}); reset it in a [ResetOnHostStart] method or mark it [AppLifetime]");
                undo();
            }
        }
        // One more clean start runs the resets over whatever the last check left, before other
        // tests use the same statics.
        StartHost(FreshFolder()).Dispose();
        Assert.True(problems.Count == 0, $"{problems.Count} static(s) would leak from one run into the next:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void A_second_host_starts_equal_to_the_first_after_a_played_run()
    {
        var folder = FreshFolder();
        // The list of problems is thrown away here because the test above already reports them.
        var fields = MutableStatics(new List<string>()).ToList();

        var first = StartHost(folder);
        // Taken before a scene is loaded, so it shows the state right after a host starts, as the
        // second snapshot does.
        var start = fields.ToDictionary(f => f, f => Observe(f.GetValue(null)));
        // A real run in between: the drive scene with its car, services and effects.
        first.LoadFirstScene(ZelvonDrift.Content.LookAt.DriveTestScene.Name);
        first.ScriptedInput!.Hold(KeyCode.W);
        first.Step(300);
        first.Dispose();

        // The second host must find no saved data from the first. The folder keeps its path, so a
        // static that holds the path does not show up as a difference.
        Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        var second = StartHost(folder);
        var differences = fields
            .Select(f => (f, now: Observe(f.GetValue(null))))
            .Where(x => !Same(start[x.f], x.now))
            .Select(x => $"{Name(x.f)}: first host started with {Describe(start[x.f])}, second with {Describe(x.now)}")
            .ToList();
        second.Dispose();
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }

    /// <summary>
    /// Seed and scenes are fixed, so that two starts differ only through state left behind.
    /// </summary>
    private static EngineHost StartHost(string folder) =>
        new(new EngineOptions { DataFolder = folder, Seed = 1234, LogToFile = false, Scenes = ZelvonDrift.Content.GameScenes.Catalog() });

    private static string FreshFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zelvon-static-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    // ---- which statics count --------------------------------------------------------------------

    private static IEnumerable<FieldInfo> MutableStatics(List<string> problems)
    {
        foreach (var assembly in Assemblies)
        {
            // The module initializer registers the assembly's resets; make sure it ran.
            RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
            foreach (var type in assembly.GetTypes())
            {
                if (IsCompilerGenerated(type) || IsKept(type)) continue;
                foreach (var field in type.GetFields(StaticFields))
                {
                    // Constants cannot change, and a read-only field counts only if it holds an
                    // array or a collection, whose contents can still change.
                    if (field.IsLiteral || IsKept(field) || !IsMutable(field)) continue;
                    // Each closed form of a generic type has its own copy of the static, so there
                    // is no single value to read; the field is reported instead.
                    if (type.ContainsGenericParameters)
                    {
                        problems.Add($"{Name(field)}: a static of a generic type cannot be checked; mark it [AppLifetime] or move it");
                        continue;
                    }
                    yield return field;
                }
            }
        }
    }

    private static bool IsCompilerGenerated(Type type)
    {
        // Goes outward through the declaring types, so a type nested in a matching one is skipped
        // too. A name that begins with '<' cannot be written in C#, so such a type is not one that
        // a maintainer could mark.
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.StartsWith('<')) return true;
        return false;
    }

    /// <summary>
    /// The attribute on an outer class covers the types nested in it.
    /// </summary>
    private static bool IsKept(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(AppLifetimeAttribute), false)) return true;
        return false;
    }

    private static bool IsKept(FieldInfo field)
    {
        if (field.IsDefined(typeof(AppLifetimeAttribute), false)) return true;
        var owner = field.DeclaringType!;
        // The attribute may sit on the property or event and not on its field. An auto-property's
        // field is named like "<Port>k__BackingField", from which the slice takes "Port"; the
        // field of a simple event has the event's own name. With no such member the result is
        // false.
        var name = field.Name;
        if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal))
            return owner.GetProperty(name[1..name.IndexOf('>')], StaticFields)?.IsDefined(typeof(AppLifetimeAttribute), false) == true;
        return owner.GetEvent(name, StaticFields)?.IsDefined(typeof(AppLifetimeAttribute), false) == true;
    }

    // Any field that can be assigned, and read-only fields that hold a collection or an array.
    private static bool IsMutable(FieldInfo field) => !field.IsInitOnly || field.FieldType.IsArray || CountOf(field.GetValue(null)) is not null;

    /// <summary>
    /// Null means "not a counted collection", and IsMutable, Observe and Dirty all rely on that.
    /// Arrays give null because they are compared element by element. The Count property is looked
    /// up by reflection for types such as HashSet, which do not implement the non-generic
    /// ICollection.
    /// </summary>
    private static int? CountOf(object? value) => value switch
    {
        null or string or Array => null,
        ICollection c => c.Count,
        _ => value.GetType().GetProperty("Count", BindingFlags.Instance | BindingFlags.Public) is { PropertyType: var t } p && t == typeof(int)
            ? (int)p.GetValue(value)!
            : null,
    };

    // ---- observing --------------------------------------------------------------------------------

    /// <summary>What a static holds, compared by value: values as they are, arrays element by element, collections by count, objects by type.</summary>
    private static object? Observe(object? value) => value switch
    {
        null => null,
        string or ValueType => value,
        Delegate d => $"delegate with {d.GetInvocationList().Length} handler(s)",
        Array a => a.Cast<object?>().Select(Observe).ToArray(),
        _ when CountOf(value) is { } n => $"{value.GetType().Name} of {n}",
        _ => $"a {value.GetType().Name}",
    };

    /// <summary>
    /// Lengths are compared first because Zip stops at the shorter array, so [1, 2] and [1, 2, 3]
    /// would otherwise be equal. Nested arrays are compared the same way.
    /// </summary>
    private static bool Same(object? a, object? b) => a is object?[] x && b is object?[] y
        ? x.Length == y.Length && x.Zip(y).All(p => Same(p.First, p.Second))
        : Equals(a, b);

    /// <summary>
    /// Shows at most four elements: an array of 1 to 5 prints as [1, 2, 3, 4, …].
    /// </summary>
    private static string Describe(object? observed) => observed switch
    {
        null => "null",
        object?[] a => $"[{string.Join(", ", a.Take(4).Select(Describe))}{(a.Length > 4 ? ", …" : "")}]",
        string s => $"\"{s}\"",
        _ => observed.ToString() ?? "?",
    };

    private static string Name(FieldInfo f) => $"{f.DeclaringType!.FullName}.{f.Name}";

    // ---- changing -------------------------------------------------------------------------------

    /// <summary>Changes what the static holds the way a run might; says how and how to take it back, or null when it cannot.</summary>
    private static (string how, Action undo)? Dirty(FieldInfo field)
    {
        var type = field.FieldType;
        var value = field.GetValue(null);
        // The contents are tried first, since that also works for a read-only field. An empty
        // array, or a collection that AddOne cannot add to, falls through to replacing the whole
        // value.
        switch (value)
        {
            case Array { Length: > 0 } array:
                var first = array.GetValue(0);
                array.SetValue(Different(type.GetElementType()!, first), 0);
                return ("its first element changed", () => array.SetValue(first, 0));
            case not null when CountOf(value) is not null && AddOne(value) is { } remove:
                return ("an entry added", remove);
        }
        if (field.IsInitOnly) return null;
        // A handler is added to those present instead of replacing them, so the snapshot's handler
        // count goes up by one, from null to one handler if there was none.
        var other = typeof(Delegate).IsAssignableFrom(type)
            ? Delegate.Combine((Delegate?)value, NoOp(type))
            : Different(type, value);
        field.SetValue(null, other);
        return ($"set to {Describe(Observe(other))}", () => field.SetValue(null, value));
    }

    private static object? Different(Type type, object? value)
    {
        // Reflection hands over a nullable as null or as its inner value, so null turns into the
        // inner type's default and a value turns into null.
        if (Nullable.GetUnderlyingType(type) is { } inner) return value is null ? Activator.CreateInstance(inner) : null;
        // Strings get a suffix, and a null string becomes just the suffix. Other references switch
        // between null and a new instance.
        if (!type.IsValueType) return type == typeof(string) ? (string?)value + "~changed" : value is null ? MakeInstance(type) : null;
        if (type.IsEnum)
        {
            // The next number need not be a named member of the enum; it only has to differ.
            var next = Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) + 1;
            return Enum.ToObject(type, next);
        }
        // Unchecked arithmetic wraps at the top of the range, so int.MaxValue becomes int.MinValue
        // and byte 255 becomes 0, both still different. NaN and the infinities go to 0 because
        // adding 1 would leave them as they are.
        return value switch
        {
            bool b => !b,
            int i => unchecked(i + 1),
            uint u => unchecked(u + 1),
            long l => unchecked(l + 1),
            ulong ul => unchecked(ul + 1),
            short s => (short)unchecked(s + 1),
            byte by => (byte)unchecked(by + 1),
            float f => float.IsFinite(f) ? f + 1 : 0f,
            double d => double.IsFinite(d) ? d + 1 : 0d,
            char c => (char)(c + 1),
            _ => DifferentStruct(type, value!),
        };
    }

    private static object DifferentStruct(Type type, object value)
    {
        // Changes one instance field, private ones included, through Different: a struct whose
        // first field is the int 3 gets 4 there. Fields that are structs themselves are handled by
        // the same recursion.
        var first = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).FirstOrDefault()
            ?? throw new InvalidOperationException($"{type.Name} has no field to change");
        var copy = value;
        first.SetValue(copy, Different(first.FieldType, first.GetValue(copy)));
        return copy;
    }

    private static object MakeInstance(Type type)
    {
        if (typeof(Delegate).IsAssignableFrom(type)) return NoOp(type);
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
        if (type.IsInterface || type.IsAbstract)
        {
            // Any concrete, non-generic type from the three assemblies will do for an interface or
            // abstract class. If there is none, the exception ends up in the test's list of
            // problems.
            type = Assemblies.SelectMany(a => a.GetTypes())
                .FirstOrDefault(t => type.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters)
                ?? throw new InvalidOperationException($"no concrete {type.Name} to put in");
        }
        // Framework objects only through their public constructors: a half-made one is nothing a run could leave.
        var ours = Assemblies.Contains(type.Assembly);
        try
        {
            return Activator.CreateInstance(type, nonPublic: ours)!;
        }
        catch (MissingMethodException) when (ours)
        {
            // One of our types without a parameterless constructor is created without running any
            // constructor, so its fields hold zeros and nulls. It serves only as something other
            // than null.
            return RuntimeHelpers.GetUninitializedObject(type);
        }
        catch (MissingMethodException)
        {
            throw new CannotMakeException();
        }
    }

    /// <summary>
    /// A type of its own, so that the test's filter can tell this case from other failures.
    /// </summary>
    private sealed class CannotMakeException : Exception;

    private static void NoUndo() { }

    // Adds an entry and gives back how to remove it, or null when the collection takes none.
    private static Action? AddOne(object collection)
    {
        var t = collection.GetType();
        // The methods come from the collection's actual type, not the field's. TryAdd and
        // TryRemove are there for concurrent dictionaries, which have no public Add or Remove with
        // a key.
        var methods = t.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name is "Add" or "TryAdd").ToList();
        var remove = t.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name is "Remove" or "TryRemove").ToList();
        // Two parameters mean a key and a value, as in a dictionary, and are tried before the
        // single-item form of lists and sets.
        if (methods.FirstOrDefault(m => m.GetParameters().Length == 2) is { } pair)
        {
            var p = pair.GetParameters();
            var key = Key(p[0].ParameterType);
            pair.Invoke(collection, [key, Sample(p[1].ParameterType)]);
            return () =>
            {
                // Picks a removal that takes the key type first. Where it has a second parameter,
                // as in Remove(key, out value), the null only fills the place of the out argument.
                var byKey = remove.First(m => m.GetParameters()[0].ParameterType == p[0].ParameterType);
                byKey.Invoke(collection, byKey.GetParameters().Length == 1 ? [key] : [key, null]);
            };
        }
        if (methods.FirstOrDefault(m => m.GetParameters().Length == 1) is { } single)
        {
            var item = Key(single.GetParameters()[0].ParameterType);
            single.Invoke(collection, [item]);
            // The parameter type must match exactly, so a list's Remove(item) is found and not an
            // overload that takes something else.
            return () => remove.First(m => m.GetParameters() is [var only] && only.ParameterType == single.GetParameters()[0].ParameterType).Invoke(collection, [item]);
        }
        return null;
    }

    /// <summary>
    /// The key should be one that the collection does not hold yet, since a duplicate would throw
    /// or leave the count unchanged. Value types use one step from their default, so an int key is
    /// 1.
    /// </summary>
    private static object? Key(Type type) => type == typeof(string) ? "~added by a test~"
        : type == typeof(Type) ? typeof(StaticStateTests)
        : type.IsValueType ? Different(type, Activator.CreateInstance(type))
        : MakeInstance(type);

    /// <summary>
    /// The value stored under the key does not matter, because Observe sees only a collection's
    /// count; a default or null is enough.
    /// </summary>
    private static object? Sample(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    private static Delegate NoOp(Type delegateType)
    {
        // Builds a lambda with the delegate's own parameter types that ignores its arguments and
        // returns the default of the return type, or nothing for void. That way it fits any
        // signature and can be combined with existing handlers.
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => System.Linq.Expressions.Expression.Parameter(p.ParameterType)).ToArray();
        var body = System.Linq.Expressions.Expression.Default(invoke.ReturnType);
        return System.Linq.Expressions.Expression.Lambda(delegateType, body, parameters).Compile();
    }
}
