/*
 * Checks the upload and download of saves from end to end, with GameClient talking to a test
 * server that each test starts for itself. A test logs in first, because the token and uuid from
 * the login go into the calls that follow. Together the tests fix that documents come back
 * unchanged, that the highest version since the last clear is handed out, and that players and
 * apps do not see each other's saves.
 */
using System.Net;
using System.Text.Json;
using CocoaWorks.Server.Storage;

namespace CocoaWorks.Server.Tests;

public sealed class SaveTests
{
    /// <summary>Documents by name: the game's shape, text beyond ASCII with escapes of every kind, and one past the reader's first buffer.</summary>
    private static readonly Dictionary<string, string> Documents = new()
    {
        ["game"] = TestServers.Doc(500, coins: 1234.5),
        ["unicode and escapes"] = "{\"__version__\":7,\"String\":{\"name\":\"巧克力 Schokolade \\\"fine\\\" \\\\ / \\u00e9 \\u0000 \\ud83c\\udf6b 🍫\"," +
            "\"\\u5de7\":\"\\t\\n\"},\"Int\":{}}",
        ["60 KB"] = "{\"__version__\":9,\"String\":{" + string.Join(",", Enumerable.Range(0, 2500).Select(i => $"\"k{i}\":\"é{i}\"")) + "}}",
    };

    /// <summary>
    /// Pairs each of the three document names with chunked off and on, six cases in all. Passing
    /// names keeps the long texts out of the test arguments; the test looks the document up itself.
    /// </summary>
    public static TheoryData<string, bool> RoundTrips
    {
        get
        {
            var cases = new TheoryData<string, bool>();
            foreach (var name in Documents.Keys)
                foreach (var chunked in new[] { false, true }) cases.Add(name, chunked);
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public async Task Uploaded_document_downloads_byte_for_byte(string name, bool chunked)
    {
        await using var server = await TestServers.StartAsync();
        using var client = new GameClient(server) { Chunked = chunked };
        var login = await client.LoginAsync("install-roundtrip");
        var doc = Documents[name];
        // Makes sure the document is valid to begin with, and gives the version that the upload's
        // answer has to repeat.
        Assert.True(SaveDocument.TryRead(doc, out var version));

        using var upload = await client.UploadAsync(login.Token, login.Uuid, GameClient.AppId, doc);
        // Read before the status is checked, so that a failed upload shows the server's own words.
        var answer = await upload.Content.ReadAsStringAsync();
        using var download = await client.DownloadAsync(login.Token, login.Uuid);

        Assert.True(upload.StatusCode == HttpStatusCode.OK, answer);
        Assert.Equal(version, JsonDocument.Parse(answer).RootElement.GetProperty("version").GetInt64());
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(doc), await download.Content.ReadAsByteArrayAsync());
        Assert.Equal("application/json; charset=utf-8", download.Content.Headers.ContentType?.ToString());
    }

    [Fact]
    public async Task Download_with_nothing_stored_is_an_empty_success()
    {
        await using var server = await TestServers.StartAsync();
        using var client = new GameClient(server);
        var login = await client.LoginAsync("install-empty");

        using var response = await client.DownloadAsync(login.Token, login.Uuid);

        // A player without a save gets 200 and an empty body, not 404.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("", await response.Content.ReadAsStringAsync());
        Assert.True(response.Headers.Date.HasValue, "the game reads the server's Date header");
    }

    [Fact]
    public async Task Clear_empties_the_download_keeps_history_and_later_saves_start_afresh()
    {
        await using var server = await TestServers.StartAsync();
        using var client = new GameClient(server);
        var login = await client.LoginAsync("install-clear");

        await client.UploadOkAsync(login, TestServers.Doc(90_000));
        // Null data is the clear. It hides the save from the download but removes no row.
        await client.UploadOkAsync(login, null);
        Assert.Equal("", await client.DownloadTextAsync(login));

        // After a reset the game counts versions from zero again; the old high version must not come back.
        var fresh = TestServers.Doc(3);
        await client.UploadOkAsync(login, fresh);
        Assert.Equal(fresh, await client.DownloadTextAsync(login));

        // Asks the storage directly, since a download shows only the current save. The clear is a
        // row of its own, without version or data, between the two uploads.
        var history = await server.Services.GetRequiredService<ISaveRepository>()
            .GetHistoryAsync(login.UserId, GameClient.AppId, CancellationToken.None);
        Assert.Equal([90_000L, SaveDocument.NoVersion, 3L], history.Select(s => s.Version));
        Assert.Null(history[1].Data);
    }

    /// <summary>Versions uploaded in order (with -1 for a document without one) and the index of the one to download.</summary>
    public static TheoryData<long[], int> Orders => new()
    {
        { [400, 500], 1 },
        { [500, 400], 0 },
        { [500, 100, 499], 0 },
        { [7, 7], 1 },
        { [-1, 10], 1 },
        { [10, -1], 0 },
    };

    /// <summary>
    /// In the [7, 7] case the tie goes to the later upload, index 1. A document without a version
    /// loses to one with a version whether it arrives before or after.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public async Task Download_hands_out_the_highest_version_whatever_the_arrival_order(long[] versions, int expected)
    {
        await using var server = await TestServers.StartAsync();
        using var client = new GameClient(server);
        var login = await client.LoginAsync("install-order");
        // The index goes into each document, as n or as the coins, so that two documents with the
        // same version still differ and the download shows which one was chosen.
        var docs = versions.Select((v, i) => v < 0 ? $"{{\"String\":{{\"n\":\"{i}\"}}}}" : TestServers.Doc(v, coins: i)).ToArray();

        // Uploaded one at a time, each awaited, so the order of arrival is the order of the array.
        foreach (var doc in docs) await client.UploadOkAsync(login, doc);

        Assert.Equal(docs[expected], await client.DownloadTextAsync(login));
    }

    [Fact]
    public async Task Saves_are_kept_apart_per_player_and_per_app()
    {
        await using var server = await TestServers.StartAsync();
        using var client = new GameClient(server);
        var alice = await client.LoginAsync("install-alice");
        var bob = await client.LoginAsync("install-bob");
        // The same install under another app is the same user, so only the app id can keep the
        // saves apart. Alice's first login is used again below and has to survive this one.
        var aliceOtherApp = await client.LoginAsync("install-alice", "other_app");

        await client.UploadOkAsync(alice, TestServers.Doc(10, coins: 1));
        await client.UploadOkAsync(bob, TestServers.Doc(20, coins: 2));

        // Doc is called again instead of keeping the text, which relies on it giving the same text
        // for the same arguments.
        Assert.Equal(TestServers.Doc(10, coins: 1), await client.DownloadTextAsync(alice));
        Assert.Equal(TestServers.Doc(20, coins: 2), await client.DownloadTextAsync(bob));
        Assert.Equal(alice.UserId, aliceOtherApp.UserId);
        Assert.Equal("", await client.DownloadTextAsync(aliceOtherApp, "other_app"));
    }

    [Fact]
    public async Task Uuid_sent_as_a_number_is_accepted()
    {
        await using var server = await TestServers.StartAsync();
        using var client = new GameClient(server);
        var login = await client.LoginAsync("install-number");
        var doc = TestServers.Doc(5);
        // The uuid stands without quotes, as a JSON number. The document itself travels as a JSON
        // string, so Serialize adds the quotes and escapes the ones inside.
        var body = $"{{\"uuid\":{login.UserId},\"appId\":\"{GameClient.AppId}\",\"data\":{JsonSerializer.Serialize(doc)}}}";

        using var response = await client.PostDataAsync(login.Token, body);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Downloaded with the uuid from the login, which shows that both forms lead to the same
        // player's save.
        Assert.Equal(doc, await client.DownloadTextAsync(login));
    }
}
