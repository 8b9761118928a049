namespace ZelvonDrift.Engine;

/// <summary>
/// A scene the game can load: a name, a build index (or <see cref="NotInBuild"/>), a description for listings and
/// the code that builds its objects. A scene may take options of one type: the builder receives the options given
/// to the load, else the definition's defaults.
/// </summary>
public sealed class SceneDefinition
{
    /// <summary>The build index of scenes that are opened by name only (look-at scenes, test scenes).</summary>
    public const int NotInBuild = -1;

    private readonly Action<Scene, object?> build;

    /// <summary>A scene that takes no options.</summary>
    public SceneDefinition(int buildIndex, string name, Action<Scene> build, string description = "")
        : this(buildIndex, name, description, null, null, Wrap(build))
    {
    }

    private SceneDefinition(int buildIndex, string name, string description, Type? optionsType, object? defaultOptions, Action<Scene, object?> build)
    {
        if (buildIndex < NotInBuild) throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "build scenes have an index from 0; others use NotInBuild");
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        BuildIndex = buildIndex;
        Name = name;
        Description = description;
        OptionsType = optionsType;
        DefaultOptions = defaultOptions;
        this.build = build;
    }

    /// <summary>A scene whose builder takes options of type <typeparamref name="TOptions"/>; <paramref name="defaults"/> serve loads that give none.</summary>
    public static SceneDefinition WithOptions<TOptions>(int buildIndex, string name, Action<Scene, TOptions> build, TOptions defaults, string description = "")
        where TOptions : class
    {
        ArgumentNullException.ThrowIfNull(build);
        ArgumentNullException.ThrowIfNull(defaults);
        return new SceneDefinition(buildIndex, name, description, typeof(TOptions), defaults, (scene, options) => build(scene, (TOptions)options!));
    }

    public int BuildIndex { get; }

    public string Name { get; }

    public string Description { get; }

    /// <summary>The options the builder takes; null when it takes none.</summary>
    public Type? OptionsType { get; }

    /// <summary>What the builder gets when a load gives no options.</summary>
    public object? DefaultOptions { get; }

    /// <summary>This scene with other default options (checked like the options of a load).</summary>
    public SceneDefinition WithDefaultOptions(object options)
    {
        CheckOptions(options);
        return new SceneDefinition(BuildIndex, Name, Description, OptionsType, options, build);
    }

    /// <summary>Throws <see cref="ArgumentException"/> unless <paramref name="options"/> suit this scene (null always does).</summary>
    public void CheckOptions(object? options)
    {
        if (options is null) return;
        if (OptionsType is null)
            throw new ArgumentException($"scene '{Name}' takes no options, but was given a {options.GetType().Name}", nameof(options));
        if (!OptionsType.IsInstanceOfType(options))
            throw new ArgumentException($"scene '{Name}' takes {OptionsType.Name}, not {options.GetType().Name}", nameof(options));
    }

    internal void Build(Scene scene, object? options) => build(scene, options ?? DefaultOptions);

    public override string ToString() => BuildIndex >= 0 ? $"{Name} ({BuildIndex})" : Name;

    private static Action<Scene, object?> Wrap(Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        return (scene, _) => build(scene);
    }
}
