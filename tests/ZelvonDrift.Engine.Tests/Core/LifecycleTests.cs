/*
 * Checks the order and the conditions in which scripts get their callbacks, from Awake to teardown
 * at quit. Recorder scripts append "id.Method" to the shared Calls list; a test builds objects in
 * a TestHost, steps frames and compares the list, often clearing it first to look at one phase.
 * Small helper scripts count updates, throw, spawn or listen for application notices. Awake and
 * OnEnable run inside AddComponent or SetActive, while Start and the update calls need a
 * host.Step.
 */
namespace ZelvonDrift.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Static, so every Recorder in a test writes to one list and the order between objects can be
    /// seen.
    /// </summary>
    internal static readonly List<string> Calls = new();

    private class Recorder : MonoBehaviour
    {
        /// <summary>
        /// Awake and OnEnable log with this default when the component is added to an active
        /// object, because the caller can set Id only after AddComponent returns.
        /// </summary>
        public string Id = "r";
        protected override void Awake() => Calls.Add($"{Id}.Awake");
        protected override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        protected override void Start() => Calls.Add($"{Id}.Start");
        protected override void FixedUpdate() => Calls.Add($"{Id}.FixedUpdate");
        protected override void Update() => Calls.Add($"{Id}.Update");
        protected override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");
        protected override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        protected override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    }

    private sealed class Spawner : MonoBehaviour
    {
        public Recorder? Spawned;
        protected override void Update()
        {
            // Spawns once; without this each frame would add another recorder.
            if (Spawned is not null) return;
            Spawned = new GameObject("late").AddComponent<Recorder>();
            Spawned.Id = "late";
            Calls.Add("spawned");
        }
    }

    private sealed class Thrower : MonoBehaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : MonoBehaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    /// <summary>
    /// xUnit builds a new instance for each test and runs the tests of one class in turn, so each
    /// test begins with an empty list.
    /// </summary>
    public LifecycleTests() => Calls.Clear();

    [Fact]
    public void Calls_come_in_engine_order_within_the_first_frames()
    {
        using var host = new TestHost(frameTime: 0.02);
        new GameObject("a").AddComponent<Recorder>();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Calls);

        Calls.Clear();
        host.Step();
        // Start waits for the first step and then precedes even FixedUpdate. With this frame time
        // the frame holds one fixed step.
        Assert.Equal(new[] { "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, Calls);
    }

    [Fact]
    public void A_component_created_during_Update_starts_in_the_next_frame_before_its_first_Update()
    {
        using var host = new TestHost();
        new GameObject("spawner").AddComponent<Spawner>();
        host.Step();
        // Awake runs inside AddComponent, before the spawner names its new recorder.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "spawned" }, Calls);

        Calls.Clear();
        host.Step();
        // Being first in the list also puts Start ahead of any FixedUpdate of the new recorder.
        Assert.Equal("late.Start", Calls.First());
        Assert.Contains("late.Update", Calls);
        Assert.True(Calls.IndexOf("late.Start") < Calls.IndexOf("late.Update"));
    }

    [Fact]
    public void Inactive_objects_wake_only_when_activated_and_disabled_scripts_wake_but_do_not_start()
    {
        using var host = new TestHost();
        var go = new GameObject("sleeper");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        host.Step();
        // Neither adding the script to an inactive object nor stepping a frame wakes it.
        Assert.Empty(Calls);

        go.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Calls);

        Calls.Clear();
        var other = new GameObject("off").AddComponent<Counter>();
        other.enabled = false;
        var disabled = new GameObject("disabled");
        // Inactive while the script is set up, so Id and enabled are in place before Awake runs.
        // That is how the log can show "d.Awake" without "d.OnEnable".
        disabled.SetActive(false);
        var rec = disabled.AddComponent<Recorder>();
        rec.Id = "d";
        rec.enabled = false;
        disabled.SetActive(true);
        host.Step(3);
        Assert.Contains("d.Awake", Calls);
        Assert.DoesNotContain("d.OnEnable", Calls);
        Assert.DoesNotContain("d.Start", Calls);
        Assert.Equal(0, other.Updates);

        // Start was only put off: enabling the script lets it run in the next frame.
        rec.enabled = true;
        host.Step();
        Assert.Contains("d.Start", Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_does_not_start_again()
    {
        using var host = new TestHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>().Id = "c";
        host.Step();
        Calls.Clear();

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // Only the state in the hierarchy changes; the child's own flag stays true, so it comes
        // back with its parent.
        Assert.True(child.activeSelf);
        Assert.Equal(new[] { "c.OnDisable" }, Calls);
        host.Step();
        // An unchanged list after a step proves that no update calls reach a child of an inactive
        // parent.
        Assert.Equal(new[] { "c.OnDisable" }, Calls);

        Calls.Clear();
        parent.SetActive(true);
        host.Step();
        // Waking again brings OnEnable only, since Awake and Start run once in a script's life.
        Assert.Equal("c.OnEnable", Calls[0]);
        Assert.DoesNotContain("c.Start", Calls);
        Assert.DoesNotContain("c.Awake", Calls);
        Assert.Contains("c.Update", Calls);
    }

    [Fact]
    public void An_exception_in_one_script_is_logged_and_the_others_still_run()
    {
        using var host = new TestHost();
        using var log = Debug.Capture();
        var before = new GameObject("a").AddComponent<Counter>();
        // Placed between two counters, so a throw that broke off the update loop would leave one
        // of them short of 3.
        new GameObject("b").AddComponent<Thrower>();
        var after = new GameObject("c").AddComponent<Counter>();

        host.Step(3);

        Assert.Equal(3, before.Updates);
        Assert.Equal(3, after.Updates);
        // One error for each of the three frames: throwing does not disable the script.
        Assert.Equal(3, log.Errors.Count);
        Assert.All(log.Errors, e => Assert.Contains("boom", e.Message));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_children_along()
    {
        using var host = new TestHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var rec = child.AddComponent<Recorder>();
        rec.Id = "c";
        host.Step();
        Calls.Clear();

        Object.Destroy(parent);
        // Destroy only marks the object. Until the next step ends it is alive, can be found and
        // still gets its update calls.
        Assert.False(parent.IsDestroyed);
        Assert.True(Object.IsAlive(child));
        Assert.NotNull(Object.FindObjectOfType<Recorder>());

        host.Step();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(rec.IsDestroyed);
        Assert.False(Object.IsAlive(rec));
        Assert.Null(Object.FindObjectOfType<Recorder>());
        // The child runs one whole frame more before OnDisable and OnDestroy, which come in that
        // order.
        Assert.Equal(new[] { "c.FixedUpdate", "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnDestroy" }, Calls);
    }

    [Fact]
    public void Destroy_with_a_delay_uses_scaled_time_and_components_can_go_alone()
    {
        using var host = new TestHost(frameTime: 0.1);
        var go = new GameObject("timed");
        var counter = go.AddComponent<Counter>();
        Object.Destroy(go, 0.5f);
        // 4 frames of 0.1 s reach 0.4 s, before the 0.5 s delay is up. Two more reach 0.6 s, so
        // the result does not hang on rounding at exactly 0.5.
        host.Step(4);
        Assert.False(go.IsDestroyed);
        host.Step(2);
        Assert.True(go.IsDestroyed);

        var keeper = new GameObject("keeper");
        var part = keeper.AddComponent<Counter>();
        Object.DestroyImmediate(part);
        Assert.True(part.IsDestroyed);
        Assert.Null(keeper.GetComponent<Counter>());
        // Destroying a component leaves its object alive, whereas destroying go above took its
        // counter along.
        Assert.False(keeper.IsDestroyed);
        Assert.True(counter.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_script_before_it_started_skips_Start()
    {
        using var host = new TestHost();
        var rec = new GameObject("x").AddComponent<Recorder>();
        // Takes effect at once, with no step needed. A script that was enabled still gets
        // OnDisable and OnDestroy, though it never started.
        Object.DestroyImmediate(rec.gameObject);
        host.Step();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.OnDisable", "r.OnDestroy" }, Calls);
    }

    [Fact]
    public void Application_notices_reach_scripts_and_quit_saves_and_tears_down()
    {
        var focus = new List<bool>();
        using var host = new TestHost();
        var listener = new GameObject("l").AddComponent<FocusListener>();
        listener.Seen = focus;
        Application.NotifyFocus(false);
        // Repeats the current state and must not be passed on, so Seen gets only one false before
        // the true.
        Application.NotifyFocus(false);
        Application.NotifyPause(true);
        Application.NotifyFocus(true);
        Assert.Equal(new[] { false, true }, focus);
        Assert.Equal(1, listener.Pauses);

        PlayerPrefs.SetInt("k", 7);
        // One call has to send the quit notice, destroy the objects and write the preferences to
        // the data folder.
        host.Host.Shutdown();
        Assert.True(listener.Quit);
        Assert.True(listener.IsDestroyed);
        Assert.True(File.Exists(Path.Combine(host.DataFolder, "prefs.json")));
    }

    [Theory]
    [InlineData("a value too long to save")]
    [InlineData("an engine component whose teardown throws")]
    public void A_failing_quit_step_is_logged_and_the_rest_of_the_quit_still_runs(string failure)
    {
        using var host = new TestHost();
        var subsystem = new ShutdownProbe();
        host.Host.AddSubsystem(subsystem);
        var listener = new GameObject("l").AddComponent<FocusListener>();
        using var log = Debug.Capture();
        // The first case puts in a string that saving rejects; the other adds a component that
        // throws when it is destroyed. Each must cost one logged error and nothing more.
        if (failure.StartsWith("a value", StringComparison.Ordinal)) PlayerPrefs.SetString("huge", new string('x', 166_666_667));
        else new GameObject("broken").AddComponent<BrokenTeardown>();
        // Set after the oversized value, to show that one bad entry does not keep the others out
        // of the file.
        PlayerPrefs.SetInt("k", 7);

        host.Host.Shutdown();

        // Exactly one error: the failing step is reported once and the steps after it add none.
        Assert.Single(log.Errors);
        Assert.True(listener.IsDestroyed);
        Assert.True(subsystem.ShutDown);
        Assert.False(Application.isPlaying);
        Assert.Contains("\"k\": 7", File.ReadAllText(Path.Combine(host.DataFolder, "prefs.json")));
    }

    private sealed class ShutdownProbe : EngineSubsystem
    {
        public bool ShutDown;
        public override void Shutdown() => ShutDown = true;
    }

    private sealed class BrokenTeardown : Component
    {
        /// <summary>
        /// Overrides the engine's own teardown hook rather than a script callback, so the throw
        /// comes from a part of the quit that script callbacks do not cover.
        /// </summary>
        internal override void EngineDestroy() => throw new InvalidOperationException("teardown");
    }

    private sealed class FocusListener : MonoBehaviour
    {
        /// <summary>
        /// A test may swap in its own list before the notices are sent, and can then read the
        /// results without the listener.
        /// </summary>
        public List<bool> Seen = new();
        public int Pauses;
        public bool Quit;
        protected override void OnApplicationFocus(bool hasFocus) => Seen.Add(hasFocus);
        protected override void OnApplicationPause(bool pauseStatus) => Pauses++;
        protected override void OnApplicationQuit() => Quit = true;
    }
}
