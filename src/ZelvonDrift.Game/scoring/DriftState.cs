namespace ZelvonDrift.Scoring;

/// <summary>A scorer's drift state for one frame: exactly one of Started|On, On, Ended|Off, Off.</summary>
[Flags]
public enum DriftState
{
    Started = 1,
    On = 2,
    Ended = 4,
    Off = 8,
}
