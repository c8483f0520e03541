using CocoaWorks.Server.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace CocoaWorks.Server;

/// <summary>Runs the server inside another process (the game), on 127.0.0.1 with a free port.</summary>
public static class EmbeddedServer
{
    public static Task<RunningServer> StartAsync(string sqlitePath, CancellationToken ct = default) =>
        StartAsync(sqlitePath, null, ct);

    /// <param name="settings">Extra configuration keys, for example "Logging:LogLevel:Default" or "Server:TokenLifetime".</param>
    /// <remarks>
    /// A damaged database file (not a database, or failing its integrity check) is moved aside as
    /// "NAME.damaged-YYYYMMDDTHHMMSSZ" with its journal files and the server starts on a fresh one:
    /// the game still holds the player's save and uploads it again. <see cref="RunningServer.MovedAside"/>
    /// names the kept file. Any other failure to start is thrown to the caller.
    /// </remarks>
    public static async Task<RunningServer> StartAsync(string sqlitePath, IReadOnlyDictionary<string, string?>? settings, CancellationToken ct = default)
    {
        try
        {
            return await StartOnceAsync(sqlitePath, settings, ct);
        }
        catch (StorageDamagedException)
        {
            var aside = MoveAside(sqlitePath);
            var server = await StartOnceAsync(sqlitePath, settings, ct);
            server.MovedAside = aside;
            return server;
        }
    }

    private static string MoveAside(string sqlitePath)
    {
        var path = Path.GetFullPath(sqlitePath);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = path + ".damaged-" + stamp;
        for (var n = 2; File.Exists(aside); n++) aside = path + ".damaged-" + stamp + "-" + n;
        File.Move(path, aside);
        foreach (var journal in new[] { "-wal", "-shm" })
            if (File.Exists(path + journal)) File.Move(path + journal, aside + journal);
        return aside;
    }

    private static Task<RunningServer> StartOnceAsync(string sqlitePath, IReadOnlyDictionary<string, string?>? settings, CancellationToken ct)
    {
        var all = new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:Console:FormatterName"] = "simple",
        };
        if (settings is not null)
            foreach (var (key, value) in settings) all[key] = value;
        all["Server:Storage"] = nameof(StorageKind.Sqlite);
        all["Server:SqlitePath"] = sqlitePath;
        return StartOnLoopbackAsync(all, null, ct);
    }

    /// <summary>Starts the composed server on 127.0.0.1 with a port the system picks.</summary>
    internal static async Task<RunningServer> StartOnLoopbackAsync(
        IReadOnlyDictionary<string, string?> settings, Action<IServiceCollection>? overrides, CancellationToken ct)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.Configuration.AddInMemoryCollection(settings);
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = Program.Build(builder, overrides);
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningServer(app, new Uri(address.TrimEnd('/') + "/"));
    }
}

/// <summary>A started server; stop or dispose it to close the port and the database.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    internal RunningServer(WebApplication app, Uri root)
    {
        _app = app;
        Root = root;
    }

    /// <summary>Scheme, host and port, for example "http://127.0.0.1:5123/".</summary>
    public Uri Root { get; }

    /// <summary>Where a damaged database file was moved before this start, or null.</summary>
    public string? MovedAside { get; internal set; }

    /// <summary>What the game uses as its server address: "http://127.0.0.1:PORT/gameapi/v1".</summary>
    public string BaseUrl => Root.GetLeftPart(UriPartial.Authority) + Protocol.BasePath;

    internal IServiceProvider Services => _app.Services;

    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        try { await _app.StopAsync(ct); }
        finally { await _app.DisposeAsync(); }
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
