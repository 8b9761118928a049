namespace ZelvonDrift.Content;

/// <summary>
/// The look of the run's screens: colours, the rounded and round sprites they are cut from, and small builders for
/// groups, panels, labels with a drop shadow and chunky buttons. Sprites are made once per build of the interface
/// (their textures belong to the run that made them).
/// </summary>
public sealed class SessionUiStyle
{
    public static readonly Color Panel = new(0.07f, 0.09f, 0.17f, 0.95f);
    public static readonly Color PanelEdge = new(0.22f, 0.30f, 0.55f, 1f);
    public static readonly Color Track = new(0.04f, 0.05f, 0.10f, 0.82f);
    public static readonly Color Accent = new(1f, 0.62f, 0.10f);
    public static readonly Color Gold = new(1f, 0.83f, 0.24f);
    public static readonly Color Go = new(0.18f, 0.80f, 0.40f);
    public static readonly Color Blue = new(0.25f, 0.55f, 1f);
    public static readonly Color Hot = new(1f, 0.24f, 0.45f);
    public static readonly Color Muted = new(0.42f, 0.46f, 0.58f);
    public static readonly Color Soft = new(1f, 1f, 1f, 0.72f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);
    public static readonly Color Dim = new(0.02f, 0.03f, 0.07f, 0.62f);

    public readonly Sprite rounded = UISprites.RoundedRect(96, 28);
    public readonly Sprite pill = UISprites.RoundedRect(64, 31);
    public readonly Sprite disc = UISprites.Circle();
    public readonly Sprite ring = UISprites.Circle(0.78f);

    /// <summary>An empty rectangle under <paramref name="parent"/>, anchored, placed and sized (a zero size with spanning anchors fills the parent).</summary>
    public static RectTransform Group(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, typeof(RectTransform)).GetComponent<RectTransform>()!;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A group filling its parent.</summary>
    public static RectTransform Fill(RectTransform parent, string name)
    {
        var rt = Group(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        return rt;
    }

    /// <summary>A centred group of <paramref name="size"/> at <paramref name="position"/> from the parent's middle.</summary>
    public static RectTransform Centre(RectTransform parent, string name, Vector2 position, Vector2 size) =>
        Group(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);

    /// <summary>An image cut from <paramref name="sprite"/> (sliced when it has borders); it takes no pointer unless asked.</summary>
    public static Image Image(RectTransform rt, Sprite? sprite, Color color, bool raycast = false)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.type = sprite is not null && sprite.border != Vector4.Zero ? Engine.Image.Type.Sliced : Engine.Image.Type.Simple;
        image.color = color;
        image.raycastTarget = raycast;
        return image;
    }

    /// <summary>A rounded card with a thin lighter edge, the panel every screen sits on.</summary>
    public Image Card(RectTransform parent, string name, Vector2 position, Vector2 size, Color? color = null)
    {
        var edge = Centre(parent, name, position, size);
        Image(edge, rounded, PanelEdge);
        var body = Group(edge, name + " Body", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-8f, -8f));
        return Image(body, rounded, color ?? Panel);
    }

    /// <summary>A bold label with a soft drop shadow, filling <paramref name="rt"/>; what it shows later, the shadow follows.</summary>
    public static Text Label(RectTransform rt, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true, float shadow = 4f)
    {
        Text? back = null;
        if (shadow > 0f)
        {
            // Drawn first, so the face lies on top.
            back = Group(rt, rt.name + " Shadow", Vector2.Zero, Vector2.One, new Vector2(0f, -shadow), Vector2.Zero).gameObject.AddComponent<Text>();
            Style(back, text, size, Shadow, alignment, bold);
        }
        var face = Fill(rt, rt.name + " Face").gameObject.AddComponent<Text>();
        Style(face, text, size, color, alignment, bold);
        if (back is not null)
        {
            var follow = rt.gameObject.AddComponent<SessionUiShadow>();
            follow.face = face;
            follow.shadow = back;
        }
        return face;
    }

    /// <summary>A chunky rounded button: coloured face over a darker lip, a bold caption, clicks to <paramref name="onClick"/>.</summary>
    public Button Button(RectTransform parent, string name, Vector2 position, Vector2 size, Color face, string caption, Action onClick, out Text label, int fontSize = 44)
    {
        var root = Centre(parent, name, position, size);
        // Lip first, so the face is drawn over it.
        var lip = Group(root, name + " Lip", Vector2.Zero, Vector2.One, new Vector2(0f, -7f), Vector2.Zero);
        Image(lip, pill, face * new Color(0.62f, 0.62f, 0.62f, 1f));
        var body = Image(Fill(root, name + " Face"), pill, face, raycast: true);
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = body;
        var colors = ColorBlock.defaultColorBlock;
        colors.highlightedColor = new Color(1.1f, 1.1f, 1.1f, 1f);
        colors.pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f);
        colors.disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.5f);
        button.colors = colors;
        button.onClick.AddListener(onClick);
        var text = Group(root, name + " Caption", Vector2.Zero, Vector2.One, new Vector2(0f, 2f), new Vector2(-24f, 0f));
        label = Label(text, caption, fontSize, Color.white, shadow: 3f);
        return button;
    }

    /// <summary>A pill with a darker lip under it (ribbons, badges); returns the face's rectangle.</summary>
    public RectTransform Ribbon(RectTransform parent, string name, Vector2 position, Vector2 size, Color face)
    {
        var root = Centre(parent, name, position, size);
        Image(Group(root, name + " Lip", Vector2.Zero, Vector2.One, new Vector2(0f, -7f), Vector2.Zero), pill, face * new Color(0.62f, 0.62f, 0.62f, 1f));
        var top = Fill(root, name + " Face");
        Image(top, pill, face);
        return top;
    }

    private static void Style(Text t, string text, int size, Color color, TextAnchor alignment, bool bold)
    {
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        // Big numbers fill their box: a line a little taller than it still shows.
        t.verticalOverflow = VerticalWrapMode.Overflow;
        t.raycastTarget = false;
    }


}
