/*
 * Sets a flag on the current session when PowerupsController applies it; no coins are counted or
 * changed here.
 */
using ZelvonDrift.Platform;
using ZelvonDrift.Session;

namespace ZelvonDrift.Powerups;

/// <summary>Double cash: the run's coins are doubled on the results screen.</summary>
[Serializable]
public class Powerup_X2Cash : Powerup
{
    public Powerup_X2Cash()
    {
        // Set at construction, before PowerupCatalog reads the file, so a key left out or blank
        // there keeps these.
        nameKey = "powerup_x2cash_name";
        descriptionKey = "powerup_x2cash_description";
    }

    public override void Initialize(PowerupsController powerupsController)
    {
        PlatformServices.Analytics.NewDesignEvent("Powerup_X2Cash");
        if (GameManager.Instance is { } session) session.SetX2CashActive(true);
        else Debug.LogError("Powerup_X2Cash: no session in this scene to double the coins of");
    }

    protected internal override Sprite DrawIcon() => PowerupIcons.X2Coin();
}
