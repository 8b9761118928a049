using System.Net.Http;
using System.Text;

namespace ZelvonDrift.Engine;

/// <summary>A blocking GET for worker threads (never the main thread): status and the start of the body.</summary>
public static class BlockingHttp
{
    public readonly record struct Response(int Status, string Body, string? Error)
    {
        public bool Answered => Error is null;
    }

    /// <summary>
    /// Fetches <paramref name="url"/> following redirects, reading at most <paramref name="maxChars"/> characters
    /// of the body (UTF-8). Failures (no network, lookup, timeout, offline, a refused redirect) come back with
    /// Status 0 and an Error.
    /// </summary>
    public static Response Get(string url, int timeoutMilliseconds, int maxChars = int.MaxValue)
    {
        if (!NetworkAccess.TryParseWebAddress(url, out var uri)) return new Response(0, "", $"not an http or https address: {url}");
        if (!NetworkAccess.IsAllowed(uri)) return new Response(0, "", "offline");
        using var cancel = new CancellationTokenSource(Math.Max(1, timeoutMilliseconds));
        try
        {
            using var answer = Send(uri, cancel.Token);
            using var stream = answer.Content.ReadAsStream(cancel.Token);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var buffer = new char[Math.Min(maxChars, 64 * 1024)];
            var text = new StringBuilder();
            while (text.Length < maxChars)
            {
                var n = reader.Read(buffer, 0, Math.Min(buffer.Length, maxChars - text.Length));
                if (n <= 0) break;
                text.Append(buffer, 0, n);
            }
            return new Response((int)answer.StatusCode, text.ToString(), null);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            return new Response(0, "", e is OperationCanceledException ? "timeout" : e.Message);
        }
    }

    /// <summary>The answer after any redirects, each hop checked as the first address was.</summary>
    private static HttpResponseMessage Send(Uri uri, CancellationToken token)
    {
        var method = HttpMethod.Get;
        for (var hop = 0; ; hop++)
        {
            var response = NetworkAccess.Client.Send(new HttpRequestMessage(method, uri), HttpCompletionOption.ResponseHeadersRead, token);
            var final = false;
            try
            {
                final = !NetworkAccess.NextHop(response, hop, ref uri, ref method);
                if (final) return response;
            }
            finally
            {
                if (!final) response.Dispose();
            }
        }
    }
}
