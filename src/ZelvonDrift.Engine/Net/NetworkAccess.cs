using System.Net;
using System.Net.Http;

namespace ZelvonDrift.Engine;

/// <summary>
/// The engine's one HTTP client and the offline switch. Offline (--offline, or ZELVON_DRIFT_OFFLINE=1),
/// every address but the machine's own loopback fails at once without touching the network, so tests,
/// benchmarks and look-at runs can point services at a local listener and nothing else. Redirects are followed
/// here, hop by hop, so each hop meets the same rules as the first address.
/// </summary>
public static class NetworkAccess
{
    private static readonly Lazy<HttpClient> client = new(static () => new HttpClient(new SocketsHttpHandler
    {
        // The handler would follow a local listener's redirect to anywhere, offline or not.
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    });

    /// <summary>Redirects followed for one request; the answer after the last is handed back as it is.</summary>
    public const int MaxRedirects = 10;

    /// <summary>True when outside addresses are refused; set from the command line or the environment.</summary>
    public static bool Offline { get; set; } = IsOfflineEnvironment();

    [ResetOnHostStart]
    private static void ResetStatics(EngineHost host) => Offline = host.Options.Offline ?? IsOfflineEnvironment();

    internal static HttpClient Client => client.Value;

    public static bool IsOfflineEnvironment() =>
        Environment.GetEnvironmentVariable("ZELVON_DRIFT_OFFLINE") is { } v && (v == "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase));

    /// <summary>Whether a request to <paramref name="uri"/> may go out now.</summary>
    public static bool IsAllowed(Uri uri) => !Offline || IsLoopback(uri);

    public static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback) return true;
        return IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>Parses an absolute http or https address; anything else is refused.</summary>
    public static bool TryParseWebAddress(string? text, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }

    /// <summary>
    /// Whether <paramref name="response"/> is a redirect to follow after <paramref name="hop"/> followed ones; if so,
    /// moves <paramref name="uri"/> and <paramref name="method"/> on to the next hop. A hop to anything but http or
    /// https, from https down to http, or offline to anything but loopback throws, so the request fails as a
    /// connection error before any connection to it is made.
    /// </summary>
    internal static bool NextHop(HttpResponseMessage response, int hop, ref Uri uri, ref HttpMethod method)
    {
        var status = (int)response.StatusCode;
        if (hop >= MaxRedirects || status is not (300 or 301 or 302 or 303 or 307 or 308)) return false;
        if (response.Headers.Location is not { } location) return false;
        if (!Uri.TryCreate(uri, location, out var next)) throw new HttpRequestException($"redirect refused: not an address: {location.OriginalString}");
        if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
            throw new HttpRequestException($"redirect refused: not an http or https address: {next.Scheme}:");
        if (uri.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
            throw new HttpRequestException($"redirect refused: from https down to http ({next.Host})");
        if (!IsAllowed(next)) throw new HttpRequestException($"offline: outside addresses are switched off (redirect to {next.Host})");
        // As browsers do: a 303 asks for the new address with GET, and so do older servers' 301 and 302 after a POST.
        if ((status == 303 && method != HttpMethod.Head) || (status is 300 or 301 or 302 && method == HttpMethod.Post)) method = HttpMethod.Get;
        uri = next;
        return true;
    }
}
