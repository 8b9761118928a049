using System.Collections.Concurrent;
using System.Reflection;

namespace ZelvonDrift.Engine;

/// <summary>Finds and runs the <see cref="ResetOnHostStartAttribute"/> methods of an assembly.</summary>
public static class HostStatics
{
    [AppLifetime("reflection cache: the reset methods of an assembly never change")]
    private static readonly ConcurrentDictionary<Assembly, Action<EngineHost>[]> resets = new();

    [AppLifetime("the assemblies that asked to be reset, for the process's life")]
    private static readonly ConcurrentDictionary<Assembly, bool> registered = new();

    /// <summary>
    /// Has <paramref name="assembly"/>'s resets run at every host start from now on. Call it from the assembly's
    /// module initializer, so the assembly is registered before any of its statics can change.
    /// </summary>
    public static void Register(Assembly assembly)
    {
        if (!registered.TryAdd(assembly, true)) return;
        EngineHost.Starting += host => Reset(assembly, host);
    }

    /// <summary>Runs every reset method of <paramref name="assembly"/>.</summary>
    public static void Reset(Assembly assembly, EngineHost host)
    {
        foreach (var reset in resets.GetOrAdd(assembly, Find)) reset(host);
    }

    /// <summary>The types of <paramref name="assembly"/> that have a reset method.</summary>
    public static IEnumerable<Type> TypesWithReset(Assembly assembly) =>
        Methods(assembly).Select(m => m.method.DeclaringType!).Distinct();

    private static Action<EngineHost>[] Find(Assembly assembly) =>
        Methods(assembly)
            .OrderBy(m => m.order).ThenBy(m => m.method.DeclaringType!.FullName, StringComparer.Ordinal)
            .Select(m => Bind(m.method))
            .ToArray();

    private static IEnumerable<(MethodInfo method, int order)> Methods(Assembly assembly)
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            foreach (var method in type.GetMethods(flags))
            {
                if (method.GetCustomAttribute<ResetOnHostStartAttribute>() is not { } mark) continue;
                yield return (method, mark.Order);
            }
        }
    }

    private static Action<EngineHost> Bind(MethodInfo method)
    {
        var parameters = method.GetParameters();
        if (method.ReturnType != typeof(void) || method.DeclaringType!.ContainsGenericParameters)
            throw new InvalidOperationException($"{method.DeclaringType!.FullName}.{method.Name}: a host-start reset must be a void method of a non-generic type");
        if (parameters.Length == 0)
        {
            var plain = method.CreateDelegate<Action>();
            return _ => plain();
        }
        if (parameters.Length == 1 && parameters[0].ParameterType == typeof(EngineHost)) return method.CreateDelegate<Action<EngineHost>>();
        throw new InvalidOperationException($"{method.DeclaringType!.FullName}.{method.Name}: a host-start reset takes nothing or the EngineHost");
    }
}
