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
    public const string FullscreenSwitchName = "Fullscreen Switch";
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
        root.gameObject.AddComponent<NavigationScope>();
        var mirror = root.gameObject.AddComponent<OptionsPanelMirror>();

        var card = style.Card(root, "Options Card", Vector2.Zero, new Vector2(1040f, 1040f)).rectTransform;
        var title = SessionUiStyle.Label(SessionUiStyle.Centre(card, "Options Title", new Vector2(0f, 450f), new Vector2(900f, 110f)), "", 80, SessionUiStyle.Gold, shadow: 6f);
        SessionUiText.Bind(title, "options_title").FitOneLine(80);

        RowLabel(mirror, card, "Sound Label", "options_sound", 345f);
        options.soundsToggle = Switch(style, card, SoundSwitchName, new Vector2(315f, 345f));
        mirror.Mirror(options.soundsToggle.GetComponent<RectTransform>()!);
        RowLabel(mirror, card, "Camera Shake Label", "options_shake", 245f);
        options.cameraShakeToggle = Switch(style, card, ShakeSwitchName, new Vector2(315f, 245f));
        mirror.Mirror(options.cameraShakeToggle.GetComponent<RectTransform>()!);

        RowLabel(mirror, card, "Fullscreen Label", "options_fullscreen", 145f);
        options.fullscreenToggle = Switch(style, card, FullscreenSwitchName, new Vector2(315f, 145f));
        mirror.Mirror(options.fullscreenToggle.GetComponent<RectTransform>()!);
        RowLabel(mirror, card, "Window Label", "options_window", 45f, -290f, 360f);
        options.windowSizeButtons = new Button?[GameOptions.WindowSizes.Length];
        for (var i = 0; i < GameOptions.WindowSizes.Length; i++)
        {
            var (w, h) = GameOptions.WindowSizes[i];
            var button = FeelButton(style, card, $"Window {w}x{h} Button", new Vector2(-22f + 200f * i, 45f), new Vector2(186f, 84f), SessionUiStyle.Muted, out var label, 28);
            label.text = $"{w}×{h}";
            options.windowSizeButtons[i] = button;
            mirror.Mirror(button.GetComponent<RectTransform>()!);
        }

        RowLabel(mirror, card, "Controls Label", "options_controls", -55f);
        options.controlSchemeButtons = new Button?[Schemes.Length];
        for (var i = 0; i < Schemes.Length; i++)
        {
            var (scheme, key) = Schemes[i];
            var button = FeelButton(style, card, $"Scheme {scheme} Button", new Vector2(-310f + 310f * i, -135f), new Vector2(290f, 96f), SessionUiStyle.Muted, out var label, 34);
            SessionUiText.Bind(label, key).FitOneLine(34);
            options.controlSchemeButtons[(int)scheme] = button;
            mirror.Mirror(button.GetComponent<RectTransform>()!);
        }

        RowLabel(mirror, card, "Language Label", "options_language", -225f);
        var languages = LocalizationResource.Instance.Languages;
        options.languageButtons = new Button?[languages.Length];
        var width = languages.Length == 0 ? 0f : Math.Min(230f, 940f / languages.Length - 10f);
        for (var i = 0; i < languages.Length; i++)
        {
            var language = languages[i];
            var x = (i - (languages.Length - 1) / 2f) * (width + 10f);
            var button = FeelButton(style, card, $"Language {i} Button", new Vector2(x, -310f), new Vector2(width, 96f), SessionUiStyle.Muted, out var label, 34);
            // Each name in its own script and font, whatever language is current.
            label.text = i == LocalizationResource.RightToLeftLanguageIndex ? ArabicShaper.Fix(language.name) : language.name ?? "";
            if (language.font is not null) label.font = language.font;
            button.gameObject.AddComponent<ButtonSetLanguage>().languageIndex = i;
            options.languageButtons[i] = button;
            mirror.Mirror(button.GetComponent<RectTransform>()!);
        }

        var close = FeelButton(style, card, CloseButtonName, new Vector2(0f, -432f), new Vector2(420f, 92f), SessionUiStyle.Go, out var closeLabel, 42);
        close.onClick.AddListener(options.BUTTON_Close);
        SessionUiText.Bind(closeLabel, "options_close").FitOneLine(42);
        return options;
    }

    private static void RowLabel(OptionsPanelMirror mirror, RectTransform card, string name, string key, float y, float x = -160f, float width = 620f)
    {
        var row = SessionUiStyle.Centre(card, name, new Vector2(x, y), new Vector2(width, 80f));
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
        var root = SessionUiStyle.Centre(parent, name, position, new Vector2(230f, 86f));
        var track = SessionUiStyle.Image(root, style.pill, SessionUiStyle.Hot, raycast: true);
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = track;
        root.gameObject.AddComponent<ButtonFeedback>();

        var onKnob = SessionUiStyle.Centre(root, name + " Knob On", new Vector2(71f, 0f), new Vector2(72f, 72f));
        SessionUiStyle.Image(onKnob, style.disc, Color.white);
        var offKnob = SessionUiStyle.Centre(root, name + " Knob Off", new Vector2(-71f, 0f), new Vector2(72f, 72f));
        SessionUiStyle.Image(offKnob, style.disc, Color.white);
        var onText = SessionUiStyle.Label(SessionUiStyle.Centre(root, name + " On", new Vector2(-36f, 0f), new Vector2(136f, 70f)), "", 32, Color.white, shadow: 3f);
        SessionUiText.Bind(onText, "options_on").FitOneLine(32);
        var offText = SessionUiStyle.Label(SessionUiStyle.Centre(root, name + " Off", new Vector2(36f, 0f), new Vector2(136f, 70f)), "", 32, Color.white, shadow: 3f);
        SessionUiText.Bind(offText, "options_off").FitOneLine(32);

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
