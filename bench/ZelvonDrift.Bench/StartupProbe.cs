using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace ZelvonDrift.Bench;

/// <summary>
/// Start-up as a player meets it (<c>startup [--rounds N] [--no-window]</c>): the real program launched as a child
/// process, offline, on a fresh data folder each time (a first launch: the consent notice comes up over the menu),
/// asked to report when the main menu first takes a click (<c>--mark-menu-ready</c>). Headless the preload's
/// 3.5 s of game time pass as fast as the frames can be made; in a window (under Xvfb when there is no display)
/// they pass in real time at 60 Hz, which is the case the 0.5 s target is about. Every round is a cold start.
/// </summary>
public static partial class StartupProbe
{
    public const double TargetMs = 500.0;

    public static int Run(string[] args)
    {
        var rounds = 5;
        var window = true;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n > 0) rounds = n;
            else if (args[i] == "--no-window") window = false;
            else
            {
                Console.Error.WriteLine($"startup: unknown argument {args[i]}");
                return 2;
            }
        }
        var game = Path.Combine(AppContext.BaseDirectory, "ZelvonDrift.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"startup: the game is not beside the bench ({game})");
            return 1;
        }
        Console.WriteLine($"start-up: the game launched {rounds} times on a fresh data folder, until the main menu first takes a click:");
        if (!Report("headless", rounds, () => Launch(game, headless: true))) return 1;
        if (!window) return 0;
        var display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };
        if (!display && !OnPath("xvfb-run"))
        {
            Console.WriteLine("  window: skipped (no display and no xvfb-run)");
            return 0;
        }
        return Report(display ? "window" : "window (Xvfb)", rounds, () => Launch(game, headless: false, xvfb: !display)) ? 0 : 1;
    }

    private static bool Report(string what, int rounds, Func<(double start, double preload)?> launch)
    {
        var starts = new List<double>();
        var preloads = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            if (launch() is not { } r)
            {
                Console.Error.WriteLine($"  {what}: the game did not report the menu ready");
                return false;
            }
            starts.Add(r.start);
            preloads.Add(r.preload);
        }
        Console.WriteLine($"  {what}: launch to menu taking input median {Steady.Median(starts):F0} ms; past the preload median {Steady.Median(preloads):F0} ms, " +
                          $"worst {preloads.Max():F0} ms (target {TargetMs:F0} ms)");
        return true;
    }

    private static (double, double)? Launch(string game, bool headless, bool xvfb = false)
    {
        var data = Path.Combine(Path.GetTempPath(), "zelvon-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var info = new ProcessStartInfo(xvfb ? "xvfb-run" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (xvfb)
            {
                foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) info.ArgumentList.Add(a);
            }
            foreach (var a in new[] { game, "--offline", "--data-dir", data, "--mark-menu-ready" }) info.ArgumentList.Add(a);
            if (headless) info.ArgumentList.Add("--headless");
            info.Environment["ZELVON_DRIFT_OFFLINE"] = "1";
            using var child = Process.Start(info) ?? throw new InvalidOperationException("could not start the game");
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            (double, double)? found = null;
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (Ready().Match(line) is { Success: true } m)
                    found = (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            }
            if (!child.WaitForExit(60_000)) child.Kill(entireProcessTree: true);
            return found;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, program)));

    [GeneratedRegex(@"^menu-ready (\d+) ms after start, (\d+) ms after the preload")]
    private static partial Regex Ready();
}
