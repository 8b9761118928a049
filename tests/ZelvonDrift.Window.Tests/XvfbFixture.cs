using System.Diagnostics;
using System.Runtime.InteropServices;

namespace ZelvonDrift.Window.Tests;

/// <summary>
/// Makes sure there is an X display: the one in DISPLAY, or a private Xvfb started here and stopped at the end.
/// </summary>
public sealed partial class XvfbFixture : IDisposable
{
    private const int SigTerm = 15;
    private readonly Process? xvfb;
    private readonly int number;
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
        xvfb = Start(exe, out number);
        Display = $":{number}";
        SetDisplay(Display);
    }

    /// <summary>The display the tests use, like ":90".</summary>
    public string Display { get; } = "";

    public void Dispose()
    {
        if (xvfb is null) return;
        Stop(xvfb, number);
        SetDisplay(previousDisplay);
    }

    private static Process Start(string exe, out int display)
    {
        var start = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var p = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result?.Trim(), out display))
        {
            Stop(p, -1);
            throw new InvalidOperationException("Xvfb did not report a display within 15 s");
        }
        // Drain the rest of its output so it never blocks on a full pipe.
        _ = p.StandardOutput.ReadToEndAsync();
        return p;
    }

    // A lock file whose server is gone is stale: Xvfb takes the number over by itself.
    private static bool InUse(int display)
    {
        var lockFile = $"/tmp/.X{display}-lock";
        if (!File.Exists(lockFile)) return false;
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return true;
        }
    }

    // A polite stop lets Xvfb remove its socket and lock file; a killed one leaves them behind.
    private static void Stop(Process p, int display)
    {
        try
        {
            if (!p.HasExited)
            {
                kill(p.Id, SigTerm);
                if (!p.WaitForExit(5000))
                {
                    p.Kill();
                    p.WaitForExit(5000);
                }
            }
        }
        catch (InvalidOperationException) { }
        if (display >= 0 && p.HasExited && !InUse(display))
        {
            TryDelete($"/tmp/.X{display}-lock");
            TryDelete($"/tmp/.X11-unix/X{display}");
        }
        p.Dispose();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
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
