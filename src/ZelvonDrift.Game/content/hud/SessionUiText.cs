using System.Globalization;
using ZelvonDrift.UI;

namespace ZelvonDrift.Content;

/// <summary>
/// A label in the current language: the text under <see cref="key"/> in the localization texts (or <see cref="source"/>
/// when set), with {0}.. filled from <see cref="arguments"/>, shaped right to left where needed and redrawn when the
/// player switches language. A key with no text logs one error and shows the key.
/// </summary>
public sealed class SessionUiText : LocalizedObject
{
    // Keys already reported as missing: one error per key and run.
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    [ResetOnHostStart]
    private static void ResetStatics() => reported.Clear();

    public Text? text;
    public string key = "";
    [NonSerialized] public StringLocalized? source;
    [NonSerialized] public object[] arguments = [];

    /// <summary>When above 0, the label keeps to one line: its size drops from this one until the text fits its width.</summary>
    public int fitFontSize;

    /// <summary>Puts <paramref name="key"/>'s text on <paramref name="label"/> now and in every later language.</summary>
    public static SessionUiText Bind(Text label, string key, params object[] arguments)
    {
        var localized = label.gameObject.AddComponent<SessionUiText>();
        localized.text = label;
        localized.key = key;
        localized.arguments = arguments;
        localized.LanguageChanged();
        return localized;
    }

    /// <summary>Puts <paramref name="text"/> (a powerup's name, say) on <paramref name="label"/> now and in every later language.</summary>
    public static SessionUiText Bind(Text label, StringLocalized text, params object[] arguments)
    {
        var localized = label.gameObject.AddComponent<SessionUiText>();
        localized.text = label;
        localized.source = text;
        localized.arguments = arguments;
        localized.LanguageChanged();
        return localized;
    }

    public override void LanguageChanged()
    {
        if (!Object.IsAlive(text)) return;
        var value = source?.GetText() ?? Find(key);
        if (arguments.Length > 0)
        {
            try
            {
                value = string.Format(CultureInfo.InvariantCulture, value, arguments);
            }
            catch (FormatException)
            {
                // A translation with a broken placeholder still reads better than nothing.
            }
        }
        var language = LocalizationResource.GetCurrentLanguage();
        text.text = value.TryFixArabic();
        text.font = language.font;
        text.lineSpacing = language.lineSpacing;
        if (fitFontSize > 0) Fit(text, fitFontSize);
    }

    /// <summary>Keeps the label on one line within its width, from <paramref name="largest"/> down to half of it.</summary>
    public SessionUiText FitOneLine(int largest)
    {
        fitFontSize = largest;
        if (Object.IsAlive(text)) Fit(text, largest);
        return this;
    }

    private static void Fit(Text label, int largest)
    {
        var width = label.rectTransform.rect.width;
        label.fontSize = largest;
        if (width <= 0f) return;
        var smallest = Math.Max(8, largest / 2);
        while (label.fontSize > smallest && label.preferredWidth > width) label.fontSize--;
    }

    private static string Find(string key)
    {
        if (LocalizationResource.FindText(key) is { } found) return found.GetText();
        if (reported.Add(key)) Debug.LogError($"SessionUiText: no text \"{key}\" in \"{LocalizationResource.ResourcePath}\"");
        return key;
    }
}
