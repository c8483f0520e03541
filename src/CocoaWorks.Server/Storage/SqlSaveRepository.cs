using System.Collections.Concurrent;
using System.Data.Common;

namespace CocoaWorks.Server.Storage;

/// <summary>
/// The repository's statements, shared by SQLite and PostgreSQL: both take the same parameterised SQL,
/// so a dialect only supplies connections, its schema and how writes are run and committed.
/// Times are stored as Unix milliseconds.
///
/// Old save versions are pruned in batches: a player's upload only inserts, and every
/// <see cref="PruneEvery"/>th upload of a player drops all that is older than the kept versions in
/// one delete. What is read back never shows the versions waiting for that delete.
/// </summary>
public abstract class SqlSaveRepository : ISaveRepository
{
    /// <summary>Uploads of one player between two prunes of their old versions.</summary>
    public const int PruneEvery = 10;

    // Past this many players counted the counts start again: a player's extra versions then wait a few more uploads.
    private const int MaxCounted = 1_000_000;

    private readonly int _tokensKept;
    private readonly int _savesKept;
    private readonly string _findUserSql;
    private readonly string _createUserSql;
    private readonly string _addTokenSql;
    private readonly string _addTokenPrunedSql;
    private readonly string _pruneTokensSql;
    private readonly string _findTokenSql;
    private readonly string _addSaveSql;
    private readonly string _pruneSavesSql;
    private readonly string _currentSaveSql;
    private readonly string _historySql;
    private readonly ConcurrentDictionary<(int UserId, string AppId), Counter> _uploadsSincePrune = new();

    private sealed class Counter
    {
        public int Value;
    }

    /// <param name="textValue">The SQL that stores a <see cref="Utf8Text"/> parameter "@d" as text.</param>
    protected SqlSaveRepository(ServerOptions options, string tablePrefix, string textValue = "@d")
    {
        _tokensKept = options.TokensKeptPerUser;
        _savesKept = options.SaveVersionsKept;
        var users = tablePrefix + "users";
        var tokens = tablePrefix + "tokens";
        var saves = tablePrefix + "saves";
        _findUserSql = $"SELECT id FROM {users} WHERE code_hash = @h";
        _createUserSql = $"INSERT INTO {users} (code_hash, created_at) VALUES (@h, @t) ON CONFLICT (code_hash) DO NOTHING RETURNING id";
        _addTokenSql = $"INSERT INTO {tokens} (token_hash, user_id, app_id, issued_at, expires_at) VALUES (@h, @u, @a, @i, @e)";
        _pruneTokensSql = $"DELETE FROM {tokens} WHERE user_id = @u AND (expires_at <= @now OR id <= " +
            $"(SELECT id FROM {tokens} WHERE user_id = @u ORDER BY id DESC LIMIT 1 OFFSET @keep))";
        // One statement where the dialect takes an insert inside WITH: the delete sees only the older tokens, so it keeps one fewer.
        _addTokenPrunedSql = $"WITH added AS ({_addTokenSql}) DELETE FROM {tokens} WHERE user_id = @u AND (expires_at <= @i OR id <= " +
            $"(SELECT id FROM {tokens} WHERE user_id = @u ORDER BY id DESC LIMIT 1 OFFSET @older))";
        _findTokenSql = $"SELECT user_id, app_id, issued_at, expires_at FROM {tokens} WHERE token_hash = @h";
        _addSaveSql = $"INSERT INTO {saves} (user_id, app_id, version, data, received_at) VALUES (@u, @a, @v, {textValue}, @r) RETURNING id";

        // Uploads after the last clear, highest version first, latest received on a tie.
        var current = $"FROM {saves} WHERE user_id = @u AND app_id = @a AND data IS NOT NULL AND id > " +
            $"COALESCE((SELECT MAX(id) FROM {saves} WHERE user_id = @u AND app_id = @a AND data IS NULL), 0) " +
            "ORDER BY version DESC, id DESC LIMIT 1";
        // Picked by id first: a sort over whole rows would read every kept document to hand out one.
        _currentSaveSql = $"SELECT id, version, data, received_at FROM {saves} WHERE id = (SELECT id {current})";
        // The newest kept uploads, and the one downloads hand out whatever its age.
        var oldestDropped = $"(SELECT id FROM {saves} WHERE user_id = @u AND app_id = @a ORDER BY id DESC LIMIT 1 OFFSET @keep)";
        _pruneSavesSql = $"DELETE FROM {saves} WHERE user_id = @u AND app_id = @a AND id <= {oldestDropped} " +
            $"AND id <> COALESCE((SELECT id {current}), -1)";
        _historySql = $"SELECT id, version, data, received_at FROM {saves} WHERE user_id = @u AND app_id = @a" +
            (_savesKept > 0 ? $" AND (id > COALESCE({oldestDropped}, 0) OR id = COALESCE((SELECT id {current}), -1))" : "") +
            " ORDER BY id";
    }

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>
    /// Runs a group of statements that write, in a transaction of the dialect's (which may share it
    /// with other writes); the work uses the token it is given, not its caller's.
    /// </summary>
    protected abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction?, CancellationToken, Task<T>> work, CancellationToken ct);

    /// <summary>
    /// Runs work of one statement, atomic by itself; a dialect may send it without a transaction of its
    /// own (one round trip instead of three). By default it is any other write.
    /// </summary>
    protected virtual Task<T> WriteOneAsync<T>(Func<DbConnection, DbTransaction?, CancellationToken, Task<T>> work, CancellationToken ct) =>
        WriteAsync(work, ct);

    /// <summary>Whether the dialect runs an INSERT inside WITH, before a DELETE of the same statement.</summary>
    protected virtual bool InsertsInWith => false;

    protected virtual Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct) => RunAsync(work, ct);

    protected async Task<T> RunAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct);
        return await work(connection);
    }

    public abstract Task InitializeAsync(CancellationToken ct);

    public abstract Task CheckHealthAsync(CancellationToken ct);

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    public async Task<UserRecord> GetOrCreateUserAsync(byte[] codeHash, DateTimeOffset now, CancellationToken ct)
    {
        // Returning players are the common case: look up first, so only a first login takes the write path.
        var existing = await ReadAsync(connection => FindUserAsync(connection, null, codeHash, ct), ct);
        if (existing is { } id) return new UserRecord(id, false);

        return await WriteAsync(async (connection, tx, wct) =>
        {
            object? created;
            await using (var insert = Statement(connection, tx, _createUserSql, ("h", codeHash), ("t", now.ToUnixTimeMilliseconds())))
                created = await insert.Command.ExecuteScalarAsync(wct);
            if (created is not null and not DBNull) return new UserRecord(ToUserId(created), true);
            // Another login of the same code won the race.
            return new UserRecord(await FindUserAsync(connection, tx, codeHash, wct)
                ?? throw new InvalidOperationException("user vanished between insert and select"), false);
        }, ct);
    }

    private async Task<int?> FindUserAsync(DbConnection connection, DbTransaction? tx, byte[] codeHash, CancellationToken ct)
    {
        await using var select = Statement(connection, tx, _findUserSql, ("h", codeHash));
        return await select.Command.ExecuteScalarAsync(ct) is { } id and not DBNull ? ToUserId(id) : null;
    }

    public Task AddTokenAsync(TokenRecord token, CancellationToken ct) => InsertsInWith
        ? WriteOneAsync(async (connection, tx, wct) =>
        {
            await using (var insert = Statement(connection, tx, _addTokenPrunedSql,
                ("h", token.TokenHash), ("u", token.UserId), ("a", token.AppId),
                ("i", token.IssuedAt.ToUnixTimeMilliseconds()), ("e", token.ExpiresAt.ToUnixTimeMilliseconds()), ("older", _tokensKept - 1)))
                await insert.Command.ExecuteNonQueryAsync(wct);
            return true;
        }, ct)
        : WriteAsync(async (connection, tx, wct) =>
        {
            await using (var insert = Statement(connection, tx, _addTokenSql,
                ("h", token.TokenHash), ("u", token.UserId), ("a", token.AppId),
                ("i", token.IssuedAt.ToUnixTimeMilliseconds()), ("e", token.ExpiresAt.ToUnixTimeMilliseconds())))
                await insert.Command.ExecuteNonQueryAsync(wct);
            await using (var prune = Statement(connection, tx, _pruneTokensSql,
                ("u", token.UserId), ("now", token.IssuedAt.ToUnixTimeMilliseconds()), ("keep", _tokensKept)))
                await prune.Command.ExecuteNonQueryAsync(wct);
            return true;
        }, ct);

    public Task<TokenRecord?> FindTokenAsync(byte[] tokenHash, CancellationToken ct) =>
        ReadAsync(async connection =>
        {
            await using var select = Statement(connection, null, _findTokenSql, ("h", tokenHash));
            await using var reader = await select.Command.ExecuteReaderAsync(ct);
            if (!await reader.ReadAsync(ct)) return null;
            return new TokenRecord(tokenHash, reader.GetInt32(0), reader.GetString(1),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)));
        }, ct);

    public Task<long> AddSaveAsync(int userId, string appId, long version, byte[]? data, DateTimeOffset receivedAt, CancellationToken ct)
    {
        var prune = PruneDue(userId, appId);
        // Nine uploads in ten are the insert alone.
        return prune ? WriteAsync(Work, ct) : WriteOneAsync(Work, ct);

        async Task<long> Work(DbConnection connection, DbTransaction? tx, CancellationToken wct)
        {
            long id;
            await using (var insert = Statement(connection, tx, _addSaveSql,
                ("u", userId), ("a", appId), ("v", version), ("d", data is null ? null : new Utf8Text(data)), ("r", receivedAt.ToUnixTimeMilliseconds())))
                id = Convert.ToInt64(await insert.Command.ExecuteScalarAsync(wct), System.Globalization.CultureInfo.InvariantCulture);
            if (prune)
            {
                await using var delete = Statement(connection, tx, _pruneSavesSql, ("u", userId), ("a", appId), ("keep", _savesKept));
                await delete.Command.ExecuteNonQueryAsync(wct);
            }
            return id;
        }
    }

    /// <summary>True for every <see cref="PruneEvery"/>th upload of the player this instance takes.</summary>
    private bool PruneDue(int userId, string appId)
    {
        if (_savesKept == 0) return false;
        if (_uploadsSincePrune.Count >= MaxCounted) _uploadsSincePrune.Clear();
        var counter = _uploadsSincePrune.GetOrAdd((userId, appId), static _ => new Counter());
        return Interlocked.Increment(ref counter.Value) % PruneEvery == 0;
    }

    public Task<SaveRecord?> GetCurrentSaveAsync(int userId, string appId, CancellationToken ct) =>
        ReadAsync(async connection =>
        {
            await using var select = Statement(connection, null, _currentSaveSql, ("u", userId), ("a", appId));
            await using var reader = await select.Command.ExecuteReaderAsync(ct);
            return await reader.ReadAsync(ct) ? ReadSave(reader, userId, appId) : null;
        }, ct);

    public Task<IReadOnlyList<SaveRecord>> GetHistoryAsync(int userId, string appId, CancellationToken ct) =>
        ReadAsync<IReadOnlyList<SaveRecord>>(async connection =>
        {
            await using var select = _savesKept > 0
                ? Statement(connection, null, _historySql, ("u", userId), ("a", appId), ("keep", _savesKept))
                : Statement(connection, null, _historySql, ("u", userId), ("a", appId));
            await using var reader = await select.Command.ExecuteReaderAsync(ct);
            var list = new List<SaveRecord>();
            while (await reader.ReadAsync(ct)) list.Add(ReadSave(reader, userId, appId));
            return list;
        }, ct);

    private static SaveRecord ReadSave(DbDataReader reader, int userId, string appId) =>
        new(reader.GetInt64(0), userId, appId, reader.GetInt64(1),
            reader.IsDBNull(2) ? null : reader.GetFieldValue<byte[]>(2),
            DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)));

    private static int ToUserId(object value) => checked((int)Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>UTF-8 text bound as it is, with no string made of it; stored in a text column.</summary>
    protected readonly record struct Utf8Text(byte[] Bytes);

    /// <summary>Marks a parameter holding <see cref="Utf8Text"/> bytes as text, where the driver needs it.</summary>
    protected virtual void AsText(DbParameter parameter) { }

    /// <summary>A command the dialect keeps prepared for this connection and text, or null for a fresh one.</summary>
    protected virtual DbCommand? Prepared(DbConnection connection, string sql) => null;

    /// <summary>A statement with its parameters bound; disposing it disposes only a command made for this one use.</summary>
    protected StatementLease Statement(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        var kept = Prepared(connection, sql);
        var command = kept ?? connection.CreateCommand();
        if (kept is null) command.CommandText = sql;
        command.Transaction = tx;
        var reuse = kept is not null && command.Parameters.Count == parameters.Length;
        if (!reuse) command.Parameters.Clear();
        for (var i = 0; i < parameters.Length; i++)
        {
            var (name, value) = parameters[i];
            var parameter = reuse ? command.Parameters[i] : command.CreateParameter();
            parameter.ParameterName = name;
            if (value is Utf8Text text)
            {
                parameter.ResetDbType();
                parameter.Value = text.Bytes;
                AsText(parameter);
            }
            else
            {
                parameter.Value = value ?? DBNull.Value;
                if (value is null) parameter.DbType = System.Data.DbType.String;
            }
            if (!reuse) command.Parameters.Add(parameter);
        }
        return new StatementLease(command, owned: kept is null);
    }

    protected static DbCommand Command(DbConnection connection, DbTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            if (value is null) parameter.DbType = System.Data.DbType.String;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    protected readonly struct StatementLease(DbCommand command, bool owned) : IAsyncDisposable
    {
        public DbCommand Command { get; } = command;

        public ValueTask DisposeAsync() => owned ? Command.DisposeAsync() : ValueTask.CompletedTask;
    }
}
