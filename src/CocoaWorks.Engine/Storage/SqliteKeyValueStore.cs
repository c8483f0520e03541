using System.Globalization;

namespace CocoaWorks.Engine.Storage;

/// <summary>
/// The persistent key-value store on one SQLite file in WAL mode. Every row is read into
/// memory when the store opens and reads are answered from there; writes are collected and
/// committed together, in one transaction, by <see cref="KeyValueStoreBase.Flush"/>. A flushed
/// write survives the process being killed. Checkpoints run on a background thread.
///
/// Opening never throws: a file that is not a SQLite database, or is corrupt, is renamed with
/// a ".damaged-" time-stamp suffix (kept for inspection) and a fresh file is started; a file
/// that cannot be opened at all leaves the store working in memory only (<see cref="IsPersistent"/>
/// false). A failed flush keeps its writes and retries them on the next flush.
/// </summary>
public sealed class SqliteKeyValueStore : KeyValueStoreBase
{
    public const int DefaultCheckpointEveryCommits = 200;
    public static readonly TimeSpan DefaultCheckpointInterval = TimeSpan.FromSeconds(5);

    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly int _checkpointEveryCommits;
    private readonly TimeSpan _checkpointInterval;
    private bool _allDeleted;
    private bool _failing;
    private bool _disposed;
    private SqliteKeyValueFile? _file;
    private WalCheckpointer? _checkpointer;

    /// <param name="path">The database file; its folder is created when missing.</param>
    /// <param name="checkpointEveryCommits">Commits after which the background checkpoint runs.</param>
    /// <param name="checkpointInterval">The background checkpoint also runs after this long when there were commits.</param>
    public SqliteKeyValueStore(string path, int checkpointEveryCommits = DefaultCheckpointEveryCommits,
        TimeSpan? checkpointInterval = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _checkpointEveryCommits = checkpointEveryCommits;
        _checkpointInterval = checkpointInterval ?? DefaultCheckpointInterval;
        lock (Gate) Open(loadEntries: true);
    }

    /// <summary>The full path of the database file.</summary>
    public string Path { get; }

    /// <summary>False when the file could not be opened: the store then keeps its values in memory only.</summary>
    public bool IsPersistent
    {
        get { lock (Gate) return _file != null; }
    }

    /// <summary>Where the last damaged file was moved, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Writes and deletions waiting for the next flush.</summary>
    public int PendingChanges
    {
        get { lock (Gate) return _dirty.Count + (_allDeleted ? 1 : 0); }
    }

    internal int BackgroundCheckpoints => _checkpointer?.Checkpoints ?? 0;

    internal string JournalMode => _file?.JournalMode ?? "";

    public override bool HasUnflushedChanges => PendingChanges > 0;

    public override void Flush()
    {
        lock (Gate)
        {
            if (_file == null || (_dirty.Count == 0 && !_allDeleted)) return;
            try
            {
                Commit(_file);
            }
            catch (Exception e) when (SqliteKeyValueFile.IsDamage(e))
            {
                _file.RollbackQuietly();
                Debug.LogError($"[KeyValueStore] The save database became damaged while saving: {e.Message}");
                RecoverAndRewrite();
            }
            catch (Exception e)
            {
                _file.RollbackQuietly();
                // Flushes come every frame; report the outage once and the recovery once.
                if (!_failing) Debug.LogError($"[KeyValueStore] Saving failed, will retry: {e.Message}");
                _failing = true;
                return;
            }
            if (_failing)
            {
                _failing = false;
                Debug.Log("[KeyValueStore] Saving works again.");
            }
        }
    }

    protected override void Dispose(bool disposing)
    {
        lock (Gate)
        {
            if (_disposed) return;
            Flush();
            _disposed = true;
            Close(checkpoint: true);
        }
    }

    private protected override void OnKeyChanged(string key)
    {
        if (_file != null) _dirty.Add(key);
    }

    private protected override void OnAllDeleted()
    {
        if (_file == null) return;
        _dirty.Clear();
        _allDeleted = true;
    }

    private void Commit(SqliteKeyValueFile file)
    {
        file.Begin();
        if (_allDeleted) file.DeleteAll();
        foreach (var key in _dirty)
        {
            if (Entries.TryGetValue(key, out var value)) file.Write(key, value);
            else file.Delete(key);
        }
        file.Commit();
        _dirty.Clear();
        _allDeleted = false;
        _checkpointer?.NoteCommit();
    }

    private void Open(bool loadEntries)
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            OpenFile(loadEntries);
        }
        catch (Exception e) when (SqliteKeyValueFile.IsDamage(e))
        {
            Entries.Clear();
            if (!MoveAside(e.Message)) return;
            try { OpenFile(loadEntries: false); }
            catch (Exception again) { NotPersistent(again); }
        }
        catch (Exception e)
        {
            NotPersistent(e);
        }
    }

    private void OpenFile(bool loadEntries)
    {
        var file = new SqliteKeyValueFile(Path);
        try
        {
            if (loadEntries) file.LoadInto(Entries);
        }
        catch
        {
            file.Dispose();
            throw;
        }
        if (!string.Equals(file.JournalMode, "wal", StringComparison.OrdinalIgnoreCase))
            Debug.LogWarning($"[KeyValueStore] Write-ahead logging unavailable (journal mode '{file.JournalMode}'); saving is slower.");
        _file = file;
        _checkpointer = new WalCheckpointer(file.ConnectionString, _checkpointEveryCommits, _checkpointInterval);
    }

    private void Close(bool checkpoint)
    {
        _checkpointer?.Dispose();
        _checkpointer = null;
        if (_file == null) return;
        if (checkpoint)
        {
            try { _file.CheckpointTruncate(); }
            catch (Exception) { /* the log stays and is replayed on the next open */ }
        }
        _file.Dispose();
        _file = null;
    }

    /// <summary>After damage found mid-game: starts a fresh file and writes every value held in memory to it.</summary>
    private void RecoverAndRewrite()
    {
        Close(checkpoint: false);
        if (!MoveAside("damaged while saving")) return;
        try { OpenFile(loadEntries: false); }
        catch (Exception e)
        {
            NotPersistent(e);
            return;
        }
        _dirty.Clear();
        foreach (var key in Entries.Keys) _dirty.Add(key);
        _allDeleted = false;
        try { Commit(_file!); }
        catch (Exception e)
        {
            _file!.RollbackQuietly();
            Debug.LogError($"[KeyValueStore] Saving to the fresh database failed, will retry: {e.Message}");
            _failing = true;
        }
    }

    /// <summary>Renames the damaged file and its journal files; nothing is deleted.</summary>
    private bool MoveAside(string reason)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{Path}.damaged-{stamp}";
        for (var n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++) target = $"{Path}.damaged-{stamp}-{n}";
        try
        {
            foreach (var suffix in new[] { "", "-wal", "-shm" })
            {
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, target + suffix);
            }
        }
        catch (Exception e)
        {
            Debug.LogError($"[KeyValueStore] The save database '{Path}' is damaged ({reason}) and could not be moved aside ({e.Message}); progress is kept in memory only.");
            return false;
        }
        MovedAsidePath = target;
        Debug.LogError($"[KeyValueStore] The save database '{Path}' is damaged ({reason}); moved it to '{target}' and started a fresh one.");
        return true;
    }

    private void NotPersistent(Exception e)
    {
        _file = null;
        _dirty.Clear();
        _allDeleted = false;
        Debug.LogError($"[KeyValueStore] Could not open the save database '{Path}': {e.Message}. Progress is kept in memory only.");
    }
}
