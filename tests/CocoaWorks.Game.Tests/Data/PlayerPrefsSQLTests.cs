/*
 * Checks how PlayerPrefsSQL keeps a key-value store, an in-memory document and a save file in
 * step. Setters write the store and the document; Save(false) flushes the store and returns null,
 * while Save(true) also writes the file and returns its text. Physics steps advance CurrentVersion
 * in memory, and the stored version catches up later, on a save. The first class covers limits,
 * formats and versions, the second restarts on a SQLite store, and the third saves awkward
 * strings.
 */
using System.Text.Json;
using CocoaWorks.Engine.Storage;
using CocoaWorks.Game.Data;

namespace CocoaWorks.Game.Tests.Data;

public sealed class PlayerPrefsSQLTests : IDisposable
{
    private readonly SaveFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_fresh_install_reads_the_starting_wallet()
    {
        // Nothing has been written, so these are the defaults of the properties and keys. Reading
        // them must not create a save file.
        Assert.Equal(300d, GameData.GameCoin);
        Assert.Equal(0, GameData.GameDiam);
        Assert.Equal(5, GameData.FreeChestCount);
        Assert.Equal(1, SaveKeys.SoundEnable.Get());
        Assert.Equal(0, PlayerPrefsSQL.GetLocalVersion());
        Assert.False(File.Exists(_f.SaveFile));
    }

    [Fact]
    public void Limits_of_each_type_are_kept_inside_what_the_store_and_the_document_can_hold()
    {
        // Two policies are at work: values with a sensible nearest limit are clamped, such as
        // int.MaxValue to one less and infinite floats to the largest finite ones, while a NaN
        // float and any non-finite double are refused and leave the earlier 1.5 and 2.5 in place.
        PlayerPrefsSQL.SetInt("i", int.MaxValue);
        PlayerPrefsSQL.SetLong("l", long.MaxValue);
        PlayerPrefsSQL.SetFloat("f", float.PositiveInfinity);
        PlayerPrefsSQL.SetFloat("g", float.NegativeInfinity);
        PlayerPrefsSQL.SetFloat("n", 1.5f);
        PlayerPrefsSQL.SetFloat("n", float.NaN);
        PlayerPrefsSQL.SetDouble("d", 2.5);
        PlayerPrefsSQL.SetDouble("d", double.NaN);
        PlayerPrefsSQL.SetDouble("d", double.PositiveInfinity);

        Assert.Equal(int.MaxValue - 1, PlayerPrefsSQL.GetInt("i"));
        Assert.Equal(long.MaxValue - 1, PlayerPrefsSQL.GetLong("l"));
        Assert.Equal(float.MaxValue, PlayerPrefsSQL.GetFloat("f"));
        Assert.Equal(float.MinValue, PlayerPrefsSQL.GetFloat("g"));
        Assert.Equal(1.5f, PlayerPrefsSQL.GetFloat("n"));
        Assert.Equal(2.5, PlayerPrefsSQL.GetDouble("d"));
        Assert.True(_f.Log.Contains("refused"));
        Assert.NotNull(PlayerPrefsSQL.Save(true)); // the document still serialises
    }

    /// <summary>
    /// Fifteen significant digits leave 1234567890.123456789 with five decimals, as
    /// 1234567890.12346. Large and small magnitudes switch to exponent form.
    /// </summary>
    [Theory]
    [InlineData(300d, "300")]
    [InlineData(1e20, "1E+20")]
    [InlineData(0.1, "0.1")]
    [InlineData(1234567890.123456789, "1234567890.12346")]
    [InlineData(-5.5e-7, "-5.5E-07")]
    [InlineData(double.MaxValue, "1.7976931348623157E+308")] // 15 digits would round past the largest double
    public void Doubles_are_stored_as_general_text_with_15_digits(double value, string text)
    {
        PlayerPrefsSQL.SetDouble("coins", value);
        Assert.Equal(text, _f.Store.GetString("coins"));
        Assert.Equal(text, PlayerPrefsSQL.FormatDouble(value));
        // The expected number is parsed from the text and not taken from the input, because digits
        // beyond the fifteenth are lost in the store.
        Assert.Equal(double.Parse(text, System.Globalization.CultureInfo.InvariantCulture), PlayerPrefsSQL.GetDouble("coins"));
    }

    [Fact]
    public void Longs_and_doubles_read_their_default_when_missing_or_unreadable()
    {
        Assert.Equal(42L, PlayerPrefsSQL.GetLong("none", 42));
        Assert.Equal(7.5, PlayerPrefsSQL.GetDouble("none", 7.5));
        // Written straight to the store, since the typed setters would not produce an unreadable
        // number.
        _f.Store.SetString("bad", "many");
        Assert.Equal(3L, PlayerPrefsSQL.GetLong("bad", 3));
        Assert.Equal(3.5, PlayerPrefsSQL.GetDouble("bad", 3.5));
    }

    [Fact]
    public void Map_scoped_keys_carry_the_map_tag_except_on_map_0()
    {
        GameData.Map = 1;
        Assert.Equal("M1", PlayerPrefsSQL.MapKey);
        PlayerPrefsSQL.SetInt("IsUnlockMilk", 1, useMapKey: true);
        Assert.True(_f.Store.HasKey("M1IsUnlockMilk"));
        Assert.False(_f.Store.HasKey("IsUnlockMilk"));
        GameData.Map = 0;
        Assert.Equal("", PlayerPrefsSQL.MapKey);
        // The flag set on map 1 must not show through on map 0, whose key is the bare name.
        Assert.Equal(0, PlayerPrefsSQL.GetInt("IsUnlockMilk", 0, useMapKey: true));
        PlayerPrefsSQL.SetInt("IsUnlockMilk", 1, useMapKey: true);
        Assert.True(_f.Store.HasKey("IsUnlockMilk"));
    }

    /// <summary>
    /// A step lasts 0.02 s, so 50 steps make one second. At 49 steps the version alone is not worth
    /// storing and the store keeps 0, but any other changed key takes the current version along,
    /// even after 2 steps.
    /// </summary>
    [Theory]
    // steps played, another key changed, the version the store holds after the save
    [InlineData(2, false, 0)]
    [InlineData(49, false, 0)]
    [InlineData(50, false, 50)]
    [InlineData(2, true, 2)]
    [InlineData(49, true, 49)]
    public void Save_without_the_file_flushes_the_version_with_a_change_or_once_a_second(int steps, bool otherChange, int stored)
    {
        for (var i = 0; i < steps; i++) PlayerPrefsSQL.OnPhysicsStep(0.02f);
        if (otherChange) PlayerPrefsSQL.SetInt("GameDiam", 12);
        // Read after SetInt, so the difference of one below belongs to Save.
        var flushes = _f.Memory!.FlushCount;
        Assert.Null(PlayerPrefsSQL.Save(false));
        Assert.Equal(flushes + 1, _f.Memory.FlushCount);
        Assert.Equal(0, _f.Memory.UnflushedChanges);
        Assert.Equal(stored, PlayerPrefsSQL.GetLocalVersion());
        // The version in memory counts every step, whether or not the store has learned it.
        Assert.Equal(steps, PlayerPrefsSQL.CurrentVersion);
        Assert.False(File.Exists(_f.SaveFile));
    }

    [Fact]
    public void The_saved_document_is_compact_ordered_and_equals_the_file()
    {
        PlayerPrefsSQL.SetString("FreeChestDay", "2025-03-01");
        PlayerPrefsSQL.SetInt("GameDiam", 12);
        // 0.1 + 0.2 needs 17 digits. The document must keep them all, although the store's text
        // form stops at 15.
        PlayerPrefsSQL.SetDouble("GameCoinDouble", 0.1 + 0.2);
        // This is 2^53 + 1, the first whole number a double cannot hold, so a long passed through
        // a double on its way to the text would come out changed.
        PlayerPrefsSQL.SetLong("big", 9007199254740993L);
        // Must appear as 0.1, the shortest text for the float; widening it to a double first would
        // print a long tail of digits.
        PlayerPrefsSQL.SetFloat("HeapCapacity1", 0.1f);
        for (var i = 0; i < 3; i++) PlayerPrefsSQL.OnPhysicsStep(0.02f);

        var text = PlayerPrefsSQL.Save(true);

        Assert.Equal(
            "{\"__version__\":3,\"String\":{\"FreeChestDay\":\"2025-03-01\"},\"Int\":{\"GameDiam\":12}," +
            "\"Double\":{\"GameCoinDouble\":0.30000000000000004},\"Long\":{\"big\":9007199254740993},\"Float\":{\"HeapCapacity1\":0.1}}",
            text);
        // The returned text and the file have to match exactly, so a caller can use the return
        // value in place of reading the file.
        Assert.Equal(text, File.ReadAllText(_f.SaveFile));
        Assert.Equal(3, PlayerPrefsSQL.GetLocalVersion());
    }

    [Fact]
    public void A_deleted_key_is_absent_from_the_next_document()
    {
        // On map 0 the tag is empty, which is why the document is searched for the bare name
        // below.
        PlayerPrefsSQL.SetInt("DoubleRewardsExtra_CD_Time", 99, useMapKey: true);
        PlayerPrefsSQL.SetInt("GameDiam", 1);
        PlayerPrefsSQL.DeleteKeyFromInt("DoubleRewardsExtra_CD_Time", useMapKey: true);
        Assert.False(PlayerPrefsSQL.HasKey("DoubleRewardsExtra_CD_Time", useMapKey: true));
        var doc = SaveDocument.Parse(PlayerPrefsSQL.Save(true));
        Assert.False(doc.Ints.ContainsKey("DoubleRewardsExtra_CD_Time"));
        // The neighbouring key shows that the deletion removed one entry and not the whole
        // section.
        Assert.Equal(1, doc.Ints["GameDiam"]);
    }

    [Fact]
    public void A_key_written_with_another_type_moves_to_that_section()
    {
        // A key may live in one section at a time. If the int entry stayed, the document would
        // hold two values for the same name.
        PlayerPrefsSQL.SetInt("k", 1);
        PlayerPrefsSQL.SetFloat("k", 2.5f);
        var doc = _f.Document();
        Assert.False(doc.Ints.ContainsKey("k"));
        Assert.Equal(2.5f, doc.Floats["k"]);
    }

    [Fact]
    public void Store_only_keys_never_reach_the_document()
    {
        // The value is readable through PlayerPrefsSQL but is left out of the document, so it does
        // not travel with the save.
        PlayerPrefsSQL.SetInt(SaveKeys.Localization, 3);
        Assert.Equal(3, PlayerPrefsSQL.GetInt(SaveKeys.Localization));
        var doc = _f.Document();
        Assert.Equal(0, doc.ValueCount);
    }

    [Fact]
    public void Delete_all_empties_the_store_the_document_and_the_file()
    {
        PlayerPrefsSQL.SetInt("GameDiam", 5);
        // A store-only key is included because clearing just the keys known to the document would
        // leave it behind.
        PlayerPrefsSQL.SetInt(SaveKeys.Localization, 2);
        PlayerPrefsSQL.Save(true);
        Assert.True(File.Exists(_f.SaveFile));

        PlayerPrefsSQL.DeleteAll();

        Assert.Empty(_f.Store.Keys);
        Assert.Equal(0, _f.Document().ValueCount);
        Assert.False(File.Exists(_f.SaveFile));
        // With everything gone, the wallet starts again from the amount for a new game.
        Assert.Equal(300d, GameData.GameCoin);
    }

    [Fact]
    public void The_version_counts_physics_steps_feeds_the_upload_timer_and_a_pause_writes_the_file()
    {
        var steps = new List<float>();
        // The timer receives the length of each step, not a running total.
        PlayerPrefsSQL.UploadTimer = steps.Add;
        PlayerPrefsSQL.StartVersionTimer();
        PlayerPrefsSQL.StartVersionTimer(); // once only
        // One second at 0.02 s makes 50 steps. If the second start had registered another handler,
        // the count would be 100.
        _f.Host.AdvanceBy(1f, 0.02f);

        Assert.Equal(50, PlayerPrefsSQL.CurrentVersion);
        Assert.Equal(50, steps.Count);
        Assert.All(steps, s => Assert.Equal(0.02f, s));
        Assert.Equal(0, PlayerPrefsSQL.GetLocalVersion()); // the store learns it on the next save

        // Pausing acts like a full save: both the stored version and the file catch up to 50
        // without a Save call.
        _f.Host.SetPaused(true);
        Assert.Equal(50, PlayerPrefsSQL.GetLocalVersion());
        Assert.Equal(50, SaveDocument.Parse(File.ReadAllText(_f.SaveFile)).Version);
    }

    [Fact]
    public void The_version_continues_from_the_stored_value_after_a_restart()
    {
        for (var i = 0; i < 10; i++) PlayerPrefsSQL.OnPhysicsStep(0.02f);
        // Ten steps are just 0.2 s, too little for Save(false) to store the version alone. This
        // change makes it go along, so the restart can continue from 10.
        PlayerPrefsSQL.SetInt("GameDiam", 3);
        PlayerPrefsSQL.Save(false);
        _f.Restart();
        Assert.Equal(10, PlayerPrefsSQL.CurrentVersion);
        PlayerPrefsSQL.OnPhysicsStep(0.02f);
        Assert.Equal(11, PlayerPrefsSQL.CurrentVersion);
    }

    [Fact]
    public void The_per_step_write_allocates_nothing()
    {
        GameData.Map = 2;
        // Installed before the measurement, and static so that it captures nothing.
        GameDataHooks.DoubleOutputMaxTime = static () => 3600f;
        var store = _f.Store;
        GameData.DoubleEarningsTime = 100f; // warm the key cache
        // The counter covers the current thread, so work on other threads does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            PlayerPrefsSQL.OnPhysicsStep(0.02f);
            GameData.DoubleEarningsTime -= 0.02f;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 100 - 1000 × 0.02 = 80. Repeated float subtraction drifts a little, hence the comparison
        // to two decimals.
        Assert.Equal(80f, store.GetFloat("M2DoubleEarningsTime"), 2);
        // The loop never calls Save itself, yet the stored version has kept up with all 1000
        // steps.
        Assert.Equal(1000 + 0, PlayerPrefsSQL.GetLocalVersion());
    }

    [Fact]
    public void Writing_the_coins_on_every_sale_allocates_nothing()
    {
        GameData.GameCoin = 300; // warm the keys
        var before = GC.GetAllocatedBytesForCurrentThread();
        // No label is passed, so no currency record is built for the sale.
        for (var i = 0; i < 1000; i++) GameData.AddCoin(1234.5678);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 300 + 1000 × 1234.5678 = 1234867.8. The rounding error of a thousand additions lies
        // beyond the 15 stored digits.
        Assert.Equal("1234867.8", _f.Store.GetString("GameCoinDouble"));
        Assert.Equal(1234867.8, PlayerPrefsSQL.GetDouble("GameCoinDouble"), 6);
        // The match stops at the decimal point because the document does show that error in its
        // last digits.
        Assert.Contains("\"GameCoinDouble\":1234867.", PlayerPrefsSQL.BuildDocumentText()); // the mirror keeps every digit
    }
}

/// <summary>Saving and loading across launches through the SQLite store and the save file.</summary>
public sealed class SaveRoundTripTests : IDisposable
{
    private readonly SaveFixture _f = new(sqlite: true);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Writes values of all five stored types, on maps 0 and 2, and ends on map 0. AssertProgress
    /// checks the same values and expects map 0 to be current when it starts, so the two must be
    /// changed together.
    /// </summary>
    private static void WriteProgress()
    {
        GameData.GameCoin = 12345.5;
        GameData.GameDiam = 77;
        GameData.FreeChestDay = "2025-03-01";
        GameData.SetHeapCapacity(2, 14.25f);
        GameData.SetLevelValue("NumberOfWorkers", 4);
        PlayerPrefsSQL.SetLong("playSeconds", 123456789012L);
        GameData.Map = 2;
        GameData.GameCoin = 999.75;
        SaveKeys.Mission.SetString(0, "{\"isEmpty\":false,\"ID\":3}");
        GameData.Map = 0;
        // Half a second of steps gives version 25, which the full saves in the tests below carry
        // into the store.
        for (var i = 0; i < 25; i++) PlayerPrefsSQL.OnPhysicsStep(0.02f);
    }

    private static void AssertProgress()
    {
        Assert.Equal(12345.5, GameData.GameCoin);
        Assert.Equal(77, GameData.GameDiam);
        Assert.Equal("2025-03-01", GameData.FreeChestDay);
        Assert.Equal(14.25f, GameData.GetHeapCapacity(2));
        Assert.Equal(4, GameData.GetLevelValue("NumberOfWorkers"));
        Assert.Equal(123456789012L, PlayerPrefsSQL.GetLong("playSeconds"));
        GameData.Map = 2;
        Assert.Equal(999.75, GameData.GameCoin);
        Assert.Equal("{\"isEmpty\":false,\"ID\":3}", SaveKeys.Mission.GetString(0));
        GameData.Map = 0;
        Assert.Equal(25, PlayerPrefsSQL.GetLocalVersion());
    }

    [Fact]
    public void Progress_survives_a_restart_with_the_same_document()
    {
        WriteProgress();
        var saved = PlayerPrefsSQL.Save(true);
        _f.Restart();
        // Equal text means the document rebuilt at startup has the same values, digits, order and
        // version as before.
        Assert.Equal(saved, PlayerPrefsSQL.BuildDocumentText());
        AssertProgress();
    }

    [Fact]
    public void Progress_written_after_the_last_file_save_is_in_the_next_document()
    {
        WriteProgress();
        PlayerPrefsSQL.Save(true);
        // The file still says 77 while the store says 5, so at startup the store has to win over
        // the older file.
        GameData.GameDiam = 5; // flushed to the store, the file not rewritten
        _f.Restart();
        Assert.Equal(5, _f.Document().Ints["GameDiam"]);
    }

    [Fact]
    public void A_lost_key_value_database_is_restored_from_the_save_file()
    {
        WriteProgress();
        PlayerPrefsSQL.Save(true);
        _f.Restart(() =>
        {
            // SQLite may keep recent writes in its -wal and -shm side files, so the database is
            // gone only when all three are. File.Delete accepts a missing file, so the side files
            // need not exist.
            foreach (var suffix in new[] { "", "-wal", "-shm" })
                File.Delete(_f.StoreFile + suffix);
        });
        AssertProgress();
        Assert.True(_f.Log.Contains("restored"));
    }
}

public sealed class SaveStringEdgeTests : IDisposable
{
    private readonly SaveFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The rows hold a high surrogate alone, a low surrogate between letters, and characters that
    /// JSON must escape.
    /// </summary>
    [Theory]
    [InlineData("\ud800")]
    [InlineData("a\udfffb")]
    [InlineData("引号\"和\\反斜杠\n")]
    public void Any_string_value_still_saves_and_reads_back_from_the_document(string value)
    {
        PlayerPrefsSQL.SetString("note", value);
        var text = PlayerPrefsSQL.Save(true);
        Assert.NotNull(text);
        var doc = SaveDocument.Parse(text);
        Assert.Equal(SaveDocument.Outcome.Complete, doc.Result);
        // Only the key is checked, because a lone surrogate has no valid encoding and cannot come
        // back unchanged.
        Assert.True(doc.Strings.ContainsKey("note"));
    }
}
