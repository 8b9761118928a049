namespace ZelvonDrift.Content.Levels;

/// <summary>
/// A level's scene: starts the long-lived services (a level opened directly finds them too), loads and checks the
/// level's layout, and builds it. A layout that cannot be used gives one error naming the file and the field and
/// nothing of the level is left built: the game goes back to the main menu, or, when a host opened the level
/// itself, <see cref="onLayoutError"/> decides (the command line exits with an error).
/// </summary>
public static class LevelScene
{
    /// <summary>Called instead of going back to the menu when a level cannot be built; null: back to the menu.</summary>
    public static Action<string>? onLayoutError;

    [ResetOnHostStart]
    private static void ResetStatics() => onLayoutError = null;

    /// <summary>The catalogue entry of the level <paramref name="name"/> at <paramref name="buildIndex"/>, built from "Levels/&lt;name&gt;".</summary>
    public static SceneDefinition Definition(int buildIndex, string name, string description) =>
        SceneDefinition.WithOptions(buildIndex, name, Build, new LevelOptions(LevelLayout.ResourcePathOf(name)), description);

    public static void Build(Scene scene, LevelOptions options)
    {
        PreloadScene.StartServices();
        var layout = LevelLayout.Load(options.Layout, out var error);
        if (layout is null)
        {
            Fail(error);
            return;
        }
        var before = new HashSet<GameObject>(scene.GetRootGameObjects());
        try
        {
            LevelBuilder.Build(layout, options);
        }
        catch (Exception e)
        {
            // Never leave half a level standing: take down what this build made, then leave as for a bad file.
            foreach (var go in scene.GetRootGameObjects())
                if (!before.Contains(go)) Object.Destroy(go);
            Fail($"{LevelLayout.FileLabel(options.Layout)}: the level could not be built ({e.GetType().Name}: {e.Message})");
        }
    }

    private static void Fail(string message)
    {
        Debug.LogError(message);
        if (onLayoutError is { } handler) handler(message);
        else SceneManager.LoadScene(GameScenes.MenuBuildIndex);
    }
}
