using System.Text.Json;

namespace CocoaWorks.Server;

/// <summary>
/// JSON may spell text that is not Unicode (a lone surrogate escape such as "\ud800"); reading it
/// as a string throws. Bodies and stored documents are checked once, up front, so that no reader
/// downstream meets such a string and nothing stored hands one out again.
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
                _ = element.GetString();
                return true;
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    _ = member.Name;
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
}
