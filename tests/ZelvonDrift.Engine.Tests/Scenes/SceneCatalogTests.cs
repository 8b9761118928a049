/*
 * Checks how a SceneCatalog orders, finds and refuses scenes, and how SceneManager loads them with
 * options. Plain and Race make definitions whose builders write to Built, so the list shows which
 * scenes were built, in what order and with which options. A catalogue reaches SceneManager
 * through the TestHost configuration. LoadFirstScene builds at once, while LoadScene only requests
 * a load that the next step carries out.
 */
namespace ZelvonDrift.Engine.Tests.Scenes;

public class SceneCatalogTests
{
    /// <summary>
    /// Records compare by value, which the check on the default options relies on.
    /// </summary>
    private sealed record Laps(int count);

    private sealed record Weather(string kind);

    /// <summary>
    /// Static so that the builders made by the static helpers can reach it.
    /// </summary>
    private static readonly List<string> Built = new();

    private static SceneDefinition Plain(int index, string name) => new(index, name, _ => Built.Add(name));

    /// <summary>
    /// Left without an index, the scene can be loaded by name only. Its default is 3 laps.
    /// </summary>
    private static SceneDefinition Race(int index = SceneDefinition.NotInBuild) =>
        SceneDefinition.WithOptions<Laps>(index, "race", (_, laps) => Built.Add($"race x{laps.count}"), new Laps(3));

    /// <summary>
    /// xUnit creates the class anew for each test and runs the tests of one class in turn, so each
    /// starts with an empty list.
    /// </summary>
    public SceneCatalogTests() => Built.Clear();

    [Fact]
    public void Lists_build_scenes_by_index_then_named_scenes_by_name_and_finds_either_in_any_case()
    {
        var catalog = new SceneCatalog([Plain(SceneDefinition.NotInBuild, "zoo"), Plain(1, "Menu"), Plain(SceneDefinition.NotInBuild, "arena"), Plain(0, "Boot")]);

        Assert.Equal(["Boot", "Menu", "arena", "zoo"], catalog.Select(d => d.Name));
        Assert.Equal(["Boot", "Menu"], catalog.BuildScenes.Select(d => d.Name));
        Assert.Equal("Menu", catalog.Find(1)!.Name);
        Assert.Equal("arena", catalog.Find("ARENA")!.Name);
        Assert.Null(catalog.Find(2));
        Assert.Null(catalog.Find("nowhere"));

        // With returns a new catalogue and leaves the one it was called on at four scenes.
        var more = catalog.With(Plain(2, "Level 1"));
        Assert.Equal(5, more.Count);
        Assert.Equal(4, catalog.Count);
    }

    /// <summary>
    /// The first row clashes by name although the case differs, the second by index. NotInBuild is
    /// exempt, as two scenes share it in the test above.
    /// </summary>
    [Theory]
    [InlineData(0, "menu", "two scenes are named 'menu'")]
    [InlineData(1, "Other", "both have build index 1")]
    public void A_name_or_build_index_used_twice_is_refused(int index, string name, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => new SceneCatalog([Plain(1, "Menu"), Plain(index, name)]));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Each_host_loads_only_the_scenes_of_its_own_catalogue()
    {
        // Disposed before the second host starts, because SceneManager is static and answers for
        // the running host.
        using (var first = new TestHost(configure: o => o.Scenes = new SceneCatalog([Plain(0, "Boot"), Plain(1, "Menu")])))
        {
            Assert.Equal(2, SceneManager.sceneCountInBuildSettings);
            first.Host.LoadFirstScene(1);
            Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        }

        using var second = new TestHost(configure: o => o.Scenes = new SceneCatalog([Plain(0, "Other Boot")]));
        using var log = Debug.Capture();
        Assert.Equal(1, SceneManager.sceneCountInBuildSettings);
        Assert.Null(SceneManager.GetDefinition("Menu"));
        // Index 1 existed in the first catalogue only. Here it logs one error and builds nothing,
        // so Built still holds just the scene from the first host.
        SceneManager.LoadScene(1);
        second.Step();
        Assert.Single(log.Errors);
        Assert.Equal(["Menu"], Built);
    }

    [Fact]
    public void A_builder_gets_the_options_of_the_load_else_the_catalogue_defaults()
    {
        var catalog = new SceneCatalog([Plain(0, "Boot"), Race()]);
        using var test = new TestHost(configure: o => o.Scenes = catalog.WithOptions("race", new Laps(5)));

        test.Host.LoadFirstScene("race");
        SceneManager.LoadScene("race", new Laps(7));
        // Carries out the pending load before the next one is requested.
        test.Step();
        SceneManager.LoadScene("race");
        test.Step();

        // The catalogue default of 5 applies, then 7 for that single load, then 5 again.
        // WithOptions made a copy, so the catalogue it came from still has 3.
        Assert.Equal(["race x5", "race x7", "race x5"], Built);
        Assert.Equal(new Laps(3), catalog.Find("race")!.DefaultOptions);
    }

    [Fact]
    public void Options_of_the_wrong_type_or_for_a_scene_without_options_are_refused_before_anything_loads()
    {
        var catalog = new SceneCatalog([Plain(0, "Boot"), Race(1)]);
        using var test = new TestHost(configure: o => o.Scenes = catalog);
        using var log = Debug.Capture();
        // Loads a scene without options first, so the end of the test can show that it is still
        // the active one.
        test.Host.LoadFirstScene(0);

        var wrong = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("race", new Weather("rain")));
        Assert.Contains("scene 'race' takes Laps, not Weather", wrong.Message);
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene(1, new Weather("rain")));
        var none = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Boot", new Laps(1)));
        Assert.Contains("takes no options", none.Message);
        Assert.Throws<ArgumentException>(() => catalog.WithOptions("race", new Weather("fog")));
        // Giving defaults to an unknown scene throws, unlike loading one, which logs an error.
        Assert.Throws<ArgumentException>(() => catalog.WithOptions("nowhere", new Laps(1)));
        // An unknown scene is logged as without options, not thrown.
        SceneManager.LoadScene("nowhere", new Laps(1));
        Assert.Single(log.Errors);

        // The refusals come from the LoadScene call itself, so nothing is left queued for the step
        // below to build.
        Assert.False(SceneManager.IsLoadPending);
        test.Step();
        Assert.Equal("Boot", SceneManager.GetActiveScene().name);
        Assert.Equal(["Boot"], Built);
    }
}
