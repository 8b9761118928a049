namespace ZelvonDrift.Engine;

/// <summary>
/// A text in its rectangle: the system font, rich-text tags &lt;b&gt; &lt;i&gt; &lt;size=N&gt; &lt;color=#RRGGBB(AA)&gt;,
/// wrapping at spaces, alignment and line spacing. Right-to-left text arrives already shaped in display order.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private readonly TextLayout layout = new();
    // Measuring for layout groups uses its own scratch layout, so the drawn one stays cached.
    private static readonly TextLayout measure = new();
    private string textValue = "";
    // Text set from characters (SetText) lives here until someone reads `text`, so a number shown every frame
    // needs no new string each frame. charsLength < 0: textValue holds the text.
    // Room for a score or a short label from the start, so the first number shown in play needs no new array.
    private char[] chars = new char[32];
    private int charsLength = -1;
    private int fontSizeValue = 14;
    private TextAnchor alignmentValue = TextAnchor.UpperLeft;
    private float lineSpacingValue = 1f;
    private bool rich = true;
    private HorizontalWrapMode horizontal = HorizontalWrapMode.Wrap;
    private VerticalWrapMode vertical = VerticalWrapMode.Truncate;
    private FontStyle style;
    private Font? fontValue;
    private int builtVersion = -1;
    private int builtRect = -1;
    private int builtFonts = -1;
    private Vector2 builtSize;

    public string text
    {
        get
        {
            if (charsLength >= 0)
            {
                textValue = new string(chars, 0, charsLength);
                charsLength = -1;
            }
            return textValue;
        }
        set
        {
            value ??= "";
            if (charsLength >= 0)
            {
                // Compared with the kept characters: no string is made of them only to be replaced.
                if (!Current.SequenceEqual(value)) graphicVersion++;
                charsLength = -1;
                textValue = value;
                return;
            }
            Set(ref textValue, value);
        }
    }

    /// <summary>Sets the text from <paramref name="value"/> without making a string (nothing happens when it is unchanged).</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (Current.SequenceEqual(value)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(16, value.Length * 2)];
        value.CopyTo(chars);
        charsLength = value.Length;
        graphicVersion++;
    }

    /// <summary>
    /// Takes room now for a text of up to <paramref name="characters"/> characters (and at least the usual room for a
    /// score), for a text first shown in play: setting and drawing it then needs no new arrays.
    /// </summary>
    public void Reserve(int characters)
    {
        if (chars.Length < characters) Array.Resize(ref chars, characters);
        layout.Reserve(Math.Max(32, characters));
    }

    /// <summary>The text's characters, read without making a string.</summary>
    public ReadOnlySpan<char> textChars => Current;

    private ReadOnlySpan<char> Current => charsLength >= 0 ? chars.AsSpan(0, charsLength) : textValue.AsSpan();

    /// <summary>The font drawn with; null (or one not found on this machine) means the interface font.</summary>
    public Font? font
    {
        get => fontValue;
        set => Set(ref fontValue, value);
    }

    public int fontSize
    {
        get => fontSizeValue;
        set => Set(ref fontSizeValue, Math.Max(1, value));
    }

    public TextAnchor alignment
    {
        get => alignmentValue;
        set => Set(ref alignmentValue, value);
    }

    /// <summary>Line height as a multiple of the font's.</summary>
    public float lineSpacing
    {
        get => lineSpacingValue;
        set => Set(ref lineSpacingValue, value);
    }

    public bool supportRichText
    {
        get => rich;
        set => Set(ref rich, value);
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => horizontal;
        set => Set(ref horizontal, value);
    }

    public VerticalWrapMode verticalOverflow
    {
        get => vertical;
        set => Set(ref vertical, value);
    }

    public FontStyle fontStyle
    {
        get => style;
        set => Set(ref style, value);
    }

    /// <summary>Width of the longest line, unwrapped.</summary>
    public float preferredWidth
    {
        get
        {
            Parse(measure);
            measure.Arrange(new Rect(0, 0, 0, float.MaxValue), 0f, TextAnchor.UpperLeft, lineSpacingValue, fontSizeValue, false);
            return measure.Width;
        }
    }

    /// <summary>Height of all lines, wrapped at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            var r = rectTransform.rect;
            Parse(measure);
            measure.Arrange(new Rect(0, 0, r.width, float.MaxValue), horizontal == HorizontalWrapMode.Wrap ? r.width : 0f, TextAnchor.UpperLeft, lineSpacingValue, fontSizeValue, false);
            return measure.Height;
        }
    }

    float ILayoutElement.minWidth => 0f;
    float ILayoutElement.minHeight => 0f;
    float ILayoutElement.preferredWidth => preferredWidth;
    float ILayoutElement.preferredHeight => preferredHeight;
    float ILayoutElement.flexibleWidth => -1f;
    float ILayoutElement.flexibleHeight => -1f;

    /// <summary>The laid-out glyphs, rebuilt only when the text, its style, its rectangle or the font changed.</summary>
    internal TextLayout GetLayout()
    {
        var rt = rectTransform;
        var r = rt.rect;
        if (builtVersion == graphicVersion && builtRect == rt.version && builtFonts == UIFonts.version && builtSize == r.size) return layout;
        Parse(layout);
        layout.Arrange(r, horizontal == HorizontalWrapMode.Wrap ? r.width : 0f, alignmentValue, lineSpacingValue, fontSizeValue, vertical == VerticalWrapMode.Truncate);
        builtVersion = graphicVersion;
        builtRect = rt.version;
        builtFonts = UIFonts.version;
        builtSize = r.size;
        return layout;
    }

    private void Parse(TextLayout into) => into.Parse(Current, fontSizeValue, style is FontStyle.Bold or FontStyle.BoldAndItalic, style is FontStyle.Italic or FontStyle.BoldAndItalic, rich, UIFonts.Face(fontValue));

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        graphicVersion++;
    }
}
