/*
 * Starts a platform-specific process to open an address and reports whether one was started,
 * logging a warning when the launch throws.
 */
using System.Diagnostics;

namespace ZelvonDrift.Engine;

/// <summary>Hands http and https addresses to the system's browser, with an argument list, never a shell string.</summary>
internal static class UrlOpener
{
    public static bool Open(Uri uri)
    {
        try
        {
            ProcessStartInfo start;
            // An address is not an executable, so Windows needs the shell to find the program
            // registered for it.
            if (OperatingSystem.IsWindows()) start = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            else
            {
                start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(uri.AbsoluteUri);
            }
            // Disposing releases only the handle; the started program keeps running.
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"Could not open {uri.Host}: {e.Message}");
            return false;
        }
    }
}
