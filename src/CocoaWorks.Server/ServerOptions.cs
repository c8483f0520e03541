using System.Text.RegularExpressions;

namespace CocoaWorks.Server;

public enum StorageKind { Sqlite, Postgres }

/// <summary>Every setting of the server, bound from the "Server" configuration section.</summary>
public sealed partial record ServerOptions
{
    public const string SectionName = "Server";

    /// <summary>SQLite for one instance; PostgreSQL when several instances share one database.</summary>
    public StorageKind Storage { get; init; } = StorageKind.Sqlite;

    /// <summary>SQLite database file; ":memory:" keeps everything in memory (tests).</summary>
    public string SqlitePath { get; init; } = "data/cocoaworks-server.db";

    /// <summary>Secret: may hold a password, so it is never logged or printed.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>Schema that holds the tables, created when missing.</summary>
    public string PostgresSchema { get; init; } = "cocoaworks";

    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>Login tokens kept per user; older ones stop working.</summary>
    public int TokensKeptPerUser { get; init; } = 10;

    /// <summary>Save versions kept per player and app for recovery; 0 keeps all.</summary>
    public int SaveVersionsKept { get; init; } = 20;

    public int MaxCodeLength { get; init; } = 128;

    public int MaxLoginBytes { get; init; } = 16 * 1024;

    public int MaxUploadBytes { get; init; } = 1024 * 1024;

    /// <summary>App ids allowed to log in; empty allows any well-formed id.</summary>
    public string[] AppIds { get; init; } = [];

    public bool RateLimitEnabled { get; init; } = true;

    public int RateLimitWindowSeconds { get; init; } = 60;

    /// <summary>Logins per client address and window.</summary>
    public int LoginPermitsPerWindow { get; init; } = 30;

    /// <summary>Uploads and downloads per client address and window: the outer bound for every player behind one address.</summary>
    public int SavePermitsPerWindow { get; init; } = 300;

    /// <summary>Uploads and downloads per authenticated player and window.</summary>
    public int PlayerSavePermitsPerWindow { get; init; } = 60;

    /// <summary>Save calls refused for their token, per client address and window.</summary>
    public int RefusedCallPermitsPerWindow { get; init; } = 60;

    /// <summary>Reverse proxies whose X-Forwarded-For is trusted for the client address; empty trusts none.</summary>
    public string[] ForwardedProxies { get; init; } = [];

    public static ServerOptions From(IConfiguration configuration)
    {
        var options = configuration.GetSection(SectionName).Get<ServerOptions>() ?? new ServerOptions();
        options.Validate();
        return options;
    }

    /// <summary>Fails at start-up rather than on the first request.</summary>
    public void Validate()
    {
        var errors = new List<string>();
        if (Storage == StorageKind.Sqlite && string.IsNullOrWhiteSpace(SqlitePath))
            errors.Add("SqlitePath is empty");
        if (Storage == StorageKind.Postgres && string.IsNullOrWhiteSpace(PostgresConnectionString))
            errors.Add("PostgresConnectionString is empty");
        if (!SchemaName().IsMatch(PostgresSchema))
            errors.Add("PostgresSchema must be a plain lower-case identifier");
        if (TokenLifetime <= TimeSpan.Zero) errors.Add("TokenLifetime must be positive");
        if (TokensKeptPerUser < 1) errors.Add("TokensKeptPerUser must be at least 1");
        if (SaveVersionsKept is < 0 or 1) errors.Add("SaveVersionsKept must be 0 (all) or at least 2");
        if (MaxCodeLength < 1) errors.Add("MaxCodeLength must be positive");
        if (MaxLoginBytes < 256) errors.Add("MaxLoginBytes must be at least 256");
        if (MaxUploadBytes < 1024) errors.Add("MaxUploadBytes must be at least 1024");
        if (RateLimitWindowSeconds < 1) errors.Add("RateLimitWindowSeconds must be positive");
        if (LoginPermitsPerWindow < 1 || SavePermitsPerWindow < 1 || PlayerSavePermitsPerWindow < 1 || RefusedCallPermitsPerWindow < 1)
            errors.Add("rate limit permits must be positive");
        foreach (var proxy in ForwardedProxies)
            if (!System.Net.IPAddress.TryParse(proxy, out _)) errors.Add($"ForwardedProxies entry '{proxy}' is not an IP address");
        foreach (var appId in AppIds)
            if (!Protocol.IsWellFormedAppId(appId)) errors.Add($"AppIds entry '{appId}' is not a well-formed app id");
        if (errors.Count > 0)
            throw new InvalidOperationException("Invalid server settings: " + string.Join("; ", errors));
    }

    public bool IsAllowedAppId(string appId) => AppIds.Length == 0 || Array.IndexOf(AppIds, appId) >= 0;

    /// <summary>Without the connection string, which may carry a password.</summary>
    public override string ToString() =>
        $"Storage={Storage}, TokenLifetime={TokenLifetime}, MaxUploadBytes={MaxUploadBytes}, " +
        $"SaveVersionsKept={SaveVersionsKept}, RateLimitEnabled={RateLimitEnabled}";

    [GeneratedRegex("^[a-z_][a-z0-9_]{0,62}$")]
    private static partial Regex SchemaName();
}
