using ZelvonDrift.Content.Levels;
using ZelvonDrift.Content.LookAt;
using ZelvonDrift.Content.Menu;

namespace ZelvonDrift.Content;

/// <summary>
/// The game's one scene catalogue, handed to every host that runs the game (the program, the window tests, the
/// game tests): build scene 0 the preload, 1 the main menu, 2.. the
/// levels, then the named look-at scenes.
/// </summary>
public static class GameScenes
{
    public const int MenuBuildIndex = 1;

    /// <summary>The levels with a layout, by build index and the name the level catalogue ("Levels Holder") gives them.</summary>
    [AppLifetime("constant table")]
    public static readonly (int BuildIndex, string Name, string Description)[] Levels =
    [
        (2, "Harbour Lot", "Level 1: a harbour lot at dusk, a loop round the container island with cones, two donut zones and a gravel patch"),
        (3, "Mountain Pass", "Level 2: a winding mountain road by day, dirt shoulders, rock faces, a switchback, two turnouts with donut zones"),
        (4, "Night City", "Level 3: a night city block, streets round lit towers with neon signs, kerbs, a car park with a donut zone"),
    ];

    public static SceneCatalog Catalog() => new(
    [
        new(PreloadScene.BuildIndex, PreloadScene.Name, PreloadScene.Build, "Start-up: services, then build scene 1"),
        SceneDefinition.WithOptions<MenuOptions>(MenuBuildIndex, MainMenuScene.Name, MainMenuScene.Build, new MenuOptions(), "Main menu: the garage turntable, balance, car panel, mode choice, level list and options"),
        .. Levels.Select(l => LevelScene.Definition(l.BuildIndex, l.Name, l.Description)),
        SceneDefinition.WithOptions<DriveTestOptions>(SceneDefinition.NotInBuild, DriveTestScene.Name, DriveTestScene.Build, new DriveTestOptions(),
            "Drive: a catalogue car on the chosen scheme (--input, --autopilot) on asphalt and dirt"),
        new(SceneDefinition.NotInBuild, PhysicsTestScene.Name, PhysicsTestScene.Build, "Physics: a box car on four wheel colliders (w/s, a/d, space), walls and loose boxes"),
        new(SceneDefinition.NotInBuild, ShowcaseScene.Name, ShowcaseScene.Build, "Renderer showcase: lit cars, ghost, smoke, skid marks, lamps with flares, fog, blur"),
        new(SceneDefinition.NotInBuild, DemoScene.Name, DemoScene.Build, "Renderer demo: ground, boxes, a sun and the frame rate"),
        new(SceneDefinition.NotInBuild, UiTestScene.Name, UiTestScene.Build, "Interface widgets, layouts, scrolling and tweens"),
        new(SceneDefinition.NotInBuild, OptionsTestScene.Name, OptionsTestScene.Build, "Options: sound and camera-shake switches, control scheme of the next run, language, key bindings"),
        new(SceneDefinition.NotInBuild, SessionUiScene.Name, SessionUiScene.Build, "Session: a car on a lot with the run's interface: powerup offer, timer bar, rewind, Esc to pause, results"),
    ]);
}
