/*
 * Tests the components that put localized text on screen: TextLocalized, which writes text, font
 * and line spacing to a Text widget, and ButtonSetLanguage, which switches language on a click.
 * The constructor installs a private set of four languages, so results do not depend on the
 * shipped ones. Labels render when they start and again at each switch, so tests usually step the
 * host once before they change the index or click.
 */
using ZelvonDrift.UI;

namespace ZelvonDrift.Game.Tests.UI;

public sealed class TextLocalizedTests : IDisposable
{
    /// <summary>
    /// Shared instances, because the font check compares references and not family names.
    /// </summary>
    private static readonly Font Latin = new("DejaVu Sans");
    private static readonly Font Arabic = new("Noto Naskh Arabic", "/fonts/naskh.ttf");

    private readonly GameTestHost host = new();

    public TextLocalizedTests()
    {
        // Runs after the host field is initialised, so this list replaces whatever the host set
        // up. The spacings all differ, and French has no font.
        var asset = ScriptableObject.CreateInstance<LocalizationResource>();
        asset.Languages =
        [
            new LanguageData { name = "English", lineSpacing = 1f, font = Latin },
            new LanguageData { name = "Arabic", lineSpacing = 1.3f, font = Arabic },
            new LanguageData { name = "Spanish", lineSpacing = 1.1f, font = Latin },
            new LanguageData { name = "French", lineSpacing = 0.9f },
        ];
        LocalizationResource.instance = asset;
    }

    public void Dispose()
    {
        host.Dispose();
    }

    private static TextLocalized Label(GameObject go) =>
        AddLocalized(go, ["Play", "\u0627\u0644\u0639\u0628", "", "Jouer"]);

    /// <summary>
    /// The texts are in place before the component starts, since its first render reads them.
    /// </summary>
    private static TextLocalized AddLocalized(GameObject go, string[] texts)
    {
        var localized = go.AddComponent<TextLocalized>();
        localized.context = new StringLocalized { texts = texts };
        return localized;
    }

    public static TheoryData<int, string, float, Font?> Languages => new()
    {
        { 0, "Play", 1f, Latin },
        // alef(iso) | lam(ini) ain(med) beh(fin), in display order
        { 1, "\uFE90\uFECC\uFEDF\uFE8D", 1.3f, Arabic },
        { 2, "Play", 1.1f, Latin }, // empty translation: the default language's text
        { 3, "Jouer", 0.9f, null },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_language_switch_re_renders_the_text_font_and_line_spacing(int index, string expected, float spacing, Font? font)
    {
        var go = new GameObject("label");
        var text = go.AddComponent<Text>();
        Label(go);
        host.Step();
        Assert.Equal("Play", text.text);

        LocalizationResource.CurrentLanguageIndex = index;

        Assert.Equal(expected, text.text);
        Assert.Equal(spacing, text.lineSpacing);
        // For French both sides are null: the switch clears the earlier font instead of keeping
        // it.
        Assert.Same(font, text.font);
    }

    [Fact]
    public void A_label_made_while_another_language_is_current_renders_it_when_it_starts()
    {
        LocalizationResource.CurrentLanguageIndex = 3;
        var go = new GameObject("late");
        var text = go.AddComponent<Text>();
        Label(go);
        // Nothing is written before the label starts, even though a language is already current.
        Assert.Equal("", text.text);
        host.Step();
        Assert.Equal("Jouer", text.text);
    }

    [Fact]
    public void A_label_pointed_at_another_widget_writes_to_that_one()
    {
        var own = new GameObject("own").AddComponent<Text>();
        var target = new GameObject("target").AddComponent<Text>();
        var localized = Label(own.gameObject);
        // Set before the first step, so even the first render goes to the target and the label's
        // own widget stays empty.
        localized.text = target;
        host.Step();
        LocalizationResource.CurrentLanguageIndex = 3;

        Assert.Equal("Jouer", target.text);
        Assert.Equal("", own.text);
    }

    [Fact]
    public void A_label_with_no_text_widget_reports_it_instead_of_failing()
    {
        using var log = Debug.Capture();
        Label(new GameObject("bare"));
        host.Step();
        LocalizationResource.NextLanguage();
        // Two reports: one from the render at start and one from the switch. Neither throws.
        Assert.Equal(2, log.Errors.Count(e => e.Message.Contains("TextLocalized on 'bare' has no text widget")));
    }

    /// <summary>
    /// The button object is returned unstarted; it needs a host step before a click has an effect.
    /// </summary>
    private static Button LanguageButton(int languageIndex)
    {
        var go = new GameObject("button " + languageIndex);
        var button = go.AddComponent<Button>();
        go.AddComponent<ButtonSetLanguage>().languageIndex = languageIndex;
        return button;
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(5, 1)] // past the four languages: wraps round
    [InlineData(-1, 3)]
    public void A_language_button_click_selects_its_language_and_re_renders_the_labels(int languageIndex, int expected)
    {
        var go = new GameObject("label");
        var text = go.AddComponent<Text>();
        AddLocalized(go, ["zero", "\u0628", "two", "three"]);
        var button = LanguageButton(languageIndex);
        // Starts away from 0, so a click that selects index 0 is a visible change.
        LocalizationResource.CurrentLanguageIndex = 3;
        host.Step(); // Start: the button listens, the label renders

        button.OnPointerClick(new PointerEventData());

        // With four languages, 5 wraps to 1 and -1 wraps to 3.
        Assert.Equal(expected, LocalizationResource.CurrentLanguageIndex);
        Assert.Equal(expected, ZelvonDrift.Progression.SaveDataManager.SaveData.CurrentLanguageIndex);
        // The entry at index 1 is the isolated form of the letter given in the label, because text
        // is shaped while Arabic is current.
        Assert.Equal(new[] { "zero", "\uFE8F", "two", "three" }[expected], text.text);
    }

    [Fact]
    public void A_language_button_listens_only_once_it_has_started()
    {
        var button = LanguageButton(2);
        // The listener is added at start, so this early click is lost and is not replayed later.
        button.OnPointerClick(new PointerEventData());
        Assert.Equal(0, LocalizationResource.CurrentLanguageIndex);
        host.Step();
        button.OnPointerClick(new PointerEventData());
        Assert.Equal(2, LocalizationResource.CurrentLanguageIndex);
    }
}
