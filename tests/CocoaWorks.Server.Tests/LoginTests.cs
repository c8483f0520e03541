/*
 * Tests the login call from the client's side: which user and token a code yields, the shape of
 * the answer, which logins are refused, and what ends up in the database. Each test starts its own
 * server and logs in through GameClient, so user ids begin afresh and can be compared with fixed
 * numbers. The storage test goes further: it stops the server and searches the database files for
 * the plain token and code.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using CocoaWorks.Server.Storage;

namespace CocoaWorks.Server.Tests;

public sealed class LoginTests
{
    [Fact]
    public async Task Same_code_gets_same_user_and_a_new_token_each_time()
    {
        await using var server = await TestServers.StartAsync();
        using var client = new GameClient(server);

        var first = await client.LoginAsync("install-A");
        var again = await client.LoginAsync("install-A");
        var other = await client.LoginAsync("install-B");

        Assert.Equal(first.UserId, again.UserId);
        Assert.NotEqual(first.UserId, other.UserId);
        Assert.NotEqual(first.Token, again.Token);
        // 256 bits at 6 bits per base64 character make 42.7, so 43 characters are the least that
        // can hold them without padding. Only the length is checked here.
        Assert.True(first.Token.Length >= 43, "token should carry 256 random bits");
        // Both logins of the same install stay usable.
        Assert.Equal("", await client.DownloadTextAsync(first));
        // A player who has not uploaded anything gets an empty text with a success status, so this
        // proves that the token is accepted without needing a save.
        Assert.Equal("", await client.DownloadTextAsync(again));
    }

    [Fact]
    public async Task Login_answer_has_the_members_the_client_reads_in_order()
    {
        await using var server = await TestServers.StartAsync();
        using var client = new GameClient(server);

        var login = await client.LoginAsync("install-order");

        using var json = JsonDocument.Parse(login.Raw);
        var root = json.RootElement;
        // EnumerateObject yields members in the order they stand in the text, and the comparison
        // is of sequences, so moving, adding or renaming a member in the answer fails here.
        Assert.Equal(["token", "userId", "openId", "uuid", "ipBlock", "loginTime"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(["ip", "block", "blockRegion"], root.GetProperty("ipBlock").EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Number, root.GetProperty("userId").ValueKind);
        Assert.Equal(login.Uuid, root.GetProperty("uuid").GetString());
        // The test client connects over loopback, so this is the address the server sees.
        Assert.Equal("127.0.0.1", root.GetProperty("ipBlock").GetProperty("ip").GetString());
        Assert.False(root.GetProperty("ipBlock").GetProperty("block").GetBoolean());
        Assert.True(DateTimeOffset.TryParse(root.GetProperty("loginTime").GetString(), out _));
    }

    /// <summary>
    /// Each row is a label for the failure message, the raw body and the app id header, where null
    /// stands for no header. The 129-character code must be too long under the settings the test
    /// server starts with, so raising that limit means changing this row.
    /// </summary>
    public static TheoryData<string, string, string?> BadLogins => new()
    {
        { "empty code", GameClient.LoginBody(""), GameClient.AppId },
        { "blank code", GameClient.LoginBody("   "), GameClient.AppId },
        { "oversized code", GameClient.LoginBody(new string('x', 129)), GameClient.AppId },
        { "control characters", GameClient.LoginBody("abc\u0001"), GameClient.AppId },
        { "no code member", "{\"anonymousCode\":\"0\"}", GameClient.AppId },
        { "code not a string", "{\"code\":12345}", GameClient.AppId },
        { "malformed JSON", "{\"code\":", GameClient.AppId },
        { "not an object", "[\"code\"]", GameClient.AppId },
        { "empty body", "", GameClient.AppId },
        { "duplicate code members", "{\"code\":\"a\",\"code\":\"b\"}", GameClient.AppId },
        { "no app id header", GameClient.LoginBody("install-x"), null },
        { "blank app id header", GameClient.LoginBody("install-x"), " " },
    };

    /// <summary>
    /// Checks the status and that some error code is present, but not which one. The user id at the
    /// end shows that nobody was created: a refused login that had stored a user would push the
    /// next one to 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLogins))]
    public async Task Bad_logins_are_refused_with_400_and_create_nobody(string why, string body, string? appId)
    {
        await using var server = await TestServers.StartAsync();
        using var client = new GameClient(server);

        using var response = await client.PostLoginAsync(body, appId);

        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{why}: {(int)response.StatusCode}");
        using var error = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.False(string.IsNullOrEmpty(error.RootElement.GetProperty("error").GetString()));
        // The first real login is still the first user: the refused one created none.
        Assert.Equal(1, (await client.LoginAsync("install-after")).UserId);
    }

    /// <summary>
    /// The limit is inclusive: with it set to 16, a code of 16 characters logs in and one of 17 is
    /// refused.
    /// </summary>
    [Fact]
    public async Task Code_of_the_longest_allowed_length_logs_in()
    {
        await using var server = await TestServers.StartAsync(new Dictionary<string, string?> { ["Server:MaxCodeLength"] = "16" });
        using var client = new GameClient(server);

        Assert.True((await client.LoginAsync(new string('c', 16))).UserId > 0);
        using var tooLong = await client.PostLoginAsync(GameClient.LoginBody(new string('c', 17)));
        Assert.Equal(HttpStatusCode.BadRequest, tooLong.StatusCode);
    }

    [Fact]
    public async Task App_outside_the_allowed_list_is_refused()
    {
        // Index 0 is the first entry of the configured list, so the list holds just this one app
        // id. Another app is then answered with 403, not with the 400 used for a missing header.
        await using var server = await TestServers.StartAsync(new Dictionary<string, string?> { ["Server:AppIds:0"] = GameClient.AppId });
        using var client = new GameClient(server);

        Assert.True((await client.LoginAsync("install-1")).UserId > 0);
        using var other = await client.PostLoginAsync(GameClient.LoginBody("install-1"), "someone_else");
        Assert.Equal(HttpStatusCode.Forbidden, other.StatusCode);
    }

    [Fact]
    public async Task Database_holds_neither_the_token_nor_the_install_code()
    {
        // The database needs a real file in a folder of its own, because the test reads the raw
        // bytes afterwards.
        var folder = Directory.CreateTempSubdirectory("cocoaworks-server-");
        try
        {
            const string code = "install-code-that-must-not-leak";
            // Declared outside the server's block because the token is still needed after the
            // server has stopped.
            GameClient.Login login;
            // The inner block disposes the server before the files are read. Reading earlier could
            // hit files still in use or miss data not yet written.
            await using (var server = await TestServers.StartAsync(new Dictionary<string, string?>
            { ["Server:SqlitePath"] = Path.Combine(folder.FullName, "server.db") }))
            {
                using var client = new GameClient(server);
                login = await client.LoginAsync(code);
                // Looks the token up by its hash while the server runs. This proves the login was
                // really stored; without it, the searches below would also pass on an empty
                // database.
                var stored = await server.Services.GetRequiredService<ISaveRepository>()
                    .FindTokenAsync(Tokens.HashToken(login.Token), CancellationToken.None);
                Assert.Equal(login.UserId, stored?.UserId);
            }

            // Reads all files in the folder, not only server.db, so that side files SQLite may
            // leave next to it are searched too.
            var bytes = folder.EnumerateFiles().SelectMany(f => File.ReadAllBytes(f.FullName)).ToArray();
            // Latin-1 maps each byte to exactly one character, so binary content decodes without
            // loss and ASCII text inside it can still be found.
            var text = Encoding.Latin1.GetString(bytes);
            Assert.DoesNotContain(code, text);
            Assert.DoesNotContain(login.Token, text);
        }
        finally
        {
            // Runs when an assertion fails as well, so no database is left in the temp folder.
            folder.Delete(recursive: true);
        }
    }
}
