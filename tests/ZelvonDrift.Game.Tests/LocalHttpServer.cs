/*
 * Serves canned answers over real HTTP on the loopback address. The constructor starts listening
 * and runs Serve in the background; Serve accepts requests and hands each to an Answer task, which
 * counts it, looks up its route and replies. Routes and counters are shared by the test and pool
 * threads, hence the locks and interlocked access. Dispose stops the listener, which ends the
 * loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ZelvonDrift.Game.Tests;

/// <summary>A tiny HTTP server on 127.0.0.1 for request tests; each path answers with a fixed status, body and delay.</summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Dictionary<string, (int status, string body, int delayMs)> routes = new();
    private readonly Task loop;
    private int hits;
    private readonly Dictionary<string, int> pathHits = new();

    public LocalHttpServer()
    {
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    public int Port { get; }

    public int Hits => Volatile.Read(ref hits);

    /// <summary>Requests that reached <paramref name="path"/>.</summary>
    public int HitsOf(string path)
    {
        // Paths are stored with one leading slash, so "a/b" and "/a/b" name the same entry; a path
        // not yet requested gives 0.
        lock (pathHits) return pathHits.GetValueOrDefault("/" + path.TrimStart('/'));
    }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    public void Route(string path, int status, string body, int delayMs = 0)
    {
        lock (routes) routes["/" + path.TrimStart('/')] = (status, body, delayMs);
    }

    public static int FreePort()
    {
        // Port 0 lets the system pick an unused port; the probe is stopped so that the caller can
        // bind that number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Stopping the listener makes this pending wait throw, which is the loop's normal
                // end, so both catches just return.
                context = await listener.GetContextAsync();
            }
            catch (Exception) when (!listener.IsListening)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            // Not awaited, so a route with a long delay does not hold up other requests.
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        // Counted before the lookup and the delay, so a path with no route, or a request the
        // client gives up on, counts too.
        Interlocked.Increment(ref hits);
        lock (pathHits) pathHits[context.Request.Url!.AbsolutePath] = pathHits.GetValueOrDefault(context.Request.Url!.AbsolutePath) + 1;
        (int status, string body, int delayMs) route;
        lock (routes)
            route = routes.TryGetValue(context.Request.Url!.AbsolutePath, out var r) ? r : (404, "missing", 0);
        try
        {
            if (route.delayMs > 0) await Task.Delay(route.delayMs);
            var bytes = Encoding.UTF8.GetBytes(route.body);
            context.Response.StatusCode = route.status;
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        // Waits up to two seconds for the accept loop only, not for answers still being delayed.
        try { loop.Wait(2000); } catch (AggregateException) { }
    }
}
