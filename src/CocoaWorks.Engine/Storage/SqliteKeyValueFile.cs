using System.Globalization;
using Microsoft.Data.Sqlite;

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

    private static readonly object TypeInt = (long)StoredType.Int;
    private static readonly object TypeFloat = (long)StoredType.Float;
    private static readonly object TypeString = (long)StoredType.String;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _begin;
    private readonly SqliteCommand _commit;
    private readonly SqliteCommand _rollback;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertType;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;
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

            _begin = Prepare("BEGIN IMMEDIATE");
            _commit = Prepare("COMMIT");
            _rollback = Prepare("ROLLBACK");
            _upsert = Prepare(
                "INSERT INTO kv (key, type, value) VALUES ($key, $type, $value) " +
                "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value",
                out _upsertKey, "$key", out _upsertType, "$type", out _upsertValue, "$value");
            _delete = Prepare("DELETE FROM kv WHERE key = $key", out _deleteKey, "$key");
            _deleteAll = Prepare("DELETE FROM kv");
        }
        catch
        {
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
        _begin.ExecuteNonQuery();
        _inTransaction = true;
    }

    public void Commit()
    {
        _commit.ExecuteNonQuery();
        _inTransaction = false;
    }

    /// <summary>Ends a failed transaction; never throws.</summary>
    public void RollbackQuietly()
    {
        if (!_inTransaction) return;
        _inTransaction = false;
        try { _rollback.ExecuteNonQuery(); }
        catch (Exception) { /* SQLite may already have rolled back by itself */ }
    }

    public void Write(string key, in StoredValue value)
    {
        _upsertKey.Value = key;
        switch (value.Type)
        {
            case StoredType.Int:
                _upsertType.Value = TypeInt;
                _upsertValue.Value = (long)value.Int;
                break;
            case StoredType.Float:
                _upsertType.Value = TypeFloat;
                // SQLite has no NaN (the driver refuses it); NULL stands for it and reads back as NaN.
                _upsertValue.Value = float.IsNaN(value.Float) ? DBNull.Value : (double)value.Float;
                break;
            default:
                _upsertType.Value = TypeString;
                _upsertValue.Value = value.Text ?? "";
                break;
        }
        _upsert.ExecuteNonQuery();
    }

    public void Delete(string key)
    {
        _deleteKey.Value = key;
        _delete.ExecuteNonQuery();
    }

    public void DeleteAll() => _deleteAll.ExecuteNonQuery();

    /// <summary>Folds the whole write-ahead log back into the file and empties it (used when closing).</summary>
    public void CheckpointTruncate() => Execute("PRAGMA wal_checkpoint(TRUNCATE)");

    public void Dispose()
    {
        RollbackQuietly();
        _begin.Dispose();
        _commit.Dispose();
        _rollback.Dispose();
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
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

    private SqliteCommand Prepare(string sql)
    {
        var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Prepare();
        return cmd;
    }

    private SqliteCommand Prepare(string sql, out SqliteParameter p1, string n1)
    {
        var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        p1 = cmd.Parameters.Add(n1, SqliteType.Text);
        cmd.Prepare();
        return cmd;
    }

    private SqliteCommand Prepare(string sql, out SqliteParameter p1, string n1, out SqliteParameter p2, string n2,
        out SqliteParameter p3, string n3)
    {
        var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        p1 = cmd.Parameters.Add(n1, SqliteType.Text);
        p2 = cmd.Parameters.Add(n2, SqliteType.Integer);
        p3 = cmd.Parameters.Add(new SqliteParameter { ParameterName = n3 });
        cmd.Prepare();
        return cmd;
    }
}
