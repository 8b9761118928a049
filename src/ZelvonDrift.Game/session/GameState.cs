namespace ZelvonDrift.Session;

/// <summary>Where a run stands; others listen to its changes.</summary>
public enum GameState
{
    PreGame = 0,
    Paused = 1,
    InGame = 2,
    PoppedTires = 3,
    InResults = 4,
}
