namespace CocoaWorks.Server.Storage;

/// <summary>A player found or created by the hash of their install code.</summary>
public sealed record UserRecord(int UserId, bool Created);

/// <summary>A login token as stored: only its hash, never the token itself.</summary>
public sealed record TokenRecord(byte[] TokenHash, int UserId, string AppId, DateTimeOffset IssuedAt, DateTimeOffset ExpiresAt);

/// <summary>
/// One received upload. <see cref="Data"/> is the document's text as UTF-8 bytes, null for a clear;
/// <see cref="Version"/> is -1 when the document has none.
/// </summary>
public sealed record SaveRecord(long Id, int UserId, string AppId, long Version, byte[]? Data, DateTimeOffset ReceivedAt)
{
    /// <summary>The document as text (made on each call: the request path keeps to the bytes).</summary>
    public string? Text => Data is null ? null : System.Text.Encoding.UTF8.GetString(Data);
}

/// <summary>Users, login tokens and save versions. Implementations keep every statement parameterised.</summary>
public interface ISaveRepository : IAsyncDisposable
{
    /// <summary>Creates the schema when missing; safe to call again and from several instances.</summary>
    Task InitializeAsync(CancellationToken ct);

    /// <summary>
    /// Proves the storage can take a write now; throws <see cref="StorageUnavailableException"/>
    /// (or the driver's own error) when it cannot.
    /// </summary>
    Task CheckHealthAsync(CancellationToken ct);

    /// <summary>The same code hash always answers the same user id.</summary>
    Task<UserRecord> GetOrCreateUserAsync(byte[] codeHash, DateTimeOffset now, CancellationToken ct);

    /// <summary>Stores the token and drops the user's expired tokens and those beyond the newest kept.</summary>
    Task AddTokenAsync(TokenRecord token, CancellationToken ct);

    Task<TokenRecord?> FindTokenAsync(byte[] tokenHash, CancellationToken ct);

    /// <summary>
    /// Keeps the upload (the document's UTF-8 text, null for a clear) as a new version, pruning beyond
    /// the kept count, never the current one; returns its id. Stored as text, as it always was.
    /// </summary>
    Task<long> AddSaveAsync(int userId, string appId, long version, byte[]? data, DateTimeOffset receivedAt, CancellationToken ct);

    /// <summary>
    /// The document to hand out: among uploads received after the last clear, the highest version,
    /// the latest received on a tie. Null when there is none or the last event was a clear.
    /// </summary>
    Task<SaveRecord?> GetCurrentSaveAsync(int userId, string appId, CancellationToken ct);

    /// <summary>Every kept upload and clear, oldest first, for recovery.</summary>
    Task<IReadOnlyList<SaveRecord>> GetHistoryAsync(int userId, string appId, CancellationToken ct);
}
