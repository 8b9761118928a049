/*
 * Checks how scenes are built, swapped and reported by driving a TestHost one frame at a time.
 * Builders such as Preload and Menu create the objects, and the markers on them write lifecycle
 * calls to the static Marker.Events list, so a test can compare the order of starts, load requests
 * and destruction. LoadFirstScene builds at once, while SceneManager.LoadScene takes effect only
 * at the end of the next Step. The constructor empties the shared list because it outlives each
 * test instance.
 */
namespace ZelvonDrift.Engine.Tests.Scenes;

public class SceneManagerTests
{
    private sealed class Marker : MonoBehaviour
    {
        public static readonly List<string> Events = new();
        /// <summary>
        /// Builders set this after AddComponent returns; it still shows in the Start entry because
        /// Start waits for the next Step.
        /// </summary>
        public string Id = "";
        protected override void Start() => Events.Add($"{Id}.Start");
        protected override void OnDestroy() => Events.Add($"{Id}.OnDestroy");
    }

    /// <summary>
    /// Asks for the target scene from inside Update, so the log shows whether the swap waits until
    /// the frame is over.
    /// </summary>
    private sealed class Loader : MonoBehaviour
    {
        public int Target = 1;
        protected override void Update()
        {
            SceneManager.LoadScene(Target);
            Marker.Events.Add($"load requested in frame {Time.frameCount}");
        }
    }

    private static void Menu(Scene s) => new GameObject("menu object").AddComponent<Marker>().Id = "menu";

    private static void Preload(Scene s)
    {
        var service = new GameObject("service");
        service.AddComponent<Marker>().Id = "service";
        Object.DontDestroyOnLoad(service);
        new GameObject("boot").AddComponent<Marker>().Id = "boot";
        new GameObject("loader").AddComponent<Loader>();
    }

    public SceneManagerTests() => Marker.Events.Clear();

    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame_and_keeps_surviving_objects()
    {
        using var host = new TestHost(configure: o => o.Scenes = new SceneCatalog([new(0, "Preload", Preload), new(1, "Main Menu", Menu)]));
        var loaded = new List<string>();
        SceneManager.sceneLoaded += (scene, mode) => loaded.Add($"{scene.name}/{scene.buildIndex}/{mode}");

        host.Host.LoadFirstScene(0);
        Assert.Equal("Preload", SceneManager.GetActiveScene().name);
        Assert.Equal(new[] { "Preload/0/Single" }, loaded);

        host.Step();
        // The request is logged before boot.OnDestroy, so LoadScene returned with the old scene
        // intact. There is no menu.Start yet: the new objects exist after this frame but start in
        // the next one.
        Assert.Equal(new[] { "service.Start", "boot.Start", "load requested in frame 1", "boot.OnDestroy" }, Marker.Events);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal("Main Menu", SceneManager.GetActiveScene().name);
        Assert.Equal(new[] { "Preload/0/Single", "Main Menu/1/Single" }, loaded);
        Assert.NotNull(GameObject.Find("service"));
        Assert.Null(GameObject.Find("boot"));
        Assert.Null(GameObject.Find("loader"));
        Assert.Equal("DontDestroyOnLoad", GameObject.Find("service")!.scene.name);
        Assert.Equal(new[] { "menu object" }, SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name));

        host.Step();
        // A surviving loader would have logged another request after this start, so the last entry
        // also shows that it stopped running.
        Assert.Equal("menu.Start", Marker.Events[^1]);
    }

    [Fact]
    public void Unknown_scenes_are_logged_and_the_current_scene_stays()
    {
        using var host = new TestHost(configure: o => o.Scenes = new SceneCatalog([new(1, "Main Menu", Menu)]));
        using var log = Debug.Capture();
        host.Host.LoadFirstScene(1);
        SceneManager.LoadScene(7);
        SceneManager.LoadScene("Nowhere");
        // Steps past the frame end, where an accepted load would have replaced the scene.
        host.Step();
        Assert.Equal(2, log.Errors.Count);
        Assert.Equal("Main Menu", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("menu object"));
    }

    [Fact]
    public void Only_root_objects_can_be_kept_and_a_failing_builder_is_logged()
    {
        static void Broken(Scene s)
        {
            var parent = new GameObject("parent");
            var child = new GameObject("child");
            child.transform.SetParent(parent.transform);
            Object.DontDestroyOnLoad(child);
            throw new InvalidOperationException("builder failed");
        }
        using var host = new TestHost(configure: o => o.Scenes = new SceneCatalog(
        [
            new(SceneDefinition.NotInBuild, "broken", Broken),
            new(SceneDefinition.NotInBuild, "empty", _ => { }),
        ]));
        using var log = Debug.Capture();
        host.Host.LoadFirstScene("broken");
        Assert.Single(log.Warnings);
        Assert.Contains(log.Errors, e => e.Message.Contains("builder failed"));

        SceneManager.LoadScene("empty");
        host.Step();
        // The refused call must leave child an ordinary member of its scene, destroyed along with
        // its parent.
        Assert.Null(GameObject.Find("child"));
        Assert.Equal(-1, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void A_slow_scene_build_does_not_count_as_time_passed_in_the_new_scene()
    {
        var clock = new ManualClock();
        // Each scene takes five seconds of wall time to build.
        void Slow(Scene s) => clock.Advance(5.0);
        using var host = new TestHost(configure: o =>
        {
            o.Clock = clock;
            o.FixedFrameTime = false;
            o.Scenes = new SceneCatalog([new(0, "Slow", Slow), new(1, "Slower", Slow)]);
        });
        // Building moves the clock by 5 s before the first step, so unpaced timing would see 5.05
        // s pass there.
        host.Host.LoadFirstScene(0);
        var deltas = new List<float>();
        for (var frame = 0; frame < 4; frame++)
        {
            clock.Advance(0.05);
            host.Step();
            deltas.Add(Time.unscaledDeltaTime);
        }
        // Requested between frames, so the fifth step still measures 0.05 s and builds the scene
        // at its end; the sixth and seventh give the paced values.
        SceneManager.LoadScene(1);
        for (var frame = 0; frame < 4; frame++)
        {
            clock.Advance(0.05);
            host.Step();
            deltas.Add(Time.unscaledDeltaTime);
        }

        // The load and the first draw after it count one paced frame each; then real time runs on.
        var paced = 1f / 60f;
        Assert.Equal([paced, paced, 0.05f, 0.05f, 0.05f, paced, paced, 0.05f], deltas, new ApproxComparer());
    }

    private sealed class ApproxComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;

        /// <summary>
        /// Values that compare equal must share a hash, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
