using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using ZelvonTools;

namespace ZelvonDrift.Game.Tests.Tools;

/// <summary>
/// Expected strings are in display order (left to right on screen), worked out from the letters' joining
/// types: dual-joining letters take initial, medial or final forms; right-joining ones (alef, dal, thal, reh,
/// zain, waw, teh marbuta) join only the letter before them and break the join to the next.
/// </summary>
public sealed class ArabicShaperTests
{
    public static TheoryData<string, string, string> Words => new()
    {
        // seen(ini) + lam-alef(fin), meem(iso) after the alef's break
        { "\u0633\u0644\u0627\u0645", "\uFEE1\uFEFC\uFEB3", "salam" },
        // meem(ini) hah(med) meem(med) dal(fin)
        { "\u0645\u062D\u0645\u062F", "\uFEAA\uFEE4\uFEA4\uFEE3", "muhammad" },
        // beh(ini) yeh(med) teh(fin)
        { "\u0628\u064A\u062A", "\uFE96\uFEF4\uFE91", "bayt" },
        // waw, reh, dal: all right-joining, none joins the next, all isolated
        { "\u0648\u0631\u062F", "\uFEA9\uFEAD\uFEED", "ward" },
        // meem(ini) dal(fin) | reh(iso) | seen(ini) teh-marbuta(fin)
        { "\u0645\u062F\u0631\u0633\u0629", "\uFE94\uFEB3\uFEAD\uFEAA\uFEE3", "madrasa" },
        // harakat dropped first: meem(ini) reh(fin) | hah(ini) beh(med) alef(fin)
        { "\u0645\u064E\u0631\u0652\u062D\u064E\u0628\u064B\u0627", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3", "marhaban with marks" },
        // alef(iso) | lam + alef madda, nothing before the lam joins: isolated ligature | noon(iso)
        { "\u0627\u0644\u0622\u0646", "\uFEE5\uFEF5\uFE8D", "al-aan" },
        // alef hamza below(iso) | lam(ini) alef maksura(fin)
        { "\u0625\u0644\u0649", "\uFEF0\uFEDF\uFE87", "ila" },
        // beh(ini) + lam-alef hamza below (fin)
        { "\u0628\u0644\u0625", "\uFEFA\uFE91", "final lam-alef hamza below" },
        // kaf(ini) + lam-alef madda (fin)
        { "\u0643\u0644\u0622", "\uFEF6\uFEDB", "final lam-alef madda" },
        // beh(ini) + lam-alef hamza above (fin)
        { "\u0628\u0644\u0623", "\uFEF8\uFE91", "final lam-alef hamza above" },
        // lam-alef hamza above alone (iso)
        { "\u0644\u0623", "\uFEF7", "isolated lam-alef hamza above" },
        // lam alone before nothing: isolated lam
        { "\u0644", "\uFEDD", "lone lam" },
        // meem(ini) alef(fin) hamza(iso, never joins)
        { "\u0645\u0627\u0621", "\uFE80\uFE8E\uFEE3", "maa" },
        // beh joins the tatweel after it (initial); the tatweel stays
        { "\u0628\u0640", "\u0640\uFE91", "tatweel" },
        // Persian peh(ini) + alef(fin)
        { "\u067E\u0627", "\uFE8E\uFB58", "pa" },
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void Words_take_their_joined_forms_in_display_order(string logical, string expected, string what)
    {
        Assert.True(what.Length > 0);
        Assert.Equal(expected, ArabicShaper.Fix(logical));
    }

    public static TheoryData<string, string, string> Sentences => new()
    {
        // "ladayka 1250 nuqta" with Arabic-Indic digits: lam(ini) dal(fin) | yeh(ini) kaf(fin) ; noon(ini) qaf(med) tah(med) teh marbuta(fin).
        // The digits become 1250 and keep their order; the words swap sides.
        { "\u0644\u062F\u064A\u0643 \u0661\u0662\u0665\u0660 \u0646\u0642\u0637\u0629",
          "\uFE94\uFEC4\uFED8\uFEE7 1250 \uFEDA\uFEF3\uFEAA\uFEDF", "score sentence" },
        // "marhaban Zelvon Drift": the Latin words stay in reading order, on the left.
        { "\u0645\u0631\u062D\u0628\u0627 Zelvon Drift", "Zelvon Drift \uFE8E\uFE92\uFEA3\uFEAE\uFEE3", "embedded name" },
        // "il'ab Level 3": the number after a Latin word reads with it.
        { "\u0627\u0644\u0639\u0628 Level 3", "Level 3 \uFE90\uFECC\uFEDF\uFE8D", "latin word with number" },
        // "(sayyara)": seen(ini) yeh(med) alef(fin) | reh(iso) | teh marbuta(iso); brackets mirrored.
        { "(\u0633\u064A\u0627\u0631\u0629)", "(\uFE93\uFEAD\uFE8E\uFEF4\uFEB3)", "brackets" },
        // "sur'a 3.5": a decimal point inside a number stays in it. seen(ini) reh(fin) | ain(ini) teh marbuta(fin)
        { "\u0633\u0631\u0639\u0629 \u0663\u066B\u0665", "3.5 \uFE94\uFECB\uFEAE\uFEB3", "arabic digits and decimal separator" },
        { "\u0633\u0631\u0639\u0629 3.5", "3.5 \uFE94\uFECB\uFEAE\uFEB3", "decimal number" },
        // Two lines keep their order; each is reordered alone.
        { "\u0628\u064A\u062A\n\u0648\u0631\u062F", "\uFE96\uFEF4\uFE91\n\uFEA9\uFEAD\uFEED", "two lines" },
        // Text without Arabic is left as it reads.
        { "Hello world", "Hello world", "latin only" },
    };

    [Theory]
    [MemberData(nameof(Sentences))]
    public void Sentences_are_put_in_display_order_with_latin_and_numbers_in_reading_order(string logical, string expected, string what)
    {
        Assert.True(what.Length > 0);
        Assert.Equal(expected, ArabicShaper.Fix(logical));
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("\u06F4\u06F2", "42")] // extended Arabic-Indic digits too
    [InlineData("\u0661\u066C\u0662\u0665\u0660", "1,250")]
    public void Edges_and_digit_forms(string? source, string expected) => Assert.Equal(expected, ArabicShaper.Fix(source));

    /// <summary>
    /// display-order-table.json holds sample lines and their visual order from GNU FriBidi 1.0.8
    /// (<c>fribidi --nopad --rtl --nobreak --reordernsm</c>, one right-to-left paragraph per line, rich-text tags taken
    /// out first, CR LF lines one at a time); make-display-order-table.py beside it remakes the column. fribidi shapes
    /// the letters too, so the forms are compared as well as the order, once both sides are in the shaper's own form:
    /// no harakat, Western digits, and without the U+FEFF fribidi leaves where a lam-alef ligature took the alef.
    /// </summary>
    public static TheoryData<string, string, string> ReferenceLines()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "tools", "display-order-table.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var rows = new TheoryData<string, string, string>();
        foreach (var line in doc.RootElement.GetProperty("lines").EnumerateArray())
            rows.Add(line.GetProperty("what").GetString()!, line.GetProperty("input").GetString()!, line.GetProperty("fribidi").GetString()!);
        return rows;
    }

    [Theory]
    [MemberData(nameof(ReferenceLines))]
    public void Lines_read_in_the_order_of_the_reference_bidi_algorithm(string what, string input, string reference)
    {
        var shown = Regex.Replace(ArabicShaper.Fix(input), "</?(b|i|size|color)(=[^>]*)?>", "");
        Assert.True(what.Length > 0);
        Assert.Equal(SameForm(reference), SameForm(shown));
    }

    private static string SameForm(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c is '\uFEFF' or >= '\u064B' and <= '\u065F' or '\u0670') continue;
            if (c == '\uFE80') sb.Append('\u0621'); // hamza never joins: fribidi leaves it as it is
            else if (c is >= '\u0660' and <= '\u0669') sb.Append((char)('0' + (c - '\u0660')));
            else if (c is >= '\u06F0' and <= '\u06F9') sb.Append((char)('0' + (c - '\u06F0')));
            else if (c == '\u066B') sb.Append('.');
            else if (c == '\u066C') sb.Append(',');
            else sb.Append(c);
        }
        return sb.ToString();
    }

    public static TheoryData<string, string, string> Tagged => new()
    {
        // fawz(bold) kabir: the bold word moves to the right with its tags round it.
        { "<b>\u0641\u0648\u0632</b> \u0643\u0628\u064A\u0631", "\uFEAE\uFEF4\uFE92\uFEDB <b>\uFEAF\uFEEE\uFED3</b>", "bold word" },
        { "<size=40><b>\u0641\u0648\u0632</b> \u0643\u0628\u064A\u0631</size>", "<size=40>\uFEAE\uFEF4\uFE92\uFEDB <b>\uFEAF\uFEEE\uFED3</b></size>", "nested" },
        { "<color=#FFD700>\u0641\u0648\u0632</color> Level 2", "Level 2 <color=#FFD700>\uFEAF\uFEEE\uFED3</color>", "colour" },
        // Bold over "marhaban Zelvon": on screen the two bold words are apart, with the plain "Drift" between them.
        { "<b>\u0645\u0631\u062D\u0628\u0627 Zelvon</b> Drift", "<b>Zelvon</b> Drift<b> \uFE8E\uFE92\uFEA3\uFEAE\uFEE3</b>", "span over both directions" },
        // A tag left open styles the rest of its line and goes on to the next.
        { "<b>\u0641\u0648\u0632\n\u0641\u0648\u0632", "<b>\uFEAF\uFEEE\uFED3</b>\n<b>\uFEAF\uFEEE\uFED3</b>", "open at the end" },
    };

    [Theory]
    [MemberData(nameof(Tagged))]
    public void Rich_text_tags_stay_whole_around_the_text_they_style(string logical, string expected, string what)
    {
        Assert.True(what.Length > 0);
        Assert.Equal(expected, ArabicShaper.Fix(logical));
    }

    public static TheoryData<string, string, string> Clusters => new()
    {
        // fariq + family: the emoji's code points and joiners stay in their order.
        { "\u0641\u0631\u064A\u0642 \U0001F468\u200D\U0001F469\u200D\U0001F467", "\U0001F468\u200D\U0001F469\u200D\U0001F467 \uFED6\uFEF3\uFEAE\uFED3", "zero-width joiner sequence" },
        // thumbs up with a skin tone, then mumtaz
        { "\U0001F44D\U0001F3FD \u0645\u0645\u062A\u0627\u0632", "\uFEAF\uFE8E\uFE98\uFEE4\uFEE3 \U0001F44D\U0001F3FD", "emoji modifier" },
        { "\U0001F1F8\U0001F1E6 \u0641\u0648\u0632", "\uFEAF\uFEEE\uFED3 \U0001F1F8\U0001F1E6", "flag" },
        // An enclosing mark stays after the sign it encloses: fawz, then an asterisk in a circle.
        { "\u0641\u0648\u0632 *\u20DD", "*\u20DD \uFEAF\uFEEE\uFED3", "enclosing mark" },
    };

    [Theory]
    [MemberData(nameof(Clusters))]
    public void Emoji_and_marks_keep_their_code_points_together(string logical, string expected, string what)
    {
        Assert.True(what.Length > 0);
        Assert.Equal(expected, ArabicShaper.Fix(logical));
    }

    [Theory]
    [InlineData("\u0628\u064A\u062A\r\n\u0648\u0631\u062F", "\uFE96\uFEF4\uFE91\r\n\uFEA9\uFEAD\uFEED")]
    [InlineData("\u0628\u064A\u062A\r\n", "\uFE96\uFEF4\uFE91\r\n")]
    public void Line_breaks_stay_at_the_end_of_their_lines(string logical, string expected) => Assert.Equal(expected, ArabicShaper.Fix(logical));
}
