using ZelvonDrift.UI;

namespace ZelvonDrift.Powerups;

/// <summary>A powerup data asset (outline: behaviour to come).</summary>
[Serializable]
public class Powerup : ScriptableObject
{
    public StringLocalized? Name;
    public StringLocalized? Description;
    [NonSerialized] public Sprite? icon;

    public virtual void Initialize(PowerupsController powerupsController) { }
}
