using System.Globalization;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Data.Numbers;

/// <summary>
/// Display form of amounts: at most three leading digits, up to two cut decimals and a unit
/// suffix (K, M, B, T, then AA … ZZ). Coins are doubles, table values floats, counts ints.
/// </summary>
public static partial class NumUtil
{
    /// <summary>Index of the last suffix ("ZZ"); larger groups are shown with it.</summary>
    public const int MaxGroup = 679;

    private const int LetterGroupStart = 4;
    private static readonly string[] FirstSuffixes = { "K", "M", "B", "T" };
    private static readonly string[] Suffixes = BuildSuffixes();

    /// <summary>Short form of a coin amount, rounded to a whole number first (halves away from zero).</summary>
    public static string NumToString(double value) => StringTransfer(WholeDigits(value));

    /// <summary>Short form of a count.</summary>
    public static string NumToString(int value) => StringTransfer(value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Short form of a table value: below 10^7 its 7-digit decimal text cut at the point
    /// (2.7 shows 2); from 10^7 on it is taken as a coin amount.
    /// </summary>
    public static string NumToString(float value)
    {
        if (!float.IsFinite(value)) return "0";
        if (Math.Abs(value) >= 1e7f) return NumToString((double)value);
        var text = value.ToString("G7", CultureInfo.InvariantCulture);
        // G7 may switch to exponent form (1E-05, 1E+07); read it back and cut toward zero.
        var cut = decimal.Truncate(decimal.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture));
        return StringTransfer(cut.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Short form of a decimal text. Values up to 999 show in full; the digits after the lead
    /// are cut, not rounded; trailing zero decimals are dropped. Text that is not a number
    /// logs and shows "0".
    /// </summary>
    public static string StringTransfer(string? text)
    {
        if (text == null)
        {
            Debug.LogWarning("[NumUtil] no number to show");
            return "0";
        }
        var dot = text.IndexOf('.');
        var integer = dot >= 0 ? text.AsSpan(0, dot) : text.AsSpan();
        var negative = integer.Length > 0 && integer[0] == '-';
        var digits = negative ? integer[1..] : integer;
        if (!AllDigits(digits))
        {
            Debug.LogWarning("[NumUtil] not a number: " + text);
            return "0";
        }
        // The sign is kept out of the digit count, so -123 stays -123 and -123456 reads -123.45K.
        var n = digits.Length;
        if (n < 4) return digits.SequenceEqual("0") ? "0" : integer.ToString();

        var group = Math.Min((n - 4) / 3, MaxGroup);
        var leadLength = (n - 4) % 3 + 1;
        var suffix = Suffixes[group];
        Span<char> buffer = stackalloc char[1 + 3 + 3 + 2];
        var at = 0;
        if (negative) buffer[at++] = '-';
        digits[..leadLength].CopyTo(buffer[at..]);
        at += leadLength;
        var d1 = digits[leadLength];
        var d2 = digits[leadLength + 1];
        if (d1 != '0' || d2 != '0')
        {
            buffer[at++] = '.';
            buffer[at++] = d1;
            if (d2 != '0') buffer[at++] = d2;
        }
        suffix.AsSpan().CopyTo(buffer[at..]);
        at += suffix.Length;
        return new string(buffer[..at]);
    }

    /// <summary>The unit suffix of a thousands group (0 = "K"), capped at "ZZ"; "" for a negative group.</summary>
    public static string Suffix(int group)
    {
        if (group < 0) return "";
        return Suffixes[Math.Min(group, MaxGroup)];
    }

    /// <summary>The general float format: up to 7 significant digits, invariant culture.</summary>
    public static string GeneralFloat(float value) =>
        float.IsFinite(value) ? value.ToString("G7", CultureInfo.InvariantCulture) : "0";

    /// <summary>
    /// A double rounded to a whole number in plain decimal digits: at most 15 significant
    /// digits, the rest written as zeros, a leading minus when negative. NaN and infinities give "0".
    /// </summary>
    public static string WholeDigits(double value)
    {
        if (!double.IsFinite(value)) return "0";
        var rounded = Math.Round(value, MidpointRounding.AwayFromZero);
        if (rounded == 0) return "0";
        var negative = rounded < 0;
        // "E14" gives exactly 15 significant digits and a decimal exponent, never more.
        var e = Math.Abs(rounded).ToString("E14", CultureInfo.InvariantCulture);
        var exponentAt = e.IndexOf('E');
        var exponent = int.Parse(e.AsSpan(exponentAt + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        Span<char> mantissa = stackalloc char[15];
        mantissa[0] = e[0];
        e.AsSpan(2, 14).CopyTo(mantissa[1..]);
        var length = exponent + 1;
        var sb = new System.Text.StringBuilder(length + 1);
        if (negative) sb.Append('-');
        if (length <= 15)
        {
            sb.Append(mantissa[..length]);
        }
        else
        {
            sb.Append(mantissa);
            sb.Append('0', length - 15);
        }
        return sb.ToString();
    }

    private static bool AllDigits(ReadOnlySpan<char> s)
    {
        if (s.IsEmpty) return false;
        foreach (var c in s)
        {
            if (c < '0' || c > '9') return false;
        }
        return true;
    }

    private static string[] BuildSuffixes()
    {
        var all = new string[MaxGroup + 1];
        for (var g = 0; g <= MaxGroup; g++)
        {
            if (g < LetterGroupStart)
            {
                all[g] = FirstSuffixes[g];
                continue;
            }
            var k = g - LetterGroupStart;
            all[g] = string.Concat(((char)('A' + k / 26)).ToString(), ((char)('A' + k % 26)).ToString());
        }
        return all;
    }
}
