/*
 * Gives tests a loopback HTTP server that shows the request as sent and leaves the answer to them.
 * The constructor starts listening and launches AcceptLoop, which passes each connection to its
 * own Serve task; Serve reads one request, records it in Requests, asks the handler for an answer
 * and writes it. These tasks run alongside the test, which is why the shared queues are
 * concurrent. Dispose cancels the pending work, stops the listener and closes the accepted
 * connections.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CocoaWorks.Engine.Tests.Net;

/// <summary>A request as it arrived on the wire.</summary>
public sealed record RawRequest(string Method, string Target, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    /// <summary>
    /// Gives the position in arrival order, or -1 when the header is absent.
    /// </summary>
    public int IndexOf(string header) => Headers.ToList().FindIndex(h => string.Equals(h.Key, header, StringComparison.OrdinalIgnoreCase));
    /// <summary>
    /// The pair is a struct, so a failed search gives a default pair whose Value is null, and an
    /// absent header reads as null.
    /// </summary>
    public string? Header(string header) => Headers.FirstOrDefault(h => string.Equals(h.Key, header, StringComparison.OrdinalIgnoreCase)).Value;
}

/// <summary>An answer to send back, written verbatim; null body means none.</summary>
public sealed record RawAnswer(int Status, string Reason, string? Body, params (string Name, string Value)[] Headers);

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 that records each request byte for byte and answers
/// with what the handler returns (null: never answer, holding the connection open).
/// </summary>
public sealed class TinyHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 has the system assign a free port, so servers running at the same time do not
    /// collide; Url reads the port back after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<RawRequest, RawAnswer?> _handler;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keeps accepted connections for Dispose to close. Serve does not close them itself, which is
    /// what holds an unanswered one open.
    /// </summary>
    private readonly ConcurrentQueue<TcpClient> _clients = new();

    public TinyHttpServer(Func<RawRequest, RawAnswer?> handler)
    {
        _handler = handler;
        _listener.Start();
        _ = AcceptLoop();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public ConcurrentQueue<RawRequest> Requests { get; } = new();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        while (_clients.TryDequeue(out var c)) c.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which is the
            // normal way out of this loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _clients.Enqueue(client);
            // Not awaited, so a connection that is held open does not keep the next one from being
            // accepted.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            // Reading byte by byte stops exactly at the blank line, so no body bytes are swallowed
            // and the later read starts at the first of them.
            while (!EndsWithBlankLine(head))
            {
                if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            var start = lines[0].Split(' ');
            var headers = lines.Skip(1).Select(l => l.Split(':', 2)).Select(p => new KeyValuePair<string, string>(p[0], p[1].Trim())).ToList();
            var length = int.Parse(headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value ?? "0");
            var body = new byte[length];
            await stream.ReadExactlyAsync(body, _stop.Token);
            var request = new RawRequest(start[0], start[1], headers, body);
            // Recorded before the handler runs, so a client that has its answer will find its
            // request here.
            Requests.Enqueue(request);

            var answer = _handler(request);
            if (answer == null) return; // hold the connection open, never answer
            var bodyBytes = answer.Body == null ? Array.Empty<byte>() : Encoding.UTF8.GetBytes(answer.Body);
            var sb = new StringBuilder($"HTTP/1.1 {answer.Status} {answer.Reason}\r\n");
            foreach (var (n, v) in answer.Headers) sb.Append(n).Append(": ").Append(v).Append("\r\n");
            // The length counts UTF-8 bytes, not characters: "巧克力 ok" has 6 characters but 12
            // bytes.
            sb.Append("Content-Length: ").Append(bodyBytes.Length).Append("\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), _stop.Token);
            if (request.Method != "HEAD") await stream.WriteAsync(bodyBytes, _stop.Token);
            // Ends only the sending side, so the client sees the end of the answer while the
            // socket stays open until Dispose.
            client.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception)
        {
            // A test that ends mid-request closes the socket; nothing to report.
        }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
