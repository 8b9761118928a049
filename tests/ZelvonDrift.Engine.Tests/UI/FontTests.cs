/*
 * Checks how a Font becomes a file path and what happens when nothing is found. xUnit builds the
 * class anew for each test case, so the constructor writes a small file in the temporary folder
 * and Dispose deletes it again. Resolve is tried with the file, with the family and with neither,
 * and the remaining tests take a font through UIFonts and a Text without a window.
 */
namespace ZelvonDrift.Engine.Tests.UI;

public sealed class FontTests : IDisposable
{
    /// <summary>
    /// The Guid keeps cases that run at the same time from sharing or deleting one another's file.
    /// </summary>
    private readonly string file = Path.Combine(Path.GetTempPath(), "zelvon-font-" + Guid.NewGuid().ToString("N") + ".ttf");

    public FontTests() => File.WriteAllBytes(file, [0, 1, 0, 0]);

    public void Dispose() => File.Delete(file);

    [Fact]
    public void A_font_names_its_file_first()
    {
        Assert.Equal(Path.GetFullPath(file), new Font("No Such Family Here", file).Resolve());
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("", "/nowhere/missing.ttf")]
    public void A_font_naming_nothing_on_this_machine_resolves_to_nothing(string family, string path)
    {
        Assert.Null(new Font(family, path).Resolve());
    }

    [Fact]
    public void A_font_falls_back_to_its_family_when_the_file_is_missing()
    {
        // The family lookup is the system's; without fontconfig or the family this case has nothing to check.
        var found = new Font("DejaVu Sans", "/nowhere/missing.ttf").Resolve();
        var viaFontconfig = FontLocator.Find(null);
        if (viaFontconfig is null || !viaFontconfig.Contains("DejaVuSans", StringComparison.Ordinal)) return;
        Assert.NotNull(found);
        Assert.EndsWith(".ttf", found, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Changing_a_texts_font_lays_it_out_again_and_headless_it_keeps_the_fixed_metric()
    {
        using var host = new TestHost();
        var canvas = Ui.Canvas();
        var text = Ui.Rect(canvas.transform, "t", 0f, 0f, 300f, 30f).gameObject.AddComponent<Text>();
        text.text = "drift";
        var before = text.GetLayout().Width;
        // Read after the first layout, so that the difference checked below comes from the font
        // change.
        var version = text.graphicVersion;

        text.font = new Font("DejaVu Sans", file);

        Assert.NotEqual(version, text.graphicVersion);
        Assert.Equal(before, text.GetLayout().Width);
        Assert.Null(UIFonts.Face(text.font)); // no window: no face is loaded
    }

    [Fact]
    public void A_font_not_on_this_machine_warns_once_and_its_texts_use_the_interface_font()
    {
        using var log = Debug.Capture();
        var missing = new Font("", "/nowhere/" + Guid.NewGuid().ToString("N") + ".ttf");

        UIFonts.EnsureLoaded(missing);
        // The path is the same as before, so this is the call that could warn a second time.
        UIFonts.EnsureLoaded(missing);

        Assert.Single(log.Warnings, w => w.Message.Contains("is not on this machine"));
        Assert.Same(UIFonts.Face(null), UIFonts.Face(missing));
    }
}
