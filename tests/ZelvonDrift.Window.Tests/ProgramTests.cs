/*
 * Tests the program from its command line: exit codes, output and the screenshot of a window run.
 * Most tests start a child process through AppProcess, with the display withheld where a run must
 * do without one; one calls Program.Run directly with string writers to compare the scene list
 * field by field. Exit code 1 stands for a missing display and 2 for a bad command line.
 */
using ZelvonDrift.App;
using ZelvonDrift.Content;

namespace ZelvonDrift.Window.Tests;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, so the window tests take
/// turns.
/// </summary>
[Collection(WindowCollection.Name)]
public class ProgramTests(XvfbFixture display)
{
    /// <summary>
    /// Time limit handed to each child process run.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_window_run_quits_after_its_frames_with_a_screenshot()
    {
        Assert.False(string.IsNullOrEmpty(display.Display));
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");
        // A returning player (the first launch's consent notice answered), past the 3.5 s preload.
        File.WriteAllText(temp.File("prefs.json"), """{ "version": 1, "ints": { "GDPR_Consent": 1 }, "floats": {}, "strings": {} }""");
        // At 60 frames a second 330 frames are 5.5 s, which leaves 2 s for the menu after the
        // preload.
        var run = AppProcess.Run(["--frames", "330", "--screenshot", shot, "--data-dir", temp.Path], Generous);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var png = PngImage.Load(shot);
        // The button's place below is given for a 1280 by 720 picture and scaled to the real size.
        Assert.False(Frames.LooksBlank(png), "the frame is blank");
        // The preload has handed over to the menu: its green go button sits on the garage panel at the right.
        Assert.True(Frames.AnyNear(png, png.Width * 1060 / 1280, png.Height * 452 / 720, 12, c => Frames.Near(c, (46, 204, 102), 40)), "no menu go button on the right");
    }

    [Fact]
    public void A_headless_run_needs_no_display()
    {
        using var temp = new TempFolder();
        var run = AppProcess.Run(["--headless", "--frames", "600", "--data-dir", temp.Path], Generous, withoutDisplay: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
    }

    [Fact]
    public void A_window_run_without_a_display_fails_with_a_message()
    {
        using var temp = new TempFolder();
        var run = AppProcess.Run(["--frames", "5", "--data-dir", temp.Path], Generous, withoutDisplay: true);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("no display", run.Stderr);
    }

    [Fact]
    public void Scene_list_names_every_scene()
    {
        var run = AppProcess.Run(["--scene", "list"], Generous, withoutDisplay: true);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Demo", run.Stdout);
        Assert.Contains("render-test", run.Stdout);
    }

    [Fact]
    public void Scene_list_prints_the_catalogue_in_order_with_build_indices_and_descriptions()
    {
        var stdout = new StringWriter();
        Assert.Equal(Program.ExitOk, Program.Run(["--scene", "list"], stdout, new StringWriter()));
        // Trimming also removes the carriage return where lines end in CR LF.
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        var catalog = GameScenes.Catalog();
        Assert.Equal(catalog.Count, lines.Length);
        for (var i = 0; i < catalog.Count; i++)
        {
            var def = catalog[i];
            // Columns are parted by two or more spaces; dropping empty entries absorbs the
            // padding, and the limit of 3 keeps double spaces inside a description. An entry
            // without a description would yield two fields and fail.
            var fields = lines[i].Split("  ", 3, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // A scene with a negative build index is listed with "-" in its place.
            Assert.Equal([def.BuildIndex >= 0 ? def.BuildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-", def.Name, def.Description], fields);
        }
    }

    [Theory]
    [InlineData("unknown option --bogus", "--bogus")]
    [InlineData("--frames wants a whole number", "--frames", "many")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("no scene 'nowhere'", "--scene", "nowhere")]
    public void A_bad_command_line_exits_2_with_the_reason_and_usage(string reason, params string[] args)
    {
        // Without a display a valid window run would exit 1, so a 2 here also shows that the
        // arguments are judged before a window is tried.
        var run = AppProcess.Run(args, Generous, withoutDisplay: true);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(reason, run.Stderr);
        Assert.Contains("Usage:", run.Stderr);
    }
}
