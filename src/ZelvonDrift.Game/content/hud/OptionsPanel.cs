/*
 * Builds the whole options screen in one call to Build and hands its controls to the OptionsUI
 * component through fields and arrays. Two pages share one card: Build fills the main page, then
 * KeysPage adds the key bindings as a hidden sibling. RowLabel, FeelButton and Switch make the
 * repeated pieces, and off-centre rows and controls are also registered with an
 * OptionsPanelMirror. Several button arrays are indexed by something other than screen order, so
 * the tables here must stay in step with the lists they refer to.
 */
using ZelvonDrift.Car;
using ZelvonDrift.UI;
using ZelvonTools;

namespace ZelvonDrift.Content;

/// <summary>
/// Builds the options screen on a canvas: sound and camera-shake switches, the control scheme of the next run and
/// the language, on a dimmed backdrop with a close button; a second page lists the key bindings, one row per action
/// with the bound key on a button, and a reset to the defaults. The menu opens it with <see cref="OptionsUI.Open"/>.
/// </summary>
public static class OptionsPanel
{
    public const string RootName = "Options";
    public const string SoundSwitchName = "Sound Switch";
    public const string ShakeSwitchName = "Camera Shake Switch";
    public const string FullscreenSwitchName = "Fullscreen Switch";
    public const string CloseButtonName = "Options Close Button";
    public const string KeysButtonName = "Options Keys Button";
    public const string KeysBackButtonName = "Keys Back Button";
    public const string KeysResetButtonName = "Keys Reset Button";
    public const int KeyFontSize = 34;

    /// <summary>
    /// The order here is the order of the rows on screen, while the slot in the button arrays comes
    /// from KeyBindings.Actions. An action missing from that list would give index -1 and fail
    /// while the page is built.
    /// </summary>
    [AppLifetime("constant table of actions and their captions")]
    private static readonly (string action, string key)[] KeyRows =
    [
        (KeyBindings.SteerLeft, "options_key_steer_left"),
        (KeyBindings.SteerRight, "options_key_steer_right"),
        (KeyBindings.Throttle, "options_key_throttle"),
        (KeyBindings.Brake, "options_key_brake"),
        (KeyBindings.Handbrake, "options_key_handbrake"),
        (KeyBindings.Rewind, "options_key_rewind"),
        (KeyBindings.Pause, "options_key_pause"),
    ];

    /// <summary>
    /// The order here runs from left to right on screen. The enum value is used as the array index,
    /// so the values have to run from 0 to one less than the number of entries.
    /// </summary>
    [AppLifetime("constant table of schemes and their captions")]
    private static readonly (InputType scheme, string key)[] Schemes =
    [
        (InputType.Keyboard, "options_keyboard"),
        (InputType.LeftRight, "options_leftright"),
        (InputType.Slider, "options_slider"),
    ];

    /// <summary>
    /// Returns with the root still active and the main page showing; hiding the screen until it is
    /// wanted is left to the caller.
    /// </summary>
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
        var main = SessionUiStyle.Fill(card, "Options Main Page");
        options.mainPage = main.gameObject;
        // From here on the card variable means the main page, so that hiding the page takes its
        // rows with it. The real card is reached again below as the page's parent.
        card = main;
        var title = SessionUiStyle.Label(SessionUiStyle.Centre(card, "Options Title", new Vector2(0f, 450f), new Vector2(900f, 110f)), "", 80, SessionUiStyle.Gold, shadow: 6f);
        SessionUiText.Bind(title, "options_title").FitOneLine(80);

        // Row heights step down by 100 from 345 to -55. The card is 1040 high, so content has to
        // stay between 520 and -520.
        RowLabel(mirror, card, "Sound Label", "options_sound", 345f);
        options.soundsToggle = Switch(style, card, SoundSwitchName, new Vector2(315f, 345f));
        mirror.Mirror(options.soundsToggle.GetComponent<RectTransform>()!);
        RowLabel(mirror, card, "Camera Shake Label", "options_shake", 245f);
        options.cameraShakeToggle = Switch(style, card, ShakeSwitchName, new Vector2(315f, 245f));
        mirror.Mirror(options.cameraShakeToggle.GetComponent<RectTransform>()!);

        RowLabel(mirror, card, "Fullscreen Label", "options_fullscreen", 145f);
        options.fullscreenToggle = Switch(style, card, FullscreenSwitchName, new Vector2(315f, 145f));
        mirror.Mirror(options.fullscreenToggle.GetComponent<RectTransform>()!);
        // Narrower than the other labels, to make room for the size buttons. The centre moves with
        // the width so that the left edge stays at -470, as in the other rows.
        RowLabel(mirror, card, "Window Label", "options_window", 45f, -290f, 360f);
        // Button i stands for entry i of GameOptions.WindowSizes, so the array follows that list's
        // order and length.
        options.windowSizeButtons = new Button?[GameOptions.WindowSizes.Length];
        for (var i = 0; i < GameOptions.WindowSizes.Length; i++)
        {
            var (w, h) = GameOptions.WindowSizes[i];
            // Buttons 186 wide at steps of 200, starting at -22. A third one ends at 471, inside
            // the card's edge at 520; a fourth would run past it.
            var button = FeelButton(style, card, $"Window {w}x{h} Button", new Vector2(-22f + 200f * i, 45f), new Vector2(186f, 84f), SessionUiStyle.Muted, out var label, 28);
            label.text = $"{w}×{h}";
            options.windowSizeButtons[i] = button;
            mirror.Mirror(button.GetComponent<RectTransform>()!);
        }

        RowLabel(mirror, card, "Controls Label", "options_controls", -55f);
        // Set 13 units higher than its label so that it fits between its neighbours: it covers -10
        // to -74, while the size buttons end at 3 and the scheme buttons begin at -87.
        var keys = FeelButton(style, card, KeysButtonName, new Vector2(315f, -42f), new Vector2(230f, 64f), SessionUiStyle.Blue, out var keysLabel, 34);
        keys.onClick.AddListener(options.BUTTON_OpenKeys);
        SessionUiText.Bind(keysLabel, "options_keys").FitOneLine(34);
        mirror.Mirror(keys.GetComponent<RectTransform>()!);
        options.controlSchemeButtons = new Button?[Schemes.Length];
        for (var i = 0; i < Schemes.Length; i++)
        {
            var (scheme, key) = Schemes[i];
            var button = FeelButton(style, card, $"Scheme {scheme} Button", new Vector2(-310f + 310f * i, -135f), new Vector2(290f, 96f), SessionUiStyle.Muted, out var label, 34);
            SessionUiText.Bind(label, key).FitOneLine(34);
            // Stored under the scheme's enum value, not the loop index, so the table can be
            // reordered without changing which button belongs to which scheme.
            options.controlSchemeButtons[(int)scheme] = button;
            mirror.Mirror(button.GetComponent<RectTransform>()!);
        }

        RowLabel(mirror, card, "Language Label", "options_language", -225f);
        var languages = LocalizationResource.Instance.Languages;
        options.languageButtons = new Button?[languages.Length];
        // Up to three languages get the full 230. From four on the width shrinks so that the row
        // stays within 940: five languages give 940 / 5 - 10 = 178.
        var width = languages.Length == 0 ? 0f : Math.Min(230f, 940f / languages.Length - 10f);
        for (var i = 0; i < languages.Length; i++)
        {
            var language = languages[i];
            // Centres the row on the card for odd and even counts alike. With four languages the
            // width is 225 and the positions are -352.5, -117.5, 117.5 and 352.5; the division by
            // 2f keeps the half step.
            var x = (i - (languages.Length - 1) / 2f) * (width + 10f);
            var button = FeelButton(style, card, $"Language {i} Button", new Vector2(x, -310f), new Vector2(width, 96f), SessionUiStyle.Muted, out var label, 34);
            // Each name in its own script and font, whatever language is current.
            label.text = i == LocalizationResource.RightToLeftLanguageIndex ? ArabicShaper.Fix(language.name) : language.name ?? "";
            // A language without a font of its own keeps the one the button's label was created
            // with.
            if (language.font is not null) label.font = language.font;
            // The click is handled by this component, which needs the same index as the language
            // list.
            button.gameObject.AddComponent<ButtonSetLanguage>().languageIndex = i;
            options.languageButtons[i] = button;
            mirror.Mirror(button.GetComponent<RectTransform>()!);
        }

        // Centred on the card, so unlike the controls to the side it is not registered with the
        // mirror.
        var close = FeelButton(style, card, CloseButtonName, new Vector2(0f, -432f), new Vector2(420f, 92f), SessionUiStyle.Go, out var closeLabel, 42);
        close.onClick.AddListener(options.BUTTON_Close);
        SessionUiText.Bind(closeLabel, "options_close").FitOneLine(42);

        // Passes the card itself, so the keys page becomes a sibling of the main page and either
        // can be hidden without the other.
        KeysPage(style, options, mirror, (RectTransform)main.parent!);
        return options;
    }

    // Built shown so its texts hear language changes from the start, then hidden until the keys button opens it.
    private static void KeysPage(SessionUiStyle style, OptionsUI options, OptionsPanelMirror mirror, RectTransform card)
    {
        var page = SessionUiStyle.Fill(card, "Options Keys Page");
        options.keysPage = page.gameObject;
        var title = SessionUiStyle.Label(SessionUiStyle.Centre(page, "Keys Title", new Vector2(0f, 450f), new Vector2(900f, 110f)), "", 80, SessionUiStyle.Gold, shadow: 6f);
        SessionUiText.Bind(title, "options_keys_title").FitOneLine(80);

        // Sized by the list of actions, not by the rows shown: an action without a row leaves its
        // slots null.
        options.keyButtons = new Button?[KeyBindings.Actions.Length];
        options.keyTexts = new Text?[KeyBindings.Actions.Length];
        for (var i = 0; i < KeyRows.Length; i++)
        {
            var (action, key) = KeyRows[i];
            var row = Array.IndexOf(KeyBindings.Actions, action);
            // Seven rows at steps of 90 run from 345 down to -195. The last button ends at -235,
            // just above the hint that begins at -250, so an eighth row needs a new layout.
            var y = 345f - 90f * i;
            RowLabel(mirror, page, $"Key {action} Label", key, y, -170f, 600f);
            var button = FeelButton(style, page, $"Key {action} Button", new Vector2(300f, y), new Vector2(280f, 80f), SessionUiStyle.Muted, out var label, KeyFontSize);
            // Button and text go into the action's own slot, so the two arrays stay aligned with
            // KeyBindings.Actions whatever the row order.
            options.keyButtons[row] = button;
            options.keyTexts[row] = label;
            mirror.Mirror(button.GetComponent<RectTransform>()!);
        }

        var hint = SessionUiStyle.Label(SessionUiStyle.Centre(page, "Keys Hint", new Vector2(0f, -280f), new Vector2(940f, 60f)), "", 28, SessionUiStyle.Soft, shadow: 0f);
        SessionUiText.Bind(hint, "options_keys_hint").FitOneLine(28);

        // The two lower buttons are 420 wide and centred at -230 and 230, which leaves 40 between
        // them.
        var reset = FeelButton(style, page, KeysResetButtonName, new Vector2(-230f, -420f), new Vector2(420f, 92f), SessionUiStyle.Muted, out var resetLabel, 42);
        reset.onClick.AddListener(options.BUTTON_ResetKeys);
        SessionUiText.Bind(resetLabel, "options_keys_reset").FitOneLine(42);
        mirror.Mirror(reset.GetComponent<RectTransform>()!);
        var back = FeelButton(style, page, KeysBackButtonName, new Vector2(230f, -420f), new Vector2(420f, 92f), SessionUiStyle.Go, out var backLabel, 42);
        back.onClick.AddListener(options.BUTTON_CloseKeys);
        SessionUiText.Bind(backLabel, "options_back").FitOneLine(42);
        mirror.Mirror(back.GetComponent<RectTransform>()!);
        page.gameObject.SetActive(false);
    }

    /// <summary>
    /// Adds a left-aligned caption and registers it twice with the mirror: the row for its
    /// position, its texts for their alignment. The defaults cover -470 to 150, clear of the
    /// switches, which begin at 200. Callers that change the width have to shift x to keep the left
    /// edge.
    /// </summary>
    private static void RowLabel(OptionsPanelMirror mirror, RectTransform card, string name, string key, float y, float x = -160f, float width = 620f)
    {
        var row = SessionUiStyle.Centre(card, name, new Vector2(x, y), new Vector2(width, 80f));
        var label = SessionUiStyle.Label(row, "", 44, Color.white, TextAnchor.MiddleLeft);
        SessionUiText.Bind(label, key).FitOneLine(44);
        mirror.Mirror(row);
        // The face and its shadow.
        mirror.alignedTexts.AddRange(row.GetComponentsInChildren<Text>());
    }

    /// <summary>
    /// The button is created with an empty click handler. Callers add a listener or a component, or
    /// pass the button to OptionsUI in an array, so a new button does nothing until one of these is
    /// done.
    /// </summary>
    private static Button FeelButton(SessionUiStyle style, RectTransform parent, string name, Vector2 position, Vector2 size, Color face, out Text label, int fontSize)
    {
        var button = style.Button(parent, name, position, size, face, "", static () => { }, out label, fontSize);
        button.gameObject.AddComponent<ButtonFeedback>();
        return button;
    }

    // A pill track that turns green or red, a knob that sits right when on and left when off, and the word for the side.
    private static ToggleButton Switch(SessionUiStyle style, RectTransform parent, string name, Vector2 position)
    {
        // Built from parts rather than by the style's button, because the track itself has to be
        // the clickable, recoloured graphic.
        var root = SessionUiStyle.Centre(parent, name, position, new Vector2(230f, 86f));
        var track = SessionUiStyle.Image(root, style.pill, SessionUiStyle.Hot, raycast: true);
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = track;
        root.gameObject.AddComponent<ButtonFeedback>();

        // There are two fixed knobs, one for each side, and switching shows one and hides the
        // other; nothing slides. Each sits 8 units from the end of the track.
        var onKnob = SessionUiStyle.Centre(root, name + " Knob On", new Vector2(71f, 0f), new Vector2(72f, 72f));
        SessionUiStyle.Image(onKnob, style.disc, Color.white);
        var offKnob = SessionUiStyle.Centre(root, name + " Knob Off", new Vector2(-71f, 0f), new Vector2(72f, 72f));
        SessionUiStyle.Image(offKnob, style.disc, Color.white);
        // The word takes the side the knob leaves free: it covers -104 to 32, while the knob
        // begins at 35. The off word mirrors this.
        var onText = SessionUiStyle.Label(SessionUiStyle.Centre(root, name + " On", new Vector2(-36f, 0f), new Vector2(136f, 70f)), "", 32, Color.white, shadow: 3f);
        SessionUiText.Bind(onText, "options_on").FitOneLine(32);
        var offText = SessionUiStyle.Label(SessionUiStyle.Centre(root, name + " Off", new Vector2(36f, 0f), new Vector2(136f, 70f)), "", 32, Color.white, shadow: 3f);
        SessionUiText.Bind(offText, "options_off").FitOneLine(32);

        var toggle = root.gameObject.AddComponent<ToggleButton>();
        // Both states use the same track, and the colour entry below tells them apart.
        toggle.onTarget = track;
        toggle.offTarget = track;
        toggle.coloredUIObjects.Add(new ColoredUIObject { component = track, onColor = SessionUiStyle.Go, offColor = SessionUiStyle.Hot });
        // The parent of each text is listed, not the text, because the box also holds the shadow,
        // which would otherwise stay visible.
        toggle.onObjects = [onKnob.gameObject, onText.transform.parent!.gameObject];
        toggle.offObjects = [offKnob.gameObject, offText.transform.parent!.gameObject];
        // Has to follow the lists above. Until it runs, both knobs and both words are showing on
        // top of the track.
        toggle.UpdateVisuals();
        return toggle;
    }
}
