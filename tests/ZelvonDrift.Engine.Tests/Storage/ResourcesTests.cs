/*
 * Checks the Resources asset store against real JSON files in a temporary folder. xUnit makes a
 * new instance of the class for every test case, so the constructor gives each case an empty
 * Resources folder and points the static Resources.Root at it, and Dispose takes the host and the
 * folder down again. A test writes files with WriteAsset, loads them by a path without extension,
 * and looks at the record, at whether the same instance comes back, or at the errors gathered by
 * Debug.Capture. Captures start before the load they watch, since they have to be in place when
 * the error is logged.
 */
using System.Text;

namespace ZelvonDrift.Engine.Tests.Storage;

public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// The field initialisers are the fallback values: a JSON file that leaves out title must still
    /// load with "default".
    /// </summary>
    public class Balance
    {
        public string title = "default";
        public int coins = 10;
    }

    // The host starts the asset store as a new run has it; the tests point it at their own folder.
    private readonly TestHost host = new();
    private readonly TempFolder folder = new();

    public ResourcesTests()
    {
        // Field initialisers run before this body, so the host has already started the store when
        // Root is set. Made the other way round, the host's start could replace the test folder.
        Directory.CreateDirectory(folder["Resources"]);
        Resources.Root = folder["Resources"];
    }

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Adds the folder and the extension, so a test passes the same short path here and to
    /// Resources.Load.
    /// </summary>
    private void WriteAsset(string path, string content) => folder.Write($"Resources/{path}.json", content);

    [Fact]
    public void Loads_a_record_from_a_nested_folder_with_spaces_and_returns_the_same_instance_until_unloaded()
    {
        WriteAsset("Game Balances/Game Balance", "{\"coins\":250}");

        var first = Resources.Load<Balance>("Game Balances/Game Balance");

        Assert.NotNull(first);
        Assert.Equal(("default", 250), (first.title, first.coins));
        Assert.Same(first, Resources.Load<Balance>("Game Balances/Game Balance"));
        Assert.True(Resources.Exists("Game Balances/Game Balance"));

        // Rewriting the file is not enough to change what Load returns; the unload has to come in
        // between. The test still holds first at that point, so being referenced does not keep a
        // record in the store.
        WriteAsset("Game Balances/Game Balance", "{\"coins\":300}");
        Resources.UnloadUnusedAssets();
        var reloaded = Resources.Load<Balance>("Game Balances/Game Balance");
        Assert.NotSame(first, reloaded);
        Assert.Equal(300, reloaded!.coins);
    }

    [Fact]
    public void A_text_asset_is_the_raw_file_without_its_byte_order_mark()
    {
        var content = "{\"title\":\"مرحبا\"}";
        // EF BB BF is the UTF-8 byte order mark. The text must come back without it while bytes
        // keeps all of the file, and the Arabic title would show a wrong decoding at once.
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(content)];
        Directory.CreateDirectory(folder["Resources/Localization"]);
        File.WriteAllBytes(folder["Resources/Localization/Strings.json"], bytes);

        var text = Resources.Load<TextAsset>("Localization/Strings");
        // The same path is loaded as a second type, so the text asset loaded just before must not
        // be handed back for the record.
        var record = Resources.Load<Balance>("Localization/Strings");

        Assert.NotNull(text);
        Assert.Equal(content, text.text);
        Assert.Equal(bytes, text.bytes);
        Assert.Equal("Strings", text.name);
        Assert.Equal("مرحبا", record!.title);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("{ \"coins\": ", true)]
    [InlineData("[1, 2]", true)]
    public void A_missing_asset_is_null_quietly_and_a_broken_one_is_null_with_an_error(string? content, bool logged)
    {
        // Null content means that no file is written, which is the quiet case. The other two rows
        // are JSON cut off in the middle and valid JSON of the wrong shape, an array where an
        // object is needed.
        if (content is not null) WriteAsset("Broken", content);
        using var log = Debug.Capture();

        Assert.Null(Resources.Load<Balance>("Broken"));
        Assert.Equal(logged ? 1 : 0, log.Errors.Count);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Levels/../../secret")]
    [InlineData("..")]
    [InlineData("Levels\\secret")]
    [InlineData("/tmp/secret")]
    [InlineData("")]
    public void A_path_that_could_leave_the_resources_folder_is_rejected_with_an_error(string path)
    {
        // Real files wait where some of these paths would lead, such as "../secret" to secret.json
        // beside Resources. A null result therefore comes from the rejection and not from a file
        // that happens to be absent.
        folder.Write("secret.json", "{\"coins\":1}");
        folder.Write("Resources/Levels/secret.json", "{\"coins\":2}");
        using var log = Debug.Capture();

        Assert.Null(Resources.Load<Balance>(path));
        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.False(Resources.Exists(path));
        Assert.All(log.Errors, e => Assert.Contains("rejected path", e.Message, StringComparison.Ordinal));
        // Two loads and one Exists call make three errors, one for each call.
        Assert.Equal(3, log.Errors.Count);
    }

    [Fact]
    public void LoadAll_reads_the_folder_sorted_by_name_without_subfolders_and_skips_broken_files()
    {
        // b is written before a, so the sorted result cannot come from the order of creation.
        WriteAsset("Cars/b", "{\"title\":\"b\"}");
        WriteAsset("Cars/a", "{\"title\":\"a\"}");
        WriteAsset("Cars/broken", "{");
        WriteAsset("Cars/Sub/c", "{\"title\":\"c\"}");
        folder.Write("Resources/Cars/notes.txt", "{\"title\":\"txt\"}");
        using var log = Debug.Capture();

        var all = Resources.LoadAll<Balance>("Cars");

        Assert.Equal(["a", "b"], all.Select(b => b.title));
        Assert.Single(log.Errors);
        // LoadAll shares its instances with Load. An absent folder gives an empty result instead
        // of null.
        Assert.Same(all[0], Resources.Load<Balance>("Cars/a"));
        Assert.Empty(Resources.LoadAll<Balance>("Nowhere"));
    }

    [Fact]
    public void Record_assets_are_made_by_the_instance_factory_and_keep_what_the_file_leaves_out()
    {
        WriteAsset("Balance", "{\"coins\":5}");
        // The factory's title differs from the field default, so "from factory" proves who made
        // the object; the file then overwrites coins with 5.
        Resources.InstanceFactory = type => new Balance { title = "from factory" };

        var balance = Resources.Load<Balance>("Balance");

        Assert.Equal(("from factory", 5), (balance!.title, balance.coins));
    }

    [Fact]
    public void The_default_root_is_the_nearest_assets_Resources_at_or_above_the_program()
    {
        var repo = folder["repo"];
        Directory.CreateDirectory(Path.Combine(repo, "assets", "Resources"));
        var deep = Path.Combine(repo, "bench", "bin", "Release");
        Directory.CreateDirectory(deep);
        Directory.CreateDirectory(Path.Combine(deep, "assets", "Resources"));

        // Both folders hold an assets/Resources. A search from deep stops at its own, while one
        // from bench/bin climbs through bench to repo.
        Assert.Equal(Path.Combine(deep, "assets", "Resources"), Resources.FindRoot(deep));
        Assert.Equal(Path.Combine(repo, "assets", "Resources"), Resources.FindRoot(Path.Combine(repo, "bench", "bin")));
    }
}
