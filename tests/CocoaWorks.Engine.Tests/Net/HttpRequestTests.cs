/*
 * Exercises HttpRequest over real loopback sockets against TinyHttpServer: answers, error
 * statuses, timeouts, aborts, bad input and waiting in a coroutine. The answer arrives while the
 * test thread is busy elsewhere and is queued on MainThread; state and callback follow when the
 * test drains that queue, through DrainUntilDone, a direct Drain or EngineHost.Advance. Abort is
 * the exception and ends the request on the spot. The queue is static, so it is cleared before and
 * after each test to keep leftovers of one test from running in the next.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using CocoaWorks.Engine.Net;

namespace CocoaWorks.Engine.Tests.Net;

public sealed class HttpRequestTests : IDisposable
{
    /// <summary>
    /// Compared as text, so the header has to come through without being parsed and formatted
    /// again.
    /// </summary>
    private const string DateValue = "Wed, 23 Dec 2026 16:50:21 GMT";
    private readonly MemoryLogSink _log = new();

    public HttpRequestTests()
    {
        MainThread.Clear();
        Debug.AddSink(_log);
    }

    public void Dispose()
    {
        Debug.RemoveSink(_log);
        MainThread.Clear();
    }

    /// <summary>Plays the frame loop until the request is done: drains the main-thread queue between short sleeps.</summary>
    private static void DrainUntilDone(HttpRequest request)
    {
        // The deadline turns a lost completion into a failed assertion instead of a test run that
        // hangs.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!request.isDone)
        {
            Assert.True(DateTime.UtcNow < deadline, "request never completed");
            MainThread.Drain();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void Get_returns_status_text_and_headers_and_the_callback_runs_on_the_draining_thread()
    {
        // The server adds no Content-Type, so the Chinese characters survive only if text is
        // decoded as UTF-8 when no charset is given.
        using var server = new TinyHttpServer(_ => new RawAnswer(200, "OK", "巧克力 ok", ("Date", DateValue), ("X-Extra", "1")));
        HttpResponse? seen = null;
        // No managed thread has the id -1, so a callback that never ran cannot pass the thread
        // check below.
        var callbackThread = -1;
        var request = HttpRequest.Get(server.Url + "/data/game?uuid=7&appId=a").Send(r =>
        {
            seen = r;
            callbackThread = Environment.CurrentManagedThreadId;
        });

        // The answer is only applied when the main loop drains its queue.
        Assert.True(SpinWait.SpinUntil(() => MainThread.Pending > 0, TimeSpan.FromSeconds(30)));
        // Something is pending by now, so these checks show that a queued answer alone changes
        // neither the request nor the captured response.
        Assert.False(request.isDone);
        Assert.Null(seen);
        MainThread.Drain();

        Assert.True(request.isDone);
        Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
        Assert.Same(request.response, seen);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("巧克力 ok", request.text);
        Assert.Null(request.error);
        Assert.False(request.isNetworkError);
        Assert.False(request.isHttpError);
        Assert.Equal(DateValue, request.GetResponseHeader("Date"));
        var names = seen!.headers.Select(h => h.Key).ToList();
        // Compares relative positions instead of fixed indexes because the server adds
        // Content-Length and Connection headers of its own.
        Assert.True(names.IndexOf("Date") < names.IndexOf("X-Extra"), string.Join(",", names));

        var raw = Assert.Single(server.Requests);
        Assert.Equal("GET", raw.Method);
        Assert.Equal("/data/game?uuid=7&appId=a", raw.Target);
        Assert.Null(raw.Header("Content-Type"));
        Assert.Empty(raw.Body);
    }

    [Fact]
    public void Post_sends_headers_in_the_order_set_and_the_body_as_raw_utf8()
    {
        using var server = new TinyHttpServer(_ => new RawAnswer(200, "OK", "{}"));
        const string body = "{\"code\":\"游客\",\"n\":1}";
        var request = HttpRequest.Post(server.Url + "/users/login", body);
        request.SetRequestHeader("Content-Type", "application/json");
        string[] ordered = { "X-TVN-APP-ID", "X-TVN-APP-NAME", "X-TVN-VERSION", "X-TVN-CHANNEL", "X-TVN-TOKEN" };
        foreach (var name in ordered) request.SetRequestHeader(name, "v-" + name);
        // Setting the header again must not move it to the end, since the order check below still
        // expects it in third place.
        request.SetRequestHeader("X-TVN-VERSION", "1.0.0"); // a second set replaces in place
        request.timeout = 8;
        request.Send();
        DrainUntilDone(request);

        Assert.Equal(200, request.responseCode);
        var raw = Assert.Single(server.Requests);
        Assert.Equal("POST", raw.Method);
        var positions = ordered.Select(raw.IndexOf).ToArray();
        // IndexOf gives -1 for a header that never arrived, and a leading -1 would still leave the
        // positions sorted, so it is ruled out first.
        Assert.DoesNotContain(-1, positions);
        Assert.Equal(positions.Order(), positions);
        Assert.Equal("1.0.0", raw.Header("X-TVN-VERSION"));
        Assert.Equal("application/json", raw.Header("Content-Type"));
        Assert.Equal(Encoding.UTF8.GetBytes(body), raw.Body);
    }

    [Theory]
    [InlineData(400, "Bad Request")]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    public void Error_status_is_an_http_error_that_keeps_the_answer_text(int status, string reason)
    {
        using var server = new TinyHttpServer(_ => new RawAnswer(status, reason, "why"));
        HttpResponse? seen = null;
        var request = HttpRequest.Get(server.Url + "/x").Send(r => seen = r);
        DrainUntilDone(request);

        Assert.NotNull(seen);
        // An error status still means that the exchange itself worked, so the HTTP flag is set and
        // the network flag stays clear. The error takes the form of the status line, for example
        // "HTTP/1.1 404 Not Found", and the body stays readable in text.
        Assert.True(request.isHttpError);
        Assert.False(request.isNetworkError);
        Assert.Equal(status, request.responseCode);
        Assert.Equal($"HTTP/1.1 {status} {reason}", request.error);
        Assert.Equal("why", request.text);
    }

    [Fact]
    public void Server_that_never_answers_times_out_as_a_network_error()
    {
        // A null answer makes the server keep the socket open in silence, so it is the 0.3 second
        // timeout that has to end this request.
        using var server = new TinyHttpServer(_ => null);
        HttpResponse? seen = null;
        var request = HttpRequest.Get(server.Url + "/slow");
        request.timeout = 0.3f;
        request.Send(r => seen = r);
        DrainUntilDone(request);

        Assert.NotNull(seen);
        Assert.True(request.isNetworkError);
        Assert.Equal("Request timeout", request.error);
        // With no status line received the code stays 0, and text is an empty string, not null.
        Assert.Equal(0, request.responseCode);
        Assert.Equal("", request.text);
    }

    [Fact]
    public void Refused_connection_is_a_network_error()
    {
        // Port 0 lets the system pick a free port. Once the listener is stopped nothing listens
        // there, so connecting to that port is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var request = HttpRequest.Get($"http://127.0.0.1:{port}/").Send();
        DrainUntilDone(request);

        Assert.True(request.isNetworkError);
        Assert.False(request.isHttpError);
        Assert.False(string.IsNullOrEmpty(request.error));
        Assert.Equal(0, request.responseCode);
    }

    [Fact]
    public void Head_request_reads_the_date_header_without_a_body()
    {
        // The server answers HEAD with a Content-Length of 13 but holds the body back, so a client
        // that waited for those 13 bytes would not complete normally.
        using var server = new TinyHttpServer(_ => new RawAnswer(200, "OK", "body not sent", ("Date", DateValue)));
        var request = HttpRequest.Head(server.Url + "/");
        request.timeout = 5;
        request.Send();
        DrainUntilDone(request);

        Assert.Equal("HEAD", Assert.Single(server.Requests).Method);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("", request.text);
        var date = Assert.Single(request.response!.headers, h => h.Key == "Date");
        Assert.Equal(DateValue, date.Value);
    }

    /// <summary>
    /// The cases are a value whose line break would start a second header, a name with a space, and
    /// a Content-Length of 5 that contradicts the one-byte body.
    /// </summary>
    [Theory]
    [InlineData("X-Token", "a\r\nX-Injected: 1")]
    [InlineData("Bad Name", "v")]
    [InlineData("Content-Length", "5")]
    public void Bad_header_fails_the_request_without_sending_it(string name, string value)
    {
        using var server = new TinyHttpServer(_ => new RawAnswer(200, "OK", "ok"));
        var request = HttpRequest.Post(server.Url + "/", "x");
        // Setting the bad header does not throw; the failure shows up after Send as a network
        // error, through the usual completion.
        request.SetRequestHeader(name, value);
        request.Send();
        DrainUntilDone(request);

        Assert.True(request.isNetworkError);
        Assert.Contains("Invalid request header", request.error);
        // The server records a request before answering it, so an empty queue shows that rejection
        // came before a complete request went out.
        Assert.Empty(server.Requests);
        Assert.True(_log.Contains("Invalid request header"));
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("")]
    public void Bad_url_completes_with_an_error(string url)
    {
        HttpResponse? seen = null;
        // Send must not throw on unparsable text, a scheme other than HTTP or an empty string: the
        // caller still gets its callback, with the error in the response's request.
        var request = HttpRequest.Get(url).Send(r => seen = r);
        DrainUntilDone(request);
        Assert.NotNull(seen);
        Assert.True(request.isNetworkError);
        Assert.StartsWith("Invalid URL", request.error);
    }

    [Fact]
    public void Abort_finishes_at_once_without_calling_back_and_a_step_sequence_stops_waiting()
    {
        using var server = new TinyHttpServer(_ => null);
        var called = false;
        var request = HttpRequest.Get(server.Url + "/").Send(_ => called = true);
        Assert.True(request.keepWaiting);
        // Unlike a normal completion, this takes effect without a drain, so the state is checked
        // straight away.
        request.Abort();

        Assert.True(request.isDone);
        Assert.False(request.keepWaiting);
        Assert.Equal("Request aborted", request.error);
        // Gives a late completion up to five seconds to reach the queue. The result is ignored
        // because there may be none; if there is one, draining it must neither call back nor
        // replace the error.
        SpinWait.SpinUntil(() => MainThread.Pending > 0, TimeSpan.FromSeconds(5));
        MainThread.Drain();
        Assert.False(called);
        Assert.Equal("Request aborted", request.error);
    }

    [Fact]
    public void A_request_waited_on_by_a_step_sequence_resumes_after_the_answer()
    {
        using var server = new TinyHttpServer(_ => new RawAnswer(200, "OK", "fine"));
        var host = new EngineHost();
        try
        {
            string? result = null;
            System.Collections.IEnumerator Steps()
            {
                var req = HttpRequest.Get(server.Url + "/").Send();
                // Yielding the request suspends the sequence for as long as keepWaiting is true,
                // so text is read only once the answer has been applied.
                yield return req;
                result = req.text;
            }
            var go = new GameObject("runner");
            go.AddComponent<StepRunner>().StartCoroutine(Steps());
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (result == null && DateTime.UtcNow < deadline)
            {
                // Nothing else here drains the main-thread queue, so Advance has to deliver the
                // answer as well as resume the coroutine.
                host.Advance(0.02f);
                Thread.Sleep(2);
            }
            Assert.Equal("fine", result);
        }
        finally
        {
            host.Dispose();
        }
    }

    /// <summary>
    /// StartCoroutine needs a MonoBehaviour to run on, and an empty one is enough to host Steps.
    /// </summary>
    private sealed class StepRunner : MonoBehaviour { }
}
