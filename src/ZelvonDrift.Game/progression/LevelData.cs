namespace ZelvonDrift.Progression;

/// <summary>One level of the catalogue.</summary>
[Serializable]
public class LevelData
{
    /// <summary>Position in the catalogue; the number kept in the save record's owned levels.</summary>
    public int dataIndex;

    public string? name;

    /// <summary>Build index of the level's scene.</summary>
    public int buildIndex;

    /// <summary>Coins to unlock the level.</summary>
    public int price;

    /// <summary>Made in code by the level builders; not part of the stored asset.</summary>
    public Sprite? thumbnail;
}
