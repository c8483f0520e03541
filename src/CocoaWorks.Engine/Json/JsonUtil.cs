using System.Globalization;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace CocoaWorks.Engine.Json;

/// <summary>
/// Plain records to and from JSON with System.Text.Json, the way the game's tables and saves
/// need it:
/// - public fields and properties are read and written by their exact (case-sensitive) name;
/// - members missing from the text keep the values the record starts with; extra members are ignored;
/// - any JSON number reads into float and double members, also when quoted ("2.5");
/// - an int or long member accepts a number with no fractional part in any notation (1, 1.0, 1e3,
///   quoted or not); a number with a fraction (1.5) or out of range is an error, so a mistake
///   in a table shows up instead of being silently truncated;
/// - comments and trailing commas are allowed;
/// - text that cannot be read gives null and one log line; nothing is thrown.
/// Output is compact with non-ASCII text unescaped; members come in declaration order, properties
/// before fields (records that are all fields, as the game's are, keep their order exactly).
/// </summary>
public static class JsonUtil
{
    /// <summary>The cached, read-only options behind every call.</summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    internal static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    /// <summary>Reads a record; null (and a log line) when the text is empty or not a valid <typeparamref name="T"/>.</summary>
    public static T? FromJson<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Debug.LogError($"[Json] Could not read {typeof(T).Name}: the text is empty.");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // The text itself stays out of the log: it may be large or hold a login token.
            Debug.LogError($"[Json] Could not read {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Reads a bare JSON array as the one member of a wrapper record: the text becomes
    /// {"member": text} before it is read into <typeparamref name="T"/>.
    /// </summary>
    public static T? FromJsonWrapped<T>(string? arrayText, string member) where T : class
    {
        if (string.IsNullOrWhiteSpace(arrayText))
        {
            Debug.LogError($"[Json] Could not read {typeof(T).Name}: the text is empty.");
            return null;
        }
        return FromJson<T>("{" + JsonSerializer.Serialize(member ?? string.Empty, Options) + ":" + arrayText + "}");
    }

    /// <summary>The record as compact JSON; "" (and a log line) when it cannot be written.</summary>
    public static string ToJson(object? value)
    {
        try
        {
            return JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Debug.LogError($"[Json] Could not write {value?.GetType().Name}: {e.Message}");
            return string.Empty;
        }
    }

    /// <summary>
    /// The same rules, with the members of the types a source generator has described read by its
    /// code rather than by reflection (no emitted accessors at start-up); any other type still by
    /// reflection. The generator must include fields, as these rules do.
    /// </summary>
    public static JsonSerializerOptions OptionsWith(IJsonTypeInfoResolver generated)
    {
        ArgumentNullException.ThrowIfNull(generated);
        var o = new JsonSerializerOptions(Options)
        {
            TypeInfoResolver = JsonTypeInfoResolver.Combine(generated, new DefaultJsonTypeInfoResolver()),
        };
        o.MakeReadOnly();
        return o;
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            WriteIndented = false,
        };
        o.Converters.Add(new WholeNumberConverter<int>());
        o.Converters.Add(new WholeNumberConverter<long>());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    /// <summary>Reads whole numbers written in any notation (1, 1.0, 1e3, "7"); refuses fractions.</summary>
    private sealed class WholeNumberConverter<T> : JsonConverter<T>
        where T : struct, IBinaryInteger<T>
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Number)
            {
                if (typeof(T) == typeof(int) && reader.TryGetInt32(out var i)) return T.CreateTruncating(i);
                if (typeof(T) == typeof(long) && reader.TryGetInt64(out var l)) return T.CreateTruncating(l);
                return FromWhole(reader.GetDouble());
            }
            if (reader.TokenType == JsonTokenType.String)
            {
                var s = reader.GetString();
                if (T.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)) return parsed;
                if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return FromWhole(d);
            }
            throw new JsonException($"expected a whole number for {typeof(T).Name}");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(long.CreateTruncating(value));

        public override T ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var s = reader.GetString();
            return T.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
                ? v
                : throw new JsonException($"expected a whole number key for {typeof(T).Name}");
        }

        public override void WriteAsPropertyName(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WritePropertyName(value.ToString(null, CultureInfo.InvariantCulture));

        private T FromWhole(double d)
        {
            if (double.IsFinite(d) && Math.Floor(d) == d)
            {
                try { return T.CreateChecked(d); }
                catch (OverflowException) { }
            }
            throw new JsonException($"{d.ToString(CultureInfo.InvariantCulture)} is not a whole {typeof(T).Name}");
        }
    }
}
