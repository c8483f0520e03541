namespace CocoaWorks.Engine.Storage;

/// <summary>
/// A store that lives in memory only, with the same reads and writes as the SQLite store.
/// For tests and simulations; <see cref="FlushCount"/> lets a test see that a change was saved.
/// </summary>
public sealed class InMemoryKeyValueStore : KeyValueStoreBase
{
    private int _unflushed;

    /// <summary>How many times <see cref="Flush"/> was called.</summary>
    public int FlushCount { get; private set; }

    /// <summary>Writes and deletions since the last flush.</summary>
    public int UnflushedChanges
    {
        get { lock (Gate) return _unflushed; }
    }

    public override bool HasUnflushedChanges => UnflushedChanges > 0;

    public override void Flush()
    {
        lock (Gate)
        {
            FlushCount++;
            _unflushed = 0;
        }
    }

    private protected override void OnKeyChanged(string key) => _unflushed++;

    private protected override void OnAllDeleted() => _unflushed++;
}
