/*
 * Checks how CommandLine.Parse turns arguments into launch options, and that bad arguments raise
 * CommandLineException. No window is opened: the tests compare parsed properties, and one also
 * passes the options to DesktopHost.Scenes to see them arrive in the menu scene.
 */
using ZelvonDrift.App;

namespace ZelvonDrift.Window.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--screenshot", "a.png" }, "a.png", 60)]
    [InlineData(new[] { "--frames", "90", "--screenshot", "a.png" }, "a.png", 90)]
    [InlineData(new[] { "--screenshot=a.png@15", "--frames", "90" }, "a.png", 15)]
    [InlineData(new[] { "--screenshot", "me@home.png" }, "me@home.png", 60)]
    public void Screenshots_default_to_the_last_frame(string[] args, string path, int frame)
    {
        var options = CommandLine.Parse(args);
        var shot = Assert.Single(options.Screenshots);
        Assert.Equal(path, shot.Path);
        Assert.Equal(frame, options.ScreenshotFrame(shot));
    }

    [Fact]
    public void Options_are_read_into_their_settings()
    {
        // A value may begin with a dash, as -7 does, and a repeated --screenshot adds to the list.
        var o = CommandLine.Parse(["--headless", "--seed", "-7", "--scene", "render-test", "--data-dir", "/tmp/x", "--screenshot", "a.png@1", "--screenshot", "b.png@2", "--offline", "--settings", "my-settings.json"]);
        Assert.True(o.Headless);
        Assert.True(o.Offline);
        Assert.False(CommandLine.Parse([]).Offline);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("render-test", o.Scene);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("my-settings.json", o.Settings);
        Assert.Null(CommandLine.Parse([]).Settings);
        Assert.Equal(2, o.Screenshots.Count);
        Assert.True(CommandLine.Parse(["--scene", "list"]).ListScenes);
        Assert.True(CommandLine.Parse(["--fixed-step"]).FixedFrameTime);
        Assert.False(o.FixedFrameTime);
    }

    /// <summary>
    /// Scheme names match whatever their letter case, and without --input the scheme stays null.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, false)]
    [InlineData(new[] { "--input", "Keyboard" }, ZelvonDrift.Car.InputType.Keyboard, false)]
    [InlineData(new[] { "--input=slider", "--autopilot" }, ZelvonDrift.Car.InputType.Slider, true)]
    [InlineData(new[] { "--autopilot", "--input", "LEFTRIGHT" }, ZelvonDrift.Car.InputType.LeftRight, true)]
    public void The_drive_scheme_and_autopilot_are_read(string[] args, ZelvonDrift.Car.InputType? scheme, bool autopilot)
    {
        var options = CommandLine.Parse(args);
        Assert.Equal((scheme, autopilot), (options.Input, options.Autopilot));
    }

    [Fact]
    public void The_lobby_visits_reach_the_menu_autopilot()
    {
        var options = CommandLine.Parse(["--autopilot", "--lobby-visits", "0, 2"]);
        Assert.Equal([0, 2], options.LobbyVisits!);
        Assert.Null(CommandLine.Parse([]).LobbyVisits);
        // The menu scene receives the command line through its default options, so the list has to
        // survive both parsing and the building of the scene catalog.
        var menu = (ZelvonDrift.Content.Menu.MenuOptions)DesktopHost.Scenes(options).Find(ZelvonDrift.Content.GameScenes.MenuBuildIndex)!.DefaultOptions!;
        Assert.True(menu.Autopilot);
        Assert.Equal([0, 2], menu.LobbyVisits!);
    }

    /// <summary>
    /// Switches take no value, and a screenshot needs a path before the @. The scheme 1 is refused
    /// although Enum.TryParse would accept a number, so a plain enum parse is not enough.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--headless=yes")]
    [InlineData("--offline=1")]
    [InlineData("--screenshot", "@5")]
    [InlineData("--settings")]
    [InlineData("stray")]
    [InlineData("--input", "Wheel")]
    [InlineData("--input", "1")]
    [InlineData("--autopilot=on")]
    [InlineData("--fixed-step=1")]
    [InlineData("--lobby-visits", "1,x")]
    [InlineData("--lobby-visits", "-1")]
    public void Nonsense_is_refused(params string[] args) => Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
}
