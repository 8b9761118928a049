namespace ZelvonDrift.Engine;

public enum ParticleSystemStopBehavior
{
    /// <summary>Stop and remove every live particle at once.</summary>
    StopEmittingAndClear,

    /// <summary>Stop emitting and let live particles finish their lives.</summary>
    StopEmitting,
}
