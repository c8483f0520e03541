using Microsoft.Data.Sqlite;

namespace CocoaWorks.Engine.Storage;

/// <summary>
/// Folds the write-ahead log back into the database file on a background thread with its own
/// connection, after a number of commits or a quiet interval, so commits on the main thread
/// never wait for a checkpoint. PASSIVE mode never blocks the writer. The log is only reused
/// from its start once a checkpoint catches up between two commits; when commits come so fast
/// that it never does and the log grows past <see cref="LargeLogFrames"/>, one TRUNCATE checkpoint
/// briefly holds the writer back to empty it.
/// </summary>
internal sealed class WalCheckpointer : IDisposable
{
    /// <summary>About 16 MB of log with the default page size.</summary>
    public const int LargeLogFrames = 4096;

    private readonly string _connectionString;
    private readonly int _everyCommits;
    private readonly TimeSpan _interval;
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _thread;
    private volatile bool _stopping;
    private int _commitsSinceCheckpoint;
    private int _checkpoints;
    private bool _failureLogged;

    public WalCheckpointer(string connectionString, int everyCommits, TimeSpan interval)
    {
        _connectionString = connectionString;
        _everyCommits = Math.Max(1, everyCommits);
        _interval = interval > TimeSpan.Zero ? interval : TimeSpan.FromSeconds(5);
        _thread = new Thread(Run) { IsBackground = true, Name = "KeyValueStore checkpoint" };
        _thread.Start();
    }

    /// <summary>Checkpoints completed so far.</summary>
    public int Checkpoints => Volatile.Read(ref _checkpoints);

    /// <summary>Called by the writer after each commit; cheap.</summary>
    public void NoteCommit()
    {
        if (Interlocked.Increment(ref _commitsSinceCheckpoint) == _everyCommits) _wake.Set();
    }

    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        _thread.Join();
        _wake.Dispose();
    }

    private void Run()
    {
        SqliteConnection? connection = null;
        SqliteCommand? passive = null;
        SqliteCommand? truncate = null;
        try
        {
            while (!_stopping)
            {
                _wake.WaitOne(_interval);
                if (_stopping) break;
                if (Interlocked.Exchange(ref _commitsSinceCheckpoint, 0) == 0) continue;
                try
                {
                    if (connection == null)
                    {
                        connection = new SqliteConnection(_connectionString);
                        connection.Open();
                        passive = connection.CreateCommand();
                        passive.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                        truncate = connection.CreateCommand();
                        truncate.CommandText = "PRAGMA busy_timeout=50; PRAGMA wal_checkpoint(TRUNCATE)";
                    }
                    if (LogFrames(passive!) >= LargeLogFrames) truncate!.ExecuteNonQuery();
                    Interlocked.Increment(ref _checkpoints);
                    _failureLogged = false;
                }
                catch (Exception e)
                {
                    // The log only grows until the next success; say so once, not every interval.
                    if (!_failureLogged) Debug.LogWarning($"[KeyValueStore] Background checkpoint failed: {e.Message}");
                    _failureLogged = true;
                    passive?.Dispose();
                    truncate?.Dispose();
                    connection?.Dispose();
                    passive = truncate = null;
                    connection = null;
                }
            }
        }
        finally
        {
            passive?.Dispose();
            truncate?.Dispose();
            connection?.Dispose();
        }
    }

    // The checkpoint pragma answers one row: busy flag, frames in the log, frames checkpointed.
    private static long LogFrames(SqliteCommand checkpoint)
    {
        using var reader = checkpoint.ExecuteReader();
        return reader.Read() ? reader.GetInt64(1) : 0;
    }
}
