using System.Text;
using System.Text.Json;

namespace CocoaWorks.TableGen.Tables;

/// <summary>Writes tables as the game reads them: a bare array of rows, one row per line, fields in declaration order.</summary>
public static class JsonOut
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, IgnoreReadOnlyProperties = true, WriteIndented = false };

    public static string Rows<T>(IEnumerable<T> rows)
    {
        var sb = new StringBuilder("[\n");
        var first = true;
        foreach (var row in rows)
        {
            if (!first) sb.Append(",\n");
            sb.Append("  ").Append(JsonSerializer.Serialize(row, Options));
            first = false;
        }
        sb.Append("\n]\n");
        return sb.ToString();
    }

    /// <summary>An object with one member holding the rows (the page table's shape).</summary>
    public static string Object<T>(string member, IEnumerable<T> rows)
    {
        var array = Rows(rows).TrimEnd('\n').Replace("\n", "\n  ", StringComparison.Ordinal);
        return "{\n  " + JsonSerializer.Serialize(member) + ": " + array + "\n}\n";
    }
}
