using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace CocoaWorks.Server.Storage;

/// <summary>
/// SQLite storage for a single server instance: a file in WAL mode, or a private in-memory database.
/// Writers go one at a time through a gate (SQLite allows one writer anyway, and waiting here is
/// cheaper than busy retries); in memory, readers share the gate too.
/// </summary>
public sealed class SqliteSaveRepository : SqlSaveRepository
{
    public const string InMemory = ":memory:";

    private readonly string _connectionString;
    private readonly bool _inMemory;
    private readonly SemaphoreSlim _gate = new(1, 1);
    private SqliteConnection? _keepAlive;

    public SqliteSaveRepository(ServerOptions options) : base(options, "")
    {
        _inMemory = options.SqlitePath == InMemory;
        if (_inMemory)
        {
            _connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = "cocoaworks-" + Guid.NewGuid().ToString("N"),
                Mode = SqliteOpenMode.Memory,
                Cache = SqliteCacheMode.Shared,
            }.ToString();
        }
        else
        {
            var path = Path.GetFullPath(options.SqlitePath);
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            _connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = true,
                DefaultTimeout = 30,
            }.ToString();
        }
    }

    public override async Task InitializeAsync(CancellationToken ct)
    {
        if (_inMemory && _keepAlive is null)
        {
            // A shared in-memory database lives as long as one connection to it stays open.
            _keepAlive = new SqliteConnection(_connectionString);
            await _keepAlive.OpenAsync(ct);
        }
        await WriteAsync(async connection =>
        {
            if (!_inMemory)
            {
                await using var wal = Command(connection, null, "PRAGMA journal_mode=WAL");
                await wal.ExecuteNonQueryAsync(ct);
            }
            await using var tx = await connection.BeginTransactionAsync(ct);
            foreach (var statement in Schema)
            {
                await using var command = Command(connection, tx, statement);
                await command.ExecuteNonQueryAsync(ct);
            }
            await tx.CommitAsync(ct);
            return true;
        }, ct);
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
    ];

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        if (!_inMemory)
        {
            // WAL with normal syncing survives a crash of the process; only a power cut can drop the last commits.
            await using var pragma = Command(connection, null, "PRAGMA synchronous=NORMAL");
            await pragma.ExecuteNonQueryAsync(ct);
        }
        return connection;
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct)
    {
        await _gate.WaitAsync(ct);
        try { return await RunAsync(work, ct); }
        finally { _gate.Release(); }
    }

    protected override Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct) =>
        _inMemory ? WriteAsync(work, ct) : RunAsync(work, ct);

    public override async ValueTask DisposeAsync()
    {
        if (_keepAlive is not null) await _keepAlive.DisposeAsync();
        _keepAlive = null;
        if (!_inMemory) SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
        _gate.Dispose();
    }
}
