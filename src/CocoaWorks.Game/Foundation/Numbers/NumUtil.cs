using System.Globalization;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Foundation.Numbers;

/// <summary>
/// Display form of amounts: at most three leading digits, up to two cut decimals and a unit
/// suffix (K, M, B, T, then AA … ZZ). Coins are doubles, table values floats, counts ints.
/// Each form can also be written into a character span (<see cref="Format(double, Span{char})"/>
/// and the others), for labels redrawn from the frame loop: those make no string.
/// </summary>
public static partial class NumUtil
{
    /// <summary>Index of the last suffix ("ZZ"); larger groups are shown with it.</summary>
    public const int MaxGroup = 679;

    /// <summary>Room for any short form (a sign, three digits, two decimals, a two-letter suffix) and to spare.</summary>
    public const int MaxShortLength = 16;

    /// <summary>Room for the whole digits of any double (a sign and 309 digits).</summary>
    public const int MaxWholeDigits = 310;

    private const int LetterGroupStart = 4;
    private static readonly string[] FirstSuffixes = { "K", "M", "B", "T" };
    private static readonly string[] Suffixes = BuildSuffixes();

    // An explicit static constructor builds the suffix table on the first call of any kind, when
    // the wallet is first shown, not lazily in the frame whose amount first reaches 1,000.
    static NumUtil()
    {
    }

    /// <summary>Short form of a coin amount, rounded to a whole number first (halves away from zero).</summary>
    public static string NumToString(double value)
    {
        Span<char> shown = stackalloc char[MaxShortLength];
        return new string(shown[..Format(value, shown)]);
    }

    /// <summary>Short form of a count.</summary>
    public static string NumToString(int value)
    {
        Span<char> shown = stackalloc char[MaxShortLength];
        return new string(shown[..Format(value, shown)]);
    }

    /// <summary>
    /// Short form of a table value: below 10^7 its 7-digit decimal text cut at the point
    /// (2.7 shows 2); from 10^7 on it is taken as a coin amount.
    /// </summary>
    public static string NumToString(float value)
    {
        Span<char> shown = stackalloc char[MaxShortLength];
        return new string(shown[..Format(value, shown)]);
    }

    /// <summary><see cref="NumToString(double)"/> into <paramref name="into"/> (<see cref="MaxShortLength"/> characters); returns the length.</summary>
    public static int Format(double value, Span<char> into)
    {
        Span<char> digits = stackalloc char[MaxWholeDigits];
        return StringTransfer(digits[..WholeDigits(value, digits)], into);
    }

    /// <summary><see cref="NumToString(int)"/> into <paramref name="into"/>; returns the length.</summary>
    public static int Format(int value, Span<char> into)
    {
        Span<char> digits = stackalloc char[12];
        value.TryFormat(digits, out var n, default, CultureInfo.InvariantCulture);
        return StringTransfer(digits[..n], into);
    }

    /// <summary><see cref="NumToString(float)"/> into <paramref name="into"/>; returns the length.</summary>
    public static int Format(float value, Span<char> into)
    {
        if (!float.IsFinite(value)) return Zero(into);
        if (Math.Abs(value) >= 1e7f) return Format((double)value, into);
        Span<char> text = stackalloc char[48];
        value.TryFormat(text, out var n, "G7", CultureInfo.InvariantCulture);
        // G7 may switch to exponent form (1E-05, 1E+07); read it back and cut toward zero.
        var cut = decimal.Truncate(decimal.Parse(text[..n], NumberStyles.Float, CultureInfo.InvariantCulture));
        cut.TryFormat(text, out n, default, CultureInfo.InvariantCulture);
        return StringTransfer(text[..n], into);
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
        Span<char> shown = stackalloc char[MaxShortLength];
        return new string(shown[..StringTransfer(text, shown)]);
    }

    /// <summary><see cref="StringTransfer(string)"/> into <paramref name="into"/> (<see cref="MaxShortLength"/> characters); returns the length.</summary>
    public static int StringTransfer(ReadOnlySpan<char> text, Span<char> into)
    {
        var dot = text.IndexOf('.');
        var integer = dot >= 0 ? text[..dot] : text;
        var negative = integer.Length > 0 && integer[0] == '-';
        var digits = negative ? integer[1..] : integer;
        if (!AllDigits(digits))
        {
            Debug.LogWarning("[NumUtil] not a number: " + text.ToString());
            return Zero(into);
        }
        // The sign is kept out of the digit count, so -123 stays -123 and -123456 reads -123.45K.
        var n = digits.Length;
        if (n < 4)
        {
            if (digits.SequenceEqual("0")) return Zero(into);
            integer.CopyTo(into);
            return integer.Length;
        }

        var group = Math.Min((n - 4) / 3, MaxGroup);
        var leadLength = (n - 4) % 3 + 1;
        var suffix = Suffixes[group];
        var at = 0;
        if (negative) into[at++] = '-';
        digits[..leadLength].CopyTo(into[at..]);
        at += leadLength;
        var d1 = digits[leadLength];
        var d2 = digits[leadLength + 1];
        if (d1 != '0' || d2 != '0')
        {
            into[at++] = '.';
            into[at++] = d1;
            if (d2 != '0') into[at++] = d2;
        }
        suffix.AsSpan().CopyTo(into[at..]);
        return at + suffix.Length;
    }

    private static int Zero(Span<char> into)
    {
        into[0] = '0';
        return 1;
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
        Span<char> digits = stackalloc char[MaxWholeDigits];
        return new string(digits[..WholeDigits(value, digits)]);
    }

    /// <summary><see cref="WholeDigits(double)"/> into <paramref name="into"/> (<see cref="MaxWholeDigits"/> characters); returns the length.</summary>
    public static int WholeDigits(double value, Span<char> into)
    {
        if (!double.IsFinite(value)) return Zero(into);
        var rounded = Math.Round(value, MidpointRounding.AwayFromZero);
        if (rounded == 0) return Zero(into);
        var negative = rounded < 0;
        // "E14" gives exactly 15 significant digits and a decimal exponent, never more.
        Span<char> e = stackalloc char[32];
        Math.Abs(rounded).TryFormat(e, out var written, "E14", CultureInfo.InvariantCulture);
        e = e[..written];
        var exponentAt = e.IndexOf('E');
        var exponent = int.Parse(e[(exponentAt + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        Span<char> mantissa = stackalloc char[15];
        mantissa[0] = e[0];
        e.Slice(2, 14).CopyTo(mantissa[1..]);
        var length = exponent + 1;
        var at = 0;
        if (negative) into[at++] = '-';
        if (length <= 15)
        {
            mantissa[..length].CopyTo(into[at..]);
            return at + length;
        }
        mantissa.CopyTo(into[at..]);
        at += 15;
        into.Slice(at, length - 15).Fill('0');
        return at + length - 15;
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
