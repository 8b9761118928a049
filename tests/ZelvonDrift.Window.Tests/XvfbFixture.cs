using System.Diagnostics;
using System.Runtime.InteropServices;

namespace ZelvonDrift.Window.Tests;

/// <summary>
/// Makes sure there is an X display: the one in DISPLAY, or a private Xvfb started here and stopped at the end.
/// The Xvfb runs under a small shell watchdog that holds the read end of a pipe from this process: when the
/// pipe closes, at <see cref="Dispose"/> or because this process died (a crash, SIGKILL), the watchdog stops the
/// server, so no test run leaves an Xvfb behind.
/// </summary>
public sealed partial class XvfbFixture : IDisposable
{
    private const int SigKill = 9;

    // $0 is Xvfb, the rest its arguments. Xvfb must not inherit the pipe, or it would keep it open itself.
    private const string Watchdog = """
        exec 3<&0
        "$0" "$@" </dev/null 3<&- &
        x=$!
        echo "pid $x"
        trap 'kill -TERM $x 2>/dev/null' TERM INT HUP
        cat <&3 >/dev/null 3<&- &
        c=$!
        wait $c
        kill -TERM $x $c 2>/dev/null
        wait $x
        """;

    private readonly Process? watchdog;
    private readonly int xvfbPid;
    private readonly string? previousDisplay;

    public XvfbFixture()
    {
        previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(previousDisplay))
        {
            Display = previousDisplay;
            return;
        }
        if (!OperatingSystem.IsLinux()) throw new InvalidOperationException("window tests need a display (set DISPLAY)");
        var exe = FindOnPath("Xvfb")
            ?? throw new InvalidOperationException("Xvfb is not installed and there is no DISPLAY: install the xvfb package (apt-get install -y xvfb)");

        // Xvfb picks a free display itself and reports it once it accepts connections, so parallel
        // test runs can never end up sharing (and later losing) one server.
        watchdog = Start(exe, out xvfbPid, out var number);
        Display = $":{number}";
        SetDisplay(Display);
    }

    /// <summary>The display the tests use, like ":90".</summary>
    public string Display { get; } = "";

    public void Dispose()
    {
        if (watchdog is null) return;
        Stop(watchdog, xvfbPid);
        SetDisplay(previousDisplay);
    }

    private static Process Start(string exe, out int pid, out int display)
    {
        var start = new ProcessStartInfo("/bin/sh")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-c", Watchdog, exe, "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var p = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        // The watchdog names the server's process; Xvfb then writes its display number once it is ready.
        var read = Task.Run(() =>
        {
            int serverPid = -1;
            while (p.StandardOutput.ReadLine() is { } line)
            {
                line = line.Trim();
                if (line.StartsWith("pid ", StringComparison.Ordinal)) serverPid = int.Parse(line.AsSpan(4));
                else if (int.TryParse(line, out var number)) return (serverPid, number);
            }
            return (serverPid, -1);
        });
        if (!read.Wait(TimeSpan.FromSeconds(15)) || read.Result.Item2 < 0)
        {
            Stop(p, read.IsCompleted ? read.Result.Item1 : -1);
            throw new InvalidOperationException("Xvfb did not report a display within 15 s");
        }
        (pid, display) = read.Result;
        // Drain the rest of its output so it never blocks on a full pipe.
        _ = p.StandardOutput.ReadToEndAsync();
        return p;
    }

    // Closing the pipe is the signal to stop; the watchdog then ends Xvfb politely and waits for it.
    private static void Stop(Process watchdog, int xvfbPid)
    {
        try
        {
            watchdog.StandardInput.Close();
        }
        catch (IOException) { }
        if (!watchdog.WaitForExit(10_000))
        {
            if (xvfbPid > 0) kill(xvfbPid, SigKill);
            try
            {
                watchdog.Kill();
                watchdog.WaitForExit(5000);
            }
            catch (InvalidOperationException) { }
        }
        watchdog.Dispose();
    }

    // GLFW reads the native environment, which Environment.SetEnvironmentVariable does not change.
    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value is null) unsetenv("DISPLAY");
        else setenv("DISPLAY", value, 1);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);
}
