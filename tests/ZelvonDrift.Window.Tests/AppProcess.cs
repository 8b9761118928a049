/*
 * Starts the program with the given arguments, optionally without display variables, and returns
 * its exit code and output, or kills it and fails the test on a timeout.
 */
using System.Diagnostics;

namespace ZelvonDrift.Window.Tests;

/// <summary>Runs the built program (copied next to the tests) as a child process.</summary>
public static class AppProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(IEnumerable<string> args, TimeSpan timeout, bool withoutDisplay = false)
    {
        var start = DotnetChild.StartInfo("ZelvonDrift.dll", args);
        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }

        using var p = Process.Start(start)!;
        // Both pipes are drained while the child runs; a full one would block it, and the wait
        // would end in the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"ZelvonDrift {string.Join(' ', args)} did not finish within {timeout.TotalSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
