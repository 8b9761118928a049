/*
 * Passes its extra seconds to the current session when PowerupsController applies it, and changes
 * nothing on the car itself.
 */
using System.Globalization;
using ZelvonDrift.Platform;
using ZelvonDrift.Session;

namespace ZelvonDrift.Powerups;

/// <summary>Fresh tyres: the run lasts <see cref="extraTime"/> seconds longer.</summary>
[Serializable]
public class Powerup_Tires : Powerup
{
    /// <summary>
    /// PowerupCatalog overwrites this only with a finite value of 0 or more, so a missing or
    /// negative one leaves 10.
    /// </summary>
    public float extraTime = 10f;

    public Powerup_Tires()
    {
        nameKey = "powerup_tires_name";
        descriptionKey = "powerup_tires_description";
    }

    public override void Initialize(PowerupsController powerupsController)
    {
        PlatformServices.Analytics.NewDesignEvent("Powerup_Tires");
        if (GameManager.Instance is { } session) session.SetExtraTime(extraTime);
        else Debug.LogError("Powerup_Tires: no session in this scene to give the extra time to");
    }

    /// <summary>
    /// At most one decimal, with a point in every culture: 7.5 gives "7.5", 10 gives "10".
    /// </summary>
    public override object[] DescriptionArguments() => [extraTime.ToString("0.#", CultureInfo.InvariantCulture)];

    protected internal override Sprite DrawIcon() => PowerupIcons.Tyre();
}
