/*
 * Runs a real test server per case and sends it malformed login bodies, upload bodies and download
 * queries over HTTP. The refusal test takes a case name, looks it up in a shared table, builds the
 * body from the uuid of a player who has just logged in and stored a save, and then compares the
 * status, the error code and the stored state. The order matters: the good save must be uploaded
 * before the bad request, or there would be nothing to prove unchanged. Two further tests cover
 * the version values that must be accepted and the download queries that must be refused.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using CocoaWorks.Server.Storage;

namespace CocoaWorks.Server.Tests;

/// <summary>
/// Hostile bodies against every call that reads one: each answers its own 4xx, never a 5xx, and the
/// player's stored save stays as it was (nothing malformed is stored or handed out).
/// </summary>
public sealed class HostileInputTests
{
    /// <summary>
    /// The one good save on record before a bad request goes out. The tests compare later downloads
    /// with this exact text, so it must stay the same string for the upload and the check.
    /// </summary>
    private static readonly string Kept = TestServers.Doc(100);
    private const string Surrogate = "\\ud800";

    /// <summary>
    /// Both arguments are pasted in as raw JSON, not as values, so the caller decides the JSON
    /// type: 5 gives a number, while a text that carries its own quotes, such as "-5" with them,
    /// gives a JSON string. The members argument must likewise be complete name and value pairs.
    /// </summary>
    private static string Doc(string version = "5", string stringMembers = "\"FreeChestDay\":\"2025-01-01\"") =>
        $"{{\"__version__\":{version},\"String\":{{{stringMembers}}},\"Int\":{{}},\"Double\":{{\"GameCoinDouble\":1}},\"Long\":{{}},\"Float\":{{}}}}";

    /// <summary>
    /// Surrogates are written as six-character JSON escapes, so this encoder sees plain ASCII and
    /// the lone surrogate only appears when the server unescapes the text. A real lone surrogate in
    /// the C# string would be replaced by U+FFFD here and never reach the server.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Splices raw bytes between two encoded texts, because invalid UTF-8 cannot be produced by
    /// encoding a string. For example, 0xC3 announces a two-byte sequence, but 0x28 is no
    /// continuation byte.
    /// </summary>
    private static byte[] WithBytes(string before, byte[] raw, string after) => [.. Utf8(before), .. raw, .. Utf8(after)];

    /// <summary>Name → (call, body for a given uuid, status, error).</summary>
    private static readonly Dictionary<string, (string Call, Func<string, byte[]> Body, int Status, string Error)> Cases = new()
    {
        ["login: lone surrogate in code"] = ("login", _ => Utf8($"{{\"code\":\"{Surrogate}\"}}"), 400, "bad_login"),
        ["login: lone low surrogate in another member"] = ("login", _ => Utf8($"{{\"code\":\"ok\",\"anonymousCode\":\"\\udc01\"}}"), 400, "bad_login"),
        ["login: lone surrogate in a member name"] = ("login", _ => Utf8($"{{\"{Surrogate}\":1,\"code\":\"ok\"}}"), 400, "bad_login"),
        ["login: invalid UTF-8 in code"] = ("login", _ => WithBytes("{\"code\":\"a", [0xC3, 0x28], "\"}"), 400, "bad_login"),
        ["login: overlong UTF-8 in code"] = ("login", _ => WithBytes("{\"code\":\"", [0xC0, 0xAF], "\"}"), 400, "bad_login"),
        ["login: deep nesting"] = ("login", _ => Utf8(new string('[', 5000) + new string(']', 5000)), 400, "bad_login"),
        ["login: number as code"] = ("login", _ => Utf8("{\"code\":1e400}"), 400, "bad_login"),
        ["login: NUL in code"] = ("login", _ => Utf8("{\"code\":\"a\\u0000b\"}"), 400, "bad_login"),
        ["login: empty body"] = ("login", _ => [], 400, "bad_login"),
        ["login: duplicate code"] = ("login", _ => Utf8("{\"code\":\"a\",\"code\":\"b\"}"), 400, "bad_login"),
        ["upload: lone surrogate as data"] = ("upload", u => Utf8($"{{\"uuid\":\"{u}\",\"appId\":\"{GameClient.AppId}\",\"data\":\"{Surrogate}\"}}"), 400, "bad_upload"),
        ["upload: lone surrogate as uuid"] = ("upload", _ => Utf8($"{{\"uuid\":\"{Surrogate}\",\"appId\":\"{GameClient.AppId}\",\"data\":null}}"), 400, "bad_upload"),
        ["upload: lone surrogate as appId"] = ("upload", u => Utf8($"{{\"uuid\":\"{u}\",\"appId\":\"{Surrogate}\",\"data\":null}}"), 400, "bad_upload"),
        ["upload: invalid UTF-8 in data"] = ("upload", u => WithBytes($"{{\"uuid\":\"{u}\",\"appId\":\"{GameClient.AppId}\",\"data\":\"{{\\\"a\\\":\\\"", [0xFF, 0xFE], "\\\"}\"}"), 400, "bad_upload"),
        ["upload: save value with a lone surrogate"] = ("upload", u => Upload(u, Doc(stringMembers: $"\"FreeChestDay\":\"{Surrogate}\"")), 400, "bad_save"),
        ["upload: save key with a lone surrogate"] = ("upload", u => Upload(u, Doc(stringMembers: $"\"{Surrogate}x\":\"a\"")), 400, "bad_save"),
        ["upload: version past 32 bits"] = ("upload", u => Upload(u, Doc("2147483648")), 400, "bad_save"),
        ["upload: version 2^63-1"] = ("upload", u => Upload(u, Doc("9223372036854775807")), 400, "bad_save"),
        ["upload: version with a blank"] = ("upload", u => Upload(u, Doc("\" 7\"")), 400, "bad_save"),
        ["upload: negative version"] = ("upload", u => Upload(u, Doc("\"-5\"")), 400, "bad_save"),
        ["upload: version with an exponent"] = ("upload", u => Upload(u, Doc("1e3")), 400, "bad_save"),
        ["upload: version as a lone surrogate"] = ("upload", u => Upload(u, Doc($"\"{Surrogate}\"")), 400, "bad_save"),
        ["upload: save nested too deep"] = ("upload", u => Upload(u, "{\"a\":" + new string('[', 200) + new string(']', 200) + "}"), 400, "bad_save"),
        ["upload: deep nesting of the body"] = ("upload", _ => Utf8("{\"uuid\":" + new string('[', 100) + new string(']', 100) + "}"), 400, "bad_upload"),
        ["upload: uuid past 32 bits"] = ("upload", _ => Utf8($"{{\"uuid\":\"99999999999\",\"appId\":\"{GameClient.AppId}\",\"data\":null}}"), 400, "bad_upload"),
        ["upload: random bytes"] = ("upload", _ => [.. Enumerable.Range(0, 512).Select(i => (byte)(i * 7919 % 251))], 400, "bad_upload"),
    };

    /// <summary>
    /// Puts the save into an otherwise well-formed body. The outer body then parses, and the fault
    /// is found only in the save itself, which is why these cases expect bad_save, while cases that
    /// break the body expect bad_upload.
    /// </summary>
    private static byte[] Upload(string uuid, string data) => Utf8(GameClient.UploadBody(uuid, GameClient.AppId, data));

    /// <summary>
    /// Hands the theory only the keys; the test fetches the rest of the case from the table. A new
    /// entry in the table therefore becomes a test without any other change.
    /// </summary>
    public static TheoryData<string> Names => [.. Cases.Keys];

    /// <summary>
    /// Each case gets its own server, so the history count at the end starts from a known state:
    /// exactly one stored save.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public async Task Hostile_body_is_refused_with_its_4xx_and_changes_nothing(string name)
    {
        var (call, body, status, error) = Cases[name];
        await using var server = await TestServers.StartAsync();
        using var client = new GameClient(server);
        var alice = await client.LoginAsync("install-alice");
        await client.UploadOkAsync(alice, Kept);

        // Login cases go out without a token and ignore the uuid passed to them. Upload cases
        // carry a valid token, so that the refusal comes from the body and not from
        // authentication.
        using var response = call == "login"
            ? await client.SendBytesAsync(HttpMethod.Post, "/users/login", body(alice.Uuid), null)
            : await client.SendBytesAsync(HttpMethod.Post, "/data/game", body(alice.Uuid), alice.Token);

        var text = await response.Content.ReadAsStringAsync();
        // Assert.True is used for its message, which shows the case name and the answer body when
        // the status differs.
        Assert.True(status == (int)response.StatusCode, $"{name}: answered {(int)response.StatusCode} {text}");
        Assert.Equal(error, JsonDocument.Parse(text).RootElement.GetProperty("error").GetString());
        // The download shows that the current save is intact. The history count below also catches
        // a refused upload that was stored without becoming the current save.
        Assert.Equal(Kept, await client.DownloadTextAsync(alice));
        var history = await server.Services.GetRequiredService<ISaveRepository>().GetHistoryAsync(alice.UserId, GameClient.AppId, CancellationToken.None);
        Assert.Single(history);
    }

    /// <summary>
    /// The accepted side of the version rule: both ends of the range, 0 and 2147483647, and a
    /// number written as a JSON string, where "42" is stored as 42. The table above holds the
    /// refused neighbours, such as 2147483648 and "-5".
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("2147483647", 2147483647)]
    [InlineData("\"42\"", 42)]
    public async Task Versions_in_the_game_range_are_stored_with_their_value(string version, long stored)
    {
        await using var server = await TestServers.StartAsync();
        using var client = new GameClient(server);
        var alice = await client.LoginAsync("install-alice");

        await client.UploadOkAsync(alice, Doc(version));

        var history = await server.Services.GetRequiredService<ISaveRepository>().GetHistoryAsync(alice.UserId, GameClient.AppId, CancellationToken.None);
        Assert.Equal(stored, Assert.Single(history).Version);
    }

    /// <summary>
    /// The rows cover percent-encoded bytes that are not valid UTF-8, a uuid that is too large,
    /// repeated or negative, and an app id that is missing or unacceptable. Rows with {self} use
    /// the player's real uuid, so only the app id can be the cause of the refusal.
    /// </summary>
    [Theory]
    [InlineData("uuid=%ED%A0%80&appId=tovan_androidhw", 400)]
    [InlineData("uuid=%F0%28%8C%28&appId=tovan_androidhw", 400)]
    [InlineData("uuid=99999999999999999999&appId=tovan_androidhw", 400)]
    [InlineData("uuid=1&uuid=2&appId=tovan_androidhw", 400)]
    [InlineData("uuid=-1&appId=tovan_androidhw", 400)]
    [InlineData("uuid={self}&appId=%00", 400)]
    [InlineData("uuid={self}&appId=" + "%E2%98%83", 400)]
    [InlineData("uuid={self}", 400)]
    public async Task Hostile_download_queries_answer_4xx_and_hand_out_nothing(string query, int status)
    {
        await using var server = await TestServers.StartAsync();
        using var client = new GameClient(server);
        var alice = await client.LoginAsync("install-alice");
        await client.UploadOkAsync(alice, Kept);

        // The uuid is known only after the login, so the placeholder is filled in here. The token
        // is valid, which leaves the query as the only reason to refuse.
        using var response = await client.SendBytesAsync(HttpMethod.Get, "/data/game?" + query.Replace("{self}", alice.Uuid, StringComparison.Ordinal), [], alice.Token);

        Assert.Equal(status, (int)response.StatusCode);
        // The searched text is a member name from save documents, so finding it would mean that
        // save contents were handed out along with the error.
        Assert.DoesNotContain("GameCoinDouble", await response.Content.ReadAsStringAsync());
    }
}
