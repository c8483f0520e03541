/*
 * Covers the normal life of the game server client: login, daily login event, upload, download,
 * clearing, timed saves and login retries. Behaviour that depends on stored data runs against the
 * real server in-process, while exact headers, bodies and odd answers are checked against a
 * scripted server that records requests. Each test drives the client through the fixture, which
 * pumps frames until an answer arrives and advances game time for the timers. Results are read
 * from the client's counters, the events caught by the test native layer, the save file and the
 * log.
 */
using System.Globalization;
using System.Text.Json;
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Services;

namespace CocoaWorks.Game.Tests.Services;

/// <summary>The game server client against the real server (in-process, SQLite) and against a scripted one for the wire format.</summary>
public sealed class TovanGameTests : IDisposable
{
    /// <summary>
    /// A new one is built for each test case, because xUnit creates the class anew every time.
    /// </summary>
    private readonly ServicesFixture _f = new();

    public void Dispose() => _f.Dispose();

    private TovanGame LogIn()
    {
        var client = TovanGame.Instance;
        client.LoginServer();
        // Pumps with a step of 0, so logging in uses up no game time and the timing tests can
        // count from here.
        Assert.True(_f.PumpUntil(() => client.IsLoggedIn), "the login did not succeed");
        return client;
    }

    private string? Download(TovanGame client)
    {
        // Stays null until an answer comes. An empty text is a success with nothing stored, which
        // keeps it apart from the null returned on failure.
        string? text = null;
        var failed = false;
        client.DownloadDataFromServer(t => text = t, () => failed = true);
        Assert.True(_f.PumpUntil(() => text != null || failed));
        return failed ? null : text;
    }

    /// <summary>
    /// Gives one JSON text per login attempt, failed ones included, in the order they were reported
    /// since the native layer was last cleared.
    /// </summary>
    private List<string?> LoginResults() => _f.Custom(AnalyticsIds.Login);

    [Fact]
    public void A_guest_login_records_the_first_login_and_sends_af_login_once_a_day()
    {
        _f.StartServer();
        // The lambda captures the variable, not its value, so assigning to it later moves the
        // device clock.
        var day = new DateTime(2026, 2, 10, 9, 30, 0);
        PluginManager.DeviceClock = () => day;

        var calls = 0;
        var client = TovanGame.Instance;
        client.onLoginServerSuccess = () => calls++;
        Assert.Equal(TovanGame.NoUserId, client.LoginUser);
        // Works on the same client instance, so the callback set above is the one that runs.
        LogIn();
        Assert.Equal(1, calls);
        // The callback is dropped after it has run, so it fires for one login only and must be set
        // again for another.
        Assert.Null(client.onLoginServerSuccess);
        var userId = client.LoginUser;
        Assert.True(int.Parse(userId, CultureInfo.InvariantCulture) > 0);
        Assert.Equal(["{\"login_type\":\"游客\",\"login_result\":1}"], LoginResults());
        var created = PlayerPrefsSQL.GetInt(TovanGame.CREATE_ROLE_TIME);
        Assert.Equal((int)PluginManager.SecondsFrom1970(day), created);
        Assert.Equal("2026-02-10", PlayerPrefsSQL.GetString(TovanGame.TODAY_TIME));
        Assert.Equal(["af_login"], _f.Native.Names(NativeChannels.Attribution));

        // Same day, next launch: same account, no af_login, the first login's time stays.
        _f.Relaunch();
        // Forgets the first launch's events, so the checks below see only this launch.
        _f.Native.Clear();
        // From 9:30 to 14:30, still 10 February.
        day = day.AddHours(5);
        client = LogIn();
        Assert.Equal(userId, client.LoginUser);
        Assert.Empty(_f.Native.Names(NativeChannels.Attribution));
        // The stored time belongs to the first login, so five hours later it must not have moved.
        Assert.Equal(created, PlayerPrefsSQL.GetInt(TovanGame.CREATE_ROLE_TIME));

        // First launch of the next day.
        _f.Relaunch();
        _f.Native.Clear();
        // Now 11 February, 14:30. The calendar date decides, as the new stored date below shows.
        day = day.AddDays(1);
        LogIn();
        Assert.Equal(["af_login"], _f.Native.Names(NativeChannels.Attribution));
        Assert.Equal("2026-02-11", PlayerPrefsSQL.GetString(TovanGame.TODAY_TIME));
        Assert.False(_f.Log.Contains(_f.Native.UserId), "the user code stays out of the log");
    }

    [Fact]
    public void Upload_download_and_clear_round_trip_through_the_real_server()
    {
        _f.StartServer();
        var client = LogIn();
        // An empty text, not null: the download succeeded.
        Assert.Equal("", Download(client)); // nothing stored yet

        PlayerPrefsSQL.SetInt("GameDiam", 42);
        PlayerPrefsSQL.SetDouble("GameCoinDouble", 1234.5, useMapKey: true);
        client.UploadDataToServer();
        Assert.True(_f.PumpUntil(() => client.UploadsSucceeded == 1));
        // The upload writes the save file first and sends its text, so the file can be compared
        // with what the server returns.
        var saved = File.ReadAllText(PlayerPrefsSQL.Path);
        // Compared as whole text, so the server has to give the save back character for character.
        Assert.Equal(saved, Download(client));
        Assert.Contains("\"GameDiam\":42", saved);
        Assert.True(_f.Log.Contains(TovanGame.UploadLog));
        Assert.False(_f.Log.Contains("GameDiam"), "save contents stay out of the log");

        // Clearing goes out as an upload without data and is counted with the uploads, hence the 2
        // below.
        client.ClearServerData();
        Assert.True(_f.PumpUntil(() => client.UploadsSucceeded == 2));
        Assert.Equal("", Download(client));
    }

    [Fact]
    public void The_save_is_uploaded_after_90_seconds_of_play_and_when_the_app_goes_to_the_background()
    {
        _f.StartServer();
        var client = LogIn();
        // Needed for the version check below, which relies on the version rising during play.
        PlayerPrefsSQL.StartVersionTimer();
        PlayerPrefsSQL.SetInt("GameDiam", 7);

        // Just short of 90 seconds; the next step brings the total to 90.1.
        _f.AdvanceBy(89.9f);
        Assert.Equal(0, client.UploadsSent);
        _f.AdvanceBy(0.2f);
        Assert.Equal(1, client.UploadsSent);
        // The timer starts over when the upload goes out, so only about 0.1 seconds have built up
        // since.
        Assert.True(client.SendTime < 0.2f);
        Assert.True(_f.PumpUntil(() => client.UploadsSucceeded == 1));
        // 90 seconds at 0.02 seconds a step make 4500 steps, which sets the lower bound for the
        // version.
        using (var doc = JsonDocument.Parse(Download(client)!))
            Assert.True(doc.RootElement.GetProperty("__version__").GetInt32() >= 4500, "the version counts physics steps");

        // Half an interval, too short for the timer, so the second upload can come only from the
        // pause.
        _f.AdvanceBy(45f);
        _f.Host.SetPaused(true);
        // Checked without pumping: the upload must be sent during the pause call itself, before
        // the app stops running frames.
        Assert.Equal(2, client.UploadsSent);
        Assert.True(_f.PumpUntil(() => client.UploadsSucceeded == 2));
        Assert.Equal(File.ReadAllText(PlayerPrefsSQL.Path), Download(client));
        Assert.Equal(0, client.UploadsFailed);
    }

    [Fact]
    public void The_login_is_retried_every_two_seconds_until_the_server_answers()
    {
        // The port was just released, so each attempt is refused at once and no answer has to time
        // out.
        _f.Settings = _f.Settings with { ServerBaseUrl = $"http://127.0.0.1:{TinyHttpServer.ClosedPort()}/gameapi/v1" };
        var calls = 0;
        var client = TovanGame.Instance;
        client.onLoginServerSuccess = () => calls++;
        client.LoginServer();
        Assert.True(_f.PumpUntil(() => client.LoginFailures == 1));

        // The retry delay runs in game time: 1.9 seconds must not trigger it, while 2.1 in total
        // must.
        _f.AdvanceBy(1.9f);
        Assert.False(_f.PumpUntil(() => client.LoginFailures > 1, timeoutSeconds: 0.3), "retried before 2 seconds");
        _f.AdvanceBy(0.2f);
        Assert.True(_f.PumpUntil(() => client.LoginFailures == 2));
        Assert.False(client.IsLoggedIn);

        _f.StartServer(); // the server comes up
        // No new login call is made. The pending retry picks up the address that starting the
        // server put into the settings.
        _f.AdvanceBy(2.1f);
        Assert.True(_f.PumpUntil(() => client.IsLoggedIn));
        // The callback survives the two failed attempts and runs on the first success.
        Assert.Equal(1, calls);
        // A successful login sets the failure count back to zero, so the three attempts are
        // counted from the events instead.
        Assert.Equal(0, client.LoginFailures);
        var results = LoginResults();
        Assert.Equal(3, results.Count);
        Assert.EndsWith("\"login_result\":0}", results[0]);
        Assert.EndsWith("\"login_result\":0}", results[1]);
        Assert.EndsWith("\"login_result\":1}", results[2]);

        // Logged in for the rest of the run: no further login is made.
        _f.AdvanceBy(5f);
        // Five seconds would have been enough for two more retries.
        Assert.Equal(3, LoginResults().Count);
    }

    [Fact]
    public void Requests_go_out_with_their_headers_bodies_and_addresses()
    {
        using var web = new TinyHttpServer { ResponseBody = "{\"token\":\"tok-SECRET-123\",\"userId\":77,\"openId\":\"o\",\"uuid\":\"u\",\"ipBlock\":{\"ip\":\"1.2.3.4\",\"block\":false,\"blockRegion\":\"\"},\"loginTime\":\"t\"}" };
        // The trailing slash is deliberate: the request targets below must still have a single
        // slash before the path.
        _f.Settings = _f.Settings with { ServerBaseUrl = web.Root + "/gameapi/v1/" };
        _f.Native.GameVersion = "2.3.4";
        var client = LogIn();
        Assert.Equal("77", client.LoginUser);
        // Set after the login, whose answer had to carry the token. Later requests get this one.
        web.ResponseBody = "{\"ok\":true}";
        // The client passes the body on as it came, without looking for a save in it.
        Assert.Equal("{\"ok\":true}", Download(client));
        // The quote inside the value makes the save need escaping twice: once in its own JSON and
        // again as a string in the upload body.
        PlayerPrefsSQL.SetString("OrderReady", "a\"b");
        client.UploadDataToServer();
        client.ClearServerData();
        // Both count as uploads, so 2 means that the upload and the clear have been answered.
        Assert.True(_f.PumpUntil(() => client.UploadsSucceeded == 2));

        var r = web.Requests;
        // Login, download, upload and clear, with no repeats.
        Assert.Equal(4, r.Count);
        // The lists are compared as sequences, so the order of the headers matters as well as
        // their names.
        string[] app = ["X-TVN-APP-ID", "X-TVN-APP-NAME", "X-TVN-VERSION", "X-TVN-CHANNEL"];
        string[] withToken = [.. app, "X-TVN-TOKEN"];

        var login = r[0];
        Assert.Equal(("POST", "/gameapi/v1/users/login"), (login.Method, login.Target));
        // Keeps only the game's own headers, since the HTTP stack adds others such as Host. The
        // login has no token to send yet.
        Assert.Equal(app, login.Headers.Select(h => h.Key).Where(k => k.StartsWith("X-TVN-")));
        Assert.Equal(("tovan_androidhw", "tovan_androidhw", "2.3.4", "gp"),
            (login.Header("X-TVN-APP-ID"), login.Header("X-TVN-APP-NAME"), login.Header("X-TVN-VERSION"), login.Header("X-TVN-CHANNEL")));
        Assert.Equal("application/json", login.Header("Content-Type"));
        Assert.Equal("{\"code\":\"" + _f.Native.UserId + "\",\"anonymousCode\":\"0\",\"shareType\":\"0\",\"shareFromOpenId\":\"0\",\"shareFromUuid\":\"0\",\"shareFromImage\":\"0\",\"sceneId\":\"0\"}", login.Body);

        var download = r[1];
        // The uuid parameter carries the user id from the login answer, 77, and not that answer's
        // own uuid, "u".
        Assert.Equal(("GET", "/gameapi/v1/data/game?uuid=77&appId=tovan_androidhw"), (download.Method, download.Target));
        Assert.Equal(withToken, download.Headers.Select(h => h.Key).Where(k => k.StartsWith("X-TVN-")));
        Assert.Equal("tok-SECRET-123", download.Header("X-TVN-TOKEN"));
        Assert.Null(download.Header("Content-Type"));
        Assert.Equal("", download.Body);

        // The upload and the clear are in flight together and may arrive in either order.
        var clear = r.Skip(2).Single(x => x.Body.EndsWith("\"data\":null}"));
        // What remains after the clear is the upload, whichever arrived first.
        var upload = r.Skip(2).Single(x => !ReferenceEquals(x, clear));
        Assert.Equal(("POST", "/gameapi/v1/data/game"), (upload.Method, upload.Target));
        Assert.Equal(withToken, upload.Headers.Select(h => h.Key).Where(k => k.StartsWith("X-TVN-")));
        Assert.Equal("application/json", upload.Header("Content-Type"));
        using (var body = JsonDocument.Parse(upload.Body))
        {
            Assert.Equal(["uuid", "appId", "data"], body.RootElement.EnumerateObject().Select(p => p.Name));
            Assert.Equal("77", body.RootElement.GetProperty("uuid").GetString());
            Assert.Equal("tovan_androidhw", body.RootElement.GetProperty("appId").GetString());
            // The save travels as a JSON string, not as a nested object. GetString removes the
            // outer escaping, which leaves the file's text.
            Assert.Equal(File.ReadAllText(PlayerPrefsSQL.Path), body.RootElement.GetProperty("data").GetString());
        }
        // A JSON null, not an empty string or a missing field, is what the clear sends as data.
        Assert.Equal("{\"uuid\":\"77\",\"appId\":\"tovan_androidhw\",\"data\":null}", clear.Body);

        // The token, the user code and a key from the save stand for what the log must not
        // contain.
        foreach (var secret in new[] { "tok-SECRET-123", _f.Native.UserId, "OrderReady" })
            Assert.False(_f.Log.Contains(secret), $"'{secret}' reached the log");
        // Shows that requests are logged with path and body label, so the absences above are not
        // due to an empty log.
        Assert.True(_f.Log.Contains("/gameapi/v1/users/login\nbody:"));
    }

    /// <summary>
    /// The server answers 200 each time, so the failure has to come from the content: missing
    /// fields, no JSON, an empty token, or a user id that is not a number.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("not json")]
    [InlineData("{\"token\":\"\",\"userId\":5}")]
    [InlineData("{\"token\":\"t\",\"userId\":\"five\"}")]
    public void An_answer_that_is_no_usable_login_counts_as_a_failed_login(string answer)
    {
        using var web = new TinyHttpServer { ResponseBody = answer };
        _f.Settings = _f.Settings with { ServerBaseUrl = web.Root + "/gameapi/v1" };
        var client = TovanGame.Instance;
        var calls = 0;
        client.onLoginServerSuccess = () => calls++;
        client.LoginServer();
        Assert.True(_f.PumpUntil(() => client.LoginFailures == 1));
        Assert.False(client.IsLoggedIn);
        // The success callback must not run for an answer the client rejects.
        Assert.Equal(0, calls);
        Assert.Equal(["{\"login_type\":\"游客\",\"login_result\":0}"], LoginResults());
        // A rejected answer leads to the same two-second retry as an unreachable server.
        _f.AdvanceBy(2.1f);
        Assert.True(_f.PumpUntil(() => web.Requests.Count == 2), "the login is tried again");
    }

    [Fact]
    public void Nothing_is_uploaded_before_the_login_or_when_the_save_cannot_be_written()
    {
        // Token and user id alone make a usable login; the other fields may be missing.
        using var web = new TinyHttpServer { ResponseBody = "{\"token\":\"t\",\"userId\":3}" };
        _f.Settings = _f.Settings with { ServerBaseUrl = web.Root + "/gameapi/v1" };
        var client = TovanGame.Instance;
        client.UploadDataToServer();
        // Without a login the call still saves locally but sends nothing, and the counter shows it
        // at once.
        Assert.Equal(0, client.UploadsSent);
        Assert.True(File.Exists(PlayerPrefsSQL.Path), "the save file is still written");

        LogIn();
        File.Delete(PlayerPrefsSQL.Path);
        // A directory at the file's path makes the write fail on any platform, without changing
        // permissions.
        Directory.CreateDirectory(PlayerPrefsSQL.Path); // the file cannot be replaced
        client.UploadDataToServer();
        Assert.Equal(0, client.UploadsSent);
        Assert.True(_f.Log.Contains(PlayerPrefsSQL.SaveFailedLog));
        // The condition never holds, so this simply pumps for 0.2 seconds to let any stray request
        // arrive. The result is false by design.
        _f.PumpUntil(() => false, timeoutSeconds: 0.2);
        Assert.Single(web.Requests); // the login only
    }

    [Fact]
    public void A_plain_http_server_address_off_this_machine_is_refused_with_a_clear_message()
    {
        _f.Settings = _f.Settings with { ServerBaseUrl = "http://game.example.com/gameapi/v1" };
        var client = TovanGame.Instance;
        client.LoginServer();
        // Checked without pumping, because the refusal happens inside the login call.
        Assert.Equal(1, client.LoginFailures); // refused before any request was made
        // Covers the retries at 2 and 4 seconds, which with the first attempt make three failures.
        _f.AdvanceBy(4.1f);
        Assert.Equal(3, client.LoginFailures);
        var refusals = _f.Log.Lines.Where(l => l.Level == LogLevel.Error && l.Message.Contains("refused the game server address")).ToList();
        // Three refusals but a single log line: the error is reported once and not repeated with
        // each retry.
        var line = Assert.Single(refusals);
        Assert.Contains("plain http is allowed only to loopback addresses; use https", line.Message);
        // The message explains the rule without giving away the configured host.
        Assert.DoesNotContain("game.example.com", line.Message);
        // The events are not limited like the log line, so each refused attempt reports its own
        // login result.
        Assert.Equal(3, LoginResults().Count);
    }
}
