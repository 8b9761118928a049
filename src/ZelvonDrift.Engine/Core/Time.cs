namespace ZelvonDrift.Engine;

/// <summary>Frame and fixed-step time, as the loop publishes it.</summary>
public static class Time
{
    private static float scale = 1f;
    private static float fixedStep = 0.02f;

    internal static bool inFixedStep;
    internal static double timeD;
    internal static double fixedTimeD;
    internal static double unscaledTimeD;
    internal static double fixedUnscaledTimeD;
    internal static float frameDelta;
    internal static float unscaledFrameDelta;
    internal static int frames;
    internal static IEngineClock clock = new SystemClock();

    /// <summary>Scaled seconds since start; inside a fixed step, the fixed-step time.</summary>
    public static float time => (float)(inFixedStep ? fixedTimeD : timeD);
    public static double timeAsDouble => inFixedStep ? fixedTimeD : timeD;

    public static float unscaledTime => (float)(inFixedStep ? fixedUnscaledTimeD : unscaledTimeD);
    public static double unscaledTimeAsDouble => inFixedStep ? fixedUnscaledTimeD : unscaledTimeD;

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public static float deltaTime => inFixedStep ? fixedStep : frameDelta;

    public static float unscaledDeltaTime => inFixedStep ? fixedStep : unscaledFrameDelta;

    public static float fixedTime => (float)fixedTimeD;
    public static float fixedUnscaledTime => (float)fixedUnscaledTimeD;

    /// <summary>Fixed-step length in scaled seconds; settable at run time (slow motion shortens it).</summary>
    public static float fixedDeltaTime
    {
        get => fixedStep;
        set => fixedStep = value < 0.0001f ? 0.0001f : value;
    }

    public static float fixedUnscaledDeltaTime => scale > 0 ? fixedStep / scale : fixedStep;

    public static float timeScale
    {
        get => scale;
        set => scale = value < 0 ? 0 : value;
    }

    /// <summary>The longest a frame may advance scaled time, which also caps fixed steps per frame.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static int frameCount => frames;

    public static bool inFixedTimeStep => inFixedStep;

    public static float realtimeSinceStartup => (float)clock.RealtimeSeconds;
    public static double realtimeSinceStartupAsDouble => clock.RealtimeSeconds;

    [ResetOnHostStart(Order = -190)]
    private static void ResetStatics(EngineHost host) => Reset(host.Clock);

    internal static void Reset(IEngineClock source)
    {
        clock = source;
        scale = 1f;
        fixedStep = 0.02f;
        maximumDeltaTime = 1f / 3f;
        inFixedStep = false;
        timeD = fixedTimeD = unscaledTimeD = fixedUnscaledTimeD = 0;
        frameDelta = unscaledFrameDelta = 0;
        frames = 0;
    }
}
