/*
 * Tests the level at three depths. Parsing and the scene list are called directly in the test
 * process, hosts are built in-process where scene objects or a picture must be inspected, and
 * separate processes are started where the exit code and printed output matter. The broken-level
 * test needs its own copy of the program folder, made by CopyTree and started by RunProgram, while
 * the plain headless run goes through AppProcess.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using ZelvonDrift.App;
using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Content.Levels;
using ZelvonDrift.Session;

namespace ZelvonDrift.Window.Tests;

/// <summary>
/// The first level from the command line and in a window: it is listed, opens by number or name in any mode with
/// the autopilot, shows the lit harbour at dusk, and a level whose file is broken ends the program with exit code 1
/// and the one error naming the file and the field.
/// </summary>
[Collection(WindowCollection.Name)]
public class LevelWindowTests(XvfbFixture display)
{
    /// <summary>
    /// Upper limit for one child process, not an expected duration; a run that exceeds it in
    /// RunProgram is killed and fails the test.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(90);

    [Fact]
    public void Scene_list_names_the_first_level_at_build_index_2()
    {
        var stdout = new StringWriter();
        Assert.Equal(Program.ExitOk, Program.Run(["--scene", "list"], stdout, new StringWriter()));
        Assert.Contains(stdout.ToString().Split('\n'), l => l.TrimStart().StartsWith("2  Harbour Lot ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new[] { "--mode", "ghosts" }, GameMode.Ghosts)]
    [InlineData(new[] { "--mode=RecordGhosts" }, GameMode.RecordGhosts)]
    [InlineData(new[] { "--mode", "SinglePlayer" }, GameMode.SinglePlayer)]
    public void The_mode_is_read_by_name(string[] args, GameMode mode) => Assert.Equal(mode, CommandLine.Parse(args).Mode);

    /// <summary>
    /// The case "1" holds the parser to names, since a plain .NET enum parse would also accept a
    /// number; the last case gives the option no value at all.
    /// </summary>
    [Theory]
    [InlineData("--mode", "MultiPlayer")]
    [InlineData("--mode", "1")]
    [InlineData("--mode")]
    public void A_mode_the_session_cannot_run_is_refused(params string[] args) => Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));

    [Fact]
    public void The_command_line_sets_the_mode_before_the_level_loads_and_hands_every_level_its_scheme_and_autopilot()
    {
        using var temp = new TempFolder();
        var options = CommandLine.Parse(["--headless", "--scene", "Harbour Lot", "--mode", "RecordGhosts", "--input", "Slider", "--autopilot", "--data-dir", temp.Path, "--offline"]);
        // Looks the level up by build index although the command line named it, and reads its
        // default options without starting a host, so this part checks the scene registration
        // alone.
        var level = (LevelOptions)DesktopHost.Scenes(options).Find(2)!.DefaultOptions!;
        Assert.Equal((InputType?)InputType.Slider, level.InputType);
        Assert.True(level.Autopilot);

        using var host = new DesktopHost(options);
        // Asserted here and again after loading: the constructor must already have set the mode,
        // and opening the level must not reset it.
        Assert.Equal(GameMode.RecordGhosts, GameManager.GameMode);
        host.LoadFirstScene();
        Assert.Equal("Harbour Lot", SceneManager.GetActiveScene().name);
        Assert.Equal(GameMode.RecordGhosts, GameManager.GameMode);
        Assert.NotNull(Object.FindObjectOfType<LevelAutopilot>());
        Assert.Null(host.LevelError);
    }

    [Fact]
    public void The_first_level_runs_headless_from_the_command_line_with_the_autopilot_and_logs_no_error()
    {
        using var temp = new TempFolder();
        var run = AppProcess.Run(["--headless", "--offline", "--scene", "2", "--autopilot", "--input", "LeftRight", "--frames", "240", "--data-dir", temp.Path], Generous, withoutDisplay: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.DoesNotContain("[Error]", run.Stderr + run.Stdout);
    }

    [Fact]
    public void A_level_whose_file_is_broken_exits_1_with_one_error_naming_the_file_and_the_field()
    {
        using var temp = new TempFolder();
        // A copy of the program whose first level's spawn point is out in the water.
        var app = Path.Combine(temp.Path, "app");
        // The edit below touches only this copy, so other tests that use the build output keep a
        // valid level.
        CopyTree(AppContext.BaseDirectory, app);
        var file = Path.Combine(app, "assets", "Resources", "Levels", "Harbour Lot.json");
        var json = JsonNode.Parse(File.ReadAllText(file))!;
        // Changes one number and keeps every other field, so the reported error can have just one
        // cause.
        json["spawn"]!["position"]!["z"] = 120;
        File.WriteAllText(file, json.ToJsonString());

        var (exitCode, output) = RunProgram(app, ["--headless", "--offline", "--scene", "2", "--frames", "60", "--data-dir", Path.Combine(temp.Path, "data")]);

        Assert.Equal(Program.ExitFailed, exitCode);
        // Collects both logged errors and lines starting with "error:", so the same fault reported
        // a second time in either form would break the exact match below.
        var errors = output.Split('\n').Where(l => l.Contains("[Error]", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["[Error] Levels/Harbour Lot.json: spawn.position is not over ground"], errors.Select(l => l.TrimEnd()));
        Assert.DoesNotContain("Unhandled", output);
    }

    // Past the four-second powerup offer, so the level is in view, not blurred behind the panel.
    private const int AfterOffer = 300;

    [Fact]
    public void The_first_level_in_a_window_shows_the_harbour_at_dusk_with_lit_lamps()
    {
        Assert.False(string.IsNullOrEmpty(display.Display));
        using var temp = new TempFolder();
        var shot = temp.File("level.png");
        // The screenshot frame and the number of steps share one constant; stepping fewer frames
        // than requested would leave no file to load.
        var options = new LaunchOptions { DataDir = temp.Path, FixedFrameTime = true, Scene = "2", Offline = true, Screenshots = [new ScreenshotRequest(shot, AfterOffer)] };
        var flares = new List<Vector3>();
        using (var host = new DesktopHost(options, new ScriptedInput()))
        {
            host.LoadFirstScene();
            host.Engine.Step(AfterOffer);
            var cam = Camera.main!;
            foreach (var light in Object.FindObjectsOfType<Light>().Where(l => l.type == LightType.Point))
            {
                // Skips lamps behind or very close to the camera and those within 10 pixels of the
                // border, so the 6-pixel search below stays inside the frame.
                var p = cam.WorldToScreenPoint(light.transform.position);
                if (p.Z > 1f && p.X is > 10f and < 1270f && p.Y is > 10f and < 710f) flares.Add(p);
            }
        }

        var png = PngImage.Load(shot);
        Assert.False(Frames.LooksBlank(png), "the frame is blank");
        // Dusk: the fogged distance at the top is warm, red over blue.
        var sky = png[png.Width / 2, 2];
        Assert.True(sky.r > sky.b + 15 && sky.r > 90, $"the distance is {sky}, not a dusk sky");
        // The lamps in view glow: a near-white flare where each light is.
        Assert.NotEmpty(flares);
        static bool Glow((byte r, byte g, byte b) c) => c.r > 220 && c.g > 190;
        var lit = flares.Count(f => Frames.AnyNear(png, (int)f.X, png.Height - 1 - (int)f.Y, 6, Glow));
        // Half of the lamps suffice, because projection does not tell whether something stands in
        // front of one: with 5 in view, 3 must glow, as 2 * 2 is less than 5.
        Assert.True(lit * 2 >= flares.Count, $"{lit} of {flares.Count} lamps in view glow");
    }

    // The program in another folder (a changed copy), without a display; its exit code and all it printed.
    private static (int exitCode, string output) RunProgram(string folder, string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        start.ArgumentList.Add(Path.Combine(folder, "ZelvonDrift.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // Without this the child would inherit the display the window tests run on.
        start.Environment.Remove("DISPLAY");
        using var p = Process.Start(start)!;
        // Both pipes are drained from the start; a child that fills an unread pipe would block on
        // writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Generous))
        {
            // Ends the child's own children too, so nothing goes on using the temporary folder.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program did not finish");
        }
        // Waits for both streams to end, then puts all of stdout before all of stderr, so the
        // order of lines across the two is not the order in time.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Prefers the host named by DOTNET_HOST_PATH if that file exists, and otherwise leaves
    /// "dotnet" to be found on the PATH.
    /// </summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create them; it also throws on an existing
        // file, so the target must be fresh.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
