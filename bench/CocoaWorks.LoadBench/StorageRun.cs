/*
 * Runs one task per player against a shared repository and times the login, upload and download of
 * each round. Every player records into its own series, so the timing needs no lock, and
 * PhaseAsync merges them after all tasks have ended. The run tag and the version counters belong
 * to the instance, so a later phase goes on with the same users and rising versions.
 */
using System.Diagnostics;
using CocoaWorks.Server;
using CocoaWorks.Server.Storage;

namespace CocoaWorks.LoadBench;

/// <summary>
/// The storage limit: the storage calls of the game round (log in, upload, download) made straight
/// on the server's repository in this process, with no HTTP and no parsing, so the server's
/// rounds can be read as a fraction of what its storage takes.
/// </summary>
internal sealed class StorageRun(ISaveRepository repository, BenchOptions options)
{
    private const string AppId = "tovan_androidhw";
    /// <summary>
    /// Part of each player's code, so that a run against a database with older data gets users of
    /// its own.
    /// </summary>
    private readonly string _runTag = Guid.NewGuid().ToString("N")[..8];
    /// <summary>
    /// One slot per player, touched during a phase only by that player's task; phases must
    /// therefore not overlap.
    /// </summary>
    private readonly long[] _versions = new long[options.Players];

    public async Task<PhaseResult> PhaseAsync(string name, TimeSpan duration)
    {
        using var stop = new CancellationTokenSource(duration);
        var kinds = new[] { "login", "upload", "download" };
        var perPlayer = Enumerable.Range(0, options.Players).Select(_ => kinds.ToDictionary(k => k, _ => new Series())).ToArray();
        var started = Stopwatch.GetTimestamp();
        // Task.Run gets every player going even when a repository call completes synchronously and
        // would otherwise hold up the ones after it.
        var rounds = await Task.WhenAll(perPlayer.Select((series, i) => Task.Run(() => PlayAsync(i, series, stop.Token))));
        // Includes the rounds that finish after the stop signal, since their samples are counted
        // as well.
        var elapsed = Stopwatch.GetElapsedTime(started);
        var merged = kinds.ToDictionary(k => k, _ => new Series());
        foreach (var series in perPlayer)
            foreach (var (kind, s) in series) merged[kind].AddAll(s);
        return new PhaseResult(name, elapsed, merged, rounds.Sum());
    }

    private async Task<int> PlayAsync(int player, Dictionary<string, Series> series, CancellationToken stop)
    {
        var codeHash = Tokens.HashCode($"bench-{_runTag}-{player}");
        var save = new SaveText(options.SaveKilobytes * 1024, player);
        var rounds = 0;
        // The stop is checked only between rounds and the storage calls get no cancellation, so a
        // started round runs on and is not cut off as a false error.
        while (!stop.IsCancellationRequested && rounds < options.MaxRounds)
        {
            rounds++;
            var start = Stopwatch.GetTimestamp();
            var now = DateTimeOffset.UtcNow;
            var user = await repository.GetOrCreateUserAsync(codeHash, now, CancellationToken.None);
            var token = Tokens.NewToken();
            await repository.AddTokenAsync(new TokenRecord(Tokens.HashToken(token), user.UserId, AppId, now, now.AddDays(30)), CancellationToken.None);
            series["login"].Add(Stopwatch.GetTimestamp() - start);

            var version = ++_versions[player];
            start = Stopwatch.GetTimestamp();
            var found = await repository.FindTokenAsync(Tokens.HashToken(token), CancellationToken.None);
            // A token that cannot be found again costs the round its upload and download; it is
            // one upload error, and the round still counts.
            if (found is null) { series["upload"].Errors++; continue; }
            await repository.AddSaveAsync(found.UserId, found.AppId, version, save.DocumentUtf8(version), DateTimeOffset.UtcNow, CancellationToken.None);
            series["upload"].Add(Stopwatch.GetTimestamp() - start);

            start = Stopwatch.GetTimestamp();
            found = await repository.FindTokenAsync(Tokens.HashToken(token), CancellationToken.None);
            var current = found is null ? null : await repository.GetCurrentSaveAsync(found.UserId, found.AppId, CancellationToken.None);
            series["download"].Add(Stopwatch.GetTimestamp() - start);
            // Checked after the sample is taken, so comparing the content adds nothing to the
            // latency. A wrong or missing save counts as an error beside its sample.
            if (current?.Data is null || !save.Matches(current.Data, version)) series["download"].Errors++;
        }
        return rounds;
    }
}
