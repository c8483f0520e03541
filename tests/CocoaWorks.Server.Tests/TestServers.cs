namespace CocoaWorks.Server.Tests;

/// <summary>Starts the real server on 127.0.0.1 with a free port; in-memory SQLite and no rate limits unless asked.</summary>
internal static class TestServers
{
    public static Task<RunningServer> StartAsync(
        IReadOnlyDictionary<string, string?>? settings = null, Action<IServiceCollection>? services = null)
    {
        var all = new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:Console:FormatterName"] = "simple",
            ["Server:Storage"] = "Sqlite",
            ["Server:SqlitePath"] = ":memory:",
            ["Server:RateLimitEnabled"] = "false",
        };
        if (settings is not null)
            foreach (var (key, value) in settings) all[key] = value;
        return EmbeddedServer.StartOnLoopbackAsync(all, services, CancellationToken.None);
    }

    /// <summary>A save document shaped like the game's.</summary>
    public static string Doc(long version, double coins = 300) =>
        $"{{\"__version__\":{version},\"String\":{{\"FreeChestDay\":\"2025-01-01\"}},\"Int\":{{\"GameDiam\":7}}," +
        $"\"Double\":{{\"GameCoinDouble\":{coins.ToString(System.Globalization.CultureInfo.InvariantCulture)}}},\"Long\":{{}},\"Float\":{{}}}}";
}

/// <summary>A clock the test moves by hand.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}
