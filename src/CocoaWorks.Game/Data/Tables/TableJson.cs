using System.Text.Json;
using CocoaWorks.Engine.Json;

namespace CocoaWorks.Game.Data.Tables;

/// <summary>
/// The one place that turns table text into records, with the engine's JSON rules (exact member
/// names, missing members keep their defaults, extra ones ignored, whole numbers for int fields).
/// Unlike the engine's reader it does not log: the table loader logs one line naming the file.
/// </summary>
internal static class TableJson
{
    /// <summary>Reads <paramref name="text"/> as a <typeparamref name="T"/>; false with a reason when it is not valid.</summary>
    public static bool TryRead<T>(string text, out T? value, out string error)
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(text, JsonUtil.Options);
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }
}
