/*
 * Runs a live test server and checks over HTTP that a player can list the kept copies of a save
 * and bring one back. GameClient logs in and does the uploads and downloads, while Versions and
 * Restore send their requests through a plain HttpClient, so a test can choose the token, uuid or
 * body freely. ListOf supplies the row ids that a restore needs, so uploads have to come before
 * it. Each test starts its own server and counts on finding only its own uploads there.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace CocoaWorks.Server.Tests;

public sealed class RestoreTests
{
    /// <summary>
    /// Hands back the response whatever its status, so refusals can be checked too; the caller
    /// disposes it. A null token leaves the token header out altogether, which is a different case
    /// from sending a wrong one.
    /// </summary>
    private static async Task<HttpResponseMessage> Versions(HttpClient http, string baseUrl, string? token, string uuid)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"{baseUrl}/data/versions?uuid={uuid}&appId={GameClient.AppId}");
        request.Headers.Add("X-TVN-APP-ID", GameClient.AppId);
        // Added without validation so that the client's header parser cannot reject a malformed
        // token; the server has to see it and answer.
        if (token != null) request.Headers.TryAddWithoutValidation("X-TVN-TOKEN", token);
        return await http.SendAsync(request);
    }

    /// <summary>
    /// Takes the body as raw text because some cases post something that is not JSON. The response
    /// is the caller's to dispose.
    /// </summary>
    private static async Task<HttpResponseMessage> Restore(HttpClient http, string baseUrl, string? token, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"{baseUrl}/data/restore")
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-TVN-APP-ID", GameClient.AppId);
        if (token != null) request.Headers.TryAddWithoutValidation("X-TVN-TOKEN", token);
        return await http.SendAsync(request);
    }

    /// <summary>
    /// The id and atLeast go in as bare JSON numbers. An atLeast of 0 sets no floor, so the new
    /// version simply follows the highest one stored.
    /// </summary>
    private static string Body(string uuid, long id, long atLeast = 0) =>
        $"{{\"uuid\":\"{uuid}\",\"appId\":\"{GameClient.AppId}\",\"id\":{id},\"atLeast\":{atLeast}}}";

    /// <summary>
    /// Fails with the server's answer as the message unless the status is 200. Clone detaches the
    /// array from its JsonDocument, so the caller's copy does not depend on that document's
    /// lifetime.
    /// </summary>
    private static async Task<JsonElement> ListOf(HttpClient http, string baseUrl, GameClient.Login login)
    {
        using var response = await Versions(http, baseUrl, login.Token, login.Uuid);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, text);
        return JsonDocument.Parse(text).RootElement.GetProperty("versions").Clone();
    }

    [Fact]
    public async Task Kept_versions_are_listed_newest_first_and_a_restore_is_a_new_version_that_can_be_undone()
    {
        await using var server = await TestServers.StartAsync();
        using var client = new GameClient(server);
        using var http = new HttpClient();
        var login = await client.LoginAsync("install-restore");
        // Each upload has its own coins, so a row in a list can be told by them: 111 is the
        // oldest, 333 the newest and the current one.
        await client.UploadOkAsync(login, TestServers.Doc(100, coins: 111));
        await client.UploadOkAsync(login, TestServers.Doc(200, coins: 222));
        await client.UploadOkAsync(login, TestServers.Doc(300, coins: 333));

        var list = await ListOf(http, server.BaseUrl, login);
        Assert.Equal(new double[] { 333, 222, 111 }, list.EnumerateArray().Select(v => v.GetProperty("coins").GetDouble()));
        Assert.True(list[0].GetProperty("current").GetBoolean());
        Assert.False(list[2].GetProperty("current").GetBoolean());
        Assert.EndsWith("Z", list[0].GetProperty("uploadedAt").GetString());

        // Index 2 is the oldest copy, with 111 coins. The highest stored version is 300 and
        // atLeast is 5000, so the new version is one above the larger: max(300, 5000) + 1 = 5001.
        using var restored = await Restore(http, server.BaseUrl, login.Token, Body(login.Uuid, list[2].GetProperty("id").GetInt64(), atLeast: 5000));
        var answer = JsonDocument.Parse(await restored.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(HttpStatusCode.OK, restored.StatusCode);
        Assert.Equal(5001, answer.GetProperty("version").GetInt64());

        // The download now hands out the old coins under the new version; the replaced copy is still kept.
        var doc = JsonDocument.Parse(await client.DownloadTextAsync(login)).RootElement;
        Assert.Equal(111, doc.GetProperty("Double").GetProperty("GameCoinDouble").GetDouble());
        Assert.Equal(5001, doc.GetProperty("__version__").GetInt64());
        var after = await ListOf(http, server.BaseUrl, login);
        Assert.Equal(new double[] { 111, 333, 222, 111 }, after.EnumerateArray().Select(v => v.GetProperty("coins").GetDouble()));

        // Undo: restore the copy that was current before.
        using var undo = await Restore(http, server.BaseUrl, login.Token, Body(login.Uuid, after[1].GetProperty("id").GetInt64()));
        Assert.Equal(HttpStatusCode.OK, undo.StatusCode);
        var back = JsonDocument.Parse(await client.DownloadTextAsync(login)).RootElement;
        Assert.Equal(333, back.GetProperty("Double").GetProperty("GameCoinDouble").GetDouble());
        Assert.Equal(5002, back.GetProperty("__version__").GetInt64());
    }

    [Fact]
    public async Task Another_players_version_and_bad_requests_are_refused_and_change_nothing()
    {
        await using var server = await TestServers.StartAsync();
        using var client = new GameClient(server);
        using var http = new HttpClient();
        var alice = await client.LoginAsync("install-alice");
        var bob = await client.LoginAsync("install-bob");
        await client.UploadOkAsync(alice, TestServers.Doc(10, coins: 10));
        await client.UploadOkAsync(bob, TestServers.Doc(20, coins: 20));
        // Bob has uploaded once, so index 0 is his only version.
        var bobsId = (await ListOf(http, server.BaseUrl, bob))[0].GetProperty("id").GetInt64();

        // Another player's id under the caller's own uuid gives 404, while naming another player's
        // uuid gives 403. The last body is both too long and not JSON; expecting 413 means that
        // size is judged before content.
        var cases = new (string? Token, string Body, HttpStatusCode Status)[]
        {
            (alice.Token, Body(alice.Uuid, bobsId), HttpStatusCode.NotFound),           // bob's version, alice's token
            (alice.Token, Body(bob.Uuid, bobsId), HttpStatusCode.Forbidden),           // asking as bob
            (null, Body(alice.Uuid, bobsId), HttpStatusCode.Unauthorized),
            ("not-a-token", Body(alice.Uuid, bobsId), HttpStatusCode.Unauthorized),
            (alice.Token, "{\"uuid\":\"x\"}", HttpStatusCode.BadRequest),
            (alice.Token, "not json", HttpStatusCode.BadRequest),
            (alice.Token, Body(alice.Uuid, -1), HttpStatusCode.BadRequest),
            (alice.Token, new string('x', 5000), HttpStatusCode.RequestEntityTooLarge),
        };
        foreach (var (token, body, status) in cases)
        {
            using var r = await Restore(http, server.BaseUrl, token, body);
            // The message shows at most 40 characters of the body. Math.Min is needed because a
            // range past the end throws, as it would for the 8 characters of "not json".
            Assert.True(status == r.StatusCode, $"{body[..Math.Min(40, body.Length)]}: {(int)r.StatusCode}");
        }
        using (var r = await Versions(http, server.BaseUrl, alice.Token, bob.Uuid))
            Assert.Equal(HttpStatusCode.Forbidden, r.StatusCode);
        using (var r = await Versions(http, server.BaseUrl, null, alice.Uuid))
            Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);

        var aliceDoc = JsonDocument.Parse(await client.DownloadTextAsync(alice)).RootElement;
        Assert.Equal(10, aliceDoc.GetProperty("Double").GetProperty("GameCoinDouble").GetDouble());
        Assert.Equal(20, JsonDocument.Parse(await client.DownloadTextAsync(bob)).RootElement.GetProperty("Double").GetProperty("GameCoinDouble").GetDouble());
        // A single row for alice shows that no refused restore was stored as a new version.
        Assert.Single((await ListOf(http, server.BaseUrl, alice)).EnumerateArray());
    }
}
