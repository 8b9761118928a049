/*
 * Runs the program twice as a separate process over one data folder and reads the save record from
 * prefs.json after each run. As no memory is shared between the runs, the second can only build on
 * the first through what was written to disk. The expected totals are therefore worked out from
 * the first record plus the second score.
 */
using System.Text.Json;

namespace ZelvonDrift.Window.Tests;

/// <summary>The real program, headless, with the autopilot playing the first level through to the results and the menu.</summary>
public class LevelEndToEndTests
{
    /// <summary>
    /// Has to cover the level, the results and the way back to the menu; a run cut short before the
    /// results' tap would leave the coins uncredited.
    /// </summary>
    private const int Frames = 4000;

    [Fact]
    public void Two_autopilot_runs_bank_their_scores_and_coins_into_the_save_record()
    {
        using var temp = new TempFolder();

        var first = PlayFirstLevel(temp.Path);
        var firstScore = Assert.Single(first.scores);
        Assert.True(firstScore > 0, "the first run scored nothing");
        Assert.Equal(1, first.matchesPlayed);
        Assert.Equal(firstScore, first.highscore);
        // Credited by the results' tap on the way to the menu: a tenth of the score, no ad watched.
        Assert.Equal(firstScore / 10, first.coins);
        Assert.Equal(0, first.coinsGainedAndNotClaimed);
        Assert.Equal(1, first.watchAdSkips);

        var second = PlayFirstLevel(temp.Path);
        Assert.Equal(2, second.scores.Length);
        Assert.Equal(firstScore, second.scores[0]);
        Assert.True(second.scores[1] > 0, "the second run scored nothing");
        Assert.Equal(2, second.matchesPlayed);
        Assert.Equal(Math.Max(firstScore, second.scores[1]), second.highscore);
        // Each run's tenth is cut to a whole number on its own: two scores of 1239 give 123 + 123
        // = 246, not 247.
        Assert.Equal(first.coins + second.scores[1] / 10, second.coins);
        Assert.Equal(2, second.watchAdSkips);

        var events = File.ReadAllText(Path.Combine(temp.Path, "events.jsonl"));
        Assert.Equal(2, CountOf(events, "\"level_finish\""));
    }

    private static Record PlayFirstLevel(string dataDir)
    {
        var run = AppProcess.Run(["--offline", "--headless", "--data-dir", dataDir, "--scene", "2", "--autopilot", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            TimeSpan.FromMinutes(3), withoutDisplay: true);
        // Checked before the record is read, so a crashed run reports its stderr instead of a
        // missing or stale save.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.DoesNotContain("[Error]", run.Stdout + run.Stderr);

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        // The save record is JSON text held as a string inside the JSON of prefs.json, hence the
        // second parse.
        var saveText = prefs.RootElement.GetProperty("strings").GetProperty("SaveData").GetString()!;
        using var save = JsonDocument.Parse(saveText);
        var r = save.RootElement;
        return new Record(
            [.. r.GetProperty("scores").EnumerateArray().Select(e => e.GetInt32())],
            r.GetProperty("highscore").GetInt32(),
            r.GetProperty("matchesPlayed").GetInt32(),
            r.GetProperty("coins").GetInt32(),
            r.GetProperty("coinsGainedAndNotClaimed").GetInt32(),
            r.GetProperty("watchAdSkips").GetInt32());
    }

    private static int CountOf(string text, string what)
    {
        var n = 0;
        // Each search resumes after the previous match, so overlapping matches are not counted;
        // the searched text must not be empty, since its length is what moves the search on.
        for (var i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    private sealed record Record(int[] scores, int highscore, int matchesPlayed, int coins, int coinsGainedAndNotClaimed, int watchAdSkips);
}
