/*
 * Serves two authenticated HTTP calls, one that lists a player's kept saves and one that stores a
 * chosen one again under a higher version number. Both handlers follow the same path: GameApi
 * authenticates the caller, the request is parsed, OwnerRefusal compares its uuid and appId with
 * the token, and then the repository is asked for history with the token's own ids. Nothing is
 * written until a restore has passed all its checks. The static helpers do the JSON work without
 * touching the repository, and the records at the end define the answers.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using CocoaWorks.SaveFormat;
using CocoaWorks.Server.Storage;

namespace CocoaWorks.Server;

/// <summary>
/// Restoring an earlier save: one authenticated request lists the player's kept versions (newest
/// first, with when each arrived and its coins), one restores a version. A restore is stored as a
/// new version of its own above every other, so the copy it replaced stays in the list and can be
/// restored in turn. The three game requests are untouched.
/// </summary>
internal sealed class RestoreApi(ISaveRepository repository, TimeProvider clock, GameApi game, ILogger<RestoreApi> logger)
{
    public const string VersionsPath = "/data/versions";
    public const string RestorePath = "/data/restore";
    /// <summary>
    /// Caps the listing alone; a restore searches the whole history, so a kept save beyond these 30
    /// can still be restored by its id.
    /// </summary>
    public const int MaxListed = 30;
    /// <summary>
    /// A body of exactly 1024 bytes is accepted, and one byte more is answered with 413.
    /// </summary>
    public const int MaxRestoreBytes = 1024;

    /// <summary>
    /// The RestoreApi parameters come from the service container, so the class must be registered
    /// there for these routes to work.
    /// </summary>
    public static void Map(IEndpointRouteBuilder routes)
    {
        var api = routes.MapGroup(Protocol.BasePath);
        api.MapGet(VersionsPath, (HttpContext http, RestoreApi restore) => restore.ListAsync(http));
        api.MapPost(RestorePath, (HttpContext http, RestoreApi restore) => restore.RestoreAsync(http));
    }

    private async Task<IResult> ListAsync(HttpContext http)
    {
        var (token, refusal) = await game.AuthenticateAsync(http);
        if (token is null) return refusal!;
        var query = http.Request.Query;
        // The count check refuses a missing or repeated parameter before its value is indexed.
        if (query["uuid"].Count != 1 || !Protocol.TryParseUserId(query["uuid"][0], out var userId))
            return Refuse(400, "bad_versions", "\"uuid\" must be a user id");
        if (query["appId"].Count != 1 || !Protocol.IsWellFormedAppId(query["appId"][0]))
            return Refuse(400, "bad_versions", "\"appId\" must be an app id");
        if (game.OwnerRefusal(http, token, userId, query["appId"][0]!) is { } notOwner) return notOwner;

        var history = await repository.GetHistoryAsync(token.UserId, token.AppId, http.RequestAborted);
        var current = await repository.GetCurrentSaveAsync(token.UserId, token.AppId, http.RequestAborted);
        var listed = new List<SaveVersionEntry>();
        // History is walked from its end to put the newest first. The cap counts entries listed,
        // not rows visited: with 35 rows and two without data among the newest, 32 rows are
        // visited.
        for (var i = history.Count - 1; i >= 0 && listed.Count < MaxListed; i--)
        {
            var save = history[i];
            if (save.Data is null) continue;
            // The time is converted to UTC before the literal Z is added and fractions are
            // dropped, so 14:05:09.8 at +02:00 becomes 12:05:09Z.
            listed.Add(new SaveVersionEntry(save.Id, save.ReceivedAt.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
                save.Version, CoinsOf(save.Data), current != null && current.Id == save.Id));
        }
        return Results.Json(new SaveVersionList(listed), RestoreJson.Default.SaveVersionList);
    }

    private async Task<IResult> RestoreAsync(HttpContext http)
    {
        var (token, refusal) = await game.AuthenticateAsync(http);
        if (token is null) return refusal!;
        var (outcome, body) = await RequestBody.ReadAsync(http.Request, MaxRestoreBytes, http.RequestAborted);
        int userId;
        string appId;
        long id, atLeast;
        // The body's buffer goes back to the pool at the end of this block, so parsing must finish
        // inside it; the four values taken out do not point into the buffer.
        using (body)
        {
            if (outcome != RequestBody.Outcome.Read) return Refuse(outcome == RequestBody.Outcome.TooLarge ? 413 : 400, "bad_restore", "the request body could not be read");
            if (!TryParseRestore(body.Memory, out userId, out appId, out id, out atLeast))
                return Refuse(400, "bad_restore", "the body must hold \"uuid\", \"appId\", \"id\" and \"atLeast\"");
        }
        if (game.OwnerRefusal(http, token, userId, appId) is { } notOwner) return notOwner;

        // Only the caller's own kept versions can be found: the id is looked up in their history.
        var history = await repository.GetHistoryAsync(token.UserId, token.AppId, http.RequestAborted);
        SaveRecord? chosen = null;
        // Starts at -1 and takes in every row, even those without data: such a row cannot be
        // chosen, but its version number still counts as used.
        var highest = SaveDocument.NoVersion;
        foreach (var save in history)
        {
            if (save.Id == id && save.Data is not null) chosen = save;
            highest = Math.Max(highest, save.Version);
        }
        if (chosen is null) return Refuse(404, "no_such_version", "there is no kept version with that id");

        // The client's atLeast lifts the result above a version the server has not seen: with 41
        // the highest in history and atLeast 45, the restored save becomes 46.
        var version = Math.Max(Math.Max(highest, atLeast), chosen.Version) + 1;
        // A larger number would fail the read-back in TryWithVersion and turn the restore into a
        // 409.
        if (version > SaveVersion.Max) version = SaveVersion.Max;
        if (!TryWithVersion(chosen.Data!, version, out var restored))
            return Refuse(409, "unreadable_version", "that version cannot be read back");
        var newId = await repository.AddSaveAsync(token.UserId, token.AppId, version, restored, clock.GetUtcNow(), http.RequestAborted);
        if (logger.IsEnabled(LogLevel.Information)) logger.LogInformation("user {UserId} app {AppId} restored kept save {Id} as version {Version} (save {NewId})", token.UserId, token.AppId, id, version, newId);
        return Results.Json(new RestoreAnswer(true, newId, version), RestoreJson.Default.RestoreAnswer);

        // Hides the class's method of the same name within this handler, so refusals here also log
        // the request's method and path.
        IResult Refuse(int status, string error, string message)
        {
            if (logger.IsEnabled(LogLevel.Information)) logger.LogInformation("refused {Method} {Path}: {Status} {Error}", http.Request.Method, http.Request.Path, status, error);
            return Results.Json(new ErrorAnswer(error, message), ProtocolJson.Default.ErrorAnswer, statusCode: status);
        }
    }

    private IResult Refuse(int status, string error, string message)
    {
        if (logger.IsEnabled(LogLevel.Information)) logger.LogInformation("refused a versions request: {Status} {Error}", status, error);
        return Results.Json(new ErrorAnswer(error, message), ProtocolJson.Default.ErrorAnswer, statusCode: status);
    }

    /// <summary>The coins a kept document holds on the first map ("Double"."GameCoinDouble"); null when it has none readable (the game then starts from its default).</summary>
    public static double? CoinsOf(byte[] data)
    {
        // A document that does not parse yields null, so one bad save does not fail the whole
        // listing.
        try
        {
            using var doc = JsonDocument.Parse(data);
            // The finite check matters because a number such as 1e999 can be read as infinity,
            // which the JSON serializer refuses to write.
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("Double", out var d) && d.ValueKind == JsonValueKind.Object
                && d.TryGetProperty("GameCoinDouble", out var c) && c.ValueKind == JsonValueKind.Number
                && c.TryGetDouble(out var coins) && double.IsFinite(coins))
                return coins;
        }
        catch (JsonException) { }
        return null;
    }

    /// <summary>The document with its "__version__" set to <paramref name="version"/>; false when it is no JSON object.</summary>
    public static bool TryWithVersion(byte[] data, long version, out byte[] text)
    {
        text = [];
        try
        {
            if (JsonNode.Parse(data) is not JsonObject obj) return false;
            // Replaces the member when present and adds it otherwise, leaving the other members'
            // values as they were.
            obj[SaveDocument.VersionKey] = version;
            text = System.Text.Encoding.UTF8.GetBytes(obj.ToJsonString());
            // The finished bytes must pass the server's own document check and give back the same
            // version. On false, text may already be filled, so callers must ignore it.
            return SaveDocument.TryRead(text, out var read) && read == version;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Also reached for a repeated top-level key, which JsonObject reports as an
            // ArgumentException.
            return false;
        }
    }

    /// <summary>
    /// The out values mean something only on true, since a later failure leaves the earlier ones
    /// set.
    /// </summary>
    public static bool TryParseRestore(ReadOnlyMemory<byte> body, out int userId, out string appId, out long id, out long atLeast)
    {
        userId = 0;
        appId = "";
        id = 0;
        atLeast = 0;
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("uuid", out var u)) return false;
            // Accepts the id as text or as a bare number, so "42" and 42 both work, while -1 and
            // 4.5 are refused.
            var uuidOk = u.ValueKind == JsonValueKind.String ? Protocol.TryParseUserId(u.GetString(), out userId)
                : u.ValueKind == JsonValueKind.Number && u.TryGetInt32(out userId) && userId >= 0;
            if (!uuidOk) return false;
            if (!root.TryGetProperty("appId", out var a) || a.ValueKind != JsonValueKind.String || !Protocol.IsWellFormedAppId(a.GetString())) return false;
            appId = a.GetString()!;
            // A quoted number makes TryGetInt64 throw InvalidOperationException, which the catch
            // below turns into false.
            if (!root.TryGetProperty("id", out var i) || !i.TryGetInt64(out id) || id <= 0) return false;
            if (!root.TryGetProperty("atLeast", out var l) || !l.TryGetInt64(out atLeast) || atLeast < 0 || atLeast > SaveVersion.Max) return false;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return false;
        }
    }
}

public sealed record SaveVersionEntry(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("uploadedAt")] string UploadedAt,
    [property: JsonPropertyName("version")] long Version,
    [property: JsonPropertyName("coins")] double? Coins,
    [property: JsonPropertyName("current")] bool Current);

/// <summary>
/// The list is wrapped in an object, so a player without kept saves gets an empty "versions" array.
/// </summary>
public sealed record SaveVersionList([property: JsonPropertyName("versions")] IReadOnlyList<SaveVersionEntry> Versions);

/// <summary>
/// Version is the number actually stored, which exceeds atLeast + 1 when the history already held a
/// higher one.
/// </summary>
public sealed record RestoreAnswer(
    [property: JsonPropertyName("ok")] bool Ok,
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("version")] long Version);

[JsonSerializable(typeof(SaveVersionList))]
[JsonSerializable(typeof(RestoreAnswer))]
internal sealed partial class RestoreJson : JsonSerializerContext;
