namespace ZelvonDrift.UI;

/// <summary>Shows a localized text on a text widget, in the current language's font and line spacing.</summary>
public class TextLocalized : LocalizedObject
{
    public Text? text;

    public StringLocalized context = new();

    public override void LanguageChanged()
    {
        if (!Object.IsAlive(text)) text = GetComponent<Text>();
        if (text is null)
        {
            Debug.LogError($"TextLocalized on '{name}' has no text widget to write to");
            return;
        }
        var language = LocalizationResource.GetCurrentLanguage();
        text.text = (context?.GetText() ?? "").TryFixArabic();
        text.font = language.font;
        text.lineSpacing = language.lineSpacing;
    }
}
