using ZelvonDrift.Scoring;
using ZelvonDrift.UI;

namespace ZelvonDrift.Content.Hud;

/// <summary>
/// Builds the player's score display for a level's screen canvas (1920×1080 reference): the saved score top left,
/// the running chain (stage name, score, combo, grace bar) under the top centre, the cone award pop-up beside
/// the car and a red edge flash on hits. The top centre stays free for the run timer and the bottom corners for
/// the on-screen controls; nothing here takes the pointer.
/// </summary>
public static class ScoresHud
{
    public const string RootName = "Scores HUD";

    public static readonly Color TextColor = new(1f, 1f, 1f, 1f);
    public static readonly Color LabelColor = new(0.82f, 0.86f, 0.92f, 1f);
    public static readonly Color StageColor = new(1f, 0.84f, 0.28f, 1f);
    public static readonly Color ComboColor = new(1f, 0.55f, 0.12f, 1f);
    public static readonly Color GraceColor = new(1f, 0.62f, 0.14f, 1f);
    public static readonly Color TrackColor = new(0f, 0f, 0f, 0.45f);
    public static readonly Color PanelColor = new(0.04f, 0.05f, 0.09f, 0.55f);
    public static readonly Color RewardColor = new(1f, 0.84f, 0.22f, 1f);

    /// <summary>The drift stage names, lowest first, in every language (English, Arabic, Spanish, French).</summary>
    public static StringLocalized[] StageNames() =>
    [
        Localized("DRIFT", "انجراف", "DERRAPE", "DRIFT"),
        Localized("GOOD DRIFT", "انجراف جيد", "BUEN DERRAPE", "BON DRIFT"),
        Localized("GREAT DRIFT", "انجراف رائع", "GRAN DERRAPE", "SUPER DRIFT"),
        Localized("AWESOME DRIFT", "انجراف مذهل", "DERRAPE BRUTAL", "DRIFT ÉNORME"),
        Localized("INSANE DRIFT", "انجراف جنوني", "DERRAPE DE LOCOS", "DRIFT DE FOU"),
    ];

    /// <summary>
    /// The wired display under <paramref name="canvasRoot"/> (a screen canvas with a scaler); it registers itself as
    /// <see cref="ScoresUIManager.Instance"/> when its object is active.
    /// </summary>
    public static ScoresUIManager Build(RectTransform canvasRoot)
    {
        ArgumentNullException.ThrowIfNull(canvasRoot);
        var rounded = UISprites.RoundedRect();

        var root = Rect(canvasRoot, RootName, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The display only shows: touches go through to the controls.
        var passThrough = root.gameObject.AddComponent<CanvasGroup>();
        passThrough.blocksRaycasts = false;
        passThrough.interactable = false;
        var ui = root.gameObject.AddComponent<ScoresUIManager>();

        var flash = AddImage(root, "Hit Flash", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(1f, 0f, 0f, 0f));
        flash.sprite = VignetteSprite();
        ui.hitScreenEffect = flash;

        // Saved score, top left.
        var top = new Vector2(0f, 1f);
        var board = Rect(root, "Single Player Score", top, top, top, new Vector2(36f, -36f), new Vector2(380f, 128f));
        var panel = AddImage(board, "Panel", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, PanelColor);
        panel.sprite = rounded;
        panel.type = Image.Type.Sliced;
        var label = Label(board, "Score Label", "SCORE", 28, LabelColor, TextAnchor.MiddleLeft, top, top, new Vector2(24f, -12f), new Vector2(340f, 36f));
        var localized = label.gameObject.AddComponent<TextLocalized>();
        localized.text = label;
        localized.context = Localized("SCORE", "النقاط", "PUNTOS", "SCORE");
        ui.savedScoreText = Label(board, "Saved Score", "0", 64, TextColor, TextAnchor.MiddleLeft, top, top, new Vector2(24f, -46f), new Vector2(340f, 74f));
        ui.spScoreboard = board.gameObject;

        // The running chain, under the top centre (the run timer's place).
        var topCentre = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);
        var drift = Rect(root, "Drift Panel", topCentre, topCentre, topCentre, new Vector2(0f, -160f), new Vector2(1000f, 190f));
        var group = drift.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        group.interactable = false;
        ui.driftingDataGroup = group;
        ui.liveStageText = Label(drift, "Stage", "", 46, StageColor, TextAnchor.MiddleCenter, topCentre, centre, new Vector2(0f, -28f), new Vector2(1000f, 60f));
        ui.liveScoreText = Label(drift, "Live Score", "0", 96, TextColor, TextAnchor.MiddleCenter, topCentre, centre, new Vector2(0f, -106f), new Vector2(900f, 110f));
        ui.comboText = Label(drift, "Combo", "X1", 64, ComboColor, TextAnchor.MiddleLeft, topCentre, new Vector2(0f, 0.5f), new Vector2(300f, -102f), new Vector2(260f, 90f));
        var follow = ui.comboText.gameObject.AddComponent<TextEdgeFollower>();
        follow.target = ui.liveScoreText;
        follow.gap = 22f;
        var track = AddImage(drift, "Grace Track", topCentre, topCentre, centre, new Vector2(0f, -176f), new Vector2(440f, 16f), TrackColor);
        track.sprite = rounded;
        track.type = Image.Type.Sliced;
        var grace = AddImage(track.rectTransform, "Grace Fill", Vector2.Zero, Vector2.One, centre, Vector2.Zero, new Vector2(-6f, -6f), GraceColor);
        grace.type = Image.Type.Filled;
        grace.fillMethod = Image.FillMethod.Horizontal;
        grace.fillOrigin = (int)Image.OriginHorizontal.Left;
        grace.fillAmount = 1f;
        ui.scoreTimeoutTimerFill = grace;
        drift.gameObject.SetActive(false);

        // The cone award, beside the car (which the camera keeps in the middle) rather than over it.
        var pop = Rect(root, "Cone Reward", centre, centre, centre, new Vector2(430f, 40f), new Vector2(640f, 170f));
        pop.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        pop.gameObject.AddComponent<ConeRewardPop>();
        var nearMiss = Label(pop, "Near Miss", "NEAR MISS", 34, LabelColor, TextAnchor.MiddleCenter, centre, centre, new Vector2(0f, 50f), new Vector2(640f, 44f));
        var nearMissText = nearMiss.gameObject.AddComponent<TextLocalized>();
        nearMissText.text = nearMiss;
        nearMissText.context = Localized("NEAR MISS", "قريب جداً!", "¡POR POCO!", "DE JUSTESSE !");
        ui.coneRewardText = Label(pop, "Cone Reward Text", "", 88, RewardColor, TextAnchor.MiddleCenter, centre, centre, new Vector2(0f, -18f), new Vector2(640f, 104f));
        ui.coneRewardAnimator = pop.gameObject;
        pop.gameObject.SetActive(false);

        var names = root.gameObject.AddComponent<LocalizedStageNames>();
        names.display = ui;
        names.names = StageNames();
        // Named now, not on the first frame: a car may ask for the stage count before the display has started.
        names.LanguageChanged();
        ui.liveStageText.text = ui.stages.Length > 0 ? ui.stages[0] : "";
        return ui;
    }

    private static StringLocalized Localized(params string[] texts) => new() { texts = texts };

    private static RectTransform Rect(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, typeof(RectTransform)).GetComponent<RectTransform>()!;
        rt.gameObject.layer = Layers.UI;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    private static Image AddImage(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Color color)
    {
        var image = Rect(parent, name, anchorMin, anchorMax, pivot, position, size).gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    // A bold text anchored at one point, with its shadow just behind it.
    private static Text Label(RectTransform parent, string name, string text, int size, Color color, TextAnchor alignment,
        Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 box)
    {
        var shadow = Rect(parent, name + " Shadow", anchor, anchor, pivot, position, box).gameObject.AddComponent<Text>();
        shadow.raycastTarget = false;
        var rt = Rect(parent, name, anchor, anchor, pivot, position, box);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.fontStyle = FontStyle.Bold;
        t.alignment = alignment;
        t.color = color;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        t.raycastTarget = false;
        var follower = shadow.gameObject.AddComponent<TextShadow>();
        follower.source = t;
        follower.offset = new Vector2(MathF.Max(2f, size / 22f), -MathF.Max(2f, size / 22f));
        return t;
    }


    // Clear in the middle, deepening towards the edges: the hit flash tints the border, not the road ahead.
    private static Sprite VignetteSprite()
    {
        const int size = 128;
        var tex = new Texture2D(size, size) { wrapMode = TextureWrapMode.Clamp };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size * 2f - 1f;
                var v = (y + 0.5f) / size * 2f - 1f;
                var d = MathF.Sqrt(u * u + v * v);
                var a = Mathf.SmoothStep(0f, 1f, Mathf.Clamp01((d - 0.45f) / 0.75f)) * 0.85f;
                tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255f)));
            }
        tex.Apply();
        return Sprite.Create(tex);
    }
}
