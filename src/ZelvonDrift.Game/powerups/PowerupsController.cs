namespace ZelvonDrift.Powerups;

/// <summary>The powerup applied to this car (outline: behaviour to come).</summary>
public class PowerupsController : MonoBehaviour
{
    [NonSerialized] public Powerup? powerup;

    public Powerup? GetPowerup() => powerup;

    public void Initialize(Powerup newPowerup) { }
}
