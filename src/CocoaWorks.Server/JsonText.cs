using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Unicode;

namespace CocoaWorks.Server;

/// <summary>
/// JSON may spell text that is not Unicode (a lone surrogate escape such as "\ud800", or bytes that
/// are not UTF-8); reading it as a string throws. Bodies and stored documents are checked once, up
/// front, so that no reader downstream meets such a string and nothing stored hands one out again.
/// The check reads each string where it lies: only a string with escapes is decoded to prove them.
/// </summary>
internal static class JsonText
{
    public static bool IsValid(JsonElement element)
    {
        try { return Walk(element); }
        catch (InvalidOperationException) { return false; }
        catch (ArgumentException) { return false; }
    }

    private static bool Walk(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return IsText(JsonMarshal.GetRawUtf8Value(element), element);
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    if (!IsText(JsonMarshal.GetRawUtf8PropertyName(member), member)) return false;
                    if (!Walk(member.Value)) return false;
                }
                return true;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    if (!Walk(item)) return false;
                return true;
            default:
                return true;
        }
    }

    private static bool IsText(ReadOnlySpan<byte> raw, JsonElement value)
    {
        if (raw.IndexOf((byte)'\\') < 0) return Utf8.IsValid(raw);
        _ = value.GetString();
        return true;
    }

    private static bool IsText(ReadOnlySpan<byte> raw, JsonProperty member)
    {
        if (raw.IndexOf((byte)'\\') < 0) return Utf8.IsValid(raw);
        _ = member.Name;
        return true;
    }
}
