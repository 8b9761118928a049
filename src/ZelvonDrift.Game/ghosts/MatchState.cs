namespace ZelvonDrift.Ghosts;

/// <summary>Where the lobby is: choosing a stake, waiting in the queue, or matched and about to load the level.</summary>
public enum MatchState
{
    PreMatch = 0,
    Queue = 1,
    Found = 2,
}
