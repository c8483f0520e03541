using System.Text;

namespace CocoaWorks.Game.Localization;

/// <summary>
/// Fills numbered placeholders ("{0}", "{1}", …) of a localized text. Unlike string.Format it
/// never throws: a placeholder without a value and any other brace stay as written, so a
/// translation with a stray brace still shows.
/// </summary>
public static class TextFormat
{
    public static string Fill(string? text, IReadOnlyList<string?>? args)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (args == null || args.Count == 0 || text.IndexOf('{') < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '{' && TryReadIndex(text, i, out var index, out var end) && index < args.Count)
            {
                sb.Append(args[index]);
                i = end + 1;
                continue;
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>Fills placeholders with values written in the invariant culture.</summary>
    public static string Format(string? text, params object?[] args)
    {
        if (args.Length == 0) return text ?? "";
        var strings = new string?[args.Length];
        for (var i = 0; i < args.Length; i++) strings[i] = args[i] switch
        {
            null => "",
            IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            var o => o.ToString(),
        };
        return Fill(text, strings);
    }

    /// <summary>The placeholder numbers a text uses, in order of first appearance.</summary>
    public static IReadOnlyList<int> Placeholders(string? text)
    {
        var found = new List<int>();
        if (string.IsNullOrEmpty(text)) return found;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '{' && TryReadIndex(text, i, out var index, out var end))
            {
                if (!found.Contains(index)) found.Add(index);
                i = end;
            }
        }
        return found;
    }

    private static bool TryReadIndex(string text, int open, out int index, out int close)
    {
        index = 0;
        close = -1;
        var i = open + 1;
        var digits = 0;
        while (i < text.Length && text[i] >= '0' && text[i] <= '9')
        {
            if (digits == 6) return false;
            index = index * 10 + (text[i] - '0');
            digits++;
            i++;
        }
        if (digits == 0 || i >= text.Length || text[i] != '}') return false;
        close = i;
        return true;
    }
}
