using System.Diagnostics;

namespace ZelvonDrift.Engine;

/// <summary>
/// Owns one run of the engine: the loop, its clock, its input source and its renderer.
/// Creating a host resets every static of the engine and of every assembly registered with <see cref="Starting"/>
/// (see <see cref="ResetOnHostStartAttribute"/>), so each run starts as a fresh process would; one host runs at a time.
/// Frame order: input, starts, fixed steps (FixedUpdate, subsystems, routines waiting for a fixed step),
/// Update, routines and invokes, subsystems, LateUpdate, subsystems, render, end-of-frame routines,
/// destroys, scene load.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private readonly List<EngineSubsystem> subsystems = new();
    private readonly List<(string path, int frame)> screenshots = new();
    private readonly ManualClock? manualClock;
    private readonly EngineOptions options;
    private double lastRealtime;

    // Frames after a scene load that count one paced frame of time, not the wall time they took: building a scene
    // and its first draw (meshes and textures going to the GPU) are a loading pause, not time that passed in play.
    private int pacedFramesLeft = LoadPacedFrames;
    private const int LoadPacedFrames = 2;
    private bool paused;
    private bool disposed;
    private bool shutDown;

    public EngineHost(EngineOptions? options = null)
    {
        this.options = options ?? new EngineOptions();
        if (Current is { disposed: false } previous) previous.Dispose();
        Current = this;

        if (this.options.Clock is { } clock) Clock = clock;
        else if (this.options.FixedFrameTime) Clock = manualClock = new ManualClock();
        else Clock = new SystemClock();
        manualClock ??= Clock as ManualClock;

        Renderer = this.options.Renderer ?? new NullRenderBackend(this.options.Width, this.options.Height);
        InputSource = this.options.Input ?? new ScriptedInput();
        DataFolder = this.options.DataFolder ?? Application.DefaultDataFolder();

        HostStatics.Reset(typeof(EngineHost).Assembly, this);
        RaiseStarting();
        foreach (var create in DefaultSubsystems.Factories) AddSubsystem(create());
        lastRealtime = Clock.RealtimeSeconds;
    }

    /// <summary>The running host, if any.</summary>
    public static EngineHost? Current { get; private set; }

    /// <summary>
    /// Raised while a host starts, after the engine's own statics were reset and before its subsystems exist:
    /// the one hook through which the other assemblies reset theirs (<see cref="HostStatics.Register"/>).
    /// </summary>
    [AppLifetime("the assemblies' reset hooks, registered once per process")]
    public static event Action<EngineHost>? Starting;

    /// <summary>The options this host was made with.</summary>
    public EngineOptions Options => options;

    public IRenderBackend Renderer { get; }

    public IInputSource InputSource { get; }

    /// <summary>The scripted input source, when the host was made with one (the default).</summary>
    public ScriptedInput? ScriptedInput => InputSource as ScriptedInput;

    public IEngineClock Clock { get; }

    public string DataFolder { get; }

    public bool IsRunning => !shutDown;

    /// <summary>Fixed steps run by the last frame.</summary>
    public int FixedStepsLastFrame { get; private set; }

    public long TotalFixedSteps { get; private set; }

    /// <summary>Raised after every frame, with its frame number.</summary>
    public event Action<int>? FrameCompleted;

    public void AddSubsystem(EngineSubsystem subsystem)
    {
        subsystems.Add(subsystem);
        subsystems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>The host's subsystem of type <typeparamref name="T"/>, if it has one. Allocates nothing: physics is found this way on every query.</summary>
    public T? GetSubsystem<T>() where T : EngineSubsystem
    {
        foreach (var s in subsystems)
            if (s is T found) return found;
        return null;
    }

    /// <summary>Builds a scene of the catalogue now, before the first frame (later loads wait for the end of a frame).</summary>
    public void LoadFirstScene(int buildIndex)
    {
        SceneManager.LoadScene(buildIndex);
        PerformLoad();
    }

    public void LoadFirstScene(string name)
    {
        SceneManager.LoadScene(name);
        PerformLoad();
    }

    /// <summary>Builds the scene now with <paramref name="options"/> for its builder (see <see cref="SceneManager.LoadScene(string, object)"/>).</summary>
    public void LoadFirstScene(int buildIndex, object options)
    {
        SceneManager.LoadScene(buildIndex, options);
        PerformLoad();
    }

    public void LoadFirstScene(string name, object options)
    {
        SceneManager.LoadScene(name, options);
        PerformLoad();
    }

    /// <summary>Saves a screenshot to <paramref name="path"/> right after frame <paramref name="frame"/> is drawn.</summary>
    public void ScheduleScreenshot(string path, int frame) => screenshots.Add((Path.GetFullPath(path), Math.Max(1, frame)));

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        if (shutDown) throw new InvalidOperationException("the engine host has shut down");
        Time.frames++;

        double unscaled;
        if (options.FixedFrameTime)
        {
            unscaled = options.FrameTime;
            manualClock?.Advance(unscaled);
            lastRealtime = Clock.RealtimeSeconds;
        }
        else
        {
            var now = Clock.RealtimeSeconds;
            unscaled = pacedFramesLeft > 0 ? 1.0 / PacedRate() : Math.Clamp(now - lastRealtime, 0, 1);
            lastRealtime = now;
            if (pacedFramesLeft > 0) pacedFramesLeft--;
        }

        Input.BeginFrame();
        Screen.width = Renderer.Width;
        Screen.height = Renderer.Height;
        if (Renderer.IsFocused != Application.isFocused) Application.NotifyFocus(Renderer.IsFocused);
        if (Renderer.IsMinimized != paused)
        {
            paused = Renderer.IsMinimized;
            Application.NotifyPause(paused);
        }

        var scaled = Math.Min(unscaled, Time.maximumDeltaTime) * Time.timeScale;
        Time.unscaledFrameDelta = (float)unscaled;
        Time.frameDelta = (float)scaled;
        Time.unscaledTimeD += unscaled;
        Time.timeD += scaled;

        World.RunPendingStarts();
        RunFixedSteps();

        World.RunUpdate();
        Coroutines.RunAfterUpdate();
        Invoker.Run();
        foreach (var s in subsystems) Run(s, static x => x.AfterUpdate());
        World.RunLateUpdate();
        foreach (var s in subsystems) Run(s, static x => x.AfterLateUpdate());

        if (ScreenshotDue()) Renderer.KeepNextFrame();
        try
        {
            Renderer.Render();
        }
        catch (Exception e)
        {
            Debug.LogException(e, "Render");
        }
        TakeDueScreenshots();

        Coroutines.RunEndOfFrame();
        foreach (var s in subsystems) Run(s, static x => x.EndOfFrame());
        World.ProcessDestroyQueue();
        PerformLoad();
        World.EndOfFrameHousekeeping();
        FrameCompleted?.Invoke(Time.frames);
    }

    private void RunFixedSteps()
    {
        var steps = 0;
        var step = (double)Time.fixedDeltaTime;
        // A hair of tolerance so 60 frames of 1/60 s give exactly 50 steps of 0.02 s.
        while (Time.fixedTimeD + step <= Time.timeD + 1e-7)
        {
            if (steps >= options.MaxFixedStepsPerFrame)
            {
                Time.fixedTimeD = Time.timeD;
                break;
            }
            Time.fixedTimeD += step;
            Time.fixedUnscaledTimeD = Time.unscaledTimeD;
            Time.inFixedStep = true;
            try
            {
                World.RunFixedUpdate();
                foreach (var s in subsystems) Run(s, static x => x.FixedStep());
                Coroutines.RunAfterFixedStep();
            }
            finally
            {
                Time.inFixedStep = false;
            }
            steps++;
            step = Time.fixedDeltaTime; // FixedUpdate may change it (slow motion)
        }
        FixedStepsLastFrame = steps;
        TotalFixedSteps += steps;
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames && !shutDown; i++) Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds (checked after each frame); false if it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs until the game quits, the window closes or <paramref name="maxFrames"/> (0: no limit) frames ran.</summary>
    public void Run(int maxFrames = 0)
    {
        var pace = Stopwatch.StartNew();
        var next = 0.0;
        while (!shutDown)
        {
            Step();
            if (Application.quitRequested || Renderer.CloseRequested) break;
            if (maxFrames > 0 && Time.frames >= maxFrames) break;
            if (options.FixedFrameTime) continue;
            next += 1.0 / PacedRate();
            var wait = next - pace.Elapsed.TotalSeconds;
            if (wait < -0.25) next = pace.Elapsed.TotalSeconds; // fell far behind: do not race to catch up
            else if (wait > 0) WaitFor(wait, pace, next);
        }
        Shutdown();
    }

    private static int PacedRate() => Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;

    private static void WaitFor(double seconds, Stopwatch pace, double until)
    {
        if (seconds > 0.002) Thread.Sleep(TimeSpan.FromSeconds(seconds - 0.0015));
        while (pace.Elapsed.TotalSeconds < until) Thread.SpinWait(50);
    }

    /// <summary>
    /// The quit sequence: quit notices, the settings store saved, every object destroyed, the subsystems shut down.
    /// A step that fails is logged and the others still run, so one fault cannot leave the rest undone.
    /// </summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        QuitStep(Application.NotifyQuit, "Quit notices");
        QuitStep(PlayerPrefs.Save, "Saving the settings");
        QuitStep(World.DestroyAll, "Destroying the objects");
        foreach (var s in subsystems) Run(s, static x => x.Shutdown());
        Application.isPlaying = false;
    }

    private static void QuitStep(Action step, string what)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Debug.LogException(e, what + " at quit");
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        Shutdown();
        disposed = true;
        try
        {
            Renderer.Dispose();
        }
        catch (Exception e)
        {
            Debug.LogException(e, "Closing the renderer");
        }
        Debug.MessageLogged -= Application.ForwardLog;
        Debug.SetLogFolder(null);
        PlayerPrefs.Shutdown();
        if (ReferenceEquals(Current, this)) Current = null;
    }

    private bool ScreenshotDue()
    {
        for (var i = 0; i < screenshots.Count; i++)
            if (screenshots[i].frame <= Time.frames) return true;
        return false;
    }

    private void TakeDueScreenshots()
    {
        if (screenshots.Count == 0) return;
        for (var i = screenshots.Count - 1; i >= 0; i--)
        {
            var (path, frame) = screenshots[i];
            if (frame > Time.frames) continue;
            screenshots.RemoveAt(i);
            try
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (Renderer.SaveScreenshot(path)) Debug.Log($"Screenshot saved to {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Screenshot {path} failed: {e.Message}");
            }
        }
    }

    private static void Run(EngineSubsystem s, Action<EngineSubsystem> call)
    {
        try
        {
            call(s);
        }
        catch (Exception e)
        {
            Debug.LogException(e, s.GetType().Name);
        }
    }

    private void PerformLoad()
    {
        if (!SceneManager.IsLoadPending) return;
        SceneManager.PerformPendingLoad();
        pacedFramesLeft = LoadPacedFrames;
        Coroutines.Compact();
        NotifySceneLoaded(SceneManager.GetActiveScene());
    }

    // Kept apart from PerformLoad so its closure is only made when a scene really loads.
    private void NotifySceneLoaded(Scene scene)
    {
        foreach (var s in subsystems) Run(s, x => x.SceneLoaded(scene));
    }

    private void RaiseStarting()
    {
        if (Starting is not { } starting) return;
        foreach (var d in starting.GetInvocationList()) ((Action<EngineHost>)d)(this);
    }
}
