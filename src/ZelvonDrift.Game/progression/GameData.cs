namespace ZelvonDrift.Progression;

/// <summary>Run-wide balance values.</summary>
[Serializable]
public class GameData
{
    /// <summary>Length of a run in seconds.</summary>
    public float gameTimer = 40f;

    /// <summary>Minutes between two free gifts in the main menu.</summary>
    public int freeRewardMinutes = 20;

    /// <summary>Coins in one free gift.</summary>
    public int freeRewardCoins = 150;

    /// <summary>Powerups in one free gift.</summary>
    public int freeRewardPowerups;
}
