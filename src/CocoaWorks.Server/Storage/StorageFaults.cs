namespace CocoaWorks.Server.Storage;

/// <summary>
/// The storage cannot take or give data now (a file gone or replaced, a read-only database, the
/// database server down). Requests answer 503: the client keeps its copy and tries again later,
/// and no write is ever answered as done when it was not kept.
/// </summary>
public class StorageUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>The database file is not a database or fails its integrity check: only moving it aside helps.</summary>
public sealed class StorageDamagedException(string message, Exception? inner = null) : StorageUnavailableException(message, inner);
