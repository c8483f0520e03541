/*
 * Damages one copy of a save and checks which other copy repairs it. Most tests write good
 * progress through GameData, spoil the file or the store in the callback given to Restart, and
 * then read the values the new session ends up with. A sound store rebuilds a broken file, and a
 * broken stored value is taken from the file or, failing that, from a server copy passed to
 * CheckServerData. That method returns true when it adopts the whole copy, and a replaced local
 * save is then kept in a separate file.
 */
using CocoaWorks.Engine.Storage;
using CocoaWorks.Game.Data;

namespace CocoaWorks.Game.Tests.Data;

/// <summary>Damage in the save file, the store or the server copy: never a throw, never a default while a good copy exists.</summary>
public sealed class SaveDamageTests : IDisposable
{
    private readonly SaveFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Shared end of the JSON rows, a constant because attribute arguments must be constants. Its
    /// 77 diamonds and 820 coins match what the first test saves, but differ from the 50 coins in
    /// the server test, where 820 proves the source.
    /// </summary>
    private const string Sections = "\"Int\":{\"GameDiam\":77},\"Double\":{\"GameCoinDouble\":820},\"Long\":{},\"Float\":{}";

    /// <summary>
    /// The rows put half of a surrogate pair into a value, a key, the version and the end of a
    /// text. They are written as JSON escapes, so the file itself is plain ASCII and reaches the
    /// parser unaltered.
    /// </summary>
    [Theory]
    [InlineData("{\"__version__\":3,\"String\":{\"FreeChestDay\":\"\\ud800\"}," + Sections + "}")]
    [InlineData("{\"__version__\":3,\"String\":{\"\\udc00Day\":\"x\"}," + Sections + "}")]
    [InlineData("{\"__version__\":\"\\ud800\",\"String\":{}," + Sections + "}")]
    [InlineData("{\"__version__\":3,\"String\":{\"FreeChestDay\":\"a\\ud83d\"}," + Sections + "}")]
    public void A_save_file_with_text_that_is_not_unicode_is_rebuilt_from_the_store_and_kept_aside(string fileText)
    {
        GameData.GameCoin = 820;
        GameData.GameDiam = 77;
        GameData.FreeChestDay = "2025-03-01";
        PlayerPrefsSQL.Save(true);

        // The file is replaced in the callback, after the good save, so the store is the remaining
        // sound source.
        _f.Restart(() => File.WriteAllText(_f.SaveFile, fileText));

        Assert.Equal(820, GameData.GameCoin);
        Assert.Equal("2025-03-01", _f.Document().Strings["FreeChestDay"]);
        // The broken file is kept under a new name with its exact text, so nothing is lost if the
        // rebuild is incomplete.
        var aside = Assert.Single(Directory.GetFiles(_f.Folder, PlayerPrefsSQL.FileName + ".damaged-*"));
        Assert.Equal(fileText, File.ReadAllText(aside));
        Assert.Single(_f.Log.Lines, l => l.Message.Contains("kept as", StringComparison.Ordinal));
        // The next save must work normally and leave a complete file under the usual name.
        Assert.NotNull(PlayerPrefsSQL.Save(true));
        Assert.Equal(SaveDocument.Outcome.Complete, SaveDocument.Parse(File.ReadAllText(_f.SaveFile)).Result);
    }

    /// <summary>
    /// Besides the surrogates, the rows try a version given as text with a leading space, and
    /// 2147483648, which is one more than an int can hold.
    /// </summary>
    [Theory]
    [InlineData("{\"__version__\":3,\"String\":{\"Day\":\"\\ud800\"},\"Int\":{},\"Double\":{},\"Long\":{},\"Float\":{}}")]
    [InlineData("{\"\\ud800\":1}")]
    [InlineData("{\"__version__\":\" 7\",\"String\":{},\"Int\":{},\"Double\":{},\"Long\":{},\"Float\":{}}")]
    [InlineData("{\"__version__\":2147483648,\"String\":{},\"Int\":{},\"Double\":{},\"Long\":{},\"Float\":{}}")]
    public void Parsing_never_throws_and_reports_the_document_as_damaged(string text)
    {
        var doc = SaveDocument.Parse(text);
        Assert.NotEqual(SaveDocument.Outcome.Complete, doc.Result);
        Assert.NotNull(doc.Error);
    }

    [Fact]
    public void A_lone_surrogate_given_to_the_store_never_breaks_the_saves()
    {
        // The lone surrogate becomes U+FFFD in the document. One bad string costs one character,
        // and the diamonds set afterwards are still saved.
        PlayerPrefsSQL.SetString("OrderReady", "ok\ud800");
        GameData.GameDiam = 4;

        var saved = PlayerPrefsSQL.Save(true);

        Assert.NotNull(saved);
        var doc = SaveDocument.Parse(saved);
        Assert.Equal(SaveDocument.Outcome.Complete, doc.Result);
        Assert.Equal("ok\uFFFD", doc.Strings["OrderReady"]);
        Assert.Equal(4, doc.Ints["GameDiam"]);
    }

    /// <summary>Ways a stored coin value can be damaged.</summary>
    private static void DamageCoins(IKeyValueStore store, string how)
    {
        const string k = "GameCoinDouble";
        // Deleted first because some cases store another type, and the key should hold nothing but
        // the damaged value.
        store.DeleteKey(k);
        switch (how)
        {
            case "NaN": store.SetString(k, "NaN"); break;
            case "Infinity": store.SetString(k, "Infinity"); break;
            case "text": store.SetString(k, "lots"); break;
            case "negative": store.SetString(k, "-5"); break;
            case "huge negative": store.SetString(k, "-1E+300"); break;
            case "as a float NaN": store.SetFloat(k, float.NaN); break;
            case "as an int, negative": store.SetInt(k, -3); break;
            // Makes a misspelt row fail loudly instead of testing an undamaged store.
            default: throw new ArgumentOutOfRangeException(nameof(how));
        }
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("text")]
    [InlineData("negative")]
    [InlineData("huge negative")]
    [InlineData("as a float NaN")]
    [InlineData("as an int, negative")]
    public void A_damaged_stored_balance_is_taken_from_the_save_file_not_the_default(string how)
    {
        GameData.GameCoin = 820;
        GameData.GameDiam = 9;
        // Puts 820 into the file before the store is damaged; that copy is the one the repair has
        // to find.
        PlayerPrefsSQL.Save(true);

        _f.Restart(() => DamageCoins(_f.Memory!, how));

        Assert.Equal(820, GameData.GameCoin);
        // The repair is written back to the store as text, the normal form for a double, even when
        // the damage had changed the type.
        Assert.Equal("820", _f.Memory!.GetString("GameCoinDouble"));
        Assert.Equal(820, _f.Document().Doubles["GameCoinDouble"]);
        Assert.Equal(9, GameData.GameDiam);
        // Exactly one line may report the damage, so a value is not repaired and logged again on
        // each read.
        Assert.Single(_f.Log.Lines, l => l.Message.Contains("'GameCoinDouble' in the store held", StringComparison.Ordinal));
    }

    [Fact]
    public void A_balance_stored_under_the_wrong_type_keeps_its_value()
    {
        GameData.GameDiam = 5;
        File.Delete(_f.SaveFile);
        _f.Restart(() =>
        {
            // Deleted inside the callback too, so no file copy exists when the new session loads
            // and 640 can come only from the store.
            File.Delete(_f.SaveFile);
            _f.Memory!.DeleteKey("GameCoinDouble");
            _f.Memory.SetInt("GameCoinDouble", 640);
        });

        Assert.Equal(640, GameData.GameCoin);
        // A finite, non-negative int is still a usable balance, so the value is kept and just its
        // type is corrected to text.
        Assert.Equal(StoredType.String, _f.Memory!.TypeOf("GameCoinDouble"));
    }

    [Theory]
    [InlineData("GameCoinDouble", "-5")]
    [InlineData("GameDiam", "-1")]
    public void A_negative_balance_with_no_good_copy_is_read_as_0_never_uploaded_negative(string key, string stored)
    {
        GameData.GameDiam = 3;
        _f.Restart(() =>
        {
            File.Delete(_f.SaveFile);
            _f.Memory!.DeleteKey(key);
            // Each balance is written in its normal type, so the sign is the one thing wrong with
            // it.
            if (key == "GameDiam") _f.Memory.SetInt(key, int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
            else _f.Memory.SetString(key, stored);
        });

        // The document is examined before GameData reads the balance, so the 0 must already be
        // there after loading and does not depend on a later read.
        var doc = _f.Document();
        Assert.Equal(0d, key == "GameDiam" ? doc.Ints[key] : doc.Doubles[key]);
        Assert.Equal(0d, key == "GameDiam" ? GameData.GameDiam : GameData.GameCoin);
    }

    [Fact]
    public void A_damaged_value_with_no_copy_in_the_file_is_taken_from_an_older_server_copy()
    {
        GameData.GameCoin = 50;
        _f.Restart(() =>
        {
            File.Delete(_f.SaveFile);
            // Version 900 makes the local save newer than the server's version 10.
            _f.Memory!.SetInt(SaveKeys.Version, 900);
            _f.Memory.SetString("GameCoinDouble", "NaN");
        });

        // The copy as a whole is turned down because it is older, yet its 820 coins still fill the
        // one value with no sound local copy. The version stays at 900.
        Assert.False(PlayerPrefsSQL.CheckServerData("{\"__version__\":10,\"String\":{}," + Sections + "}"));

        Assert.Equal(820, GameData.GameCoin);
        Assert.Equal(900, PlayerPrefsSQL.CurrentVersion);
        Assert.Contains(_f.Log.Lines, l => l.Message.Contains("restored 820 from the server copy", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("-1e300")]
    [InlineData("\"-0.5\"")]
    public void A_server_copy_with_a_negative_balance_is_refused(string coins)
    {
        GameData.GameCoin = 820;
        var before = PlayerPrefsSQL.Save(true);

        // Version 100000 is far above the local one, so age cannot be the reason for the refusal.
        // The last row gives the number as quoted text, which must be caught too.
        var server = "{\"__version__\":100000,\"String\":{},\"Int\":{\"GameDiam\":1},\"Double\":{\"GameCoinDouble\":" + coins + "},\"Long\":{},\"Float\":{}}";
        Assert.False(PlayerPrefsSQL.CheckServerData(server));

        Assert.Equal(820, GameData.GameCoin);
        // A refusal leaves no trace: the file is untouched and no copy is set aside.
        Assert.Equal(before, File.ReadAllText(_f.SaveFile));
        Assert.Empty(Directory.GetFiles(_f.Folder, PlayerPrefsSQL.FileName + ".before-server-*"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Adopting_a_server_copy_keeps_the_replaced_local_save_aside(bool localFileExists)
    {
        GameData.GameCoin = 820;
        GameData.GameDiam = 12;
        var local = PlayerPrefsSQL.Save(true);
        // Without a file, the copy set aside has to be made from the values still held by the
        // running game.
        if (!localFileExists) File.Delete(_f.SaveFile);

        // Zero coins are acceptable, unlike a negative balance, so this newer copy is adopted
        // although it is worth less than the local save.
        Assert.True(PlayerPrefsSQL.CheckServerData("{\"__version__\":100000,\"String\":{},\"Int\":{\"GameDiam\":1},\"Double\":{\"GameCoinDouble\":0},\"Long\":{},\"Float\":{}}"));

        Assert.Equal(0, GameData.GameCoin);
        var aside = Assert.Single(Directory.GetFiles(_f.Folder, PlayerPrefsSQL.FileName + ".before-server-*"));
        var kept = SaveDocument.Parse(File.ReadAllText(aside));
        Assert.Equal(820, kept.Doubles["GameCoinDouble"]);
        Assert.Equal(12, kept.Ints["GameDiam"]);
        // An existing file is preserved with its exact text; in the other case the values checked
        // above are enough.
        if (localFileExists) Assert.Equal(local, File.ReadAllText(aside));
    }
}
