/*
 * Runs one shared set of storage checks against both SQLite and PostgreSQL, and adds tests that
 * concern a single backend. The two storage classes derive from the contract and give it options
 * and raw SQL helpers; the contract's checks go through the repository and use the helpers to see
 * or plant rows behind its back. One-line wrappers give the inherited checks the attribute of
 * their backend. The remaining classes start whole servers to test a PostgreSQL outage and an
 * unreachable one. Isolation comes from a folder, schema or database made for the test.
 */
using CocoaWorks.Server.Storage;
using Npgsql;

namespace CocoaWorks.Server.Tests;

public sealed class SqliteStorageTests : SaveRepositoryContract, IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cocoaworks-server-");

    /// <summary>
    /// Builds new options on each read, but the path stays the same because the folder is fixed per
    /// instance. Repositories opened twice in one test therefore meet the same data.
    /// </summary>
    protected override ServerOptions Options => new() { Storage = StorageKind.Sqlite, SqlitePath = Path.Combine(_folder.FullName, "s.db") };

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>A connection of the test's own on the store's file, beside the repository's.</summary>
    private async Task<Microsoft.Data.Sqlite.SqliteConnection> OpenFileAsync()
    {
        // Without pooling, disposing the connection really closes the file, so no idle handle of
        // the test's own remains when the folder is deleted.
        var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Options.SqlitePath};Pooling=false");
        await connection.OpenAsync();
        return connection;
    }

    /// <summary>
    /// Counts rows in the table itself, so versions the repository no longer shows but has not yet
    /// deleted are counted too.
    /// </summary>
    protected override async Task<long> StoredSavesAsync(int userId, string appId)
    {
        await using var connection = await OpenFileAsync();
        await using var count = connection.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM saves WHERE user_id = $u AND app_id = $a";
        count.Parameters.AddWithValue("$u", userId);
        count.Parameters.AddWithValue("$a", appId);
        return (long)(await count.ExecuteScalarAsync())!;
    }

    /// <summary>
    /// SQLite types values, not columns, so typeof is asked for this very row: a document written
    /// as bytes would answer "blob" instead of "text".
    /// </summary>
    protected override async Task<(string Type, string Text)> StoredTextAsync(long id)
    {
        await using var connection = await OpenFileAsync();
        await using var read = connection.CreateCommand();
        read.CommandText = "SELECT typeof(data), data FROM saves WHERE id = $id";
        read.Parameters.AddWithValue("$id", id);
        await using var reader = await read.ExecuteReaderAsync();
        Assert.True(await reader.ReadAsync());
        return (reader.GetString(0), reader.GetString(1));
    }

    /// <summary>
    /// Plants a row without the repository, binding the document as a string, so a test can check
    /// how the repository reads rows it did not write itself.
    /// </summary>
    protected override async Task InsertTextRowAsync(int userId, string appId, long version, string text)
    {
        await using var connection = await OpenFileAsync();
        await using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO saves (user_id, app_id, version, data, received_at) VALUES ($u, $a, $v, $d, 0)";
        insert.Parameters.AddWithValue("$u", userId);
        insert.Parameters.AddWithValue("$a", appId);
        insert.Parameters.AddWithValue("$v", version);
        insert.Parameters.AddWithValue("$d", text);
        await insert.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Fills the write-ahead log from four writers at once, folds it into the main file with one
    /// explicit pass, and then checks that the log has started again from its beginning instead of
    /// growing on. The repository's own checkpoint loop runs alongside, which is why the second
    /// half has to retry.
    /// </summary>
    [Fact]
    public async Task The_log_is_folded_into_the_file_beside_the_writer_and_starts_afresh()
    {
        // Every version kept: about 21 MB of them, in commits of a few frames each, past the point
        // where a pass holds the writer (64 MB of log is 4,096 frames of 16 KB; a 13 KB save is a frame or two).
        var repository = (SqliteSaveRepository)await OpenAsync(o => o with { SaveVersionsKept = 0 });
        // Four users with 400 saves of about 13,000 characters make some 20.8 million bytes, just
        // above the 20,000,000 asserted below. Each user writes its versions in order, so the
        // current one must end at 400.
        await Task.WhenAll(Enumerable.Range(0, 4).Select(user => Task.Run(async () =>
        {
            for (var i = 1; i <= 400; i++)
                await repository.AddSaveAsync(user, "app", i, $"{{\"__version__\":{i},\"pad\":\"{new string('x', 13_000)}\"}}", DateTimeOffset.UnixEpoch, CancellationToken.None);
        })));

        await repository.CheckpointPassAsync(CancellationToken.None);
        var folded = new FileInfo(Options.SqlitePath).Length;
        // The next commit starts the log afresh; the loop's own pass may hold a lock at that moment, so
        // that commit gets a few more tries, and a count the loop's pass kept from being read (-1, busy)
        // is read again.
        var frames = long.MaxValue;
        // The start value is above 50, so the first round always commits. If the count then reads
        // 1300, a pass runs and the next round commits again; if it reads 2, the loop ends; if it
        // reads -1, the loop waits 20 ms and reads again without a new commit. After ten rounds
        // the assertions judge whatever was read last.
        for (var attempt = 0; attempt < 10 && frames is > 50 or < 0; attempt++)
        {
            if (frames > 50) await repository.AddSaveAsync(9, "app", attempt + 1, "{\"__version__\":1}", DateTimeOffset.UnixEpoch, CancellationToken.None);
            frames = await LogFramesAsync();
            if (frames > 50) await repository.CheckpointPassAsync(CancellationToken.None);
            if (frames < 0) await Task.Delay(20);
        }

        Assert.True(folded > 20_000_000, $"the file holds {folded} bytes");
        // The lower bound matters as well: 0 would mean the last commit is not in the log, and -1
        // that no count was ever obtained.
        Assert.InRange(frames, 1, 50);
        Assert.Equal(400, (await repository.GetCurrentSaveAsync(3, "app", CancellationToken.None))?.Version);

        async Task<long> LogFramesAsync()
        {
            await using var connection = await OpenFileAsync();
            await using var checkpoint = connection.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            await using var reader = await checkpoint.ExecuteReaderAsync();
            Assert.True(await reader.ReadAsync());
            return reader.GetInt64(1);
        }
    }

    /// <summary>
    /// These wrappers give the inherited checks this backend's attribute. The trailing underscore
    /// is needed: with the same name the wrapper would hide the inherited method and call itself
    /// without end. A check added to the contract needs a line here and in the PostgreSQL class.
    /// </summary>
    [Fact] public Task Same_code_is_one_user_even_when_logins_race_() => Same_code_is_one_user_even_when_logins_race();
    [Fact] public Task Tokens_are_found_by_hash_and_only_the_newest_are_kept_() => Tokens_are_found_by_hash_and_only_the_newest_are_kept();
    [Fact] public Task Expired_tokens_go_at_the_next_login_() => Expired_tokens_go_at_the_next_login();
    [Fact] public Task Current_save_is_the_highest_version_since_the_last_clear_() => Current_save_is_the_highest_version_since_the_last_clear();
    [Fact] public Task Pruning_keeps_the_newest_versions_and_the_current_one_() => Pruning_keeps_the_newest_versions_and_the_current_one();
    [Fact] public Task Schema_creation_is_repeatable_and_keeps_the_data_() => Schema_creation_is_repeatable_and_keeps_the_data();
    [Fact] public Task Old_versions_go_in_batches_and_are_never_shown_while_they_wait_() => Old_versions_go_in_batches_and_are_never_shown_while_they_wait();
    [Fact] public Task Writes_racing_each_other_are_all_kept_each_with_its_own_answer_() => Writes_racing_each_other_are_all_kept_each_with_its_own_answer();
    [Fact] public Task Documents_are_stored_as_text_and_rows_written_as_strings_read_back_byte_for_byte_() => Documents_are_stored_as_text_and_rows_written_as_strings_read_back_byte_for_byte();
}

public sealed class PostgresStorageTests : SaveRepositoryContract
{
    /// <summary>
    /// One schema per test instance keeps tests apart inside the shared database; CleanUpAsync
    /// drops it again.
    /// </summary>
    private readonly string _schema = PostgresFactAttribute.NewSchema();

    protected override ServerOptions Options => new()
    {
        Storage = StorageKind.Postgres,
        PostgresConnectionString = PostgresFactAttribute.ConnectionString,
        PostgresSchema = _schema,
    };

    protected override async Task CleanUpAsync()
    {
        // The theory on connection strings below runs even where no PostgreSQL is configured, so
        // clean-up has to do nothing in that case instead of failing to connect.
        if (string.IsNullOrWhiteSpace(PostgresFactAttribute.ConnectionString)) return;
        await DropSchemaAsync(_schema);
    }

    protected override async Task<long> StoredSavesAsync(int userId, string appId)
    {
        await using var connection = new NpgsqlConnection(PostgresFactAttribute.ConnectionString);
        await connection.OpenAsync();
        // A schema name cannot be sent as a parameter, so it is put into the text in quotes, while
        // the values stay parameters. The other statements here follow the same pattern.
        await using var count = new NpgsqlCommand($"SELECT COUNT(*) FROM \"{_schema}\".saves WHERE user_id = @u AND app_id = @a", connection);
        count.Parameters.AddWithValue("u", userId);
        count.Parameters.AddWithValue("a", appId);
        return (long)(await count.ExecuteScalarAsync())!;
    }

    internal static async Task DropSchemaAsync(string schema)
    {
        await using var connection = new NpgsqlConnection(PostgresFactAttribute.ConnectionString);
        await connection.OpenAsync();
        // CASCADE takes the tables along with the schema, and IF EXISTS lets a test pass that
        // never created it.
        await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE", connection);
        await drop.ExecuteNonQueryAsync();
    }

    protected override async Task<(string Type, string Text)> StoredTextAsync(long id)
    {
        await using var connection = new NpgsqlConnection(PostgresFactAttribute.ConnectionString);
        await connection.OpenAsync();
        // The type is cast to text because pg_typeof returns a regtype, while the caller wants its
        // name as a string.
        await using var read = new NpgsqlCommand($"SELECT pg_typeof(data)::text, data FROM \"{_schema}\".saves WHERE id = @id", connection);
        read.Parameters.AddWithValue("id", id);
        await using var reader = await read.ExecuteReaderAsync();
        Assert.True(await reader.ReadAsync());
        return (reader.GetString(0), reader.GetString(1));
    }

    protected override async Task InsertTextRowAsync(int userId, string appId, long version, string text)
    {
        await using var connection = new NpgsqlConnection(PostgresFactAttribute.ConnectionString);
        await connection.OpenAsync();
        await using var insert = new NpgsqlCommand(
            $"INSERT INTO \"{_schema}\".saves (user_id, app_id, version, data, received_at) VALUES (@u, @a, @v, @d, 0)", connection);
        insert.Parameters.AddWithValue("u", userId);
        insert.Parameters.AddWithValue("a", appId);
        insert.Parameters.AddWithValue("v", version);
        insert.Parameters.AddWithValue("d", text);
        await insert.ExecuteNonQueryAsync();
    }

    [PostgresFact] public Task Same_code_is_one_user_even_when_logins_race_() => Same_code_is_one_user_even_when_logins_race();
    [PostgresFact] public Task Tokens_are_found_by_hash_and_only_the_newest_are_kept_() => Tokens_are_found_by_hash_and_only_the_newest_are_kept();
    [PostgresFact] public Task Expired_tokens_go_at_the_next_login_() => Expired_tokens_go_at_the_next_login();
    [PostgresFact] public Task Current_save_is_the_highest_version_since_the_last_clear_() => Current_save_is_the_highest_version_since_the_last_clear();
    [PostgresFact] public Task Pruning_keeps_the_newest_versions_and_the_current_one_() => Pruning_keeps_the_newest_versions_and_the_current_one();
    [PostgresFact] public Task Schema_creation_is_repeatable_and_keeps_the_data_() => Schema_creation_is_repeatable_and_keeps_the_data();
    [PostgresFact] public Task Old_versions_go_in_batches_and_are_never_shown_while_they_wait_() => Old_versions_go_in_batches_and_are_never_shown_while_they_wait();
    [PostgresFact] public Task Writes_racing_each_other_are_all_kept_each_with_its_own_answer_() => Writes_racing_each_other_are_all_kept_each_with_its_own_answer();
    [PostgresFact] public Task Documents_are_stored_as_text_and_rows_written_as_strings_read_back_byte_for_byte_() => Documents_are_stored_as_text_and_rows_written_as_strings_read_back_byte_for_byte();

    [PostgresFact]
    public async Task New_documents_are_compressed_with_lz4_where_the_server_has_it_and_start_twice()
    {
        await using var admin = new NpgsqlConnection(PostgresFactAttribute.ConnectionString);
        await admin.OpenAsync();
        // Whether the server was built with LZ4 is found by trying: a temporary table with that
        // compression is either accepted or refused. The table lives in this admin session and
        // vanishes with it.
        bool hasLz4;
        try
        {
            await using var probe = new NpgsqlCommand("CREATE TEMP TABLE lz4_probe (x text COMPRESSION lz4)", admin);
            await probe.ExecuteNonQueryAsync();
            hasLz4 = true;
        }
        catch (PostgresException) { hasLz4 = false; }

        // The second open runs the schema set-up over a schema that already exists, and the save
        // through it shows that the repository still works afterwards.
        await OpenAsync();
        var again = await OpenAsync();
        await again.AddSaveAsync(1, "app", 1, "{\"__version__\":1}", DateTimeOffset.UnixEpoch, CancellationToken.None);

        await using var read = new NpgsqlCommand(
            "SELECT attcompression::text FROM pg_attribute WHERE attrelid = @t::regclass AND attname = 'data'", admin);
        read.Parameters.AddWithValue("t", $"\"{_schema}\".saves");
        // PostgreSQL marks a column set to LZ4 with "l" in attcompression. Comparing with the
        // probe's answer tests both directions: the setting is there where the server can do it,
        // and absent without an error where it cannot.
        Assert.Equal(hasLz4, Convert.ToString(await read.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture) == "l");
    }

    /// <summary>
    /// A setting counts as named whatever its value, and case and spaces in the keyword do not
    /// matter, so "maxautoprepare=4" matches "Max Auto Prepare". The same words inside another
    /// setting's value do not count, which rules out a plain text search.
    /// </summary>
    [Theory]
    [InlineData("Host=db;Max Auto Prepare=0", "Max Auto Prepare", true)]
    [InlineData("Host=db;maxautoprepare=4", "Max Auto Prepare", true)]
    [InlineData("Host=db;NO RESET ON CLOSE=false", "No Reset On Close", true)]
    [InlineData("Host=db;Application Name='Max Auto Prepare'", "Max Auto Prepare", false)]
    [InlineData("Host=db;Maximum Pool Size=50", "Max Auto Prepare", false)]
    public void Only_settings_the_connection_string_names_are_left_alone(string connectionString, string keyword, bool named) =>
        Assert.Equal(named, PostgresSaveRepository.Names(connectionString, keyword));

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

            // The second instance accepts the token issued by the first and returns its upload, so
            // logins and saves must come from the database and not from one instance's memory. The
            // login below likewise finds the same user by its code.
            Assert.Equal(doc, await two.DownloadTextAsync(login));
            Assert.Equal(login.UserId, (await two.LoginAsync("install-pg")).UserId);
        }
        finally
        {
            // Both servers stop here even after a failed assertion, so they no longer use the
            // schema when it is dropped.
            foreach (var server in servers) await server.DisposeAsync();
        }
    }

    [PostgresFact]
    public async Task Every_call_after_a_database_restart_is_answered_on_a_fresh_connection()
    {
        // A unique application name marks the connections of this server alone, so the kill below
        // leaves those of other tests running in the same database untouched.
        var application = "cw_retry_" + Guid.NewGuid().ToString("N")[..12];
        await using var server = await TestServers.StartAsync(new Dictionary<string, string?>
        {
            ["Server:Storage"] = "Postgres",
            ["Server:PostgresConnectionString"] = PostgresFactAttribute.ConnectionString + ";Application Name=" + application,
            ["Server:PostgresSchema"] = _schema,
        });
        using var client = new GameClient(server);
        var login = await client.LoginAsync("install-pg-restart");
        await client.UploadOkAsync(login, TestServers.Doc(1));

        // The order matters: the upload stores document 2, which the download then expects.
        // Connections are cut again before each call, because the call before has opened new ones.
        foreach (var call in new[] { "upload", "download", "login" })
        {
            // What a restart does to the pool: every connection it holds is cut by the server.
            await using (var admin = new NpgsqlConnection(PostgresFactAttribute.ConnectionString))
            {
                await admin.OpenAsync();
                await using var kill = new NpgsqlCommand(
                    "SELECT count(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE application_name = @a AND pid <> pg_backend_pid()", admin);
                kill.Parameters.AddWithValue("a", application);
                // Without this check the test could pass with an empty pool, where the next call
                // would open a new connection anyway and prove nothing.
                Assert.True((long)(await kill.ExecuteScalarAsync())! > 0, "the server's pool held connections to cut");
            }
            switch (call)
            {
                case "upload": await client.UploadOkAsync(login, TestServers.Doc(2)); break;
                case "download": Assert.Equal(TestServers.Doc(2), await client.DownloadTextAsync(login)); break;
                default: Assert.Equal(login.UserId, (await client.LoginAsync("install-pg-restart")).UserId); break;
            }
        }
    }
}

public sealed class PostgresOutageTests
{
    /// <summary>
    /// Takes the database away from a running server and gives it back. The same server must answer
    /// 503 in between and then work again without a restart.
    /// </summary>
    [PostgresFact]
    public async Task Health_and_writes_answer_503_while_the_database_refuses_connections_and_recover_after()
    {
        // A database of its own, so refusing connections to it disturbs no other test.
        var name = "cw_outage_" + Guid.NewGuid().ToString("N")[..12];
        await using var admin = new NpgsqlConnection(PostgresFactAttribute.ConnectionString);
        await admin.OpenAsync();
        // Runs on the admin connection, which is to the ordinary test database, so it keeps
        // working while the new one refuses connections.
        async Task Run(string sql)
        {
            await using var command = new NpgsqlCommand(sql, admin);
            await command.ExecuteNonQueryAsync();
        }
        await Run($"CREATE DATABASE {name}");
        try
        {
            var builder = new NpgsqlConnectionStringBuilder(PostgresFactAttribute.ConnectionString) { Database = name };
            await using var server = await TestServers.StartAsync(new Dictionary<string, string?>
            {
                ["Server:Storage"] = "Postgres",
                ["Server:PostgresConnectionString"] = builder.ConnectionString,
            });
            using var client = new GameClient(server);
            using var http = new HttpClient();
            var login = await client.LoginAsync("install-outage");

            // New connections are refused first and existing ones cut second. ALLOW_CONNECTIONS
            // leaves open sessions alone, and in the opposite order the server could reconnect
            // between the two statements.
            await Run($"ALTER DATABASE {name} ALLOW_CONNECTIONS false");
            await Run($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{name}'");
            using (var health = await http.GetAsync(new Uri(server.Root, "health")))
                Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, health.StatusCode);
            using (var upload = await client.UploadAsync(login.Token, login.Uuid, GameClient.AppId, TestServers.Doc(1)))
                Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, upload.StatusCode);

            await Run($"ALTER DATABASE {name} ALLOW_CONNECTIONS true");
            using (var health = await http.GetAsync(new Uri(server.Root, "health")))
                Assert.Equal(System.Net.HttpStatusCode.OK, health.StatusCode);
            // Document 1 was refused during the outage; document 2 must be stored and come back as
            // the current save.
            await client.UploadOkAsync(login, TestServers.Doc(2));
            Assert.Equal(TestServers.Doc(2), await client.DownloadTextAsync(login));
        }
        finally
        {
            // The server was already disposed on leaving the try block. Clearing the pools closes
            // idle connections of this process, and FORCE ends sessions still left, since
            // PostgreSQL will not otherwise drop a database in use.
            NpgsqlConnection.ClearAllPools();
            await Run($"ALTER DATABASE {name} ALLOW_CONNECTIONS true");
            await Run($"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
        }
    }
}

public sealed class PostgresDownTests
{
    /// <summary>
    /// A plain fact, since it needs no PostgreSQL: the point is that nobody answers.
    /// </summary>
    [Fact]
    public async Task Start_fails_clearly_when_postgres_cannot_be_reached()
    {
        // A port nothing listens on: refused at once.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port, which can be read only once the listener has
        // started. Stopping it leaves a port number that was free a moment ago.
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var error = await Assert.ThrowsAsync<CocoaWorks.Server.Storage.StorageUnavailableException>(() => TestServers.StartAsync(new Dictionary<string, string?>
        {
            ["Server:Storage"] = "Postgres",
            ["Server:PostgresConnectionString"] = $"Host=127.0.0.1;Port={port};Username=cw;Password=secret-pw;Timeout=3",
        }));

        // The error has to say which backend failed but must not repeat the connection string,
        // which holds the password.
        Assert.Contains("PostgreSQL", error.Message);
        Assert.DoesNotContain("secret-pw", error.Message);
    }
}
