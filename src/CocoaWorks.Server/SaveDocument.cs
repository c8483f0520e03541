using System.Text.Json;
using CocoaWorks.SaveFormat;

namespace CocoaWorks.Server;

/// <summary>Checks an uploaded save document and reads its version counter.</summary>
public static class SaveDocument
{
    public const string VersionKey = "__version__";

    /// <summary>Stored for a document with no version; the game treats that as older than any save.</summary>
    public const long NoVersion = -1;

    private static readonly JsonDocumentOptions Strict = new() { MaxDepth = 64, AllowDuplicateProperties = false };

    /// <summary>
    /// True when <paramref name="text"/> is a JSON object whose strings are all valid text and whose
    /// "__version__", when present, is a version the game can read (see <see cref="SaveVersion"/>);
    /// <see cref="NoVersion"/> when it has none. Otherwise false, with the reason in <paramref name="error"/>.
    /// </summary>
    public static bool TryRead(string text, out long version, out string error)
    {
        version = NoVersion;
        try
        {
            using var document = JsonDocument.Parse(text, Strict);
            return Check(document, out version, out error);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            error = "\"data\" must hold a JSON object";
            return false;
        }
    }

    /// <summary><see cref="TryRead(string, out long, out string)"/> on the document's UTF-8 bytes, as stored and served.</summary>
    public static bool TryRead(ReadOnlyMemory<byte> utf8, out long version, out string error)
    {
        version = NoVersion;
        // The byte parser would step over a byte-order mark that the text form refuses: refuse it here too.
        if (utf8.Span.StartsWith("\uFEFF"u8)) { error = NotAnObject; return false; }
        switch (DocumentScan.Scan(utf8.Span, out var read))
        {
            case DocumentScan.Verdict.Ok:
                version = read;
                error = "";
                return true;
            case DocumentScan.Verdict.NotText:
                error = NotText;
                return false;
            case DocumentScan.Verdict.BadVersion:
                error = BadVersion;
                return false;
            default:
                error = NotAnObject;
                return false;
        }
    }

    private const string NotAnObject = "\"data\" must hold a JSON object";
    private const string NotText = "\"data\" holds a string that is not valid Unicode text";
    private static readonly string BadVersion = $"\"{VersionKey}\" must be a whole number from 0 to {SaveVersion.Max}";

    private static bool Check(JsonDocument document, out long version, out string error)
    {
        version = NoVersion;
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) { error = "\"data\" must hold a JSON object"; return false; }
        if (!JsonText.IsValid(root)) { error = "\"data\" holds a string that is not valid Unicode text"; return false; }
        if (root.TryGetProperty(VersionKey, out var member))
        {
            if (!SaveVersion.TryRead(member, out var read))
            {
                error = $"\"{VersionKey}\" must be a whole number from 0 to {SaveVersion.Max}";
                return false;
            }
            version = read;
        }
        error = "";
        return true;
    }

    /// <summary><see cref="TryRead(string, out long, out string)"/> without the reason.</summary>
    public static bool TryRead(string text, out long version) => TryRead(text, out version, out _);

    /// <summary><see cref="TryRead(ReadOnlyMemory{byte}, out long, out string)"/> without the reason.</summary>
    public static bool TryRead(ReadOnlyMemory<byte> utf8, out long version) => TryRead(utf8, out version, out _);
}
