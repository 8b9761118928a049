/*
 * Builds the hidden powerup offer once from the manager's list and hands the manager the parts it
 * drives: the count, the "-1", the countdown fill and the panel itself. Each card's button calls
 * the manager first and then, if that call made the choice, lets PowerupPanelView play the result.
 * The view resets its cards whenever the panel is enabled, so one set of cards serves repeated
 * offers. The manager's list has to be filled before Build, as cards are created only there.
 */
using System.Globalization;
using ZelvonDrift.Powerups;

namespace ZelvonDrift.Content;

/// <summary>
/// The powerup offer over the blurred level: one card per powerup (icon, name, description; keys 1, 2, 3), the number
/// held with its "-1", the countdown bar and the skip button (space or Esc).
/// </summary>
public static class PowerupPanel
{
    /// <summary>
    /// These sizes also set the row width, and through it the place of the held counter and the
    /// length of the countdown bar.
    /// </summary>
    public const float CardWidth = 360f;
    public const float CardHeight = 420f;
    public const float CardSpacing = 50f;

    /// <summary>
    /// Picked by slot modulo the table length, so a fifth card takes the first tint again.
    /// </summary>
    [AppLifetime("constant table")]
    private static readonly Color[] CardTints = [new(0.20f, 0.85f, 1f), SessionUiStyle.Accent, SessionUiStyle.Gold, SessionUiStyle.Hot];

    public static GameObject Build(RectTransform parent, SessionUiStyle style, PowerupsManager powerups)
    {
        var root = SessionUiStyle.Fill(parent, "Powerups Panel");
        // Dims the blurred level and keeps the pointer off the controls behind.
        SessionUiStyle.Image(root, null, SessionUiStyle.Dim with { a = 0.4f }, raycast: true);
        var view = root.gameObject.AddComponent<PowerupPanelView>();
        root.gameObject.AddComponent<NavigationScope>();

        var title = SessionUiStyle.Label(SessionUiStyle.Centre(root, "Powerups Title", new Vector2(0f, 370f), new Vector2(1400f, 110f)), "", 76, Color.white, shadow: 6f);
        SessionUiText.Bind(title, "powerups_title").FitOneLine(76);

        // A missing list counts as empty: the panel is still built, without cards.
        var list = powerups.powerups ?? [];
        var count = list.Length;
        // The gaps number one fewer than the cards, and the Max keeps an empty row at 0 instead of
        // -50. Three cards give 3 * 360 + 2 * 50 = 1180.
        var rowWidth = count * CardWidth + Math.Max(0, count - 1) * CardSpacing;
        for (var i = 0; i < count; i++)
        {
            // An empty entry keeps its slot as a gap, because the position and the number key both
            // come from i.
            if (list[i] is not { } powerup) continue;
            // Centres the row on the panel: with three cards the first lies at -590 + 180 = -410,
            // and steps of 410 put the others at 0 and 410.
            var x = -rowWidth / 2f + CardWidth / 2f + i * (CardWidth + CardSpacing);
            view.cards.Add(Card(root, style, powerups, view, powerup, i, new Vector2(x, 40f), CardTints[i % CardTints.Length]));
        }

        // How many are held, and the "-1" that rises from it on a choice.
        var held = SessionUiStyle.Centre(root, "Powerups Held", new Vector2(rowWidth / 2f - 40f, 330f), new Vector2(150f, 150f));
        SessionUiStyle.Image(held, style.disc, SessionUiStyle.Accent);
        // The smaller disc covers the middle of the larger one, leaving a rim of (150 - 128) / 2 =
        // 11.
        SessionUiStyle.Image(SessionUiStyle.Centre(held, "Powerups Held Inner", Vector2.Zero, new Vector2(128f, 128f)), style.disc, SessionUiStyle.Panel);
        var countText = SessionUiStyle.Label(SessionUiStyle.Centre(held, "Powerups Count", new Vector2(0f, 6f), new Vector2(128f, 90f)), "0", 70, Color.white, shadow: 4f);
        var heldLabel = SessionUiStyle.Label(SessionUiStyle.Centre(held, "Powerups Held Label", new Vector2(0f, -92f), new Vector2(260f, 40f)), "", 28, SessionUiStyle.Soft, shadow: 3f);
        SessionUiText.Bind(heldLabel, "powerups_held").FitOneLine(28);
        powerups.powerupCountText = countText;
        var minus = SessionUiStyle.Centre(held, "Powerups Minus One", new Vector2(96f, 40f), new Vector2(140f, 80f));
        var minusText = SessionUiStyle.Label(minus, "-1", 60, SessionUiStyle.Hot, shadow: 0f);
        minusText.gameObject.AddComponent<PowerupPanelMinusOne>();
        // The rise starts in the component's OnEnable, so it plays when this object goes from
        // inactive to active; activating it while it is already active would not replay it.
        minusText.gameObject.SetActive(false);
        powerups.minusOnePowerupText = minusText;

        // As long as the card row but at least 600: one card, 360 wide, still gets a bar of 600.
        var bar = SessionUiStyle.Centre(root, "Powerups Countdown", new Vector2(0f, -250f), new Vector2(Math.Max(600f, rowWidth), 26f));
        SessionUiStyle.Image(bar, style.pill, SessionUiStyle.Track);
        powerups.timerFill = SessionUiBarFill.Build(bar, "Powerups Countdown Fill", style.pill, SessionUiStyle.Accent, 5f);

        var skip = style.Button(root, "Powerups Skip", new Vector2(0f, -370f), new Vector2(340f, 104f), SessionUiStyle.Muted, "", powerups.BUTTON_SkipPowerups, out var skipLabel);
        SessionUiText.Bind(skipLabel, "powerups_skip").FitOneLine(44);
        var keys = skip.gameObject.AddComponent<ButtonKeyBinding>();
        keys.keys.Add("space");
        keys.keys.Add("escape");

        // Switched off after the view has its full list of cards, so the next activation resets
        // them all.
        powerups.powerupsPanel = root.gameObject;
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>
    /// Builds one card and returns the two handles the view animates: the rectangle for the bounce
    /// and the group for the fade.
    /// </summary>
    private static PowerupPanelView.CardParts Card(RectTransform root, SessionUiStyle style, PowerupsManager powerups, PowerupPanelView view, Powerup powerup, int index, Vector2 at, Color tint)
    {
        var card = style.Card(root, "Powerup " + powerup.name, at, new Vector2(CardWidth, CardHeight));
        // The returned image is the card's face; its parent is the outer rectangle. Everything
        // below hangs on that parent, so scale and fade act on edge, face and contents together.
        var cardRoot = (RectTransform)card.transform.parent!;
        // The edge image takes the pointer for the whole card.
        cardRoot.GetComponent<Image>()!.raycastTarget = true;
        var button = cardRoot.gameObject.AddComponent<Button>();
        button.targetGraphic = card;
        var colors = ColorBlock.defaultColorBlock;
        colors.highlightedColor = new Color(1.25f, 1.25f, 1.3f, 1f);
        colors.pressedColor = new Color(0.8f, 0.8f, 0.8f, 1f);
        button.colors = colors;
        button.onClick.AddListener(() =>
        {
            // Comparing the flag before and after the call plays the animation only on the press
            // that makes the choice. A press that leaves the flag unset, or one after a choice was
            // already made, does nothing in the view.
            var before = powerups.powerupChosen;
            powerups.BUTTON_SelectPowerup(index);
            if (!before && powerups.powerupChosen) view.Chosen(index);
        });
        // The index counts from 0 and the keys from 1. The key cap below prints the same value, so
        // change both together.
        cardRoot.gameObject.AddComponent<ButtonKeyBinding>().keys.Add((index + 1).ToString(CultureInfo.InvariantCulture));

        var halo = SessionUiStyle.Centre(cardRoot, "Icon Halo", new Vector2(0f, 80f), new Vector2(210f, 210f));
        SessionUiStyle.Image(halo, style.disc, tint with { a = 0.22f });
        var icon = SessionUiStyle.Image(SessionUiStyle.Centre(cardRoot, "Icon", new Vector2(0f, 80f), new Vector2(176f, 176f)), powerup.icon, Color.white);
        icon.preserveAspect = true;
        var name = SessionUiStyle.Label(SessionUiStyle.Centre(cardRoot, "Name", new Vector2(0f, -55f), new Vector2(CardWidth - 30f, 60f)), "", 42, tint, shadow: 4f);
        // Without a name the label simply stays empty; the description below is handled alike.
        if (powerup.Name is { } n) SessionUiText.Bind(name, n).FitOneLine(42);
        var description = SessionUiStyle.Label(SessionUiStyle.Centre(cardRoot, "Description", new Vector2(0f, -140f), new Vector2(CardWidth - 50f, 110f)), "", 30, SessionUiStyle.Soft, TextAnchor.UpperCenter, bold: false, shadow: 0f);
        // The arguments are fetched once, while the card is built. Unlike the name, the text is
        // not fitted to one line.
        if (powerup.Description is { } d) SessionUiText.Bind(description, d, powerup.DescriptionArguments());

        // Centred 42 in from the card's left and top edges; at 48 wide that leaves a margin of 18.
        var cap = SessionUiStyle.Centre(cardRoot, "Key", new Vector2(-CardWidth / 2f + 42f, CardHeight / 2f - 42f), new Vector2(48f, 48f));
        SessionUiStyle.Image(cap, style.rounded, Color.white with { a = 0.9f });
        SessionUiStyle.Label(SessionUiStyle.Fill(cap, "Key Text"), (index + 1).ToString(CultureInfo.InvariantCulture), 30, SessionUiStyle.Panel, shadow: 0f);

        var group = cardRoot.gameObject.AddComponent<CanvasGroup>();
        return new PowerupPanelView.CardParts(cardRoot, group);
    }
}
