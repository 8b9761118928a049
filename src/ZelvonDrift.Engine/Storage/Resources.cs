using System.Diagnostics.CodeAnalysis;

namespace ZelvonDrift.Engine;

/// <summary>
/// Data assets by resource path: <c>Load&lt;T&gt;("Game Balances/Game Balance")</c> reads
/// <c>&lt;Root&gt;/Game Balances/Game Balance.json</c>, as a <see cref="TextAsset"/> or as a record filled by
/// <see cref="JsonUtility.FromJsonOverwrite"/>. A loaded asset is kept and the same instance returned for the same
/// path and type until <see cref="UnloadUnusedAssets"/>. A missing file gives null quietly (callers check);
/// a broken one gives null with an error. Paths use '/', stay inside the root and never contain "..".
/// </summary>
public static class Resources
{
    private const string Extension = ".json";

    private static readonly Lock gate = new();
    private static readonly Dictionary<(string Path, Type Type), object> cache = new();
    private static string? root;

    /// <summary>
    /// The folder assets load from. Defaults to <c>assets/Resources</c> beside the program, or else the first
    /// <c>assets/Resources</c> found in a folder above it (tools and benchmarks run from elsewhere); null restores that.
    /// Setting it drops the cache.
    /// </summary>
    [AllowNull]
    public static string Root
    {
        get
        {
            lock (gate) return root ??= FindRoot(AppContext.BaseDirectory);
        }
        set
        {
            lock (gate)
            {
                root = value is null ? null : Path.GetFullPath(value);
                cache.Clear();
            }
        }
    }

    /// <summary>Makes the instance a record asset is read into; the core sets it so assets can be engine objects.</summary>
    internal static Func<Type, object> InstanceFactory { get; set; } = type => Activator.CreateInstance(type, nonPublic: true)!;

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>The asset at <paramref name="path"/> (no extension) as <paramref name="type"/>, or null.</summary>
    public static object? Load(string path, Type type)
    {
        if (type is null)
        {
            Debug.LogError("Resources.Load: no type given");
            return null;
        }
        if (!TryResolve(path, allowEmpty: false, out var file)) return null;
        var key = (path, type);
        lock (gate)
        {
            if (cache.TryGetValue(key, out var cached)) return cached;
        }

        byte[] bytes;
        try
        {
            if (!File.Exists(file)) return null;
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Resources.Load: could not read \"{path}\": {e.Message}");
            return null;
        }

        var asset = type == typeof(TextAsset) ? new TextAsset(Path.GetFileNameWithoutExtension(file), bytes) : ReadRecord(path, type, bytes);
        if (asset is null) return null;
        lock (gate)
        {
            // Another thread may have loaded it meanwhile: everyone gets the same instance.
            return cache.TryAdd(key, asset) ? asset : cache[key];
        }
    }

    /// <summary>Every .json asset directly in <paramref name="folder"/> ("" for the root), sorted by file name.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        if (!TryResolve(folder, allowEmpty: true, out _)) return [];
        var dir = folder.Length == 0 ? Root : Path.Combine(Root, folder);
        string[] files;
        try
        {
            if (!Directory.Exists(dir)) return [];
            files = Directory.GetFiles(dir, "*" + Extension, SearchOption.TopDirectoryOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Resources.LoadAll: could not list \"{folder}\": {e.Message}");
            return [];
        }
        var names = files
            .Where(f => f.EndsWith(Extension, StringComparison.Ordinal))
            .Select(Path.GetFileNameWithoutExtension)
            .Order(StringComparer.Ordinal);
        var prefix = folder.Length == 0 ? "" : folder.TrimEnd('/') + "/";
        var result = new List<T>();
        foreach (var name in names)
        {
            if (Load(prefix + name, typeof(T)) is T asset) result.Add(asset);
        }
        return result.ToArray();
    }

    /// <summary>True when an asset file exists at <paramref name="path"/>.</summary>
    public static bool Exists(string path) => TryResolve(path, allowEmpty: false, out var file) && File.Exists(file);

    /// <summary>Forgets loaded assets, so the next load reads the file again.</summary>
    public static void UnloadUnusedAssets() => ClearCache();

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        lock (gate)
        {
            root = null;
            cache.Clear();
        }
        InstanceFactory = static t => typeof(ScriptableObject).IsAssignableFrom(t)
            ? ScriptableObject.CreateInstance(t)
            : Activator.CreateInstance(t, nonPublic: true)!;
    }

    internal static void ClearCache()
    {
        lock (gate) cache.Clear();
    }

    /// <summary><c>assets/Resources</c> in <paramref name="baseDirectory"/> or the nearest folder above it that has one.</summary>
    internal static string FindRoot(string baseDirectory)
    {
        var start = Path.GetFullPath(baseDirectory);
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(start, "assets", "Resources");
    }

    private static object? ReadRecord(string path, Type type, byte[] bytes)
    {
        object instance;
        try
        {
            instance = InstanceFactory(type);
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"Resources.Load: could not make a {type.Name} for \"{path}\"");
            return null;
        }
        if (!type.IsInstanceOfType(instance))
        {
            Debug.LogError($"Resources.Load: the factory made a {instance?.GetType().Name ?? "null"} for \"{path}\", not a {type.Name}");
            return null;
        }
        try
        {
            JsonUtility.FromJsonOverwrite(TextAsset.Decode(bytes), instance);
        }
        catch (ArgumentException e)
        {
            Debug.LogError($"Resources.Load: \"{path}\" could not be read as {type.Name}: {e.Message}");
            return null;
        }
        // A loaded engine-object asset carries its file name, as game code expects of assets.
        if (JsonCodec.IsEngineObject(type) && type.GetProperty("name", typeof(string)) is { CanWrite: true } name)
            name.SetValue(instance, Path.GetFileName(path));
        return instance;
    }

    // Paths come from data files too: keep them inside the root.
    private static bool TryResolve(string? path, bool allowEmpty, out string file)
    {
        file = "";
        string? reason = null;
        if (path is null) reason = "no path";
        else if (path.Length == 0 && !allowEmpty) reason = "empty path";
        else if (path.Contains("..", StringComparison.Ordinal)) reason = "\"..\" is not allowed";
        else if (path.Contains('\\')) reason = "use '/' between folders";
        else if (path.Contains('\0')) reason = "NUL in path";
        else if (Path.IsPathRooted(path) || path.StartsWith('/')) reason = "the path must be relative to the resources folder";
        if (reason is null)
        {
            var rootDir = Path.TrimEndingDirectorySeparator(Root);
            file = Path.GetFullPath(Path.Combine(rootDir, path + Extension));
            if (!file.StartsWith(rootDir + Path.DirectorySeparatorChar, StringComparison.Ordinal)) reason = "the path leaves the resources folder";
        }
        if (reason is null) return true;
        Debug.LogError($"Resources: rejected path \"{path}\": {reason}");
        return false;
    }
}
