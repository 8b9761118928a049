namespace ZelvonDrift.Engine.Tests.UI;

public class TextTests
{
    [Fact]
    public void Headless_text_measures_wraps_and_ignores_rich_tags_in_its_width()
    {
        using var host = new TestHost();
        var canvas = Ui.Canvas();
        var text = Ui.Rect(canvas.transform, "t", 0f, 0f, 1000f, 500f).gameObject.AddComponent<Text>();
        text.fontSize = 20;
        text.text = "drift king";
        var plain = text.preferredWidth;
        Assert.True(plain > 50f);
        text.text = "<b>drift</b> <color=#FF8800>king</color>";
        var rich = text.preferredWidth;
        Assert.Equal(plain + 5 * 20 * UIFonts.BoldExtra, rich, 3); // bold letters are a touch wider; the tags take no room
        text.supportRichText = false;
        Assert.True(text.preferredWidth > plain * 2f);

        text.supportRichText = true;
        text.text = "one two three four five six";
        var oneLine = text.preferredHeight;
        text.rectTransform.sizeDelta = new Vector2(plain, 500f);
        Assert.True(text.preferredHeight >= oneLine * 3f, "narrow text wraps onto several lines");
        text.text = "a\nb";
        Assert.Equal(2f * oneLine, text.preferredHeight, 3);
    }

    [Fact]
    public void Layout_places_glyphs_by_alignment_truncates_and_reads_size_and_colour_tags()
    {
        using var host = new TestHost();
        var canvas = Ui.Canvas();
        var text = Ui.Rect(canvas.transform, "t", 0f, 0f, 300f, 30f).gameObject.AddComponent<Text>();
        text.fontSize = 20;
        text.alignment = TextAnchor.MiddleRight;
        text.text = "<size=10>a</size><color=#11223380>b</color>\nsecond line";
        var glyphs = text.GetLayout().Glyphs;
        Assert.Equal(2, glyphs.Count); // the second line does not fit in 30 units and is dropped
        Assert.Equal(10f, glyphs[0].Size);
        Assert.True(glyphs[1].HasColor);
        Assert.Equal(0x80 / 255f, glyphs[1].Color.a, 3);
        Assert.Equal(300f, glyphs[1].X + UIFonts.Advance('b', 20f), 2); // right-aligned

        text.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(12, text.GetLayout().Glyphs.Count);
        text.text = "<wave>x</wave>";
        Assert.Equal(14, text.GetLayout().Glyphs.Count); // unknown tags are shown as typed
    }

    [Fact]
    public void Text_set_from_characters_draws_reads_and_copies_like_text_set_from_a_string()
    {
        using var host = new TestHost();
        var canvas = Ui.Canvas();
        var text = Ui.Rect(canvas.transform, "t", 0f, 0f, 400f, 40f).gameObject.AddComponent<Text>();
        text.fontSize = 20;
        var buffer = "<b>12,345</b> pts".ToCharArray();
        text.SetText(buffer);
        var glyphs = text.GetLayout().Glyphs.Count;
        Assert.Equal(9, glyphs); // the tags are read as tags, as for a string (and the space draws nothing)
        Assert.Same(text.GetLayout(), text.GetLayout());

        // The text owns a copy: changing the caller's characters afterwards changes nothing shown.
        buffer[3] = '9';
        Assert.Equal("<b>12,345</b> pts", text.text);

        // The same characters again leave the laid-out text alone; different ones replace it.
        var version = text.graphicVersion;
        text.SetText("<b>12,345</b> pts");
        Assert.Equal(version, text.graphicVersion);
        text.SetText("7");
        Assert.Single(text.GetLayout().Glyphs);
        var copy = Object.Instantiate(text.gameObject).GetComponent<Text>()!;
        Assert.Equal("7", copy.text);

        // A string set afterwards wins, and characters set after that win again.
        text.text = "drift";
        Assert.Equal(5, text.GetLayout().Glyphs.Count);
        text.SetText("ab");
        Assert.Equal("ab", text.text);
        Assert.Equal("7", copy.text);

        // A string equal to the characters shown leaves the laid-out text alone; a different one replaces it.
        copy.SetText("12");
        version = copy.graphicVersion;
        copy.text = "12";
        Assert.Equal(version, copy.graphicVersion);
        copy.SetText("12");
        copy.text = "123";
        Assert.NotEqual(version, copy.graphicVersion);
        Assert.Equal("123", copy.text);
        Assert.Equal(3, copy.GetLayout().Glyphs.Count);
    }
}
