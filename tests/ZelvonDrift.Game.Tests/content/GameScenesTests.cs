using Xunit.Sdk;
using ZelvonDrift.Content;
using ZelvonDrift.Content.Menu;

namespace ZelvonDrift.Game.Tests.Content;

/// <summary>
/// The scene browser run headless: every scene of the game's catalogue is built and played for a few hundred
/// frames with nothing logged as an error, so a scene is covered the day it is catalogued.
/// </summary>
public sealed class GameScenesTests
{
    private const int Frames = 300;

    public static TheoryData<string> CataloguedScenes => new(GameScenes.Catalog().Select(d => d.Name));

    [Theory]
    [MemberData(nameof(CataloguedScenes))]
    public void Every_catalogued_scene_builds_and_runs_300_frames_without_an_error(string scene) =>
        AssertRunsClean(GameScenes.Catalog(), scene);

    [Fact]
    public void The_check_reports_a_scene_whose_component_throws_in_start()
    {
        const string faulty = "faulty";
        var catalog = GameScenes.Catalog().With(new SceneDefinition(SceneDefinition.NotInBuild, faulty, _ => new GameObject("Faulty").AddComponent<ThrowsInStart>()));

        var failure = Assert.ThrowsAny<XunitException>(() => AssertRunsClean(catalog, faulty));
        Assert.Contains(ThrowsInStart.Message, failure.Message);
    }

    [Fact]
    public void The_build_list_opens_with_the_preload_then_the_menu_then_the_levels_and_names_every_look_at_scene_once()
    {
        var catalog = GameScenes.Catalog();
        Assert.Equal([(0, PreloadScene.Name), (1, MainMenuScene.Name), (2, "Harbour Lot"), (3, "Mountain Pass"), (4, "Night City")], catalog.BuildScenes.Select(d => (d.BuildIndex, d.Name)));
        Assert.Equal(["Demo", "drive-test", "options-test", "physics-test", "render-test", "session-test", "ui-test"], catalog.Where(d => d.BuildIndex < 0).Select(d => d.Name));
        Assert.All(catalog, d => Assert.False(string.IsNullOrWhiteSpace(d.Description), d.Name));
    }

    // The one check both tests above rely on: load the scene in a fresh host, run it, fail on any error logged.
    private static void AssertRunsClean(SceneCatalog catalog, string scene)
    {
        using var host = new GameTestHost(scenes: catalog);
        using var log = Debug.Capture();
        host.Host.LoadFirstScene(scene);
        Assert.Equal(catalog.Find(scene)!.Name, SceneManager.GetActiveScene().name);
        host.Step(Frames);
        var errors = log.Errors;
        Assert.True(errors.Count == 0, $"scene '{scene}' logged {errors.Count} error(s):\n" + string.Join("\n", errors.Select(e => $"[{e.Type}] frame {e.Frame}: {e.Message}")));
    }

    private sealed class ThrowsInStart : MonoBehaviour
    {
        public const string Message = "broken on purpose in Start";

        protected override void Start() => throw new InvalidOperationException(Message);
    }
}
