using System.Net;
using System.Net.Http;

namespace ZelvonDrift.Engine;

/// <summary>
/// The engine's one HTTP client and the offline switch. Offline (--offline, or ZELVON_DRIFT_OFFLINE=1),
/// every address but the machine's own loopback fails at once without touching the network, so tests,
/// benchmarks and look-at runs can point services at a local listener and nothing else.
/// </summary>
public static class NetworkAccess
{
    private static readonly Lazy<HttpClient> client = new(static () => new HttpClient(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 10,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    });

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
}
