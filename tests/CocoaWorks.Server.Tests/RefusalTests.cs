/*
 * Covers the refusals and failures of the HTTP calls: bad credentials, foreign users and apps,
 * malformed or oversized uploads, expired tokens, rate limits, broken storage and forwarded
 * addresses. Most refusal tests start a small world with one stored save, send one bad request
 * chosen by a row's label, and then have the world verify that the save and the histories are
 * unchanged. The other tests set up their own server, with the settings, clock or storage the case
 * needs. Bodies are checked for error codes as well as statuses, since several causes share one
 * status.
 */
using System.Net;
using System.Text.Json;
using CocoaWorks.Server.Storage;

namespace CocoaWorks.Server.Tests;

/// <summary>Every refused save call answers a clear status and leaves the stored saves as they were.</summary>
public sealed class RefusalTests
{
    /// <summary>
    /// The save on record before a bad request. It differs from what the refused uploads send, so
    /// an upload that slipped through would show in the comparison.
    /// </summary>
    private static readonly string Kept = TestServers.Doc(100);

    /// <summary>The same token with its first character changed.</summary>
    private static string Tampered(string token) => (token[0] == 'A' ? "B" : "A") + token[1..];

    /// <summary>
    /// Holds what a refusal test needs and owns the server and the client, so disposing the world
    /// ends both. The two Alice logins use the same install code under different apps, so only the
    /// app tells them apart.
    /// </summary>
    private sealed record World(RunningServer Server, GameClient Client, GameClient.Login Alice, GameClient.Login Bob,
        GameClient.Login AliceOtherApp) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            // The client goes first, so its connections are closed before the server shuts down.
            Client.Dispose();
            await Server.DisposeAsync();
        }

        /// <summary>
        /// Looks at the stored state in two ways: what Alice can download, and the repository
        /// itself. The history must hold just the first upload, and Bob's must be empty, which
        /// catches a save filed under the wrong player.
        /// </summary>
        public async Task AssertUnchangedAsync()
        {
            Assert.Equal(Kept, await Client.DownloadTextAsync(Alice));
            var history = await Server.Services.GetRequiredService<ISaveRepository>()
                .GetHistoryAsync(Alice.UserId, GameClient.AppId, CancellationToken.None);
            Assert.Single(history);
            Assert.Empty(await Server.Services.GetRequiredService<ISaveRepository>()
                .GetHistoryAsync(Bob.UserId, GameClient.AppId, CancellationToken.None));
        }
    }

    /// <summary>
    /// The save is uploaded here, before a test sends its bad request. Settings passed in therefore
    /// apply to this upload too, and a limit too small for it would fail the setup.
    /// </summary>
    private static async Task<World> StartAsync(IReadOnlyDictionary<string, string?>? settings = null)
    {
        var server = await TestServers.StartAsync(settings);
        var client = new GameClient(server);
        var alice = await client.LoginAsync("install-alice");
        await client.UploadOkAsync(alice, Kept);
        // Bob logs in but stores nothing, which the check for his empty history relies on. The
        // last login reuses Alice's code under another app.
        return new World(server, client, alice, await client.LoginAsync("install-bob"),
            await client.LoginAsync("install-alice", "other_app"));
    }

    /// <summary>
    /// Each label selects one request below and names the single thing wrong with it. The error
    /// code matters as much as the status: a foreign uuid and a foreign app both give 403, and a
    /// bad save and a bad envelope both give 400.
    /// </summary>
    [Theory]
    [InlineData("no token", 401, "missing_token")]
    [InlineData("unknown token", 401, "invalid_token")]
    [InlineData("two tokens", 401, "invalid_token")]
    [InlineData("oversized token", 401, "invalid_token")]
    [InlineData("another player's uuid", 403, "wrong_user")]
    [InlineData("another app in the body", 403, "wrong_app")]
    [InlineData("another app in the header", 403, "wrong_app")]
    [InlineData("token of another app", 403, "wrong_app")]
    [InlineData("data is a JSON array", 400, "bad_save")]
    [InlineData("data is a JSON number", 400, "bad_save")]
    [InlineData("data is not JSON", 400, "bad_save")]
    [InlineData("data is an object, not a text", 400, "bad_upload")]
    [InlineData("data missing", 400, "bad_upload")]
    [InlineData("uuid not a number", 400, "bad_upload")]
    [InlineData("body malformed", 400, "bad_upload")]
    [InlineData("body not an object", 400, "bad_upload")]
    public async Task Refused_uploads_change_nothing(string why, int status, string error)
    {
        await using var world = await StartAsync();
        var (client, alice, bob) = (world.Client, world.Alice, world.Bob);
        // A valid save that differs from the stored one. In the rows about tokens, uuids and apps
        // it is well-formed, so the save itself cannot be the reason for the refusal.
        var doc = TestServers.Doc(999_999);
        var app = GameClient.AppId;

        // Each arm changes one thing in a good upload. The other app's token is sent without an
        // app id header, so the mismatch lies between the token and the body. Rows that
        // UploadAsync cannot express, such as data given as an object or left out, write the body
        // by hand. A label without an arm throws, so a mistyped row fails and does not pass
        // unnoticed.
        using var response = why switch
        {
            "no token" => await client.UploadAsync(null, alice.Uuid, app, doc),
            "unknown token" => await client.UploadAsync(Tampered(alice.Token), alice.Uuid, app, doc),
            "two tokens" => await client.UploadAsync(alice.Token + "," + alice.Token, alice.Uuid, app, doc),
            "oversized token" => await client.UploadAsync(new string('t', 4000), alice.Uuid, app, doc),
            "another player's uuid" => await client.UploadAsync(alice.Token, bob.Uuid, app, doc),
            "another app in the body" => await client.UploadAsync(alice.Token, alice.Uuid, "other_app", doc),
            "another app in the header" => await client.UploadAsync(alice.Token, alice.Uuid, app, doc, appIdHeader: "other_app"),
            "token of another app" => await client.UploadAsync(world.AliceOtherApp.Token, alice.Uuid, app, doc, appIdHeader: null),
            "data is a JSON array" => await client.UploadAsync(alice.Token, alice.Uuid, app, "[1,2]"),
            "data is a JSON number" => await client.UploadAsync(alice.Token, alice.Uuid, app, "42"),
            "data is not JSON" => await client.UploadAsync(alice.Token, alice.Uuid, app, "{\"__version__\":999999,"),
            "data is an object, not a text" => await client.PostDataAsync(alice.Token, $"{{\"uuid\":\"{alice.Uuid}\",\"appId\":\"{app}\",\"data\":{doc}}}"),
            "data missing" => await client.PostDataAsync(alice.Token, $"{{\"uuid\":\"{alice.Uuid}\",\"appId\":\"{app}\"}}"),
            "uuid not a number" => await client.UploadAsync(alice.Token, "-" + alice.Uuid, app, doc),
            "body malformed" => await client.PostDataAsync(alice.Token, "{\"uuid\":\"1\","),
            "body not an object" => await client.PostDataAsync(alice.Token, "\"hello\""),
            _ => throw new ArgumentOutOfRangeException(nameof(why)),
        };

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(error, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());
        // Runs after the answer has been checked, because a correct error status alone would not
        // show that nothing was written first.
        await world.AssertUnchangedAsync();
    }

    /// <summary>
    /// The download counterpart of the upload table. It checks the status and that no save contents
    /// are in the body, but leaves the error code open.
    /// </summary>
    [Theory]
    [InlineData("no token", 401)]
    [InlineData("unknown token", 401)]
    [InlineData("another player's uuid", 403)]
    [InlineData("another app in the query", 403)]
    [InlineData("token of another app", 403)]
    [InlineData("uuid missing", 400)]
    public async Task Refused_downloads_hand_out_nothing(string why, int status)
    {
        await using var world = await StartAsync();
        var (client, alice, bob) = (world.Client, world.Alice, world.Bob);

        // The two app rows send no app id header, so the decision rests on the token's app against
        // the app in the query: once the query is foreign, once the token.
        using var response = why switch
        {
            "no token" => await client.DownloadAsync(null, alice.Uuid),
            "unknown token" => await client.DownloadAsync(Tampered(alice.Token), alice.Uuid),
            // Bob asking for Alice's save with his own token.
            "another player's uuid" => await client.DownloadAsync(bob.Token, alice.Uuid),
            "another app in the query" => await client.DownloadAsync(alice.Token, alice.Uuid, "other_app", appIdHeader: null),
            "token of another app" => await client.DownloadAsync(world.AliceOtherApp.Token, alice.Uuid, GameClient.AppId, appIdHeader: null),
            "uuid missing" => await client.DownloadAsync(alice.Token, ""),
            _ => throw new ArgumentOutOfRangeException(nameof(why)),
        };

        Assert.Equal(status, (int)response.StatusCode);
        Assert.DoesNotContain("999", await response.Content.ReadAsStringAsync());
        // A member name from save documents serves as the marker: an error answer that contained
        // it would be carrying save data.
        Assert.DoesNotContain("GameCoinDouble", await response.Content.ReadAsStringAsync());
        await world.AssertUnchangedAsync();
    }

    /// <summary>
    /// Runs once with a declared length and once chunked, since a server that looked only at the
    /// declared length would let the chunked body through.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Upload_over_the_size_limit_is_refused_with_413(bool chunked)
    {
        await using var world = await StartAsync(new Dictionary<string, string?> { ["Server:MaxUploadBytes"] = "4096" });
        // Chunked, the length is only known once the limit is passed.
        world.Client.Chunked = chunked;
        // The padding alone fills the 4096 bytes, so the JSON around it is certain to push the
        // body over the limit.
        var padding = new string('x', 4096);
        var big = $"{{\"__version__\":999999,\"String\":{{\"pad\":\"{padding}\"}}}}";

        using var response = await world.Client.UploadAsync(world.Alice.Token, world.Alice.Uuid, GameClient.AppId, big);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        await world.AssertUnchangedAsync();
        // Just under the limit still goes through.
        var fits = $"{{\"__version__\":101,\"String\":{{\"pad\":\"{padding[..3900]}\"}}}}";
        // This save has 3939 characters, 39 of them around the padding. That leaves 157 bytes of
        // the 4096 for the uuid, the app id and the escaping of its quotes in the upload body.
        await world.Client.UploadOkAsync(world.Alice, fits);
        Assert.Equal(fits, await world.Client.DownloadTextAsync(world.Alice));
    }

    /// <summary>
    /// The end of the lifetime is exclusive. With one hour, a token works after 59 minutes and is
    /// refused at exactly 60, and the upload in between does not extend it.
    /// </summary>
    [Fact]
    public async Task Expired_token_is_refused_and_a_new_login_works()
    {
        // The server takes its time from this clock, so the hour passes without waiting.
        var clock = new ManualClock(new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var server = await TestServers.StartAsync(
            new Dictionary<string, string?> { ["Server:TokenLifetime"] = "01:00:00" },
            services => services.AddSingleton<TimeProvider>(clock));
        using var client = new GameClient(server);
        var login = await client.LoginAsync("install-expiry");
        await client.UploadOkAsync(login, TestServers.Doc(1));

        clock.Advance(TimeSpan.FromMinutes(59));
        await client.UploadOkAsync(login, TestServers.Doc(2));
        clock.Advance(TimeSpan.FromMinutes(1));

        using var upload = await client.UploadAsync(login.Token, login.Uuid, GameClient.AppId, TestServers.Doc(3));
        using var download = await client.DownloadAsync(login.Token, login.Uuid);
        Assert.Equal(HttpStatusCode.Unauthorized, upload.StatusCode);
        Assert.Equal("expired_token", JsonDocument.Parse(await upload.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());
        Assert.Equal(HttpStatusCode.Unauthorized, download.StatusCode);

        var relogin = await client.LoginAsync("install-expiry");
        // Expiry ends the token, not the player: the new login finds the second save. The third,
        // sent with the expired token, was not stored.
        Assert.Equal(TestServers.Doc(2), await client.DownloadTextAsync(relogin));
    }

    /// <summary>
    /// With two tokens kept, the third login pushes out the first. The other two download an empty
    /// text because this player never uploaded.
    /// </summary>
    [Fact]
    public async Task Only_the_newest_tokens_of_a_player_stay_valid()
    {
        await using var server = await TestServers.StartAsync(new Dictionary<string, string?> { ["Server:TokensKeptPerUser"] = "2" });
        using var client = new GameClient(server);
        var oldest = await client.LoginAsync("install-tokens");
        var middle = await client.LoginAsync("install-tokens");
        var newest = await client.LoginAsync("install-tokens");

        using var refused = await client.DownloadAsync(oldest.Token, oldest.Uuid);
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        Assert.Equal("", await client.DownloadTextAsync(middle));
        Assert.Equal("", await client.DownloadTextAsync(newest));
    }

    /// <summary>
    /// Only the policy under test gets 3 permits and the other gets 100, so the two cannot be
    /// confused. The window of an hour keeps the permits from coming back while the test runs.
    /// </summary>
    [Theory]
    [InlineData("login")]
    [InlineData("saves")]
    public async Task Client_over_the_rate_limit_gets_429(string policy)
    {
        await using var server = await TestServers.StartAsync(new Dictionary<string, string?>
        {
            ["Server:RateLimitEnabled"] = "true",
            ["Server:LoginPermitsPerWindow"] = policy == "login" ? "3" : "100",
            ["Server:SavePermitsPerWindow"] = policy == "saves" ? "3" : "100",
            ["Server:RateLimitWindowSeconds"] = "3600",
        });
        using var client = new GameClient(server);
        // This login already takes one login permit, which is why the login case below allows only
        // two more calls while the save case allows three.
        var login = await client.LoginAsync("install-limit");

        var statuses = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            using var response = policy == "login"
                ? await client.PostLoginAsync(GameClient.LoginBody("install-limit"))
                : await client.DownloadAsync(login.Token, login.Uuid);
            statuses.Add((int)response.StatusCode);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
                Assert.True(response.Headers.RetryAfter is not null, "429 should say when to retry");
        }

        Assert.Equal(policy == "login" ? [200, 200, 429, 429] : [200, 200, 200, 429], statuses);
        // Asks from the same machine while the client is limited: the health call must not be
        // counted or refused with the others.
        using var health = await new HttpClient().GetAsync(new Uri(server.Root, "health"));
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }
}

/// <summary>
/// Replaces the storage with one that fails, to check that clients learn only that the server had
/// an error.
/// </summary>
public sealed class StorageFailureTests
{
    private sealed class BrokenStorage : ISaveRepository
    {
        /// <summary>
        /// Start-up must succeed, or the server would never get as far as answering the requests
        /// under test.
        /// </summary>
        public Task InitializeAsync(CancellationToken ct) => Task.CompletedTask;
        public Task CheckHealthAsync(CancellationToken ct) => Fail<bool>();
        public Task<UserRecord> GetOrCreateUserAsync(byte[] codeHash, DateTimeOffset now, CancellationToken ct) => Fail<UserRecord>();
        public Task AddTokenAsync(TokenRecord token, CancellationToken ct) => Fail<bool>();
        public Task<TokenRecord?> FindTokenAsync(byte[] tokenHash, CancellationToken ct) => Fail<TokenRecord?>();
        public Task<long> AddSaveAsync(int userId, string appId, long version, byte[]? data, DateTimeOffset receivedAt, CancellationToken ct) => Fail<long>();
        public Task<SaveRecord?> GetCurrentSaveAsync(int userId, string appId, CancellationToken ct) => Fail<SaveRecord?>();
        public Task<IReadOnlyList<SaveRecord>> GetHistoryAsync(int userId, string appId, CancellationToken ct) => Fail<IReadOnlyList<SaveRecord>>();
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
        /// <summary>
        /// Returns a failed task and does not throw directly, so the error surfaces on await, as it
        /// would from a real asynchronous call. The message holds a made-up host name that the test
        /// searches for in the answers.
        /// </summary>
        private static Task<T> Fail<T>() => Task.FromException<T>(new InvalidOperationException("database at db.internal:5432 is down"));
    }

    [Fact]
    public async Task Storage_failure_answers_a_plain_500_without_details()
    {
        await using var server = await TestServers.StartAsync(services: s => s.AddSingleton<ISaveRepository>(new BrokenStorage()));
        using var client = new GameClient(server);

        using var login = await client.PostLoginAsync(GameClient.LoginBody("install-down"));
        // The token is made up, yet 500 is expected and not 401: the lookup itself fails, so the
        // server cannot tell whether the token is valid.
        using var download = await client.DownloadAsync("some-token", "1");

        // Both answers must have the general error code and must not contain the host from the
        // exception text.
        foreach (var response in new[] { login, download })
        {
            var body = await response.Content.ReadAsStringAsync();
            Assert.Equal(500, (int)response.StatusCode);
            Assert.Equal("server_error", JsonDocument.Parse(body).RootElement.GetProperty("error").GetString());
            Assert.DoesNotContain("db.internal", body);
        }
    }
}

/// <summary>
/// Checks which address the server takes a client to be, through the login limit and through the ip
/// member of the login answer.
/// </summary>
public sealed class ClientAddressTests
{
    [Fact]
    public async Task Rate_limits_count_each_client_address_apart()
    {
        await using var server = await TestServers.StartAsync(new Dictionary<string, string?>
        {
            ["Server:RateLimitEnabled"] = "true",
            ["Server:LoginPermitsPerWindow"] = "2",
            ["Server:RateLimitWindowSeconds"] = "3600",
        });
        // Both clients run on this machine but connect from different loopback addresses, which is
        // enough for the server to see two clients.
        using var first = new GameClient(server, IPAddress.Parse("127.0.0.1"));
        using var second = new GameClient(server, IPAddress.Parse("127.0.0.2"));

        await first.LoginAsync("install-1");
        await first.LoginAsync("install-1");
        // Third login from the first address against a limit of 2, so it is refused. The second
        // address has its own count, and its first login, made afterwards, succeeds.
        using var limited = await first.PostLoginAsync(GameClient.LoginBody("install-1"));
        var other = await second.LoginAsync("install-2");

        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.Equal("127.0.0.2", JsonDocument.Parse(other.Raw).RootElement.GetProperty("ipBlock").GetProperty("ip").GetString());
    }

    [Theory]
    [InlineData(null, "127.0.0.1")]
    [InlineData("127.0.0.1", "203.0.113.7")]
    [InlineData("127.0.0.9", "127.0.0.1")]
    public async Task Forwarded_address_counts_only_from_a_trusted_proxy(string? trustedProxy, string seen)
    {
        await using var server = await TestServers.StartAsync(trustedProxy is null ? null
            : new Dictionary<string, string?> { ["Server:ForwardedProxies:0"] = trustedProxy });
        using var client = new GameClient(server);
        // The same header is sent in all three rows; only the server's setting differs.
        client.Headers["X-Forwarded-For"] = "203.0.113.7";

        var login = await client.LoginAsync("install-proxied");

        Assert.Equal(seen, JsonDocument.Parse(login.Raw).RootElement.GetProperty("ipBlock").GetProperty("ip").GetString());
    }
}
