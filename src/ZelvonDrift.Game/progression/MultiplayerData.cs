namespace ZelvonDrift.Progression;

/// <summary>The match table: one stake per entry, and the house's share of the pot.</summary>
[Serializable]
public class MultiplayerData
{
    public MatchRequirements[] availableMatches = [];
    public float gameTax = 0.25f;

    /// <summary>The stake at <paramref name="matchIndex"/> (the lobby's chosen match), or null when there is none.</summary>
    public MatchRequirements? GetMatchData(int matchIndex)
    {
        if (availableMatches is null || matchIndex < 0 || matchIndex >= availableMatches.Length)
        {
            Debug.LogError($"MultiplayerData: no match at index {matchIndex} (the table has {availableMatches?.Length ?? 0})");
            return null;
        }
        return availableMatches[matchIndex];
    }

    [Serializable]
    public class MatchRequirements
    {
        public int fee;
        public int reward;
    }
}
