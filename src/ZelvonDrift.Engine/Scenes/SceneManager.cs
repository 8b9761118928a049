namespace ZelvonDrift.Engine;

/// <summary>
/// Loads scenes from the running host's <see cref="SceneCatalog"/> and keeps the one active scene. A load
/// replaces the active scene at the end of the frame: its objects are destroyed (except those kept with
/// DontDestroyOnLoad), the new scene is built, then <see cref="sceneLoaded"/> is raised.
/// </summary>
public static class SceneManager
{
    private static SceneCatalog catalog = new();
    private static SceneDefinition? pending;
    private static object? pendingOptions;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>The running host's scenes (<see cref="EngineOptions.Scenes"/>).</summary>
    public static SceneCatalog Scenes => catalog;

    /// <summary>Scenes with a build index: 0 is the first scene of the game.</summary>
    public static int sceneCountInBuildSettings => catalog.BuildScenes.Count;

    public static bool IsLoadPending => pending is not null;

    public static SceneDefinition? GetDefinition(int buildIndex) => catalog.Find(buildIndex);

    public static SceneDefinition? GetDefinition(string name) => catalog.Find(name);

    public static Scene GetActiveScene() => new(World.ActiveScene);

    /// <summary>Loads the scene at the end of this frame with its default options; the last request of a frame wins.</summary>
    public static void LoadScene(int sceneBuildIndex) => Request(Find(sceneBuildIndex), null);

    public static void LoadScene(string sceneName) => Request(Find(sceneName), null);

    /// <summary>
    /// Loads the scene with <paramref name="options"/> for its builder. Options of a type the scene does not take
    /// throw <see cref="ArgumentException"/> here, before anything changes.
    /// </summary>
    public static void LoadScene(int sceneBuildIndex, object options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Request(Find(sceneBuildIndex), options);
    }

    public static void LoadScene(string sceneName, object options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Request(Find(sceneName), options);
    }

    private static SceneDefinition? Find(int buildIndex)
    {
        var def = catalog.Find(buildIndex);
        if (def is null) Debug.LogError($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list");
        return def;
    }

    private static SceneDefinition? Find(string name)
    {
        var def = catalog.Find(name);
        if (def is null) Debug.LogError($"Scene '{name}' couldn't be loaded because it is not in the scene catalogue");
        return def;
    }

    // An unknown scene was logged and leaves the current scene (and any earlier request) as it is.
    private static void Request(SceneDefinition? def, object? options)
    {
        if (def is null) return;
        def.CheckOptions(options);
        pending = def;
        pendingOptions = options;
    }

    // Runs at the end of the frame (and once before the first frame).
    internal static void PerformPendingLoad()
    {
        if (pending is not { } def) return;
        var options = pendingOptions;
        pending = null;
        pendingOptions = null;
        var old = World.ActiveScene;
        World.UnloadScene(old);
        foreach (var d in sceneUnloaded?.GetInvocationList() ?? [])
            SafeRaise(() => ((Action<Scene>)d)(new Scene(old)), "sceneUnloaded");
        var scene = World.CreateScene(def.Name, def.BuildIndex);
        try
        {
            def.Build(new Scene(scene), options);
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"Building scene '{def.Name}'");
        }
        foreach (var d in activeSceneChanged?.GetInvocationList() ?? [])
            SafeRaise(() => ((Action<Scene, Scene>)d)(new Scene(old), new Scene(scene)), "activeSceneChanged");
        foreach (var d in sceneLoaded?.GetInvocationList() ?? [])
            SafeRaise(() => ((Action<Scene, LoadSceneMode>)d)(new Scene(scene), LoadSceneMode.Single), "sceneLoaded");
    }

    // One failing listener must not keep the others from hearing about the load.
    private static void SafeRaise(Action raise, string what)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            Debug.LogException(e, what);
        }
    }

    // The host's catalogue replaces the last one, so no scene outlives the run that listed it.
    [ResetOnHostStart]
    private static void ResetStatics(EngineHost host)
    {
        catalog = host.Options.Scenes ?? new SceneCatalog();
        pending = null;
        pendingOptions = null;
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
    }
}
