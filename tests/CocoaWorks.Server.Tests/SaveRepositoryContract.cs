/*
 * Holds the checks for users, tokens and save history that a storage has to pass, written against
 * ISaveRepository alone. The checks are protected and carry no test attribute, so a derived class
 * has to call them from its own tests. It also supplies the options and the SQL helpers that look
 * at stored rows directly. A check gets its repository from OpenAsync, which creates, records and
 * initializes it; DisposeAsync later closes the recorded ones and then lets the derived class
 * clean up.
 */
using System.Security.Cryptography;
using CocoaWorks.Server.Storage;

namespace CocoaWorks.Server.Tests;

/// <summary>What every storage must do; each storage's test class runs these checks.</summary>
public abstract class SaveRepositoryContract : IAsyncLifetime
{
    private const string App = "tovan_androidhw";
    /// <summary>
    /// A fixed clock: times are passed to the repository as arguments, so a check can move days
    /// ahead without waiting.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2025, 6, 1, 8, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Filled by OpenAsync and emptied of open connections by DisposeAsync, so the checks do not
    /// dispose repositories themselves.
    /// </summary>
    private readonly List<ISaveRepository> _open = [];

    /// <summary>
    /// Read again at each OpenAsync, so within one test it has to lead to the same storage each
    /// time; the schema check opens two repositories and expects shared data.
    /// </summary>
    protected abstract ServerOptions Options { get; }

    /// <summary>
    /// The optional change returns altered options, such as a smaller limit on kept versions, for
    /// this one repository.
    /// </summary>
    protected async Task<ISaveRepository> OpenAsync(Func<ServerOptions, ServerOptions>? change = null)
    {
        var repository = SaveRepositoryFactory.Create(change is null ? Options : change(Options));
        // Recorded before it is initialized, so a repository whose initialization fails is still
        // disposed.
        _open.Add(repository);
        await repository.InitializeAsync(CancellationToken.None);
        return repository;
    }

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// Repositories are closed before CleanUpAsync, so the derived class can remove the storage
    /// once they have let go of it.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var repository in _open) await repository.DisposeAsync();
        await CleanUpAsync();
    }

    protected virtual Task CleanUpAsync() => Task.CompletedTask;

    /// <summary>
    /// Users and tokens are looked up by a hash, here 32 bytes of SHA-256. The same text gives the
    /// same hash, which is how a check names one user or token twice.
    /// </summary>
    private static byte[] Hash(string text) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text));

    protected async Task Same_code_is_one_user_even_when_logins_race()
    {
        var repository = await OpenAsync();

        // Task.Run puts the 24 calls on the thread pool so that they overlap. They must agree on
        // one user id, and exactly one may report Created.
        var raced = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ =>
            Task.Run(() => repository.GetOrCreateUserAsync(Hash("racer"), T0, CancellationToken.None))));
        var later = await repository.GetOrCreateUserAsync(Hash("racer"), T0.AddDays(1), CancellationToken.None);
        var other = await repository.GetOrCreateUserAsync(Hash("someone else"), T0, CancellationToken.None);

        Assert.Single(raced.Select(u => u.UserId).Distinct());
        Assert.Single(raced, u => u.Created);
        Assert.Equal(raced[0].UserId, later.UserId);
        Assert.False(later.Created);
        Assert.True(other.Created);
        Assert.NotEqual(later.UserId, other.UserId);
    }

    protected async Task Tokens_are_found_by_hash_and_only_the_newest_are_kept()
    {
        var repository = await OpenAsync(o => o with { TokensKeptPerUser = 2 });
        var user = await repository.GetOrCreateUserAsync(Hash("tokens"), T0, CancellationToken.None);
        // Tokens a, b and c are issued one minute apart, which gives them a clear order of age;
        // each lasts 30 days from its issue.
        TokenRecord Token(string name, int minutes) =>
            new(Hash(name), user.UserId, App, T0.AddMinutes(minutes), T0.AddMinutes(minutes).AddDays(30));

        await repository.AddTokenAsync(Token("a", 0), CancellationToken.None);
        // Looked up before b and c are added, because with a limit of two the third token pushes a
        // out.
        var found = await repository.FindTokenAsync(Hash("a"), CancellationToken.None);
        await repository.AddTokenAsync(Token("b", 1), CancellationToken.None);
        await repository.AddTokenAsync(Token("c", 2), CancellationToken.None);

        Assert.NotNull(found);
        Assert.Equal((user.UserId, App, T0, T0.AddDays(30)), (found.UserId, found.AppId, found.IssuedAt, found.ExpiresAt));
        Assert.Null(await repository.FindTokenAsync(Hash("a"), CancellationToken.None));
        Assert.NotNull(await repository.FindTokenAsync(Hash("b"), CancellationToken.None));
        Assert.NotNull(await repository.FindTokenAsync(Hash("c"), CancellationToken.None));
        Assert.Null(await repository.FindTokenAsync(Hash("never issued"), CancellationToken.None));
    }

    protected async Task Expired_tokens_go_at_the_next_login()
    {
        var repository = await OpenAsync();
        var user = await repository.GetOrCreateUserAsync(Hash("expiry"), T0, CancellationToken.None);

        await repository.AddTokenAsync(new TokenRecord(Hash("short"), user.UserId, App, T0, T0.AddHours(1)), CancellationToken.None);
        // Issued at T0 plus two hours, one hour after the short token ran out, so adding this one
        // has to remove it.
        await repository.AddTokenAsync(new TokenRecord(Hash("fresh"), user.UserId, App, T0.AddHours(2), T0.AddDays(30)), CancellationToken.None);

        Assert.Null(await repository.FindTokenAsync(Hash("short"), CancellationToken.None));
        Assert.NotNull(await repository.FindTokenAsync(Hash("fresh"), CancellationToken.None));
    }

    /// <summary>
    /// Walks one player through a sequence of uploads in which each step depends on the rows before
    /// it, so the order matters. Users 7 and 8 are never created here: saves must be accepted and
    /// looked up for an id without a user record.
    /// </summary>
    protected async Task Current_save_is_the_highest_version_since_the_last_clear()
    {
        var repository = await OpenAsync();
        // Null data is stored as a clear, not as an empty document.
        async Task Add(long version, string? data) =>
            await repository.AddSaveAsync(7, App, version, data is null ? null : System.Text.Encoding.UTF8.GetBytes(data), T0, CancellationToken.None);
        async Task<string?> Current() => (await repository.GetCurrentSaveAsync(7, App, CancellationToken.None))?.Text;

        Assert.Null(await Current());
        await Add(50, "v50");
        await Add(10, "v10");
        Assert.Equal("v50", await Current());
        // On equal versions the later upload wins.
        await Add(50, "v50 again");
        Assert.Equal("v50 again", await Current());
        await Add(SaveDocument.NoVersion, null);
        Assert.Null(await Current());
        // Versions from before the clear no longer count, so a document without a version becomes
        // current even though 50 was stored earlier. The next one, version 2, then outranks it.
        await Add(SaveDocument.NoVersion, "no version");
        Assert.Equal("no version", await Current());
        await Add(2, "v2");
        Assert.Equal("v2", await Current());
        Assert.Null(await repository.GetCurrentSaveAsync(7, "other_app", CancellationToken.None));
        Assert.Null(await repository.GetCurrentSaveAsync(8, App, CancellationToken.None));
    }

    protected async Task Pruning_keeps_the_newest_versions_and_the_current_one()
    {
        var repository = await OpenAsync(o => o with { SaveVersionsKept = 2 });
        // With two kept, v3 and v4 stay as the newest by arrival and v100 stays because it is
        // current; v1 and v2 go. History comes back oldest first, so v100 leads.
        foreach (var (version, data) in new[] { (1L, "v1"), (100L, "v100"), (2L, "v2"), (3L, "v3"), (4L, "v4") })
            await repository.AddSaveAsync(9, App, version, data, T0, CancellationToken.None);
        // The limit counts per app: this row neither uses up a place in the first app nor is
        // pruned with it.
        await repository.AddSaveAsync(9, "other_app", 1, "other", T0, CancellationToken.None);

        var history = await repository.GetHistoryAsync(9, App, CancellationToken.None);

        Assert.Equal(["v100", "v3", "v4"], history.Select(s => s.Text));
        Assert.Equal("v100", (await repository.GetCurrentSaveAsync(9, App, CancellationToken.None))?.Text);
        Assert.Single(await repository.GetHistoryAsync(9, "other_app", CancellationToken.None));
    }

    /// <summary>Rows the storage holds for the player and app, whether shown or waiting for their prune.</summary>
    protected abstract Task<long> StoredSavesAsync(int userId, string appId);

    protected async Task Old_versions_go_in_batches_and_are_never_shown_while_they_wait()
    {
        const int kept = 3;
        var repository = await OpenAsync(o => o with { SaveVersionsKept = kept });
        // The highest version comes first, so it stays current and kept however old it gets.
        await repository.AddSaveAsync(11, App, 1_000, "v1000", T0, CancellationToken.None);
        // The largest row count seen after an upload. It has to reach at least kept + 2 = 5, since
        // pruning at each upload would never leave more than 4; that proves rows do wait for their
        // batch.
        var most = 0L;
        // 40 uploads in all: the last one is a batch's.
        for (var i = 1; i < 4 * SqlSaveRepository.PruneEvery; i++)
        {
            await repository.AddSaveAsync(11, App, i, "v" + i, T0.AddMinutes(i), CancellationToken.None);
            var history = await repository.GetHistoryAsync(11, App, CancellationToken.None);
            // The last three uploads, or fewer at the start: i = 1 gives v1 alone, and i = 5 gives
            // Range(3, 3), which is v3, v4 and v5.
            var newest = Enumerable.Range(Math.Max(1, i - kept + 1), Math.Min(i, kept)).Select(v => "v" + v);
            Assert.Equal(["v1000", .. newest], history.Select(s => s.Text));
            Assert.Equal("v1000", (await repository.GetCurrentSaveAsync(11, App, CancellationToken.None))?.Text);
            most = Math.Max(most, await StoredSavesAsync(11, App));
        }

        // Never more than a batch beyond what is kept, and pruned down to it at the batch's upload.
        Assert.InRange(most, kept + 2, kept + 1 + SqlSaveRepository.PruneEvery);
        // Four rows remain after the final batch: v1000 and the three newest, v37 to v39.
        Assert.Equal(kept + 1, await StoredSavesAsync(11, App));
    }

    protected async Task Writes_racing_each_other_are_all_kept_each_with_its_own_answer()
    {
        var repository = await OpenAsync();
        // Few enough to stay inside a default PostgreSQL's 100 connections with the other tests running.
        var users = await Task.WhenAll(Enumerable.Range(0, 10).Select(i =>
            Task.Run(() => repository.GetOrCreateUserAsync(Hash("many " + i), T0, CancellationToken.None))));
        // Three versions for each of ten users make 30 overlapping writes. Each must return its
        // own row id, even though no order of arrival is guaranteed.
        var ids = await Task.WhenAll(users.SelectMany(u => Enumerable.Range(1, 3).Select(v =>
            Task.Run(() => repository.AddSaveAsync(u.UserId, App, v, $"{u.UserId}:{v}", T0, CancellationToken.None)))));
        await Task.WhenAll(users.Select(u => Task.Run(() =>
            repository.AddTokenAsync(new TokenRecord(Hash("token " + u.UserId), u.UserId, App, T0, T0.AddDays(1)), CancellationToken.None))));

        Assert.Equal(10, users.Select(u => u.UserId).Distinct().Count());
        Assert.All(users, u => Assert.True(u.Created));
        Assert.Equal(ids.Length, ids.Distinct().Count());
        foreach (var user in users)
        {
            // Version 3 has to be current whichever of the three writes landed last.
            Assert.Equal($"{user.UserId}:3", (await repository.GetCurrentSaveAsync(user.UserId, App, CancellationToken.None))?.Text);
            Assert.Equal(user.UserId, (await repository.FindTokenAsync(Hash("token " + user.UserId), CancellationToken.None))?.UserId);
        }
    }

    /// <summary>The stored row's type of value and its text, read with the storage's own SQL.</summary>
    protected abstract Task<(string Type, string Text)> StoredTextAsync(long id);

    /// <summary>A row as earlier servers wrote it: the document bound as a string.</summary>
    protected abstract Task InsertTextRowAsync(int userId, string appId, long version, string text);

    /// <summary>
    /// The row added through the repository must be stored as text, and a row bound as a string
    /// must read back like any other. The documents mix raw characters with JSON escapes, so a
    /// storage that parsed and rewrote them would fail the byte comparison.
    /// </summary>
    protected async Task Documents_are_stored_as_text_and_rows_written_as_strings_read_back_byte_for_byte()
    {
        var repository = await OpenAsync();
        const string doc = "{\"__version__\":3,\"String\":{\"n\":\"巧克力 \\u00e9 \\\"q\\\" 🍫\"}}";
        const string older = "{\"__version__\":4,\"String\":{\"n\":\"Schokolade ü 🍫\"}}";

        var id = await repository.AddSaveAsync(21, App, 3, doc, T0, CancellationToken.None);
        var stored = await StoredTextAsync(id);
        // Version 4 is above the 3 stored just before, so the row written as a string is the
        // current one and both read paths, current save and history, have to return it.
        await InsertTextRowAsync(21, App, 4, older);
        var current = await repository.GetCurrentSaveAsync(21, App, CancellationToken.None);
        var history = await repository.GetHistoryAsync(21, App, CancellationToken.None);

        Assert.Equal(("text", doc), stored);
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(older), current?.Data);
        Assert.Equal([System.Text.Encoding.UTF8.GetBytes(doc), System.Text.Encoding.UTF8.GetBytes(older)], history.Select(s => s.Data));
    }

    protected async Task Schema_creation_is_repeatable_and_keeps_the_data()
    {
        var first = await OpenAsync();
        var user = await first.GetOrCreateUserAsync(Hash("kept"), T0, CancellationToken.None);
        // Hostile-looking text goes in as a value, never as SQL.
        const string tricky = "{\"String\":{\"name\":\"Robert'); DROP TABLE saves;-- 巧克力 \\u0000\"}}";
        await first.AddSaveAsync(user.UserId, App, 5, tricky, T0, CancellationToken.None);

        // Initialization runs three times in all: in the first OpenAsync, here on the open
        // repository, and in the second OpenAsync. None of the repeats may lose the user or the
        // save.
        await first.InitializeAsync(CancellationToken.None);
        var second = await OpenAsync();

        Assert.Equal(user.UserId, (await second.GetOrCreateUserAsync(Hash("kept"), T0, CancellationToken.None)).UserId);
        var current = await second.GetCurrentSaveAsync(user.UserId, App, CancellationToken.None);
        Assert.Equal(tricky, current?.Text);
        Assert.Equal(5, current?.Version);
        Assert.Equal(T0, current?.ReceivedAt);
    }
}

/// <summary>The contract's documents are written as text; the storage takes their UTF-8 bytes.</summary>
internal static class TextSaves
{
    /// <summary>
    /// Used only when the data is a string, which the interface's own byte parameter cannot take;
    /// the inner call passes bytes and so reaches the interface method, not this one again. A clear
    /// cannot go through here, because GetBytes throws on null.
    /// </summary>
    public static Task<long> AddSaveAsync(this ISaveRepository repository, int userId, string appId, long version, string data,
        DateTimeOffset receivedAt, CancellationToken ct) =>
        repository.AddSaveAsync(userId, appId, version, System.Text.Encoding.UTF8.GetBytes(data), receivedAt, ct);
}
