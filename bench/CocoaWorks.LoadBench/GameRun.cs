/*
 * Plays the game's traffic in steps of growing player counts. For a step, SeatAsync first logs in
 * the players still missing, then StepAsync runs one PlayAsync loop per player until its token is
 * cancelled. The loops upload or start sessions when those fall due, and every request goes
 * through SendAsync, which times it. Players live on from step to step with their token and save
 * version, and one loop at a time uses a player, so its fields need no lock. The latency series
 * are shared by the step's players, so Record locks them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;

namespace CocoaWorks.LoadBench;

/// <summary>
/// The game's own pattern: a session logs in and downloads once, then uploads every
/// <see cref="BenchOptions.UploadEvery"/>; sessions end after an exponentially drawn time (mean
/// <see cref="BenchOptions.MeanSession"/>) and the player starts a new one at once, so the number
/// of concurrent players stays put. Requests go out on schedule whatever the answers' speed (an
/// open loop), so a slow server shows as latency, not as fewer requests.
/// </summary>
internal sealed class GameRun(HttpClient http, IReadOnlyList<Uri> roots, BenchOptions options)
{
    private const string AppId = "tovan_androidhw";
    /// <summary>
    /// Players share these texts by index. A text of its own for each of 150,000 players at 50 KB
    /// would take over 7 GB.
    /// </summary>
    private const int Templates = 16;
    /// <summary>
    /// Makes the login codes differ from run to run, so a server that keeps its database still sees
    /// new players, whose first download is expected to be empty.
    /// </summary>
    private readonly string _runTag = Guid.NewGuid().ToString("N")[..8];
    /// <summary>
    /// Only grows, and a player's Index equals its position here.
    /// </summary>
    private readonly List<Player> _players = [];
    private readonly SaveText[] _saves = [.. Enumerable.Range(0, Templates).Select(i => new SaveText(options.SaveKilobytes * 1024, i))];

    private sealed class Player(int index)
    {
        public int Index { get; } = index;
        public string Token = "";
        public string Uuid = "";
        /// <summary>
        /// The last version whose upload was answered with OK, and so the one a download must
        /// return; 0 means none yet.
        /// </summary>
        public long Version;
    }

    /// <summary>Players already in a session before the step starts: logged in and downloaded, not measured.</summary>
    public async Task<int> SeatAsync(int count)
    {
        var errors = 0;
        // Players before this index were seated by an earlier step and are left alone. If count is
        // not above it, nothing is sent and the result is 0.
        var next = _players.Count;
        while (_players.Count < count) _players.Add(new Player(_players.Count));
        // At most 256 logins are under way at once. The slot is taken before the task is made and
        // given back in a finally, so a failed start does not use it up.
        using var gate = new SemaphoreSlim(256);
        var work = new List<Task>();
        for (var i = next; i < count; i++)
        {
            await gate.WaitAsync();
            var player = _players[i];
            work.Add(Task.Run(async () =>
            {
                try
                {
                    if (!await StartSessionAsync(player, null, null, CancellationToken.None)) Interlocked.Increment(ref errors);
                }
                finally { gate.Release(); }
            }));
        }
        await Task.WhenAll(work);
        return errors;
    }

    /// <summary>
    /// Expects SeatAsync to have run for at least this count, since Take quietly yields fewer
    /// players otherwise. The token covers warm-up and measurement together, and the warm-up is
    /// taken off the elapsed time at the end so that rates refer to the measured part.
    /// </summary>
    public async Task<PhaseResult> StepAsync(string name, int count, TimeSpan warmup, TimeSpan duration)
    {
        var kinds = new[] { "login", "upload", "download" };
        var series = kinds.ToDictionary(k => k, _ => new Series());
        using var stop = new CancellationTokenSource(warmup + duration);
        var measureFrom = Stopwatch.GetTimestamp() + (long)(warmup.TotalSeconds * Stopwatch.Frequency);
        // Seeded with the count, so a step of the same size draws the same plan in each run.
        var random = new Random(count);
        // The first upload is a fraction of the upload interval, which spreads the players evenly
        // over it. The session end is an exponential draw with mean 1: a random 0.5 gives 0.693,
        // or 6.93 minutes at a mean of 10. Using 1 - x keeps the logarithm away from zero. ToArray
        // makes the draws before any player starts.
        var plans = _players.Take(count).Select(p => (Player: p, FirstUpload: random.NextDouble(), SessionEnd: -Math.Log(1 - random.NextDouble()))).ToArray();
        var started = Stopwatch.GetTimestamp();
        var rounds = await Task.WhenAll(plans.Select(plan => PlayAsync(plan.Player, plan.FirstUpload, plan.SessionEnd, series, measureFrom, stop.Token)));
        var elapsed = Stopwatch.GetElapsedTime(started) - warmup;
        return new PhaseResult(name, elapsed, series, rounds.Sum());
    }

    /// <summary>
    /// Sleeps until the earlier of two due times, the next upload or the end of the session, and
    /// acts on it. Returns how many sessions ended and were followed by a new start.
    /// </summary>
    private async Task<int> PlayAsync(Player player, double firstUpload, double sessionEnd, Dictionary<string, Series> series, long measureFrom, CancellationToken stop)
    {
        var clock = Stopwatch.StartNew();
        var nextUpload = TimeSpan.FromTicks((long)(firstUpload * options.UploadEvery.Ticks));
        var endOfSession = TimeSpan.FromTicks((long)(sessionEnd * options.MeanSession.Ticks));
        var random = new Random(player.Index);
        var sessions = 0;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                // On a tie the session ends, because the test below asks for the upload to be
                // strictly earlier.
                var due = nextUpload < endOfSession ? nextUpload : endOfSession;
                var wait = due - clock.Elapsed;
                // When the last answer came after the next due time, there is no wait and the
                // request goes out at once.
                if (wait > TimeSpan.Zero) await Task.Delay(wait, stop);
                if (nextUpload < endOfSession)
                {
                    await UploadAsync(player, Measured(series["upload"], measureFrom), stop);
                    // Counted from the due time, not from the answer: an upload due at 90 s that
                    // takes 5 s is still followed by one at 180 s.
                    nextUpload += options.UploadEvery;
                }
                else
                {
                    // The session ends and the player comes back at once: log in and download, uploads from then on.
                    sessions++;
                    // Both series are chosen before the login is sent, so a session that starts
                    // during the warm-up has neither its login nor its download measured.
                    await StartSessionAsync(player, Measured(series["login"], measureFrom), Measured(series["download"], measureFrom), stop);
                    nextUpload = clock.Elapsed + options.UploadEvery;
                    endOfSession = clock.Elapsed + TimeSpan.FromTicks((long)(-Math.Log(1 - random.NextDouble()) * options.MeanSession.Ticks));
                }
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
        return sessions;
    }

    /// <summary>The series while the measured part of the step runs, nothing before.</summary>
    private static Series? Measured(Series series, long measureFrom) => Stopwatch.GetTimestamp() >= measureFrom ? series : null;

    /// <summary>
    /// Fixed by index, so a player stays with one server instance: with three roots, player 7 uses
    /// the second.
    /// </summary>
    private Uri Root(Player player) => roots[player.Index % roots.Count];

    /// <summary>
    /// Logs in, stores the token and user id that later requests carry, then downloads and checks
    /// the save. Returns false if a request failed or the content was wrong; null series mean that
    /// nothing is recorded.
    /// </summary>
    private async Task<bool> StartSessionAsync(Player player, Series? logins, Series? downloads, CancellationToken stop)
    {
        var login = await SendAsync(logins, () => Request(player, HttpMethod.Post, "users/login", LoginBody($"game-{_runTag}-{player.Index}"), null), stop);
        if (login is null) return false;
        using (var json = JsonDocument.Parse(login))
        {
            player.Token = json.RootElement.GetProperty("token").GetString()!;
            player.Uuid = json.RootElement.GetProperty("userId").GetInt32().ToString(CultureInfo.InvariantCulture);
        }
        var downloaded = await SendAsync(downloads, () => Request(player, HttpMethod.Get, $"data/game?uuid={player.Uuid}&appId={AppId}", null, player.Token), stop);
        if (downloaded is null) return false;
        // A player without an accepted upload must get an empty body; any other must get back its
        // last accepted document byte for byte.
        var matches = player.Version == 0 ? downloaded.Length == 0 : _saves[player.Index % Templates].Matches(downloaded, player.Version);
        // Only wrong content is counted here, since a failed request was already counted when it
        // was sent.
        if (!matches && downloads is not null) Interlocked.Increment(ref downloads.Errors);
        return matches;
    }

    private async Task UploadAsync(Player player, Series? uploads, CancellationToken stop)
    {
        var version = player.Version + 1;
        var body = _saves[player.Index % Templates].UploadBody(player.Uuid, AppId, version);
        // The version moves on only after an OK answer, so a refused upload is followed by one
        // with the same number.
        if (await SendAsync(uploads, () => Request(player, HttpMethod.Post, "data/game", body, player.Token), stop) is not null) player.Version = version;
    }

    /// <summary>
    /// Gives the body on OK, which may be empty, and null on another status or a connection
    /// failure. A cancelled request is not recorded; its exception goes up to PlayAsync, which ends
    /// the loop.
    /// </summary>
    private async Task<byte[]?> SendAsync(Series? series, Func<HttpRequestMessage> make, CancellationToken stop)
    {
        using var request = make();
        var start = Stopwatch.GetTimestamp();
        try
        {
            using var response = await http.SendAsync(request, stop);
            var body = await response.Content.ReadAsByteArrayAsync(stop);
            Record(series, start, response.StatusCode != HttpStatusCode.OK);
            return response.StatusCode == HttpStatusCode.OK ? body : null;
        }
        catch (HttpRequestException)
        {
            Record(series, start, true);
            return null;
        }
    }

    private static void Record(Series? series, long start, bool failed)
    {
        if (series is null) return;
        // Players finish on different pool threads, and the list inside a series cannot take adds
        // from several at once.
        lock (series)
        {
            series.Add(Stopwatch.GetTimestamp() - start);
            if (failed) series.Errors++;
        }
    }

    private HttpRequestMessage Request(Player player, HttpMethod method, string api, byte[]? body, string? token)
    {
        // The path has no leading slash, so it is added below the root's own path, provided that
        // the root ends in a slash.
        var request = new HttpRequestMessage(method, new Uri(Root(player), "gameapi/v1/" + api));
        if (body is not null) request.Content = LoadRun.Json(body);
        request.Headers.Add("X-TVN-APP-ID", AppId);
        request.Headers.Add("X-TVN-APP-NAME", AppId);
        request.Headers.Add("X-TVN-VERSION", "1.0.0");
        request.Headers.Add("X-TVN-CHANNEL", "gp");
        if (token is not null) request.Headers.Add("X-TVN-TOKEN", token);
        return request;
    }

    /// <summary>
    /// The code goes into the JSON unescaped, which works because it consists of letters, digits
    /// and hyphens.
    /// </summary>
    private static byte[] LoginBody(string code) => Encoding.UTF8.GetBytes(
        $"{{\"code\":\"{code}\",\"anonymousCode\":\"0\",\"shareType\":\"0\",\"shareFromOpenId\":\"0\",\"shareFromUuid\":\"0\",\"shareFromImage\":\"0\",\"sceneId\":\"0\"}}");
}
