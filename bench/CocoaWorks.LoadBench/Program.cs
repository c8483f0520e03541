/*
 * Turns the options into a list of storages, measures each one in the chosen mode, prints every
 * phase as it ends and closes with a Markdown table. A storage entry carries the same
 * configuration twice, as command-line settings for a server process and as ServerOptions for
 * in-process use, plus a clean-up to run once its servers are gone. CPU figures are differences
 * between two readings, so each pair must stay tight around the phase it belongs to. A run that
 * completes returns 0 or 1 by the errors in the results; rejected options return 2.
 */
using System.Globalization;
using CocoaWorks.LoadBench;
using CocoaWorks.Server;
using CocoaWorks.Server.Storage;
using Npgsql;

// Load run of the game server on 127.0.0.1: game rounds per storage, then a trivial endpoint for scale;
// or the storage limit in process; or the game's own pattern in steps of concurrent players.
BenchOptions options;
try
{
    options = BenchOptions.Parse(args);
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    // Nothing has been created at this point, so leaving here needs no clean-up.
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(BenchOptions.Usage);
    return 2;
}

var storages = new List<(string Name, string[] Settings, ServerOptions InProcess, Func<Task> CleanUp)>();
var scratch = Directory.CreateTempSubdirectory("cocoaworks-loadbench-");
if (options.ServerUrl is not null)
{
    storages.Add(("server at " + options.ServerUrl, [], new ServerOptions(), () => Task.CompletedTask));
}
else
{
    if (options.Sqlite)
    {
        var path = Path.Combine(scratch.FullName, "bench.db");
        storages.Add(("SQLite", ["--Server:Storage=Sqlite", "--Server:SqlitePath=" + path],
            new ServerOptions { Storage = StorageKind.Sqlite, SqlitePath = path }, () => Task.CompletedTask));
    }
    if (!string.IsNullOrWhiteSpace(options.Postgres))
    {
        // A fresh schema name keeps this run's tables apart from others in the same database, so
        // the clean-up can drop the schema whole. The "N" format has 32 hex digits and no hyphens,
        // which makes 41 characters, under PostgreSQL's limit of 63 bytes for a name.
        var schema = "cw_bench_" + Guid.NewGuid().ToString("N");
        // The name is more than a label: the instance count and the database CPU reading both
        // compare it with "PostgreSQL", so a change here has to be made there too.
        storages.Add(("PostgreSQL", ["--Server:Storage=Postgres", "--Server:PostgresConnectionString=" + options.Postgres, "--Server:PostgresSchema=" + schema],
            new ServerOptions { Storage = StorageKind.Postgres, PostgresConnectionString = options.Postgres, PostgresSchema = schema },
            async () =>
            {
                await using var connection = new NpgsqlConnection(options.Postgres);
                await connection.OpenAsync();
                // A schema name cannot be sent as a query parameter, so it is quoted in the text.
                // IF EXISTS covers a run that ended before any server created the schema, and
                // CASCADE takes the tables with it.
                await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE", connection);
                await drop.ExecuteNonQueryAsync();
            }
        ));
    }
}

// Outside game mode the pool allows one connection per player, so that many requests can be under
// way without waiting in the client, which would be measured as latency. The infinite lifetime
// stops the pool from replacing connections by age in the middle of a phase.
using var http = new HttpClient(new SocketsHttpHandler
{
    MaxConnectionsPerServer = options.Mode == BenchMode.Game ? 1024 : options.Players,
    PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
})
{ Timeout = TimeSpan.FromSeconds(30) };

Console.WriteLine($"mode {options.Mode.ToString().ToLowerInvariant()}, players {(options.Mode == BenchMode.Game ? string.Join(',', options.GamePlayers) : options.Players)}, " +
    $"{options.Duration.TotalSeconds:0} s per phase, save {options.SaveKilobytes} KB, {Environment.ProcessorCount} cores, .NET {Environment.Version}");
var results = new List<PhaseResult>();
var holds = new List<string>();
// The outer finally deletes the scratch folder only after the inner one has stopped the servers,
// because the SQLite file they hold open lies in it.
try
{
    foreach (var (name, settings, inProcess, cleanUp) in storages)
    {
        // Declared outside the try so that the finally can stop the instances already running when
        // a later one fails to start.
        var processes = new List<ServerProcess>();
        try
        {
            if (options.Mode == BenchMode.Storage)
            {
                // Scoped to this block, so the continue below disposes the repository before the
                // finally drops its schema.
                await using var repository = SaveRepositoryFactory.Create(inProcess);
                await repository.InitializeAsync(CancellationToken.None);
                var run = new StorageRun(repository, options);
                // The same StorageRun serves warm-up and measurement, so players go on from the
                // versions they have reached. The warm-up's result is dropped.
                if (options.Warmup > TimeSpan.Zero) await run.PhaseAsync("warm-up", options.Warmup);
                var benchCpuBefore = BenchCpu();
                var databaseBefore = DatabaseCpuNow(name);
                var storage = await run.PhaseAsync(name + ", storage in process", options.Duration);
                results.Add(storage);
                Print(storage);
                PrintCpu(BenchCpu() - benchCpuBefore, storage, "storage and callers");
                if (databaseBefore is { } storageDb) PrintCpu(DatabaseCpuNow(name)!.Value - storageDb, storage, "PostgreSQL");
                continue;
            }

            // Only game mode on PostgreSQL starts several servers; they get the same settings and
            // so share one schema.
            var instances = options.Mode == BenchMode.Game && name == "PostgreSQL" ? options.Instances : 1;
            var roots = new List<Uri>();
            if (options.ServerUrl is null)
            {
                // Instances start one after the other: the schema step of each sees the others' tables.
                for (var i = 0; i < instances; i++)
                {
                    // The user's own server settings come last, where .NET command-line
                    // configuration lets the later value of a repeated key win.
                    processes.Add(await ServerProcess.StartAsync(options.ServerDll ?? ServerProcess.FindDll(), [.. settings, .. options.ServerSettings]));
                    roots.Add(processes[^1].Root);
                }
            }
            else roots.Add(options.ServerUrl);

            if (options.Mode == BenchMode.Game)
            {
                var label = instances > 1 ? $"{name}, {instances} instances" : name;
                var game = new GameRun(http, roots, options);
                // The largest step that passed; it stays 0 when the first one fails.
                var held = 0;
                foreach (var count in options.GamePlayers)
                {
                    var seatErrors = await game.SeatAsync(count);
                    // Read after seating and before StepAsync, so the cost of seating stays out
                    // but that of the step's warm-up is in.
                    var stepCpuBefore = processes.Sum(p => p.CpuTime.TotalMilliseconds);
                    var stepBenchBefore = BenchCpu();
                    var stepDbBefore = DatabaseCpuNow(name);
                    var step = await game.StepAsync($"{label}, {count} players", count, options.Warmup, options.Duration);
                    results.Add(step);
                    Print(step);
                    // The CPU readings span warm-up and measurement, so the divisor must too: 30 s
                    // of CPU over 5 s of warm-up and 10 s measured is 30 / 15 = 2.00 cores busy.
                    var stepSeconds = (step.Elapsed + options.Warmup).TotalSeconds;
                    var database = stepDbBefore is { } dbStart ? $"; PostgreSQL: {(DatabaseCpuNow(name)!.Value - dbStart).TotalSeconds / stepSeconds:0.00} cores busy" : "";
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  server CPU: {(processes.Sum(p => p.CpuTime.TotalMilliseconds) - stepCpuBefore) / 1000 / stepSeconds:0.00} cores busy; " +
                        $"load generator: {(BenchCpu() - stepBenchBefore).TotalSeconds / stepSeconds:0.00} cores busy{database}"));
                    var p99 = step.All.PercentileMs(99);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  -> {step.All.Count / step.Elapsed.TotalSeconds:0} req/s, p99 {p99:0.0} ms, session starts {step.Rounds}, errors {step.All.Errors} (+{seatErrors} seating)"));
                    // The first failed step ends the climb, but its result is already in the
                    // table. With steps 100, 200 and 400 and a p99 of 120 ms at 200, held stays
                    // 100 and 400 is not run.
                    if (p99 > 100 || step.All.Errors > 0 || seatErrors > 0) break;
                    held = count;
                }
                holds.Add($"{label}: holds {held} concurrent players at p99 <= 100 ms with no error (steps tried: {string.Join(", ", options.GamePlayers)})");
                continue;
            }

            var rounds = new LoadRun(http, roots[0], options);
            if (options.Warmup > TimeSpan.Zero) await rounds.GamePhaseAsync("warm-up", options.Warmup);
            // The starting values are read after the warm-up, which keeps its CPU out of the cost
            // per round.
            var cpuBefore = processes.Count > 0 ? processes[0].CpuTime : TimeSpan.Zero;
            var generatorBefore = BenchCpu();
            var roundsDbBefore = DatabaseCpuNow(name);
            var played = await rounds.GamePhaseAsync(name, options.Duration);
            // Read before anything is printed, so that console output does not count as load
            // generation.
            var generator = BenchCpu() - generatorBefore;
            var roundsDb = roundsDbBefore is { } before ? DatabaseCpuNow(name)!.Value - before : (TimeSpan?)null;
            results.Add(played);
            Print(played);
            if (processes.Count > 0) PrintCpu(processes[0].CpuTime - cpuBefore, played, "server");
            PrintCpu(generator, played, "load generator");
            if (roundsDb is { } db) PrintCpu(db, played, "PostgreSQL");
            if (!options.Health) continue;
            var health = await rounds.HealthPhaseAsync(options.Duration);
            // Renamed for the table only, where the row must tell its storage; the phase prints
            // under its own name.
            results.Add(health with { Name = name + " /health" });
            Print(health);
            Console.WriteLine($"  -> /health serves {health.RequestsPerSecond / played.RequestsPerSecond:0.0}x the requests/s of a game round mix; " +
                $"median latency ratio game/health {played.All.PercentileMs(50) / health.All.PercentileMs(50):0.0}x");
        }
        finally
        {
            // Servers stop first, so none of them is still using the schema when the clean-up
            // drops it.
            foreach (var process in processes) await process.DisposeAsync();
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
foreach (var line in holds) Console.WriteLine(line);
// Errors in seating and in the separate warm-up phases are not part of the results, so they do not
// change the exit code.
return results.Sum(r => r.All.Errors) == 0 ? 0 : 1;

// The database's CPU when its postmaster was named and the run is on it.
TimeSpan? DatabaseCpuNow(string storage) =>
    options.PostgresPid is { } pid && storage == "PostgreSQL" ? DatabaseCpu.Of(pid) : null;

// The bench's own CPU: the load generator's (or, in storage mode, the storage's and its callers').
static TimeSpan BenchCpu() => System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;

// Zero rounds count as one to avoid dividing by zero. For example, 12 s of CPU for 4000 rounds in
// 10 s prints 3.00 ms per round and 1.2 cores busy.
static void PrintCpu(TimeSpan cpu, PhaseResult result, string whose) =>
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  {whose} CPU {cpu.TotalMilliseconds / Math.Max(1, result.Rounds):0.00} ms per round, {cpu.TotalSeconds / result.Elapsed.TotalSeconds:0.0} cores busy"));

static void Print(PhaseResult result)
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{result.Name}: {result.All.Count} requests in {result.Elapsed.TotalSeconds:0.0} s = {result.RequestsPerSecond:0} req/s, {result.Rounds} rounds, errors {result.All.Errors}"));
    foreach (var (kind, series) in result.Kinds)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {kind,-9} n={series.Count,-8} median {series.PercentileMs(50),8:0.00} ms  p99 {series.PercentileMs(99),8:0.00} ms  errors {series.Errors}"));
}
