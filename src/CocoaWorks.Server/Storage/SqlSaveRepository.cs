using System.Data.Common;

namespace CocoaWorks.Server.Storage;

/// <summary>
/// The repository's statements, shared by SQLite and PostgreSQL: both take the same parameterised SQL,
/// so a dialect only supplies connections, its schema and how writers are serialised.
/// Times are stored as Unix milliseconds.
/// </summary>
public abstract class SqlSaveRepository : ISaveRepository
{
    private readonly int _tokensKept;
    private readonly int _savesKept;
    private readonly string _users;
    private readonly string _tokens;
    private readonly string _saves;

    protected SqlSaveRepository(ServerOptions options, string tablePrefix)
    {
        _tokensKept = options.TokensKeptPerUser;
        _savesKept = options.SaveVersionsKept;
        _users = tablePrefix + "users";
        _tokens = tablePrefix + "tokens";
        _saves = tablePrefix + "saves";
    }

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Runs a statement group that writes; a dialect may serialise these.</summary>
    protected virtual Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct) => RunAsync(work, ct);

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
        var existing = await ReadAsync(connection => FindUserAsync(connection, codeHash, ct), ct);
        if (existing is { } id) return new UserRecord(id, false);

        return await WriteAsync(async connection =>
        {
            await using var insert = Command(connection, null,
                $"INSERT INTO {_users} (code_hash, created_at) VALUES (@h, @t) ON CONFLICT (code_hash) DO NOTHING RETURNING id",
                ("h", codeHash), ("t", now.ToUnixTimeMilliseconds()));
            var created = await insert.ExecuteScalarAsync(ct);
            if (created is not null and not DBNull) return new UserRecord(ToUserId(created), true);
            // Another login of the same code won the race.
            return new UserRecord(await FindUserAsync(connection, codeHash, ct)
                ?? throw new InvalidOperationException("user vanished between insert and select"), false);
        }, ct);
    }

    private async Task<int?> FindUserAsync(DbConnection connection, byte[] codeHash, CancellationToken ct)
    {
        await using var select = Command(connection, null, $"SELECT id FROM {_users} WHERE code_hash = @h", ("h", codeHash));
        return await select.ExecuteScalarAsync(ct) is { } id and not DBNull ? ToUserId(id) : null;
    }

    public Task AddTokenAsync(TokenRecord token, CancellationToken ct) =>
        WriteAsync(async connection =>
        {
            await using var tx = await connection.BeginTransactionAsync(ct);
            await using (var insert = Command(connection, tx,
                $"INSERT INTO {_tokens} (token_hash, user_id, app_id, issued_at, expires_at) VALUES (@h, @u, @a, @i, @e)",
                ("h", token.TokenHash), ("u", token.UserId), ("a", token.AppId),
                ("i", token.IssuedAt.ToUnixTimeMilliseconds()), ("e", token.ExpiresAt.ToUnixTimeMilliseconds())))
                await insert.ExecuteNonQueryAsync(ct);
            await using (var prune = Command(connection, tx,
                $"DELETE FROM {_tokens} WHERE user_id = @u AND (expires_at <= @now OR id <= " +
                $"(SELECT id FROM {_tokens} WHERE user_id = @u ORDER BY id DESC LIMIT 1 OFFSET @keep))",
                ("u", token.UserId), ("now", token.IssuedAt.ToUnixTimeMilliseconds()), ("keep", _tokensKept)))
                await prune.ExecuteNonQueryAsync(ct);
            await tx.CommitAsync(ct);
            return true;
        }, ct);

    public Task<TokenRecord?> FindTokenAsync(byte[] tokenHash, CancellationToken ct) =>
        ReadAsync(async connection =>
        {
            await using var select = Command(connection, null,
                $"SELECT user_id, app_id, issued_at, expires_at FROM {_tokens} WHERE token_hash = @h", ("h", tokenHash));
            await using var reader = await select.ExecuteReaderAsync(ct);
            if (!await reader.ReadAsync(ct)) return null;
            return new TokenRecord(tokenHash, reader.GetInt32(0), reader.GetString(1),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)));
        }, ct);

    public Task<long> AddSaveAsync(int userId, string appId, long version, string? data, DateTimeOffset receivedAt, CancellationToken ct) =>
        WriteAsync(async connection =>
        {
            await using var tx = await connection.BeginTransactionAsync(ct);
            long id;
            await using (var insert = Command(connection, tx,
                $"INSERT INTO {_saves} (user_id, app_id, version, data, received_at) VALUES (@u, @a, @v, @d, @r) RETURNING id",
                ("u", userId), ("a", appId), ("v", version), ("d", data), ("r", receivedAt.ToUnixTimeMilliseconds())))
                id = Convert.ToInt64(await insert.ExecuteScalarAsync(ct));

            if (_savesKept > 0)
            {
                long current;
                await using (var best = Command(connection, tx, CurrentSaveSql("id"), ("u", userId), ("a", appId)))
                    current = await best.ExecuteScalarAsync(ct) is { } found and not DBNull ? Convert.ToInt64(found) : -1;
                // Drop what is older than the newest kept uploads, but never the one downloads hand out.
                await using var prune = Command(connection, tx,
                    $"DELETE FROM {_saves} WHERE user_id = @u AND app_id = @a AND id <> @current AND id <= " +
                    $"(SELECT id FROM {_saves} WHERE user_id = @u AND app_id = @a ORDER BY id DESC LIMIT 1 OFFSET @keep)",
                    ("u", userId), ("a", appId), ("current", current), ("keep", _savesKept));
                await prune.ExecuteNonQueryAsync(ct);
            }
            await tx.CommitAsync(ct);
            return id;
        }, ct);

    public Task<SaveRecord?> GetCurrentSaveAsync(int userId, string appId, CancellationToken ct) =>
        ReadAsync(async connection =>
        {
            await using var select = Command(connection, null, CurrentSaveSql("id, version, data, received_at"), ("u", userId), ("a", appId));
            await using var reader = await select.ExecuteReaderAsync(ct);
            return await reader.ReadAsync(ct) ? ReadSave(reader, userId, appId) : null;
        }, ct);

    public Task<IReadOnlyList<SaveRecord>> GetHistoryAsync(int userId, string appId, CancellationToken ct) =>
        ReadAsync<IReadOnlyList<SaveRecord>>(async connection =>
        {
            await using var select = Command(connection, null,
                $"SELECT id, version, data, received_at FROM {_saves} WHERE user_id = @u AND app_id = @a ORDER BY id",
                ("u", userId), ("a", appId));
            await using var reader = await select.ExecuteReaderAsync(ct);
            var list = new List<SaveRecord>();
            while (await reader.ReadAsync(ct)) list.Add(ReadSave(reader, userId, appId));
            return list;
        }, ct);

    /// <summary>Uploads after the last clear, highest version first, latest received on a tie.</summary>
    private string CurrentSaveSql(string columns) =>
        $"SELECT {columns} FROM {_saves} WHERE user_id = @u AND app_id = @a AND data IS NOT NULL AND id > " +
        $"COALESCE((SELECT MAX(id) FROM {_saves} WHERE user_id = @u AND app_id = @a AND data IS NULL), 0) " +
        "ORDER BY version DESC, id DESC LIMIT 1";

    private static SaveRecord ReadSave(DbDataReader reader, int userId, string appId) =>
        new(reader.GetInt64(0), userId, appId, reader.GetInt64(1),
            reader.IsDBNull(2) ? null : reader.GetString(2),
            DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)));

    private static int ToUserId(object value) => checked((int)Convert.ToInt64(value));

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
}
