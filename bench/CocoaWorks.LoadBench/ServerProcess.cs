/*
 * Starts a server on a free loopback port and returns it only once its health endpoint answers
 * 200. Until then StartAsync polls, and it gives up when the process exits or 60 seconds have
 * passed, throwing with the output gathered so far. The caller owns the returned object: disposing
 * it kills the process if it still runs, and CpuTime must be read before that.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace CocoaWorks.LoadBench;

/// <summary>The standalone server, started as its own process on 127.0.0.1 with rate limits off.</summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Holds lines from standard output as well as standard error. The reader callbacks run on
    /// other threads, hence the lock around each use.
    /// </summary>
    private readonly List<string> _errors = [];

    private ServerProcess(Process process, Uri root)
    {
        _process = process;
        Root = root;
    }

    public Uri Root { get; }

    /// <summary>CPU time the server has used so far, all its threads: a cost per request that the machine's load moves less than latency.</summary>
    public TimeSpan CpuTime
    {
        get
        {
            // Process can keep values it has read before; Refresh drops them, so that differences
            // between two readings are real.
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public static async Task<ServerProcess> StartAsync(string dll, IReadOnlyList<string> settings)
    {
        var port = FreePort();
        var root = new Uri($"http://127.0.0.1:{port}/");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        // Each entry is passed as one argument, so a connection string with spaces stays whole.
        // The caller's settings follow the fixed ones.
        foreach (var arg in (string[])[dll, "--urls", root.ToString().TrimEnd('/'),
            "--Server:RateLimitEnabled=false", "--Logging:LogLevel:Default=Warning", "--Logging:Console:FormatterName=simple", .. settings])
            start.ArgumentList.Add(arg);

        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the server");
        var server = new ServerProcess(process, root);
        // Both redirected pipes have to be drained for as long as the server runs, or it would
        // block on writing once a pipe is full.
        process.OutputDataReceived += (_, e) => server.Keep(e.Data);
        process.ErrorDataReceived += (_, e) => server.Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            if (process.HasExited) break;
            // A refused connection or a 2-second timeout only means the server is not ready yet,
            // so both are swallowed and the loop tries again.
            try
            {
                using var health = await http.GetAsync(new Uri(root, "health"));
                if (health.StatusCode == HttpStatusCode.OK) return server;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(200);
        }
        var output = server.Output();
        // Stops a server that is running but not answering, so a failed start leaves no process
        // behind.
        await server.DisposeAsync();
        throw new InvalidOperationException("the server did not come up:\n" + output);
    }

    private void Keep(string? line)
    {
        // A null line marks the end of the stream. Only the first 200 lines are kept, which bounds
        // the memory on a long run.
        if (line is null) return;
        lock (_errors) if (_errors.Count < 200) _errors.Add(line);
    }

    public string Output()
    {
        lock (_errors) return string.Join('\n', _errors);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; the listener closes on return so that the
        // server can bind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>The server's dll next to this bench in the same repository and configuration.</summary>
    public static string FindDll()
    {
        // The configuration is the folder above the framework folder: bin/Release/net10.0/ gives
        // "Release".
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Release";
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            // Climbs until the folder that holds the solution file; if the dll is missing there,
            // the search ends with an error instead of going further up.
            if (!File.Exists(Path.Combine(folder.FullName, "CocoaWorks.slnx"))) continue;
            var dll = Path.Combine(folder.FullName, "src", "CocoaWorks.Server", "bin", configuration, "net10.0", "CocoaWorks.Server.dll");
            return File.Exists(dll) ? dll : throw new FileNotFoundException("build the server first (or pass --server-dll)", dll);
        }
        throw new FileNotFoundException("repository not found above " + AppContext.BaseDirectory + "; pass --server-dll");
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            // Kill returns before the process is gone, and callers go on to remove the files and
            // schema it was using.
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
    }
}
