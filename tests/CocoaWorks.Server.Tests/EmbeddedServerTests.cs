/*
 * Starts the real server in-process on a database file in a temporary folder and talks to it over
 * HTTP. The tests cover what a caller sees after a start, what a second start on the same file
 * still knows, and which settings make the start fail. Each test case has its own folder, and the
 * server is disposed inside the test, before Dispose deletes that folder.
 */
using System.Net;

namespace CocoaWorks.Server.Tests;

public sealed class EmbeddedServerTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cocoaworks-server-");

    /// <summary>
    /// The data subfolder is not created here, so a successful start shows that the server creates
    /// it.
    /// </summary>
    private string DbPath => Path.Combine(_folder.FullName, "data", "server.db");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public async Task Binds_loopback_and_answers_with_a_date_and_no_server_banner()
    {
        await using var server = await EmbeddedServer.StartAsync(DbPath);
        using var http = new HttpClient();

        using var health = await http.GetAsync(new Uri(server.Root, "health"));

        Assert.Matches(@"^http://127\.0\.0\.1:\d+/gameapi/v1$", server.BaseUrl);
        // No port was asked for, so the one in Root must be the port really bound.
        Assert.NotEqual(0, server.Root.Port);
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.True(health.Headers.Date.HasValue);
        // Five minutes either way allows for a slow run while still catching a date in the wrong
        // time zone.
        Assert.InRange(health.Headers.Date!.Value, DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddMinutes(5));
        Assert.Empty(health.Headers.Server);
        Assert.True(File.Exists(DbPath), "the database file is created in a folder that did not exist");

        // The game's world clock asks with HEAD and reads the Date header.
        using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, new Uri(server.Root, "health")));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.True(head.Headers.Date.HasValue);
    }

    [Fact]
    public async Task Data_and_logins_survive_a_restart_on_the_same_file()
    {
        var doc = TestServers.Doc(4321, coins: 99);
        GameClient.Login first;
        await using (var server = await EmbeddedServer.StartAsync(DbPath))
        {
            using var client = new GameClient(server);
            first = await client.LoginAsync("install-restart");
            await client.UploadOkAsync(first, doc);
            // The first server is stopped and then disposed at the end of the block, so the second
            // one opens the file only after the first is done with it.
            await server.StopAsync();
        }

        await using (var restarted = await EmbeddedServer.StartAsync(DbPath))
        {
            using var client = new GameClient(restarted);
            // Uses the token issued before the restart, so this proves that the login itself was
            // kept, not just the save.
            Assert.Equal(doc, await client.DownloadTextAsync(first));
            var again = await client.LoginAsync("install-restart");
            Assert.Equal(first.UserId, again.UserId);
            Assert.Equal(doc, await client.DownloadTextAsync(again));
            // A different install code must get its own user; otherwise the equal ids above would
            // prove nothing.
            Assert.NotEqual(first.UserId, (await client.LoginAsync("install-other")).UserId);
        }
    }

    /// <summary>
    /// Each case breaks one setting, and the message must name it.
    /// </summary>
    [Theory]
    [InlineData("Server:MaxUploadBytes", "0", "MaxUploadBytes")]
    [InlineData("Server:SaveVersionsKept", "1", "SaveVersionsKept")]
    [InlineData("Server:TokenLifetime", "-01:00:00", "TokenLifetime")]
    [InlineData("Server:PostgresSchema", "x\"; DROP SCHEMA public; --", "PostgresSchema")]
    [InlineData("Server:ForwardedProxies:0", "not-an-address", "ForwardedProxies")]
    public async Task Invalid_settings_stop_the_start_with_a_clear_message(string key, string value, string named)
    {
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => EmbeddedServer.StartAsync(DbPath,
            new Dictionary<string, string?> { [key] = value }));
        Assert.Contains(named, error.Message);
        Assert.False(File.Exists(DbPath), "nothing is created before the settings are checked");
    }
}
