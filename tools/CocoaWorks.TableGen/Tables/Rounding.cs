namespace CocoaWorks.TableGen.Tables;

/// <summary>Designer's rounding: table numbers are kept short.</summary>
public static class Rounding
{
    /// <summary>Rounds to a number of significant digits (0 stays 0).</summary>
    public static double Significant(double value, int digits)
    {
        if (value == 0 || double.IsNaN(value) || double.IsInfinity(value)) return value;
        var scale = Math.Pow(10, digits - 1 - (int)Math.Floor(Math.Log10(Math.Abs(value))));
        return Math.Round(value * scale, MidpointRounding.AwayFromZero) / scale;
    }

    /// <summary>The smallest step of the last significant digit of a value.</summary>
    public static double Step(double value, int digits)
    {
        if (value == 0) return 1;
        return Math.Pow(10, (int)Math.Floor(Math.Log10(Math.Abs(value))) - (digits - 1));
    }
}
