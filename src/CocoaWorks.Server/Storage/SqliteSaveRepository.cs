using System.Collections.Concurrent;
using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace CocoaWorks.Server.Storage;

/// <summary>
/// SQLite storage for a single server instance: a file in WAL mode, or a private in-memory database.
/// One writer takes every write (SQLite allows one writer anyway, and waiting here is cheaper than
/// busy retries): the writes queued while a transaction ran go into the next one together, so a
/// commit serves many logins and uploads. The whole group fails when the storage fails; a write
/// failing for a reason of its own is run again alone. In memory, readers share the writer's gate.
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
    // Idle read connections; past the bound a returned one is closed.
    private readonly ConcurrentStack<ReaderConnection> _idleReaders = new();
    private int _idleCount;
    private bool _readersClosed;
    private const int MaxIdleReaders = 64;
    // The write connection kept between writes, and the file it has open.
    private SqliteConnection? _writer;
    private FileIdentity _writerFile;
    private string? _storeId;
    // Writes waiting for the writer, and the statements it keeps prepared on its connection.
    private readonly Channel<PendingWrite> _writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Dictionary<string, DbCommand> _prepared = new(StringComparer.Ordinal);
    private readonly Task _writeLoop;
    private const int MaxBatch = 256;
    // Checkpoints run beside the writer, on a connection of their own.
    private readonly SemaphoreSlim _checkpointDue = new(0, 1);
    private readonly SemaphoreSlim _checkpointing = new(1, 1);
    private readonly CancellationTokenSource _stopping = new();
    private Task _checkpointLoop = Task.CompletedTask;
    private static readonly TimeSpan CheckpointGap = TimeSpan.FromMilliseconds(50);
    /// <summary>Log frames (64 MB of 16 KB pages) past which a checkpoint holds the writer for its last frames, so it completes.</summary>
    internal const int CatchUpFrames = 4096;
    /// <summary>Frames not yet copied (1 MB) that the pass holding the writer may be left with.</summary>
    private const int CatchUpRest = 64;
    /// <summary>Log frames (256 MB) past which a checkpoint also waits for readers and empties the log.</summary>
    internal const int LargeLogFrames = 16384;

    // The document's UTF-8 bytes go in as a blob and are stored as text: a cast of a blob to text keeps
    // its bytes (the database's text is UTF-8), so rows stay what they always were and no string is made.
    public SqliteSaveRepository(ServerOptions options) : base(options, "", "CAST(@d AS TEXT)")
    {
        SqliteLibrary.Apply();
        _writeLoop = Task.Run(WriteLoopAsync);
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
            // Reads keep their connections in a pool of the repository's own, with their statements prepared.
            builder.Pooling = false;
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
                    // Saves are tens of KB: larger pages take them in a quarter of the page reads and writes.
                    // Only a new file takes it; an existing one keeps the size it was made with.
                    await using (var pages = Command(connection, null, "PRAGMA page_size=16384"))
                        await pages.ExecuteNonQueryAsync(ct);
                    await using (var wal = Command(connection, null, "PRAGMA journal_mode=WAL"))
                        await wal.ExecuteNonQueryAsync(ct);
                    // Saves go in and come out as UTF-8 bytes of text columns, which holds in a UTF-8 database only.
                    await using (var encoding = Command(connection, null, "PRAGMA encoding"))
                        if (Convert.ToString(await encoding.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture) != "UTF-8")
                            throw new StorageUnavailableException($"the database '{_path}' does not keep its text as UTF-8");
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
        if (!_inMemory && _checkpointLoop.IsCompleted) _checkpointLoop = Task.Run(CheckpointLoopAsync, CancellationToken.None);
    }

    /// <summary>
    /// Folds the log back into the file after commits, at most every <see cref="CheckpointGap"/>: a
    /// PASSIVE checkpoint never holds the writer up, so the copying and syncing happen here instead of
    /// in the middle of a commit. A log only starts afresh after a checkpoint that caught up with it,
    /// which a busy writer never lets happen: past <see cref="CatchUpFrames"/> a last pass runs with the
    /// writer held, once passes beside it have left it little to copy, and past <see cref="LargeLogFrames"/>
    /// (readers kept it from starting afresh) it also waits for the readers and empties the log.
    /// A failure (file gone, disk full) is left to the writer to report; the next commit tries again.
    /// </summary>
    private async Task CheckpointLoopAsync()
    {
        var stop = _stopping.Token;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await _checkpointDue.WaitAsync(stop);
                await CheckpointPassAsync(stop);
                await Task.Delay(CheckpointGap, stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException) { }
        }
    }

    /// <summary>One pass of the checkpoint loop; answers the frames the log held after its first checkpoint.</summary>
    internal async Task<long> CheckpointPassAsync(CancellationToken ct)
    {
        // One pass at a time: a second would only find the checkpoint busy.
        await _checkpointing.WaitAsync(ct);
        try { return await CheckpointOnceAsync(ct); }
        finally { _checkpointing.Release(); }
    }

    private async Task<long> CheckpointOnceAsync(CancellationToken ct)
    {
        await using var connection = new SqliteConnection(_writeString);
        // Opening never creates the file; a replaced one gets its log folded in, which harms nothing.
        await connection.OpenAsync(ct);
        var (frames, copied) = await CheckpointAsync(connection, "PASSIVE", ct);
        var first = frames;
        if (frames < CatchUpFrames) return first;
        // What the writer added meanwhile goes in with more passes beside it while that is much, so
        // that the pass holding the writer has little left to copy and sync.
        for (var pass = 0; pass < 8 && frames - copied > CatchUpRest && frames < LargeLogFrames; pass++)
            (frames, copied) = await CheckpointAsync(connection, "PASSIVE", ct);
        // With the writer held, the last frames go in too and the checkpoint completes, so the next
        // commit starts the log afresh instead of growing it.
        await _gate.WaitAsync(ct);
        var held = System.Diagnostics.Stopwatch.GetTimestamp();
        try { await CheckpointAsync(connection, frames >= LargeLogFrames ? "TRUNCATE" : "PASSIVE", ct); }
        finally
        {
            _gate.Release();
            StorageMetrics.Held(held);
        }
        return first;
    }

    /// <summary>Runs a checkpoint; answers the frames the log holds and how many of them are in the file.</summary>
    private static async Task<(long Frames, long Copied)> CheckpointAsync(SqliteConnection connection, string mode, CancellationToken ct)
    {
        await using var checkpoint = Command(connection, null, $"PRAGMA wal_checkpoint({mode})");
        await using var reader = await checkpoint.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? (reader.GetInt64(1), reader.GetInt64(2)) : (0, 0);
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
        WriteAsync(async (connection, tx, wct) =>
        {
            await using var probe = Statement(connection, tx,
                "INSERT OR REPLACE INTO meta (key, value) VALUES ('checked_at', CAST(strftime('%s','now') AS TEXT))");
            await probe.Command.ExecuteNonQueryAsync(wct);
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

    /// <summary>
    /// Queues the work for the writer, which runs what has queued up in one transaction: one commit
    /// for many logins and uploads, on one connection with its statements kept prepared.
    /// </summary>
    protected override Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction?, CancellationToken, Task<T>> work, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var pending = new PendingWrite<T>(work, ct);
        ObjectDisposedException.ThrowIf(!_writes.Writer.TryWrite(pending), this);
        return pending.Task;
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        while (await _writes.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _writes.Reader.TryRead(out var pending))
            {
                if (pending.Caller.IsCancellationRequested) pending.Cancel();
                else batch.Add(pending);
            }
            if (batch.Count == 0) continue;
            var waiting = System.Diagnostics.Stopwatch.GetTimestamp();
            await _gate.WaitAsync();
            StorageMetrics.Waited(waiting);
            try
            {
                if (await RunBatchAsync(batch) is { } failure)
                {
                    // A fault of one write's own (not of the storage) fails that write alone: run them one by one.
                    if (batch.Count > 1 && failure is not StorageUnavailableException and not SqliteException)
                        foreach (var pending in batch) await RunBatchAsync([pending]);
                    else
                        foreach (var pending in batch) pending.Fail(failure);
                }
            }
            catch (Exception e)
            {
                foreach (var pending in batch) pending.Fail(e);
            }
            finally { _gate.Release(); }
        }
    }

    /// <summary>Runs the writes in one transaction and settles each; returns the failure that rolled it back, if any.</summary>
    private async Task<Exception?> RunBatchAsync(List<PendingWrite> batch)
    {
        try
        {
            await GuardAsync(async () =>
            {
                var (connection, oneOff) = await WriterAsync();
                var started = System.Diagnostics.Stopwatch.GetTimestamp();
                try
                {
                    await using var tx = await connection.BeginTransactionAsync(System.Data.IsolationLevel.Serializable);
                    foreach (var pending in batch) await pending.RunAsync(connection, tx);
                    await tx.CommitAsync();
                    StorageMetrics.Commit(batch.Count, started);
                }
                catch
                {
                    // A failed write may leave the connection in any state: the next one opens afresh.
                    if (!oneOff && !_inMemory) await DropWriterAsync();
                    throw;
                }
                finally
                {
                    if (oneOff) await connection.DisposeAsync();
                }
                return true;
            });
        }
        catch (Exception e)
        {
            if (batch.Count == 1) batch[0].Fail(e);
            return e;
        }
        // Waking a caller per write is a system call each: another thread does that while the writer
        // goes on to the next transaction.
        if (!_inMemory && _checkpointDue.CurrentCount == 0)
        {
            try { _checkpointDue.Release(); }
            catch (SemaphoreFullException) { }
        }
        if (batch.Count == 1) batch[0].Complete();
        else ThreadPool.UnsafeQueueUserWorkItem(static done => { foreach (var pending in done) pending.Complete(); }, batch.ToArray(), preferLocal: false);
        return null;
    }

    /// <summary>The kept write connection while the path names the file it has open; a one-off one where that cannot be told.</summary>
    private async Task<(SqliteConnection Connection, bool OneOff)> WriterAsync()
    {
        if (_inMemory)
        {
            _writer ??= (SqliteConnection)await OpenAsync(_createString, CancellationToken.None);
            return (_writer, false);
        }
        var file = FileIdentity.Of(_path);
        if (_writer is not null && (!file.Known || file != _writerFile)) await DropWriterAsync();
        if (_writer is null)
        {
            var opened = (SqliteConnection)await OpenAsync(_writeString, CancellationToken.None);
            if (!file.Known)
            {
                try { await CheckIdentityAsync(opened, CancellationToken.None); }
                catch
                {
                    await opened.DisposeAsync();
                    throw;
                }
                return (opened, true);
            }
            // The writer never checkpoints: the checkpoint loop does, beside it.
            await using (var checkpoints = Command(opened, null, "PRAGMA wal_autocheckpoint=0"))
                await checkpoints.ExecuteNonQueryAsync();
            _writer = opened;
            _writerFile = file;
        }
        try { await CheckIdentityAsync(_writer, CancellationToken.None); }
        catch
        {
            await DropWriterAsync();
            throw;
        }
        return (_writer, false);
    }

    private async Task DropWriterAsync()
    {
        var writer = _writer;
        _writer = null;
        foreach (var command in _prepared.Values) await command.DisposeAsync();
        _prepared.Clear();
        if (writer is not null) await writer.DisposeAsync();
    }

    protected override DbCommand? Prepared(DbConnection connection, string sql)
    {
        if (connection is ReaderConnection reader) return reader.Prepared(sql);
        if (!ReferenceEquals(connection, _writer)) return null;
        if (_prepared.TryGetValue(sql, out var command)) return command;
        command = _writer.CreateCommand();
        command.CommandText = sql;
        _prepared.Add(sql, command);
        return command;
    }

    protected override Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct) =>
        _inMemory ? InMemoryReadAsync(work, ct) : GuardAsync(() => PooledReadAsync(work, ct));

    /// <summary>
    /// Reads run on connections of the repository's own pool, each keeping its statements prepared. Reads
    /// check the file too (a swapped file would answer "no such token" or "no save" for data that exists):
    /// a connection whose file was known at its open is kept while the path still names that file, a stat
    /// per read instead of a statement; one whose file cannot be told checks the store id on every read.
    /// </summary>
    private async Task<T> PooledReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct)
    {
        var reader = await RentReaderAsync(ct);
        T result;
        try { result = await work(reader); }
        catch
        {
            // A failed read may leave the connection in any state: it is not pooled again.
            await reader.DisposeAsync();
            throw;
        }
        if (!Volatile.Read(ref _readersClosed) && Interlocked.Increment(ref _idleCount) <= MaxIdleReaders)
        {
            _idleReaders.Push(reader);
            // Closed meanwhile: nothing may stay open after the repository.
            if (Volatile.Read(ref _readersClosed)) await CloseIdleReadersAsync();
        }
        else
        {
            if (!Volatile.Read(ref _readersClosed)) Interlocked.Decrement(ref _idleCount);
            await reader.DisposeAsync();
        }
        return result;
    }

    private async Task<ReaderConnection> RentReaderAsync(CancellationToken ct)
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _readersClosed), this);
        while (TakeIdle() is { } idle)
        {
            if (!idle.File.Known)
            {
                try { await CheckIdentityAsync(idle, ct); }
                catch
                {
                    await idle.DisposeAsync();
                    throw;
                }
                return idle;
            }
            if (FileIdentity.Of(_path) == idle.File) return idle;
            // Gone or replaced since it opened: a fresh connection on the path tells which.
            await idle.DisposeAsync();
        }
        var before = FileIdentity.Of(_path);
        var opened = new ReaderConnection(_readString);
        try
        {
            await opened.OpenAsync(ct);
            await CheckIdentityAsync(opened, ct);
        }
        catch
        {
            await opened.DisposeAsync();
            throw;
        }
        // The file is taken as known only when the path named the same one before the open and after the check.
        var after = FileIdentity.Of(_path);
        if (before.Known && before == after) opened.File = after;
        return opened;
    }

    /// <summary>A pooled read connection with the statements it has prepared and the file it was checked on.</summary>
    private sealed class ReaderConnection(string connectionString) : SqliteConnection(connectionString)
    {
        private readonly Dictionary<string, DbCommand> _prepared = new(StringComparer.Ordinal);

        public FileIdentity File { get; set; }

        public DbCommand Prepared(string sql)
        {
            if (_prepared.TryGetValue(sql, out var command)) return command;
            command = CreateCommand();
            command.CommandText = sql;
            _prepared.Add(sql, command);
            return command;
        }

        public override async ValueTask DisposeAsync()
        {
            foreach (var command in _prepared.Values) await command.DisposeAsync();
            _prepared.Clear();
            await base.DisposeAsync();
        }
    }

    private async Task CloseIdleReadersAsync()
    {
        while (TakeIdle() is { } idle) await idle.DisposeAsync();
    }

    private ReaderConnection? TakeIdle()
    {
        if (!_idleReaders.TryPop(out var idle)) return null;
        Interlocked.Decrement(ref _idleCount);
        return idle;
    }

    // Readers of a shared in-memory database would meet the writer's table locks: they take the gate.
    private async Task<T> InMemoryReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken ct)
    {
        await _gate.WaitAsync(ct);
        try { return await RunAsync(work, ct); }
        finally { _gate.Release(); }
    }

    private async Task CheckIdentityAsync(DbConnection connection, CancellationToken ct)
    {
        string? found;
        try
        {
            await using var read = Statement(connection, null, "SELECT value FROM meta WHERE key = 'store_id'");
            found = Convert.ToString(await read.Command.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1)
        {
            found = null; // no such table: another database
        }
        if (found != _storeId)
        {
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
        _writes.Writer.TryComplete();
        await _writeLoop;
        await _stopping.CancelAsync();
        await _checkpointLoop;
        _stopping.Dispose();
        _checkpointDue.Dispose();
        _checkpointing.Dispose();
        await _gate.WaitAsync();
        try { await DropWriterAsync(); }
        finally { _gate.Release(); }
        if (_keepAlive is not null) await _keepAlive.DisposeAsync();
        _keepAlive = null;
        Volatile.Write(ref _readersClosed, true);
        await CloseIdleReadersAsync();
        _gate.Dispose();
    }

    private abstract class PendingWrite(CancellationToken caller)
    {
        public CancellationToken Caller { get; } = caller;

        public abstract Task RunAsync(DbConnection connection, DbTransaction tx);

        public abstract void Complete();

        public abstract void Fail(Exception e);

        public abstract void Cancel();
    }

    private sealed class PendingWrite<T>(Func<DbConnection, DbTransaction?, CancellationToken, Task<T>> work, CancellationToken caller)
        : PendingWrite(caller)
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;

        public Task<T> Task => _done.Task;

        // Once in a batch, a write runs to the end: a caller that gave up must not roll back the others.
        public override async Task RunAsync(DbConnection connection, DbTransaction tx) => _result = await work(connection, tx, CancellationToken.None);

        public override void Complete() => _done.TrySetResult(_result!);

        public override void Fail(Exception e) => _done.TrySetException(e);

        public override void Cancel() => _done.TrySetCanceled(Caller);
    }
}
