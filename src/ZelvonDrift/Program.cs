/*
 * Turns the command line into a process exit code. Parsing comes first, then the requests answered
 * without a DesktopHost (help, ghost recording, the scene list, an unknown scene), and only what
 * is left builds a host and runs the game. Main hands the console's writers to Run, which takes
 * them as parameters so that a caller can pass others.
 */
namespace ZelvonDrift.App;

internal static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            stderr.WriteLine($"error: {e.Message}");
            stderr.WriteLine();
            stderr.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }

        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        // Recording gets only its own options and returns before the scene lookup below, so the
        // scene option is not checked on this path.
        if (options.RecordGhosts is { } recording) return RecordGhostsCommand.Run(recording, stdout, stderr);

        // Listed and checked from the catalogue itself, before any window opens.
        var scenes = DesktopHost.Scenes(options);
        if (options.ListScenes)
        {
            foreach (var def in scenes)
            {
                var index = def.BuildIndex >= 0 ? def.BuildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
                stdout.WriteLine($"{index,3}  {def.Name,-20}  {def.Description}");
            }
            return ExitOk;
        }
        // A null scene option looks up build index 0. Checking here gives a bad name the usage
        // text and exit code 2; the same failure in LoadFirstScene would throw and end as code 1.
        if (DesktopHost.FindScene(scenes, options.Scene) is null)
        {
            stderr.WriteLine($"error: no scene '{options.Scene}' (--scene list shows them)");
            stderr.WriteLine();
            stderr.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }

        try
        {
            using var host = new DesktopHost(options);
            host.Run();
            // The level's own error is in the log (on the console) already.
            return host.LevelError is null ? ExitOk : ExitFailed;
        }
        catch (InvalidOperationException e)
        {
            stderr.WriteLine($"error: {e.Message}");
            return ExitFailed;
        }
    }
}
