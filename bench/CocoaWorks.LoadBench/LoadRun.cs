/*
 * Runs phases of simulated players that send their next request as soon as the last is answered,
 * and holds the pieces the game pattern also uses. Both phase methods go through RunAsync, which
 * starts one task per player and lets it loop until the time is up or the round limit is reached.
 * TimeAsync sends and times the requests into series that belong to one player, so recording needs
 * no lock; they are merged after all tasks have ended. SaveText makes the uploads and checks what
 * comes back, and PhaseResult carries the figures out.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;

namespace CocoaWorks.LoadBench;

/// <summary>Latencies of one kind of request.</summary>
internal sealed class Series
{
    /// <summary>
    /// Stopwatch ticks, whose length depends on Stopwatch.Frequency; they are not TimeSpan ticks.
    /// </summary>
    private readonly List<long> _ticks = [];
    /// <summary>
    /// A field rather than a property, so that its reference can be passed to Interlocked. A failed
    /// request adds a latency as well, while wrong content adds only an error.
    /// </summary>
    public int Errors;

    public int Count => _ticks.Count;

    /// <summary>
    /// Takes no lock: a series filled by several threads has to be locked by its callers.
    /// </summary>
    public void Add(long ticks) => _ticks.Add(ticks);

    public void AddAll(Series other)
    {
        _ticks.AddRange(other._ticks);
        Errors += other.Errors;
    }

    /// <summary>
    /// Nearest rank: with 10 samples, p = 50 gives index 4, the fifth smallest. The clamp keeps p =
    /// 0 on the first sample, and an empty series gives NaN. The list is sorted in place, so the
    /// order of arrival is lost.
    /// </summary>
    public double PercentileMs(double p)
    {
        if (_ticks.Count == 0) return double.NaN;
        _ticks.Sort();
        var index = (int)Math.Clamp(Math.Ceiling(p / 100 * _ticks.Count) - 1, 0, _ticks.Count - 1);
        return _ticks[index] * 1000.0 / Stopwatch.Frequency;
    }
}

/// <summary>
/// Rounds counts what the player loops return: rounds begun here, sessions ended in the game
/// pattern.
/// </summary>
internal sealed record PhaseResult(string Name, TimeSpan Elapsed, IReadOnlyDictionary<string, Series> Kinds, int Rounds)
{
    /// <summary>
    /// Builds a new merged series on each read, copying all samples, so a caller that wants several
    /// figures should keep the result.
    /// </summary>
    public Series All
    {
        get
        {
            var all = new Series();
            foreach (var kind in Kinds.Values) all.AddAll(kind);
            return all;
        }
    }

    /// <summary>
    /// Failed requests count too, as they have a latency: 6,000 requests in 60 s give 100.
    /// </summary>
    public double RequestsPerSecond => All.Count / Elapsed.TotalSeconds;
}

/// <summary>Simulated players: each round logs in, uploads its save and downloads it again.</summary>
internal sealed class LoadRun(HttpClient http, Uri root, BenchOptions options)
{
    private const string AppId = "tovan_androidhw";
    /// <summary>
    /// Has no slash at the end, because Send appends paths that begin with one by plain joining.
    /// </summary>
    private readonly string _base = new Uri(root, "gameapi/v1").ToString();
    private readonly string _runTag = Guid.NewGuid().ToString("N")[..8];
    // Versions only grow for a player, across phases too, as the game's counter does.
    private readonly long[] _versions = new long[options.Players];

    public Task<PhaseResult> GamePhaseAsync(string name, TimeSpan duration) =>
        RunAsync(name, duration, ["login", "upload", "download"], PlayGameAsync);

    public Task<PhaseResult> HealthPhaseAsync(TimeSpan duration) =>
        RunAsync("health", duration, ["health"], PollHealthAsync);

    /// <summary>
    /// The kinds must include every name the player function looks up, because a missing key
    /// throws.
    /// </summary>
    private async Task<PhaseResult> RunAsync(string name, TimeSpan duration, string[] kinds,
        Func<int, Dictionary<string, Series>, CancellationToken, Task<int>> player)
    {
        using var stop = new CancellationTokenSource(duration);
        // ToArray matters: a lazy query would run again in the merge below and yield new, empty
        // series.
        var perPlayer = Enumerable.Range(0, options.Players)
            .Select(_ => kinds.ToDictionary(k => k, _ => new Series())).ToArray();
        var started = Stopwatch.GetTimestamp();
        // Task.Run puts the players on pool threads from the start, so building one player's save
        // text does not hold up the next.
        var rounds = await Task.WhenAll(perPlayer.Select((series, i) => Task.Run(() => player(i, series, stop.Token))));
        // Runs until the last player has stopped, so it can be a little longer than the duration
        // asked for.
        var elapsed = Stopwatch.GetElapsedTime(started);

        var merged = kinds.ToDictionary(k => k, _ => new Series());
        foreach (var series in perPlayer)
            foreach (var (kind, s) in series) merged[kind].AddAll(s);
        return new PhaseResult(name, elapsed, merged, rounds.Sum());
    }

    /// <summary>
    /// One round is login, upload, download, and a step that fails starts the next round from the
    /// login. A round cut short still counts, since the counter goes up first.
    /// </summary>
    private async Task<int> PlayGameAsync(int player, Dictionary<string, Series> series, CancellationToken stop)
    {
        var code = $"bench-{_runTag}-{player}";
        var save = new SaveText(options.SaveKilobytes * 1024, player);
        var rounds = 0;
        while (!stop.IsCancellationRequested && rounds < options.MaxRounds)
        {
            rounds++;
            var login = await TimeAsync(series["login"], () => Send(HttpMethod.Post, "/users/login", LoginBody(code), null), stop);
            if (login is null) continue;
            using var json = JsonDocument.Parse(login);
            var token = json.RootElement.GetProperty("token").GetString()!;
            var uuid = json.RootElement.GetProperty("userId").GetInt32().ToString(CultureInfo.InvariantCulture);

            // Raised before the upload and not taken back on failure. The gaps do no harm, as the
            // check below uses this round's own number.
            var version = ++_versions[player];
            var uploaded = await TimeAsync(series["upload"], () => Send(HttpMethod.Post, "/data/game", save.UploadBody(uuid, AppId, version), token), stop);
            if (uploaded is null) continue;
            var downloaded = await TimeAsync(series["download"], () => Send(HttpMethod.Get, $"/data/game?uuid={uuid}&appId={AppId}", null, token), stop);
            // The request itself was already recorded as answered, so wrong content only adds an
            // error.
            if (downloaded is not null && !save.Matches(downloaded, version)) series["download"].Errors++;
        }
        return rounds;
    }

    private async Task<int> PollHealthAsync(int player, Dictionary<string, Series> series, CancellationToken stop)
    {
        // Resolved against the root, outside the gameapi/v1 path that the game requests use.
        var health = new Uri(root, "health");
        var rounds = 0;
        while (!stop.IsCancellationRequested && rounds < options.MaxRounds)
        {
            rounds++;
            await TimeAsync(series["health"], () => new HttpRequestMessage(HttpMethod.Get, health), stop);
        }
        return rounds;
    }

    /// <summary>Sends one request and records its latency; a request cut by the end of the phase is not counted.</summary>
    private async Task<byte[]?> TimeAsync(Series series, Func<HttpRequestMessage> make, CancellationToken stop)
    {
        using var request = make();
        // Started after the request is built and read once the body has arrived, so the latency
        // covers the whole answer but not the making of the upload.
        var start = Stopwatch.GetTimestamp();
        try
        {
            using var response = await http.SendAsync(request, stop);
            var body = await response.Content.ReadAsByteArrayAsync(stop);
            var ticks = Stopwatch.GetTimestamp() - start;
            series.Add(ticks);
            // The latency is already in the series at this point, so refused requests weigh on the
            // percentiles too.
            if (response.StatusCode != HttpStatusCode.OK) { series.Errors++; return null; }
            return body;
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            return null;
        }
        catch (HttpRequestException)
        {
            series.Add(Stopwatch.GetTimestamp() - start);
            series.Errors++;
            return null;
        }
    }

    /// <summary>
    /// Only builds the message; TimeAsync sends it. A message cannot be sent twice, so callers pass
    /// a function that makes a new one.
    /// </summary>
    private HttpRequestMessage Send(HttpMethod method, string api, byte[]? body, string? token)
    {
        var request = new HttpRequestMessage(method, _base + api);
        if (body is not null) request.Content = Json(body);
        request.Headers.Add("X-TVN-APP-ID", AppId);
        request.Headers.Add("X-TVN-APP-NAME", AppId);
        request.Headers.Add("X-TVN-VERSION", "1.0.0");
        request.Headers.Add("X-TVN-CHANNEL", "gp");
        if (token is not null) request.Headers.Add("X-TVN-TOKEN", token);
        return request;
    }

    internal static ByteArrayContent Json(byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        return content;
    }

    private static byte[] LoginBody(string code) => Encoding.UTF8.GetBytes(
        $"{{\"code\":\"{code}\",\"anonymousCode\":\"0\",\"shareType\":\"0\",\"shareFromOpenId\":\"0\",\"shareFromUuid\":\"0\",\"shareFromImage\":\"0\",\"sceneId\":\"0\"}}");
}

/// <summary>A save document of about the asked size, shaped like the game's, with a version that changes per upload.</summary>
internal sealed class SaveText
{
    /// <summary>
    /// Everything after the version number, which is the only part that changes between uploads. It
    /// is kept as text, as UTF-8 and as UTF-8 escaped for use inside a JSON string, so that an
    /// upload needs only a short new head.
    /// </summary>
    private readonly string _tail;
    private readonly byte[] _tailUtf8;
    private readonly byte[] _escapedTailUtf8;

    /// <summary>
    /// The same size and seed give the same text, so a download can be checked without storing what
    /// was sent.
    /// </summary>
    public SaveText(int bytes, int seed)
    {
        var random = new Random(seed);
        var text = new StringBuilder(",\"String\":{\"FreeChestDay\":\"2025-01-01\"},\"Int\":{");
        // Stops 200 short of the size to leave room for the ending: at 50 KB the entries run to
        // about 51,000 characters. The text is plain ASCII, so characters and bytes are equal in
        // number.
        for (var i = 0; text.Length < bytes - 200; i++)
            text.Append(i == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $"\"Sheet{i}_Level\":{random.Next(0, 500)}");
        text.Append("},\"Double\":{\"GameCoinDouble\":123456.789},\"Long\":{},\"Float\":{\"HeapCapacity1\":12.5}}");
        _tail = text.ToString();
        _tailUtf8 = Encoding.UTF8.GetBytes(_tail);
        // The upload carries the save as a JSON string within JSON, so its quotes are escaped.
        // This encoder writes a quote as two characters where the default one takes six. The added
        // quote and brace close the outer document.
        _escapedTailUtf8 = Encoding.UTF8.GetBytes(
            JsonEncodedText.Encode(_tail, System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString() + "\"}");
    }

    public string Document(long version) => $"{{\"__version__\":{version}{_tail}";

    /// <summary>The document's UTF-8 bytes, as the server stores them.</summary>
    public byte[] DocumentUtf8(long version)
    {
        var head = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{{\"__version__\":{version}"));
        var document = new byte[head.Length + _tailUtf8.Length];
        head.CopyTo(document, 0);
        _tailUtf8.CopyTo(document, head.Length);
        return document;
    }

    /// <summary>The upload body as UTF-8, made in one array: the generator should not be what the figures measure.</summary>
    public byte[] UploadBody(string uuid, string appId, long version)
    {
        // The quotes around __version__ are escaped by hand here to match the escaped tail; the
        // two parts are valid JSON only when joined.
        var head = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture,
            $"{{\"uuid\":\"{uuid}\",\"appId\":\"{appId}\",\"data\":\"{{\\\"__version__\\\":{version}"));
        var body = new byte[head.Length + _escapedTailUtf8.Length];
        head.CopyTo(body, 0);
        _escapedTailUtf8.CopyTo(body, head.Length);
        return body;
    }

    public bool Matches(string downloaded, long version) => Matches(Encoding.UTF8.GetBytes(downloaded), version);

    public bool Matches(ReadOnlySpan<byte> downloaded, long version)
    {
        var head = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{{\"__version__\":{version}"));
        // Compares exact bytes, so the same JSON with other spacing or order fails. Version 1 is
        // not taken for 12, although its head is a prefix: the length differs, and the tail has to
        // begin with a comma.
        return downloaded.Length == head.Length + _tailUtf8.Length && downloaded.StartsWith(head) && downloaded[head.Length..].SequenceEqual(_tailUtf8);
    }
}
