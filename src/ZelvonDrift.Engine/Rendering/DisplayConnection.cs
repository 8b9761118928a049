using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace ZelvonDrift.Engine;

/// <summary>
/// One client connection to the X display, made before Raylib opens its window and held while it does.
/// Raylib carries on after GLFW fails to connect and then crashes in native code (its first GL call goes through
/// pointers that were never loaded, or that point into the GL library GLFW unloaded on the way out), so the window
/// is only opened once a real X handshake has worked. Holding the connection matters as much: an X server whose
/// last client leaves resets itself (Xvfb does unless told not to) and drops whoever connects during the reset,
/// which is exactly when the next window opens after one closed; while we are connected it cannot reset. A display
/// that listens but refuses the handshake is most likely in that reset, so it is asked again for a while.
/// </summary>
internal sealed partial class DisplayConnection : IDisposable
{
    /// <summary>Handshakes tried on a display that listens, 10 ms apart: a reset takes far less than these 5 s.</summary>
    public const int DefaultAttempts = 500;

    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(10);

    private nint handle;

    private DisplayConnection(nint handle) => this.handle = handle;

    /// <summary>
    /// Connects to <paramref name="display"/> (an X display name such as ":0"); throws
    /// <see cref="InvalidOperationException"/> with the reason when no window could open there.
    /// </summary>
    /// <returns>The connection to hold until the window is open; null where windows do not go through X (Windows, macOS).</returns>
    public static DisplayConnection? Open(string? display, int attempts = DefaultAttempts)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (string.IsNullOrEmpty(display)) throw new InvalidOperationException("no display: DISPLAY is not set (use --headless, or run under Xvfb)");
        for (var attempt = 1; ; attempt++)
        {
            nint handle;
            try
            {
                handle = XOpenDisplay(display);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                throw new InvalidOperationException($"no display: the X library libX11.so.6 could not be loaded ({e.Message})", e);
            }
            if (handle != 0) return new DisplayConnection(handle);
            if (!Listening(display)) throw new InvalidOperationException($"no display: nothing answers on DISPLAY={display}");
            if (attempt >= attempts)
                throw new InvalidOperationException($"no display: DISPLAY={display} takes connections but refused the X handshake {attempts} times");
            Thread.Sleep(Pause);
        }
    }

    public void Dispose()
    {
        if (handle == 0) return;
        _ = XCloseDisplay(handle);
        handle = 0;
    }

    // Whether a local display's socket takes connections: Xlib tries the abstract socket first, then the file
    // in /tmp/.X11-unix. Any other kind of display name (a host, a path) is taken to listen.
    private static bool Listening(string display)
    {
        if (LocalSocket(display) is not { } path) return true;
        return Connects("\0" + path) || Connects(path);
    }

    private static bool Connects(string path)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>":1" and ":1.0" are served on /tmp/.X11-unix/X1; null for other display names.</summary>
    internal static string? LocalSocket(string display)
    {
        if (!display.StartsWith(':')) return null;
        var number = display.AsSpan(1);
        var dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        return int.TryParse(number, out var n) && n >= 0 ? $"/tmp/.X11-unix/X{n}" : null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
