/*
 * States the rules that the in-memory and the SQLite store must both keep. The tests sit in an
 * abstract class, and xUnit runs them once for each sealed class that inherits them. The base
 * constructor gets the store from the derived class through Create, and Dispose closes it before
 * its folder goes. A key holds one value of one type: reading it as another type gives the
 * caller's default, while writing another type replaces it.
 */
using CocoaWorks.Engine.Storage;

namespace CocoaWorks.Engine.Tests.Storage;

/// <summary>Reads and writes every store must answer the same way; run once per store kind.</summary>
public abstract class KeyValueStoreContractTests : IDisposable
{
    /// <summary>
    /// Initialised before the constructor body runs, so an override of Create can already use it.
    /// </summary>
    protected readonly TempFolder Folder = new();
    private readonly IKeyValueStore _store;

    /// <summary>
    /// Create runs before the body of a derived constructor, so an override must not rely on
    /// anything set up there.
    /// </summary>
    protected KeyValueStoreContractTests() => _store = Create();

    protected abstract IKeyValueStore Create();

    public void Dispose()
    {
        // The store goes first because it may still have a file open in the folder.
        _store.Dispose();
        Folder.Dispose();
    }

    [Fact]
    public void Missing_key_reads_the_given_default()
    {
        Assert.Equal(7, _store.GetInt("nope", 7));
        Assert.Equal(2.5f, _store.GetFloat("nope", 2.5f));
        Assert.Equal("dflt", _store.GetString("nope", "dflt"));
        Assert.False(_store.HasKey("nope"));
        Assert.Equal(StoredType.None, _store.TypeOf("nope"));
    }

    [Fact]
    public void Key_read_as_another_type_gives_the_default_and_keeps_its_value()
    {
        _store.SetInt("k", 42);
        // No conversion takes place: the int 42 read as a float gives the default -1, not 42.
        Assert.Equal(-1f, _store.GetFloat("k", -1f));
        Assert.Equal("x", _store.GetString("k", "x"));
        Assert.Equal(42, _store.GetInt("k", 0));
        Assert.Equal(StoredType.Int, _store.TypeOf("k"));
    }

    // Each case writes "k" once, flushes, writes it again: only a real change is left to flush.
    public static TheoryData<string, Action<IKeyValueStore>, Action<IKeyValueStore>, bool> Rewrites => new()
    {
        { "same int", s => s.SetInt("k", 5), s => s.SetInt("k", 5), false },
        { "other int", s => s.SetInt("k", 5), s => s.SetInt("k", 6), true },
        { "same float", s => s.SetFloat("k", 1.5f), s => s.SetFloat("k", 1.5f), false },
        { "zero then minus zero", s => s.SetFloat("k", 0f), s => s.SetFloat("k", -0f), true },
        { "int then float of the same number", s => s.SetInt("k", 1), s => s.SetFloat("k", 1f), true },
        { "same string", s => s.SetString("k", "abc"), s => s.SetString("k", "abc"), false },
        { "string then the same text", s => s.SetString("k", "abc"), s => s.SetText("k", "abc"), false },
        { "same text", s => s.SetText("k", "12.5"), s => s.SetText("k", "12.5"), false },
        { "other text", s => s.SetText("k", "12.5"), s => s.SetText("k", "12.6"), true },
        { "text then the same string", s => s.SetText("k", "12.5"), s => s.SetString("k", "12.5"), false },
        { "int then string", s => s.SetInt("k", 1), s => s.SetString("k", "1"), true },
    };

    /// <summary>
    /// The second write counts as a change if the type or the exact value differs. 0 and -0 compare
    /// equal as floats but still count, and so do int 1 and float 1. SetText and SetString both
    /// store a string, so the same characters through the other method leave nothing pending.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rewrites))]
    public void Rewriting_a_held_value_leaves_nothing_to_flush(string name, Action<IKeyValueStore> first, Action<IKeyValueStore> again, bool pending)
    {
        first(_store);
        Assert.True(_store.HasUnflushedChanges, name);
        _store.Flush();
        Assert.False(_store.HasUnflushedChanges, name);
        again(_store);
        Assert.Equal(pending, _store.HasUnflushedChanges);
    }

    [Fact]
    public void Writing_another_type_replaces_the_key()
    {
        _store.SetInt("k", 42);
        _store.SetString("k", "now text");
        Assert.Equal(StoredType.String, _store.TypeOf("k"));
        Assert.Equal(-5, _store.GetInt("k", -5));
        Assert.Equal("now text", _store.GetString("k"));
    }

    [Fact]
    public void Delete_key_and_delete_all_remove_keys()
    {
        _store.SetInt("a", 1);
        _store.SetFloat("b", 2f);
        _store.SetString("c", "3");
        _store.DeleteKey("b");
        // Deleting an absent key must pass quietly.
        _store.DeleteKey("never there");
        Assert.False(_store.HasKey("b"));
        // Sorted first, so the test does not depend on the order in which a store lists its keys.
        Assert.Equal(new[] { "a", "c" }, _store.Keys.OrderBy(k => k, StringComparer.Ordinal));

        _store.DeleteAll();
        Assert.Empty(_store.Keys);
        _store.SetInt("after", 5);
        Assert.Equal(5, _store.GetInt("after"));
    }

    [Fact]
    public void Keys_is_a_snapshot_that_survives_deleting_while_iterating()
    {
        for (var i = 0; i < 10; i++) _store.SetInt("k" + i, i);
        // The foreach reads Keys once, and that one result must still yield all ten names while
        // the keys are being removed.
        foreach (var key in _store.Keys) _store.DeleteKey(key);
        Assert.Empty(_store.Keys);
    }

    [Fact]
    public void Text_written_as_characters_reads_back_as_a_string_and_follows_every_change()
    {
        _store.SetInt("t", 3);
        _store.SetText("t", "12.5");
        Assert.Equal(StoredType.String, _store.TypeOf("t"));
        Assert.Equal("12.5", _store.GetString("t"));
        // A second read must agree with the first, even if the store kept the string it made. The
        // writes that follow then have to replace that string, whether the new text is longer,
        // empty or written by the other method.
        Assert.Equal("12.5", _store.GetString("t"));
        _store.SetText("t", "1234567890.12346 and then some more characters");
        Assert.Equal("1234567890.12346 and then some more characters", _store.GetString("t"));
        _store.SetText("t", "");
        // Empty text is a stored value, not a missing key, so the default must not come back.
        Assert.Equal("", _store.GetString("t", "default"));
        _store.SetString("t", "plain");
        Assert.Equal("plain", _store.GetString("t"));
        _store.SetText("t", "chars again");
        Assert.Equal("chars again", _store.GetString("t"));
        _store.SetFloat("t", 1f);
        Assert.Equal(1f, _store.GetFloat("t"));
        Assert.Equal("x", _store.GetString("t", "x"));
    }

    [Fact]
    public void Null_string_is_stored_as_empty()
    {
        _store.SetString("s", null!);
        Assert.Equal(StoredType.String, _store.TypeOf("s"));
        Assert.Equal("", _store.GetString("s", "default"));
    }
}

public sealed class InMemoryKeyValueStoreTests : KeyValueStoreContractTests
{
    protected override IKeyValueStore Create() => new InMemoryKeyValueStore();

    [Fact]
    public void Flush_is_counted_and_clears_unflushed_changes()
    {
        // A separate store, because the inherited one is private and typed as the interface.
        using var store = new InMemoryKeyValueStore();
        store.SetInt("a", 1);
        store.DeleteKey("a");
        // This counter goes by operations, not keys: setting and then deleting one key makes 2.
        Assert.Equal(2, store.UnflushedChanges);
        store.Flush();
        Assert.Equal(1, store.FlushCount);
        Assert.Equal(0, store.UnflushedChanges);
    }
}

public sealed class SqliteKeyValueStoreContractTests : KeyValueStoreContractTests
{
    protected override IKeyValueStore Create() => new SqliteKeyValueStore(Folder.File("prefs.sqlite"));
}
