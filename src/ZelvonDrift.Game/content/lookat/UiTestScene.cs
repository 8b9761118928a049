/*
 * Builds the whole scene in one pass: Build makes an instance, and BuildObjects sets up the
 * camera, light and ground, then two world-space canvases, then the main canvas, whose root goes
 * to one method per panel. Those methods share helpers: Box for coloured images, Label for texts
 * and Inset for margins. Box reads the object's name to choose a rounded background, so names
 * affect looks. After the build, motion comes from endless tweens and from the button listeners,
 * which keep the click count in a closure.
 */
namespace ZelvonDrift.Content.LookAt;

/// <summary>
/// Look-at scene for the interface: every widget over a small 3D view — animated fills, a button row that
/// tweens, a scrolling leaderboard, rich and Arabic texts, a fading toast and world-space labels.
/// </summary>
public sealed class UiTestScene
{
    public const string Name = "ui-test";

    /// <summary>
    /// These become object names through Box and Label. Box also searches names for certain words,
    /// so the play button's must keep "Button" to get its rounded background, while "Timer Fill"
    /// matches none of them and keeps the sprite UIBuild.Panel gave it.
    /// </summary>
    public const string PlayButton = "Play Button";
    public const string ClickCounter = "Click Counter";
    public const string TimerFill = "Timer Fill";
    public const string Title = "Title";

    public static readonly Color Accent = new(1f, 0.62f, 0.10f);
    public static readonly Color PlayColor = new(0.16f, 0.78f, 0.38f);
    public static readonly Color PanelColor = new(0.06f, 0.07f, 0.11f, 0.86f);
    public static readonly Color RowColor = new(1f, 1f, 1f, 0.06f);

    /// <summary>"Welcome to the track" in Arabic, shaped to presentation forms and in display order.</summary>
    public const string ArabicSample = "\uFE94\uFE92\uFEE0\uFEA4\uFEDF\uFE8D \uFEF2\uFED3 \uFEDA\uFE91 \uFE8E\uFE92\uFEA3\uFEAE\uFEE3";

    // Made for each build: they own textures, which belong to the run that made them.
    private readonly Sprite round = UISprites.RoundedRect();
    private readonly Sprite disc = UISprites.Circle();
    private readonly Sprite ringSprite = UISprites.Circle(0.72f);

    private UiTestScene()
    {
    }

    public static void Build(Scene scene) => new UiTestScene().BuildObjects();

    private void BuildObjects()
    {
        RenderSettings.ambientLight = new Color(0.40f, 0.42f, 0.50f);
        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camera.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.10f, 0.12f, 0.18f);
        // Pitched down 30 degrees from 6 units up, the centre of view meets the ground 6 / tan
        // 30°, about 10.4 units ahead, near z = 1.4 and just short of the zone ring at z = 3.2.
        camera.transform.SetPositionAndRotation(new Vector3(0f, 6f, -9f), Quaternion.Euler(30f, 0f, 0f));
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        Solid("Ground", Mesh.CreatePlane(200f, 200f, 40f, 40f), new Color(0.22f, 0.24f, 0.28f), Vector3.Zero);
        // The box is 0.8 high and placed by its centre, so y = 0.4 rests its base on the ground.
        Solid("Cone", Mesh.CreateBox(new Vector3(0.6f, 0.8f, 0.6f)), Accent, new Vector3(2.2f, 0.4f, 5f));

        WorldLabels();

        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        canvasGo.AddComponent<CanvasScaler>();
        var root = canvas.rectTransform;

        TopBar(root);
        FillsPanel(root);
        ButtonsPanel(root);
        Leaderboard(root);
        TextsPanel(root);
        Toast(root);
    }

    private void TopBar(RectTransform root)
    {
        var bar = Box(root, "Top Bar", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -60f), new Vector2(-80f, 100f), PanelColor);
        // Replaces the y of -60 passed to Box. The width of -80 is relative to the stretched
        // anchors, so the bar stays 80 units narrower than the canvas at any screen width.
        bar.anchoredPosition = new Vector2(0f, -80f);
        var title = Label(bar, Title, "<b>ZELVON</b> <color=#FF9E1A>DRIFT</color>  <size=30>interface test</size>", 54, TextAnchor.MiddleLeft);
        Inset(title, 40f, 0f, 600f, 0f);
        var coins = Label(bar, "Coins", "<b>12,450</b> <color=#FFD54A>●</color>", 44, TextAnchor.MiddleRight);
        Inset(coins, 600f, 0f, 40f, 0f);
    }

    private void FillsPanel(RectTransform root)
    {
        // With a centred pivot, this panel covers 150 to 480 units below the top edge. The texts
        // panel under it starts at 495, so a taller panel here needs that one moved too.
        var panel = Box(root, "Fills Panel", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(340f, -315f), new Vector2(600f, 330f), PanelColor);
        Heading(panel, "FILLS");

        var track = Box(panel, "Timer Track", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(540f, 30f), new Color(1f, 1f, 1f, 0.10f));
        // Zero position and size on anchors 0 to 1 make the fill cover its track exactly, so
        // fillAmount alone decides what shows: 0.7 is 378 of the 540 units. This one has no tween.
        var timer = Box(track, TimerFill, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Accent).GetComponent<Image>()!;
        timer.type = Image.Type.Filled;
        timer.fillMethod = Image.FillMethod.Horizontal;
        timer.fillAmount = 0.7f;

        var radialCw = Radial(panel, "Radial Clockwise", new Vector2(-180f, -45f), PlayColor, true, 0.25f);
        var radialCcw = Radial(panel, "Radial Anticlockwise", new Vector2(-10f, -45f), new Color(0.30f, 0.62f, 1f), false, 0.75f);
        var vertical = Box(panel, "Vertical Track", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(170f, -45f), new Vector2(56f, 150f), new Color(1f, 1f, 1f, 0.10f));
        var vfill = Box(vertical, "Vertical Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0.95f, 0.30f, 0.45f)).GetComponent<Image>()!;
        vfill.type = Image.Type.Filled;
        vfill.fillMethod = Image.FillMethod.Vertical;
        vfill.fillAmount = 0.2f;

        // Real-time loops: the look-at scene keeps moving even at time scale 0.
        radialCw.DOFillAmount(1f, 2.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        // Yoyo plays each second loop backwards, so the fill amount set before the tween is one
        // end of the swing: 0.75 to 0.1 here, 0.25 to 1 for the clockwise dial and 0.2 to 1 for
        // the bar.
        radialCcw.DOFillAmount(0.1f, 3f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        vfill.DOFillAmount(1f, 1.6f).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);

    }

    /// <summary>
    /// Makes a ring-shaped dial from three stacked discs: a faint back, the coloured fill and a
    /// smaller dark disc over the middle. Returns the fill, so the caller can tween its amount.
    /// </summary>
    private Image Radial(RectTransform panel, string name, Vector2 pos, Color color, bool clockwise, float amount)
    {
        var back = Box(panel, name + " Back", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pos, new Vector2(150f, 150f), new Color(1f, 1f, 1f, 0.10f));
        back.GetComponent<Image>()!.sprite = disc;
        var fill = Box(back, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, color).GetComponent<Image>()!;
        fill.sprite = disc;
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillOrigin = (int)Image.Origin360.Top;
        fill.fillClockwise = clockwise;
        fill.fillAmount = amount;
        // Must be added after the fill, since later siblings draw on top, and must be opaque to
        // hide the fill's centre. At 104 across on a 150 disc it leaves a band 23 units wide.
        var hole = Box(back, name + " Hole", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104f, 104f), new Color(0.07f, 0.08f, 0.12f, 1f));
        hole.GetComponent<Image>()!.raycastTarget = false;
        hole.GetComponent<Image>()!.sprite = disc;
        var percent = Label(hole, name + " Percent", clockwise ? "<b>CW</b>" : "<b>CCW</b>", 26, TextAnchor.MiddleCenter);
        percent.color = new Color(1f, 1f, 1f, 0.7f);
        return fill;
    }

    private void ButtonsPanel(RectTransform root)
    {
        var panel = Box(root, "Buttons Panel", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(1000f, 170f), PanelColor);
        var row = new GameObject("Button Row", typeof(RectTransform)).GetComponent<RectTransform>()!;
        row.SetParent(panel, false);
        row.Stretch();
        // The group sets each button's width and height, so the 300 by 100 given in MakeButton is
        // not the final size. Padding and two gaps leave 1000 - 56 - 48 = 896 units of width for
        // the three buttons.
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.padding = new RectOffset(28, 28, 30, 30);
        layout.spacing = 24f;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childAlignment = TextAnchor.MiddleCenter;

        var clicks = 0;
        // A child of the panel and not of the row, or the layout group would place it as a fourth
        // column. The anchors below pin it to the panel's top edge, centred 30 units above it.
        var counter = Label(panel, ClickCounter, "Clicks: 0", 30, TextAnchor.MiddleCenter);
        counter.rectTransform.anchorMin = new Vector2(0f, 1f);
        counter.rectTransform.anchorMax = new Vector2(1f, 1f);
        counter.rectTransform.sizeDelta = new Vector2(0f, 40f);
        counter.rectTransform.anchoredPosition = new Vector2(0f, 30f);

        var play = MakeButton(row, PlayButton, "PLAY", PlayColor);
        play.gameObject.AddComponent<ButtonKeyBinding>().keys.Add("space");
        play.onClick.AddListener(() =>
        {
            clicks++;
            counter.text = $"Clicks: <b>{clicks}</b>";
            // Finishes a punch still running from the last click, which puts the scale back at
            // rest. Without this, quick clicks would start a new punch from a half-scaled button
            // and leave it the wrong size.
            DOTween.Complete(play.transform);
            play.transform.DOPunchScale(new Vector3(0.15f, 0.15f, 0f), 0.35f, 6, 0.6f);
            counter.rectTransform.DOComplete();
            // Forces the resting scale before the next punch, which springs back to whatever scale
            // it started from.
            counter.transform.localScale = Vector3.One;
            counter.transform.DOPunchScale(new Vector3(0.3f, 0.3f, 0f), 0.3f, 1, 1f);
        });
        var garage = MakeButton(row, "Garage Button", "GARAGE", new Color(0.30f, 0.55f, 0.95f));
        garage.onClick.AddListener(() =>
        {
            // Ends any running shake at its rest position first, so repeated clicks don't push the
            // button away from its place in the row.
            DOTween.Complete(garage.transform);
            garage.transform.DOShakePosition(0.4f, 8f, 30);
        });
        var locked = MakeButton(row, "Locked Button", "LOCKED", new Color(0.5f, 0.5f, 0.55f));
        locked.interactable = false;
    }

    /// <summary>
    /// The name must contain "Button" for Box to round the corners. The caption's label ignores
    /// raycasts, so clicks on the words reach the button's image.
    /// </summary>
    private Button MakeButton(RectTransform parent, string name, string caption, Color color)
    {
        var rt = Box(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 100f), color);
        var button = rt.gameObject.AddComponent<Button>();
        var colors = ColorBlock.defaultColorBlock;
        // State colours multiply the image's own colour, so values above 1 brighten it and values
        // below 1 darken it.
        colors.highlightedColor = new Color(1.12f, 1.12f, 1.12f, 1f);
        colors.pressedColor = new Color(0.75f, 0.75f, 0.75f, 1f);
        colors.disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.55f);
        button.colors = colors;
        var label = Label(rt, name + " Label", $"<b>{caption}</b>", 40, TextAnchor.MiddleCenter);
        label.raycastTarget = false;
        return button;
    }

    private void Leaderboard(RectTransform root)
    {
        var panel = Box(root, "Leaderboard Panel", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-330f, -495f), new Vector2(580f, 690f), PanelColor);
        Heading(panel, "LEADERBOARD");
        var view = Box(panel, "Viewport", Vector2.Zero, Vector2.One, new Vector2(0f, -40f), new Vector2(-40f, -120f), new Color(0f, 0f, 0f, 0.2f));
        view.gameObject.AddComponent<RectMask2D>();
        var content = new GameObject("Content", typeof(RectTransform)).GetComponent<RectTransform>()!;
        content.SetParent(view, false);
        // Anchored and pivoted at the viewport's top edge, the content grows downwards as rows are
        // added, and the list opens at rank 1.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.spacing = 8f;
        list.padding = new RectOffset(12, 12, 12, 12);
        list.childControlWidth = true;
        list.childControlHeight = true;
        list.childForceExpandHeight = false;
        // Takes the content's height from its rows, which gives the scroll view its range: 20 rows
        // of 64, 19 gaps of 8 and 24 of padding make 1456 units, against a viewport 570 high.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        string[] names = ["Nadia", "Ravi", "Tomasz", "Leila", "Mateo", "Yuki", "Omar", "Freya", "Kwame", "Ines", "Sami", "Chloe", "Arjun", "Maya", "Jonas", "Zara", "Felix", "Hana", "Luca", "Amira"];
        for (var i = 0; i < names.Length; i++)
        {
            // The third row gets a tint of the accent colour as the highlighted entry. The layout
            // group resizes the rows, so their height comes from the LayoutElement's 64 below.
            var rowRt = Box(content, $"Row {i + 1}", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 64f), i == 2 ? new Color(1f, 0.62f, 0.10f, 0.28f) : RowColor);
            rowRt.gameObject.AddComponent<LayoutElement>().preferredHeight = 64f;
            var rank = Label(rowRt, "Rank", $"<b>{i + 1}</b>", 30, TextAnchor.MiddleLeft);
            Inset(rank, 20f, 0f, 480f, 0f);
            var who = Label(rowRt, "Name", names[i], 30, TextAnchor.MiddleLeft);
            Inset(who, 90f, 0f, 200f, 0f);
            // Scores fall by 1375 a row, from 27,500 for the first to 1,375 for the twentieth. The
            // 20 matches the number of names; a longer list would reach zero and then go negative.
            var score = Label(rowRt, "Score", $"{(20 - i) * 1375:N0}", 30, TextAnchor.MiddleRight);
            score.color = i < 3 ? new Color(1f, 0.84f, 0.30f) : Color.white;
            Inset(score, 300f, 0f, 24f, 0f);
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.vertical = true;
    }

    private void TextsPanel(RectTransform root)
    {
        var panel = Box(root, "Texts Panel", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(340f, -670f), new Vector2(600f, 350f), PanelColor);
        Heading(panel, "TEXT");
        var body = Label(panel, "Rich Text",
            "Drift <b>bold</b>, <i>italic</i> and <color=#4FC3F7>coloured</color> words wrap inside their box. <size=44><b>x5</b></size> <color=#FF9E1A>COMBO</color>",
            30, TextAnchor.UpperLeft);
        // The three texts share the 350-high panel as bands measured from its top: the body from
        // 90 to 220, the Arabic from 225 to 290 and the English from 290 to 335. Change one band
        // and its neighbours must follow.
        Inset(body, 30f, 90f, 30f, 130f);
        body.lineSpacing = 1.1f;
        var arabic = Label(panel, "Arabic Text", ArabicSample, 40, TextAnchor.MiddleRight);
        Inset(arabic, 30f, 225f, 30f, 60f);
        var english = Label(panel, "English Text", "Welcome to the track", 30, TextAnchor.MiddleRight);
        english.color = new Color(1f, 1f, 1f, 0.6f);
        Inset(english, 30f, 290f, 30f, 15f);
    }

    private void Toast(RectTransform root)
    {
        var toast = Box(root, "Toast", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(480f, 64f), new Color(0.16f, 0.78f, 0.38f, 0.92f));
        // One group fades the background and the text together, and lets clicks through to
        // whatever lies beneath the toast.
        var group = toast.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        Label(toast, "Toast Text", "<b>NEW RECORD!</b>  +250", 32, TextAnchor.MiddleCenter).raycastTarget = false;
        toast.GetComponent<Image>()!.raycastTarget = false;
        group.DOFade(0.25f, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    private void WorldLabels()
    {
        var go = new GameObject("Zone Canvas", typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = canvas.rectTransform;
        rt.sizeDelta = new Vector2(400f, 400f);
        // At 0.01 scale, 100 canvas units make one world unit, so the 400-unit square is 4 across
        // on the ground. Its height of 0.02 keeps it from flickering against the ground plane at y
        // = 0.
        rt.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        // Lying on the ground, like a donut zone's ring.
        rt.SetPositionAndRotation(new Vector3(0.4f, 0.02f, 3.2f), Quaternion.Euler(90f, 0f, 0f));
        var ringBack = Box(rt, "Zone Back", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(1f, 1f, 1f, 0.12f)).GetComponent<Image>()!;
        ringBack.sprite = ringSprite;
        var ring = Box(rt, "Zone Ring", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(1f, 0.62f, 0.10f, 0.9f)).GetComponent<Image>()!;
        ring.sprite = ringSprite;
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        // Drains from full to empty in 4 seconds, then starts again from full, as a countdown
        // would; the faint ring behind it stays whole.
        ring.DOFillAmount(0f, 4f).From(1f).SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true);

        var label = new GameObject("Zone Label", typeof(RectTransform));
        var lc = label.AddComponent<Canvas>();
        lc.renderMode = RenderMode.WorldSpace;
        var lrt = lc.rectTransform;
        lrt.sizeDelta = new Vector2(500f, 120f);
        lrt.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        // The 30 degree tilt equals the camera's pitch, so the label faces the view squarely.
        lrt.SetPositionAndRotation(new Vector3(0.4f, 1.9f, 3.2f), Quaternion.Euler(30f, 0f, 0f));
        var t = Label(lrt, "Zone Score", "<b>+1,500</b>", 90, TextAnchor.MiddleCenter);
        t.color = Color.white;
        // The canvas has no parent, so this local target is also a world position: the label bobs
        // between y = 1.9 and 2.2.
        lrt.DOLocalMove(new Vector3(0.4f, 2.2f, 3.2f), 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    /// <summary>
    /// Pins the title to the panel's top, from 20 to 80 units down with 30 free at each side, so
    /// panel content should start below 80.
    /// </summary>
    private static void Heading(RectTransform panel, string text)
    {
        var h = Label(panel, text + " Heading", $"<b>{text}</b>", 30, TextAnchor.MiddleLeft);
        h.color = Accent;
        h.rectTransform.anchorMin = new Vector2(0f, 1f);
        h.rectTransform.anchorMax = new Vector2(1f, 1f);
        h.rectTransform.pivot = new Vector2(0.5f, 1f);
        h.rectTransform.sizeDelta = new Vector2(-60f, 60f);
        h.rectTransform.anchoredPosition = new Vector2(0f, -20f);
    }

    private RectTransform Box(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color color)
    {
        var image = UIBuild.Panel(parent, name, anchorMin, anchorMax, position, size, color);
        // The match is case-sensitive and works on parts of names: "Row 1" and "Timer Track" are
        // rounded, "Viewport" is not. Renaming an object can therefore change its look. Slicing
        // keeps the corners' shape at any size.
        if (name.Contains("Panel") || name.Contains("Button") || name.Contains("Top Bar") || name == "Toast" || name.StartsWith("Row") || name.Contains("Track"))
        {
            image.sprite = round;
            image.type = Image.Type.Sliced;
        }
        return image.rectTransform;
    }

    /// <summary>
    /// The text first fills its parent; callers then narrow it with Inset or by setting anchors.
    /// Raycasts are off, so words don't block what lies under them.
    /// </summary>
    private static Text Label(RectTransform parent, string name, string text, int size, TextAnchor alignment)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = go.GetComponent<RectTransform>()!;
        rt.SetParent(parent, false);
        rt.Stretch();
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// Margins are positive inwards, hence the minus signs on the top-right corner. In a row 516
    /// wide, a left of 300 and a right of 24 leave 192 units for the score.
    /// </summary>
    private static void Inset(Graphic g, float left, float top, float right, float bottom)
    {
        var rt = g.rectTransform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
    }



    private static GameObject Solid(string name, Mesh mesh, Color color, Vector3 position) =>
        MeshObjects.Create(name, mesh, color, position);
}
