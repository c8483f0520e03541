/*
 * Defines what the game and the server exchange: paths, header names, answer records and the
 * parsers for the login and upload bodies. Both parsers work alike: strict JSON parsing, a check
 * that strings are valid Unicode through JsonText, then member by member validation. They report
 * bad input by returning false with an error text that GameApi sends to the client, so malformed
 * JSON does not surface as an exception. The answer records are written through the
 * source-generated ProtocolJson context, so a new answer type needs its own JsonSerializable entry
 * there.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CocoaWorks.Server;

/// <summary>Names the game client uses on the wire.</summary>
public static class Protocol
{
    public const string BasePath = "/gameapi/v1";
    public const string LoginPath = "/users/login";
    public const string GameDataPath = "/data/game";

    public const string AppIdHeader = "X-TVN-APP-ID";
    public const string AppNameHeader = "X-TVN-APP-NAME";
    public const string VersionHeader = "X-TVN-VERSION";
    public const string ChannelHeader = "X-TVN-CHANNEL";
    public const string TokenHeader = "X-TVN-TOKEN";

    /// <summary>
    /// Inclusive: 64 characters pass, 65 do not.
    /// </summary>
    public const int MaxAppIdLength = 64;

    public const string NotTextError = "body holds a string that is not valid Unicode text";

    /// <summary>App ids are short printable ASCII names.</summary>
    public static bool IsWellFormedAppId(string? appId)
    {
        if (string.IsNullOrEmpty(appId) || appId.Length > MaxAppIdLength) return false;
        // The range from '!' to '~' leaves out the space, control characters and everything beyond
        // ASCII, so an id can stand in a header or a log line as it is.
        foreach (var c in appId)
            if (c is < '!' or > '~') return false;
        return true;
    }

    /// <summary>A user id as the client writes it: plain decimal digits.</summary>
    public static bool TryParseUserId(string? text, out int userId) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out userId);
}

/// <summary>The login answer; members in the order the client expects.</summary>
public sealed record LoginResult(
    [property: JsonPropertyName("token")] string Token,
    [property: JsonPropertyName("userId")] int UserId,
    [property: JsonPropertyName("openId")] string OpenId,
    [property: JsonPropertyName("uuid")] string Uuid,
    [property: JsonPropertyName("ipBlock")] IPBlock IpBlock,
    [property: JsonPropertyName("loginTime")] string LoginTime);

/// <summary>
/// Login fills in only the caller's address; block is sent as false and the region as empty.
/// </summary>
public sealed record IPBlock(
    [property: JsonPropertyName("ip")] string Ip,
    [property: JsonPropertyName("block")] bool Block,
    [property: JsonPropertyName("blockRegion")] string BlockRegion);

/// <summary>
/// After a clear, version carries SaveDocument.NoVersion and cleared is true.
/// </summary>
public sealed record UploadAnswer(
    [property: JsonPropertyName("ok")] bool Ok,
    [property: JsonPropertyName("version")] long Version,
    [property: JsonPropertyName("cleared")] bool Cleared);

public sealed record ErrorAnswer(
    [property: JsonPropertyName("error")] string Error,
    [property: JsonPropertyName("message")] string Message);

public sealed record HealthAnswer([property: JsonPropertyName("status")] string Status);

[JsonSerializable(typeof(LoginResult))]
[JsonSerializable(typeof(UploadAnswer))]
[JsonSerializable(typeof(ErrorAnswer))]
[JsonSerializable(typeof(HealthAnswer))]
internal sealed partial class ProtocolJson : JsonSerializerContext;

/// <summary>
/// The upload body: {"uuid": "123", "appId": "...", "data": "{...}" or null}. <see cref="Data"/> is the
/// document's text as UTF-8 bytes, its escapes undone: what is stored and handed out again.
/// </summary>
public sealed record UploadRequest(int UserId, string AppId, byte[]? Data)
{
    /// <summary>
    /// Duplicate members make parsing throw, so {"uuid":"1","uuid":"2"} is refused instead of one
    /// value quietly winning. The save document travels as one string inside "data", so its own
    /// nesting does not count towards the depth of 8.
    /// </summary>
    private static readonly JsonDocumentOptions Strict = new() { MaxDepth = 8, AllowDuplicateProperties = false };

    /// <summary>
    /// On true, request is set and error is empty; on false, request is null and error says why.
    /// The result holds no reference to the body or the JsonDocument, so the caller may release the
    /// buffer at once.
    /// </summary>
    public static bool TryParse(ReadOnlyMemory<byte> body, out UploadRequest? request, out string error)
    {
        request = null;
        try
        {
            using var document = JsonDocument.Parse(body, Strict);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "body must be a JSON object"; return false; }
            // "data" is checked as it is decoded, once, below.
            if (!JsonText.IsValidExcept(root, "data")) { error = Protocol.NotTextError; return false; }
            if (!TryReadUserId(root, out var userId)) { error = "\"uuid\" must be a user id"; return false; }
            if (!root.TryGetProperty("appId", out var appId) || appId.ValueKind != JsonValueKind.String
                || !Protocol.IsWellFormedAppId(appId.GetString()))
            { error = "\"appId\" must be an app id"; return false; }
            // A missing "data" is an error and not a clear, so a client that forgets the member
            // cannot erase a save; only an explicit null does that.
            if (!root.TryGetProperty("data", out var data) || data.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
            { error = "\"data\" must be a JSON text or null"; return false; }
            // Stays null for a JSON null. An empty string gives an empty array instead, which the
            // caller does not take for a clear.
            byte[]? text = null;
            if (data.ValueKind == JsonValueKind.String && !JsonText.TryGetUtf8(data, out text)) { error = Protocol.NotTextError; return false; }
            request = new UploadRequest(userId, appId.GetString()!, text);
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Covers syntax errors, excessive depth and duplicate members alike, without passing
            // parser details to the client.
            error = "body is not valid JSON";
            return false;
        }
    }

    private static bool TryReadUserId(JsonElement root, out int userId)
    {
        userId = 0;
        if (!root.TryGetProperty("uuid", out var uuid)) return false;
        // Accepts "123" and 123. The text form allows digits only, so "-1" and " 5" fail there;
        // the number form can be negative and needs its own check. Values above 2147483647 fail in
        // both.
        return uuid.ValueKind switch
        {
            JsonValueKind.String => Protocol.TryParseUserId(uuid.GetString(), out userId),
            JsonValueKind.Number => uuid.TryGetInt32(out userId) && userId >= 0,
            _ => false,
        };
    }
}

/// <summary>The login body; only "code" matters, the other members are carried by the client and ignored.</summary>
public static class LoginRequest
{
    private static readonly JsonDocumentOptions Strict = new() { MaxDepth = 8, AllowDuplicateProperties = false };

    /// <summary>
    /// On false, code is empty and error holds the reason. The length limit counts UTF-16 units,
    /// not bytes.
    /// </summary>
    public static bool TryParse(ReadOnlyMemory<byte> body, int maxCodeLength, out string code, out string error)
    {
        code = "";
        try
        {
            using var document = JsonDocument.Parse(body, Strict);
            var root = document.RootElement;
            // The text check covers the whole object, so a broken string in an otherwise ignored
            // member still refuses the login. It comes before GetString, which would throw on such
            // text.
            if (root.ValueKind == JsonValueKind.Object && !JsonText.IsValid(root)) { error = Protocol.NotTextError; return false; }
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("code", out var member)
                || member.ValueKind != JsonValueKind.String)
            { error = "\"code\" must be a string"; return false; }
            var text = member.GetString()!;
            // Blank text is refused, but surrounding spaces in other codes are kept: nothing is
            // trimmed before the caller hashes the code to find the user.
            if (string.IsNullOrWhiteSpace(text)) { error = "\"code\" is empty"; return false; }
            if (text.Length > maxCodeLength) { error = "\"code\" is too long"; return false; }
            foreach (var c in text)
                if (char.IsControl(c)) { error = "\"code\" holds control characters"; return false; }
            code = text;
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            error = "body is not valid JSON";
            return false;
        }
    }
}
