namespace CocoaWorks.Server.Tests;

/// <summary>A fact that runs against a real PostgreSQL, and is reported as skipped when none is configured.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public const string Variable = "COCOAWORKS_TEST_POSTGRES";

    public PostgresFactAttribute()
    {
        if (string.IsNullOrWhiteSpace(ConnectionString))
            Skip = $"set {Variable} to a PostgreSQL connection string to run the PostgreSQL tests";
    }

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable);

    /// <summary>A schema of its own per test, so runs and tests never see each other's rows.</summary>
    public static string NewSchema() => "cw_test_" + Guid.NewGuid().ToString("N");
}
