/*
 * Covers what the SQLite store does beyond the shared contract: values that outlive it, changes
 * gathered for a flush, background checkpoints, failed saves, damaged files and paths that cannot
 * be opened. Many tests write through one store, dispose it and open a second on the same path, so
 * that the second can answer only from disk. Others open a plain SQLite connection to lock,
 * inspect or prepare a database; these turn pooling off so that closing them really releases the
 * file. The helpers at the end produce the damaged files.
 */
using CocoaWorks.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace CocoaWorks.Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();
    private readonly string _path;

    public SqliteKeyValueStoreTests()
    {
        _path = _folder.File("prefs.sqlite");
        Debug.AddSink(_log);
    }

    public void Dispose()
    {
        Debug.RemoveSink(_log);
        _folder.Dispose();
    }

    public static TheoryData<int> Ints => new() { 0, 1, -1, int.MinValue, int.MaxValue, 2147483646 };

    /// <summary>
    /// Covers the largest and smallest finite values, the smallest step above zero, a NaN and both
    /// infinities, which a detour through text or rounding could lose.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, 0.1f, -123.456f, float.MaxValue, float.MinValue, float.Epsilon, 1e-30f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    /// <summary>
    /// Used as values and also as keys. Quotes, SQL and an embedded NUL must be treated as plain
    /// data, and the empty string must work in both roles.
    /// </summary>
    public static TheoryData<string> Strings => new()
    {
        "", "plain", "游客 chocolate ☕", "emoji 🍫", "quote ' and \"double\"",
        "x'); DROP TABLE kv; --", "line\nbreak\ttab", "nul\0inside",
    };

    [Theory, MemberData(nameof(Ints))]
    public void Int_survives_reopen(int value)
    {
        using (var store = new SqliteKeyValueStore(_path)) { store.SetInt("v", value); store.Flush(); }
        using var again = new SqliteKeyValueStore(_path);
        Assert.Equal(StoredType.Int, again.TypeOf("v"));
        // The default 12345 is not among the test values, so a lost value cannot pass as a stored
        // one.
        Assert.Equal(value, again.GetInt("v", 12345));
    }

    [Theory, MemberData(nameof(Floats))]
    public void Float_survives_reopen_bit_for_bit(float value)
    {
        using (var store = new SqliteKeyValueStore(_path)) { store.SetFloat("v", value); store.Flush(); }
        using var again = new SqliteKeyValueStore(_path);
        Assert.Equal(StoredType.Float, again.TypeOf("v"));
        // Comparing bits asks for the very same NaN back and would tell 0 from -0, which == does
        // not.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(again.GetFloat("v", 12345f)));
    }

    [Theory, MemberData(nameof(Strings))]
    public void Text_written_as_characters_survives_reopen_as_a_string(string text)
    {
        using (var store = new SqliteKeyValueStore(_path))
        {
            // The first value is longer than those that replace it, so leftover characters from it
            // would show up after reopening.
            store.SetText("v", "a longer value written first, then replaced");
            store.Flush();
            store.SetText("v", text);
            store.Flush();
        }
        using var again = new SqliteKeyValueStore(_path);
        Assert.Equal(StoredType.String, again.TypeOf("v"));
        Assert.Equal(text, again.GetString("v", "missing"));
    }

    [Fact]
    public void Rewriting_text_as_characters_and_flushing_allocates_nothing()
    {
        using var store = new SqliteKeyValueStore(_path);
        var text = new char[32];
        // Formats the number into a reused buffer and passes a span, so the caller makes no string
        // that would spoil the measurement. 32 characters are ample, as an int needs at most 11.
        void Write(int i)
        {
            i.TryFormat(text, out var n, provider: System.Globalization.CultureInfo.InvariantCulture);
            store.SetText("coins", text.AsSpan(0, n));
            store.SetInt("version", i);
            store.Flush();
        }
        // Warm-up, so that one-time allocations are over before the first reading.
        for (var i = 0; i < 50; i++) Write(i);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // These numbers have four digits where the warm-up had at most two, so slightly longer
        // text must not allocate either. The counter covers this thread; work on other threads is
        // not measured.
        for (var i = 1000; i < 1300; i++) Write(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal("1299", store.GetString("coins"));
    }

    [Theory, MemberData(nameof(Strings))]
    public void String_and_key_survive_reopen_unchanged(string text)
    {
        using (var store = new SqliteKeyValueStore(_path))
        {
            // The same text serves as key and value, and a second key shows that the two entries
            // stay apart.
            store.SetString(text, text);
            store.SetInt("other", 1);
            store.Flush();
        }
        using var again = new SqliteKeyValueStore(_path);
        Assert.Equal(text, again.GetString(text, "missing"));
        Assert.Equal(1, again.GetInt("other"));
        Assert.Equal(2, again.Keys.Count);
    }

    [Fact]
    public void Only_the_last_write_of_a_key_before_a_flush_is_kept_and_deletes_persist()
    {
        using (var store = new SqliteKeyValueStore(_path))
        {
            store.SetInt("a", 1);
            store.SetInt("gone", 1);
            store.Flush();
            store.SetInt("a", 2);
            store.SetFloat("a", 3.5f);
            store.DeleteKey("gone");
            store.SetString("b", "x");
            store.DeleteKey("b");
            // Pending changes go by key, not by operation: five calls since the flush touched a,
            // gone and b, which makes 3. Setting b and deleting it again still counts as one.
            Assert.Equal(3, store.PendingChanges);
            store.Flush();
            Assert.Equal(0, store.PendingChanges);
        }
        using var again = new SqliteKeyValueStore(_path);
        Assert.Equal(new[] { "a" }, again.Keys);
        Assert.Equal(3.5f, again.GetFloat("a"));
    }

    [Fact]
    public void Delete_all_persists_and_later_writes_in_the_same_flush_survive()
    {
        using (var store = new SqliteKeyValueStore(_path))
        {
            for (var i = 0; i < 20; i++) store.SetInt("k" + i, i);
            store.Flush();
            // The clearing has to take effect before the write that follows it, although one flush
            // carries both; the other way round, fresh would vanish with the old keys.
            store.DeleteAll();
            store.SetInt("fresh", 9);
            store.Flush();
        }
        using var again = new SqliteKeyValueStore(_path);
        Assert.Equal(new[] { "fresh" }, again.Keys);
        Assert.Equal(9, again.GetInt("fresh"));
    }

    [Fact]
    public void Dispose_saves_writes_that_were_not_flushed()
    {
        // There is no Flush here, so Dispose has to save the pending write.
        using (var store = new SqliteKeyValueStore(_path)) store.SetString("late", "kept");
        using var again = new SqliteKeyValueStore(_path);
        Assert.Equal("kept", again.GetString("late"));
    }

    [Fact]
    public void Opens_in_wal_mode_and_creates_a_missing_folder()
    {
        var nested = Path.Combine(_folder.Path, "a", "b", "prefs.sqlite");
        using var store = new SqliteKeyValueStore(nested);
        store.SetInt("x", 1);
        store.Flush();
        Assert.True(store.IsPersistent);
        Assert.Equal("wal", store.JournalMode);
        // SQLite keeps this log beside the database while it is in use and normally removes it
        // when the last connection closes, so the check runs with the store still open.
        Assert.True(File.Exists(nested + "-wal"));
    }

    [Fact]
    public void Background_checkpoint_moves_flushed_writes_into_the_main_file()
    {
        // With an interval of ten minutes, the fifth commit is what can start a checkpoint within
        // the 20 seconds waited below.
        using var store = new SqliteKeyValueStore(_path, checkpointEveryCommits: 5, checkpointInterval: TimeSpan.FromMinutes(10));
        for (var i = 0; i < 5; i++) { store.SetInt("n", i); store.Flush(); }
        Assert.True(SpinWait.SpinUntil(() => store.BackgroundCheckpoints > 0, TimeSpan.FromSeconds(20)), "no background checkpoint ran");

        // The main file alone, without its log, must now hold the data.
        var copy = _folder.File("main-only.sqlite");
        File.Copy(_path, copy);
        // SQLite looks for a log named after the file it opens, and the copy has none. The value
        // must therefore be in the main file: 4, the last of 0 to 4, which arrives as a long.
        using var reader = new SqliteConnection($"Data Source={copy};Pooling=False");
        reader.Open();
        using var cmd = reader.CreateCommand();
        cmd.CommandText = "SELECT value FROM kv WHERE key = 'n'";
        Assert.Equal(4L, cmd.ExecuteScalar());
    }

    [Fact]
    public void Flush_that_cannot_write_keeps_its_changes_and_retries()
    {
        using var store = new SqliteKeyValueStore(_path);
        store.SetInt("before", 1);
        store.Flush();

        using (var blocker = new SqliteConnection($"Data Source={_path};Pooling=False;Default Timeout=1"))
        {
            blocker.Open();
            using var begin = blocker.CreateCommand();
            // Takes SQLite's write lock without changing anything, so the store's own commit
            // cannot go through while this connection is open.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();

            store.SetInt("during", 2);
            store.Flush();
            store.Flush();
            // Two failed flushes leave the one change pending, and the failure is logged once
            // rather than per attempt.
            Assert.Equal(1, store.PendingChanges);
            Assert.Single(_log.Lines, l => l.Message.Contains("Saving failed", StringComparison.Ordinal));
        }

        // Closing the blocker ended its transaction and freed the lock, so the kept change can now
        // be written.
        store.Flush();
        Assert.Equal(0, store.PendingChanges);
        Assert.True(_log.Contains("Saving works again"));
        // Closes the store before the second one opens. The using declaration disposes it again at
        // the end, so a repeated Dispose must do no harm.
        store.Dispose();
        using var again = new SqliteKeyValueStore(_path);
        Assert.Equal(2, again.GetInt("during"));
        Assert.Equal(1, again.GetInt("before"));
    }

    public static TheoryData<string> Damage => new() { "text", "random", "header", "pages", "schema" };

    [Theory, MemberData(nameof(Damage))]
    public void Damaged_file_is_moved_aside_intact_and_a_fresh_store_starts(string damage)
    {
        MakeDamagedFile(damage);
        // Read before a store touches the file, to prove that the moved file is the same byte for
        // byte.
        var original = File.ReadAllBytes(_path);

        using (var store = new SqliteKeyValueStore(_path))
        {
            Assert.True(store.IsPersistent);
            Assert.NotNull(store.MovedAsidePath);
            Assert.StartsWith(_path + ".damaged-", store.MovedAsidePath);
            Assert.Equal(original, File.ReadAllBytes(store.MovedAsidePath!));
            Assert.True(_log.Contains("is damaged"));
            Assert.Empty(store.Keys);
            store.SetInt("new", 5);
            store.Flush();
        }

        using var again = new SqliteKeyValueStore(_path);
        // The replacement must open as a sound database, so nothing is moved aside this time.
        Assert.Null(again.MovedAsidePath);
        Assert.Equal(5, again.GetInt("new"));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_name()
    {
        MakeDamagedFile("text");
        string first;
        using (var store = new SqliteKeyValueStore(_path)) first = store.MovedAsidePath!;
        // The first store left a new database at this path, and this overwrites it. Setting it
        // aside must not replace the earlier file, even when both are moved within moments of each
        // other.
        MakeDamagedFile("text");
        using var second = new SqliteKeyValueStore(_path);
        Assert.NotEqual(first, second.MovedAsidePath);
        Assert.True(File.Exists(first));
        Assert.True(File.Exists(second.MovedAsidePath));
    }

    [Fact]
    public void Path_that_cannot_be_opened_leaves_a_working_store_in_memory()
    {
        Directory.CreateDirectory(_path); // a folder where the file should be
        using var store = new SqliteKeyValueStore(_path);
        // The store reports that it has no file behind it, yet writes, flushes and reads must go
        // on working. The folder in its way is left alone.
        Assert.False(store.IsPersistent);
        store.SetInt("x", 3);
        store.Flush();
        Assert.Equal(3, store.GetInt("x"));
        Assert.True(_log.Contains("Could not open the save database"));
        Assert.True(Directory.Exists(_path));
    }

    /// <summary>
    /// Text and random bytes were never a database. The header and pages cases spoil a real one,
    /// and the schema case is a valid database whose table does not fit.
    /// </summary>
    private void MakeDamagedFile(string damage)
    {
        switch (damage)
        {
            case "text":
                File.WriteAllText(_path, string.Concat(Enumerable.Repeat("this is not a database\n", 300)));
                break;
            case "random":
                var bytes = new byte[16384];
                // The fixed seed gives the same bytes on each run.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(_path, bytes);
                break;
            case "header":
                WriteRealDatabase();
                // An SQLite file begins with a 16-byte signature, and this replaces all of it
                // while the rest stays valid.
                Overwrite(0, 16, 0x41);
                break;
            case "pages":
                WriteRealDatabase();
                var length = new FileInfo(_path).Length;
                // Hits the middle and leaves the header intact, so the signature alone does not
                // reveal the damage. The values come to 3000 * 120 = 360000 characters, so the
                // 8192 bytes fit well inside the file.
                Overwrite(length / 2, 8192, 0x5A);
                break;
            case "schema":
                using (var c = new SqliteConnection($"Data Source={_path};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // The table has the expected name but lacks the key and value columns.
                    cmd.CommandText = "CREATE TABLE kv (something_else INTEGER)";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
    }

    private void WriteRealDatabase()
    {
        // Disposed on return, so the file is closed before a caller overwrites part of it.
        using var store = new SqliteKeyValueStore(_path);
        for (var i = 0; i < 3000; i++) store.SetString("key" + i, new string((char)('a' + i % 26), 120));
        store.Flush();
    }

    private void Overwrite(long offset, int count, byte value)
    {
        // FileMode.Open keeps the existing content, so the bytes outside the given range stay as
        // they were.
        using var f = new FileStream(_path, FileMode.Open, FileAccess.Write);
        f.Position = offset;
        f.Write(Enumerable.Repeat(value, count).ToArray());
    }
}
