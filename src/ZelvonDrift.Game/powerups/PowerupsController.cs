namespace ZelvonDrift.Powerups;

/// <summary>The powerup applied to this car, if one was chosen.</summary>
public class PowerupsController : MonoBehaviour
{
    [NonSerialized] public Powerup? powerup;

    public Powerup? GetPowerup() => powerup;

    public void Initialize(Powerup newPowerup)
    {
        ArgumentNullException.ThrowIfNull(newPowerup);
        powerup = newPowerup;
        newPowerup.Initialize(this);
    }
}
