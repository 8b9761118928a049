/*
 * Starts one ICMP echo in the constructor and lets a caller poll for its outcome without blocking.
 * Send turns the expected ping failures into -1, and the first isDone read after it completes
 * copies the outcome into result and sets done. Reading time goes through isDone, so either
 * property can collect the reply.
 */
using System.Net.NetworkInformation;
using SystemPing = System.Net.NetworkInformation.Ping;

namespace ZelvonDrift.Engine;

/// <summary>An ICMP echo to a host, polled frame by frame: <see cref="isDone"/>, then <see cref="time"/> in ms (-1 on failure).</summary>
public sealed class Ping : IDisposable
{
    private readonly Task<int>? echo;
    private int result = -1;
    private bool done;

    public Ping(string host, int timeoutMilliseconds = 2000)
    {
        ip = host;
        // A refused host leaves echo null and result at -1, so isDone is true from the first read.
        if (string.IsNullOrWhiteSpace(host) || (NetworkAccess.Offline && !IsLocal(host)))
        {
            done = true;
            return;
        }
        echo = Send(host, timeoutMilliseconds);
    }

    public string ip { get; }

    public bool isDone
    {
        get
        {
            if (done) return true;
            if (echo is null || !echo.IsCompleted) return false;
            // Checking for success first keeps Result from rethrowing an exception that Send did
            // not catch.
            result = echo.IsCompletedSuccessfully ? echo.Result : -1;
            done = true;
            return true;
        }
    }

    /// <summary>Round trip in milliseconds, -1 until done or when it failed.</summary>
    public int time => isDone ? result : -1;

    public void DestroyPing() => Dispose();

    public void Dispose() { }

    private static bool IsLocal(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase) ||
        (System.Net.IPAddress.TryParse(host, out var ip) && System.Net.IPAddress.IsLoopback(ip));

    private static async Task<int> Send(string host, int timeout)
    {
        try
        {
            using var ping = new SystemPing();
            var reply = await ping.SendPingAsync(host, timeout).ConfigureAwait(false);
            // A reply faster than a millisecond gives 0, so only a negative value means failure.
            return reply.Status == IPStatus.Success ? (int)reply.RoundtripTime : -1;
        }
        catch (Exception e) when (e is PingException or InvalidOperationException or ArgumentException)
        {
            return -1;
        }
    }
}
