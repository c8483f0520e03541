using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace CocoaWorks.Engine.Storage;

/// <summary>The file did not hold a usable key-value table.</summary>
internal sealed class DamagedDatabaseException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// One open SQLite file with the key-value table and the prepared statements that write it.
/// Not thread-safe: the store calls it under its lock.
/// </summary>
internal sealed class SqliteKeyValueFile : IDisposable
{
    // SQLite result codes that mean the file itself is bad rather than busy or unwritable.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection _connection;
    // The write path runs every physics step, so it talks to SQLite's prepared statements
    // directly: binding and stepping them allocates nothing, unlike a command per call.
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _begin;
    private readonly sqlite3_stmt _commit;
    private readonly sqlite3_stmt _rollback;
    private readonly sqlite3_stmt _upsert;
    private readonly sqlite3_stmt _delete;
    private readonly sqlite3_stmt _deleteAll;
    private bool _inTransaction;

    public string ConnectionString { get; }

    /// <summary>The journal mode SQLite actually took ("wal" unless the file system refuses it).</summary>
    public string JournalMode { get; }

    public static bool IsDamage(Exception e) =>
        e is DamagedDatabaseException
        || e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase };

    public static string MakeConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        // Pooled connections would keep the file open after Dispose, which blocks moving it aside.
        Pooling = false,
        // Waits on a locked file are bounded so a stuck lock never freezes the frame loop for long.
        DefaultTimeout = 1,
    }.ToString();

    /// <summary>Opens (or creates) the file, checks it, and creates the table. Throws on failure.</summary>
    public SqliteKeyValueFile(string path)
    {
        ConnectionString = MakeConnectionString(path);
        _connection = new SqliteConnection(ConnectionString);
        try
        {
            _connection.Open();
            // Checks first and read-only, so a file that turns out bad is moved aside exactly as it was found.
            var check = Scalar("PRAGMA quick_check")?.ToString();
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
                throw new DamagedDatabaseException($"integrity check failed: {check}");
            if (Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_master WHERE name = 'kv'"), CultureInfo.InvariantCulture) > 0)
            {
                try { Execute("SELECT key, type, value FROM kv LIMIT 0"); }
                catch (SqliteException e) { throw new DamagedDatabaseException("the file holds a different table layout", e); }
            }

            JournalMode = Scalar("PRAGMA journal_mode=WAL")?.ToString() ?? "";
            // NORMAL in WAL mode: a commit survives the process being killed; only a power cut can lose the last ones.
            Execute("PRAGMA synchronous=NORMAL");
            // Checkpoints run on a background connection instead, so a commit never pays for one.
            Execute("PRAGMA wal_autocheckpoint=0");
            Execute("PRAGMA journal_size_limit=1048576");
            Execute("PRAGMA busy_timeout=100");
            Execute("CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID");

            _db = _connection.Handle!;
            _begin = Prepare("BEGIN IMMEDIATE");
            _commit = Prepare("COMMIT");
            _rollback = Prepare("ROLLBACK");
            _upsert = Prepare(
                "INSERT INTO kv (key, type, value) VALUES (?1, ?2, ?3) " +
                "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value");
            _delete = Prepare("DELETE FROM kv WHERE key = ?1");
            _deleteAll = Prepare("DELETE FROM kv");
        }
        catch
        {
            FinalizeStatements();
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>Reads every row into <paramref name="into"/>. Rows of an unknown type are skipped and logged.</summary>
    public void LoadInto(Dictionary<string, StoredValue> into)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM kv";
        using var reader = cmd.ExecuteReader();
        var skipped = 0;
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var type = (StoredType)reader.GetInt64(1);
            var isNull = reader.IsDBNull(2);
            switch (type)
            {
                case StoredType.Int:
                    var l = isNull ? 0L : reader.GetInt64(2);
                    if (l is < int.MinValue or > int.MaxValue) { skipped++; continue; }
                    into[key] = StoredValue.OfInt((int)l);
                    break;
                case StoredType.Float:
                    // SQLite keeps NaN as NULL.
                    into[key] = StoredValue.OfFloat(isNull ? float.NaN : (float)reader.GetDouble(2));
                    break;
                case StoredType.String:
                    into[key] = StoredValue.OfString(isNull ? "" : reader.GetString(2));
                    break;
                default:
                    skipped++;
                    break;
            }
        }
        if (skipped > 0) Debug.LogWarning($"[KeyValueStore] Skipped {skipped} unreadable entries.");
    }

    public void Begin()
    {
        Run(_begin);
        _inTransaction = true;
    }

    public void Commit()
    {
        Run(_commit);
        _inTransaction = false;
    }

    /// <summary>Ends a failed transaction; never throws.</summary>
    public void RollbackQuietly()
    {
        if (!_inTransaction) return;
        _inTransaction = false;
        // SQLite may already have rolled back by itself; the answer does not matter.
        raw.sqlite3_step(_rollback);
        raw.sqlite3_reset(_rollback);
    }

    public void Write(string key, in StoredValue value)
    {
        BindText(_upsert, 1, key);
        Check(raw.sqlite3_bind_int64(_upsert, 2, (long)value.Type));
        switch (value.Type)
        {
            case StoredType.Int:
                Check(raw.sqlite3_bind_int64(_upsert, 3, value.Int));
                break;
            case StoredType.Float:
                // SQLite has no NaN; NULL stands for it and reads back as NaN.
                Check(float.IsNaN(value.Float) ? raw.sqlite3_bind_null(_upsert, 3) : raw.sqlite3_bind_double(_upsert, 3, value.Float));
                break;
            default:
                BindText(_upsert, 3, value.TextSpan);
                break;
        }
        Run(_upsert);
    }

    public void Delete(string key)
    {
        BindText(_delete, 1, key);
        Run(_delete);
    }

    public void DeleteAll() => Run(_deleteAll);

    /// <summary>Folds the whole write-ahead log back into the file and empties it (used when closing).</summary>
    public void CheckpointTruncate() => Execute("PRAGMA wal_checkpoint(TRUNCATE)");

    public void Dispose()
    {
        RollbackQuietly();
        FinalizeStatements();
        _connection.Dispose();
    }

    private void Execute(string sql)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private sqlite3_stmt Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v2(_db, sql, out var stmt));
        return stmt;
    }

    private void Run(sqlite3_stmt stmt)
    {
        var rc = raw.sqlite3_step(stmt);
        raw.sqlite3_reset(stmt);
        if (rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW) SqliteException.ThrowExceptionForRC(rc, _db);
    }

    private void BindText(sqlite3_stmt stmt, int index, ReadOnlySpan<char> text)
    {
        // An empty span has no address and would bind NULL; the string form binds "" properly.
        Check(text.Length == 0
            ? raw.sqlite3_bind_text(stmt, index, "")
            : raw.sqlite3_bind_text16(stmt, index, text));
    }

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, _db);
    }

    private void FinalizeStatements()
    {
        foreach (var stmt in new[] { _begin, _commit, _rollback, _upsert, _delete, _deleteAll })
            stmt?.Dispose();
    }
}
