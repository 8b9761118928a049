using ZelvonDrift.Scoring;

namespace ZelvonDrift.Content;

/// <summary>
/// Builds the match scoreboard of a ghost match in the run's look: a card at the top left with a header and one
/// row per car (the player's row edged in the accent colour), and the coloured "p2" tag that floats over the
/// opponent car. The rows and badges sit in the game interface, so they come and go with it; the component that
/// runs them stays on an always-active object to take the cars' registrations from their first frame.
/// </summary>
public static class MatchScoreboardHud
{
    public const string RootName = "Match Scoreboard HUD";

    public static readonly Vector2 RowSize = new(324f, 70f);
    public const float HeaderHeight = 52f;
    public const float RowSpacing = 10f;

    /// <summary>Badge colours by registration order: the player (never shown), then the opponents.</summary>
    public static Color[] PlayerColors() =>
    [
        SessionUiStyle.Accent,
        new(1f, 0.24f, 0.45f),
        new(0.25f, 0.62f, 1f),
        new(0.30f, 0.85f, 0.45f),
    ];

    /// <param name="canvasRoot">The screen canvas the manager lives on.</param>
    /// <param name="gameUi">The game interface: the visible board and the badges go under it.</param>
    public static ScoreboardUIManager Build(RectTransform canvasRoot, RectTransform gameUi, SessionUiStyle style)
    {
        ArgumentNullException.ThrowIfNull(canvasRoot);
        ArgumentNullException.ThrowIfNull(gameUi);
        ArgumentNullException.ThrowIfNull(style);

        var root = SessionUiStyle.Fill(canvasRoot, RootName);
        var manager = root.gameObject.AddComponent<ScoreboardUIManager>();
        manager.playerColors = PlayerColors();
        // Well inside the border, so a badge there shows whole even at its largest.
        manager.badgeScreenMargin = new Vector2(0.075f, 0.09f);
        manager.badgeOffset = new Vector2(0f, 40f);

        // Badges first, so the board is drawn over a badge that passes under it.
        var badges = SessionUiStyle.Fill(gameUi, "Screen Badges");
        PassThrough(badges);
        manager.screenBadgesHolder = badges;

        var board = SessionUiStyle.Group(gameUi, "Multiplayer Scoreboard", new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        board.pivot = new Vector2(0f, 1f);
        var rows = 2;
        var height = HeaderHeight + RowSpacing + rows * RowSize.Y + (rows - 1) * RowSpacing + 28f;
        board.sizeDelta = new Vector2(RowSize.X + 36f, height);
        board.anchoredPosition = new Vector2(36f, -36f);
        PassThrough(board);
        var card = SessionUiStyle.Fill(board, "Scoreboard Card");
        SessionUiStyle.Image(card, style.rounded, SessionUiStyle.PanelEdge with { a = 0.85f });
        SessionUiStyle.Image(SessionUiStyle.Group(card, "Scoreboard Card Body", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-6f, -6f)), style.rounded, SessionUiStyle.Panel with { a = 0.78f });
        manager.mpScoreboard = board.gameObject;

        var inner = SessionUiStyle.Group(board, "Scoreboard Lines", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-36f, -28f));
        // The pivots: a header at index 0, then the rows the layout stacks under it in score order.
        var pivots = SessionUiStyle.Fill(inner, "Scoreboard Pivots");
        var layout = pivots.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = RowSpacing;
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        var header = SessionUiStyle.Group(pivots, "Scoreboard Header", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(RowSize.X, HeaderHeight));
        var title = SessionUiStyle.Label(header, "", 30, SessionUiStyle.Soft, TextAnchor.MiddleLeft, shadow: 0f);
        SessionUiText.Bind(title, "match_scoreboard_title").FitOneLine(30);
        manager.scoreboardTransformEntriesParent = pivots;
        var visuals = SessionUiStyle.Fill(inner, "Scoreboard Rows");
        manager.scoreboardVisualEntriesParent = visuals;

        var templates = SessionUiStyle.Fill(root, "Scoreboard Templates");
        templates.gameObject.SetActive(false);
        manager.scoreEntryTemplate = Row(templates, style);
        manager.badgeTemplate = Badge(templates, style);
        return manager;
    }

    // One row: the accent edge of the player's own row, the dark pill, the label chip on the left, the total on the right.
    private static MultiplayerScoreBoardEntryAttributes Row(RectTransform parent, SessionUiStyle style)
    {
        var row = SessionUiStyle.Centre(parent, "Scoreboard Row", Vector2.Zero, RowSize);
        var entry = row.gameObject.AddComponent<MultiplayerScoreBoardEntryAttributes>();
        var highlight = SessionUiStyle.Group(row, "Highlighter", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(10f, 10f));
        SessionUiStyle.Image(highlight, style.pill, SessionUiStyle.Accent);
        entry.highlighter = highlight.gameObject;
        SessionUiStyle.Image(SessionUiStyle.Fill(row, "Row Body"), style.pill, SessionUiStyle.Track);

        var chip = SessionUiStyle.Group(row, "Player Chip", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(66f, 0f), new Vector2(108f, 52f));
        SessionUiStyle.Image(chip, style.pill, SessionUiStyle.PanelEdge);
        entry.playerNumberText = SessionUiStyle.Label(SessionUiStyle.Fill(chip, "Player Number"), "", 32, Color.white, shadow: 3f);

        var score = SessionUiStyle.Group(row, "Live Score", Vector2.Zero, Vector2.One, new Vector2(50f, 0f), new Vector2(-160f, 0f));
        entry.liveScoreText = SessionUiStyle.Label(score, "0", 42, Color.white, TextAnchor.MiddleRight, shadow: 3f);
        return entry;
    }

    // The tag over an opponent: a bold coloured pill with a dark lip and a pointer under it, its number in white.
    private static GhostPlayerFloatingBadge Badge(RectTransform parent, SessionUiStyle style)
    {
        var root = SessionUiStyle.Centre(parent, "Floating Badge", Vector2.Zero, new Vector2(400f, 250f));
        root.pivot = new Vector2(0.5f, 0.35f);
        var badge = root.gameObject.AddComponent<GhostPlayerFloatingBadge>();

        var pointer = SessionUiStyle.Centre(root, "Badge Pointer", new Vector2(0f, -78f), new Vector2(90f, 90f));
        pointer.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 45f * Mathf.Deg2Rad);
        var pointerImage = SessionUiStyle.Image(pointer, null, Color.white);

        var tag = SessionUiStyle.Centre(root, "Badge Tag", new Vector2(0f, 20f), new Vector2(360f, 190f));
        SessionUiStyle.Image(SessionUiStyle.Group(tag, "Badge Outline", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(22f, 22f)), style.pill, new Color(0.03f, 0.04f, 0.08f, 0.9f));
        SessionUiStyle.Image(SessionUiStyle.Group(tag, "Badge Lip", Vector2.Zero, Vector2.One, new Vector2(0f, -12f), Vector2.Zero), style.pill, new Color(0f, 0f, 0f, 0.35f));
        var face = SessionUiStyle.Image(SessionUiStyle.Fill(tag, "Badge Face"), style.pill, Color.white);
        badge.floatingPlayerBadge = face;
        badge.floatingPlayerNumberText = SessionUiStyle.Label(SessionUiStyle.Group(tag, "Badge Number", Vector2.Zero, Vector2.One, new Vector2(0f, 4f), Vector2.Zero), "", 130, Color.white, shadow: 8f);
        // The pointer takes the tag's colour.
        var tint = root.gameObject.AddComponent<MatchScoreboardBadgeTint>();
        tint.source = face;
        tint.target = pointerImage;
        return badge;
    }

    private static void PassThrough(RectTransform rt)
    {
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
    }
}
