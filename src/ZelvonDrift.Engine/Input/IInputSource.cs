namespace ZelvonDrift.Engine;

/// <summary>
/// Where input comes from: the window's devices, or a script (tests, the autopilot).
/// The engine asks once at the start of every frame; <see cref="Input"/> turns the answers into
/// held, down-this-frame and up-this-frame states.
/// </summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="state"/> (already cleared) with the devices' state for the frame about to run.</summary>
    void Poll(InputSnapshot state);
}
