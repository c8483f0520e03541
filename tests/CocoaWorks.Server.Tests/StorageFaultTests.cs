/*
 * Breaks the SQLite file in various ways and checks what clients and start-up see. Some tests
 * damage or move the file under a running server and expect 503 until it is back; others damage or
 * lock it between runs and compare the standalone start with the embedded one. They share one path
 * in a temporary folder, so a second server started in a test opens whatever the first server or
 * the damage helpers left there. The folder belongs to one test instance and is deleted with it.
 */
using System.Net;
using System.Text.Json;
using CocoaWorks.Server.Storage;

namespace CocoaWorks.Server.Tests;

/// <summary>
/// Storage faults under a running server and at its start: a write that is not kept is never answered
/// 200, health tells the truth, and a damaged file stops a standalone start but not the game's own server.
/// </summary>
public sealed class StorageFaultTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cocoaworks-faults-");

    private string DbPath => Path.Combine(_folder.FullName, "server.db");

    public void Dispose() => _folder.Delete(recursive: true);

    private Task<RunningServer> StartFileServerAsync() => TestServers.StartAsync(new Dictionary<string, string?> { ["Server:SqlitePath"] = DbPath });

    /// <summary>
    /// The database and the companions SQLite keeps beside it in WAL mode, its log and its
    /// shared-memory index. They belong together: a log left behind could be applied to a file it
    /// was not written for.
    /// </summary>
    private static readonly string[] Journals = ["", "-wal", "-shm"];

    /// <summary>
    /// Companions that do not exist are skipped, and a file already at the target is replaced, so
    /// the same call serves for moving away and for moving back.
    /// </summary>
    private void MoveFiles(string from, string to)
    {
        foreach (var journal in Journals)
            if (File.Exists(from + journal)) File.Move(from + journal, to + journal, overwrite: true);
    }

    /// <summary>
    /// Runs while the server is up. Apart from the plain deletion, the old files are moved away
    /// first, so that something else stands at the path the server was started with. A name not
    /// listed throws, so a misspelt InlineData cannot pass as no damage.
    /// </summary>
    private async Task DamageAsync(string fault)
    {
        var away = DbPath + ".away";
        switch (fault)
        {
            case "deleted":
                foreach (var journal in Journals) File.Delete(DbPath + journal);
                break;
            case "replaced by another database":
                MoveFiles(DbPath, away);
                // Starting a server and stopping it at once leaves a well-formed database that
                // lacks alice. A check for corruption alone would not notice this case.
                await using (var other = await EmbeddedServer.StartAsync(DbPath)) { }
                break;
            case "replaced by random bytes":
                MoveFiles(DbPath, away);
                // The bytes come from a formula, so each run sees the same file: index 9 gives 279
                // % 253 = 26.
                await File.WriteAllBytesAsync(DbPath, [.. Enumerable.Range(0, 8192).Select(i => (byte)(i * 31 % 253))]);
                break;
            case "truncated to zero":
                MoveFiles(DbPath, away);
                await File.WriteAllBytesAsync(DbPath, []);
                break;
            default: throw new ArgumentOutOfRangeException(nameof(fault));
        }
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("replaced by another database")]
    [InlineData("replaced by random bytes")]
    [InlineData("truncated to zero")]
    public async Task Calls_on_a_file_that_is_gone_or_replaced_answer_503_never_200(string fault)
    {
        await using var server = await StartFileServerAsync();
        using var client = new GameClient(server);
        using var http = new HttpClient();
        var alice = await client.LoginAsync("install-alice");
        await client.UploadOkAsync(alice, TestServers.Doc(1));
        // Reads have run, so read connections opened on the file wait in the pool.
        Assert.Equal(TestServers.Doc(1), await client.DownloadTextAsync(alice));

        await DamageAsync(fault);

        // The four requests are sent before the first assertion, so they all meet the same fault,
        // and the upload and login cover writes as well as the read.
        using var download = await client.DownloadAsync(alice.Token, alice.Uuid);
        using var upload = await client.UploadAsync(alice.Token, alice.Uuid, GameClient.AppId, TestServers.Doc(2));
        using var login = await client.PostLoginAsync(GameClient.LoginBody("install-new"));
        using var health = await http.GetAsync(new Uri(server.Root, "health"));
        foreach (var (what, response) in new[] { ("download", download), ("upload", upload), ("login", login) })
        {
            // Assert.True carries a message naming the fault and the call, which a bare comparison
            // of status codes inside this loop would not tell.
            Assert.True(response.StatusCode == HttpStatusCode.ServiceUnavailable, $"{fault}: {what} answered {(int)response.StatusCode}");
            Assert.Equal("storage_unavailable", JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());
            Assert.NotNull(response.Headers.RetryAfter);
        }
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
    }

    [Fact]
    public async Task Writes_resume_when_the_file_is_back_and_what_was_answered_200_survives_a_restart()
    {
        var away = DbPath + ".away";
        // Declared outside the server's block because the token issued by the first server is used
        // again on the restarted one.
        GameClient.Login alice;
        await using (var server = await StartFileServerAsync())
        {
            using var client = new GameClient(server);
            alice = await client.LoginAsync("install-alice");
            await client.UploadOkAsync(alice, TestServers.Doc(1));

            MoveFiles(DbPath, away);
            // Document 2 is refused and must not turn up later; document 3, sent once the files
            // are back, is the one expected after the restart. The same running server takes it,
            // so recovery needs no new start.
            using var refused = await client.UploadAsync(alice.Token, alice.Uuid, GameClient.AppId, TestServers.Doc(2));
            Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);

            MoveFiles(away, DbPath);
            await client.UploadOkAsync(alice, TestServers.Doc(3));
        }
        await using (var restarted = await StartFileServerAsync())
        {
            using var client = new GameClient(restarted);
            Assert.Equal(TestServers.Doc(3), await client.DownloadTextAsync(alice));
        }
    }

    /// <summary>A real database with a few saves, then damaged as named.</summary>
    private async Task<byte[]> DamagedFileAsync(string damage)
    {
        await using (var server = await StartFileServerAsync())
        {
            using var client = new GameClient(server);
            var login = await client.LoginAsync("install-alice");
            // Forty padded saves give the file some length, so that the slices taken at 100 and
            // 4096 bytes below have real content to spoil.
            for (var i = 1; i <= 40; i++) await client.UploadOkAsync(login, TestServers.Doc(i) + new string(' ', 2000));
        }
        // Read after the server has been disposed. The companions are then deleted, since a
        // remaining log could be replayed over the damaged bytes and undo part of the damage.
        var bytes = await File.ReadAllBytesAsync(DbPath);
        foreach (var journal in Journals[1..]) File.Delete(DbPath + journal);
        // The header case zeroes the first 100 bytes, the length of SQLite's file header. The
        // scrambled case keeps the first 4096 bytes and overwrites the first 200 of every 4096
        // after them: the index restarts at 0 behind the slice, so file offsets 4096 to 4295
        // become 0x5A and 4296 to 8191 stay. In the random case a remainder of 256 wraps to 0 in
        // the cast.
        bytes = damage switch
        {
            "random bytes" => [.. Enumerable.Range(0, bytes.Length).Select(i => (byte)(i * 131 % 257))],
            "header overwritten" => [.. new byte[100], .. bytes[100..]],
            "pages scrambled" => [.. bytes[..4096], .. bytes[4096..].Select((b, i) => i % 4096 < 200 ? (byte)0x5A : b)],
            "text file" => System.Text.Encoding.UTF8.GetBytes("this is not a database\n"),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        await File.WriteAllBytesAsync(DbPath, bytes);
        return bytes;
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("header overwritten")]
    [InlineData("pages scrambled")]
    [InlineData("text file")]
    public async Task Damaged_database_stops_a_standalone_start_clearly_and_is_moved_aside_by_the_embedded_one(string damage)
    {
        var damaged = await DamagedFileAsync(damage);

        // The standalone start must name the file in its error and leave it byte for byte as it
        // was, which the embedded start below then relies on to find the same damage.
        var error = await Assert.ThrowsAsync<StorageDamagedException>(StartFileServerAsync);
        Assert.Contains(DbPath, error.Message);
        Assert.Equal(damaged, await File.ReadAllBytesAsync(DbPath));

        // On the same path the embedded server starts anyway: it reports where the damaged file
        // went, keeps its bytes there, and works on a new database in which login and upload
        // succeed.
        await using var embedded = await EmbeddedServer.StartAsync(DbPath);
        Assert.NotNull(embedded.MovedAside);
        Assert.StartsWith(DbPath + ".damaged-", embedded.MovedAside);
        Assert.Equal(damaged, await File.ReadAllBytesAsync(embedded.MovedAside!));
        using var client = new GameClient(embedded);
        var login = await client.LoginAsync("install-alice");
        await client.UploadOkAsync(login, TestServers.Doc(7));
        using var health = await new HttpClient().GetAsync(new Uri(embedded.Root, "health"));
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    [NotRootFact]
    public async Task Read_only_database_stops_the_start_clearly_and_is_not_moved()
    {
        // A first start and stop creates a valid database, so the permissions set next are the
        // sole thing wrong with it.
        await using (var server = await StartFileServerAsync()) { }
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(DbPath, UnixFileMode.UserRead);
        else File.SetAttributes(DbPath, FileAttributes.ReadOnly);

        // ThrowsAnyAsync also accepts derived exceptions, hence the separate check that this is
        // not the damaged kind. An intact file that cannot be written must stay where it is, even
        // for the embedded server.
        var error = await Assert.ThrowsAnyAsync<StorageUnavailableException>(() => EmbeddedServer.StartAsync(DbPath));

        Assert.IsNotType<StorageDamagedException>(error);
        Assert.True(File.Exists(DbPath));
        Assert.Empty(Directory.GetFiles(_folder.FullName, "*.damaged-*"));
    }
}

/// <summary>A fact that needs file permissions to hold, which they do not for root.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip in the constructor makes xUnit report the test as skipped instead of running
    /// it. On Windows the test always runs, whatever the user is called.
    /// </summary>
    public NotRootFactAttribute()
    {
        if (!OperatingSystem.IsWindows() && Environment.UserName == "root") Skip = "file permissions do not bind root";
    }
}
