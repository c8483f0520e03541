using System.Text.Json;
using System.Text.Json.Serialization;

namespace CocoaWorks.Game.Data.Tables;

/// <summary>
/// The one place that turns table text into records. Rows are plain records with public fields,
/// matched by exact member name; missing members keep their defaults and extra ones are ignored.
/// Kept behind this small helper so the engine's JSON helpers can replace it later.
/// </summary>
internal static class TableJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads <paramref name="text"/> as a <typeparamref name="T"/>; false with a reason when it is not valid.</summary>
    public static bool TryRead<T>(string text, out T? value, out string error)
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Options);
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
