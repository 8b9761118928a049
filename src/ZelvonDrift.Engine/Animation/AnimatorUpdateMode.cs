namespace ZelvonDrift.Engine;

/// <summary>Which clock an <see cref="Animator"/> plays on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: slows with the time scale and stops at 0 (a paused game).</summary>
    Normal = 0,

    /// <summary>Real time: plays on whatever the time scale.</summary>
    UnscaledTime = 1,
}
