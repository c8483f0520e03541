using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;

namespace CocoaWorks.LoadBench;

/// <summary>Latencies of one kind of request.</summary>
internal sealed class Series
{
    private readonly List<long> _ticks = [];
    public int Errors;

    public int Count => _ticks.Count;

    public void Add(long ticks) => _ticks.Add(ticks);

    public void AddAll(Series other)
    {
        _ticks.AddRange(other._ticks);
        Errors += other.Errors;
    }

    public double PercentileMs(double p)
    {
        if (_ticks.Count == 0) return double.NaN;
        _ticks.Sort();
        var index = (int)Math.Clamp(Math.Ceiling(p / 100 * _ticks.Count) - 1, 0, _ticks.Count - 1);
        return _ticks[index] * 1000.0 / Stopwatch.Frequency;
    }
}

internal sealed record PhaseResult(string Name, TimeSpan Elapsed, IReadOnlyDictionary<string, Series> Kinds, int Rounds)
{
    public Series All
    {
        get
        {
            var all = new Series();
            foreach (var kind in Kinds.Values) all.AddAll(kind);
            return all;
        }
    }

    public double RequestsPerSecond => All.Count / Elapsed.TotalSeconds;
}

/// <summary>Simulated players: each round logs in, uploads its save and downloads it again.</summary>
internal sealed class LoadRun(HttpClient http, Uri root, BenchOptions options)
{
    private const string AppId = "tovan_androidhw";
    private readonly string _base = new Uri(root, "gameapi/v1").ToString();
    private readonly string _runTag = Guid.NewGuid().ToString("N")[..8];
    // Versions only grow for a player, across phases too, as the game's counter does.
    private readonly long[] _versions = new long[options.Players];

    public Task<PhaseResult> GamePhaseAsync(string name, TimeSpan duration) =>
        RunAsync(name, duration, ["login", "upload", "download"], PlayGameAsync);

    public Task<PhaseResult> HealthPhaseAsync(TimeSpan duration) =>
        RunAsync("health", duration, ["health"], PollHealthAsync);

    private async Task<PhaseResult> RunAsync(string name, TimeSpan duration, string[] kinds,
        Func<int, Dictionary<string, Series>, CancellationToken, Task<int>> player)
    {
        using var stop = new CancellationTokenSource(duration);
        var perPlayer = Enumerable.Range(0, options.Players)
            .Select(_ => kinds.ToDictionary(k => k, _ => new Series())).ToArray();
        var started = Stopwatch.GetTimestamp();
        var rounds = await Task.WhenAll(perPlayer.Select((series, i) => Task.Run(() => player(i, series, stop.Token))));
        var elapsed = Stopwatch.GetElapsedTime(started);

        var merged = kinds.ToDictionary(k => k, _ => new Series());
        foreach (var series in perPlayer)
            foreach (var (kind, s) in series) merged[kind].AddAll(s);
        return new PhaseResult(name, elapsed, merged, rounds.Sum());
    }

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

            var version = ++_versions[player];
            var uploaded = await TimeAsync(series["upload"], () => Send(HttpMethod.Post, "/data/game", save.UploadBody(uuid, AppId, version), token), stop);
            if (uploaded is null) continue;
            var downloaded = await TimeAsync(series["download"], () => Send(HttpMethod.Get, $"/data/game?uuid={uuid}&appId={AppId}", null, token), stop);
            if (downloaded is not null && !save.Matches(downloaded, version)) series["download"].Errors++;
        }
        return rounds;
    }

    private async Task<int> PollHealthAsync(int player, Dictionary<string, Series> series, CancellationToken stop)
    {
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
    private async Task<string?> TimeAsync(Series series, Func<HttpRequestMessage> make, CancellationToken stop)
    {
        using var request = make();
        var start = Stopwatch.GetTimestamp();
        try
        {
            using var response = await http.SendAsync(request, stop);
            var body = await response.Content.ReadAsStringAsync(stop);
            var ticks = Stopwatch.GetTimestamp() - start;
            series.Add(ticks);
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

    private HttpRequestMessage Send(HttpMethod method, string api, string? body, string? token)
    {
        var request = new HttpRequestMessage(method, _base + api);
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        request.Headers.Add("X-TVN-APP-ID", AppId);
        request.Headers.Add("X-TVN-APP-NAME", AppId);
        request.Headers.Add("X-TVN-VERSION", "1.0.0");
        request.Headers.Add("X-TVN-CHANNEL", "gp");
        if (token is not null) request.Headers.Add("X-TVN-TOKEN", token);
        return request;
    }

    private static string LoginBody(string code) =>
        $"{{\"code\":\"{code}\",\"anonymousCode\":\"0\",\"shareType\":\"0\",\"shareFromOpenId\":\"0\",\"shareFromUuid\":\"0\",\"shareFromImage\":\"0\",\"sceneId\":\"0\"}}";
}

/// <summary>A save document of about the asked size, shaped like the game's, with a version that changes per upload.</summary>
internal sealed class SaveText
{
    private readonly string _tail;
    private readonly string _escapedTail;

    public SaveText(int bytes, int seed)
    {
        var random = new Random(seed);
        var text = new StringBuilder(",\"String\":{\"FreeChestDay\":\"2025-01-01\"},\"Int\":{");
        for (var i = 0; text.Length < bytes - 200; i++)
            text.Append(i == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $"\"Sheet{i}_Level\":{random.Next(0, 500)}");
        text.Append("},\"Double\":{\"GameCoinDouble\":123456.789},\"Long\":{},\"Float\":{\"HeapCapacity1\":12.5}}");
        _tail = text.ToString();
        _escapedTail = JsonEncodedText.Encode(_tail, System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString();
    }

    public string Document(long version) => $"{{\"__version__\":{version}{_tail}";

    public string UploadBody(string uuid, string appId, long version) =>
        $"{{\"uuid\":\"{uuid}\",\"appId\":\"{appId}\",\"data\":\"{{\\\"__version__\\\":{version}{_escapedTail}\"}}";

    public bool Matches(string downloaded, long version) =>
        downloaded.Length == $"{{\"__version__\":{version}".Length + _tail.Length
        && downloaded.StartsWith($"{{\"__version__\":{version},", StringComparison.Ordinal);
}
