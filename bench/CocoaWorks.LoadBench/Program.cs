using System.Globalization;
using CocoaWorks.LoadBench;
using Npgsql;

// Load run of the game server on 127.0.0.1: game rounds per storage, then a trivial endpoint for scale.
BenchOptions options;
try
{
    options = BenchOptions.Parse(args);
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(BenchOptions.Usage);
    return 2;
}

var storages = new List<(string Name, string[] Settings, Func<Task> CleanUp)>();
var scratch = Directory.CreateTempSubdirectory("cocoaworks-loadbench-");
if (options.ServerUrl is not null)
{
    storages.Add(("server at " + options.ServerUrl, [], () => Task.CompletedTask));
}
else
{
    if (options.Sqlite)
        storages.Add(("SQLite", ["--Server:Storage=Sqlite", "--Server:SqlitePath=" + Path.Combine(scratch.FullName, "bench.db")],
            () => Task.CompletedTask));
    if (!string.IsNullOrWhiteSpace(options.Postgres))
    {
        var schema = "cw_bench_" + Guid.NewGuid().ToString("N");
        storages.Add(("PostgreSQL", ["--Server:Storage=Postgres", "--Server:PostgresConnectionString=" + options.Postgres, "--Server:PostgresSchema=" + schema],
            async () =>
            {
                await using var connection = new NpgsqlConnection(options.Postgres);
                await connection.OpenAsync();
                await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE", connection);
                await drop.ExecuteNonQueryAsync();
            }
        ));
    }
}

using var http = new HttpClient(new SocketsHttpHandler
{
    MaxConnectionsPerServer = options.Players,
    PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
})
{ Timeout = TimeSpan.FromSeconds(30) };

Console.WriteLine($"players {options.Players}, {options.Duration.TotalSeconds:0} s per phase, save {options.SaveKilobytes} KB, " +
    $"{Environment.ProcessorCount} cores, .NET {Environment.Version}");
var results = new List<PhaseResult>();
try
{
    foreach (var (name, settings, cleanUp) in storages)
    {
        ServerProcess? process = null;
        try
        {
            Uri root;
            if (options.ServerUrl is null)
            {
                process = await ServerProcess.StartAsync(options.ServerDll ?? ServerProcess.FindDll(), settings);
                root = process.Root;
            }
            else root = options.ServerUrl;

            var run = new LoadRun(http, root, options);
            if (options.Warmup > TimeSpan.Zero) await run.GamePhaseAsync("warm-up", options.Warmup);
            var game = await run.GamePhaseAsync(name, options.Duration);
            results.Add(game);
            Print(game);
            var health = await run.HealthPhaseAsync(options.Duration);
            results.Add(health with { Name = name + " /health" });
            Print(health);
            Console.WriteLine($"  -> /health serves {health.RequestsPerSecond / game.RequestsPerSecond:0.0}x the requests/s of a game round mix; " +
                $"median latency ratio game/health {game.All.PercentileMs(50) / health.All.PercentileMs(50):0.0}x");
        }
        finally
        {
            if (process is not null) await process.DisposeAsync();
            await cleanUp();
        }
    }
}
finally
{
    scratch.Delete(recursive: true);
}

Console.WriteLine();
Console.WriteLine("| run | requests | req/s | rounds/s | median ms | p99 ms | errors |");
Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
foreach (var result in results)
{
    var all = result.All;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {result.Name} | {all.Count} | {result.RequestsPerSecond:0} | {result.Rounds / result.Elapsed.TotalSeconds:0} | {all.PercentileMs(50):0.00} | {all.PercentileMs(99):0.00} | {all.Errors} |"));
}
return results.Sum(r => r.All.Errors) == 0 ? 0 : 1;

static void Print(PhaseResult result)
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{result.Name}: {result.All.Count} requests in {result.Elapsed.TotalSeconds:0.0} s = {result.RequestsPerSecond:0} req/s, {result.Rounds} rounds, errors {result.All.Errors}"));
    foreach (var (kind, series) in result.Kinds)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {kind,-9} n={series.Count,-8} median {series.PercentileMs(50),8:0.00} ms  p99 {series.PercentileMs(99),8:0.00} ms  errors {series.Errors}"));
}
