using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace CocoaWorks.Server.Storage;

/// <summary>
/// SQLite storage for a single server instance: a file in WAL mode, or a private in-memory database.
/// Writers go one at a time through a gate (SQLite allows one writer anyway, and waiting here is
/// cheaper than busy retries); in memory, readers share the gate too.
///
/// The file is checked on every call: writes and reads compare the id the schema step stored in
/// it, and the one write connection is kept only while the path still names the file it opened
/// (same device and inode; where that cannot be told, each write opens the path afresh, never
/// creating it). A file deleted or swapped under the running server is then refused (503) instead
/// of taking writes into a deleted inode that vanish at restart.
/// </summary>
public sealed class SqliteSaveRepository : SqlSaveRepository
{
    public const string InMemory = ":memory:";

    private readonly string _path = "";
    private readonly string _createString;
    private readonly string _readString = "";
    private readonly string _writeString = "";
    private readonly bool _inMemory;
    private readonly SemaphoreSlim _gate = new(1, 1);
    private SqliteConnection? _keepAlive;
    // The write connection kept between writes, and the file it has open.
    private SqliteConnection? _writer;
    private FileIdentity _writerFile;
    private string? _storeId;

    public SqliteSaveRepository(ServerOptions options) : base(options, "")
    {
        _inMemory = options.SqlitePath == InMemory;
        if (_inMemory)
        {
            _createString = new SqliteConnectionStringBuilder
            {
                DataSource = "cocoaworks-" + Guid.NewGuid().ToString("N"),
                Mode = SqliteOpenMode.Memory,
                Cache = SqliteCacheMode.Shared,
            }.ToString();
        }
        else
        {
            _path = Path.GetFullPath(options.SqlitePath);
            var folder = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Pools are per connection string and process-wide: only reads use one, so a start or a
            // write never picks up a connection left open on a file that has since been replaced.
            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = _path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                DefaultTimeout = 30,
            };
            _createString = builder.ToString();
            // After the schema step the file must exist: opening never creates an empty one in its place.
            builder.Mode = SqliteOpenMode.ReadWrite;
            _writeString = builder.ToString();
            builder.Pooling = true;
            _readString = builder.ToString();
        }
    }

    public override async Task InitializeAsync(CancellationToken ct)
    {
        if (_inMemory && _keepAlive is null)
        {
            // A shared in-memory database lives as long as one connection to it stays open.
            _keepAlive = new SqliteConnection(_createString);
            await _keepAlive.OpenAsync(ct);
        }
        await _gate.WaitAsync(ct);
        try
        {
            await GuardAsync(async () =>
            {
                await using var connection = await OpenAsync(_createString, ct);
                if (!_inMemory)
                {
                    await using (var wal = Command(connection, null, "PRAGMA journal_mode=WAL"))
                        await wal.ExecuteNonQueryAsync(ct);
                    await using var check = Command(connection, null, "PRAGMA quick_check");
                    var verdict = Convert.ToString(await check.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
                    if (verdict != "ok") throw new StorageDamagedException($"the database '{_path}' fails its integrity check: {verdict}");
                }
                await using var tx = await connection.BeginTransactionAsync(ct);
                foreach (var statement in Schema)
                {
                    await using var command = Command(connection, tx, statement);
                    await command.ExecuteNonQueryAsync(ct);
                }
                await using (var claim = Command(connection, tx, "INSERT OR IGNORE INTO meta (key, value) VALUES ('store_id', @id)",
                    ("id", Guid.NewGuid().ToString("N"))))
                    await claim.ExecuteNonQueryAsync(ct);
                await using (var read = Command(connection, tx, "SELECT value FROM meta WHERE key = 'store_id'"))
                    _storeId = Convert.ToString(await read.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
                await tx.CommitAsync(ct);
                return true;
            });
        }
        finally { _gate.Release(); }
        // A read-only file or folder passes the steps above when the schema exists: prove a write.
        await CheckHealthAsync(ct);
    }

    private static readonly string[] Schema =
    [
        "CREATE TABLE IF NOT EXISTS users (id INTEGER PRIMARY KEY, code_hash BLOB NOT NULL UNIQUE, created_at INTEGER NOT NULL)",
        "CREATE TABLE IF NOT EXISTS tokens (id INTEGER PRIMARY KEY AUTOINCREMENT, token_hash BLOB NOT NULL UNIQUE, " +
            "user_id INTEGER NOT NULL, app_id TEXT NOT NULL, issued_at INTEGER NOT NULL, expires_at INTEGER NOT NULL)",
        "CREATE INDEX IF NOT EXISTS tokens_user ON tokens (user_id, id)",
        "CREATE TABLE IF NOT EXISTS saves (id INTEGER PRIMARY KEY AUTOINCREMENT, user_id INTEGER NOT NULL, app_id TEXT NOT NULL, " +
            "version INTEGER NOT NULL, data TEXT, received_at INTEGER NOT NULL)",
        "CREATE INDEX IF NOT EXISTS saves_owner ON saves (user_id, app_id, id)",
        "CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value TEXT NOT NULL)",
    ];

    public override Task CheckHealthAsync(CancellationToken ct) =>
        WriteAsync(async connection =>
        {
            await using var probe = Command(connection, null,
                "INSERT OR REPLACE INTO meta (key, value) VALUES ('checked_at', CAST(strftime('%s','now') AS TEXT))");
            await probe.ExecuteNonQueryAsync(ct);
            return true;
        }, ct);

    protected override ValueTask<DbConnection> OpenAsync(CancellationToken ct) => OpenAsync(_inMemory ? _createString : _readString, ct);

    private async ValueTask<DbConnection> OpenAsync(string connectionString, CancellationToken ct)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(ct);
            if (!_inMemory)
            {
                // WAL with normal syncing survives a crash of the process; only a power cut can drop the last commits.
                await using var pragma = Command(connection, null, "PRAGMA synchronous=NORMAL");
                await pragma.ExecuteNonQueryAsync(ct);
            }
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct)
    {
        await _gate.WaitAsync(ct);
        try
        {
            if (_inMemory) return await RunAsync(work, ct);
            return await GuardAsync(async () =>
            {
                var file = FileIdentity.Of(_path);
                if (_writer is not null && (!file.Known || file != _writerFile)) await DropWriterAsync();
                if (_writer is null)
                {
                    var opened = (SqliteConnection)await OpenAsync(_writeString, ct);
                    if (!file.Known)
                    {
                        await using (opened)
                        {
                            await CheckIdentityAsync(opened, ct);
                            return await work(opened);
                        }
                    }
                    _writer = opened;
                    _writerFile = file;
                }
                try
                {
                    await CheckIdentityAsync(_writer, ct);
                    return await work(_writer);
                }
                catch
                {
                    // A failed write may leave the connection in any state: the next one opens afresh.
                    await DropWriterAsync();
                    throw;
                }
            });
        }
        finally { _gate.Release(); }
    }

    private async Task DropWriterAsync()
    {
        var writer = _writer;
        _writer = null;
        if (writer is not null) await writer.DisposeAsync();
    }

    protected override Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct) =>
        _inMemory ? WriteAsync(work, ct) : GuardAsync(() => RunAsync(async connection =>
        {
            // Reads check too: a swapped file would answer "no such token" or "no save" for data that exists.
            await CheckIdentityAsync(connection, ct);
            return await work(connection);
        }, ct));

    private async Task CheckIdentityAsync(DbConnection connection, CancellationToken ct)
    {
        string? found;
        try
        {
            await using var read = Command(connection, null, "SELECT value FROM meta WHERE key = 'store_id'");
            found = Convert.ToString(await read.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1)
        {
            found = null; // no such table: another database
        }
        if (found != _storeId)
        {
            // Pooled readers may still hold the old file open: let them reopen the path.
            SqliteConnection.ClearPool(new SqliteConnection(_readString));
            throw new StorageUnavailableException($"the database file '{_path}' was replaced while the server ran; writes wait until it is back");
        }
    }

    /// <summary>Turns the driver's storage faults into the two the server answers 503 for.</summary>
    private async Task<T> GuardAsync<T>(Func<Task<T>> work)
    {
        try { return await work(); }
        catch (SqliteException e)
        {
            // Result codes: 26 not a database, 11 corrupt, 8 read-only, 10 I/O, 13 full, 14 cannot open.
            switch (e.SqliteErrorCode)
            {
                case 26 or 11:
                    throw new StorageDamagedException($"the database '{_path}' is damaged: {e.Message}", e);
                case 14 when !File.Exists(_path):
                    throw new StorageUnavailableException($"the database file '{_path}' is gone; writes wait until it is back", e);
                case 8 or 10 or 13 or 14 or 5 or 6:
                    throw new StorageUnavailableException($"the database '{_path}' cannot be used: {e.Message}", e);
                default:
                    throw;
            }
        }
    }

    public override async ValueTask DisposeAsync()
    {
        await _gate.WaitAsync();
        try { await DropWriterAsync(); }
        finally { _gate.Release(); }
        if (_keepAlive is not null) await _keepAlive.DisposeAsync();
        _keepAlive = null;
        if (!_inMemory) SqliteConnection.ClearPool(new SqliteConnection(_readString));
        _gate.Dispose();
    }
}
