namespace ZelvonDrift.Engine.Tests.Input;

using Input = ZelvonDrift.Engine.Input;

/// <summary>Fresh input and time for every test, with frames driven by hand as the host would.</summary>
public abstract class InputTestBase : IDisposable
{
    protected readonly ScriptedInput script = new();
    protected readonly ManualClock clock = new();
    private readonly TestHost host;

    // The host starts time and input fresh on this clock and script; the tests then run frames themselves.
    protected InputTestBase() => host = new TestHost(configure: o =>
    {
        o.Clock = clock;
        o.Input = script;
    });

    /// <summary>Starts the next frame in the host's order: count and clock move, input is polled, then frame time is published.</summary>
    protected void Frame(float dt = 1f / 60f)
    {
        Time.frames++;
        clock.Advance(dt);
        Input.BeginFrame();
        Time.unscaledFrameDelta = dt;
    }

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }
}
