using System.Globalization;
using System.Net;

namespace CocoaWorks.LoadBench;

/// <summary>Command line of the load run.</summary>
internal sealed record BenchOptions
{
    public int Players { get; init; } = 200;
    public TimeSpan Duration { get; init; } = TimeSpan.FromSeconds(60);
    public TimeSpan Warmup { get; init; } = TimeSpan.FromSeconds(3);
    public int SaveKilobytes { get; init; } = 50;
    /// <summary>Upper bound of rounds per player in one phase, whatever the duration.</summary>
    public int MaxRounds { get; init; } = 1_000_000;
    public bool Sqlite { get; init; } = true;
    public string? Postgres { get; init; }
    public Uri? ServerUrl { get; init; }
    public string? ServerDll { get; init; }

    public const string Usage = """
        CocoaWorks.LoadBench: simulated players against the game server on 127.0.0.1.
          --players N          concurrent players (200)
          --duration S         seconds per measured phase (60)
          --warmup S           seconds of unmeasured warm-up per storage (3)
          --save-kb K          size of the save document (50)
          --max-rounds M       bound on rounds per player and phase (1000000)
          --postgres CONN      also run on PostgreSQL (or COCOAWORKS_BENCH_POSTGRES)
          --no-sqlite          skip the SQLite run
          --server-url URL     use a running server (loopback only) instead of starting one
          --server-dll PATH    the server's CocoaWorks.Server.dll (found in the repository by default)
        """;

    public static BenchOptions Parse(string[] args)
    {
        var options = new BenchOptions { Postgres = Environment.GetEnvironmentVariable("COCOAWORKS_BENCH_POSTGRES") };
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int Int(int min, int max)
            {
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
                "--no-sqlite" => options with { Sqlite = false },
                "--server-url" => options with { ServerUrl = Loopback(Next()) },
                "--server-dll" => options with { ServerDll = Next() },
                _ => throw new ArgumentException($"unknown switch {args[i]}"),
            };
        }
        return options;
    }

    /// <summary>Load goes to this machine only.</summary>
    private static Uri Loopback(string text)
    {
        var uri = new Uri(text.TrimEnd('/') + "/");
        var loopback = uri.IsLoopback && (uri.Host == "localhost" || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip)));
        return loopback ? uri : throw new ArgumentException("--server-url must be a loopback address such as http://127.0.0.1:5080");
    }
}
