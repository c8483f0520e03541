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
    /// <summary>The engine's rules, the tables' rows read by generated code (<see cref="TableJsonContext"/>).</summary>
    internal static readonly JsonSerializerOptions Options = JsonUtil.OptionsWith(TableJsonContext.Default);

    /// <summary>Reads <paramref name="text"/> as a <typeparamref name="T"/>; false with a reason when it is not valid.</summary>
    public static bool TryRead<T>(string text, out T? value, out string error) => TryRead(text, Options, out value, out error);

    /// <summary>As <see cref="TryRead{T}(string, out T, out string)"/>, with the options of a layer above (its own generated rows).</summary>
    public static bool TryRead<T>(string text, JsonSerializerOptions options, out T? value, out string error)
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(text, options);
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
