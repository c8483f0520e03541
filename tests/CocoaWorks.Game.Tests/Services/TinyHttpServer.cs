/*
 * Plays a scripted web server for the client tests on a loopback port that the system picks. The
 * constructor starts a background accept loop, and each connection is served on its own task: one
 * request is read and recorded, then one answer is written and the connection closes. Tests change
 * the status, body and extra headers between requests, and those fields are read only when an
 * answer is built. The list of recorded requests is shared between the serving tasks and the test,
 * so it is touched only under its lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CocoaWorks.Game.Tests.Services;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 that answers every request with one scripted answer and
/// records what it received exactly as it came over the wire (header order included).
/// </summary>
public sealed class TinyHttpServer : IDisposable
{
    public sealed record Received(string Method, string Target, List<KeyValuePair<string, string>> Headers, string Body)
    {
        /// <summary>
        /// Find on a list of structs gives a default pair when nothing matches, so an absent header
        /// comes back as null.
        /// </summary>
        public string? Header(string name) => Headers.Find(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
    }

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Received> _received = new();

    public TinyHttpServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Status = 200;
    public string ResponseBody = "";
    /// <summary>Extra answer headers, written as given; include "Date: ..." to serve as a time source.</summary>
    public List<string> ResponseHeaders = new();

    public string Root => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public List<Received> Requests
    {
        // Hands out a copy, so a test can enumerate it while serving tasks still append; call
        // again to see later requests.
        get { lock (_received) return new List<Received>(_received); }
    }

    /// <summary>A loopback port that nothing listens on.</summary>
    public static int ClosedPort()
    {
        // Binding to port 0 makes the system choose a free port; stopping the listener releases
        // it, so connecting there is refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which ends the
            // loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            // Not awaited, so a second connection is accepted while the first is still being
            // answered.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[1];
                // Reads byte by byte up to the blank line, so no body byte is swallowed with the
                // head.
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    if (await stream.ReadAsync(buffer) == 0) return;
                    head.Append((char)buffer[0]);
                }
                var lines = head.ToString().Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
                var start = lines[0].Split(' ');
                var headers = new List<KeyValuePair<string, string>>();
                foreach (var line in lines.Skip(1))
                {
                    var colon = line.IndexOf(':');
                    headers.Add(new(line[..colon], line[(colon + 1)..].Trim()));
                }
                // Without a readable Content-Length the body counts as empty, as for a GET.
                var length = int.TryParse(headers.Find(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value, out var n) ? n : 0;
                var body = new byte[length];
                var read = 0;
                while (read < length)
                {
                    var got = await stream.ReadAsync(body.AsMemory(read));
                    if (got == 0) break;
                    read += got;
                }
                // Recorded before the answer is written, so a client that has its answer is
                // already in the list.
                lock (_received) _received.Add(new Received(start[0], start[1], headers, Encoding.UTF8.GetString(body, 0, read)));

                var payload = Encoding.UTF8.GetBytes(ResponseBody);
                var answer = new StringBuilder();
                answer.Append("HTTP/1.1 ").Append(Status).Append(' ').Append(Status < 400 ? "OK" : "Error").Append("\r\n");
                foreach (var h in ResponseHeaders) answer.Append(h).Append("\r\n");
                answer.Append("Content-Length: ").Append(start[0] == "HEAD" ? 0 : payload.Length).Append("\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(answer.ToString()));
                if (start[0] != "HEAD") await stream.WriteAsync(payload);
                await stream.FlushAsync();
            }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
