/*
 * Turns a string with simple style tags into positioned glyphs for a rectangle, and measures the
 * space it takes. Parse comes first and fills a list of styled characters with their advances.
 * Arrange then splits that list into lines, leaves out those that do not fit when truncating, and
 * writes Glyphs, Width and Height. The parsed characters stay until the next Parse, so they can be
 * arranged again for another rectangle, but each Arrange overwrites the previous result.
 */
using System.Globalization;

namespace ZelvonDrift.Engine;

/// <summary>Lays text out in a rectangle: rich-text runs, wrapping at spaces, line heights, alignment, truncation.</summary>
internal sealed class TextLayout
{
    /// <summary>
    /// One code point left after tags are removed, so indexes into this list are not indexes into
    /// the source text.
    /// </summary>
    internal struct StyledChar
    {
        public int Codepoint;
        public float Size;
        public Color Color;
        /// <summary>
        /// False leaves the colour to whoever draws the glyph; UIPainter then uses the text's own
        /// colour.
        /// </summary>
        public bool HasColor;
        public bool Bold;
        public bool Italic;
        public float Advance;
    }

    internal struct Glyph
    {
        public int Codepoint;
        public float X;        // left of the pen, local units
        public float LineTop;  // top of the line box, local units (y up)
        public float LineHeight;
        public float Baseline; // local y of the line's baseline
        public float Size;
        public Color Color;
        public bool HasColor;
        public bool Bold;
        public bool Italic;
    }

    private struct Line
    {
        /// <summary>
        /// Start and End index the parsed characters, not Glyphs, which has no entries for spaces
        /// and tabs.
        /// </summary>
        public int Start;
        public int End;   // exclusive, trailing spaces dropped for alignment
        public float Width;
        public float Height;
        public float MaxSize;
    }

    /// <summary>Ascent as a share of the font size (the font's em box is ascent plus descent).</summary>
    public const float Ascent = 0.8f;

    private readonly List<StyledChar> chars = new();
    private readonly List<Line> lines = new();
    /// <summary>
    /// Styles to return to: each opening tag pushes the one in force before it.
    /// </summary>
    private readonly List<(float size, Color color, bool hasColor, bool bold, bool italic)> stack = new();
    public readonly List<Glyph> Glyphs = new();

    /// <summary>
    /// Covers every broken line, even those truncation leaves out, while Height adds up only the
    /// kept ones.
    /// </summary>
    public float Width { get; private set; }
    public float Height { get; private set; }

    public void Parse(string? text, float size, bool bold, bool italic, bool rich, FontFace? face = null) =>
        Parse(text.AsSpan(), size, bold, italic, rich, face);

    /// <summary>Room for laying out <paramref name="characters"/> characters without growing the lists.</summary>
    public void Reserve(int characters)
    {
        chars.EnsureCapacity(characters);
        Glyphs.EnsureCapacity(characters);
        lines.EnsureCapacity(4);
    }

    // Room taken at the first layout for a score or a short label, so a number that gains digits in play lays out
    // without growing the lists; longer texts still grow them (doubling), once.
    private const int FirstRoom = 32;

    public void Parse(ReadOnlySpan<char> text, float size, bool bold, bool italic, bool rich, FontFace? face = null)
    {
        if (chars.Capacity == 0 && !text.IsEmpty) Reserve(Math.Max(FirstRoom, text.Length));
        chars.Clear();
        stack.Clear();
        // With no characters, Arrange still makes one blank line of the base size, so empty text
        // keeps a line's height.
        if (text.IsEmpty) return;
        var cur = (size, color: Color.white, hasColor: false, bold, italic);
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (rich && ch == '<' && TryTag(text, i, ref cur, out var end))
            {
                // Lands on the closing '>', which the loop's own increment then steps past.
                i = end;
                continue;
            }
            int cp = ch;
            // Joins a surrogate pair into one code point and skips its second half, so it is
            // measured and drawn as one glyph.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(ch, text[++i]);
            // Dropped so that "\r\n" breaks the line once, at the '\n'.
            if (cp == '\r') continue;
            // Bold widens the advance by a share of the size: at size 20 it adds 20 * 0.045 = 0.9.
            var adv = cp == '\n' ? 0f : UIFonts.Advance(face, cp, cur.size) + (cur.bold ? cur.size * UIFonts.BoldExtra : 0f);
            chars.Add(new StyledChar { Codepoint = cp, Size = cur.size, Color = cur.color, HasColor = cur.hasColor, Bold = cur.bold, Italic = cur.italic, Advance = adv });
        }
    }

    // Recognised tags change the style and are not drawn; anything else is shown as typed.
    private bool TryTag(ReadOnlySpan<char> s, int at, ref (float size, Color color, bool hasColor, bool bold, bool italic) cur, out int end)
    {
        var close = s[(at + 1)..].IndexOf('>');
        end = close < 0 ? -1 : at + 1 + close;
        if (end < 0) return false;
        var tag = s.Slice(at + 1, end - at - 1);
        if (tag.Length > 1 && tag[0] == '/')
        {
            var name = tag[1..];
            if (!(name.SequenceEqual("b") || name.SequenceEqual("i") || name.SequenceEqual("size") || name.SequenceEqual("color"))) return false;
            // A closing tag brings back the style saved by the latest opening tag, whichever name
            // it carries. With nothing saved it changes nothing, yet is still not drawn.
            if (stack.Count > 0)
            {
                cur = stack[^1];
                stack.RemoveAt(stack.Count - 1);
            }
            return true;
        }
        // Works on a copy, so a tag refused further down leaves both the style and the stack
        // untouched.
        var next = cur;
        if (tag.SequenceEqual("b")) next.bold = true;
        else if (tag.SequenceEqual("i")) next.italic = true;
        else if (tag.StartsWith("size="))
        {
            if (!float.TryParse(tag[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || n <= 0f) return false;
            next.size = n;
        }
        else if (tag.StartsWith("color="))
        {
            var value = tag[6..].Trim('"');
            if (!TryColor(value, out var c)) return false;
            next.color = c;
            next.hasColor = true;
        }
        else return false;
        stack.Add(cur);
        cur = next;
        return true;
    }

    private static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        c = Color.white;
        if (v.Length is not (7 or 9) || v[0] != '#') return false;
        if (!uint.TryParse(v[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var x)) return false;
        // Six digits get an opaque alpha appended: FF8000 becomes FF8000FF, the same layout as
        // eight digits.
        if (v.Length == 7) x = (x << 8) | 0xFF;
        c = Color.FromBytes((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
        return true;
    }

    /// <summary>Places the parsed text in <paramref name="rect"/>; <paramref name="wrapWidth"/> &lt;= 0 means no wrapping.</summary>
    public void Arrange(Rect rect, float wrapWidth, TextAnchor alignment, float lineSpacing, float baseSize, bool truncate)
    {
        BreakLines(wrapWidth, baseSize, lineSpacing);
        Glyphs.Clear();
        var total = 0f;
        var kept = 0;
        for (var l = 0; l < lines.Count; l++)
        {
            // Stops at the first line that would pass the bottom. With lines of 16.38 in a height
            // of 40, two fit (32.76) and the third (49.14) does not.
            if (truncate && total + lines[l].Height > rect.height + 0.01f && l > 0) break;
            // Also covers the first line: when it alone is too tall, nothing is kept and Height
            // becomes 0.
            if (truncate && lines[l].Height > rect.height + 0.01f) break;
            total += lines[l].Height;
            kept++;
        }
        // Relies on TextAnchor's order, three columns per row: MiddleRight is 5, giving column 2
        // and row 1.
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => rect.yMax,
            1 => rect.yMax - (rect.height - total) * 0.5f,
            _ => rect.y + total,
        };
        var y = top;
        for (var l = 0; l < kept; l++)
        {
            var line = lines[l];
            var x = column switch
            {
                0 => rect.x,
                1 => rect.x + (rect.width - line.Width) * 0.5f,
                _ => rect.xMax - line.Width,
            };
            // Mixed sizes share one baseline, set by the line's largest glyphs and centred in the line box.
            var baseline = y - (line.Height - line.MaxSize) * 0.5f - line.MaxSize * Ascent;
            for (var i = line.Start; i < line.End; i++)
            {
                var c = chars[i];
                // Blanks produce no glyph but still move the pen below.
                if (c.Codepoint != ' ' && c.Codepoint != '\n' && c.Codepoint != '\t')
                    Glyphs.Add(new Glyph { Codepoint = c.Codepoint, X = x, LineTop = y, LineHeight = line.Height, Baseline = baseline, Size = c.Size, Color = c.Color, HasColor = c.HasColor, Bold = c.Bold, Italic = c.Italic });
                x += c.Advance;
            }
            y -= line.Height;
        }
        Height = total;
    }

    private void BreakLines(float wrapWidth, float baseSize, float lineSpacing)
    {
        lines.Clear();
        Width = 0f;
        var start = 0;
        // Runs once even with no characters, and once more after a final '\n', so "a\n" has two
        // lines.
        while (start <= chars.Count)
        {
            var width = 0f;
            var maxSize = 0f;
            var lastSpace = -1;
            var i = start;
            var end = chars.Count;
            var next = chars.Count + 1;
            for (; i < chars.Count; i++)
            {
                var c = chars[i];
                if (c.Codepoint == '\n')
                {
                    end = i;
                    next = i + 1;
                    break;
                }
                if (c.Codepoint == ' ') lastSpace = i;
                // A space never triggers a break, so spaces may hang past the edge. Requiring i >
                // start puts at least one character on a line, without which a very narrow width
                // would loop forever.
                if (wrapWidth > 0f && width + c.Advance > wrapWidth + 0.01f && i > start && c.Codepoint != ' ')
                {
                    // Break after the last space, or inside a word too long for a line.
                    if (lastSpace >= start)
                    {
                        // The space itself belongs to neither line. At size 10 with advances of
                        // 5.6 and 3.2, "aa bb" in a width of 20 overflows at the last b and splits
                        // into "aa" and "bb".
                        end = lastSpace;
                        next = lastSpace + 1;
                    }
                    else
                    {
                        end = i;
                        next = i;
                    }
                    break;
                }
                width += c.Advance;
            }
            // Trailing spaces take no room when aligning.
            var visibleEnd = end;
            while (visibleEnd > start && chars[visibleEnd - 1].Codepoint == ' ') visibleEnd--;
            // Measured afresh, since the running width may include characters that moved to the
            // next line.
            var w = 0f;
            for (var k = start; k < visibleEnd; k++)
            {
                w += chars[k].Advance;
                maxSize = MathF.Max(maxSize, chars[k].Size);
            }
            // A line with nothing visible takes the base size, so blank lines keep their height.
            if (maxSize <= 0f) maxSize = baseSize;
            lines.Add(new Line { Start = start, End = visibleEnd, Width = w, Height = maxSize * UIFonts.LineHeight * lineSpacing, MaxSize = maxSize });
            Width = MathF.Max(Width, w);
            // Only a line that ran to the end of the text leaves next beyond the count.
            if (next > chars.Count) break;
            start = next;
        }
    }
}
