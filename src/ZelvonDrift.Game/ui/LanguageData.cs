namespace ZelvonDrift.UI;

/// <summary>One language of the game and how its texts are laid out.</summary>
[Serializable]
public class LanguageData
{
    public string? name;

    /// <summary>Picture for language buttons; made in code, not part of the stored asset.</summary>
    public Sprite? icon;

    public float lineSpacing = 1f;

    /// <summary>The font this language's texts are drawn in; none means the interface font.</summary>
    public Font? font;
}
