/*
 * Pins down how NumUtil turns numbers and digit strings into short display text such as 1.23K, and
 * into whole digits. The double, float and int overloads are tested apart because they treat
 * fractions differently, and StringTransfer is fed text directly to reach sizes no double can
 * hold. Suffixes are compared with a separately enumerated list, and the span-writing forms with
 * their string twins. Log output goes to a memory sink for the length of a test, which lets the
 * bad-text cases check that something was logged.
 */
using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation.Numbers;

namespace CocoaWorks.Game.Tests.Numbers;

public sealed class NumUtilTests : IDisposable
{
    private readonly MemoryLogSink _log = new();

    public NumUtilTests() => Debug.SetSinks(_log);

    /// <summary>
    /// The sinks are set through a static call, so the console sink is put back for whatever runs
    /// next.
    /// </summary>
    public void Dispose() => Debug.SetSinks(new ConsoleLogSink());

    /// <summary>
    /// A double is first rounded to a whole number, halves away from zero, so 2.5 gives 3 and 999.5
    /// becomes 1000 and shows 1K. Scaling then cuts after two decimals instead of rounding: 1999 is
    /// 1.99K. Trailing zeros go, so 1050000 is 1.05M but 1500000 is 1.5M. A negative that rounds to
    /// zero, like -0.4, loses its sign.
    /// </summary>
    [Theory]
    [InlineData(0d, "0")]
    [InlineData(7d, "7")]
    [InlineData(999d, "999")]
    [InlineData(1000d, "1K")]
    [InlineData(1234d, "1.23K")]
    [InlineData(1999d, "1.99K")]
    [InlineData(12345d, "12.34K")]
    [InlineData(100000d, "100K")]
    [InlineData(100500d, "100.5K")]
    [InlineData(123456d, "123.45K")]
    [InlineData(1000000d, "1M")]
    [InlineData(1050000d, "1.05M")]
    [InlineData(1500000d, "1.5M")]
    [InlineData(999999999d, "999.99M")]
    [InlineData(1e9, "1B")]
    [InlineData(4.56e12, "4.56T")]
    [InlineData(1e15, "1AA")]
    [InlineData(7e18, "7AB")]
    [InlineData(45.6e6, "45.6M")]
    [InlineData(2.5, "3")]
    [InlineData(1.5, "2")]
    [InlineData(0.4, "0")]
    [InlineData(999.5, "1K")]
    [InlineData(-2.5, "-3")]
    [InlineData(-0.4, "0")]
    [InlineData(-5d, "-5")]
    [InlineData(-123d, "-123")]
    [InlineData(-1234d, "-1.23K")]
    [InlineData(-12345d, "-12.34K")]
    [InlineData(-123456d, "-123.45K")]
    [InlineData(-1e15, "-1AA")]
    [InlineData(double.MaxValue, "179.76DT")]
    public void Coin_amounts_show_in_short_form(double amount, string expected)
    {
        Assert.Equal(expected, NumUtil.NumToString(amount));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    [InlineData(-0.0)]
    public void Amounts_that_are_not_numbers_show_zero(double amount)
    {
        Assert.Equal("0", NumUtil.NumToString(amount));
        Assert.Equal("0", NumUtil.WholeDigits(amount));
    }

    /// <summary>
    /// Unlike doubles, small floats are cut toward zero: 999.9 stays 999 where the double 999.5
    /// already reads 1K. The cases on both sides of ten million, 9999999 and 1e7, guard the switch
    /// between the two ways of reading a float.
    /// </summary>
    [Theory]
    [InlineData(2.7f, "2")]
    [InlineData(-2.7f, "-2")]
    [InlineData(0.99f, "0")]
    [InlineData(1e-5f, "0")]
    [InlineData(-1e-5f, "0")]
    [InlineData(999.9f, "999")]
    [InlineData(1234.5f, "1.23K")]
    [InlineData(9999999f, "9.99M")]
    [InlineData(1e7f, "10M")]
    [InlineData(3e16f, "30AA")]
    [InlineData(-3e16f, "-30AA")]
    [InlineData(float.MaxValue, "340.28AH")]
    [InlineData(float.NaN, "0")]
    [InlineData(float.PositiveInfinity, "0")]
    [InlineData(float.NegativeInfinity, "0")]
    public void Table_values_are_cut_at_the_point_below_ten_million(float value, string expected)
    {
        Assert.Equal(expected, NumUtil.NumToString(value));
    }

    /// <summary>
    /// int.MinValue has no positive counterpart in int, so its case fails if the sign is dropped by
    /// negating the int itself.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(42, "42")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(-999, "-999")]
    [InlineData(-1000, "-1K")]
    [InlineData(int.MaxValue, "2.14B")]
    [InlineData(int.MinValue, "-2.14B")]
    public void Counts_show_in_short_form(int count, string expected)
    {
        Assert.Equal(expected, NumUtil.NumToString(count));
    }

    /// <summary>
    /// The fifteenth digit is rounded, not cut: 123456789012345678 keeps 123456789012346 and is
    /// filled up with three zeros.
    /// </summary>
    [Theory]
    [InlineData(1e20, "100000000000000000000")]
    [InlineData(123456789012345678d, "123456789012346000")]
    [InlineData(123456789012345d, "123456789012345")]
    [InlineData(-9876543210d, "-9876543210")]
    [InlineData(1d, "1")]
    public void Whole_digits_keep_fifteen_significant_digits_then_zeros(double value, string expected)
    {
        Assert.Equal(expected, NumUtil.WholeDigits(value));
    }

    /// <summary>
    /// Text is cut, never rounded, so 999.99 stays 999. Zeros inside the decimals count, zeros at
    /// the end do not: 1010 is 1.01K, 1100 is 1.1K and 1001 is just 1K.
    /// </summary>
    [Theory]
    [InlineData("12345.678", "12.34K")]
    [InlineData("999.99", "999")]
    [InlineData("-0", "0")]
    [InlineData("1001", "1K")]
    [InlineData("1010", "1.01K")]
    [InlineData("1100", "1.1K")]
    public void Text_is_cut_at_the_first_point(string text, string expected)
    {
        Assert.Equal(expected, NumUtil.StringTransfer(text));
    }

    /// <summary>
    /// Exponents, inner spaces and doubled signs are refused even though parts of the text are
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("-")]
    [InlineData("abc")]
    [InlineData("1e5")]
    [InlineData("12 345")]
    [InlineData("--12")]
    public void Text_that_is_not_a_number_logs_and_shows_zero(string? text)
    {
        Assert.Equal("0", NumUtil.StringTransfer(text));
        Assert.True(_log.Contains("[NumUtil]"));
    }

    // Letter pairs enumerated in order, independently of the div/mod rule in the code.
    private static List<string> ExpectedSuffixes()
    {
        var list = new List<string> { "K", "M", "B", "T" };
        for (var a = 'A'; a <= 'Z'; a++)
        {
            for (var b = 'A'; b <= 'Z'; b++)
            {
                list.Add(string.Concat(a, b));
                // 680 is the 4 single letters plus 26 * 26 pairs, so the list ends exactly at ZZ,
                // index 679.
                if (list.Count == 680) return list;
            }
        }
        return list;
    }

    public static IEnumerable<object[]> EveryGroup()
    {
        var suffixes = ExpectedSuffixes();
        for (var g = 0; g < suffixes.Count; g++)
        {
            // Group 0 has no smaller suffix, so its previous one is empty.
            yield return new object[] { g, suffixes[g], g == 0 ? "" : suffixes[g - 1] };
        }
    }

    [Theory]
    [MemberData(nameof(EveryGroup))]
    public void Every_suffix_starts_at_its_power_of_a_thousand(int group, string suffix, string previous)
    {
        // Group 0 (K) stands for 3 zeros, group 4 (AA) for 15. The lengths below follow from this:
        // for K the texts are 1000, 12300, 123456 and 999.
        var zeros = 3 * (group + 1);
        Assert.Equal(suffix, NumUtil.Suffix(group));
        Assert.Equal("1" + suffix, NumUtil.StringTransfer("1" + new string('0', zeros)));
        Assert.Equal("-1" + suffix, NumUtil.StringTransfer("-1" + new string('0', zeros)));
        Assert.Equal("12.3" + suffix, NumUtil.StringTransfer("123" + new string('0', zeros - 1)));
        Assert.Equal("123.45" + suffix, NumUtil.StringTransfer("123456" + new string('0', zeros - 3)));
        // A run of nines one below the threshold must stay in the smaller group: 999999 is
        // 999.99K, not 1M. Rounding anywhere on the way would break this.
        var justBelow = new string('9', zeros);
        Assert.Equal(group == 0 ? "999" : "999.99" + previous, NumUtil.StringTransfer(justBelow));
    }

    /// <summary>
    /// Pairs start at group 4, so the offset group - 4 gives the first letter by division by 26 and
    /// the second by remainder: 30 gives 26, hence BA. Groups past 679 stay at ZZ and a negative
    /// group gives no suffix.
    /// </summary>
    [Theory]
    [InlineData(4, "AA")]
    [InlineData(5, "AB")]
    [InlineData(29, "AZ")]
    [InlineData(30, "BA")]
    [InlineData(678, "ZY")]
    [InlineData(679, "ZZ")]
    [InlineData(680, "ZZ")]
    [InlineData(int.MaxValue, "ZZ")]
    [InlineData(-1, "")]
    public void Letter_suffixes_run_from_AA_to_ZZ_and_stop_there(int group, string expected)
    {
        Assert.Equal(expected, NumUtil.Suffix(group));
    }

    [Fact]
    public void Groups_beyond_ZZ_keep_the_last_suffix()
    {
        // 10^2043: group 680 is capped to ZZ.
        Assert.EndsWith("ZZ", NumUtil.StringTransfer("1" + new string('0', 2043)));
        Assert.Equal("1ZZ", NumUtil.StringTransfer("1" + new string('0', 2040)));
    }

    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(2.5f, "2.5")]
    [InlineData(1234567f, "1234567")]
    [InlineData(float.NaN, "0")]
    public void General_float_format_uses_seven_significant_digits(float value, string expected)
    {
        Assert.Equal(expected, NumUtil.GeneralFloat(value));
    }

    [Fact]
    public void General_float_format_hides_float_noise()
    {
        // 0.3 - 0.2 in floats is 0.100000009; seven digits read 0.1.
        Assert.Equal("0.1", NumUtil.GeneralFloat(0.3f - 0.2f));
    }

    public static TheoryData<double> Amounts => new()
    {
        0, 1, 999, 999.5, 1000, 1234.5678, -98765.4, 1e9, 4.56e12, 7e18, 1.23456789012345e30, -1e100, double.MaxValue, double.MinValue,
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void Every_form_written_into_a_span_matches_its_string(double value)
    {
        // The buffer is reused without clearing, so only the returned length says which characters
        // belong to the current result.
        Span<char> shown = stackalloc char[NumUtil.MaxShortLength];
        Assert.Equal(NumUtil.NumToString(value), shown[..NumUtil.Format(value, shown)].ToString());
        Span<char> digits = stackalloc char[NumUtil.MaxWholeDigits];
        Assert.Equal(NumUtil.WholeDigits(value), digits[..NumUtil.WholeDigits(value, digits)].ToString());
        // Clamping comes before the casts because a double beyond the float range would turn into
        // infinity, and one beyond the int range has no meaningful int value.
        var f = (float)Math.Clamp(value, float.MinValue, float.MaxValue);
        Assert.Equal(NumUtil.NumToString(f), shown[..NumUtil.Format(f, shown)].ToString());
        var i = (int)Math.Clamp(value, int.MinValue, int.MaxValue);
        Assert.Equal(NumUtil.NumToString(i), shown[..NumUtil.Format(i, shown)].ToString());
    }

    [Fact]
    public void Writing_short_forms_into_a_span_allocates_nothing()
    {
        var shown = new char[NumUtil.MaxShortLength];
        var total = 0;
        // A warm-up through all three overloads, so that one-time allocations on first use fall
        // before the measurement starts.
        for (var i = 0; i < 10; i++) total += NumUtil.Format(i * 1234.5, shown) + NumUtil.Format(i * 7.25f, shown) + NumUtil.Format(i, shown);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            total += NumUtil.Format(i * 123456.789, shown) + NumUtil.Format(i * 7.25f, shown) + NumUtil.Format(i * 1001, shown);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(total > 0);
        // 999 * 123456.789 is about 123333332, which shows as 123.33M; this proves the measured
        // loop formatted real values.
        Assert.Equal("123.33M", shown.AsSpan(0, NumUtil.Format(999 * 123456.789, shown)).ToString());
    }
}
