namespace ZelvonDrift.Progression;

/// <summary>One owned car: its catalogue index and how many upgrades were bought for it.</summary>
[Serializable]
public class CarSaveData
{
    public const int MaxUpgrades = 5;

    public int carIndex;
    public int upgrades;

    public bool UpgradeAvailable() => upgrades < MaxUpgrades;
}
