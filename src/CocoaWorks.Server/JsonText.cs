using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Unicode;

namespace CocoaWorks.Server;

/// <summary>
/// JSON may spell text that is not Unicode (a lone surrogate escape such as "\ud800", or bytes that
/// are not UTF-8); reading it as a string throws. Bodies and stored documents are checked once, up
/// front, so that no reader downstream meets such a string and nothing stored hands one out again.
/// The check reads each string where it lies: only a string with escapes is decoded to prove them.
/// </summary>
internal static class JsonText
{
    public static bool IsValid(JsonElement element)
    {
        try { return Walk(element); }
        catch (InvalidOperationException) { return false; }
        catch (ArgumentException) { return false; }
    }

    /// <summary>
    /// <see cref="IsValid(JsonElement)"/> for every member of the object but the one named
    /// <paramref name="skipped"/>, whose value the caller reads and checks itself.
    /// </summary>
    public static bool IsValidExcept(JsonElement obj, string skipped)
    {
        try
        {
            foreach (var member in obj.EnumerateObject())
            {
                if (!IsText(JsonMarshal.GetRawUtf8PropertyName(member), member)) return false;
                if (!member.NameEquals(skipped) && !Walk(member.Value)) return false;
            }
            return true;
        }
        catch (InvalidOperationException) { return false; }
        catch (ArgumentException) { return false; }
    }

    /// <summary>
    /// A string value as the UTF-8 bytes it stands for (escapes undone), with no string made on the
    /// way; false when it is not valid Unicode text. The array is the text's exact length.
    /// </summary>
    public static bool TryGetUtf8(JsonElement value, out byte[] utf8)
    {
        utf8 = [];
        var raw = JsonMarshal.GetRawUtf8Value(value);
        // A string's raw value comes with its quotes; unescaped content can hold no quote of its own.
        var quoted = raw.Length >= 2 && raw[0] == (byte)'"';
        var content = quoted ? raw[1..^1] : raw;
        if (content.IndexOf((byte)'\\') < 0)
        {
            if (!Utf8.IsValid(content)) return false;
            utf8 = content.ToArray();
            return true;
        }
        // Escapes only ever shorten: the raw length bounds the text. The reader undoes them and
        // refuses lone surrogates; it reads the token with its quotes.
        byte[]? withQuotes = null;
        var text = ArrayPool<byte>.Shared.Rent(content.Length);
        try
        {
            var token = raw;
            if (!quoted)
            {
                withQuotes = ArrayPool<byte>.Shared.Rent(content.Length + 2);
                withQuotes[0] = (byte)'"';
                content.CopyTo(withQuotes.AsSpan(1));
                withQuotes[content.Length + 1] = (byte)'"';
                token = withQuotes.AsSpan(0, content.Length + 2);
            }
            var reader = new Utf8JsonReader(token);
            if (!reader.Read() || reader.TokenType != JsonTokenType.String) return false;
            var length = reader.CopyString(text);
            if (!Utf8.IsValid(text.AsSpan(0, length))) return false;
            utf8 = text.AsSpan(0, length).ToArray();
            return true;
        }
        catch (InvalidOperationException) { return false; }
        catch (JsonException) { return false; }
        finally
        {
            if (withQuotes is not null) ArrayPool<byte>.Shared.Return(withQuotes);
            ArrayPool<byte>.Shared.Return(text);
        }
    }

    private static bool Walk(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return IsText(JsonMarshal.GetRawUtf8Value(element), element);
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    if (!IsText(JsonMarshal.GetRawUtf8PropertyName(member), member)) return false;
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

    private static bool IsText(ReadOnlySpan<byte> raw, JsonElement value)
    {
        if (raw.IndexOf((byte)'\\') < 0) return Utf8.IsValid(raw);
        _ = value.GetString();
        return true;
    }

    private static bool IsText(ReadOnlySpan<byte> raw, JsonProperty member)
    {
        if (raw.IndexOf((byte)'\\') < 0) return Utf8.IsValid(raw);
        _ = member.Name;
        return true;
    }
}
