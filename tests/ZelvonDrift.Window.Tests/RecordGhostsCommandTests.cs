/*
 * Runs the ghost recorder through Record and compares the store files it leaves. Ghosts cuts one
 * level's entries out of a store as raw JSON, so any change in them, even in formatting, shows up
 * as a difference. The main test works on one file in sequence, level 2, then level 3, then level
 * 2 again, and each step relies on what the one before wrote.
 */
using System.Text.Json;

namespace ZelvonDrift.Window.Tests;

/// <summary>
/// The record-ghosts command as a child process, headless and cut short (--frames): one seed gives the same file
/// byte for byte, a level's ghosts are replaced while another level's stay, and bad arguments change nothing.
/// </summary>
public class RecordGhostsCommandTests
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Asks for two ghosts of at most 420 frames, which keeps a run short; the caller checks the
    /// exit code.
    /// </summary>
    private static AppProcess.Result Record(string file, int level, int seed) =>
        AppProcess.Run(["record-ghosts", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--count", "2",
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", "420", "--out", file], Generous, withoutDisplay: true);

    [Fact]
    public void One_seed_writes_the_same_file_and_a_level_is_replaced_while_the_others_stay()
    {
        using var temp = new TempFolder();
        var a = temp.File("a.json");
        var b = temp.File("b.json");

        var first = Record(a, 2, 5);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Stderr}");
        var again = Record(b, 2, 5);
        Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}: {again.Stderr}");
        // Equal bytes mean that nothing which varies between runs, such as the time, gets into the
        // file.
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
        // A line per ghost with its score, each with the bar filled that far.
        Assert.Matches(@"\[#{15}\.{15}\] ghost  1/2  score +\d+", first.Stdout);
        // The bar is 30 wide: ghost 1 of 2 fills 15 places, ghost 2 of 2 all 30.
        Assert.Matches(@"\[#{30}\] ghost  2/2  score +\d+", first.Stdout);
        // No temporary file may stay behind in the store's folder.
        Assert.DoesNotContain(".tmp", string.Join(",", Directory.GetFiles(temp.Path)));

        var level2 = Ghosts(a, 2);
        Assert.Equal(2, level2.Length);
        Assert.Equal(0, Record(a, 3, 5).ExitCode);
        Assert.Equal(level2, Ghosts(a, 2));
        var level3 = Ghosts(a, 3);
        Assert.Equal(2, level3.Length);

        // A different seed, so that replaced ghosts can be told from kept ones. The count must
        // still be 2: appending would make it 4.
        Assert.Equal(0, Record(a, 2, 6).ExitCode);
        Assert.Equal(level3, Ghosts(a, 3));
        var replaced = Ghosts(a, 2);
        Assert.Equal(2, replaced.Length);
        Assert.NotEqual(level2, replaced);
    }

    [Theory]
    [InlineData("record-ghosts needs --level N", "record-ghosts", "--count", "2")]
    [InlineData("unknown option --bogus for record-ghosts", "record-ghosts", "--level", "2", "--bogus")]
    [InlineData("--count must be at least 1", "record-ghosts", "--level", "2", "--count", "0")]
    [InlineData("--level 1 is not a level (levels: 2, 3, 4)", "record-ghosts", "--level", "1")]
    public void Bad_arguments_exit_2_with_the_reason_and_write_nothing(string reason, params string[] args)
    {
        using var temp = new TempFolder();
        var file = temp.File("store.json");
        // The file does not exist beforehand, so its absence afterwards shows that nothing was
        // written.
        var run = AppProcess.Run([.. args, "--out", file], Generous, withoutDisplay: true);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(reason, run.Stderr);
        Assert.False(File.Exists(file));
    }

    /// <summary>
    /// The first text is cut off; the other two are valid JSON with a wrong type, a number for the
    /// list and a word for the level.
    /// </summary>
    [Theory]
    [InlineData("[1, 2")]
    [InlineData("{\"ghosts\": 5}")]
    [InlineData("{\"ghosts\": [{\"levelIndex\": \"three\"}]}")]
    public void A_store_file_that_cannot_be_read_whole_is_left_as_it_was(string text)
    {
        using var temp = new TempFolder();
        var file = temp.File("store.json");
        File.WriteAllText(file, text);
        // The arguments are good ones, so the exit code 1, not 2, comes from the file's content.
        var run = Record(file, 2, 5);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("cannot be read as a ghost store", run.Stderr);
        Assert.Equal(text, File.ReadAllText(file));
    }

    // The level's ghosts as their JSON text, in file order.
    private static string[] Ghosts(string file, int level)
    {
        // The texts are copied out by ToArray before the document is disposed, so they stay
        // usable.
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.GetProperty("ghosts").EnumerateArray()
            .Where(g => g.GetProperty("levelIndex").GetInt32() == level).Select(g => g.GetRawText()).ToArray();
    }
}
