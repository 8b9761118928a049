namespace ZelvonDrift.Engine;

/// <summary>Where a finger is in its life, as seen in one frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began = 0,

    /// <summary>The finger moved since last frame.</summary>
    Moved = 1,

    /// <summary>The finger is down and did not move since last frame.</summary>
    Stationary = 2,

    /// <summary>The finger left the screen; its last frame.</summary>
    Ended = 3,

    /// <summary>The system took the touch away (a gesture, a dialog); its last frame.</summary>
    Canceled = 4,
}
