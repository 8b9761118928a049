/*
 * Checks the shipped JSON assets against a table of the expected paths and types. The tests
 * compare that table with the files on disk, load each entry, check that validation changes
 * nothing, and check that each localized text has all languages. The last check relies on
 * LocalizedTexts, a reflection walk that has a test of its own on a small fixture. The host field
 * starts an engine before each test, because loading assets needs one, and Dispose ends it.
 */
using System.Reflection;
using ZelvonDrift.Progression;
using ZelvonDrift.UI;

namespace ZelvonDrift.Game.Tests;

/// <summary>Data lint over everything shipped under assets/Resources.</summary>
public sealed class ShippedAssetTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Keys are paths below the resource root, with forward slashes and without ".json". Adding or
    /// removing a shipped file means changing this table too, or the first test fails.
    /// </summary>
    private static readonly Dictionary<string, Type> assetTypes = new()
    {
        ["Game Balances/Game Balance"] = typeof(GameBalance),
        ["Game Balances/Game Balance V2"] = typeof(GameBalance),
        ["Cars Holder"] = typeof(CarsHolderScriptable),
        ["Car Definitions"] = typeof(ZelvonDrift.Content.CarDefinitionsHolder),
        ["Levels Holder"] = typeof(LevelsHolder),
        ["Ghosts Holder"] = typeof(ZelvonDrift.Ghosts.GhostsHolder),
        ["Localization Resource"] = typeof(LocalizationResource),
        ["Powerups/Rewind"] = typeof(ZelvonDrift.Powerups.Powerup_Rewind),
        ["Powerups/Tires"] = typeof(ZelvonDrift.Powerups.Powerup_Tires),
        ["Powerups/X2Cash"] = typeof(ZelvonDrift.Powerups.Powerup_X2Cash),
        ["Levels/Harbour Lot"] = typeof(ZelvonDrift.Content.Levels.LevelLayout),
        ["Levels/Mountain Pass"] = typeof(ZelvonDrift.Content.Levels.LevelLayout),
        ["Levels/Night City"] = typeof(ZelvonDrift.Content.Levels.LevelLayout),
    };

    [Fact]
    public void Every_shipped_asset_is_known_and_loads_without_complaint()
    {
        // The slice [..^5] cuts off ".json", and backslashes become slashes to match the table's
        // keys. Both sides are sorted because neither the file listing nor the dictionary promises
        // an order.
        var shipped = Directory.GetFiles(Resources.Root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Resources.Root, f).Replace('\\', '/')[..^5])
            .Order().ToArray();
        Assert.Equal(assetTypes.Keys.Order(), shipped);

        using var log = Debug.Capture();
        foreach (var (path, type) in assetTypes) Assert.NotNull(Resources.Load(path, type));
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData("Game Balances/Game Balance", typeof(GameBalance))]
    [InlineData("Game Balances/Game Balance V2", typeof(GameBalance))]
    [InlineData("Cars Holder", typeof(CarsHolderScriptable))]
    [InlineData("Levels Holder", typeof(LevelsHolder))]
    public void The_shipped_files_already_pass_the_validation_step_unchanged(string path, Type type)
    {
        // Read the file itself, not the loaded asset: loading in a development build validates it first.
        var asset = ScriptableObject.CreateInstance(type);
        JsonUtility.FromJsonOverwrite(File.ReadAllText(Path.Combine(Resources.Root, path + ".json")), asset);
        // Both sides are written by the same serializer, so only a value changed by OnValidate can
        // differ, not the file's spacing or field order.
        var before = JsonUtility.ToJson(asset);
        type.GetMethod("OnValidate")!.Invoke(asset, null);
        Assert.Equal(before, JsonUtility.ToJson(asset));
    }

    [Fact]
    public void Every_localized_text_in_the_shipped_assets_has_every_language()
    {
        // The localization asset sets the number of languages; each text needs exactly that many
        // entries, none of them null or empty.
        var languages = LocalizationResource.Instance.Languages.Length;
        Assert.True(languages >= 4);
        foreach (var (path, type) in assetTypes)
        {
            foreach (var (where, text) in LocalizedTexts(Resources.Load(path, type)!, path))
                Assert.True(text.texts.Length == languages && text.texts.All(t => !string.IsNullOrEmpty(t)), $"{where} lacks a language");
        }
    }

    /// <summary>
    /// Guards the language check above, which would pass without a word if the walk found nothing.
    /// </summary>
    [Fact]
    public void The_localized_text_walk_finds_texts_nested_in_records_lists_and_arrays()
    {
        var fixture = new Fixture { inner = new Inner { texts = [new StringLocalized { texts = ["a"] }] } };
        fixture.list.Add(new StringLocalized { texts = ["b", "c"] });
        Assert.Equal(["fixture.top", "fixture.list[0]", "fixture.inner.texts[0]"], LocalizedTexts(fixture, "fixture").Select(x => x.where));
    }

    /// <summary>
    /// The fields are public because the walk reads only public instance fields, and their order
    /// here is the order the test expects.
    /// </summary>
    private sealed class Fixture
    {
        public StringLocalized top = new();
        public List<StringLocalized> list = new();
        public Inner inner = new();
    }

    private sealed class Inner
    {
        public StringLocalized[] texts = [];
    }

    private static IEnumerable<(string where, StringLocalized text)> LocalizedTexts(object node, string where)
    {
        // A localized text is a leaf: it is returned whole and its own fields are not walked.
        if (node is StringLocalized s)
        {
            yield return (where, s);
            yield break;
        }
        // The root path holds no dot, so the asset itself is walked, while an engine object met in
        // one of its fields (a path such as "Cars Holder.x") is a reference to something else and
        // ends the walk there.
        if (node is string || node.GetType().IsPrimitive || node is Object && where.Contains('.')) yield break;
        if (node is System.Collections.IEnumerable items)
        {
            var i = 0;
            foreach (var item in items)
            {
                if (item is not null)
                    foreach (var found in LocalizedTexts(item, $"{where}[{i}]")) yield return found;
                // Null items are skipped but still counted, so the index in a reported path
                // matches the item's real position.
                i++;
            }
            yield break;
        }
        foreach (var field in node.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (field.GetValue(node) is { } value)
                foreach (var found in LocalizedTexts(value, $"{where}.{field.Name}")) yield return found;
        }
    }
}
