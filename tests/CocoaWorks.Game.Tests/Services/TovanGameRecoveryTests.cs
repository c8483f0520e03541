/*
 * Checks how the game server client recovers when a request is refused or its answer cannot be
 * used. Tests run against either the real in-process server or a scripted one whose answer is
 * switched midway. Time has two sides here: pumping with the default step of 0 lets network
 * answers arrive while game time stands still, and advancing the fixture moves the game time that
 * the client's waits are measured in. Most scenarios therefore pump for an answer, advance to just
 * short of a deadline, check that nothing happened, and then step over it.
 */
using System.Text;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Services;

namespace CocoaWorks.Game.Tests.Services;

/// <summary>The client after a refused token, a rate limit, and a download it cannot handle.</summary>
public sealed class TovanGameRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each one gets its own host,
    /// store and folder.
    /// </summary>
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    private TovanGame LogIn()
    {
        var client = TovanGame.Instance;
        client.LoginServer();
        Assert.True(_f.PumpUntil(() => client.IsLoggedIn), "the login did not succeed");
        return client;
    }

    private string? Download(TovanGame client)
    {
        // Null means no answer yet. An empty string is a valid answer, given when nothing is
        // stored, so the wait must not test for emptiness.
        string? text = null;
        var failed = false;
        client.DownloadDataFromServer(t => text = t, () => failed = true);
        Assert.True(_f.PumpUntil(() => text != null || failed));
        return failed ? null : text;
    }

    [Fact]
    public void After_its_token_is_pushed_out_the_client_logs_in_again_and_the_upload_goes_through()
    {
        // With one token kept per user, any later login of the same user invalidates the earlier
        // token.
        var server = _f.StartServer(new Dictionary<string, string?> { ["Server:TokensKeptPerUser"] = "1" });
        var client = LogIn();

        // The same install logs in elsewhere: this run's token is no longer kept.
        using (var http = new HttpClient())
        {
            // Sends the same user code as the client does, so the server sees the same account and
            // issues it a newer token.
            using var request = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + "/users/login")
            {
                Content = new StringContent("{\"code\":\"" + _f.Native.UserId + "\"}", Encoding.UTF8, "application/json"),
            };
            request.Headers.Add("X-TVN-APP-ID", TovanGame.GAMENAME);
            Assert.True(http.Send(request).IsSuccessStatusCode);
        }

        PlayerPrefsSQL.SetInt("GameDiam", 31);
        client.UploadDataToServer();

        // Upload was called only once, so this success can come only from the client logging in
        // and sending again by itself.
        Assert.True(_f.PumpUntil(() => client.UploadsSucceeded == 1), "the upload was not sent again after a new login");
        // The refused first attempt still counts as a failure.
        Assert.Equal(1, client.UploadsFailed);
        Assert.Contains("\"GameDiam\":31", Download(client));
    }

    /// <summary>
    /// The empty value means that no Retry-After header is sent at all, which leads to the default
    /// wait.
    /// </summary>
    [Theory]
    [InlineData("429", "30", 30f)]
    [InlineData("503", "5", 5f)]
    [InlineData("429", "", TovanGame.DefaultRetryAfter)]
    public void A_refusal_with_retry_after_holds_uploads_that_long_then_sends_the_held_one(string status, string retryAfter, float wait)
    {
        using var web = new TinyHttpServer { ResponseBody = "{\"token\":\"tok\",\"userId\":7,\"openId\":\"o\",\"uuid\":\"u\",\"ipBlock\":{\"ip\":\"\",\"block\":false,\"blockRegion\":\"\"},\"loginTime\":\"t\"}" };
        _f.Settings = _f.Settings with { ServerBaseUrl = web.Root + "/gameapi/v1" };
        var client = LogIn();
        // Switched only after the login, which needs the 200 and the token above.
        web.Status = int.Parse(status, System.Globalization.CultureInfo.InvariantCulture);
        if (retryAfter.Length > 0) web.ResponseHeaders.Add("Retry-After: " + retryAfter);
        web.ResponseBody = "{\"error\":\"rate_limited\"}";

        client.UploadDataToServer();
        Assert.True(_f.PumpUntil(() => client.UploadsFailed == 1));
        var sent = web.Requests.Count;

        // Asked for during the wait, so the client must keep it back and send it later without
        // another call.
        client.UploadDataToServer();
        // Only real time passes here, so this catches an upload sent at once.
        Assert.False(_f.PumpUntil(() => web.Requests.Count > sent, timeoutSeconds: 0.5), "an upload went out during the wait");
        // Stops half a second short of the deadline; the later step of 1 crosses it, for example
        // 29.5 and then 30.5 for a wait of 30.
        _f.AdvanceBy(wait - 0.5f);
        Assert.False(_f.PumpUntil(() => web.Requests.Count > sent, timeoutSeconds: 0.2), "an upload went out during the wait");

        // The answer must change before time moves on, or the held upload would be refused as
        // well.
        web.Status = 200;
        web.ResponseBody = "{\"ok\":true}";
        _f.AdvanceBy(1f);
        Assert.True(_f.PumpUntil(() => client.UploadsSucceeded == 1), "the held upload did not go out when the wait ended");
        Assert.Equal(sent + 1, web.Requests.Count);
    }

    [Fact]
    public void A_limited_login_is_retried_after_the_servers_retry_after_not_every_two_seconds()
    {
        using var web = new TinyHttpServer { Status = 429, ResponseBody = "{\"error\":\"rate_limited\"}" };
        web.ResponseHeaders.Add("Retry-After: 20");
        _f.Settings = _f.Settings with { ServerBaseUrl = web.Root + "/gameapi/v1" };
        var client = TovanGame.Instance;
        client.LoginServer();
        Assert.True(_f.PumpUntil(() => client.LoginFailures == 1));

        // At a two-second pace several retries would have gone out by now.
        _f.AdvanceBy(19.5f);
        Assert.False(_f.PumpUntil(() => web.Requests.Count > 1, timeoutSeconds: 0.3), "the login was retried before the server's time");
        _f.AdvanceBy(1f);
        // The server still answers 429, so the retry shows up as a second failure.
        Assert.True(_f.PumpUntil(() => client.LoginFailures == 2), "the login was not retried when the time was up");
    }

    [Fact]
    public void A_download_callback_that_throws_ends_as_a_failed_download()
    {
        _f.StartServer();
        var client = LogIn();
        var failed = false;

        // Nothing is stored yet, but the success callback still runs with an empty text; its
        // exception must end in the failure callback.
        client.DownloadDataFromServer(_ => throw new InvalidOperationException("Cannot read invalid UTF-16 JSON text"), () => failed = true);

        Assert.True(_f.PumpUntil(() => failed), "the failure callback did not run");
    }

    /// <summary>
    /// Zero is raised to 1 and a huge value is cut to the maximum, while text, a missing header and
    /// a negative number fall back to the default. So "-5" is treated as unreadable, not raised to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("12", 12f)]
    [InlineData("0", 1f)]
    [InlineData("999999", TovanGame.MaxRetryAfter)]
    [InlineData("soon", TovanGame.DefaultRetryAfter)]
    [InlineData(null, TovanGame.DefaultRetryAfter)]
    [InlineData("-5", TovanGame.DefaultRetryAfter)]
    public void Retry_after_is_read_as_bounded_seconds(string? header, float seconds) =>
        Assert.Equal(seconds, TovanGame.RetryAfterSeconds(header));
}
