/*
 * Declares the server's log messages as extension methods on ILogger, whose bodies the
 * LoggerMessage source generator writes at build time. Placeholders are matched to parameters by
 * name, so rename both together, and keep every EventId distinct so that log filters can tell the
 * events apart.
 */
namespace CocoaWorks.Server;

/// <summary>
/// The server's structured log lines. None of them carries a token, an install code or save contents.
/// </summary>
internal static partial class Log
{
    [LoggerMessage(EventId = 1, Level = LogLevel.Information, Message = "Login of user {UserId} for app {AppId} (new user: {Created})")]
    public static partial void LoggedIn(this ILogger logger, int userId, string appId, bool created);

    /// <summary>
    /// Bytes is the length of the whole request body as UploadAsync passes it, JSON wrapping and
    /// escapes included, so it can exceed the size of the stored document.
    /// </summary>
    [LoggerMessage(EventId = 2, Level = LogLevel.Information, Message = "Save of user {UserId} for app {AppId} stored: version {Version}, {Bytes} bytes")]
    public static partial void SaveStored(this ILogger logger, int userId, string appId, long version, int bytes);

    [LoggerMessage(EventId = 3, Level = LogLevel.Information, Message = "Save of user {UserId} for app {AppId} cleared")]
    public static partial void SaveCleared(this ILogger logger, int userId, string appId);

    /// <summary>
    /// Written when the answer is prepared, before its bytes go out; it does not prove that the
    /// client received them.
    /// </summary>
    [LoggerMessage(EventId = 4, Level = LogLevel.Information, Message = "Save of user {UserId} for app {AppId} sent: version {Version}")]
    public static partial void SaveSent(this ILogger logger, int userId, string appId, long version);

    [LoggerMessage(EventId = 5, Level = LogLevel.Information, Message = "No save to send for user {UserId} and app {AppId}")]
    public static partial void NoSave(this ILogger logger, int userId, string appId);

    /// <summary>
    /// GameApi passes the short error code as Reason, such as "expired_token", not the client's
    /// message.
    /// </summary>
    [LoggerMessage(EventId = 6, Level = LogLevel.Warning, Message = "Refused {Method} {Path} from {RemoteIp} with {Status}: {Reason}")]
    public static partial void Refused(this ILogger logger, string method, string path, string remoteIp, int status, string reason);

    [LoggerMessage(EventId = 7, Level = LogLevel.Information, Message = "Storage ready: {Storage}")]
    public static partial void StorageReady(this ILogger logger, StorageKind storage);

    [LoggerMessage(EventId = 8, Level = LogLevel.Critical, Message = "Storage {Storage} cannot be used; the server does not start: {Reason}")]
    public static partial void StorageFailed(this ILogger logger, StorageKind storage, string reason);

    /// <summary>
    /// Reason is the caught exception's message, which is not sent to the client.
    /// </summary>
    [LoggerMessage(EventId = 9, Level = LogLevel.Error, Message = "{Method} {Path} answered 503: {Reason}")]
    public static partial void StorageUnavailable(this ILogger logger, string method, string path, string reason);
}
