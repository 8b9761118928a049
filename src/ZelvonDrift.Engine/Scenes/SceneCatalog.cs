namespace ZelvonDrift.Engine;

/// <summary>
/// Every scene one run can open, handed to the host in <see cref="EngineOptions.Scenes"/>: build scenes by index
/// (0 opens first) and named scenes. Listed build scenes first by index, then the named ones by name. A name or
/// build index used twice is an error. Immutable: the <c>With</c> methods give changed copies.
/// </summary>
public sealed class SceneCatalog : IReadOnlyList<SceneDefinition>
{
    private readonly SceneDefinition[] all;
    private readonly SortedDictionary<int, SceneDefinition> byIndex = new();
    private readonly Dictionary<string, SceneDefinition> byName = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>A catalogue with no scenes.</summary>
    public SceneCatalog()
        : this([])
    {
    }

    public SceneCatalog(IEnumerable<SceneDefinition> scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        foreach (var def in scenes)
        {
            ArgumentNullException.ThrowIfNull(def, nameof(scenes));
            if (!byName.TryAdd(def.Name, def)) throw new ArgumentException($"two scenes are named '{def.Name}'", nameof(scenes));
            if (def.BuildIndex >= 0 && !byIndex.TryAdd(def.BuildIndex, def))
                throw new ArgumentException($"scenes '{byIndex[def.BuildIndex].Name}' and '{def.Name}' both have build index {def.BuildIndex}", nameof(scenes));
        }
        all = byIndex.Values
            .Concat(byName.Values.Where(d => d.BuildIndex < 0).OrderBy(d => d.Name, StringComparer.Ordinal))
            .ToArray();
    }

    public int Count => all.Length;

    public SceneDefinition this[int index] => all[index];

    /// <summary>The scenes with a build index, by index.</summary>
    public IReadOnlyCollection<SceneDefinition> BuildScenes => byIndex.Values;

    public SceneDefinition? Find(int buildIndex) => byIndex.GetValueOrDefault(buildIndex);

    /// <summary>The scene named <paramref name="name"/>, in any case.</summary>
    public SceneDefinition? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>A copy with <paramref name="scenes"/> added.</summary>
    public SceneCatalog With(params IEnumerable<SceneDefinition> scenes) => new(all.Concat(scenes));

    /// <summary>A copy in which the scene named <paramref name="name"/> has <paramref name="options"/> as its defaults.</summary>
    public SceneCatalog WithOptions(string name, object options)
    {
        var def = Find(name) ?? throw new ArgumentException($"no scene '{name}' in the catalogue", nameof(name));
        var changed = def.WithDefaultOptions(options);
        return new SceneCatalog(all.Select(d => ReferenceEquals(d, def) ? changed : d));
    }

    public IEnumerator<SceneDefinition> GetEnumerator() => ((IEnumerable<SceneDefinition>)all).GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
