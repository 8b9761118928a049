using System.Text;

namespace ZelvonTools;

/// <summary>
/// Right-to-left text for a renderer that draws code points as they come: Arabic letters become their
/// joined presentation forms (lam-alef as one ligature), diacritics are dropped, Arabic-Indic digits and separators
/// become 0-9 . ,, and each line is put in display order (left to right on screen) with Latin words and numbers kept
/// in reading order, following the bidirectional algorithm for a right-to-left paragraph.
/// </summary>
public static class ArabicShaper
{
    private enum Joining : byte { None, Right, Dual, Causing }

    private enum Bidi : byte { R, L, EN, CS, ET, N }

    // Isolated, final, initial, medial; 0 where the letter has no such form.
    [AppLifetime("constant table of letter forms")]
    private static readonly Dictionary<char, (char iso, char fin, char ini, char med)> forms = BuildForms();

    /// <summary>The shaped text in display order; null or empty gives "".</summary>
    public static string Fix(string? source)
    {
        if (string.IsNullOrEmpty(source)) return "";
        var lines = source.Split('\n');
        for (var i = 0; i < lines.Length; i++) lines[i] = FixLine(lines[i]);
        return string.Join('\n', lines);
    }

    private static string FixLine(string line)
    {
        var logical = Shape(Clean(line));
        return Reorder(logical);
    }

    // Marks would break the joining of the letters around them, and the font need not carry them.
    private static string Clean(string text)
    {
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

    private static bool JoinsToNext(Joining j) => j is Joining.Dual or Joining.Causing;

    private static bool JoinsToPrevious(Joining j) => j is Joining.Right or Joining.Dual or Joining.Causing;

    private static char LamAlef(char alef, bool final) => alef switch
    {
        '\u0622' => final ? '\uFEF6' : '\uFEF5',
        '\u0623' => final ? '\uFEF8' : '\uFEF7',
        '\u0625' => final ? '\uFEFA' : '\uFEF9',
        _ => final ? '\uFEFC' : '\uFEFB',
    };

    private static bool IsAlef(char c) => c is '\u0622' or '\u0623' or '\u0625' or '\u0627';

    private static string Shape(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var j = JoiningOf(c);
            if (j is Joining.None or Joining.Causing)
            {
                sb.Append(forms.TryGetValue(c, out var alone) ? alone.iso : c);
                continue;
            }
            var prev = i > 0 ? JoiningOf(text[i - 1]) : Joining.None;
            var joinsPrev = JoinsToNext(prev) && JoinsToPrevious(j);

            if (c == '\u0644' && i + 1 < text.Length && IsAlef(text[i + 1]))
            {
                // The ligature joins only the letter before it, like an alef.
                sb.Append(LamAlef(text[i + 1], joinsPrev));
                i++;
                continue;
            }

            var next = i + 1 < text.Length ? JoiningOf(text[i + 1]) : Joining.None;
            var joinsNext = JoinsToNext(j) && JoinsToPrevious(next);
            var f = forms[c];
            sb.Append(joinsPrev && joinsNext ? f.med : joinsPrev ? f.fin : joinsNext ? f.ini : f.iso);
        }
        return sb.ToString();
    }

    private static Bidi Classify(char c)
    {
        if (c is >= '0' and <= '9') return Bidi.EN;
        if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFC') return Bidi.R;
        if (c is ',' or '.' or ':' or '/') return Bidi.CS;
        if (c is '%' or '+' or '-' or '$' or '#') return Bidi.ET;
        return char.IsLetter(c) ? Bidi.L : Bidi.N;
    }

    private static string Reorder(string text)
    {
        var n = text.Length;
        var types = new Bidi[n];
        for (var i = 0; i < n; i++) types[i] = Classify(text[i]);

        // A separator between two digits, and a sign or percent beside digits, belong to the number.
        for (var i = 1; i + 1 < n; i++)
        {
            if (types[i] == Bidi.CS && types[i - 1] == Bidi.EN && types[i + 1] == Bidi.EN) types[i] = Bidi.EN;
        }
        for (var i = 0; i < n; i++)
        {
            if (types[i] != Bidi.ET) continue;
            var end = i;
            while (end < n && types[end] == Bidi.ET) end++;
            if ((i > 0 && types[i - 1] == Bidi.EN) || (end < n && types[end] == Bidi.EN))
                for (var k = i; k < end; k++) types[k] = Bidi.EN;
            i = end - 1;
        }

        // A number after a Latin word reads with it.
        var lastStrong = Bidi.R;
        for (var i = 0; i < n; i++)
        {
            if (types[i] is Bidi.R or Bidi.L) lastStrong = types[i];
            else if (types[i] == Bidi.EN && lastStrong == Bidi.L) types[i] = Bidi.L;
        }

        // Neutrals take the direction of the text on both sides when it agrees, else the paragraph's (right to left).
        var levels = new byte[n];
        for (var i = 0; i < n; i++)
        {
            var t = types[i];
            if (t == Bidi.R) levels[i] = 1;
            else if (t is Bidi.L or Bidi.EN) levels[i] = 2;
            else
            {
                var end = i;
                while (end < n && types[end] is Bidi.N or Bidi.CS or Bidi.ET) end++;
                var before = i > 0 ? Strong(types[i - 1]) : Bidi.R;
                var after = end < n ? Strong(types[end]) : Bidi.R;
                var level = (byte)(before == Bidi.L && after == Bidi.L ? 2 : 1);
                for (var k = i; k < end; k++) levels[k] = level;
                i = end - 1;
            }
        }

        var chars = text.ToCharArray();
        for (var i = 0; i < n; i++)
        {
            if (levels[i] == 1) chars[i] = Mirror(chars[i]);
        }
        // Runs read left to right keep their order inside the line's reversal.
        for (var i = 0; i < n; i++)
        {
            if (levels[i] != 2) continue;
            var end = i;
            while (end < n && levels[end] == 2) end++;
            Array.Reverse(chars, i, end - i);
            i = end - 1;
        }
        Array.Reverse(chars);
        return new string(chars);
    }

    private static Bidi Strong(Bidi t) => t == Bidi.L ? Bidi.L : Bidi.R;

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
