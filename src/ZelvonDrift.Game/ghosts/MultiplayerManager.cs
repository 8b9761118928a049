namespace ZelvonDrift.Ghosts;

/// <summary>The match lobby; for now only the chosen stake, which the session reads for the run's events and the prize.</summary>
public class MultiplayerManager : MonoBehaviour
{
    /// <summary>Index into the balance's match table of the match the player chose in the lobby.</summary>
    public static int matchIndex;

    [ResetOnHostStart]
    private static void ResetStatics() => matchIndex = 0;
}
