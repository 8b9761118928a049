namespace ZelvonDrift.UI;

/// <summary>One text in every language, in the order of <see cref="LocalizationResource.Languages"/>.</summary>
[Serializable]
public class StringLocalized
{
    public string[] texts = [];

    /// <summary>The current language's text, the default language's when that one is missing or empty, else "".</summary>
    public string GetText()
    {
        if (texts is null || texts.Length == 0) return "";
        var index = LocalizationResource.CurrentLanguageIndex;
        if (index >= 0 && index < texts.Length && !string.IsNullOrEmpty(texts[index])) return texts[index];
        return texts.Length > LocalizationResource.DefaultLanguageIndex ? texts[LocalizationResource.DefaultLanguageIndex] ?? "" : "";
    }

    /// <summary>The text ready for display (shaped when the current language is right to left).</summary>
    public override string ToString() => ExtensionArabicMethods.TryFixArabic(GetText());

    public StringLocalized Clone() => new() { texts = (string[])(texts ?? []).Clone() };
}
