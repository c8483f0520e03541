/*
 * Exercises three separate budgets for save calls: per player, per address, and for calls refused
 * before a player is known. The helper starts a server with a 60-second window and a hand-driven
 * clock, and each test makes the budget it examines small and the others large, so that a 429 can
 * come only from that one. Time passes only where a test advances the clock, which keeps the
 * expected waiting times exact.
 */
using System.Net;

namespace CocoaWorks.Server.Tests;

/// <summary>Save calls are limited per player after authentication; junk from one client costs its neighbours nothing.</summary>
public sealed class RateLimitTests
{
    /// <summary>
    /// A fixed starting moment; the tests depend only on the time advanced from it.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Limits travel as configuration text, hence the culture-independent formatting. The clock is
    /// registered as the TimeProvider, so the window follows the test and not real time.
    /// </summary>
    private static Task<RunningServer> StartAsync(ManualClock clock, int playerPermits, int addressPermits, int refusedPermits) =>
        TestServers.StartAsync(new Dictionary<string, string?>
        {
            ["Server:RateLimitEnabled"] = "true",
            ["Server:RateLimitWindowSeconds"] = "60",
            ["Server:PlayerSavePermitsPerWindow"] = playerPermits.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Server:SavePermitsPerWindow"] = addressPermits.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Server:RefusedCallPermitsPerWindow"] = refusedPermits.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }, services => services.AddSingleton<TimeProvider>(clock));

    /// <summary>
    /// The first two rows use up the budget for refused calls, the last one the player's own, each
    /// 5 permits. The address budget of 100 stays out of play: 20 flood calls plus Alice's upload
    /// and download make 22.
    /// </summary>
    [Theory]
    [InlineData("junk tokens")]
    [InlineData("no token")]
    [InlineData("a player over its own limit")]
    public async Task One_client_using_up_its_budget_leaves_another_player_behind_the_same_address_alone(string flood)
    {
        var clock = new ManualClock(Start);
        await using var server = await StartAsync(clock, playerPermits: 5, addressPermits: 100, refusedPermits: 5);
        using var client = new GameClient(server);
        var mallory = await client.LoginAsync("install-mallory");
        var alice = await client.LoginAsync("install-alice");

        var last = HttpStatusCode.OK;
        for (var i = 0; i < 20; i++)
        {
            using var response = flood switch
            {
                "junk tokens" => await client.DownloadAsync("junk-" + i, mallory.Uuid),
                "no token" => await client.UploadAsync(null, mallory.Uuid, GameClient.AppId, "{}"),
                _ => await client.DownloadAsync(mallory.Token, mallory.Uuid),
            };
            last = response.StatusCode;
        }

        // Confirms that the flood really hit a limit. Otherwise, Alice's success below would prove
        // nothing.
        Assert.Equal(HttpStatusCode.TooManyRequests, last);
        await client.UploadOkAsync(alice, TestServers.Doc(1));
        Assert.Equal(TestServers.Doc(1), await client.DownloadTextAsync(alice));
    }

    /// <summary>
    /// Each player makes only 3 of 50 permitted calls, but together they make 6 against an address
    /// budget of 4, so the last two are refused whoever sends them.
    /// </summary>
    [Fact]
    public async Task The_address_limit_bounds_all_players_behind_it()
    {
        var clock = new ManualClock(Start);
        await using var server = await StartAsync(clock, playerPermits: 50, addressPermits: 4, refusedPermits: 50);
        using var client = new GameClient(server);
        var alice = await client.LoginAsync("install-alice");
        var bob = await client.LoginAsync("install-bob");

        var statuses = new List<int>();
        foreach (var who in new[] { alice, bob, alice, bob, alice, bob })
        {
            using var response = await client.DownloadAsync(who.Token, who.Uuid);
            statuses.Add((int)response.StatusCode);
        }

        Assert.Equal([200, 200, 200, 200, 429, 429], statuses);
    }

    /// <summary>
    /// The wait is rounded up to whole seconds: at 59.5 seconds half a second is left, and the
    /// answer says 1. Rounding down would tell the client to retry at once and be refused again.
    /// </summary>
    [Theory]
    [InlineData(0, 60)]
    [InlineData(15, 45)]
    [InlineData(59.5, 1)]
    public async Task Retry_after_is_what_is_left_of_the_window(double secondsIn, int retryAfter)
    {
        var clock = new ManualClock(Start);
        await using var server = await StartAsync(clock, playerPermits: 1, addressPermits: 100, refusedPermits: 100);
        using var client = new GameClient(server);
        var alice = await client.LoginAsync("install-alice");
        // Uses up the single permit and so opens the window at the starting time.
        await client.DownloadTextAsync(alice);

        clock.Advance(TimeSpan.FromSeconds(secondsIn));
        using var limited = await client.DownloadAsync(alice.Token, alice.Uuid);
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(retryAfter), limited.Headers.RetryAfter?.Delta);

        // Waiting exactly as long as the answer said must be enough. It also shows that the
        // refused call did not lengthen the window.
        clock.Advance(TimeSpan.FromSeconds(retryAfter));
        Assert.Equal("", await client.DownloadTextAsync(alice));
    }
}
