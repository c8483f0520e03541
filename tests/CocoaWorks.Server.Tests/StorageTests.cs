using CocoaWorks.Server.Storage;
using Npgsql;

namespace CocoaWorks.Server.Tests;

public sealed class SqliteStorageTests : SaveRepositoryContract, IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cocoaworks-server-");

    protected override ServerOptions Options => new() { Storage = StorageKind.Sqlite, SqlitePath = Path.Combine(_folder.FullName, "s.db") };

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact] public Task Same_code_is_one_user_even_when_logins_race_() => Same_code_is_one_user_even_when_logins_race();
    [Fact] public Task Tokens_are_found_by_hash_and_only_the_newest_are_kept_() => Tokens_are_found_by_hash_and_only_the_newest_are_kept();
    [Fact] public Task Expired_tokens_go_at_the_next_login_() => Expired_tokens_go_at_the_next_login();
    [Fact] public Task Current_save_is_the_highest_version_since_the_last_clear_() => Current_save_is_the_highest_version_since_the_last_clear();
    [Fact] public Task Pruning_keeps_the_newest_versions_and_the_current_one_() => Pruning_keeps_the_newest_versions_and_the_current_one();
    [Fact] public Task Schema_creation_is_repeatable_and_keeps_the_data_() => Schema_creation_is_repeatable_and_keeps_the_data();
}

public sealed class PostgresStorageTests : SaveRepositoryContract
{
    private readonly string _schema = PostgresFactAttribute.NewSchema();

    protected override ServerOptions Options => new()
    {
        Storage = StorageKind.Postgres,
        PostgresConnectionString = PostgresFactAttribute.ConnectionString,
        PostgresSchema = _schema,
    };

    protected override async Task CleanUpAsync()
    {
        if (string.IsNullOrWhiteSpace(PostgresFactAttribute.ConnectionString)) return;
        await DropSchemaAsync(_schema);
    }

    internal static async Task DropSchemaAsync(string schema)
    {
        await using var connection = new NpgsqlConnection(PostgresFactAttribute.ConnectionString);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE", connection);
        await drop.ExecuteNonQueryAsync();
    }

    [PostgresFact] public Task Same_code_is_one_user_even_when_logins_race_() => Same_code_is_one_user_even_when_logins_race();
    [PostgresFact] public Task Tokens_are_found_by_hash_and_only_the_newest_are_kept_() => Tokens_are_found_by_hash_and_only_the_newest_are_kept();
    [PostgresFact] public Task Expired_tokens_go_at_the_next_login_() => Expired_tokens_go_at_the_next_login();
    [PostgresFact] public Task Current_save_is_the_highest_version_since_the_last_clear_() => Current_save_is_the_highest_version_since_the_last_clear();
    [PostgresFact] public Task Pruning_keeps_the_newest_versions_and_the_current_one_() => Pruning_keeps_the_newest_versions_and_the_current_one();
    [PostgresFact] public Task Schema_creation_is_repeatable_and_keeps_the_data_() => Schema_creation_is_repeatable_and_keeps_the_data();

    [PostgresFact]
    public async Task Server_on_postgres_round_trips_a_save_and_two_instances_share_it()
    {
        var settings = new Dictionary<string, string?>
        {
            ["Server:Storage"] = "Postgres",
            ["Server:PostgresConnectionString"] = PostgresFactAttribute.ConnectionString,
            ["Server:PostgresSchema"] = _schema,
        };
        // Two instances starting together against one database, as behind a load balancer.
        var servers = await Task.WhenAll(TestServers.StartAsync(settings), TestServers.StartAsync(settings));
        try
        {
            using var one = new GameClient(servers[0]);
            using var two = new GameClient(servers[1]);
            var login = await one.LoginAsync("install-pg");
            var doc = TestServers.Doc(77);

            await one.UploadOkAsync(login, doc);

            Assert.Equal(doc, await two.DownloadTextAsync(login));
            Assert.Equal(login.UserId, (await two.LoginAsync("install-pg")).UserId);
        }
        finally
        {
            foreach (var server in servers) await server.DisposeAsync();
        }
    }
}
