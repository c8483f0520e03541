/*
 * Checks that a failed write, a damaged save file or a bad server copy costs the player nothing.
 * The tests write values through GameData, break one thing with PlayerPrefsSQL or the file on
 * disk, then compare three views: the file, the key-value store and the document rebuilt from that
 * store. GameData and PlayerPrefsSQL are static, so SaveFixture resets them and opens a new store
 * for each case. SaveFixture.Restart acts as a new launch: its callback runs while the store is
 * closed, and the in-memory store outlives it.
 */
using CocoaWorks.Game.Data;

namespace CocoaWorks.Game.Tests.Data;

/// <summary>The save file, the rebuilt document and the server copy under faults.</summary>
public sealed class SaveFaultTests : IDisposable
{
    private readonly SaveFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Gives map 0 and map 2 different values, so a mix-up of their keys shows: coins 12345.5 land
    /// under GameCoinDouble, 640.25 under M2GameCoinDouble and the 6 workers under
    /// M2NumberOfWorkers_Level. It must end on map 0, because callers then read GameData.GameCoin
    /// and expect 12345.5.
    /// </summary>
    private static void WriteProgress()
    {
        GameData.GameCoin = 12345.5;
        GameData.GameDiam = 77;
        GameData.FreeChestDay = "2025-03-01";
        GameData.SetHeapCapacity(1, 3.5f);
        GameData.Map = 2;
        GameData.GameCoin = 640.25;
        GameData.SetLevelValue("NumberOfWorkers", 6);
        GameData.Map = 0;
    }

    private Dictionary<string, string> StoreSnapshot()
    {
        var snapshot = new Dictionary<string, string>();
        // The type goes into the text beside the values, so a key rewritten with another type
        // makes two snapshots differ even if its values read alike.
        foreach (var k in _f.Store.Keys)
            snapshot[k] = _f.Store.TypeOf(k) + ":" + _f.Store.GetInt(k) + "/" + _f.Store.GetFloat(k) + "/" + _f.Store.GetString(k);
        return snapshot;
    }

    // ---- the file is never half-written -------------------------------------------------------

    [Fact]
    public void A_save_cut_short_leaves_the_previous_file_whole()
    {
        GameData.GameDiam = 1;
        PlayerPrefsSQL.Save(true);
        var before = File.ReadAllBytes(_f.SaveFile);

        GameData.GameDiam = 2;
        // The hook throws before the new file takes the old one's place. Save must swallow the
        // exception, return null and delete its temporary file.
        PlayerPrefsSQL.BeforeFileCommit = () => throw new IOException("disk full");
        Assert.Null(PlayerPrefsSQL.Save(true));

        Assert.Equal(before, File.ReadAllBytes(_f.SaveFile));
        Assert.False(File.Exists(_f.SaveFile + ".tmp"));
        Assert.True(_f.Log.Contains("保存Json失败"));

        // The hook is static and would fail the next save too. Saving again with diamonds at 2
        // shows that the failure left nothing behind that blocks later saves.
        PlayerPrefsSQL.BeforeFileCommit = null;
        Assert.NotNull(PlayerPrefsSQL.Save(true));
        Assert.Equal(2, SaveDocument.Parse(File.ReadAllText(_f.SaveFile)).Ints["GameDiam"]);
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_crash_is_ignored_and_removed()
    {
        GameData.GameDiam = 9;
        var good = PlayerPrefsSQL.Save(true);
        // The text stops inside a property name, as a crash in mid-write would leave it. Its
        // version 99 must not tempt the loader to prefer it over the good file.
        _f.Restart(() => File.WriteAllText(_f.SaveFile + ".tmp", "{\"__version__\":99,\"Str"));
        Assert.False(File.Exists(_f.SaveFile + ".tmp"));
        Assert.Equal(good, File.ReadAllText(_f.SaveFile));
        Assert.Equal(9, _f.Document().Ints["GameDiam"]);
    }

    // ---- a missing or damaged file never strips the document --------------------------------------

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"__version__\":3,\"String\":{\"FreeChestDay\":")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"__version__\":3,\"Double\":{},\"Float\":{},\"Long\":{},\"String\":{}}")]
    [InlineData("{\"__version__\":3,\"String\":{},\"Int\":{\"GameDiam\":\"lots\"},\"Double\":{},\"Long\":{},\"Float\":{}}")]
    public void The_document_is_rebuilt_from_the_store_when_the_file_is_missing_or_damaged(string? fileText)
    {
        WriteProgress();
        PlayerPrefsSQL.Save(true);
        var expected = _f.Document();

        // The file is damaged between close and open, so the reopened game has only the surviving
        // store to rebuild from. Besides a missing and an empty file, the cases cover text cut
        // short, an array at the root, an absent Int section and a word where an int belongs.
        _f.Restart(() =>
        {
            if (fileText == null) File.Delete(_f.SaveFile);
            else File.WriteAllText(_f.SaveFile, fileText);
        });

        var doc = _f.Document();
        Assert.Equal(expected.Doubles, doc.Doubles);
        Assert.Equal(expected.Ints, doc.Ints);
        Assert.Equal(expected.Floats, doc.Floats);
        Assert.Equal(expected.Strings, doc.Strings);
        // Literal values back up the comparison with the earlier document, which would also pass
        // if both documents lacked the same keys.
        Assert.Equal(12345.5, doc.Doubles["GameCoinDouble"]);
        Assert.Equal(640.25, doc.Doubles["M2GameCoinDouble"]);
        Assert.Equal(6, doc.Ints["M2NumberOfWorkers_Level"]);
        Assert.Equal(77, GameData.GameDiam);
    }

    // ---- the server copy: whole or not at all ----------------------------------------------------

    private const string GoodSections =
        "\"String\":{\"FreeChestDay\":\"2031-01-01\"},\"Int\":{\"GameDiam\":500},\"Double\":{\"GameCoinDouble\":1},\"Long\":{},\"Float\":{\"HeapCapacity1\":9}";

    /// <summary>
    /// Seven cases carry version 1000, so their age is no reason to refuse them; one bad part must
    /// sink the whole copy. They hold a word for an int, no Int section, 1e400 (beyond double),
    /// 3.5e38 (beyond float, which ends near 3.4e38), a fraction for a long, an object for a
    /// string, and 3000000000 (beyond int's 2147483647). The last two have an unreadable version
    /// and an array at the root.
    /// </summary>
    [Theory]
    [InlineData("{\"__version__\":1000,\"String\":{\"FreeChestDay\":\"2031-01-01\"},\"Int\":{\"GameDiam\":\"lots\"},\"Double\":{\"GameCoinDouble\":1},\"Long\":{},\"Float\":{\"HeapCapacity1\":9}}")]
    [InlineData("{\"__version__\":1000,\"String\":{\"FreeChestDay\":\"2031-01-01\"},\"Double\":{\"GameCoinDouble\":1},\"Long\":{},\"Float\":{\"HeapCapacity1\":9}}")]
    [InlineData("{\"__version__\":1000,\"String\":{},\"Int\":{\"GameDiam\":500},\"Double\":{\"GameCoinDouble\":1e400},\"Long\":{},\"Float\":{}}")]
    [InlineData("{\"__version__\":1000,\"String\":{},\"Int\":{\"GameDiam\":500},\"Double\":{\"GameCoinDouble\":1},\"Long\":{},\"Float\":{\"HeapCapacity1\":3.5e38}}")]
    [InlineData("{\"__version__\":1000,\"String\":{},\"Int\":{\"GameDiam\":500},\"Double\":{\"GameCoinDouble\":1},\"Long\":{\"x\":1.5},\"Float\":{}}")]
    [InlineData("{\"__version__\":1000,\"String\":{\"FreeChestDay\":{\"day\":1}},\"Int\":{\"GameDiam\":500},\"Double\":{\"GameCoinDouble\":1},\"Long\":{},\"Float\":{}}")]
    [InlineData("{\"__version__\":1000,\"String\":{},\"Int\":{\"GameDiam\":3000000000},\"Double\":{\"GameCoinDouble\":1},\"Long\":{},\"Float\":{}}")]
    [InlineData("{\"__version__\":\"soon\"," + GoodSections + "}")]
    [InlineData("[{\"__version__\":1000}]")]
    public void A_faulty_server_copy_changes_nothing(string server)
    {
        WriteProgress();
        var fileBefore = PlayerPrefsSQL.Save(true);
        var storeBefore = StoreSnapshot();
        var versionBefore = PlayerPrefsSQL.CurrentVersion;
        // Reading the coins first fills the cache in GameData, so the final assertion covers the
        // cached amount as well as the stored one.
        _ = GameData.GameCoin;

        Assert.False(PlayerPrefsSQL.CheckServerData(server));

        // The log line proves that the copy was refused as faulty and not merely passed over as
        // old, which happens without this message.
        Assert.True(_f.Log.Contains("读取Json失败:"));
        Assert.Equal(storeBefore, StoreSnapshot());
        Assert.Equal(fileBefore, PlayerPrefsSQL.BuildDocumentText());
        Assert.Equal(fileBefore, File.ReadAllText(_f.SaveFile));
        Assert.Equal(versionBefore, PlayerPrefsSQL.CurrentVersion);
        Assert.Equal(12345.5, GameData.GameCoin);
    }

    /// <summary>
    /// The server copy has version 500, so 499 is the only local version here that loses; a tie at
    /// 500 keeps the local data.
    /// </summary>
    [Theory]
    [InlineData(499, true)]
    [InlineData(500, false)]
    [InlineData(501, false)]
    public void The_copy_with_more_play_wins_and_equal_versions_keep_the_local_one(int localVersion, bool adopted)
    {
        WriteProgress();
        PlayerPrefsSQL.SetInt("OnlyLocal", 4);
        // The version goes straight into the store while it is closed, because opening is what
        // loads it into CurrentVersion.
        _f.Restart(() => _f.Memory!.SetInt(SaveKeys.Version, localVersion));
        Assert.Equal(localVersion, PlayerPrefsSQL.CurrentVersion);
        PlayerPrefsSQL.Save(true);
        var localFile = File.ReadAllText(_f.SaveFile);
        Assert.Equal(12345.5, GameData.GameCoin); // fills the coin cache
        var server = "{\"__version__\":500," + GoodSections + "}";

        Assert.Equal(adopted, PlayerPrefsSQL.CheckServerData(server));

        if (adopted)
        {
            Assert.True(_f.Log.Contains("本地版本低，用服务器数据"));
            Assert.Equal(500, PlayerPrefsSQL.GetLocalVersion());
            Assert.Equal(500, PlayerPrefsSQL.CurrentVersion);
            Assert.Equal(500, GameData.GameDiam);
            // The cache held 12345.5 a moment ago, so reading 1 shows that adoption also refreshes
            // the cache.
            Assert.Equal(1d, GameData.GameCoin);
            Assert.Equal("2031-01-01", GameData.FreeChestDay);
            Assert.Equal(9f, GameData.GetHeapCapacity(1));
            // The file receives the server text unchanged, without OnlyLocal or the map 2 coins.
            // Those survive in the store, so the document built next holds more than the file
            // does.
            Assert.Equal(server, File.ReadAllText(_f.SaveFile));
            var doc = _f.Document();
            Assert.Equal(500, doc.Ints["GameDiam"]);
            Assert.Equal(1d, doc.Doubles["GameCoinDouble"]);
        }
        else
        {
            Assert.Equal(77, GameData.GameDiam);
            Assert.Equal(12345.5, GameData.GameCoin);
            Assert.Equal(localFile, File.ReadAllText(_f.SaveFile));
            Assert.Equal(localVersion, PlayerPrefsSQL.CurrentVersion);
        }
        // Keys the server copy lacks keep their local values either way.
        Assert.Equal(4, PlayerPrefsSQL.GetInt("OnlyLocal"));
        Assert.Equal(640.25, _f.Document().Doubles["M2GameCoinDouble"]);
    }

    /// <summary>
    /// These copies are turned down quietly: text that is not JSON counts as no copy at all, while
    /// broken content inside valid JSON is logged as a failure.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{" + GoodSections + "}")] // no version: never newer
    public void An_empty_invalid_or_unversioned_server_copy_is_not_adopted(string? server)
    {
        WriteProgress();
        Assert.False(PlayerPrefsSQL.CheckServerData(server));
        Assert.Equal(77, GameData.GameDiam);
        Assert.False(_f.Log.Contains("读取Json失败:"));
    }

    /// <summary>
    /// Conversion works both ways: quoted numbers become numbers, with 1.5E+3 read as 1500, and the
    /// bare 12 in the String section becomes text. Seconds exceeds the int range, so it would not
    /// survive a detour through int.
    /// </summary>
    [Fact]
    public void Quoted_numbers_in_a_server_copy_are_read_as_numbers()
    {
        var server = "{\"__version__\":\"7\",\"String\":{\"Day\":12},\"Int\":{\"GameDiam\":\"42\"},\"Double\":{\"GameCoinDouble\":\"1.5E+3\"},\"Long\":{\"Seconds\":\"12345678901\"},\"Float\":{\"HeapCapacity1\":\"2.5\"}}";
        Assert.True(PlayerPrefsSQL.CheckServerData(server));
        Assert.Equal(42, GameData.GameDiam);
        Assert.Equal(1500d, GameData.GameCoin);
        Assert.Equal(12345678901L, PlayerPrefsSQL.GetLong("Seconds"));
        Assert.Equal(2.5f, GameData.GetHeapCapacity(1));
        Assert.Equal("12", PlayerPrefsSQL.GetString("Day"));
    }

    /// <summary>
    /// The Int section tries to smuggle in a language of 5 and a version of 99999. The copy is
    /// still adopted, but both entries are skipped: the version comes from the top-level 10, and
    /// the rebuilt document counts no values because store-only keys stay out of it.
    /// </summary>
    [Fact]
    public void A_server_copy_cannot_overwrite_the_store_only_keys()
    {
        PlayerPrefsSQL.Store.SetInt(SaveKeys.Localization, 2);
        var server = "{\"__version__\":10,\"String\":{},\"Int\":{\"_LOCALIZATION_\":5,\"__version__\":99999},\"Double\":{},\"Long\":{},\"Float\":{}}";
        Assert.True(PlayerPrefsSQL.CheckServerData(server));
        Assert.Equal(2, PlayerPrefsSQL.GetInt(SaveKeys.Localization));
        Assert.Equal(10, PlayerPrefsSQL.GetLocalVersion());
        Assert.Equal(0, _f.Document().ValueCount);
    }
}
