/*
 * Damages the places a save lives in, one at a time, and checks that the game recovers its values
 * from a copy that is still good. The first class covers the local store, the save file and a copy
 * offered by the server; the second covers the embedded server's own database. Both follow the
 * same path: set known progress, take or upload a good copy, apply the damage while the file is
 * closed, start again and compare. They share the list of damages, of which the first three hit a
 * file's bytes and the others single values inside a well-formed file.
 */
using System.Text;
using CocoaWorks.Engine.Storage;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Services;
using CocoaWorks.Game.Tests.Services;
using Microsoft.Data.Sqlite;

namespace CocoaWorks.Game.Tests.Data;

/// <summary>
/// Damages × files. For each: the game opens, one log line says what it did, a damaged file that had
/// content is kept aside, and no value is lost that a good copy (the other file, the server) still holds.
/// The settings file's row of the table runs against the real exe (LifecycleTests).
/// </summary>
public sealed class FaultInjectionTests : IDisposable
{
    private readonly SaveFixture _f = new(sqlite: true);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// These names are the keys of the switches below. A new one needs a case in DamagedDocument
    /// and DamageStore, and the server test's value switch treats an unlisted name as NaN text.
    /// </summary>
    public static readonly string[] Damages =
        ["truncated", "zero length", "random bytes", "wrong JSON types", "lone surrogates", "huge numbers", "negative numbers", "NaN text"];

    /// <summary>
    /// Crosses 3 places with 8 damages, which gives 24 cases.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { "store", "save file", "server copy" })
            foreach (var damage in Damages)
                data.Add(file, damage);
        return data;
    }

    /// <summary>
    /// The bytes come from a formula and not from a random source, so a failure repeats exactly.
    /// They start 13, 151, 38 and stay below 251.
    /// </summary>
    private static byte[] Random(int length) => [.. Enumerable.Range(0, length).Select(i => (byte)((i * 7919 + 13) % 251))];

    private static void Progress()
    {
        // One value each of the kinds double, int and string, so that damage to any of these
        // sections would show.
        GameData.GameCoin = 820;
        GameData.GameDiam = 77;
        GameData.FreeChestDay = "2025-03-01";
    }

    private void AssertNothingLost()
    {
        Assert.Equal(820, GameData.GameCoin);
        Assert.Equal(77, GameData.GameDiam);
        Assert.Equal("2025-03-01", GameData.FreeChestDay);
        // The live values may be right while the written document is not, so the file is checked
        // as well, and a fresh save has to parse as complete.
        var doc = _f.Document();
        Assert.Equal(820, doc.Doubles["GameCoinDouble"]);
        Assert.Equal(77, doc.Ints["GameDiam"]);
        Assert.Equal("2025-03-01", doc.Strings["FreeChestDay"]);
        Assert.Equal(SaveDocument.Outcome.Complete, SaveDocument.Parse(PlayerPrefsSQL.Save(true)).Result);
    }

    /// <summary>The save document text with one kind of damage.</summary>
    private static string DamagedDocument(string good, string damage) => damage switch
    {
        "truncated" => good[..(good.Length / 2)],
        "zero length" => "",
        "random bytes" => Encoding.Latin1.GetString(Random(400)),
        "wrong JSON types" => "{\"__version__\":[1],\"String\":5,\"Int\":\"x\",\"Double\":null,\"Long\":true,\"Float\":[]}",
        "lone surrogates" => good.Replace("2025-03-01", "2025\\ud800", StringComparison.Ordinal),
        "huge numbers" => good.Replace("\"GameCoinDouble\":820", "\"GameCoinDouble\":1e400", StringComparison.Ordinal),
        "negative numbers" => good.Replace("\"GameCoinDouble\":820", "\"GameCoinDouble\":-820", StringComparison.Ordinal),
        "NaN text" => good.Replace("\"GameCoinDouble\":820", "\"GameCoinDouble\":\"NaN\"", StringComparison.Ordinal),
        _ => throw new ArgumentOutOfRangeException(nameof(damage)),
    };

    /// <summary>Damage written into the closed store: its file for the first three, its values for the rest.</summary>
    private void DamageStore(string damage)
    {
        var path = _f.StoreFile;
        switch (damage)
        {
            case "truncated":
                var bytes = File.ReadAllBytes(path);
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                return;
            case "zero length":
                File.WriteAllBytes(path, []);
                return;
            case "random bytes":
                File.WriteAllBytes(path, Random(8192));
                return;
        }
        // Only the value damages get here, since the first three have returned. The file is still
        // a valid database and is opened as a plain key-value store.
        using var store = new SqliteKeyValueStore(path);
        switch (damage)
        {
            case "wrong JSON types":
                // The key is deleted first so that it comes back under another type: the coins as
                // a float, the diamonds as text.
                store.DeleteKey("GameCoinDouble");
                store.SetFloat("GameCoinDouble", 5f);
                store.DeleteKey("GameDiam");
                store.SetString("GameDiam", "many");
                break;
            // This is a real unpaired surrogate character in the string, whereas the damaged
            // document carries it as a JSON escape.
            case "lone surrogates": store.SetString("FreeChestDay", "2025\ud800"); break;
            // 1e400 is beyond the largest double, about 1.8e308.
            case "huge numbers": store.SetString("GameCoinDouble", "1e400"); break;
            case "negative numbers":
                store.SetString("GameCoinDouble", "-820");
                store.SetInt("GameDiam", -77);
                break;
            case "NaN text": store.SetString("GameCoinDouble", "NaN"); break;
        }
        // Written out before the store closes, so the restart meets the damage on disk.
        store.Flush();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_opens_says_what_it_did_keeps_the_damaged_file_and_loses_no_value_a_good_copy_holds(string file, string damage)
    {
        Progress();
        // Taken before any damage, as the text that the file and server cases are built from.
        var good = PlayerPrefsSQL.Save(true)!;
        // Zero length is left out because an empty file has no content worth keeping aside.
        var fileLevel = damage is "truncated" or "random bytes";
        // Cleared so that the asserts see only what the recovery logs, not the lines from setting
        // up.
        _f.Log.Clear();

        switch (file)
        {
            case "store":
                _f.Restart(() => DamageStore(damage));
                AssertNothingLost();
                if (fileLevel) Assert.Single(Directory.GetFiles(_f.Folder, PlayerPrefsSQL.StoreFileName + ".damaged-*"));
                // Byte damage loses the whole store, so its values come from the save file. Value
                // damage is reported for the single key, and the rest of the store stays in use.
                Assert.Contains(_f.Log.Lines, l => damage switch
                {
                    "zero length" or "truncated" or "random bytes" => l.Message.Contains("values from the save file", StringComparison.Ordinal),
                    _ => l.Message.Contains("in the store held", StringComparison.Ordinal),
                });
                break;
            case "save file":
                var damaged = DamagedDocument(good, damage);
                _f.Restart(() => File.WriteAllText(_f.SaveFile, damaged));
                AssertNothingLost();
                if (damage != "zero length")
                {
                    var aside = Assert.Single(Directory.GetFiles(_f.Folder, PlayerPrefsSQL.FileName + ".damaged-*"));
                    // The file set aside has to hold the damaged text unchanged, not a repaired
                    // version.
                    Assert.Equal(damaged, File.ReadAllText(aside));
                    Assert.Single(_f.Log.Lines, l => l.Message.Contains("kept as", StringComparison.Ordinal));
                }
                else Assert.Single(_f.Log.Lines, l => l.Message.Contains("rebuilt the save document", StringComparison.Ordinal));
                break;
            default:
                // The server hands out a damaged copy with more play behind it than the local save.
                var copy = DamagedDocument(good.Replace("\"__version__\":0", "\"__version__\":99999", StringComparison.Ordinal), damage);
                // The copy's version is raised from 0 to 99999 before the damage, so it cannot be
                // turned down merely for being older. Where the damage leaves the version
                // readable, the refusal rests on the content.
                Assert.False(PlayerPrefsSQL.CheckServerData(copy));
                AssertNothingLost();
                // A before-server file would mean that the local save had been replaced.
                Assert.Empty(Directory.GetFiles(_f.Folder, PlayerPrefsSQL.FileName + ".before-server-*"));
                if (damage != "zero length") Assert.Single(_f.Log.Lines, l => l.Level != Engine.LogLevel.Info);
                break;
        }
    }
}

/// <summary>The embedded server's database under the same damages: the game plays on and its save goes up again.</summary>
public sealed class ServerDatabaseFaultTests : IDisposable
{
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<string> Damages => [.. FaultInjectionTests.Damages];

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_server_database_is_moved_aside_or_refused_and_the_local_save_is_what_counts(string damage)
    {
        var path = Path.Combine(_f.Folder, "server.sqlite");
        var local = "{\"__version__\":500,\"String\":{\"FreeChestDay\":\"2025-03-01\"},\"Int\":{\"GameDiam\":77},\"Double\":{\"GameCoinDouble\":820},\"Long\":{},\"Float\":{}}";
        // Taking in this document gives the local save version 500 and the three known values,
        // which are then uploaded.
        Assert.True(PlayerPrefsSQL.CheckServerData(local));

        // A database that held an upload, then the damage.
        var server = await Server.EmbeddedServer.StartAsync(path);
        // The address is set before the client is used, because it is only known once the server
        // has started.
        _f.Settings = _f.Settings with { ServerBaseUrl = server.BaseUrl };
        var client = TovanGame.Instance;
        client.LoginServer();
        Assert.True(_f.PumpUntil(() => client.IsLoggedIn));
        client.UploadDataToServer();
        Assert.True(_f.PumpUntil(() => client.UploadsSucceeded == 1));
        await server.StopAsync();
        // Pooled connections keep the database file open after the server stops, so they are
        // closed before its bytes are changed.
        SqliteConnection.ClearAllPools();
        // With a write-ahead log left beside it, SQLite could replay good pages over the damage.
        foreach (var journal in new[] { "-wal", "-shm" }) File.Delete(path + journal);
        var bytes = File.ReadAllBytes(path);
        // Checked on the undamaged bytes, because after the logs are gone the main file has to
        // hold the upload by itself. Without it the test could pass on an empty database.
        var stored = Encoding.UTF8.GetString(bytes).Contains("GameCoinDouble", StringComparison.Ordinal);
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "zero length": File.WriteAllBytes(path, []); break;
            // The remainder runs from 0 to 256, and the cast turns 256 into 0.
            case "random bytes": File.WriteAllBytes(path, [.. Enumerable.Range(0, bytes.Length).Select(i => (byte)(i * 131 % 257))]); break;
            default:
                // Value damage in the stored copy, as an older server would have kept it.
                using (var db = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
                {
                    db.Open();
                    using var update = db.CreateCommand();
                    // Version 999999 is above the local 500, so the stored copy looks newer and
                    // would win if its content were sound. The document's own version is changed
                    // to match the column.
                    update.CommandText = "UPDATE saves SET version = 999999, data = @d";
                    update.Parameters.AddWithValue("@d", damage switch
                    {
                        "wrong JSON types" => "{\"__version__\":999999,\"String\":5,\"Int\":\"x\",\"Double\":{},\"Long\":{},\"Float\":{}}",
                        "lone surrogates" => local.Replace("2025-03-01", "\\ud800", StringComparison.Ordinal).Replace("500", "999999", StringComparison.Ordinal),
                        "huge numbers" => local.Replace("820", "1e400", StringComparison.Ordinal).Replace("500", "999999", StringComparison.Ordinal),
                        "negative numbers" => local.Replace("820", "-1e300", StringComparison.Ordinal).Replace("500", "999999", StringComparison.Ordinal),
                        _ => local.Replace("820", "\"NaN\"", StringComparison.Ordinal).Replace("500", "999999", StringComparison.Ordinal),
                    });
                    Assert.Equal(1, update.ExecuteNonQuery());
                }
                SqliteConnection.ClearAllPools();
                break;
        }
        Assert.True(stored, "the upload reached the database file");

        await using var restarted = await Server.EmbeddedServer.StartAsync(path);
        // The client is fetched again after the relaunch, and the new address is set first, since
        // the restarted server has its own.
        _f.Relaunch();
        _f.Settings = _f.Settings with { ServerBaseUrl = restarted.BaseUrl };
        client = TovanGame.Instance;
        client.LoginServer();
        Assert.True(_f.PumpUntil(() => client.IsLoggedIn));
        string? copy = null;
        // A failed download also fills the variable, so the wait ends either way and the refusal
        // below is checked for both outcomes.
        client.DownloadDataFromServer(t => copy = t, () => copy = "(failed)");
        Assert.True(_f.PumpUntil(() => copy != null));

        Assert.False(PlayerPrefsSQL.CheckServerData(copy));
        Assert.Equal(820, GameData.GameCoin);
        Assert.Equal(77, GameData.GameDiam);
        Assert.Equal("2025-03-01", GameData.FreeChestDay);
        if (damage is "truncated" or "random bytes")
            Assert.Single(Directory.GetFiles(_f.Folder, "server.sqlite.damaged-*"));
        // As the launch does: a damaged newer copy is replaced, anything else is answered with an upload.
        var replace = PlayerPrefsSQL.NewerServerCopyRefused;
        Assert.Equal(damage is not ("truncated" or "zero length" or "random bytes"), replace);
        if (replace) client.ReplaceServerData();
        else client.UploadDataToServer();
        // The wait is for a count of 2 after a replacement and 1 after a plain upload, so the copy
        // is not downloaded again too early.
        Assert.True(_f.PumpUntil(() => client.UploadsSucceeded == (replace ? 2 : 1)));
        string? after = null;
        client.DownloadDataFromServer(t => after = t, () => after = "(failed)");
        Assert.True(_f.PumpUntil(() => after != null));
        // The server has to end up with the local coins, whichever of the two ways was taken.
        Assert.Contains("\"GameCoinDouble\":820", after);
    }
}
