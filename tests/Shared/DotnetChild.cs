using System.Diagnostics;

namespace ZelvonDrift.Tests.Support;

/// <summary>Start settings for a program built next to the tests, run by the same dotnet host as the tests.</summary>
public static class DotnetChild
{
    public static ProcessStartInfo StartInfo(string dllName, IEnumerable<string> args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, dllName);
        Assert.True(File.Exists(dll), $"{dllName} is not next to the tests: {dll}");
        var start = new ProcessStartInfo(Host())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    // The SDK tells test runs which dotnet launched them.
    private static string Host() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
