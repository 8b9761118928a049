/*
 * Exercises the static PlayerPrefs store against real files: exact round trips, damaged or blocked
 * files, refused values and failed saves. Each test gets its own TempFolder, opens the store there
 * with Initialize, and uses Reopen to imitate a restart, so that later reads must come from disk.
 * A file that cannot be used is expected to be moved aside under a name taken from the host's
 * clock, never overwritten. Debug.Capture checks that each such event is reported once. As the
 * store is static, the constructor resets it before every test.
 */
using System.Globalization;
using System.Text.Json;

namespace ZelvonDrift.Engine.Tests.Storage;

public sealed class PlayerPrefsTests : IDisposable
{
    // The aside name comes from this clock: 2026-01-01 12:00:00 UTC.
    private const string AsideName = "prefs.corrupt-20260101-120000.json";

    /// <summary>
    /// Created before the constructor body runs, so the reset there also drops the store this host
    /// opened. Its fixed clock makes the aside name predictable.
    /// </summary>
    private readonly TestHost host = new(configure: o => o.Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)));
    private readonly TempFolder folder = new();

    // The host's store lives in its own folder; these tests open theirs explicitly.
    public PlayerPrefsTests() => PlayerPrefs.ResetForTests();

    /// <summary>
    /// Runs after each test. The static store is left as it is here; the next test's constructor
    /// clears it.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    private string PrefsFile => folder[PlayerPrefs.FileName];

    // Bit patterns, so -0 and 0 differ; any NaN counts as NaN.
    internal static string Bits(float f) => float.IsNaN(f) ? "NaN" : BitConverter.SingleToInt32Bits(f).ToString(CultureInfo.InvariantCulture);

    // A later save and restart keep the new value and never touch the copy kept aside.
    private void SavingLeavesTheAsideCopyAlone(string content)
    {
        // A value that none of the damaged files contain, so reading it back cannot be mistaken
        // for recovered content.
        PlayerPrefs.SetInt("coins", 3);
        PlayerPrefs.Save();
        Reopen();
        Assert.Equal(3, PlayerPrefs.GetInt("coins"));
        Assert.Equal(content, File.ReadAllText(folder[AsideName]));
    }

    private void Reopen()
    {
        PlayerPrefs.ResetForTests();
        // Proves that memory really was emptied; otherwise the checks after a reopen could pass
        // without the file being read.
        Assert.False(PlayerPrefs.HasKey("coins"));
        PlayerPrefs.Initialize(folder.Path);
    }

    [Fact]
    public void Values_come_back_exactly_after_save_and_a_fresh_initialize()
    {
        float[] floats = [0.1f, 1f / 3f, float.Epsilon, float.MaxValue, -0f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        const string arabic = "سائق \"الانجراف\"\nسطر ثانٍ 🏁";
        PlayerPrefs.Initialize(folder.Path);
        PlayerPrefs.SetInt("coins", 120);
        PlayerPrefs.SetInt("min", int.MinValue);
        for (var i = 0; i < floats.Length; i++) PlayerPrefs.SetFloat($"f{i}", floats[i]);
        PlayerPrefs.SetString("اسم اللاعب", arabic);
        // An empty string is a stored value, not a missing key, and the key's quote and line break
        // must survive escaping.
        PlayerPrefs.SetString("quote\"key\n", "");
        PlayerPrefs.Save();

        Reopen();

        Assert.Equal(120, PlayerPrefs.GetInt("coins"));
        Assert.Equal(int.MinValue, PlayerPrefs.GetInt("min"));
        for (var i = 0; i < floats.Length; i++) Assert.Equal(Bits(floats[i]), Bits(PlayerPrefs.GetFloat($"f{i}")));
        Assert.Equal(arabic, PlayerPrefs.GetString("اسم اللاعب"));
        Assert.True(PlayerPrefs.HasKey("quote\"key\n"));
        // A save goes through this neighbouring file, which must be gone once the save is
        // complete.
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsFile));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(120, doc.RootElement.GetProperty("ints").GetProperty("coins").GetInt32());
        // Index 5 in floats is NaN, which has no JSON number form and is therefore stored as text.
        Assert.Equal("NaN", doc.RootElement.GetProperty("floats").GetProperty("f5").GetString());
    }

    [Fact]
    public void A_key_set_with_another_type_is_replaced_and_reads_as_default_for_the_old_type()
    {
        PlayerPrefs.Initialize(folder.Path);
        PlayerPrefs.SetInt("k", 5);
        // A key holds one type at a time, so this removes the int entry. The checks after the
        // reopen make sure the old entry did not stay in the file either.
        PlayerPrefs.SetFloat("k", 2.5f);

        Assert.Equal(-1, PlayerPrefs.GetInt("k", -1));
        Assert.Equal("d", PlayerPrefs.GetString("k", "d"));
        Assert.Equal(2.5f, PlayerPrefs.GetFloat("k"));

        PlayerPrefs.Save();
        Reopen();
        Assert.Equal(-1, PlayerPrefs.GetInt("k", -1));
        Assert.Equal(2.5f, PlayerPrefs.GetFloat("k"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_on_disk()
    {
        PlayerPrefs.Initialize(folder.Path);
        PlayerPrefs.SetInt("coins", 1);
        PlayerPrefs.SetString("name", "a");
        // Saved before deleting, so the deletion has to take an entry out of an existing file, not
        // merely keep it from being written.
        PlayerPrefs.Save();
        PlayerPrefs.DeleteKey("coins");
        PlayerPrefs.Save();
        Reopen();
        Assert.False(PlayerPrefs.HasKey("coins"));
        Assert.Equal("a", PlayerPrefs.GetString("name"));

        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        Reopen();
        Assert.False(PlayerPrefs.HasKey("name"));
    }

    /// <summary>
    /// One wrong entry condemns the whole file, even when the rest parses. An unknown version is
    /// treated the same way, so its values are not guessed at.
    /// </summary>
    [Theory]
    [InlineData("garbage that is not json")]
    [InlineData("{\"version\":1,\"ints\":{\"coins\":12")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":1,\"ints\":[1]}")]
    [InlineData("{\"version\":1,\"ints\":{\"coins\":\"twelve\"}}")]
    [InlineData("{\"version\":1,\"ints\":{\"coins\":1.5}}")]
    [InlineData("{\"version\":1,\"strings\":{\"name\":7}}")]
    [InlineData("{\"version\":99,\"ints\":{\"coins\":12}}")]
    public void An_unreadable_file_is_kept_aside_logged_and_replaced_by_an_empty_store(string content)
    {
        File.WriteAllText(PrefsFile, content);
        using var log = Debug.Capture();

        PlayerPrefs.Initialize(folder.Path);

        Assert.False(PlayerPrefs.HasKey("coins"));
        // The file is moved rather than copied, so no settings file exists until the next save.
        Assert.False(File.Exists(PrefsFile));
        Assert.Equal(content, File.ReadAllText(folder[AsideName]));
        Assert.Single(log.Errors);
        Assert.True(log.Contains(AsideName));

        SavingLeavesTheAsideCopyAlone(content);
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_gets_a_counter_instead_of_overwriting_the_first()
    {
        // Takes the name that the fixed clock is going to produce, which forces the store to find
        // another one.
        File.WriteAllText(folder[AsideName], "first");
        File.WriteAllText(PrefsFile, "second");
        using var log = Debug.Capture();

        PlayerPrefs.Initialize(folder.Path);

        Assert.Equal("first", File.ReadAllText(folder[AsideName]));
        Assert.Equal("second", File.ReadAllText(folder["prefs.corrupt-20260101-120000-1.json"]));
        Assert.True(log.Contains("prefs.corrupt-20260101-120000-1.json"));
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_is_kept_aside_instead_of_being_saved_over()
    {
        // Held open exclusively by another program: unreadable even for root, as CI runs, and still movable.
        const string content = "{\"version\":1,\"ints\":{\"coins\":500}}";
        File.WriteAllText(PrefsFile, content);
        using var log = Debug.Capture();

        using (new FileStream(PrefsFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // Must happen while the stream is open; the content is read only after it closes, when
            // the lock no longer stands in the way.
            PlayerPrefs.Initialize(folder.Path);
        }

        Assert.False(PlayerPrefs.HasKey("coins"));
        var error = Assert.Single(log.Errors);
        Assert.Contains(AsideName, error.Message);
        Assert.Equal(content, File.ReadAllText(folder[AsideName]));

        SavingLeavesTheAsideCopyAlone(content);
    }

    [Fact]
    public void A_settings_entry_that_can_be_neither_read_nor_moved_is_never_written_over_and_said_once()
    {
        // A folder where the file should be: it cannot be opened for reading nor moved as a file.
        var inside = folder.Write(Path.Combine(PlayerPrefs.FileName, "keep.txt"), "mine");
        using var log = Debug.Capture();

        PlayerPrefs.Initialize(folder.Path);
        PlayerPrefs.SetInt("coins", 7);
        PlayerPrefs.Save();
        // The second save repeats the situation without repeating the message: Initialize and both
        // saves together may log one error.
        PlayerPrefs.Save();

        var error = Assert.Single(log.Errors);
        Assert.Contains(PrefsFile, error.Message);
        Assert.Contains("memory only", error.Message);
        Assert.Equal(7, PlayerPrefs.GetInt("coins"));
        Assert.Equal("mine", File.ReadAllText(inside));
        // The blocking folder is the only entry, so neither an aside copy nor a temporary file was
        // left next to it.
        Assert.Equal([PrefsFile], Directory.GetFileSystemEntries(folder.Path));
    }

    // Just past what System.Text.Json can write: its cap on any token, and, for text that needs escaping all
    // through (six characters each), the length where the escaped output outgrows the largest array.
    [Theory]
    [InlineData(false, 119_304_640, '\u0001')]
    [InlineData(true, 166_666_667, 'x')]
    public void A_string_too_long_to_save_is_refused_when_set_and_saving_goes_on(bool asKey, int length, char fill)
    {
        // The value is refused when set, not when saved, so one oversized string cannot block the
        // saving of everything else. The larger case allocates about 333 MB (166,666,667
        // characters of two bytes).
        PlayerPrefs.Initialize(folder.Path);
        PlayerPrefs.SetString("name", "kept");
        var tooLong = new string(fill, length);
        using var log = Debug.Capture();

        if (asKey) PlayerPrefs.SetInt(tooLong, 1);
        else PlayerPrefs.SetString("name", tooLong);
        PlayerPrefs.Save();

        var error = Assert.Single(log.Errors);
        // An oversized key is described by its length, since printing it would flood the log; an
        // oversized value is identified by its key.
        Assert.Contains(asKey ? $"a key of {length} characters" : "\"name\"", error.Message);
        Assert.Equal("kept", PlayerPrefs.GetString("name"));
        Assert.False(PlayerPrefs.HasKey(tooLong));
        Reopen();
        Assert.Equal("kept", PlayerPrefs.GetString("name"));
    }

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("prefs.json.tmp")]
    public void A_failed_save_is_logged_and_the_values_stay_in_memory(string blockedName)
    {
        // Opened before the path is blocked. With the folder already in place, the store would run
        // in memory only and the later save could not succeed.
        PlayerPrefs.Initialize(folder.Path);
        Directory.CreateDirectory(folder[blockedName]);
        PlayerPrefs.SetInt("coins", 9);
        using var log = Debug.Capture();

        PlayerPrefs.Save();

        Assert.Single(log.Errors);
        Assert.True(log.Contains("could not save"));
        Assert.Equal(9, PlayerPrefs.GetInt("coins"));

        // Once the way is clear the same values reach the disk.
        Directory.Delete(folder[blockedName]);
        // Nothing is set again in between, so a failed save must leave the values due for writing.
        PlayerPrefs.Save();
        Reopen();
        Assert.Equal(9, PlayerPrefs.GetInt("coins"));
    }

    [Fact]
    public void Before_initialize_the_store_works_in_memory_and_save_warns_once()
    {
        using var log = Debug.Capture();
        PlayerPrefs.SetString("name", "x");

        // The constructor left the store without a folder, so there is nowhere to write; both
        // calls together may give one warning.
        PlayerPrefs.Save();
        PlayerPrefs.Save();

        Assert.Equal("x", PlayerPrefs.GetString("name"));
        Assert.Single(log.Warnings);
        Assert.Empty(log.Errors);
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void The_folder_flush_reaches_libc_and_opens_only_folders()
    {
        // On other systems the flush is expected to report false, even for a folder that exists.
        var unix = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();
        var file = folder.Write("plain.txt", "x");

        Assert.Equal(unix, FolderSync.TryFlush(folder.Path));
        // Folders only: a wrong directory flag for this system would let a plain file through.
        Assert.False(FolderSync.TryFlush(file));
        Assert.False(FolderSync.TryFlush(folder["missing"]));
    }
}
