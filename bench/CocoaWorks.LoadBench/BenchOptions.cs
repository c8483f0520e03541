/*
 * Holds the settings of a load run and reads them from the command line. Parse starts from the
 * property defaults and one environment variable, then goes through the arguments from left to
 * right, replacing the record by a changed copy for each switch. A repeated switch therefore
 * overrides the earlier one, except --server-setting, which adds to a list. Setting and Loopback
 * check and reshape their text before it is stored, and bad input ends in an exception rather than
 * a fallback value.
 */
using System.Globalization;
using System.Net;

namespace CocoaWorks.LoadBench;

/// <summary>
/// The member names are also the values of --mode, matched without regard to case, so renaming one
/// changes the command line.
/// </summary>
internal enum BenchMode { Rounds, Storage, Game }

/// <summary>Command line of the load run.</summary>
internal sealed record BenchOptions
{
    public BenchMode Mode { get; init; } = BenchMode.Rounds;
    /// <summary>Game pattern: the numbers of concurrent players tried, in growing order.</summary>
    public IReadOnlyList<int> GamePlayers { get; init; } = [10_000, 25_000, 50_000, 100_000, 150_000];
    /// <summary>
    /// Also the width of the window over which a step spreads its players' first uploads.
    /// </summary>
    public TimeSpan UploadEvery { get; init; } = TimeSpan.FromSeconds(90);
    /// <summary>
    /// Only the mean: single sessions are drawn from an exponential distribution, so many are much
    /// shorter and a few much longer.
    /// </summary>
    public TimeSpan MeanSession { get; init; } = TimeSpan.FromMinutes(10);
    /// <summary>Server instances sharing the database in the game pattern (PostgreSQL only).</summary>
    public int Instances { get; init; } = 1;
    /// <summary>
    /// Used by the rounds pattern, where it also fixes the size of the per-player version table;
    /// the game pattern takes its counts from GamePlayers.
    /// </summary>
    public int Players { get; init; } = 200;
    public TimeSpan Duration { get; init; } = TimeSpan.FromSeconds(60);
    public TimeSpan Warmup { get; init; } = TimeSpan.FromSeconds(3);
    /// <summary>
    /// Multiplied by 1024 for SaveText, so 50 asks for about 51,200 bytes.
    /// </summary>
    public int SaveKilobytes { get; init; } = 50;
    /// <summary>Upper bound of rounds per player in one phase, whatever the duration.</summary>
    public int MaxRounds { get; init; } = 1_000_000;
    public bool Sqlite { get; init; } = true;
    public bool Health { get; init; } = true;
    public string? Postgres { get; init; }
    /// <summary>The PostgreSQL postmaster's process id: its CPU and its backends' are printed per phase (Linux).</summary>
    public int? PostgresPid { get; init; }
    /// <summary>
    /// Comes out of Loopback with exactly one slash at the end, which joining relative paths to it
    /// depends on.
    /// </summary>
    public Uri? ServerUrl { get; init; }
    public string? ServerDll { get; init; }
    /// <summary>Settings passed on to the started servers after the bench's own, e.g. "Logging:LogLevel:Default=Information".</summary>
    public IReadOnlyList<string> ServerSettings { get; init; } = [];

    /// <summary>
    /// The defaults in brackets are typed by hand and must be changed together with the property
    /// initialisers.
    /// </summary>
    public const string Usage = """
        CocoaWorks.LoadBench: simulated players against the game server on 127.0.0.1.
          --mode rounds        each player logs in, uploads and downloads, over and over (default)
          --mode storage       the same storage calls straight to the database, in this process, no HTTP
          --mode game          the game's pattern: a session logs in and downloads once, uploads every
                               90 s, and ends; steps of concurrent players, p99 per step
          --game-players LIST  game mode: concurrent players per step (10000,25000,50000,100000,150000)
          --upload-every S     game mode: seconds between a session's uploads (90)
          --session-minutes M  game mode: mean session length (10)
          --instances N        game mode on PostgreSQL: server instances on the one database (1)
          --players N          concurrent players (200)
          --duration S         seconds per measured phase (60)
          --warmup S           seconds of unmeasured warm-up per storage (3)
          --save-kb K          size of the save document (50)
          --max-rounds M       bound on rounds per player and phase (1000000)
          --postgres CONN      also run on PostgreSQL (or COCOAWORKS_BENCH_POSTGRES)
          --postgres-pid PID   the PostgreSQL postmaster's pid: print the database's CPU per phase (Linux)
          --no-sqlite          skip the SQLite run
          --no-health          skip the /health phase after the game rounds
          --server-url URL     use a running server (loopback only) instead of starting one
          --server-dll PATH    the server's CocoaWorks.Server.dll (found in the repository by default)
          --server-setting K=V a setting for the started servers, after the bench's own (repeatable), e.g.
                               Logging:LogLevel:Default=Information to measure with the shipped log level
        """;

    /// <summary>
    /// Numbers are read with the invariant culture and checked against the range given beside the
    /// switch. The --game-players list is sorted, so "25000,10000" runs as 10000, 25000 and each
    /// step can keep the players seated before it and add only the difference. Text that is not a
    /// number fails in int.Parse with its own exception.
    /// </summary>
    public static BenchOptions Parse(string[] args)
    {
        // The variable only sets the starting value, so a --postgres switch wins over it; with
        // neither, Postgres stays null.
        var options = new BenchOptions { Postgres = Environment.GetEnvironmentVariable("COCOAWORKS_BENCH_POSTGRES") };
        for (var i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index onto the value, and the loop's i++ then steps past it.
            // When there is no value the index stays put, so the message names the switch.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int Int(int min, int max)
            {
                // Taken before Next moves the index; otherwise the error for "--players 9000"
                // would name 9000 instead of --players.
                var name = args[i];
                var value = int.Parse(Next(), CultureInfo.InvariantCulture);
                return value >= min && value <= max ? value : throw new ArgumentException($"{name} must be in {min}..{max}");
            }
            options = args[i] switch
            {
                "--players" => options with { Players = Int(1, 5000) },
                "--duration" => options with { Duration = TimeSpan.FromSeconds(Int(1, 3600)) },
                "--warmup" => options with { Warmup = TimeSpan.FromSeconds(Int(0, 600)) },
                "--save-kb" => options with { SaveKilobytes = Int(1, 900) },
                "--max-rounds" => options with { MaxRounds = Int(1, 100_000_000) },
                "--postgres" => options with { Postgres = Next() },
                "--postgres-pid" => options with { PostgresPid = Int(1, int.MaxValue) },
                "--no-sqlite" => options with { Sqlite = false },
                "--no-health" => options with { Health = false },
                "--mode" => options with { Mode = Enum.Parse<BenchMode>(Next(), ignoreCase: true) },
                "--game-players" => options with
                {
                    GamePlayers = [.. Next().Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture))
                        .Select(n => n is >= 1 and <= 1_000_000 ? n : throw new ArgumentException("--game-players must be in 1..1000000")).Order()],
                },
                "--upload-every" => options with { UploadEvery = TimeSpan.FromSeconds(Int(1, 3600)) },
                "--session-minutes" => options with { MeanSession = TimeSpan.FromMinutes(Int(1, 1440)) },
                "--instances" => options with { Instances = Int(1, 8) },
                "--server-url" => options with { ServerUrl = Loopback(Next()) },
                "--server-dll" => options with { ServerDll = Next() },
                "--server-setting" => options with { ServerSettings = [.. options.ServerSettings, Setting(Next())] },
                _ => throw new ArgumentException($"unknown switch {args[i]}"),
            };
        }
        return options;
    }

    /// <summary>
    /// Turns "A=1" into "--A=1", the form of a command-line setting. The equals sign must not come
    /// first, so the key is never empty, though the value may be; text that already starts with a
    /// dash is refused because the dashes are added here.
    /// </summary>
    private static string Setting(string text) =>
        text.IndexOf('=', StringComparison.Ordinal) > 0 && !text.StartsWith('-') ? "--" + text : throw new ArgumentException("--server-setting takes KEY=VALUE");

    /// <summary>Load goes to this machine only.</summary>
    private static Uri Loopback(string text)
    {
        // Without the slash at the end, joining a relative path would replace the last segment of
        // the address instead of adding to it.
        var uri = new Uri(text.TrimEnd('/') + "/");
        // The host has to be the name localhost or an address that parses as loopback. An IPv6
        // host comes in square brackets, which are trimmed off for the address parser.
        var loopback = uri.IsLoopback && (uri.Host == "localhost" || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip)));
        return loopback ? uri : throw new ArgumentException("--server-url must be a loopback address such as http://127.0.0.1:5080");
    }
}
