using System.Globalization;
using System.Net;
using System.Text;

namespace CocoaWorks.Engine.Net;

/// <summary>
/// One HTTP request, sent on a worker and completed on the main thread: the answer lands in
/// <see cref="response"/>, <see cref="isDone"/> turns true and the callback runs during
/// <see cref="MainThread.Drain"/>, never on a worker. Nothing is thrown at the game: every failure
/// becomes a response with an error. A step sequence can wait with <c>yield return req.Send();</c>
/// or <c>yield return new WaitUntil(() => req.isDone);</c>.
///
/// Headers go out in the order they were set; content headers ("Content-Type") travel with the
/// body and therefore follow the others on the wire.
/// </summary>
public sealed class HttpRequest : CustomYieldInstruction, IDisposable
{
    /// <summary>Seconds a request may take when the caller sets no timeout.</summary>
    public const float DefaultTimeout = 30f;

    /// <summary>The largest answer accepted; bigger ones fail.</summary>
    public const int MaxResponseBytes = 32 * 1024 * 1024;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
        UseCookies = false,
    })
    {
        // Each request has its own timeout.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxResponseBytes,
    };

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private string? _invalid;
    private Action<HttpResponse>? _onComplete;
    private CancellationTokenSource? _cancel;
    private volatile bool _aborted;
    private bool _sent;

    public HttpRequest(string method, string url)
    {
        this.method = string.IsNullOrWhiteSpace(method) ? "GET" : method.Trim().ToUpperInvariant();
        this.url = url ?? string.Empty;
    }

    public static HttpRequest Get(string url) => new("GET", url);

    public static HttpRequest Head(string url) => new("HEAD", url);

    /// <summary>A POST whose body is the text as raw UTF-8, or no body when null.</summary>
    public static HttpRequest Post(string url, string? bodyText)
    {
        var r = new HttpRequest("POST", url);
        r.SetBodyText(bodyText);
        return r;
    }

    public string method { get; }

    public string url { get; }

    /// <summary>Seconds before the request gives up with "Request timeout"; 0 or less waits without limit.</summary>
    public float timeout = DefaultTimeout;

    /// <summary>The raw bytes sent as the body, or null for none.</summary>
    public byte[]? body;

    /// <summary>The headers in the order they were set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> requestHeaders => _headers;

    /// <summary>True once the answer (or the failure) has been applied on the main thread.</summary>
    public bool isDone { get; private set; }

    /// <summary>The outcome, once <see cref="isDone"/>.</summary>
    public HttpResponse? response { get; private set; }

    public int responseCode => response?.responseCode ?? 0;

    public string text => response?.text ?? string.Empty;

    public string? error => response?.error;

    public bool isNetworkError => response?.isNetworkError ?? false;

    public bool isHttpError => response?.isHttpError ?? false;

    public string? GetResponseHeader(string name) => response?.GetHeader(name);

    public override bool keepWaiting => !isDone;

    /// <summary>Sets the body to the text's UTF-8 bytes (no byte-order mark), or none when null.</summary>
    public void SetBodyText(string? bodyText) => body = bodyText == null ? null : Encoding.UTF8.GetBytes(bodyText);

    /// <summary>
    /// Sets a header; setting a name again replaces its value in place. A name that is not a valid
    /// header name, a value with line breaks, or a header the client manages itself makes the
    /// request fail when sent (it is never sent half-formed).
    /// </summary>
    public void SetRequestHeader(string name, string value)
    {
        value ??= string.Empty;
        if (!IsToken(name) || value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0 || IsManaged(name))
        {
            _invalid ??= $"Invalid request header '{name}'";
            Debug.LogError($"[Http] {_invalid} for {url}");
            return;
        }
        for (var i = 0; i < _headers.Count; i++)
        {
            if (string.Equals(_headers[i].Key, name, StringComparison.OrdinalIgnoreCase))
            {
                _headers[i] = new(name, value);
                return;
            }
        }
        _headers.Add(new(name, value));
    }

    /// <summary>Starts the request. Returns this request, which can be yielded from a step sequence.</summary>
    public HttpRequest Send(Action<HttpResponse>? onComplete = null)
    {
        if (_sent)
        {
            Debug.LogWarning($"[Http] {method} {url} was sent twice; the second send is ignored.");
            return this;
        }
        _sent = true;
        _onComplete = onComplete;

        HttpRequestMessage message;
        try
        {
            message = BuildMessage();
        }
        catch (Exception e)
        {
            var failure = HttpResponse.Failure(e is InvalidRequestException ? e.Message : $"Invalid request: {e.Message}");
            MainThread.Post(() => Complete(failure));
            return this;
        }

        var cancel = new CancellationTokenSource();
        if (timeout > 0) cancel.CancelAfter(TimeSpan.FromSeconds(timeout));
        _cancel = cancel;
        _ = Task.Run(() => RunAsync(message, cancel.Token));
        return this;
    }

    /// <summary>Stops a request in flight: it is done at once with "Request aborted" and its callback does not run.</summary>
    public void Abort()
    {
        if (isDone || !_sent) return;
        _aborted = true;
        _onComplete = null;
        try { _cancel?.Cancel(); }
        catch (ObjectDisposedException) { }
        Complete(HttpResponse.Failure("Request aborted"));
    }

    public void Dispose() => Abort();

    private async Task RunAsync(HttpRequestMessage message, CancellationToken token)
    {
        HttpResponse result;
        try
        {
            using (message)
            using (var answer = await Client.SendAsync(message, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false))
            {
                var data = await answer.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
                var code = (int)answer.StatusCode;
                var httpError = code >= 400;
                var error = httpError
                    ? string.Create(CultureInfo.InvariantCulture, $"HTTP/{answer.Version} {code} {answer.ReasonPhrase}")
                    : null;
                result = new HttpResponse(code, data, CollectHeaders(answer), error, false, httpError);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            result = HttpResponse.Failure(_aborted ? "Request aborted" : "Request timeout");
        }
        catch (Exception e)
        {
            result = HttpResponse.Failure(e.Message);
        }
        finally
        {
            // The worker owns the token source; Abort may still cancel it until here.
            _cancel?.Dispose();
        }
        MainThread.Post(() => Complete(result));
    }

    private void Complete(HttpResponse result)
    {
        if (isDone) return;
        response = result;
        isDone = true;
        var callback = _onComplete;
        _onComplete = null;
        callback?.Invoke(result);
    }

    private HttpRequestMessage BuildMessage()
    {
        if (_invalid != null) throw new InvalidRequestException(_invalid);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new InvalidRequestException($"Invalid URL '{url}'");

        var message = new HttpRequestMessage(new HttpMethod(method), uri);
        if (body != null) message.Content = new ByteArrayContent(body);
        foreach (var (name, value) in _headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // Not a request header, so a content header: it needs a body to ride on.
            message.Content ??= new ByteArrayContent(Array.Empty<byte>());
            if (!message.Content.Headers.TryAddWithoutValidation(name, value))
            {
                message.Dispose();
                throw new InvalidRequestException($"Invalid request header '{name}'");
            }
        }
        return message;
    }

    private static List<KeyValuePair<string, string>> CollectHeaders(HttpResponseMessage answer)
    {
        var list = new List<KeyValuePair<string, string>>();
        foreach (var h in answer.Headers.NonValidated) list.Add(new(h.Key, h.Value.ToString()));
        foreach (var h in answer.Content.Headers.NonValidated) list.Add(new(h.Key, h.Value.ToString()));
        return list;
    }

    private static bool IsManaged(string name) =>
        name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Host", StringComparison.OrdinalIgnoreCase);

    // Header names are tokens: visible ASCII without separators.
    private static bool IsToken(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (var c in name)
        {
            if (c <= ' ' || c >= 127 || "\"(),/:;<=>?@[\\]{}".Contains(c)) return false;
        }
        return true;
    }

    private sealed class InvalidRequestException(string message) : Exception(message);
}
