using Microsoft.Data.Sqlite;

namespace CocoaWorks.Server.Storage;

/// <summary>Process-wide settings of the SQLite library, which only take before its first connection opens.</summary>
internal static class SqliteLibrary
{
    private const int ConfigMemStatus = 9;

    /// <summary>
    /// Whether SQLite's allocation statistics are off in this process. Kept on (the library's default),
    /// every allocation and free of every connection takes one process-wide lock; reads on many threads
    /// then wait on each other for it, since each read of a changed database frees its page cache and
    /// fills it again. Nothing here reads those statistics. False when something opened a connection first.
    /// </summary>
    public static bool AllocationStatisticsOff { get; } = TurnOffAllocationStatistics();

    /// <summary>Applies the settings; repeated calls do nothing.</summary>
    public static bool Apply() => AllocationStatisticsOff;

    private static bool TurnOffAllocationStatistics()
    {
        // The driver's type loads the native library and picks it for the raw calls.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(SqliteConnection).TypeHandle);
        return SQLitePCL.raw.sqlite3_config(ConfigMemStatus, 0) == SQLitePCL.raw.SQLITE_OK;
    }
}
