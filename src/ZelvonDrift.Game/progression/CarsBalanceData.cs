namespace ZelvonDrift.Progression;

/// <summary>The economy of one car of the catalogue.</summary>
[Serializable]
public class CarsBalanceData
{
    public int carIndex;
    public int carPrice;

    /// <summary>Not sold: unlocked by following the studio's profile.</summary>
    public bool followInsta;

    public float multiplier = 1f;
    public float multiplierIncrements = 0.2f;

    /// <summary>Price of the next upgrade for a car with n upgrades (n = 0..4).</summary>
    public int[] upgradePrices = [];

    /// <summary>Seconds added to a single-player run for a car with n upgrades (n = 0..5).</summary>
    public int[] extraTime = [];

    /// <summary>The score multiplier with the player's upgrades; the base one for a car the player does not own.</summary>
    public float GetMultiplier()
    {
        foreach (var owned in SaveDataManager.SaveData.ownedCars)
        {
            if (owned.carIndex == carIndex) return multiplier + multiplierIncrements * owned.upgrades;
        }
        return multiplier;
    }
}
