/*
 * Selects whether a CarGhostController replays a drive, records one or does neither.
 */
namespace ZelvonDrift.Ghosts;

public enum GhostState
{
    None = 0,
    Playing = 1,
    Recording = 2,
}
