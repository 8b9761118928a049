/*
 * Checks the powerup data, first as shipped and then with a faulty file. The first test loads the
 * whole catalogue and looks at its order, texts and icons. The second points Resources at a folder
 * in the host's data folder holding one test file, and expects a single error while the powerup
 * stays usable.
 */
using ZelvonDrift.Powerups;
using ZelvonDrift.UI;

namespace ZelvonDrift.Game.Tests.Powerups;

public sealed class PowerupCatalogTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_shipped_powerups_are_rewind_tyres_and_double_cash_each_named_and_described_in_every_language_with_an_icon()
    {
        using var log = Debug.Capture();
        var powerups = PowerupCatalog.LoadShipped();
        Assert.Empty(log.Errors);
        // The order counts: code that picks a powerup by index, as with powerups[1] below, relies
        // on it.
        Assert.Equal([typeof(Powerup_Rewind), typeof(Powerup_Tires), typeof(Powerup_X2Cash)], powerups.Select(p => p.GetType()));
        var languages = LocalizationResource.Instance.Languages.Length;
        foreach (var p in powerups)
        {
            Assert.Equal(languages, p.Name!.texts.Length);
            Assert.Equal(languages, p.Description!.texts.Length);
            Assert.All(p.Name.texts.Concat(p.Description.texts), t => Assert.False(string.IsNullOrWhiteSpace(t)));
            var icon = p.icon!;
            Assert.Equal(PowerupIcons.Size, icon.texture.width);
            // Drawn, with a clear border round it.
            var pixels = icon.texture.RawPixels;
            // More than a quarter of the pixels must be nearly opaque, which an empty or faint
            // icon would fail; the corner pixel stands for the clear border.
            Assert.True(pixels.Count(c => c.a > 200) > pixels.Length / 4, p.name);
            Assert.Equal(0, pixels[0].a);
        }
        Assert.Equal(10f, ((Powerup_Tires)powerups[1]).extraTime);
        Assert.Equal("REWIND", powerups[0].Name!.GetText());
    }

    /// <summary>
    /// Each row has one fault. Leaving out the text keys is not one, as the first two rows show,
    /// but leaving out extraTime is.
    /// </summary>
    [Theory]
    [InlineData("{ \"extraTime\": \"ten\" }", "extraTime")]
    [InlineData("{ \"extraTime\": -5 }", "extraTime")]
    [InlineData("{ \"nameKey\": \"powerup_tires_name\", \"descriptionKey\": \"powerup_tires_description\" }", "extraTime")]
    [InlineData("{ \"nameKey\": \"no_such_text\", \"extraTime\": 8 }", "nameKey")]
    [InlineData("{ \"descriptionKey\": \"\", \"extraTime\": 8 }", "descriptionKey")]
    [InlineData("[1, 2]", "not readable")]
    [InlineData(null, "missing")]
    public void A_wrong_powerup_file_gives_one_error_naming_the_file_and_the_field_and_the_powerup_keeps_its_built_in_values(string? json, string field)
    {
        var root = Path.Combine(host.DataFolder, "Resources");
        Directory.CreateDirectory(Path.Combine(root, PowerupCatalog.Folder));
        // The text table has to come along, or the keys could not be looked up under the new root
        // and would add errors of their own.
        File.Copy(Path.Combine(Resources.Root, LocalizationResource.ResourcePath + ".json"), Path.Combine(root, LocalizationResource.ResourcePath + ".json"));
        if (json is not null) File.WriteAllText(Path.Combine(root, PowerupCatalog.Folder, "Tires.json"), json);
        Resources.Root = root;

        using var log = Debug.Capture();
        var tires = PowerupCatalog.Load<Powerup_Tires>("Tires");
        var error = Assert.Single(log.Errors);
        Assert.Contains("Powerups/Tires.json", error.Message);
        Assert.Contains(field, error.Message);
        Assert.Empty(log.Warnings);
        // Fallback goes field by field: the two rows with a bad text key keep their valid 8 s, and
        // the others end on the built-in 10 s.
        var expectedTime = json is not null && json.Contains("8 }") ? 8f : 10f;
        Assert.Equal(expectedTime, tires.extraTime);
        Assert.NotNull(tires.icon);
        Assert.False(string.IsNullOrEmpty(tires.Description!.GetText()));
    }
}
