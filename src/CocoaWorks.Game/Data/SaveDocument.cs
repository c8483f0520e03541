using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace CocoaWorks.Game.Data;

/// <summary>
/// The save document: the version and five typed sections of key/value pairs, as written to
/// the save file and uploaded to the game server. Compact UTF-8 JSON, members in the order
/// "__version__", "String", "Int", "Double", "Long", "Float". Doubles and floats are written
/// in their shortest form that reads back to the same value.
///
/// Reading accepts a value in any JSON form whose text parses as the section's type (a quoted
/// number as well as a bare one). Parsing never throws: it reports what went wrong.
/// </summary>
public sealed class SaveDocument
{
    public const string VersionMember = "__version__";
    public const string StringSection = "String";
    public const string IntSection = "Int";
    public const string DoubleSection = "Double";
    public const string LongSection = "Long";
    public const string FloatSection = "Float";

    /// <summary>The order in which sections are read and applied.</summary>
    private static readonly string[] ReadOrder = { DoubleSection, FloatSection, LongSection, StringSection, IntSection };

    /// <summary>"__version__", or null when the document has none.</summary>
    public int? Version;
    public readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    public readonly Dictionary<string, double> Doubles = new(StringComparer.Ordinal);
    public readonly Dictionary<string, long> Longs = new(StringComparer.Ordinal);
    public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    /// <summary>The member text of each double and long, as it appeared in the document.</summary>
    public readonly Dictionary<string, string> NumberTexts = new(StringComparer.Ordinal);

    public int ValueCount => Strings.Count + Ints.Count + Doubles.Count + Longs.Count + Floats.Count;

    public enum Outcome
    {
        /// <summary>Every section read.</summary>
        Complete,
        /// <summary>Not JSON at all.</summary>
        NotJson,
        /// <summary>JSON, but not a well-formed save: <see cref="Error"/> says why; sections read before the fault are kept.</summary>
        Faulty,
    }

    public Outcome Result { get; private set; }

    /// <summary>Whether the document is an object whose "__version__" is absent or an integer.</summary>
    public bool HeaderRead { get; private set; }
    public string? Error { get; private set; }

    /// <summary>
    /// Reads a document. Sections are read in the order Double, Float, Long, String, Int and the
    /// first fault stops the reading, keeping what was read before it. Callers that must not act
    /// on a partial document check <see cref="Result"/> first.
    /// </summary>
    public static SaveDocument Parse(string? text)
    {
        var doc = new SaveDocument();
        if (string.IsNullOrEmpty(text))
        {
            doc.Result = Outcome.NotJson;
            doc.Error = "empty text";
            return doc;
        }
        JsonDocument json;
        try { json = JsonDocument.Parse(text); }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            doc.Result = Outcome.NotJson;
            doc.Error = e.Message;
            return doc;
        }
        using (json)
        {
            try { doc.Error = doc.Read(json.RootElement); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                // A key or a string that is not Unicode text (a lone surrogate escape): the document is damaged.
                doc.Error = "the document holds text that is not valid Unicode: " + e.Message;
            }
            doc.Result = doc.Error == null ? Outcome.Complete : Outcome.Faulty;
        }
        return doc;
    }

    private string? Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return $"the document is a JSON {root.ValueKind}, not an object";
        if (root.TryGetProperty(VersionMember, out var v))
        {
            if (!CocoaWorks.SaveFormat.SaveVersion.TryRead(v, out var version))
                return $"\"{VersionMember}\" is not an integer: {v.GetRawText()}";
            Version = version;
        }
        HeaderRead = true;
        foreach (var section in ReadOrder)
        {
            if (!root.TryGetProperty(section, out var members)) return $"section \"{section}\" is missing";
            if (members.ValueKind != JsonValueKind.Object) return $"section \"{section}\" is a JSON {members.ValueKind}, not an object";
            foreach (var member in members.EnumerateObject())
            {
                if (!TryText(member.Value, out var text)) return $"\"{section}\".\"{member.Name}\" is a JSON {member.Value.ValueKind}";
                if (!Accept(section, member.Name, text)) return $"\"{section}\".\"{member.Name}\" = {member.Value.GetRawText()} is not a valid {section}";
            }
        }
        return null;
    }

    private bool Accept(string section, string key, string text)
    {
        switch (section)
        {
            case DoubleSection:
                if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d)) return false;
                Put(key, SaveType.Double);
                Doubles[key] = d;
                NumberTexts[key] = text;
                return true;
            case FloatSection:
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f)) return false;
                Put(key, SaveType.Float);
                Floats[key] = f;
                return true;
            case LongSection:
                if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return false;
                Put(key, SaveType.Long);
                Longs[key] = l;
                NumberTexts[key] = text;
                return true;
            case IntSection:
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return false;
                Put(key, SaveType.Int);
                Ints[key] = i;
                return true;
            default:
                Put(key, SaveType.String);
                Strings[key] = text;
                return true;
        }
    }

    // A key lives in one section only: the section read last wins, as it would in the store.
    private void Put(string key, SaveType type)
    {
        if (type != SaveType.Double && Doubles.Remove(key)) NumberTexts.Remove(key);
        if (type != SaveType.Float) Floats.Remove(key);
        if (type != SaveType.Long && Longs.Remove(key)) NumberTexts.Remove(key);
        if (type != SaveType.String) Strings.Remove(key);
        if (type != SaveType.Int) Ints.Remove(key);
    }

    /// <summary>A value's text: a string's content or a number's literal; other kinds have none.</summary>
    private static bool TryText(JsonElement value, out string text)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                text = value.GetString() ?? "";
                return true;
            case JsonValueKind.Number:
                text = value.GetRawText();
                return true;
            default:
                text = "";
                return false;
        }
    }

    /// <summary>Writes a document from the five mirrors (compact, members in the fixed order).</summary>
    public static void Write(Utf8JsonWriter w, int version,
        Dictionary<string, string> strings, Dictionary<string, int> ints, Dictionary<string, double> doubles,
        Dictionary<string, long> longs, Dictionary<string, float> floats)
    {
        w.WriteStartObject();
        w.WriteNumber(VersionMember, version);
        w.WriteStartObject(StringSection);
        foreach (var kv in strings) w.WriteString(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteStartObject(IntSection);
        foreach (var kv in ints) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteStartObject(DoubleSection);
        foreach (var kv in doubles) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteStartObject(LongSection);
        foreach (var kv in longs) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteStartObject(FloatSection);
        foreach (var kv in floats) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>Writes this document (tests, tools).</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
            Write(w, Version ?? 0, Strings, Ints, Doubles, Longs, Floats);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
