using ZelvonDrift.Ghosts;
using S = ZelvonDrift.Content.SessionUiStyle;

namespace ZelvonDrift.Content.Menu;

/// <summary>
/// The match lobby over the main menu: a card with the players-online line and one panel per lobby state — the stake
/// (fee and prize, arrows to page, PLAY), the queue (searching, the time waited, CANCEL) and "opponent found". The
/// dimmed backdrop, the card's close button, Esc and the gamepad's east button close it, except while queuing.
/// </summary>
public sealed class LobbyPanel : MonoBehaviour
{
    public const string RootName = "Lobby";
    public const string PlayButtonName = "Lobby Play";
    public const string CancelButtonName = "Lobby Cancel";
    public const string NextButtonName = "Lobby Next Match";
    public const string PreviousButtonName = "Lobby Previous Match";
    public const string CloseButtonName = "Lobby Close";
    public const string BackgroundName = "Lobby Background";
    public const string OwnBestButtonName = "Lobby Race Your Best";

    public MultiplayerManager? manager;
    public Button? closeButton;

    // Called once per close, so the menu can put its mode back.
    [NonSerialized] private Action? onClosed;

    /// <summary>Whether the lobby is showing.</summary>
    public bool IsOpen => gameObject.activeSelf;

    /// <summary>Shows the lobby; <paramref name="closed"/> runs when the player closes it without a match.</summary>
    public void Open(Action? closed = null)
    {
        if (IsOpen) return;
        onClosed = closed;
        gameObject.SetActive(true);
    }

    /// <summary>Closes the lobby unless a queue or a found match holds it (the backdrop button is off then).</summary>
    public void Close()
    {
        if (!IsOpen || manager?.backgroundDiscardButton is { } back && !back.interactable) return;
        gameObject.SetActive(false);
        var closed = onClosed;
        onClosed = null;
        closed?.Invoke();
    }

    protected override void Update()
    {
        var canClose = manager?.backgroundDiscardButton is not { } back || back.interactable;
        if (closeButton is not null) closeButton.interactable = canClose;
        if (canClose && (Input.GetKeyDown("escape") || Input.GetGamepadButtonDown(GamepadButton.East))) Close();
    }

    /// <summary>Builds the lobby, hidden, on <paramref name="canvasRoot"/>.</summary>
    public static LobbyPanel Build(RectTransform canvasRoot)
    {
        var style = new S();
        var root = S.Fill(canvasRoot, RootName);
        // Hidden before its components wake: the lobby's work starts each time it opens.
        root.gameObject.SetActive(false);
        var panel = root.gameObject.AddComponent<LobbyPanel>();
        var lobby = root.gameObject.AddComponent<MultiplayerManager>();
        panel.manager = lobby;
        var scope = root.gameObject.AddComponent<NavigationScope>();

        // The backdrop is the close button; it blocks the menu under it and takes no keyboard focus.
        var backdrop = S.Fill(root, BackgroundName);
        var dim = S.Image(backdrop, null, S.Dim with { a = 0.72f }, raycast: true);
        var discard = backdrop.gameObject.AddComponent<Button>();
        discard.targetGraphic = dim;
        discard.navigable = false;
        var still = ColorBlock.defaultColorBlock;
        still.highlightedColor = still.pressedColor = still.disabledColor = Color.white;
        discard.colors = still;
        discard.onClick.AddListener(panel.Close);
        lobby.backgroundDiscardButton = discard;

        var cardImage = style.Card(root, "Lobby Card", new Vector2(0f, -10f), new Vector2(1000f, 760f));
        // Clicks on the card stay on it instead of reaching the backdrop.
        cardImage.raycastTarget = true;
        var card = cardImage.rectTransform;

        var ribbon = style.Ribbon(root, "Lobby Ribbon", new Vector2(0f, 372f), new Vector2(620f, 104f), S.Accent);
        Loc(S.Label(S.Fill(ribbon, "Lobby Title"), "", 52, Color.white), "lobby_title", 52);

        panel.closeButton = style.Button(card, CloseButtonName, new Vector2(430f, 318f), new Vector2(84f, 84f), S.Muted, "×", panel.Close, out _, 56);
        Online(card, style, lobby);
        MatchPanel(card, style, lobby, scope);
        QueuePanel(card, style, lobby);
        FoundPanel(card, lobby);
        lobby.ActivateProperPanel();
        return panel;
    }

    // A green dot, the figure and its caption, centred together whatever the language makes their widths.
    private static void Online(RectTransform card, S style, MultiplayerManager lobby)
    {
        var row = S.Centre(card, "Lobby Online", new Vector2(0f, 262f), new Vector2(760f, 50f));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 14f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;

        var dot = S.Group(row, "Lobby Online Dot", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(24f, 24f));
        S.Image(dot, style.disc, S.Go);
        var dotSize = dot.gameObject.AddComponent<LayoutElement>();
        dotSize.preferredWidth = dotSize.preferredHeight = 24f;
        var count = Plain(row, "Lobby Online Count", 34, Color.white);
        var caption = Plain(row, "Lobby Online Caption", 30, S.Soft);
        SessionUiText.Bind(caption, "lobby_players_online");
        lobby.playersOnlineTexts = [count];
        lobby.layouts = [layout];
    }

    private static void MatchPanel(RectTransform card, S style, MultiplayerManager lobby, NavigationScope scope)
    {
        var match = S.Fill(card, "Lobby Match");
        lobby.matchObject = match.gameObject;
        // Right to left, the fee is read first: it moves to the right with its caption.
        var mirror = match.gameObject.AddComponent<OptionsPanelMirror>();

        mirror.Mirror(Caption(match, "Lobby Fee Caption", "lobby_fee", new Vector2(-190f, 178f)));
        mirror.Mirror(Caption(match, "Lobby Prize Caption", "lobby_prize", new Vector2(190f, 178f)));

        // The block that slides when paging: fee and prize, each with a coin.
        var amounts = S.Centre(match, "Lobby Amounts", new Vector2(0f, 84f), new Vector2(760f, 140f));
        lobby.amountsHolder = amounts.gameObject.AddComponent<CanvasGroup>();
        var fee = S.Centre(amounts, "Lobby Fee", new Vector2(-190f, 0f), new Vector2(340f, 124f));
        mirror.Mirror(fee);
        lobby.feeBackground = S.Image(fee, style.rounded, new Color(0f, 0f, 0f, 0.9f));
        Coin(fee, style, new Vector2(-118f, 0f));
        lobby.feeText = S.Label(S.Group(fee, "Lobby Fee Text", Vector2.Zero, Vector2.One, new Vector2(34f, 0f), new Vector2(-120f, -10f)), "0", 56, Color.white);
        var prize = S.Centre(amounts, "Lobby Prize", new Vector2(190f, 0f), new Vector2(340f, 124f));
        mirror.Mirror(prize);
        S.Image(prize, style.rounded, new Color(0.36f, 0.25f, 0.02f, 0.9f));
        Coin(prize, style, new Vector2(-118f, 0f));
        lobby.rewardText = S.Label(S.Group(prize, "Lobby Prize Text", Vector2.Zero, Vector2.One, new Vector2(34f, 0f), new Vector2(-120f, -10f)), "0", 56, S.Gold);

        lobby.leftButton = style.Button(match, PreviousButtonName, new Vector2(-430f, 84f), new Vector2(96f, 110f), S.Panel, "<", lobby.BUTTON_PrevMatchData, out _, 64).gameObject;
        lobby.rightButton = style.Button(match, NextButtonName, new Vector2(430f, 84f), new Vector2(96f, 110f), S.Panel, ">", lobby.BUTTON_NextMatchData, out _, 64).gameObject;

        var hint = S.Label(S.Centre(match, "Lobby Hint", new Vector2(0f, -30f), new Vector2(860f, 50f)), "", 28, S.Soft, shadow: 0f);
        Loc(hint, "lobby_hint", 28);

        var play = style.Button(match, PlayButtonName, new Vector2(0f, -180f), new Vector2(460f, 130f), S.Go, "", lobby.BUTTON_QueueMatch, out var playLabel, 64);
        Loc(playLabel, "lobby_play", 64);
        scope.firstSelected = play;

        // A free race against the player's own best drive, under PLAY, only while one is kept.
        var best = style.Button(match, OwnBestButtonName, new Vector2(0f, -306f), new Vector2(460f, 78f), S.Blue, "", lobby.BUTTON_RaceOwnBest, out var bestLabel, 30);
        var bestCaption = S.Group(best.transform as RectTransform ?? match, "Lobby Race Your Best Caption", new Vector2(0f, 0.5f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, -6f));
        Loc(S.Label(bestCaption, "", 30, Color.white), "lobby_race_best", 30);
        var levelName = S.Group(best.transform as RectTransform ?? match, "Lobby Race Your Best Level", Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(0f, 6f), Vector2.Zero);
        lobby.ownBestLevelText = S.Label(levelName, "", 24, S.Soft, shadow: 0f);
        bestLabel.gameObject.SetActive(false);
        lobby.ownBestButton = best.gameObject;
        best.gameObject.SetActive(false);
    }

    private static void QueuePanel(RectTransform card, S style, MultiplayerManager lobby)
    {
        var queue = S.Fill(card, "Lobby Queue");
        lobby.queueObject = queue.gameObject;

        // Eight dots fading round a circle, turning while the search runs.
        var spinner = S.Centre(queue, "Lobby Spinner", new Vector2(0f, 150f), new Vector2(120f, 120f));
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var dot = S.Centre(spinner, $"Lobby Spinner Dot {i}", new Vector2(MathF.Sin(a) * 48f, MathF.Cos(a) * 48f), new Vector2(22f, 22f));
            S.Image(dot, style.disc, S.Accent with { a = 1f - i * 0.11f });
        }
        DOTween.To(() => 0f, v => spinner.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -v), MathF.Tau, 1.2f)
            .SetEase(Ease.Linear).SetLoops(-1).SetTarget(spinner);

        Loc(S.Label(S.Centre(queue, "Lobby Searching", new Vector2(0f, 30f), new Vector2(860f, 70f)), "", 46, Color.white), "lobby_searching", 46);
        lobby.queueTimerText = S.Label(S.Centre(queue, "Lobby Queue Timer", new Vector2(0f, -60f), new Vector2(400f, 90f)), "0:00", 72, S.Gold, shadow: 5f);
        var cancel = style.Button(queue, CancelButtonName, new Vector2(0f, -190f), new Vector2(420f, 110f), S.Hot, "", lobby.BUTTON_CancelQueue, out var cancelLabel, 52);
        Loc(cancelLabel, "lobby_cancel", 52);
    }

    private static void FoundPanel(RectTransform card, MultiplayerManager lobby)
    {
        var found = S.Fill(card, "Lobby Found");
        lobby.matchFoundObject = found.gameObject;
        Loc(S.Label(S.Centre(found, "Lobby Found Title", new Vector2(0f, 10f), new Vector2(900f, 110f)), "", 80, S.Gold, shadow: 6f), "lobby_found", 80);
        Loc(S.Label(S.Centre(found, "Lobby Get Ready", new Vector2(0f, -100f), new Vector2(860f, 60f)), "", 40, S.Soft, shadow: 0f), "lobby_get_ready", 40);
    }

    private static RectTransform Caption(RectTransform parent, string name, string key, Vector2 at)
    {
        var rt = S.Centre(parent, name, at, new Vector2(340f, 44f));
        Loc(S.Label(rt, "", 30, S.Soft, shadow: 0f), key, 30);
        return rt;
    }

    // The menu's coin: a gold disc with the mark on it.
    private static void Coin(RectTransform parent, S style, Vector2 at)
    {
        var coin = S.Centre(parent, parent.name + " Coin", at, new Vector2(66f, 66f));
        S.Image(coin, style.disc, S.Gold);
        S.Label(S.Centre(coin, parent.name + " Coin Mark", Vector2.Zero, new Vector2(56f, 56f)), "$", 38, new Color(0.55f, 0.36f, 0.02f), shadow: 0f);
    }

    // A text that is itself the layout element, so a layout group sizes it to its words.
    private static Text Plain(RectTransform parent, string name, int size, Color color)
    {
        var rt = S.Group(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10f, 50f));
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = size;
        text.fontStyle = FontStyle.Bold;
        text.color = color;
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.verticalOverflow = VerticalWrapMode.Overflow;
        text.raycastTarget = false;
        return text;
    }

    private static void Loc(Text label, string key, int size) => SessionUiText.Bind(label, key).FitOneLine(size);
}
