namespace ZelvonDrift.Session;

/// <summary>How a level scene runs; chosen in the main menu and kept across scene loads.</summary>
public enum GameMode
{
    SinglePlayer = 0,
    Ghosts = 1,
    RecordGhosts = 2,
    MultiPlayer = 3,
}
