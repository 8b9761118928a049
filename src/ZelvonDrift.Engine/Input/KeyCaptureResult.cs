namespace ZelvonDrift.Engine;

/// <summary>What <see cref="KeyCapture.Poll"/> saw this frame.</summary>
public enum KeyCaptureResult
{
    /// <summary>Not capturing.</summary>
    Idle = 0,

    /// <summary>Capturing; no key yet.</summary>
    Waiting = 1,

    /// <summary>A key was pressed; the capture is over.</summary>
    Captured = 2,

    /// <summary>The cancel key was pressed; the capture is over.</summary>
    Canceled = 3,
}
