using System.Globalization;

namespace CocoaWorks.Game.Features.Upgrades;

/// <summary>
/// What an upgrade row prints for its value and its gain: both in one unit, both rounded the same
/// way, the gain being the change the player will see on the next level (shown next − shown now).
/// </summary>
public static class UpgradeRowText
{
    public enum Kind
    {
        /// <summary>A fraction shown as a percentage ("12 %", "+3 %").</summary>
        Percent,
        /// <summary>Counts, loads and store sizes, in whole units.</summary>
        Whole,
        /// <summary>A duration in seconds, where less is better.</summary>
        Seconds,
        /// <summary>Anything else (rates, prices), to two decimals.</summary>
        Plain,
    }

    public const string SecondsId = "ui_upgrade_seconds";
    public const string FasterId = "ui_upgrade_faster";

    private static readonly HashSet<string> SecondsSheets = new(StringComparer.Ordinal) { "TreeRecovery", "MC_CowRecovery" };

    private static readonly HashSet<string> PlainSheets = new(StringComparer.Ordinal)
    {
        "EfficiencyOfWorkers", "ChocolateUnitPrice", "MC_EfficiencyOfWorkers", "MC_ChocolateUnitPrice",
    };

    /// <summary>The kind of a sheet's numbers: its area row's percentage flag first, then the sheet itself.</summary>
    public static Kind KindOf(string sheet, bool percentage)
    {
        if (percentage) return Kind.Percent;
        if (SecondsSheets.Contains(sheet)) return Kind.Seconds;
        if (PlainSheets.Contains(sheet)) return Kind.Plain;
        return Kind.Whole;
    }

    /// <summary>The number as the row shows it, before its unit.</summary>
    public static decimal Shown(Kind kind, float value)
    {
        if (!float.IsFinite(value)) return 0m;
        var v = (decimal)value;
        return kind switch
        {
            Kind.Percent => Math.Round(v * 100m, 1, MidpointRounding.AwayFromZero),
            Kind.Whole or Kind.Seconds => Math.Round(v, 0, MidpointRounding.AwayFromZero),
            _ => Math.Round(v, 2, MidpointRounding.AwayFromZero),
        };
    }

    /// <summary>The value's text, e.g. "12 %", "35", "300 s", "2.64".</summary>
    public static string Value(Kind kind, float value, Func<string, string> text) => WithUnit(kind, Shown(kind, value), text);

    /// <summary>
    /// The gain's text, e.g. "+3 %", "+2", "4 s faster", "+0.34"; empty when the next level shows
    /// no change.
    /// </summary>
    public static string Gain(Kind kind, float value, float next, Func<string, string> text)
    {
        var gain = Shown(kind, next) - Shown(kind, value);
        if (gain == 0m) return "";
        if (kind == Kind.Seconds && gain < 0m)
            return Fill(text(FasterId), "{0} faster", WithUnit(kind, -gain, text));
        return (gain > 0m ? "+" : "-") + WithUnit(kind, Math.Abs(gain), text);
    }

    private static string WithUnit(Kind kind, decimal shown, Func<string, string> text)
    {
        var number = Number(shown);
        return kind switch
        {
            Kind.Percent => number + " %",
            Kind.Seconds => Fill(text(SecondsId), "{0} s", number),
            _ => number,
        };
    }

    private static string Number(decimal d) => d.ToString("0.##", CultureInfo.InvariantCulture);

    // A missing or broken text falls back to the English form rather than showing a raw id.
    private static string Fill(string? format, string fallback, string arg)
    {
        var f = string.IsNullOrEmpty(format) || !format.Contains("{0}", StringComparison.Ordinal) ? fallback : format;
        return f.Replace("{0}", arg, StringComparison.Ordinal);
    }
}
