/*
 * Turns the argument list into a LaunchOptions, or throws a CommandLineException that names the
 * problem. A first argument of record-ghosts hands the list to a second parser with its own,
 * smaller set of options. Otherwise Parse walks the list once, gathers values in locals and builds
 * the result at the end. Both loops split an argument into a name and an inline value, then fetch
 * the value through a local function that may move the loop index on. When an option with a single
 * value is repeated the last one wins, while screenshots add up.
 */
using System.Globalization;
using ZelvonDrift.Car;
using ZelvonDrift.Session;

namespace ZelvonDrift.App;

/// <summary>Reads the program's arguments.</summary>
internal static class CommandLine
{
    /// <summary>
    /// The record-ghosts defaults quoted here, count 6 and seed 1, are the starting values in
    /// ParseRecordGhosts; change them together.
    /// </summary>
    public const string Usage = """
        Usage: ZelvonDrift [options]
               ZelvonDrift record-ghosts --level N --count K --seed S [--out FILE] [--frames N]

          --data-dir DIR           keep settings, saves and the log in DIR instead of the user folder
          --frames N               quit after N frames
          --screenshot FILE[@N]    save a PNG after frame N (default: the --frames value, else 60); repeatable
          --headless               run without a window (no display needed)
          --fixed-step             every frame moves the game on by 1/60 s, however long it takes to draw
          --scene N|NAME           open a scene by build index or name; "--scene list" lists them
          --mode MODE              how a level runs: SinglePlayer (default), Ghosts or RecordGhosts
          --seed N                 seed the random generator
          --input SCHEME           control scheme of the drive-test and level cars: Keyboard, LeftRight or Slider
          --autopilot              a scripted player drives through the scheme's controls and the interface's buttons
          --lobby-visits LIST      with --autopilot: the menu visits (0 the first, comma-separated) that play a ghost match
          --offline                reach no outside address (also ZELVON_DRIFT_OFFLINE=1)
          --settings FILE          read build settings from FILE after the shipped and the user settings.json
          --mark-menu-ready        print how long after start the main menu first takes a click, then quit
          --help                   show this text

        record-ghosts: plays level N (its build index) K times headless in the recording mode, the autopilot driving
        from the weakest to the strongest, prints each ghost's score, and replaces that level's ghosts in the store
        (other levels' stay). The same seed writes the same file. Offline, in a temporary data folder.
          --level N                build index of the level
          --count K                ghosts to record (default 6)
          --seed S                 seeds the batch (default 1)
          --out FILE               the store to update (default: the shipped assets/Resources/Ghosts Holder.json)
          --frames N               cut each recording after N frames (quick checks; the ghosts are not whole runs)
        """;

    /// <summary>Parses <paramref name="args"/>; throws <see cref="CommandLineException"/> on anything it cannot use.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        // The command word counts only in first place and in this exact case; anywhere else it
        // ends up as an unexpected argument.
        if (args.Count > 0 && args[0] == "record-ghosts") return new LaunchOptions { RecordGhosts = ParseRecordGhosts(args) };
        // Null means the option was not given, and it is passed on as null so that the reader of
        // LaunchOptions can tell.
        string? dataDir = null, scene = null, settings = null;
        int? frames = null, seed = null;
        bool headless = false, help = false, list = false, offline = false, autopilot = false, fixedStep = false, markReady = false;
        InputType? input = null;
        GameMode? mode = null;
        var shots = new List<ScreenshotRequest>();
        int[]? lobbyVisits = null;

        for (var i = 0; i < args.Count; i++)
        {
            var (name, inlineValue) = Split(args[i]);
            // For "--frames=10" this gives the inline text; for "--frames 10" it takes the next
            // argument and moves i past it, so the loop does not parse 10 as an option. The next
            // argument is taken as it is, even with a leading dash, which is how "--seed -5"
            // works. Call it once per option, since a second call could consume another argument.
            string Value()
            {
                if (inlineValue is not null) return inlineValue;
                if (i + 1 >= args.Count) throw new CommandLineException($"{name} needs a value");
                return args[++i];
            }
            // Refuses "--headless=true" and also "--headless=", whose inline value is empty but
            // not null.
            void NoValue()
            {
                if (inlineValue is not null) throw new CommandLineException($"{name} takes no value");
            }

            switch (name)
            {
                case "--data-dir":
                    dataDir = NonEmpty(name, Value());
                    break;
                case "--frames":
                    frames = Integer(name, Value(), min: 1);
                    break;
                case "--screenshot":
                    shots.Add(Screenshot(Value()));
                    break;
                case "--headless":
                    NoValue();
                    headless = true;
                    break;
                case "--fixed-step":
                    NoValue();
                    fixedStep = true;
                    break;
                case "--scene":
                    scene = NonEmpty(name, Value());
                    // Worked out again for each --scene, so in "--scene list --scene 2" the later
                    // one turns listing off. When it is true the result carries a null Scene, so
                    // "list" is not looked up as a scene name.
                    list = scene.Equals("list", StringComparison.OrdinalIgnoreCase);
                    break;
                case "--seed":
                    // The lowest int as the minimum lets negative seeds through.
                    seed = Integer(name, Value(), min: int.MinValue);
                    break;
                case "--input":
                    input = Scheme(Value());
                    break;
                case "--mode":
                    mode = Mode(Value());
                    break;
                case "--autopilot":
                    NoValue();
                    autopilot = true;
                    break;
                case "--lobby-visits":
                    // A repeated option replaces the whole earlier list. Each entry must be a
                    // number, so the empty one in "0,,2" throws.
                    lobbyVisits = Visits(Value());
                    break;
                case "--settings":
                    settings = NonEmpty(name, Value());
                    break;
                case "--offline":
                    NoValue();
                    offline = true;
                    break;
                case "--mark-menu-ready":
                    NoValue();
                    markReady = true;
                    break;
                // Help is only noted here and parsing goes on, so a bad argument after it still
                // throws.
                case "--help" or "-h" or "-?":
                    NoValue();
                    help = true;
                    break;
                default:
                    // A leading dash decides the wording: a mistyped option or a stray word.
                    throw new CommandLineException(name.StartsWith('-') ? $"unknown option {name}" : $"unexpected argument '{name}'");
            }
        }

        // Reached only when each argument was accepted, so a caller does not get half-filled
        // options.
        return new LaunchOptions
        {
            DataDir = dataDir,
            Settings = settings,
            Frames = frames,
            Screenshots = shots,
            Headless = headless,
            FixedFrameTime = fixedStep,
            Offline = offline,
            Scene = list ? null : scene,
            ListScenes = list,
            Seed = seed,
            Help = help,
            Input = input,
            Mode = mode,
            Autopilot = autopilot,
            LobbyVisits = lobbyVisits,
            MarkMenuReady = markReady,
        };
    }

    private static RecordGhostsOptions ParseRecordGhosts(IReadOnlyList<string> args)
    {
        // Level is nullable because 0 is a valid build index and cannot stand for "not given".
        int? level = null, frames = null;
        int count = 6, seed = 1;
        string? output = null;
        // Starts at 1 to skip the command word itself.
        for (var i = 1; i < args.Count; i++)
        {
            var (name, inlineValue) = Split(args[i]);
            // Works like its namesake in Parse; it is a separate local function because it
            // captures this loop's own index and argument.
            string Value()
            {
                if (inlineValue is not null) return inlineValue;
                if (i + 1 >= args.Count) throw new CommandLineException($"{name} needs a value");
                return args[++i];
            }
            switch (name)
            {
                case "--level":
                    level = Integer(name, Value(), min: 0);
                    break;
                case "--count":
                    count = Integer(name, Value(), min: 1);
                    break;
                case "--seed":
                    seed = Integer(name, Value(), min: int.MinValue);
                    break;
                case "--out":
                    output = NonEmpty(name, Value());
                    break;
                case "--frames":
                    frames = Integer(name, Value(), min: 1);
                    break;
                default:
                    // The general options are not known in this mode, so "--headless" after
                    // record-ghosts is refused.
                    throw new CommandLineException(name.StartsWith('-') ? $"unknown option {name} for record-ghosts" : $"unexpected argument '{name}'");
            }
        }
        // Checked after the loop because --level may stand anywhere among the options; it is the
        // only one required.
        if (level is null) throw new CommandLineException("record-ghosts needs --level N");
        return new RecordGhostsOptions(level.Value, count, seed, output, frames);
    }

    // Names only, any case: a number would quietly pick a scheme by its position.
    private static InputType Scheme(string value)
    {
        // Compares with the enum's own names, so "leftright" gives LeftRight while "1" matches
        // nothing and throws. A scheme added to the enum is accepted here at once, but the message
        // below and the usage text list the names by hand.
        foreach (var scheme in Enum.GetValues<InputType>())
            if (string.Equals(scheme.ToString(), value, StringComparison.OrdinalIgnoreCase)) return scheme;
        throw new CommandLineException($"--input wants Keyboard, LeftRight or Slider, not '{value}'");
    }

    // The modes whose runs the session starts; in MultiPlayer it starts none.
    private static GameMode Mode(string value)
    {
        // The accepted modes are listed by hand, so a new GameMode stays refused until it is added
        // here.
        foreach (var mode in new[] { GameMode.SinglePlayer, GameMode.Ghosts, GameMode.RecordGhosts })
            if (string.Equals(mode.ToString(), value, StringComparison.OrdinalIgnoreCase)) return mode;
        throw new CommandLineException($"--mode wants SinglePlayer, Ghosts or RecordGhosts, not '{value}'");
    }

    // "0,2,3": visits by number, from the first.
    private static int[] Visits(string value) =>
        NonEmpty("--lobby-visits", value).Split(',').Select(v => Integer("--lobby-visits", v.Trim(), min: 0)).ToArray();

    // "--frames=10" is the same as "--frames 10".
    private static (string name, string? value) Split(string arg)
    {
        // Anything without two dashes stays whole, even with an '=' in it, so "-h" reaches the
        // switch unchanged.
        if (!arg.StartsWith("--", StringComparison.Ordinal)) return (arg, null);
        var eq = arg.IndexOf('=');
        // Cuts at the first '=', so "--out=a=b.json" gives the value "a=b.json". "--out=" gives an
        // empty string rather than null, so Value returns it and NonEmpty refuses it, instead of
        // the next argument being taken.
        return eq < 0 ? (arg, null) : (arg[..eq], arg[(eq + 1)..]);
    }

    /// <summary>
    /// Refuses blank text as well as empty text, but returns an accepted value untrimmed.
    /// </summary>
    private static string NonEmpty(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new CommandLineException($"{option} needs a non-empty value") : value;

    private static int Integer(string option, string value, int min)
    {
        // Only a leading sign is allowed besides digits, so "+5" and "-5" pass while "1,000" and
        // "1.5" do not. A number too large for an int, such as 3000000000, fails here with the
        // same message.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new CommandLineException($"{option} wants a whole number, not '{value}'");
        // The minimum itself is allowed: with min 1, 1 passes and 0 throws.
        if (n < min) throw new CommandLineException($"{option} must be at least {min}, not {n}");
        return n;
    }

    // FILE or FILE@FRAME; an '@' followed by something other than digits is part of the file name.
    private static ScreenshotRequest Screenshot(string value)
    {
        NonEmpty("--screenshot", value);
        var at = value.LastIndexOf('@');
        if (at < 0) return new ScreenshotRequest(value, null);
        var suffix = value[(at + 1)..];
        if (suffix.Length == 0 || !suffix.All(char.IsAsciiDigit)) return new ScreenshotRequest(value, null);
        var path = value[..at];
        if (path.Length == 0) throw new CommandLineException($"--screenshot needs a file name before '@' in '{value}'");
        // The suffix is all digits by now, but Integer still refuses frame 0 and numbers beyond
        // the int range.
        return new ScreenshotRequest(path, Integer("--screenshot", suffix, min: 1));
    }
}
