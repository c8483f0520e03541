using System.Globalization;
using CocoaWorks.Engine.Json;

namespace CocoaWorks.Game.Services;

/// <summary>The game server's requests as the client builds them: addresses, headers in order and bodies in member order.</summary>
public static class TovanProtocol
{
    public const string LoginApi = "/users/login";
    public const string DataApi = "/data/game";

    public const string ContentType = "Content-Type";
    public const string AppIdHeader = "X-TVN-APP-ID";
    public const string AppNameHeader = "X-TVN-APP-NAME";
    public const string VersionHeader = "X-TVN-VERSION";
    public const string ChannelHeader = "X-TVN-CHANNEL";
    public const string TokenHeader = "X-TVN-TOKEN";

    /// <summary>The login body: the user code under "code" and "0" in the six share members.</summary>
    public static string LoginBody(string code) => new JsonObjectWriter()
        .Set("code", code ?? "")
        .Set("anonymousCode", "0")
        .Set("shareType", "0")
        .Set("shareFromOpenId", "0")
        .Set("shareFromUuid", "0")
        .Set("shareFromImage", "0")
        .Set("sceneId", "0")
        .ToJson();

    /// <summary>The upload body: the save document as one JSON string under "data", or null to clear.</summary>
    public static string UploadBody(int userId, string appId, string? data)
    {
        var w = new JsonObjectWriter()
            .Set("uuid", userId.ToString(CultureInfo.InvariantCulture))
            .Set("appId", appId ?? "");
        if (data == null) w.SetNull("data");
        else w.Set("data", data);
        return w.ToJson();
    }

    /// <summary>The download address, with the user id and the app id as query parameters.</summary>
    public static string DownloadUrl(string server, int userId, string appId) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/data/game?uuid={1}&appId={2}",
            server, userId, Uri.EscapeDataString(appId ?? ""));

    /// <summary>
    /// The request headers in their order: "Content-Type" only with a JSON body, the app id, name,
    /// version and channel always, the token only on save requests.
    /// </summary>
    public static List<KeyValuePair<string, string>> Headers(bool jsonBody, string appId, string version, string channel, string? token)
    {
        var list = new List<KeyValuePair<string, string>>(6);
        if (jsonBody) list.Add(new(ContentType, "application/json"));
        list.Add(new(AppIdHeader, appId));
        list.Add(new(AppNameHeader, appId));
        list.Add(new(VersionHeader, version));
        list.Add(new(ChannelHeader, channel));
        if (token != null) list.Add(new(TokenHeader, token));
        return list;
    }
}
