using System.Buffers;
using System.Collections;
using System.Text;
using System.Text.Json;

namespace CocoaWorks.Game.Foundation;

/// <summary>
/// The simulation summary as JSON, the text <c>JsonSerializer.Serialize</c> gives with its
/// default options, written straight from the summary's dictionaries, lists and numbers: the
/// serializer's reflection over a tree of objects cost a run about a tenth of its start-up. A
/// value of any other kind (a record, an anonymous object) goes to the serializer itself.
/// </summary>
public static class SimulationJson
{
    public static string Serialize(object? value)
    {
        var buffer = new ArrayBufferWriter<byte>(16 * 1024);
        using (var writer = new Utf8JsonWriter(buffer))
            Write(writer, value, typeof(object));
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // Exactly as the serializer: a member declared as object is written as what it holds, any other
    // as its declared type (a derived record under a base-typed member shows the base's members).
    private static void Write(Utf8JsonWriter w, object? value, Type declared)
    {
        if (value != null && declared != typeof(object) && value.GetType() != declared)
        {
            JsonSerializer.Serialize(w, value, declared);
            return;
        }
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case double d: w.WriteNumberValue(d); break;
            case float f: w.WriteNumberValue(f); break;
            case IDictionary dictionary when StringKeyedValueType(value.GetType()) is { } valueType:
                w.WriteStartObject();
                var entries = dictionary.GetEnumerator();
                while (entries.MoveNext())
                {
                    w.WritePropertyName((string)entries.Key);
                    Write(w, entries.Value, valueType);
                }
                w.WriteEndObject();
                break;
            case IList list when ListItemType(value.GetType()) is { } itemType:
                w.WriteStartArray();
                foreach (var item in list) Write(w, item, itemType);
                w.WriteEndArray();
                break;
            default:
                JsonSerializer.Serialize(w, value, value.GetType());
                break;
        }
    }

    /// <summary>The value type of a Dictionary or SortedDictionary with string keys; null for any other type.</summary>
    private static Type? StringKeyedValueType(Type type)
    {
        if (!type.IsGenericType) return null;
        var definition = type.GetGenericTypeDefinition();
        if (definition != typeof(Dictionary<,>) && definition != typeof(SortedDictionary<,>)) return null;
        var arguments = type.GetGenericArguments();
        return arguments[0] == typeof(string) ? arguments[1] : null;
    }

    /// <summary>The item type of an array or a List; null for any other type.</summary>
    private static Type? ListItemType(Type type)
    {
        if (type.IsArray) return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }
}
