namespace ZelvonDrift.Progression;

/// <summary>
/// All of the player's progress, stored as one JSON record. The field order is the key order of the stored
/// text, and the initialisers are what a new player (or an older record missing a key) gets.
/// </summary>
[Serializable]
public class SaveData
{
    public List<TimerObjectData> timerObjectsData = new();
    public int adsPlayed;
    public int matchesPlayed;
    public int multiplayerMatchesPlayed;
    public int winsInRow;
    public int ghostMatchesPlayed;
    public string? activeABTestKey;
    public int activeABTestVariant = -1;
    public string? activeABTestValue;
    public int CurrentLanguageIndex;
    public bool showedRateUs;
    public int coins;
    public int powerups = 1;
    public int coinsGainedAndNotClaimed;
    public int watchAdSkips;
    public int highscore;
    public bool sounds = true;
    public bool music = true;
    public bool vibrations = true;
    public bool noAds;
    public int currentValidCarIndex;
    public int selectedCarIndex;
    public List<CarSaveData> ownedCars = new() { new CarSaveData { carIndex = 0, upgrades = 0 } };
    public List<int> scores = new();
    public List<int> ownedLevels = new() { 0 };
}
