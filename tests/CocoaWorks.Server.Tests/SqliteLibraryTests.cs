/*
 * Proves that SQLite's process-wide memory accounting stays off while a real repository is in use.
 * The module initializer applies the library settings as the assembly loads, ahead of the first
 * connection. The fact then stores and reads a save in a temporary folder and asks the native
 * library how much memory it has counted.
 */
using System.Runtime.CompilerServices;
using CocoaWorks.Server.Storage;

namespace CocoaWorks.Server.Tests;

public sealed class SqliteLibraryTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cocoaworks-sqlite-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>The settings take only before SQLite's first connection: the tests' own opens come after this.</summary>
#pragma warning disable CA2255 // a test assembly sets up the library the way the server's start does
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void BeforeAnyConnection() => SqliteLibrary.Apply();

    [Fact]
    public async Task Allocation_statistics_are_off_so_connections_share_no_lock_for_them()
    {
        Assert.True(SqliteLibrary.AllocationStatisticsOff);
        // Still open when the counter is read below, and disposed at the end of the method, before
        // xUnit calls Dispose and the folder goes.
        await using var repository = new SqliteSaveRepository(new ServerOptions { SqlitePath = Path.Combine(_folder.FullName, "s.db") });
        await repository.InitializeAsync(CancellationToken.None);
        var user = await repository.GetOrCreateUserAsync([1, 2, 3], DateTimeOffset.UnixEpoch, CancellationToken.None);
        await repository.AddSaveAsync(user.UserId, "app", 1, System.Text.Encoding.UTF8.GetBytes("{\"__version__\":1}"), DateTimeOffset.UnixEpoch, CancellationToken.None);
        Assert.NotNull(await repository.GetCurrentSaveAsync(user.UserId, "app", CancellationToken.None));
        // Counted, the open connections and their caches would show here.
        Assert.Equal(0, SQLitePCL.raw.sqlite3_memory_used());
    }
}
