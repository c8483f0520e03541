using System.Globalization;
using System.Text.Json;

namespace CocoaWorks.Server;

/// <summary>Checks an uploaded save document and reads its version counter.</summary>
public static class SaveDocument
{
    public const string VersionKey = "__version__";

    /// <summary>Stored for a document with no readable version; the game treats that as older than any save.</summary>
    public const long NoVersion = -1;

    private static readonly JsonDocumentOptions Strict = new() { MaxDepth = 64, AllowDuplicateProperties = false };

    /// <summary>
    /// True when <paramref name="text"/> is a JSON object. Its version is the "__version__" member as an
    /// integer (a bare or a quoted number, as the game reads it), else <see cref="NoVersion"/>.
    /// </summary>
    public static bool TryRead(string text, out long version)
    {
        version = NoVersion;
        try
        {
            using var document = JsonDocument.Parse(text, Strict);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return false;
            if (document.RootElement.TryGetProperty(VersionKey, out var member))
                version = ReadVersion(member);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static long ReadVersion(JsonElement member) => member.ValueKind switch
    {
        JsonValueKind.Number when member.TryGetInt64(out var n) && n >= 0 => n,
        JsonValueKind.String when long.TryParse(member.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out var s) => s,
        _ => NoVersion,
    };
}
