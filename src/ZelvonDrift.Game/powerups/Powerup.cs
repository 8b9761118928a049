using ZelvonDrift.UI;

namespace ZelvonDrift.Powerups;

/// <summary>
/// A powerup data asset: its localized name and description (looked up by <see cref="nameKey"/> and
/// <see cref="descriptionKey"/> in the localization texts), its icon (drawn in code) and its effect on a car.
/// </summary>
[Serializable]
public class Powerup : ScriptableObject
{
    [NonSerialized] public StringLocalized? Name;
    [NonSerialized] public StringLocalized? Description;
    [NonSerialized] public Sprite? icon;

    /// <summary>Key of <see cref="Name"/> in the localization texts.</summary>
    public string nameKey = "";

    /// <summary>Key of <see cref="Description"/> in the localization texts.</summary>
    public string descriptionKey = "";

    /// <summary>Applies the powerup to the car that owns <paramref name="powerupsController"/>.</summary>
    public virtual void Initialize(PowerupsController powerupsController) { }

    /// <summary>Values the description's {0} stands for (the tyres' extra seconds).</summary>
    public virtual object[] DescriptionArguments() => [];

    /// <summary>The icon, drawn in code; none for the base.</summary>
    protected internal virtual Sprite? DrawIcon() => null;
}
