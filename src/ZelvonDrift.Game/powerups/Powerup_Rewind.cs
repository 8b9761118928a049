using ZelvonDrift.Platform;

namespace ZelvonDrift.Powerups;

/// <summary>Lets the car be rewound: it gets a <see cref="RewindController"/> that records its steps from now on.</summary>
[Serializable]
public class Powerup_Rewind : Powerup
{
    public Powerup_Rewind()
    {
        nameKey = "powerup_rewind_name";
        descriptionKey = "powerup_rewind_description";
    }

    public override void Initialize(PowerupsController powerupsController)
    {
        PlatformServices.Analytics.NewDesignEvent("Powerup_Rewind");
        // A car rewound by a recording already has one; a second would record every step twice.
        if (powerupsController.GetComponent<RewindController>() is null) powerupsController.gameObject.AddComponent<RewindController>();
    }

    protected internal override Sprite DrawIcon() => PowerupIcons.Rewind();
}
