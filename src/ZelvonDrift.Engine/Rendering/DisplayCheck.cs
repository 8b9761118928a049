using System.Net.Sockets;

namespace ZelvonDrift.Engine;

/// <summary>
/// Tells ahead of opening a window whether an X display can be reached: Raylib carries on after GLFW fails to
/// start and then crashes, so the backend asks first.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Why no window can open here, or null when it looks possible.</summary>
    public static string? WhyNoDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display: DISPLAY is not set (use --headless, or run under Xvfb)";
        var socket = LocalSocket(display);
        if (socket is null) return null; // a remote or unusual display: let GLFW try
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(socket));
            return null;
        }
        catch (SocketException e)
        {
            return $"no display: nothing answers on DISPLAY={display} ({e.Message})";
        }
    }

    // ":1" and ":1.0" are served on /tmp/.X11-unix/X1.
    internal static string? LocalSocket(string display)
    {
        if (!display.StartsWith(':')) return null;
        var number = display.AsSpan(1);
        var dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        return int.TryParse(number, out var n) && n >= 0 ? $"/tmp/.X11-unix/X{n}" : null;
    }
}
