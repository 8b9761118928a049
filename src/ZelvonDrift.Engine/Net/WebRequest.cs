/*
 * Runs one HTTP exchange as a background task and publishes its outcome when the caller polls.
 * SendWebRequest either refuses the address at once through Fail or starts Transfer, which follows
 * redirects and reads the whole body. The first isDone read after the task completes calls Finish,
 * which fills in the result, status, error and body. Those properties do not poll by themselves,
 * so they keep their initial values until isDone has been read.
 */
using System.Net.Http;

namespace ZelvonDrift.Engine;

/// <summary>
/// A frame-driven HTTP request: send it, then poll <see cref="isDone"/> once per frame (or yield the operation
/// from a routine). The transfer runs off the main thread; results become visible on the thread that polls.
/// Only http and https addresses are accepted.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private readonly CancellationTokenSource cancel = new();
    private Task<(int status, byte[] body)>? transfer;
    private bool finished;
    private DownloadHandler? body;

    private WebRequest(string url, string method)
    {
        this.url = url;
        this.method = method;
    }

    public static WebRequest Get(string url) => new(url, "GET");

    public string url { get; }

    public string method { get; }

    /// <summary>Seconds before the request gives up; 0 means 30.</summary>
    public int timeout { get; set; }

    public WebRequest WithTimeout(int seconds)
    {
        timeout = seconds;
        return this;
    }

    public WebRequestResult result { get; private set; }

    /// <summary>HTTP status, 0 when no answer came.</summary>
    public long responseCode { get; private set; }

    public string? error { get; private set; }

    /// <summary>
    /// Without a received body each read builds a new empty handler, so callers get empty data
    /// rather than null.
    /// </summary>
    public DownloadHandler downloadHandler => body ?? new DownloadHandler([]);

    public bool isDone
    {
        get
        {
            if (finished) return true;
            if (transfer is null || !transfer.IsCompleted) return false;
            Finish();
            return true;
        }
    }

    public WebRequestAsyncOperation SendWebRequest()
    {
        // Checking finished as well covers a request refused before any transfer existed.
        if (transfer is not null || finished) throw new InvalidOperationException("a request can be sent once");
        if (!NetworkAccess.TryParseWebAddress(url, out var uri))
        {
            Fail(WebRequestResult.DataProcessingError, $"not an http or https address: {url}");
        }
        else if (!NetworkAccess.IsAllowed(uri))
        {
            Fail(WebRequestResult.ConnectionError, "offline: outside addresses are switched off");
        }
        else
        {
            var seconds = timeout > 0 ? timeout : 30;
            // One deadline spans the redirects and the body read, because they share this token; a
            // timeout of 0 or below gives 30 seconds.
            cancel.CancelAfter(TimeSpan.FromSeconds(seconds));
            transfer = Transfer(uri, cancel.Token);
        }
        return new WebRequestAsyncOperation(this);
    }

    public void Abort() => cancel.Cancel();

    public void Dispose()
    {
        cancel.Cancel();
        cancel.Dispose();
    }

    private async Task<(int, byte[])> Transfer(Uri uri, CancellationToken token)
    {
        var verb = new HttpMethod(method);
        // The loop needs no bound of its own: NextHop returns false once hop reaches MaxRedirects,
        // and that last answer is returned as it is.
        for (var hop = 0; ; hop++)
        {
            using var message = new HttpRequestMessage(verb, uri);
            using var response = await NetworkAccess.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            // NextHop has already moved uri and verb on, and continuing disposes this hop's
            // message and response. A refused redirect throws instead, which faults the task and
            // reaches Finish as a connection error.
            if (NetworkAccess.NextHop(response, hop, ref uri, ref verb)) continue;
            var bytes = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
            return ((int)response.StatusCode, bytes);
        }
    }

    private void Finish()
    {
        finished = true;
        var t = transfer!;
        if (t.IsCompletedSuccessfully)
        {
            var (status, bytes) = t.Result;
            responseCode = status;
            body = new DownloadHandler(bytes);
            // An HTTP error still keeps its status and body: a 404 gives ProtocolError with
            // responseCode 404 and the server's page in downloadHandler.
            if (status is >= 200 and < 300) result = WebRequestResult.Success;
            else
            {
                result = WebRequestResult.ProtocolError;
                error = $"HTTP/1.1 {status}";
            }
            return;
        }
        // A cancelled task has a null Exception, so Abort and an expired deadline both report the
        // timeout text; a faulted one gives its innermost message.
        var reason = t.Exception?.GetBaseException().Message;
        Fail(WebRequestResult.ConnectionError, t.IsCanceled || reason is null ? "Request timeout" : reason);
    }

    private void Fail(WebRequestResult kind, string message)
    {
        finished = true;
        result = kind;
        error = message;
    }
}
