namespace ZelvonDrift.Engine;

/// <summary>
/// Registry of scene builders and the one active scene. A load replaces the active scene at the end of
/// the frame: its objects are destroyed (except those kept with DontDestroyOnLoad), the new scene is built,
/// then <see cref="sceneLoaded"/> is raised.
/// </summary>
public static class SceneManager
{
    private static readonly SortedDictionary<int, SceneDefinition> byIndex = new();
    private static readonly Dictionary<string, SceneDefinition> byName = new(StringComparer.OrdinalIgnoreCase);
    private static SceneDefinition? pending;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>Scenes with a build index: 0 is the first scene of the game.</summary>
    public static int sceneCountInBuildSettings => byIndex.Count;

    public static IReadOnlyCollection<SceneDefinition> BuildScenes => byIndex.Values;

    /// <summary>Every registered scene, build scenes first, then the test scenes by name.</summary>
    public static IEnumerable<SceneDefinition> AllScenes =>
        byIndex.Values.Concat(byName.Values.Where(d => d.BuildIndex < 0).OrderBy(d => d.Name, StringComparer.Ordinal));

    public static bool IsLoadPending => pending is not null;

    /// <summary>Adds a scene to the build list (replacing one with the same index or name).</summary>
    public static void Register(int buildIndex, string name, Action<Scene> build, string description = "")
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex), "build scenes have an index from 0");
        Add(new SceneDefinition(buildIndex, name, build, description));
    }

    /// <summary>Adds a named scene outside the build list, such as a test scene opened by name.</summary>
    public static void RegisterNamed(string name, Action<Scene> build, string description = "") =>
        Add(new SceneDefinition(-1, name, build, description));

    private static void Add(SceneDefinition def)
    {
        if (byName.TryGetValue(def.Name, out var old) && old.BuildIndex >= 0) byIndex.Remove(old.BuildIndex);
        if (def.BuildIndex >= 0)
        {
            if (byIndex.TryGetValue(def.BuildIndex, out var same)) byName.Remove(same.Name);
            byIndex[def.BuildIndex] = def;
        }
        byName[def.Name] = def;
    }

    public static SceneDefinition? GetDefinition(int buildIndex) => byIndex.GetValueOrDefault(buildIndex);

    public static SceneDefinition? GetDefinition(string name) => byName.GetValueOrDefault(name);

    public static Scene GetActiveScene() => new(World.ActiveScene);

    /// <summary>Loads the scene at the end of this frame; the last request of a frame wins.</summary>
    public static void LoadScene(int sceneBuildIndex)
    {
        if (!byIndex.TryGetValue(sceneBuildIndex, out var def))
        {
            Debug.LogError($"Scene with build index {sceneBuildIndex} couldn't be loaded because it is not in the build list");
            return;
        }
        pending = def;
    }

    public static void LoadScene(string sceneName)
    {
        if (!byName.TryGetValue(sceneName, out var def))
        {
            Debug.LogError($"Scene '{sceneName}' couldn't be loaded because it is not registered");
            return;
        }
        pending = def;
    }

    // Runs at the end of the frame (and once before the first frame).
    internal static void PerformPendingLoad()
    {
        if (pending is not { } def) return;
        pending = null;
        var old = World.ActiveScene;
        World.UnloadScene(old);
        foreach (var d in sceneUnloaded?.GetInvocationList() ?? [])
            SafeRaise(() => ((Action<Scene>)d)(new Scene(old)), "sceneUnloaded");
        var scene = World.CreateScene(def.Name, def.BuildIndex);
        try
        {
            def.Build(new Scene(scene));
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

    [ResetOnHostStart]
    private static void ResetStatics() => Reset(forgetRegistrations: true);

    internal static void Reset(bool forgetRegistrations)
    {
        pending = null;
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
        if (!forgetRegistrations) return;
        byIndex.Clear();
        byName.Clear();
    }
}
