/*
 * Serves the game's HTTP calls on top of ISaveRepository: a login turns a code into a user and a
 * fresh token, which later uploads and downloads present in a header. Both save paths run
 * AuthenticateAsync first, then OwnerRefusal to match the request's user and app to the token's,
 * and only then reach stored saves. Refusals travel back as IResult values, not exceptions. Only
 * the health probe catches storage failures itself; elsewhere they rise to the handlers set up in
 * Program.Build. The instance is a singleton shared by concurrent requests, so per-request state
 * stays in locals and the HttpContext.
 */
using System.Globalization;
using CocoaWorks.Server.Storage;

namespace CocoaWorks.Server;

/// <summary>The game's endpoints: guest login, save upload and save download, plus a health probe.</summary>
internal sealed class GameApi(ISaveRepository repository, ServerOptions options, TimeProvider clock, RateLimits limits, ILogger<GameApi> logger)
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        // The lambdas below receive GameApi from the service container, so it must be registered
        // before requests arrive. The group adds the prefix, which puts login at
        // "/gameapi/v1/users/login"; the health route stays outside it.
        var api = routes.MapGroup(Protocol.BasePath);
        api.MapPost(Protocol.LoginPath, (HttpContext http, GameApi game) => game.LoginAsync(http));
        api.MapPost(Protocol.GameDataPath, (HttpContext http, GameApi game) => game.UploadAsync(http));
        api.MapGet(Protocol.GameDataPath, (HttpContext http, GameApi game) => game.DownloadAsync(http));
        // HEAD too: the game reads the server's "Date" header as its world clock.
        routes.MapMethods("/health", new[] { "GET", "HEAD" }, (HttpContext http, GameApi game) => game.HealthAsync(http));
    }

    /// <summary>Ok only when the storage takes a write now; 503 otherwise, so a balancer or a watchdog sees it.</summary>
    private async Task<IResult> HealthAsync(HttpContext http)
    {
        try
        {
            // Cancellation passes the filter below, so a prober that hangs up does not get storage
            // logged as unavailable.
            await repository.CheckHealthAsync(http.RequestAborted);
            return Results.Json(new HealthAnswer("ok"), ProtocolJson.Default.HealthAnswer);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.StorageUnavailable(http.Request.Method, http.Request.Path, e.Message);
            return Results.Json(new HealthAnswer("unavailable"), ProtocolJson.Default.HealthAnswer, statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    private async Task<IResult> LoginAsync(HttpContext http)
    {
        // Counted before any validation, so malformed logins use up the address's budget too. A
        // non-null result is the number of seconds to wait.
        if (limits.TakeLogin(RemoteIp(http)) is { } wait) return Limited(http, wait);
        var appId = http.Request.Headers[Protocol.AppIdHeader];
        if (appId.Count != 1 || !Protocol.IsWellFormedAppId(appId[0]))
            return Refuse(http, 400, "bad_app_id", Protocol.AppIdHeader + " must name the app");
        if (!options.IsAllowedAppId(appId[0]!))
            return Refuse(http, 403, "unknown_app", "this server does not serve that app");

        var (outcome, body) = await RequestBody.ReadAsync(http.Request, options.MaxLoginBytes, http.RequestAborted);
        // Declared outside the using because the code is still needed after the body's buffer is
        // released; it is a string of its own, not a view into that buffer.
        string code;
        using (body)
        {
            if (outcome != RequestBody.Outcome.Read) return BodyRefusal(http, outcome);
            if (!LoginRequest.TryParse(body.Memory, options.MaxCodeLength, out code, out var error))
                return Refuse(http, 400, "bad_login", error);
        }

        // One reading of the clock serves the user, the token's expiry and the reported login
        // time, so the three agree.
        var now = clock.GetUtcNow();
        var user = await repository.GetOrCreateUserAsync(Tokens.HashCode(code), now, http.RequestAborted);
        var token = Tokens.NewToken();
        // The repository gets only the token's hash; the plain token leaves in the answer alone.
        // FindTokenAsync must therefore hash the header with the same function to find the record.
        await repository.AddTokenAsync(
            new TokenRecord(Tokens.HashToken(token), user.UserId, appId[0]!, now, now + options.TokenLifetime), http.RequestAborted);
        logger.LoggedIn(user.UserId, appId[0]!, user.Created);

        // User 42 gets openId "guest_42" and uuid "42". The uuid has to parse with
        // Protocol.TryParseUserId, because the save calls name their user by it.
        var id = user.UserId.ToString(CultureInfo.InvariantCulture);
        var result = new LoginResult(token, user.UserId, "guest_" + id, id,
            new IPBlock(RemoteIp(http), false, ""),
            now.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
        return Results.Json(result, ProtocolJson.Default.LoginResult);
    }

    private async Task<IResult> UploadAsync(HttpContext http)
    {
        var (token, refusal) = await AuthenticateAsync(http);
        if (token is null) return refusal!;

        var (outcome, body) = await RequestBody.ReadAsync(http.Request, options.MaxUploadBytes, http.RequestAborted);
        UploadRequest? upload;
        // Taken while the body is still held, for the log line after it is disposed.
        var bodyLength = body.Length;
        using (body)
        {
            if (outcome != RequestBody.Outcome.Read) return BodyRefusal(http, outcome);
            // The parsed request owns its strings and its data array, so using it after the body
            // is disposed is fine.
            if (!UploadRequest.TryParse(body.Memory, out upload, out var error))
                return Refuse(http, 400, "bad_upload", error);
        }
        if (OwnerRefusal(http, token, upload!.UserId, upload.AppId) is { } notOwner) return notOwner;

        // Null data is a request to clear: it skips document validation, keeps NoVersion and is
        // passed to the repository as null, after which a download of that null answers with an
        // empty body.
        var version = SaveDocument.NoVersion;
        if (upload.Data is not null && !SaveDocument.TryRead(upload.Data, out version, out var why))
            return Refuse(http, 400, "bad_save", why);

        var now = clock.GetUtcNow();
        await repository.AddSaveAsync(token.UserId, token.AppId, version, upload.Data, now, http.RequestAborted);
        if (upload.Data is null) logger.SaveCleared(token.UserId, token.AppId);
        else logger.SaveStored(token.UserId, token.AppId, version, bodyLength);
        return Results.Json(new UploadAnswer(true, version, upload.Data is null), ProtocolJson.Default.UploadAnswer);
    }

    /// <summary>
    /// Answers the stored document's UTF-8 bytes unchanged. With nothing stored, or after a clear, the answer is
    /// 200 with an empty body: the game keeps its local copy on an empty answer without logging an error.
    /// </summary>
    private async Task<IResult> DownloadAsync(HttpContext http)
    {
        var (token, refusal) = await AuthenticateAsync(http);
        if (token is null) return refusal!;

        var query = http.Request.Query;
        // Requiring exactly one value refuses a repeated parameter as well as a missing one:
        // "uuid=1&uuid=2" answers 400 instead of silently picking one.
        if (query["uuid"].Count != 1 || !Protocol.TryParseUserId(query["uuid"][0], out var userId))
            return Refuse(http, 400, "bad_download", "\"uuid\" must be a user id");
        if (query["appId"].Count != 1 || !Protocol.IsWellFormedAppId(query["appId"][0]))
            return Refuse(http, 400, "bad_download", "\"appId\" must be an app id");
        if (OwnerRefusal(http, token, userId, query["appId"][0]!) is { } notOwner) return notOwner;

        // The key comes from the token; after OwnerRefusal it equals what the query named.
        var save = await repository.GetCurrentSaveAsync(token.UserId, token.AppId, http.RequestAborted);
        if (save?.Data is null)
        {
            logger.NoSave(token.UserId, token.AppId);
            return Results.Ok();
        }
        logger.SaveSent(token.UserId, token.AppId, save.Version);
        return Results.Bytes(save.Data, "application/json; charset=utf-8");
    }

    /// <summary>
    /// The caller's live token, counted against the player's and the address's save limits; a refused
    /// token counts against the address's budget for refused calls instead.
    /// </summary>
    internal async Task<(TokenRecord? Token, IResult? Refusal)> AuthenticateAsync(HttpContext http)
    {
        var (token, refusal) = await FindTokenAsync(http);
        // Once the address's refused budget is spent, a 429 replaces the original 401 or 403.
        // FindTokenAsync has already logged its own refusal by then, so such a call leaves two
        // warning lines.
        if (token is null)
            return limits.TakeRefused(RemoteIp(http)) is { } refusedWait ? (null, Limited(http, refusedWait)) : (null, refusal);
        if (limits.TakeSave(token.UserId, RemoteIp(http)) is { } wait) return (null, Limited(http, wait));
        return (token, null);
    }

    /// <summary>
    /// Returns a token or a refusal, never both. Header checks come first, so a missing, repeated
    /// or overlong token costs neither a hash nor a storage lookup.
    /// </summary>
    private async Task<(TokenRecord? Token, IResult? Refusal)> FindTokenAsync(HttpContext http)
    {
        var header = http.Request.Headers[Protocol.TokenHeader];
        if (header.Count == 0 || string.IsNullOrEmpty(header[0]))
            return (null, Refuse(http, 401, "missing_token", Protocol.TokenHeader + " is missing; log in first"));
        if (header.Count > 1 || header[0]!.Length > Tokens.MaxTokenLength)
            return (null, Refuse(http, 401, "invalid_token", "the login token is not valid; log in again"));

        var token = await repository.FindTokenAsync(Tokens.HashToken(header[0]!), http.RequestAborted);
        if (token is null)
            return (null, Refuse(http, 401, "invalid_token", "the login token is not valid; log in again"));
        // The expiry instant itself is already too late: a token issued at 12:00 with a one-hour
        // lifetime is refused from 13:00:00 on.
        if (token.ExpiresAt <= clock.GetUtcNow())
            return (null, Refuse(http, 401, "expired_token", "the login token has expired; log in again"));

        // The app header is optional here, unlike at login, but if sent it must be a single value
        // that matches the token's app exactly, including case.
        var appHeader = http.Request.Headers[Protocol.AppIdHeader];
        if (appHeader.Count > 0 && (appHeader.Count > 1 || appHeader[0] != token.AppId))
            return (null, Refuse(http, 403, "wrong_app", "the login token belongs to another app"));
        return (token, null);
    }

    /// <summary>
    /// Null means the caller may go on. The user is compared first, so a request wrong in both
    /// answers "wrong_user".
    /// </summary>
    internal IResult? OwnerRefusal(HttpContext http, TokenRecord token, int userId, string appId)
    {
        if (userId != token.UserId) return Refuse(http, 403, "wrong_user", "the login token belongs to another player");
        if (appId != token.AppId) return Refuse(http, 403, "wrong_app", "the login token belongs to another app");
        return null;
    }

    /// <summary>
    /// Call only for an outcome other than Read: whatever is not TooLarge becomes a 400.
    /// </summary>
    private IResult BodyRefusal(HttpContext http, RequestBody.Outcome outcome) => outcome == RequestBody.Outcome.TooLarge
        ? Refuse(http, 413, "too_large", "the request body is too large")
        : Refuse(http, 400, "bad_body", "the request body could not be read");

    private IResult Limited(HttpContext http, int seconds)
    {
        // The header is set on the response directly because the JSON result carries only status
        // and body; a wait of 30 sends "Retry-After: 30".
        http.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        return Refuse(http, 429, "rate_limited", "too many requests; try again later");
    }

    /// <summary>
    /// The short error code goes to both the log and the client, the readable message only to the
    /// client.
    /// </summary>
    internal IResult Refuse(HttpContext http, int status, string error, string message)
    {
        logger.Refused(http.Request.Method, http.Request.Path, RemoteIp(http), status, error);
        return Results.Json(new ErrorAnswer(error, message), ProtocolJson.Default.ErrorAnswer, statusCode: status);
    }

    /// <summary>
    /// A connection without an address yields "", so such callers share one key in the rate limits.
    /// With proxies configured, UseForwardedHeaders runs before the endpoints and may already have
    /// replaced the address.
    /// </summary>
    private static string RemoteIp(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "";
}
