using System.Globalization;
using System.Text;

namespace ZelvonTools;

/// <summary>
/// Right-to-left text for a renderer that draws code points as they come: Arabic letters become their
/// joined presentation forms (lam-alef as one ligature), diacritics are dropped, Arabic-Indic digits and separators
/// become 0-9 . ,, and each line is put in display order (left to right on screen) by the bidirectional algorithm
/// for a right-to-left paragraph. Emoji and marks move as whole graphemes, the renderer's rich-text tags stay
/// round the text they style, and CR LF, LF and CR each end a line.
/// </summary>
public static class ArabicShaper
{
    private enum Joining : byte { None, Right, Dual, Causing }

    // Bidirectional character types; no explicit embeddings are supported, their codes count as BN.
    private enum Bidi : byte { L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON }

    // A grapheme (or a lam-alef ligature) with its type, level and the innermost tag open around it.
    private struct Unit
    {
        public string Text;
        public char Letter; // the first character before shaping
        public Bidi Original;
        public Bidi Type;
        public byte Level;
        public Tag? Tags;
    }

    // One open tag; Parent is the tag it sits in, so a unit's whole style is one reference.
    private sealed class Tag(string open, string close, Tag? parent)
    {
        public readonly string Open = open;
        public readonly string Close = close;
        public readonly Tag? Parent = parent;
        public readonly int Depth = parent == null ? 1 : parent.Depth + 1;
    }

    // Isolated, final, initial, medial; 0 where the letter has no such form.
    [AppLifetime("constant table of letter forms")]
    private static readonly Dictionary<char, (char iso, char fin, char ini, char med)> forms = BuildForms();

    // Types of U+0000..U+007F, one letter each (Z is BN, N is EN, T is ET, O is ON): see Ascii().
    private const string AsciiTypes =
        "ZZZZZZZZZSBSWBZZZZZZZZZZZZZZBBBSWOOTTTOOOOOECECCNNNNNNNNNNCOOOOOOLLLLLLLLLLLLLLLLLLLLLLLLLLOOOOOOLLLLLLLLLLLLLLLLLLLLLLLLLLOOOOZ";

    private const char Zwnj = '\u200C';

    /// <summary>The shaped text in display order; null or empty gives "".</summary>
    public static string Fix(string? source)
    {
        if (string.IsNullOrEmpty(source)) return "";
        var sb = new StringBuilder(source.Length + 16);
        var units = new List<Unit>();
        Tag? open = null;
        var start = 0;
        while (start <= source.Length)
        {
            var end = source.IndexOfAny(['\r', '\n'], start);
            if (end < 0) end = source.Length;
            open = ReadLine(source, start, end, open, units);
            Shape(units);
            Resolve(units);
            Write(units, sb);
            if (end == source.Length) break;
            var breakLength = source[end] == '\r' && end + 1 < source.Length && source[end + 1] == '\n' ? 2 : 1;
            sb.Append(source, end, breakLength);
            start = end + breakLength;
        }
        return sb.ToString();
    }

    // Splits a line into graphemes, without harakat, and returns the tags still open at its end.
    private static Tag? ReadLine(string s, int start, int end, Tag? open, List<Unit> units)
    {
        units.Clear();
        var i = start;
        while (i < end)
        {
            if (s[i] == '<' && TryTag(s, i, end, ref open, out var after))
            {
                i = after;
                continue;
            }
            var tagAt = s.IndexOf('<', i + 1, end - i - 1);
            var length = StringInfo.GetNextTextElementLength(s.AsSpan(i, (tagAt < 0 ? end : tagAt) - i));
            // A zero-width non-joiner stands alone: it only breaks the join of the letters on its two sides.
            var zwnj = s.AsSpan(i + 1, length - 1).IndexOf(Zwnj);
            if (zwnj >= 0) length = zwnj + 1;
            var text = Clean(s.AsSpan(i, length));
            if (text.Length > 0)
            {
                // A broken surrogate reads as the replacement character, a neutral.
                Rune.DecodeFromUtf16(s.AsSpan(i, length), out var first, out _);
                var type = Classify(first);
                units.Add(new Unit { Text = text, Letter = text[0], Original = type, Type = type, Tags = open });
            }
            i += length;
        }
        return open;
    }

    // The renderer's own tags (b, i, size=number, color=#hex and their closers); anything else is text.
    private static bool TryTag(string s, int at, int end, ref Tag? open, out int after)
    {
        after = at;
        var close = s.IndexOf('>', at + 1, end - at - 1);
        if (close < 0) return false;
        var tag = s.AsSpan(at + 1, close - at - 1);
        if (tag.Length > 1 && tag[0] == '/')
        {
            var closing = tag[1..];
            if (!(closing.SequenceEqual("b") || closing.SequenceEqual("i") || closing.SequenceEqual("size") || closing.SequenceEqual("color"))) return false;
            // Like the renderer, a closer ends the innermost open tag whatever its name.
            open = open?.Parent;
            after = close + 1;
            return true;
        }
        string name;
        if (tag.SequenceEqual("b") || tag.SequenceEqual("i")) name = tag.ToString();
        else if (tag.StartsWith("size=") && float.TryParse(tag[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0f) name = "size";
        else if (tag.StartsWith("color=") && IsColor(tag[6..].Trim('"'))) name = "color";
        else return false;
        open = new Tag(s.Substring(at, close + 1 - at), "</" + name + ">", open);
        after = close + 1;
        return true;
    }

    private static bool IsColor(ReadOnlySpan<char> v) =>
        v.Length is 7 or 9 && v[0] == '#' && uint.TryParse(v[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _);

    // Marks would break the joining of the letters around them, and the font need not carry them.
    private static string Clean(ReadOnlySpan<char> text)
    {
        if (text.IndexOfAnyInRange('\u064B', '\u06F9') < 0) return text.ToString();
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c is >= '\u064B' and <= '\u065F' or '\u0670') continue;
            if (c is >= '\u0660' and <= '\u0669') sb.Append((char)('0' + (c - '\u0660')));
            else if (c is >= '\u06F0' and <= '\u06F9') sb.Append((char)('0' + (c - '\u06F0')));
            else if (c == '\u066B') sb.Append('.');
            else if (c == '\u066C') sb.Append(',');
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private static Joining JoiningOf(char c)
    {
        if (c == '\u0640') return Joining.Causing;
        if (!forms.TryGetValue(c, out var f)) return Joining.None;
        if (f.ini != 0) return Joining.Dual;
        return f.fin != 0 ? Joining.Right : Joining.None;
    }

    private static bool JoinsToNext(in Unit u) => JoiningOf(u.Letter) is Joining.Dual or Joining.Causing;

    private static bool JoinsToPrevious(Joining j) => j is Joining.Right or Joining.Dual or Joining.Causing;

    private static char LamAlef(char alef, bool final) => alef switch
    {
        '\u0622' => final ? '\uFEF6' : '\uFEF5',
        '\u0623' => final ? '\uFEF8' : '\uFEF7',
        '\u0625' => final ? '\uFEFA' : '\uFEF9',
        _ => final ? '\uFEFC' : '\uFEFB',
    };

    private static bool IsAlef(char c) => c is '\u0622' or '\u0623' or '\u0625' or '\u0627';

    // Letters join across tags: the renderer draws the two sides next to each other.
    private static void Shape(List<Unit> units)
    {
        for (var i = 0; i < units.Count; i++)
        {
            var u = units[i];
            var c = u.Letter;
            var j = JoiningOf(c);
            if (j is Joining.None or Joining.Causing)
            {
                if (forms.TryGetValue(c, out var alone)) u.Text = alone.iso + u.Text[1..];
                units[i] = u;
                continue;
            }
            var joinsPrev = i > 0 && JoinsToNext(units[i - 1]) && JoinsToPrevious(j);

            if (c == '\u0644' && i + 1 < units.Count && IsAlef(units[i + 1].Letter))
            {
                // The ligature joins only the letter before it, like an alef.
                var alef = units[i + 1].Text;
                u.Text = LamAlef(alef[0], joinsPrev) + u.Text[1..] + alef[1..];
                u.Letter = alef[0];
                units[i] = u;
                units.RemoveAt(i + 1);
                continue;
            }

            var joinsNext = JoinsToNext(u) && i + 1 < units.Count && JoinsToPrevious(JoiningOf(units[i + 1].Letter));
            var f = forms[c];
            u.Text = (joinsPrev && joinsNext ? f.med : joinsPrev ? f.fin : joinsNext ? f.ini : f.iso) + u.Text[1..];
            units[i] = u;
        }
    }

    private static Bidi Classify(Rune r)
    {
        var v = r.Value;
        if (v < 0x80) return Ascii(AsciiTypes[v]);
        switch (v)
        {
            case 0x85: return Bidi.B;
            case 0xA0: return Bidi.CS;
            case >= 0xA2 and <= 0xA5 or 0xB0 or 0xB1: return Bidi.ET;
            case 0xB2 or 0xB3 or 0xB9: return Bidi.EN;
            case 0xAA or 0xB5 or 0xBA: return Bidi.L;
            case 0x60C: return Bidi.CS;
            case 0x609 or 0x60A or 0x66A: return Bidi.ET;
            case >= 0x600 and <= 0x605 or >= 0x660 and <= 0x669 or 0x66B or 0x66C or 0x6DD or 0x8E2: return Bidi.AN;
            case >= 0x6F0 and <= 0x6F9: return Bidi.EN;
            case 0x200E: return Bidi.L;
            case 0x200F: return Bidi.R;
            case 0x2028: return Bidi.WS;
            case 0x2029: return Bidi.B;
            case 0x202F or 0x2044 or 0xFE50 or 0xFE52 or 0xFE55 or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A: return Bidi.CS;
            case 0x207A or 0x207B or 0x208A or 0x208B or 0x2212 or 0xFE62 or 0xFE63 or 0xFF0B or 0xFF0D: return Bidi.ES;
            case >= 0x2030 and <= 0x2034 or 0x2213 or 0xFE5F or 0xFE69 or 0xFE6A or >= 0xFF03 and <= 0xFF05: return Bidi.ET;
            case 0x2070 or >= 0x2074 and <= 0x2079 or >= 0x2080 and <= 0x2089 or >= 0x2488 and <= 0x249B or >= 0xFF10 and <= 0xFF19: return Bidi.EN;
            case >= 0x202A and <= 0x202E or >= 0x2060 and <= 0x206F or 0xFEFF: return Bidi.BN;
        }
        var category = Rune.GetUnicodeCategory(r);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return Bidi.NSM;
        if (v is >= 0x590 and <= 0x5FF or >= 0x7C0 and <= 0x85F or >= 0xFB1D and <= 0xFB4F or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF)
            return Bidi.R;
        if (v is >= 0x600 and <= 0x7BF or >= 0x860 and <= 0x8FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFE)
            return v is 0xFD3E or 0xFD3F ? Bidi.ON : Bidi.AL;
        return category switch
        {
            UnicodeCategory.Format or UnicodeCategory.Control => Bidi.BN,
            UnicodeCategory.SpaceSeparator => Bidi.WS,
            UnicodeCategory.CurrencySymbol => Bidi.ET,
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.PrivateUse => Bidi.L,
            _ => Bidi.ON,
        };
    }

    private static Bidi Ascii(char t) => t switch
    {
        'L' => Bidi.L,
        'N' => Bidi.EN,
        'E' => Bidi.ES,
        'T' => Bidi.ET,
        'C' => Bidi.CS,
        'S' => Bidi.S,
        'B' => Bidi.B,
        'W' => Bidi.WS,
        'Z' => Bidi.BN,
        _ => Bidi.ON,
    };

    // Weak types (W1-W7), brackets and neutrals (N0-N2) and levels (I2, L1) for a paragraph at level 1, without embeddings.
    private static void Resolve(List<Unit> units)
    {
        var n = units.Count;
        // Boundary neutrals take no part in the rules; the others are resolved as if they were not there.
        var at = new List<int>(n);
        for (var i = 0; i < n; i++)
        {
            if (units[i].Type != Bidi.BN) at.Add(i);
        }
        var m = at.Count;
        var t = new Bidi[m];
        for (var k = 0; k < m; k++) t[k] = units[at[k]].Type;

        var strong = Bidi.R;
        for (var k = 0; k < m; k++)
        {
            if (t[k] == Bidi.NSM) t[k] = k > 0 ? t[k - 1] : Bidi.R;
            if (t[k] is Bidi.L or Bidi.R or Bidi.AL) strong = t[k];
            // Digits after Arabic letters are Arabic numbers.
            else if (t[k] == Bidi.EN && strong == Bidi.AL) t[k] = Bidi.AN;
        }
        for (var k = 0; k < m; k++)
        {
            if (t[k] == Bidi.AL) t[k] = Bidi.R;
        }
        for (var k = 1; k + 1 < m; k++)
        {
            if (t[k - 1] == Bidi.EN && t[k + 1] == Bidi.EN && t[k] is Bidi.ES or Bidi.CS) t[k] = Bidi.EN;
            else if (t[k - 1] == Bidi.AN && t[k + 1] == Bidi.AN && t[k] == Bidi.CS) t[k] = Bidi.AN;
        }
        for (var k = 0; k < m; k++)
        {
            if (t[k] != Bidi.ET) continue;
            var end = k;
            while (end < m && t[end] == Bidi.ET) end++;
            if ((k > 0 && t[k - 1] == Bidi.EN) || (end < m && t[end] == Bidi.EN))
                for (var q = k; q < end; q++) t[q] = Bidi.EN;
            k = end - 1;
        }
        strong = Bidi.R;
        for (var k = 0; k < m; k++)
        {
            if (t[k] is Bidi.ES or Bidi.ET or Bidi.CS) t[k] = Bidi.ON;
            if (t[k] is Bidi.L or Bidi.R) strong = t[k];
            else if (t[k] == Bidi.EN && strong == Bidi.L) t[k] = Bidi.L;
        }

        ResolveBrackets(units, at, t);

        // Neutrals take the direction of the text on both sides when it agrees (numbers count as right to left),
        // else the paragraph's.
        for (var k = 0; k < m; k++)
        {
            if (!IsNeutral(t[k])) continue;
            var end = k;
            while (end < m && IsNeutral(t[end])) end++;
            var before = k > 0 ? Direction(t[k - 1]) : Bidi.R;
            var after = end < m ? Direction(t[end]) : Bidi.R;
            var resolved = before == Bidi.L && after == Bidi.L ? Bidi.L : Bidi.R;
            for (var q = k; q < end; q++) t[q] = resolved;
            k = end - 1;
        }

        for (var k = 0; k < m; k++)
        {
            var u = units[at[k]];
            u.Level = (byte)(t[k] == Bidi.R ? 1 : 2);
            units[at[k]] = u;
        }
        for (var i = 0; i < n; i++)
        {
            if (units[i].Type != Bidi.BN) continue;
            var u = units[i];
            u.Level = i > 0 ? units[i - 1].Level : (byte)1;
            units[i] = u;
        }
        // Separators, and the white space before them or at the end of the line, go back to the paragraph's level.
        var trailing = true;
        for (var i = n - 1; i >= 0; i--)
        {
            var o = units[i].Original;
            if (o is Bidi.S or Bidi.B) trailing = true;
            else if (o is not (Bidi.WS or Bidi.BN)) trailing = false;
            if (!trailing) continue;
            var u = units[i];
            u.Level = 1;
            units[i] = u;
        }
    }

    // A bracket pair takes the direction of what it encloses (N0), so "Level (3)" keeps its closing bracket.
    private static void ResolveBrackets(List<Unit> units, List<int> at, Bidi[] t)
    {
        var pairs = new List<(int open, int close)>();
        var openers = new List<(int k, char closer)>();
        for (var k = 0; k < t.Length && openers.Count < 63; k++)
        {
            if (t[k] != Bidi.ON || units[at[k]].Text.Length != 1) continue;
            var c = units[at[k]].Letter;
            var closer = ClosingBracket(c);
            if (closer != '\0')
            {
                openers.Add((k, closer));
                continue;
            }
            if (c == '\u232A') c = '\u3009';
            for (var q = openers.Count - 1; q >= 0; q--)
            {
                if (openers[q].closer != c) continue;
                pairs.Add((openers[q].k, k));
                openers.RemoveRange(q, openers.Count - q);
                break;
            }
        }
        pairs.Sort();
        foreach (var (open, close) in pairs)
        {
            var inside = Bidi.ON;
            for (var q = open + 1; q < close && inside != Bidi.R; q++)
            {
                if (t[q] is Bidi.R or Bidi.EN or Bidi.AN) inside = Bidi.R;
                else if (t[q] == Bidi.L) inside = Bidi.L;
            }
            if (inside == Bidi.ON) continue;
            if (inside == Bidi.L)
            {
                // Left to right inside: the pair reads left to right only if the text before it does too.
                var before = Bidi.R;
                for (var q = open - 1; q >= 0; q--)
                {
                    if (t[q] == Bidi.L) before = Bidi.L;
                    else if (t[q] is not (Bidi.R or Bidi.EN or Bidi.AN)) continue;
                    break;
                }
                inside = before;
            }
            t[open] = inside;
            t[close] = inside;
        }
    }

    private static char ClosingBracket(char c) => c switch
    {
        '(' => ')',
        '[' => ']',
        '{' => '}',
        '\u2329' or '\u3008' => '\u3009',
        '\u300A' => '\u300B',
        '\u300C' => '\u300D',
        '\u300E' => '\u300F',
        '\u3010' => '\u3011',
        '\uFF08' => '\uFF09',
        '\uFF3B' => '\uFF3D',
        '\uFF5B' => '\uFF5D',
        _ => '\0',
    };

    private static bool IsNeutral(Bidi t) => t is Bidi.B or Bidi.S or Bidi.WS or Bidi.ON;

    private static Bidi Direction(Bidi t) => t == Bidi.L ? Bidi.L : Bidi.R;

    // Reverses the left-to-right runs, then the line; writes each grapheme with the tags it had.
    private static void Write(List<Unit> units, StringBuilder sb)
    {
        var n = units.Count;
        for (var i = 0; i < n; i++)
        {
            if (units[i].Level != 2) continue;
            var end = i;
            while (end < n && units[end].Level == 2) end++;
            units.Reverse(i, end - i);
            i = end - 1;
        }
        units.Reverse();

        Tag? written = null;
        var chain = new List<Tag>();
        foreach (var u in units)
        {
            if (u.Tags != written)
            {
                var common = Common(written, u.Tags);
                for (var w = written; w != common; w = w!.Parent) sb.Append(w!.Close);
                chain.Clear();
                for (var w = u.Tags; w != common; w = w!.Parent) chain.Add(w!);
                for (var k = chain.Count - 1; k >= 0; k--) sb.Append(chain[k].Open);
                written = u.Tags;
            }
            if (u.Level == 1 && u.Text.Length == 1) sb.Append(Mirror(u.Text[0]));
            else sb.Append(u.Text);
        }
        for (var w = written; w != null; w = w.Parent) sb.Append(w.Close);
    }

    private static Tag? Common(Tag? a, Tag? b)
    {
        while ((a?.Depth ?? 0) > (b?.Depth ?? 0)) a = a!.Parent;
        while ((b?.Depth ?? 0) > (a?.Depth ?? 0)) b = b!.Parent;
        while (a != b)
        {
            a = a!.Parent;
            b = b!.Parent;
        }
        return a;
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '«' => '»',
        '»' => '«',
        '‹' => '›',
        '›' => '‹',
        '\u2329' or '\u3008' => '\u3009',
        '\u232A' or '\u3009' => '\u3008',
        '\u300A' => '\u300B',
        '\u300B' => '\u300A',
        '\u300C' => '\u300D',
        '\u300D' => '\u300C',
        '\u300E' => '\u300F',
        '\u300F' => '\u300E',
        '\u3010' => '\u3011',
        '\u3011' => '\u3010',
        '\uFF08' => '\uFF09',
        '\uFF09' => '\uFF08',
        '\uFF3B' => '\uFF3D',
        '\uFF3D' => '\uFF3B',
        '\uFF5B' => '\uFF5D',
        '\uFF5D' => '\uFF5B',
        _ => c,
    };

    private static Dictionary<char, (char, char, char, char)> BuildForms()
    {
        var d = new Dictionary<char, (char, char, char, char)>
        {
            ['\u0621'] = ('\uFE80', '\0', '\0', '\0'),
            ['\u0622'] = ('\uFE81', '\uFE82', '\0', '\0'),
            ['\u0623'] = ('\uFE83', '\uFE84', '\0', '\0'),
            ['\u0624'] = ('\uFE85', '\uFE86', '\0', '\0'),
            ['\u0625'] = ('\uFE87', '\uFE88', '\0', '\0'),
            ['\u0626'] = ('\uFE89', '\uFE8A', '\uFE8B', '\uFE8C'),
            ['\u0627'] = ('\uFE8D', '\uFE8E', '\0', '\0'),
            ['\u0628'] = ('\uFE8F', '\uFE90', '\uFE91', '\uFE92'),
            ['\u0629'] = ('\uFE93', '\uFE94', '\0', '\0'),
            ['\u062F'] = ('\uFEA9', '\uFEAA', '\0', '\0'),
            ['\u0630'] = ('\uFEAB', '\uFEAC', '\0', '\0'),
            ['\u0631'] = ('\uFEAD', '\uFEAE', '\0', '\0'),
            ['\u0632'] = ('\uFEAF', '\uFEB0', '\0', '\0'),
            ['\u0648'] = ('\uFEED', '\uFEEE', '\0', '\0'),
            ['\u0649'] = ('\uFEEF', '\uFEF0', '\uFBE8', '\uFBE9'),
            // Persian and Urdu letters that share the Arabic shapes.
            ['\u067E'] = ('\uFB56', '\uFB57', '\uFB58', '\uFB59'),
            ['\u0686'] = ('\uFB7A', '\uFB7B', '\uFB7C', '\uFB7D'),
            ['\u0698'] = ('\uFB8A', '\uFB8B', '\0', '\0'),
            ['\u06A9'] = ('\uFB8E', '\uFB8F', '\uFB90', '\uFB91'),
            ['\u06AF'] = ('\uFB92', '\uFB93', '\uFB94', '\uFB95'),
            ['\u06CC'] = ('\uFBFC', '\uFBFD', '\uFBFE', '\uFBFF'),
        };
        // The dual-joining letters from teh to ghain and from feh to yeh have four consecutive forms each.
        AddDual(d, "\u062A\u062B\u062C\u062D\u062E", '\uFE95');
        AddDual(d, "\u0633\u0634\u0635\u0636\u0637\u0638\u0639\u063A", '\uFEB1');
        AddDual(d, "\u0641\u0642\u0643\u0644\u0645\u0646\u0647", '\uFED1');
        AddDual(d, "\u064A", '\uFEF1');
        return d;
    }

    private static void AddDual(Dictionary<char, (char, char, char, char)> d, string letters, char first)
    {
        for (var i = 0; i < letters.Length; i++)
        {
            var b = (char)(first + 4 * i);
            d[letters[i]] = (b, (char)(b + 1), (char)(b + 2), (char)(b + 3));
        }
    }
}
