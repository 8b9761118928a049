using ZelvonDrift.Car;
using ZelvonDrift.UI;
using ZelvonTools;

namespace ZelvonDrift.Content;

/// <summary>
/// Builds the options screen on a canvas: sound and camera-shake switches, the control scheme of the next run and
/// the language, on a dimmed backdrop with a close button. The menu opens it with <see cref="OptionsUI.Open"/>.
/// </summary>
public static class OptionsPanel
{
    public const string RootName = "Options";
    public const string SoundSwitchName = "Sound Switch";
    public const string ShakeSwitchName = "Camera Shake Switch";
    public const string CloseButtonName = "Options Close Button";

    [AppLifetime("constant table of schemes and their captions")]
    private static readonly (InputType scheme, string key)[] Schemes =
    [
        (InputType.Keyboard, "options_keyboard"),
        (InputType.LeftRight, "options_leftright"),
        (InputType.Slider, "options_slider"),
    ];

    public static OptionsUI Build(RectTransform canvasRoot)
    {
        var style = new SessionUiStyle();
        var root = SessionUiStyle.Fill(canvasRoot, RootName);
        // Blocks the menu under it while open.
        SessionUiStyle.Image(root, null, SessionUiStyle.Dim with { a = 0.72f }, raycast: true);
        var options = root.gameObject.AddComponent<OptionsUI>();
        var mirror = root.gameObject.AddComponent<OptionsPanelMirror>();

        var card = style.Card(root, "Options Card", Vector2.Zero, new Vector2(1040f, 900f)).rectTransform;
        var title = SessionUiStyle.Label(SessionUiStyle.Centre(card, "Options Title", new Vector2(0f, 370f), new Vector2(900f, 110f)), "", 80, SessionUiStyle.Gold, shadow: 6f);
        SessionUiText.Bind(title, "options_title").FitOneLine(80);

        RowLabel(mirror, card, "Sound Label", "options_sound", 240f);
        options.soundsToggle = Switch(style, card, SoundSwitchName, new Vector2(300f, 240f));
        mirror.Mirror(options.soundsToggle.GetComponent<RectTransform>()!);
        RowLabel(mirror, card, "Camera Shake Label", "options_shake", 120f);
        options.cameraShakeToggle = Switch(style, card, ShakeSwitchName, new Vector2(300f, 120f));
        mirror.Mirror(options.cameraShakeToggle.GetComponent<RectTransform>()!);

        RowLabel(mirror, card, "Controls Label", "options_controls", 10f);
        options.controlSchemeButtons = new Button?[Schemes.Length];
        for (var i = 0; i < Schemes.Length; i++)
        {
            var (scheme, key) = Schemes[i];
            var button = FeelButton(style, card, $"Scheme {scheme} Button", new Vector2(-310f + 310f * i, -80f), new Vector2(290f, 96f), SessionUiStyle.Muted, out var label, 34);
            SessionUiText.Bind(label, key).FitOneLine(34);
            options.controlSchemeButtons[(int)scheme] = button;
            mirror.Mirror(button.GetComponent<RectTransform>()!);
        }

        RowLabel(mirror, card, "Language Label", "options_language", -180f);
        var languages = LocalizationResource.Instance.Languages;
        options.languageButtons = new Button?[languages.Length];
        var width = languages.Length == 0 ? 0f : Math.Min(230f, 940f / languages.Length - 10f);
        for (var i = 0; i < languages.Length; i++)
        {
            var language = languages[i];
            var x = (i - (languages.Length - 1) / 2f) * (width + 10f);
            var button = FeelButton(style, card, $"Language {i} Button", new Vector2(x, -262f), new Vector2(width, 96f), SessionUiStyle.Muted, out var label, 34);
            // Each name in its own script and font, whatever language is current.
            label.text = i == LocalizationResource.RightToLeftLanguageIndex ? ArabicShaper.Fix(language.name) : language.name ?? "";
            if (language.font is not null) label.font = language.font;
            button.gameObject.AddComponent<ButtonSetLanguage>().languageIndex = i;
            options.languageButtons[i] = button;
            mirror.Mirror(button.GetComponent<RectTransform>()!);
        }

        var close = FeelButton(style, card, CloseButtonName, new Vector2(0f, -385f), new Vector2(420f, 96f), SessionUiStyle.Go, out var closeLabel, 42);
        close.onClick.AddListener(options.BUTTON_Close);
        SessionUiText.Bind(closeLabel, "options_close").FitOneLine(42);
        return options;
    }

    private static void RowLabel(OptionsPanelMirror mirror, RectTransform card, string name, string key, float y)
    {
        var row = SessionUiStyle.Centre(card, name, new Vector2(-160f, y), new Vector2(620f, 80f));
        var label = SessionUiStyle.Label(row, "", 44, Color.white, TextAnchor.MiddleLeft);
        SessionUiText.Bind(label, key).FitOneLine(44);
        mirror.Mirror(row);
        // The face and its shadow.
        mirror.alignedTexts.AddRange(row.GetComponentsInChildren<Text>());
    }

    private static Button FeelButton(SessionUiStyle style, RectTransform parent, string name, Vector2 position, Vector2 size, Color face, out Text label, int fontSize)
    {
        var button = style.Button(parent, name, position, size, face, "", static () => { }, out label, fontSize);
        button.gameObject.AddComponent<ButtonFeedback>();
        return button;
    }

    // A pill track that turns green or red, a knob that sits right when on and left when off, and the word for the side.
    private static ToggleButton Switch(SessionUiStyle style, RectTransform parent, string name, Vector2 position)
    {
        var root = SessionUiStyle.Centre(parent, name, position, new Vector2(260f, 100f));
        var track = SessionUiStyle.Image(root, style.pill, SessionUiStyle.Hot, raycast: true);
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = track;
        root.gameObject.AddComponent<ButtonFeedback>();

        var onKnob = SessionUiStyle.Centre(root, name + " Knob On", new Vector2(80f, 0f), new Vector2(84f, 84f));
        SessionUiStyle.Image(onKnob, style.disc, Color.white);
        var offKnob = SessionUiStyle.Centre(root, name + " Knob Off", new Vector2(-80f, 0f), new Vector2(84f, 84f));
        SessionUiStyle.Image(offKnob, style.disc, Color.white);
        var onText = SessionUiStyle.Label(SessionUiStyle.Centre(root, name + " On", new Vector2(-40f, 0f), new Vector2(150f, 80f)), "", 36, Color.white, shadow: 3f);
        SessionUiText.Bind(onText, "options_on").FitOneLine(36);
        var offText = SessionUiStyle.Label(SessionUiStyle.Centre(root, name + " Off", new Vector2(40f, 0f), new Vector2(150f, 80f)), "", 36, Color.white, shadow: 3f);
        SessionUiText.Bind(offText, "options_off").FitOneLine(36);

        var toggle = root.gameObject.AddComponent<ToggleButton>();
        toggle.onTarget = track;
        toggle.offTarget = track;
        toggle.coloredUIObjects.Add(new ColoredUIObject { component = track, onColor = SessionUiStyle.Go, offColor = SessionUiStyle.Hot });
        toggle.onObjects = [onKnob.gameObject, onText.transform.parent!.gameObject];
        toggle.offObjects = [offKnob.gameObject, offText.transform.parent!.gameObject];
        toggle.UpdateVisuals();
        return toggle;
    }
}
