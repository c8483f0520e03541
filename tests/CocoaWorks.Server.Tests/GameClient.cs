/*
 * Sends logins, uploads and downloads to a running test server and hands back the raw responses or
 * checked results. The public methods build a body or query and pass through SendAsync or
 * SendBytesAsync into SendBytesCoreAsync, which adds the headers and sends. Log in first: the
 * Login record carries the token and user id that the other calls need. Headers and Chunked are
 * read at each send, so changing them affects later requests only.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace CocoaWorks.Server.Tests;

/// <summary>Talks to the server the way the game does: same paths, headers and body member order.</summary>
internal sealed class GameClient : IDisposable
{
    public const string AppId = "tovan_androidhw";

    private readonly HttpClient _http;
    private readonly string _base;

    /// <param name="from">Loopback address the client connects from, to look like another client.</param>
    public GameClient(RunningServer server, IPAddress? from = null)
    {
        _base = server.BaseUrl;
        // Without an address the default handler does the connecting; with one, the callback makes
        // the socket itself, since the local address has to be bound before connecting.
        _http = from is null ? new HttpClient() : new HttpClient(new SocketsHttpHandler
        {
            ConnectCallback = async (context, ct) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    // Port 0 lets the system pick a free local port. The socket is IPv4, so the
                    // address must be too.
                    socket.Bind(new IPEndPoint(from, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, ct);
                    // From here the stream owns the socket and closes it; the catch below covers
                    // only a failure before that handover.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        });
    }

    /// <summary>Extra headers on every request.</summary>
    public Dictionary<string, string> Headers { get; } = [];

    /// <summary>Bodies go out in chunks with no stated length, as a streaming client sends them.</summary>
    public bool Chunked { get; set; }

    public sealed record Login(string Token, int UserId, string Raw)
    {
        /// <summary>
        /// The server's numeric id travels as text in uuid, formatted the same under any system
        /// culture.
        /// </summary>
        public string Uuid => UserId.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<Login> LoginAsync(string code, string appId = AppId)
    {
        using var response = await PostLoginAsync(LoginBody(code), appId);
        // The text is read before the status check so that a failure can show what the server
        // answered.
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"login answered {(int)response.StatusCode}: {text}");
        using var json = JsonDocument.Parse(text);
        return new Login(json.RootElement.GetProperty("token").GetString()!, json.RootElement.GetProperty("userId").GetInt32(), text);
    }

    public static string LoginBody(string code) => Json(w =>
    {
        w.WriteString("code", code);
        // These members are sent with "0" after the code, in this fixed order.
        foreach (var name in new[] { "anonymousCode", "shareType", "shareFromOpenId", "shareFromUuid", "shareFromImage", "sceneId" })
            w.WriteString(name, "0");
    });

    /// <summary>
    /// A null appId leaves out both app headers, which lets a test send a request without them.
    /// </summary>
    public Task<HttpResponseMessage> PostLoginAsync(string body, string? appId = AppId) =>
        SendAsync(HttpMethod.Post, "/users/login", body, appId, token: null);

    /// <summary>
    /// The app id in the body and the one in the header are separate arguments, so a test can make
    /// them disagree.
    /// </summary>
    public Task<HttpResponseMessage> UploadAsync(string? token, string uuid, string appId, string? data, string? appIdHeader = AppId) =>
        PostDataAsync(token, UploadBody(uuid, appId, data), appIdHeader);

    public Task<HttpResponseMessage> PostDataAsync(string? token, string body, string? appIdHeader = AppId) =>
        SendAsync(HttpMethod.Post, "/data/game", body, appIdHeader, token);

    public static string UploadBody(string uuid, string appId, string? data) => Json(w =>
    {
        w.WriteString("uuid", uuid);
        w.WriteString("appId", appId);
        // Null data is written as a JSON null, not left out, so the member is present either way.
        if (data is null) w.WriteNull("data"); else w.WriteString("data", data);
    });

    /// <summary>
    /// Both values are escaped, so characters such as &amp; or a space reach the server as data and
    /// do not split the query.
    /// </summary>
    public Task<HttpResponseMessage> DownloadAsync(string? token, string uuid, string appId = AppId, string? appIdHeader = AppId) =>
        SendAsync(HttpMethod.Get, $"/data/game?uuid={Uri.EscapeDataString(uuid)}&appId={Uri.EscapeDataString(appId)}", null, appIdHeader, token);

    /// <summary>Downloads with a valid token and returns the answer text, asserting success.</summary>
    public async Task<string> DownloadTextAsync(Login login, string appId = AppId)
    {
        // The same app id goes into the query and the header, so the two agree for any app.
        using var response = await DownloadAsync(login.Token, login.Uuid, appId, appId);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"download answered {(int)response.StatusCode}: {text}");
        return text;
    }

    public async Task UploadOkAsync(Login login, string? data, string appId = AppId)
    {
        using var response = await UploadAsync(login.Token, login.Uuid, appId, data, appId);
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"upload answered {(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
    }

    /// <summary>Sends the body's bytes as they are (for text that is not valid UTF-8).</summary>
    public Task<HttpResponseMessage> SendBytesAsync(HttpMethod method, string api, byte[] body, string? token, string? appId = AppId) =>
        SendBytesCoreAsync(method, api, body, appId, token);

    private Task<HttpResponseMessage> SendAsync(HttpMethod method, string api, string? body, string? appId, string? token) =>
        SendBytesCoreAsync(method, api, body is null ? null : Encoding.UTF8.GetBytes(body), appId, token);

    /// <summary>
    /// Awaits the send instead of returning its task, because the request is disposed when the
    /// method ends and must outlive the sending.
    /// </summary>
    private async Task<HttpResponseMessage> SendBytesCoreAsync(HttpMethod method, string api, byte[]? body, string? appId, string? token)
    {
        using var request = new HttpRequestMessage(method, _base + api);
        if (body is not null)
        {
            request.Content = Chunked ? new UnsizedContent(body) : new ByteArrayContent(body);
            // Set by hand on raw bytes, so the type goes out without a charset parameter.
            request.Content.Headers.Add("Content-Type", "application/json");
        }
        if (appId is not null)
        {
            request.Headers.Add("X-TVN-APP-ID", appId);
            request.Headers.Add("X-TVN-APP-NAME", appId);
        }
        request.Headers.Add("X-TVN-VERSION", "1.0.0");
        request.Headers.Add("X-TVN-CHANNEL", "gp");
        // Skipping validation lets a malformed token reach the server instead of throwing here.
        if (token is not null) request.Headers.TryAddWithoutValidation("X-TVN-TOKEN", token);
        // Added last and without replacing: a name already set above gets a second value.
        foreach (var (name, value) in Headers) request.Headers.TryAddWithoutValidation(name, value);
        return await _http.SendAsync(request);
    }

    private static string Json(Action<Utf8JsonWriter> members)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so it must be disposed, and thereby flushed, before the stream is
        // read.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public void Dispose() => _http.Dispose();

    /// <summary>Content that does not tell its length, so it is sent chunked, in pieces of 7 KB.</summary>
    private sealed class UnsizedContent(byte[] body) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context)
        {
            // A body of 10000 bytes goes out as 7168 and then 2832; an empty one writes nothing.
            for (var at = 0; at < body.Length; at += 7 * 1024)
            {
                await stream.WriteAsync(body.AsMemory(at, Math.Min(7 * 1024, body.Length - at)));
                await stream.FlushAsync();
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            // Returning false tells HttpClient that the length is unknown, so it sends no
            // Content-Length.
            length = 0;
            return false;
        }
    }
}
