using System.Text.Json;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Data.Localization;

/// <summary>
/// Reads a bare JSON array of rows the way every table is read: wrapped as the value of one
/// member, then filled by field name (missing fields keep their defaults, extra ones are ignored).
/// </summary>
internal static class TableJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    private sealed class Wrapper<T>
    {
        public T[]? values = null;
    }

    /// <summary>The rows of a "values" table, or null (logged) when the text cannot be read.</summary>
    public static T?[]? ReadValues<T>(string text, string path) where T : class
    {
        try
        {
            var wrapped = "{\"values\":" + text + "}";
            return JsonSerializer.Deserialize<Wrapper<T>>(wrapped, Options)?.values;
        }
        catch (JsonException e)
        {
            Debug.LogError($"[Table] cannot read {path}: {e.Message}");
            return null;
        }
    }
}
