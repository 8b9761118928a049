/*
 * Gives request tests canned answers over real loopback HTTP. The constructor picks a port, starts
 * the listener and leaves Serve accepting in the background; each request is then answered on its
 * own task, so a delayed route does not hold up the others. The test and those tasks share the
 * routes and the counters, hence the locks and the interlocked total. Paths are keyed with one
 * leading slash, and a path without a route gets a 404.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ZelvonDrift.Tests.Support;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for request tests; each path answers with a fixed status, body and delay,
/// or with a redirect to a fixed address.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Dictionary<string, (int status, byte[] body, int delayMs, string? location)> routes = new();
    private readonly Dictionary<string, int> pathHits = new();
    /// <summary>
    /// The accept loop, kept so that Dispose can wait for it to end.
    /// </summary>
    private readonly Task loop;
    private int hits;

    public LocalHttpServer()
    {
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    public int Port { get; }

    /// <summary>Requests answered so far.</summary>
    public int Hits => Volatile.Read(ref hits);

    /// <summary>Requests that reached <paramref name="path"/>.</summary>
    public int HitsOf(string path)
    {
        // Trimming and adding the slash makes "a" and "/a" the same key; a path not requested yet
        // gives 0.
        lock (pathHits) return pathHits.GetValueOrDefault("/" + path.TrimStart('/'));
    }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    public void Route(string path, int status, string body, int delayMs = 0) => Route(path, status, Encoding.UTF8.GetBytes(body), delayMs);

    public void Route(string path, int status, byte[] body, int delayMs = 0)
    {
        // Setting a path again replaces its answer, and this also works while the server is
        // running.
        lock (routes) routes["/" + path.TrimStart('/')] = (status, body, delayMs, null);
    }

    /// <summary>Answers <paramref name="path"/> with a redirect whose Location header is <paramref name="location"/>, sent as given.</summary>
    public void Redirect(string path, string location, int status = 302)
    {
        lock (routes) routes["/" + path.TrimStart('/')] = (status, [], 0, location);
    }

    /// <summary>A port nothing listens on right now (also good for "connection refused").</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose a free port. The number has to be read while the probe is
        // still bound, before Stop releases it.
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
                context = await listener.GetContextAsync();
            }
            catch (Exception) when (!listener.IsListening)
            {
                // Stopping the listener makes the pending accept throw; once it no longer listens,
                // that is the normal end of the loop.
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        // Counted on arrival, before the delay and the answer, so unknown paths and requests the
        // client gives up on count too.
        Interlocked.Increment(ref hits);
        // AbsolutePath leaves out the query, so "/a?x=1" uses the route and the counter of "/a".
        var path = context.Request.Url!.AbsolutePath;
        lock (pathHits) pathHits[path] = pathHits.GetValueOrDefault(path) + 1;
        (int status, byte[] body, int delayMs, string? location) route;
        // The route is copied out and the lock released before the delay, so a slow answer does
        // not block Route, and a change made meanwhile affects only later requests.
        lock (routes)
            route = routes.TryGetValue(path, out var r) ? r : (404, "missing"u8.ToArray(), 0, null);
        try
        {
            if (route.delayMs > 0) await Task.Delay(route.delayMs);
            context.Response.StatusCode = route.status;
            if (route.location is not null) context.Response.Headers["Location"] = route.location;
            context.Response.ContentLength64 = route.body.Length;
            await context.Response.OutputStream.WriteAsync(route.body);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        // Waits two seconds at most, and only for the accept loop, not for answers still in their
        // delay.
        try { loop.Wait(2000); } catch (AggregateException) { }
    }
}
