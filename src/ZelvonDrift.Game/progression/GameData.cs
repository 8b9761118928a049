namespace ZelvonDrift.Progression;

/// <summary>Run-wide balance values.</summary>
[Serializable]
public class GameData
{
    /// <summary>Length of a run in seconds.</summary>
    public float gameTimer = 40f;
}
