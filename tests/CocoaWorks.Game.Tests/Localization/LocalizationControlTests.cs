/*
 * Checks how LocalizationControl picks a language, looks up texts, stores a choice and copes with
 * bad tables. Each test gets its own LocalizationFixture, whose temporary folder, memory store and
 * log replace the real ones; the constructor writes a small table there. Tests change the store,
 * table or hooks first and then call Create, because the control takes its language and texts from
 * them when it is built. Calling Create again on the same fixture acts as a restart of the game.
 */
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Localization;
using static CocoaWorks.Game.Tests.Localization.LocalizationFixture;

namespace CocoaWorks.Game.Tests.Localization;

public sealed class LocalizationControlTests : IDisposable
{
    private readonly LocalizationFixture _f = new();

    public LocalizationControlTests()
    {
        // Five rows with four distinct ids. Languages left out of a Row call become empty cells,
        // which the fallback tests rely on.
        _f.WriteTable("Localization", "[" + string.Join(",",
            Row("hello", "Hello", "你好", "Hallo", "Bonjour", "Olá", "Hola"),
            Row("only_english", "Only English"),
            Row("coins", "{0} coins", "{0} 金币", "{0} Münzen", "{0} pièces", "{0} moedas", "{0} monedas"),
            Row("dup", "First"),
            Row("dup", "Second", "第二")) + "]");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The three Chinese codes share the simplified column. Languages without a column, and even
    /// the undefined code 999, read English instead of failing.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "Hello")]
    [InlineData(SystemLanguage.Chinese, "你好")]
    [InlineData(SystemLanguage.ChineseSimplified, "你好")]
    [InlineData(SystemLanguage.ChineseTraditional, "你好")]
    [InlineData(SystemLanguage.German, "Hallo")]
    [InlineData(SystemLanguage.French, "Bonjour")]
    [InlineData(SystemLanguage.Portuguese, "Olá")]
    [InlineData(SystemLanguage.Spanish, "Hola")]
    [InlineData(SystemLanguage.Japanese, "Hello")]
    [InlineData(SystemLanguage.Korean, "Hello")]
    [InlineData(SystemLanguage.Russian, "Hello")]
    [InlineData((SystemLanguage)999, "Hello")]
    public void Each_code_reads_its_column(SystemLanguage code, string expected)
    {
        Assert.Equal(expected, _f.Create().GetStringByLang("hello", code));
    }

    [Theory]
    [InlineData(SystemLanguage.French)]
    [InlineData(SystemLanguage.ChineseTraditional)]
    [InlineData(SystemLanguage.Spanish)]
    public void An_empty_cell_falls_back_to_English(SystemLanguage code)
    {
        Assert.Equal("Only English", _f.Create().GetStringByLang("only_english", code));
    }

    /// <summary>
    /// A JSON null must act like an empty cell. The row also leaves out the other language columns,
    /// so a table need not carry all of them.
    /// </summary>
    [Fact]
    public void A_null_cell_falls_back_to_English()
    {
        _f.WriteTable("Localization", "[{\"id\":\"x\",\"English\":\"Box\",\"German\":null}]");
        Assert.Equal("Box", _f.Create().GetStringByLang("x", SystemLanguage.German));
    }

    /// <summary>
    /// A missing, empty or null id gives an empty string, never null or an exception. "HELLO" finds
    /// nothing because ids are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("nope")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("HELLO")]
    public void Unknown_ids_give_an_empty_text(string? id)
    {
        var control = _f.Create();
        Assert.Equal("", control.GetString(id));
        Assert.Equal("", control.GetStringByLang(id, SystemLanguage.German));
    }

    [Fact]
    public void A_later_row_with_the_same_id_replaces_the_earlier_one()
    {
        var control = _f.Create();
        Assert.Equal("Second", control.GetStringByLang("dup", SystemLanguage.English));
        Assert.Equal("第二", control.GetStringByLang("dup", SystemLanguage.ChineseSimplified));
        // Count is the number of distinct ids, so the constructor's five rows give 4.
        Assert.Equal(4, control.Count);
    }

    [Fact]
    public void GetString_uses_the_current_language_and_GetFormat_fills_placeholders()
    {
        // The stored code must be in place before Create, which reads it while choosing the
        // language.
        _f.Store.SetInt(LocalizationControl.SAVE_KEY, (int)SystemLanguage.German);
        var control = _f.Create();
        Assert.Equal("Hallo", control.GetString("hello"));
        Assert.Equal("12 Münzen", control.GetFormat("coins", 12));
        // The decimal point stays a point in German: number formatting does not follow the game's
        // language.
        Assert.Equal("1.5 Münzen", control.GetFormat("coins", 1.5f));
    }

    /// <summary>
    /// For most languages the region is ignored, so fr-CA gives French. Chinese is split by region
    /// or script: CN, SG and Hans are simplified, TW, HK and Hant traditional, and a bare zh stays
    /// Chinese. An unsupported language such as it-IT, or the invariant culture made from an empty
    /// name, gives English.
    /// </summary>
    [Theory]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("fr-CA", SystemLanguage.French)]
    [InlineData("de-AT", SystemLanguage.German)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("es-MX", SystemLanguage.Spanish)]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    [InlineData("ru-RU", SystemLanguage.Russian)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("it-IT", SystemLanguage.English)]
    [InlineData("", SystemLanguage.English)]
    public void Without_a_stored_choice_the_device_language_is_used(string culture, SystemLanguage expected)
    {
        // A fixture of its own is needed here, since the shared one is fixed to en-US. It takes
        // over the same statics until it is disposed at the end of the test.
        using var f = new LocalizationFixture(culture);
        Assert.Equal(expected, f.Create().Language);
    }

    [Fact]
    public void Device_in_traditional_Chinese_reads_the_simplified_column()
    {
        using var f = new LocalizationFixture("zh-TW");
        f.WriteTable("Localization", "[" + Row("hello", "Hello", "你好") + "]");
        var control = f.Create();
        // The language is still reported as traditional; only the column lookup is mapped to
        // simplified. A caller must not take the reported code for the column in use.
        Assert.Equal(SystemLanguage.ChineseTraditional, control.GetLanguage());
        Assert.Equal("你好", control.GetString("hello"));
    }

    [Fact]
    public void A_stored_choice_wins_over_the_device_language()
    {
        _f.Store.SetInt(LocalizationControl.SAVE_KEY, (int)SystemLanguage.Spanish);
        Assert.Equal(SystemLanguage.Spanish, _f.Create().Language);
    }

    /// <summary>
    /// Both values are stored as integers but match no language, so the control logs them and falls
    /// back to the fixture's en-US culture.
    /// </summary>
    [Theory]
    [InlineData(999)]
    [InlineData(-1)]
    public void An_unknown_stored_code_is_logged_and_the_device_language_used(int stored)
    {
        _f.Store.SetInt(LocalizationControl.SAVE_KEY, stored);
        Assert.Equal(SystemLanguage.English, _f.Create().Language);
        Assert.True(_f.Log.Contains("unknown stored language"));
    }

    [Fact]
    public void A_stored_value_of_another_type_counts_as_no_choice()
    {
        // The store keeps the type of a value, so the text "French" is not readable as an integer
        // code and is not parsed as a language name either.
        _f.Store.SetString(LocalizationControl.SAVE_KEY, "French");
        Assert.Equal(SystemLanguage.English, _f.Create().Language);
    }

    [Fact]
    public void Without_a_store_the_language_lives_in_memory()
    {
        LocalizationControl.Store = null;
        var control = _f.Create();
        control.SetLanguage(SystemLanguage.French);
        Assert.Equal("Bonjour", control.GetString("hello"));
        // A new control starts from the device language again, because with no store the French
        // choice went away with the old instance.
        Assert.Equal(SystemLanguage.English, _f.Create().Language);
    }

    [Fact]
    public void SetLanguage_stores_flushes_and_notifies_with_the_new_code()
    {
        var control = _f.Create();
        var seen = new List<(SystemLanguage Code, string Text)>();
        // The handler reads a text while it is being told, which proves that the new language and
        // its texts are in place before the event is raised.
        control.OnLangChanged += code => seen.Add((code, control.GetString("hello")));

        control.SetLanguage(SystemLanguage.Portuguese);

        Assert.Equal(new[] { (SystemLanguage.Portuguese, "Olá") }, seen);
        Assert.Equal((int)SystemLanguage.Portuguese, _f.Store.GetInt(LocalizationControl.SAVE_KEY));
        // One flush for one change: the choice is pushed out at once and does not wait for a later
        // save.
        Assert.Equal(1, _f.Store.Flushes);
        // The choice survives a restart.
        Assert.Equal(SystemLanguage.Portuguese, _f.Create().Language);
    }

    [Fact]
    public void SetLanguage_with_the_current_code_writes_nothing_and_tells_no_one()
    {
        var control = _f.Create();
        var calls = 0;
        control.OnLangChanged += _ => calls++;

        // English is already current through the en-US culture. Zero writes also show that
        // choosing the device language at start does not store it as the player's choice.
        control.SetLanguage(SystemLanguage.English);

        Assert.Equal(0, calls);
        Assert.Equal(0, _f.Store.Writes);
        Assert.Equal(0, _f.Store.Flushes);
    }

    [Fact]
    public void A_removed_handler_is_not_told_and_a_failing_one_does_not_stop_the_rest()
    {
        var control = _f.Create();
        var told = new List<string>();
        Action<SystemLanguage> removed = _ => told.Add("removed");
        // The failing handler is added first on purpose: "kept" can be told only if the exception
        // is caught for each handler and the rest still run.
        control.OnLangChanged += _ => throw new InvalidOperationException("broken page");
        control.OnLangChanged += removed;
        control.OnLangChanged += _ => told.Add("kept");
        control.OnLangChanged -= removed;

        control.SetLanguage(SystemLanguage.German);

        Assert.Equal(new[] { "kept" }, told);
        Assert.True(_f.Log.Contains("broken page"));
    }

    [Fact]
    public void A_handler_may_unsubscribe_while_being_told()
    {
        var control = _f.Create();
        var calls = 0;
        // Declared as null first so that the lambda can refer to its own variable when it removes
        // itself.
        Action<SystemLanguage>? self = null;
        self = _ => { calls++; control.OnLangChanged -= self!; };
        control.OnLangChanged += self;

        control.SetLanguage(SystemLanguage.German);
        // The second change must reach no handler; a count of 2 would mean that removal during the
        // call was lost.
        control.SetLanguage(SystemLanguage.French);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_store_that_fails_to_write_is_logged_and_the_language_still_changes()
    {
        var control = _f.Create();
        // Switched on only after Create, so the failure hits the save inside SetLanguage and not
        // the start.
        _f.Store.ThrowOnWrite = true;
        control.SetLanguage(SystemLanguage.Spanish);
        Assert.Equal("Hola", control.GetString("hello"));
        Assert.True(_f.Log.Contains("cannot save the language"));
    }

    [Fact]
    public void SetLanguage_reads_the_table_again()
    {
        var control = _f.Create();
        // The new table is written while the control is alive. "Salut" instead of "Bonjour" shows
        // that a language change reloads the texts and does not just switch columns.
        _f.WriteTable("Localization", "[" + Row("hello", "Hi", fr: "Salut") + "]");
        control.SetLanguage(SystemLanguage.French);
        Assert.Equal("Salut", control.GetString("hello"));
    }

    [Fact]
    public void A_missing_table_logs_and_gives_empty_texts()
    {
        File.Delete(Path.Combine(_f.Root, "Doc", "Localization.json"));
        // The file was deleted behind the loader's back, so a cached copy must be dropped for the
        // loss to be seen.
        CocoaWorks.Engine.Resources.ClearCache();

        var control = _f.Create();

        Assert.Equal(0, control.Count);
        Assert.Equal("", control.GetString("hello"));
        Assert.True(_f.Log.Contains("text table missing: Doc/Localization"));
        // Changing the language reads the table again, and that must also survive the missing
        // file.
        control.SetLanguage(SystemLanguage.German);
        Assert.Equal("", control.GetString("hello"));
    }

    /// <summary>
    /// Four ways to fail: invalid JSON, an object where the row array belongs, a number as id, and
    /// an empty file. Each must end in a logged error and empty texts, not an exception.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"values\":[]}")]
    [InlineData("[{\"id\":5}]")]
    [InlineData("")]
    public void A_broken_table_logs_and_gives_empty_texts(string text)
    {
        _f.WriteTable("Localization", text);
        var control = _f.Create();
        Assert.Equal("", control.GetString("hello"));
        Assert.True(_f.Log.Contains("[Tables] cannot read Doc/Localization"));
    }

    [Fact]
    public void A_table_broken_after_a_good_read_keeps_the_texts_read_before()
    {
        var control = _f.Create();
        _f.WriteTable("Localization", "[{broken");
        // Texts are replaced only after a successful read, so a failed reload leaves the earlier
        // ones usable.
        control.ReadLangConfig();
        Assert.Equal("Hello", control.GetString("hello"));
    }

    [Fact]
    public void Rows_without_an_id_and_null_rows_are_skipped()
    {
        _f.WriteTable("Localization", "[null," + Row("", "No id") + "," + Row("ok", "Fine") + "]");
        var control = _f.Create();
        // Of three entries, the null and the one with an empty id are dropped, which leaves 1.
        Assert.Equal(1, control.Count);
        Assert.Equal("Fine", control.GetString("ok"));
    }

    [Fact]
    public void The_variant_table_is_read_when_the_flag_is_one()
    {
        _f.WriteTable("Localization_1", "[" + Row("hello", "Hey there") + "]");
        TableLoader.IsOldVersion = static () => true;
        Assert.Equal("Hey there", _f.Create().GetString("hello"));
        // The flag is consulted on each read, so switching it and creating a new control returns
        // to the main table.
        TableLoader.IsOldVersion = static () => false;
        Assert.Equal("Hello", _f.Create().GetString("hello"));
    }

    [Fact]
    public void A_missing_variant_table_falls_back_to_the_main_one()
    {
        // The constructor writes only the main table, so asking for the variant must log its
        // absence and still give texts.
        TableLoader.IsOldVersion = static () => true;
        Assert.Equal("Hello", _f.Create().GetString("hello"));
        Assert.True(_f.Log.Contains("no variant table"));
    }
}
