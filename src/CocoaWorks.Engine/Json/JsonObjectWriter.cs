using System.Buffers;
using System.Text;
using System.Text.Json;

namespace CocoaWorks.Engine.Json;

/// <summary>
/// A JSON object built member by member and written compactly with its members in the order
/// they were first set (setting a member again replaces its value in place). Values: strings,
/// ints, longs, floats, doubles, bools, null, nested objects and arrays. Numbers are written in
/// their shortest form that reads back to the same value; NaN and the infinities, which JSON
/// numbers cannot hold, are written as the strings "NaN", "Infinity" and "-Infinity" (which
/// .NET parses back). Text is written as UTF-8 without escaping non-ASCII letters.
/// </summary>
public sealed class JsonObjectWriter
{
    private readonly List<KeyValuePair<string, JsonValue>> _members = new();

    public int Count => _members.Count;

    public IEnumerable<string> Keys
    {
        get { foreach (var m in _members) yield return m.Key; }
    }

    public JsonObjectWriter Set(string key, string? value) => Put(key, JsonValue.Of(value));
    public JsonObjectWriter Set(string key, int value) => Put(key, JsonValue.Of(value));
    public JsonObjectWriter Set(string key, long value) => Put(key, JsonValue.Of(value));
    public JsonObjectWriter Set(string key, float value) => Put(key, JsonValue.Of(value));
    public JsonObjectWriter Set(string key, double value) => Put(key, JsonValue.Of(value));
    public JsonObjectWriter Set(string key, bool value) => Put(key, JsonValue.Of(value));
    public JsonObjectWriter Set(string key, JsonObjectWriter? value) => Put(key, JsonValue.Of(value));
    public JsonObjectWriter Set(string key, JsonArrayWriter? value) => Put(key, JsonValue.Of(value));
    public JsonObjectWriter SetNull(string key) => Put(key, default);

    /// <summary>Sets a value of any supported kind chosen at run time (see <see cref="JsonArrayWriter.AddValue"/>).</summary>
    public JsonObjectWriter SetValue(string key, object? value) => Put(key, JsonValue.FromObject(value));

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    /// <summary>Removes every member, keeping the room they took (a writer reused for every message).</summary>
    public JsonObjectWriter Clear()
    {
        _members.Clear();
        return this;
    }

    public bool Remove(string key)
    {
        var i = IndexOf(key);
        if (i < 0) return false;
        _members.RemoveAt(i);
        return true;
    }

    /// <summary>The compact JSON text.</summary>
    public string ToJson() => JsonValue.Serialize(this);

    public override string ToString() => ToJson();

    internal void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var m in _members)
        {
            writer.WritePropertyName(m.Key);
            m.Value.WriteTo(writer);
        }
        writer.WriteEndObject();
    }

    private JsonObjectWriter Put(string key, JsonValue value)
    {
        key ??= string.Empty;
        var i = IndexOf(key);
        if (i >= 0) _members[i] = new(key, value);
        else _members.Add(new(key, value));
        return this;
    }

    private int IndexOf(string key)
    {
        for (var i = 0; i < _members.Count; i++)
        {
            if (string.Equals(_members[i].Key, key, StringComparison.Ordinal)) return i;
        }
        return -1;
    }
}

/// <summary>
/// Writes objects as compact UTF-8 JSON, the same bytes <see cref="JsonObjectWriter.ToJson"/> gives,
/// into a buffer it keeps: for messages sent often (an analytics event per sale), where building
/// a string each time would be garbage. The bytes are valid until the next write. Not thread-safe.
/// </summary>
public sealed class JsonUtf8Scratch
{
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private Utf8JsonWriter? _writer;

    /// <summary>The object's JSON; empty (and a log line) for an object nested inside itself, as <see cref="JsonObjectWriter.ToJson"/>.</summary>
    public ReadOnlySpan<byte> Write(JsonObjectWriter value)
    {
        _buffer.ResetWrittenCount();
        if (_writer == null) _writer = new Utf8JsonWriter(_buffer, JsonUtil.WriterOptions);
        else _writer.Reset(_buffer);
        try
        {
            value.WriteTo(_writer);
            _writer.Flush();
        }
        catch (InvalidOperationException e)
        {
            Debug.LogError($"[Json] Could not write the object: {e.Message}");
            _buffer.ResetWrittenCount();
            return ReadOnlySpan<byte>.Empty;
        }
        return _buffer.WrittenSpan;
    }
}

/// <summary>A JSON array built item by item, written compactly in order; same values and rules as <see cref="JsonObjectWriter"/>.</summary>
public sealed class JsonArrayWriter
{
    private readonly List<JsonValue> _items = new();

    public int Count => _items.Count;

    public JsonArrayWriter Add(string? value) => Put(JsonValue.Of(value));
    public JsonArrayWriter Add(int value) => Put(JsonValue.Of(value));
    public JsonArrayWriter Add(long value) => Put(JsonValue.Of(value));
    public JsonArrayWriter Add(float value) => Put(JsonValue.Of(value));
    public JsonArrayWriter Add(double value) => Put(JsonValue.Of(value));
    public JsonArrayWriter Add(bool value) => Put(JsonValue.Of(value));
    public JsonArrayWriter Add(JsonObjectWriter? value) => Put(JsonValue.Of(value));
    public JsonArrayWriter Add(JsonArrayWriter? value) => Put(JsonValue.Of(value));
    public JsonArrayWriter AddNull() => Put(default);

    /// <summary>
    /// Adds a value whose kind is known at run time: null, string, bool, any integer type, float,
    /// double, decimal, or a nested writer. Anything else is written as its text, with a warning.
    /// </summary>
    public JsonArrayWriter AddValue(object? value) => Put(JsonValue.FromObject(value));

    public string ToJson() => JsonValue.Serialize(this);

    public override string ToString() => ToJson();

    internal void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartArray();
        foreach (var item in _items) item.WriteTo(writer);
        writer.WriteEndArray();
    }

    private JsonArrayWriter Put(JsonValue value)
    {
        _items.Add(value);
        return this;
    }
}

internal readonly struct JsonValue
{
    private enum Kind : byte { Null, String, Long, Float, Double, Bool, Object, Array }

    private readonly Kind _kind;
    private readonly long _long;
    private readonly double _double;
    private readonly object? _ref;

    private JsonValue(Kind kind, long l = 0, double d = 0, object? r = null)
    {
        _kind = kind;
        _long = l;
        _double = d;
        _ref = r;
    }

    public static JsonValue Of(string? v) => v == null ? default : new(Kind.String, r: v);
    public static JsonValue Of(int v) => new(Kind.Long, l: v);
    public static JsonValue Of(long v) => new(Kind.Long, l: v);
    public static JsonValue Of(float v) => new(Kind.Float, d: v);
    public static JsonValue Of(double v) => new(Kind.Double, d: v);
    public static JsonValue Of(bool v) => new(Kind.Bool, l: v ? 1 : 0);
    public static JsonValue Of(JsonObjectWriter? v) => v == null ? default : new(Kind.Object, r: v);
    public static JsonValue Of(JsonArrayWriter? v) => v == null ? default : new(Kind.Array, r: v);

    public static JsonValue FromObject(object? value)
    {
        switch (value)
        {
            case null: return default;
            case string s: return Of(s);
            case bool b: return Of(b);
            case int i: return Of(i);
            case long l: return Of(l);
            case short s16: return Of(s16);
            case byte u8: return Of(u8);
            case sbyte s8: return Of(s8);
            case ushort u16: return Of(u16);
            case uint u32: return Of(u32);
            case ulong u64 when u64 <= long.MaxValue: return Of((long)u64);
            case float f: return Of(f);
            case double d: return Of(d);
            case decimal m: return Of((double)m);
            case JsonObjectWriter o: return Of(o);
            case JsonArrayWriter a: return Of(a);
            default:
                Debug.LogWarning($"[Json] A {value.GetType().Name} was written as text.");
                return Of(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    public void WriteTo(Utf8JsonWriter writer)
    {
        switch (_kind)
        {
            case Kind.String: writer.WriteStringValue((string)_ref!); break;
            case Kind.Long: writer.WriteNumberValue(_long); break;
            case Kind.Float:
                var f = (float)_double;
                if (float.IsFinite(f)) writer.WriteNumberValue(f);
                else writer.WriteStringValue(NonFinite(f));
                break;
            case Kind.Double:
                if (double.IsFinite(_double)) writer.WriteNumberValue(_double);
                else writer.WriteStringValue(NonFinite(_double));
                break;
            case Kind.Bool: writer.WriteBooleanValue(_long != 0); break;
            case Kind.Object: ((JsonObjectWriter)_ref!).WriteTo(writer); break;
            case Kind.Array: ((JsonArrayWriter)_ref!).WriteTo(writer); break;
            default: writer.WriteNullValue(); break;
        }
    }

    public static string Serialize(JsonObjectWriter o) => Serialize(o, null);

    public static string Serialize(JsonArrayWriter a) => Serialize(null, a);

    private static string Serialize(JsonObjectWriter? o, JsonArrayWriter? a)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        try
        {
            using var writer = new Utf8JsonWriter(buffer, JsonUtil.WriterOptions);
            if (o != null) o.WriteTo(writer);
            else a!.WriteTo(writer);
        }
        catch (InvalidOperationException e)
        {
            // Only a writer nested inside itself gets here (the depth limit stops the loop).
            Debug.LogError($"[Json] Could not write the object: {e.Message}");
            return string.Empty;
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static string NonFinite(double d) => double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";
}
