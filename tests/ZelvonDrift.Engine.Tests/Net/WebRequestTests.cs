/*
 * Runs two HTTP clients, the frame-driven WebRequest and the blocking BlockingHttp, against a
 * server on loopback whose routes the constructor sets up. xUnit builds a new instance for every
 * test case, so each case has its own server and its own hit counts. Run sends a request and steps
 * a headless host until the request is done. Fetch turns the outcome of either client into one
 * tuple, so the redirect tests hold both to the same rules. Tests that go offline set
 * NetworkAccess.Offline after starting the host and before sending anything.
 */
namespace ZelvonDrift.Engine.Tests.Net;

public class WebRequestTests : IDisposable
{
    private readonly LocalHttpServer server = new();

    public WebRequestTests()
    {
        // This body doubles as a marker: a redirect test that reads it back knows the final hop
        // was answered by this route.
        server.Route("ok", 200, "{\"currentFileTime\": 5}");
        server.Route("teapot", 418, "short and stout");
        // The delay outlasts both timeouts tried on this route, 1 on the frame-driven request and
        // 200 ms on the blocking one.
        server.Route("slow", 200, "late", delayMs: 3000);
        server.Route("page", 299, "<html>not quite</html>");
        // 203.0.113.0/24 is a documentation range that is never routed.
        server.Redirect("to-outside", "http://203.0.113.9/time");
        // The first hop stays on loopback and only the second leaves it, so a client that checks
        // just the first target would let this through.
        server.Redirect("via-loopback", server.Url("to-outside"), 307);
        server.Redirect("to-ftp", "ftp://127.0.0.1/x");
        server.Redirect("to-file", "file:///etc/passwd", 301);
        server.Redirect("to-ok", server.Url("ok"));
        server.Redirect("to-ok-relative", "/ok", 308);
        // Two hops: /to-ok, then /ok.
        server.Redirect("twice", "/to-ok", 303);
        server.Redirect("loop", "/loop");
    }

    public void Dispose()
    {
        server.Dispose();
    }

    /// <summary>
    /// Sleeps 10 ms per frame for at most 500 frames, so a transfer gets at least five seconds,
    /// enough for a one-second timeout to show. A request that is done on sending takes no frame at
    /// all. The same object is returned and the caller disposes it.
    /// </summary>
    private static WebRequest Run(TestHost host, WebRequest request)
    {
        request.SendWebRequest();
        // Frames are instant in a headless host; give the transfer real time between them.
        for (var i = 0; i < 500 && !request.isDone; i++)
        {
            host.Step();
            Thread.Sleep(10);
        }
        Assert.True(request.isDone, "request never finished");
        return request;
    }

    /// <summary>
    /// An error status is still an answer: 418 and 404 end as ProtocolError but keep their code.
    /// "nowhere" has no route, so its 404 is the server's reply to an unknown path.
    /// </summary>
    [Theory]
    [InlineData("ok", WebRequestResult.Success, 200)]
    [InlineData("teapot", WebRequestResult.ProtocolError, 418)]
    [InlineData("nowhere", WebRequestResult.ProtocolError, 404)]
    public void A_request_finishes_with_the_status_of_the_answer(string path, WebRequestResult expected, int status)
    {
        using var host = new TestHost();
        using var request = Run(host, WebRequest.Get(server.Url(path)));
        Assert.Equal(expected, request.result);
        Assert.Equal(status, request.responseCode);
        if (expected == WebRequestResult.Success) Assert.Equal("{\"currentFileTime\": 5}", request.downloadHandler.text);
        else Assert.NotNull(request.error);
    }

    [Fact]
    public void Timeouts_and_closed_ports_are_connection_errors()
    {
        using var host = new TestHost();
        using var slow = Run(host, WebRequest.Get(server.Url("slow")).WithTimeout(1));
        Assert.Equal(WebRequestResult.ConnectionError, slow.result);
        // No status line arrived before the timeout, so the code stays 0.
        Assert.Equal(0, slow.responseCode);

        // The port comes from FreePort, so the connection is expected to fail without any answer.
        using var refused = Run(host, WebRequest.Get($"http://127.0.0.1:{LocalHttpServer.FreePort()}/"));
        Assert.Equal(WebRequestResult.ConnectionError, refused.result);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not an address")]
    public void Only_web_addresses_are_fetched(string url)
    {
        using var host = new TestHost();
        using var request = WebRequest.Get(url);
        request.SendWebRequest();
        // No frame has been stepped since sending, so the address must be turned down inside
        // SendWebRequest itself.
        Assert.True(request.isDone);
        Assert.Equal(WebRequestResult.DataProcessingError, request.result);
        Assert.Equal(0, server.Hits);
    }

    [Fact]
    public void Offline_refuses_outside_addresses_at_once_but_reaches_loopback()
    {
        using var host = new TestHost();
        NetworkAccess.Offline = true;
        using var outside = WebRequest.Get("http://203.0.113.7/time");
        outside.SendWebRequest();
        // Checked without stepping the host: the offline refusal may not wait for a frame or a
        // timeout.
        Assert.True(outside.isDone);
        Assert.Equal(WebRequestResult.ConnectionError, outside.result);
        Assert.Equal("offline", BlockingHttp.Get("https://203.0.113.7/", 1000).Error);
        using var ping = new Ping("203.0.113.7");
        Assert.True(ping.isDone);
        // A refused ping is done at once and reports -1 in place of a round-trip time.
        Assert.Equal(-1, ping.time);

        // The offline flag is still set here, so success shows that loopback is exempt from it.
        using var local = Run(host, WebRequest.Get(server.Url("ok")));
        Assert.Equal(WebRequestResult.Success, local.result);
    }

    /// <summary>One fetch by the frame-driven request or by the blocking GET, seen the same way.</summary>
    private static (bool connectionError, int status, string body, string? error) Fetch(TestHost host, string url, bool blocking)
    {
        if (blocking)
        {
            var response = BlockingHttp.Get(url, 5000);
            // A blocking GET without an answer counts as a connection error, the counterpart of
            // WebRequestResult.ConnectionError below.
            return (!response.Answered, response.Status, response.Body, response.Error);
        }
        using var request = Run(host, WebRequest.Get(url).WithTimeout(5));
        // The tuple is built before the using disposes the request, so the body is read while its
        // handler is still usable.
        return (request.result == WebRequestResult.ConnectionError, (int)request.responseCode, request.downloadHandler.text, request.error);
    }

    /// <summary>
    /// The last value picks the client. The ftp and file cases run online, so their refusal comes
    /// from the scheme of the target and not from the offline rule.
    /// </summary>
    [Theory]
    [InlineData("to-outside", true, "offline", false)]
    [InlineData("to-outside", true, "offline", true)]
    [InlineData("via-loopback", true, "offline", false)]
    [InlineData("via-loopback", true, "offline", true)]
    [InlineData("to-ftp", false, "redirect refused", false)]
    [InlineData("to-ftp", false, "redirect refused", true)]
    [InlineData("to-file", false, "redirect refused", false)]
    [InlineData("to-file", false, "redirect refused", true)]
    public void A_redirect_the_rules_refuse_is_not_followed_and_fails_as_a_connection_error(string path, bool offline, string reason, bool blocking)
    {
        using var host = new TestHost();
        NetworkAccess.Offline = offline;
        var (connectionError, status, _, error) = Fetch(host, server.Url(path), blocking);
        Assert.True(connectionError);
        // The 302, 307 or 301 of the redirect itself is not passed on; a refused hop leaves the
        // status at 0.
        Assert.Equal(0, status);
        // The refusal names itself: a hop that was tried would end in a timeout or an unreachable network instead.
        Assert.StartsWith(reason, error);
    }

    /// <summary>
    /// Covers an absolute target, a relative target that must be resolved against the current
    /// address, and a chain of two hops.
    /// </summary>
    [Theory]
    [InlineData("to-ok", false)]
    [InlineData("to-ok", true)]
    [InlineData("to-ok-relative", false)]
    [InlineData("to-ok-relative", true)]
    [InlineData("twice", false)]
    [InlineData("twice", true)]
    public void Offline_a_redirect_from_loopback_to_loopback_is_followed(string path, bool blocking)
    {
        using var host = new TestHost();
        NetworkAccess.Offline = true;
        var (connectionError, status, body, _) = Fetch(host, server.Url(path), blocking);
        Assert.False(connectionError);
        Assert.Equal(200, status);
        Assert.Equal("{\"currentFileTime\": 5}", body);
        // One hit means the target was fetched exactly once, with no repeat along the way.
        Assert.Equal(1, server.HitsOf("ok"));
    }

    /// <summary>
    /// The first request plus ten followed redirects make 11 hits. The eleventh answer is not
    /// followed but handed back as it is, so the caller sees a 302 and no connection error.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_redirect_loop_ends_after_ten_hops_with_the_redirect_status(bool blocking)
    {
        using var host = new TestHost();
        var (connectionError, status, _, _) = Fetch(host, server.Url("loop"), blocking);
        Assert.False(connectionError);
        Assert.Equal(302, status);
        Assert.Equal(11, server.HitsOf("loop"));
    }

    [Fact]
    public void The_blocking_get_reports_the_status_and_reads_only_what_is_asked()
    {
        // "<html>" is exactly six characters, so the limit cuts the page right after its first
        // tag. The unusual 299 shows that the status is passed on as sent.
        var page = BlockingHttp.Get(server.Url("page"), 2000, maxChars: 6);
        Assert.True(page.Answered);
        Assert.Equal(299, page.Status);
        Assert.Equal("<html>", page.Body);

        var timeout = BlockingHttp.Get(server.Url("slow"), 200);
        Assert.False(timeout.Answered);
        Assert.Equal(0, timeout.Status);
    }

    [Fact]
    public void Only_web_addresses_are_opened_and_headless_runs_only_record_them()
    {
        using var host = new TestHost();
        using var log = Debug.Capture();
        Assert.False(Application.OpenURL("javascript:alert(1)"));
        Assert.False(Application.OpenURL("file:///tmp/x"));
        // Each refused address logs one error, which gives two.
        Assert.Equal(2, log.Errors.Count);
        Assert.True(Application.OpenURL("https://example.org/studio"));
        Assert.Equal(new[] { "https://example.org/studio" }, Application.openedUrls);

        Uri? handled = null;
        // With a handler set, its return value becomes the result of OpenURL. Returning false for
        // an allowed http address gives false as well, so the captured Uri is what tells this case
        // from a refusal.
        Application.urlHandler = u => { handled = u; return false; };
        Assert.False(Application.OpenURL("http://example.org/privacy"));
        Assert.Equal("example.org", handled!.Host);
    }
}
