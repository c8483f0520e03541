using CocoaWorks.Game.Features.Upgrades;
using K = CocoaWorks.Game.Features.Upgrades.UpgradeRowText.Kind;

namespace CocoaWorks.Game.Tests.Upgrades;

/// <summary>An upgrade row's value and gain: one unit, one rounding, the gain the change the player will see.</summary>
public sealed class UpgradeRowTextTests
{
    private static readonly Dictionary<string, string> Texts = new()
    {
        [UpgradeRowText.SecondsId] = "{0} s",
        [UpgradeRowText.FasterId] = "{0} faster",
    };

    private static string Text(string id) => Texts.TryGetValue(id, out var t) ? t : "";

    [Theory]
    // Walking speed after four buys: a percentage, and its gain one too.
    [InlineData("WorkerSpeed", true, 0.12f, 0.15f, "12 %", "+3 %")]
    [InlineData("WorkerSpeed", true, 0f, 0.03f, "0 %", "+3 %")]
    [InlineData("TruckSpeed", true, 0.125f, 0.2f, "12.5 %", "+7.5 %")]
    // The forklift's load 13.3 -> 14.6 shows whole goods, and the gain is what the number does.
    [InlineData("CapacityOfForklift", false, 13.3f, 14.6f, "13", "+2")]
    [InlineData("CapacityOfForklift", false, 10f, 11f, "10", "+1")]
    // Store sizes in whole boxes, not halves.
    [InlineData("GoodsCapacity1", false, 31.5f, 34.5f, "32", "+3")]
    [InlineData("NumberOfWorkers", false, 4f, 5f, "4", "+1")]
    // Regrowth is a time: its unit, and less reads as faster.
    [InlineData("TreeRecovery", false, 300f, 296f, "300 s", "4 s faster")]
    [InlineData("MC_CowRecovery", false, 111f, 106f, "111 s", "5 s faster")]
    // Rates and prices keep two decimals, free of float noise.
    [InlineData("ChocolateUnitPrice", false, 3.03f, 3.49f, "3.03", "+0.46")]
    [InlineData("EfficiencyOfWorkers", false, 2.5f, 2.68f, "2.5", "+0.18")]
    // A level that changes nothing shown says nothing.
    [InlineData("NumberOfWorkers", false, 1f, 1f, "1", "")]
    [InlineData("TreeRecovery", false, 300f, 300f, "300 s", "")]
    public void Value_and_gain_read_in_one_unit(string sheet, bool percentage, float value, float next, string shown, string gain)
    {
        var kind = UpgradeRowText.KindOf(sheet, percentage);
        Assert.Equal(shown, UpgradeRowText.Value(kind, value, Text));
        Assert.Equal(gain, UpgradeRowText.Gain(kind, value, next, Text));
    }

    [Theory]
    [InlineData(K.Seconds, "", "300 s", "4 s faster")]
    [InlineData(K.Seconds, "broken", "300 s", "4 s faster")]
    public void A_missing_text_falls_back_to_the_english_form(K kind, string format, string shown, string gain)
    {
        string Broken(string _) => format;
        Assert.Equal(shown, UpgradeRowText.Value(kind, 300f, Broken));
        Assert.Equal(gain, UpgradeRowText.Gain(kind, 300f, 296f, Broken));
    }

    [Fact]
    public void Not_a_number_shows_zero()
    {
        Assert.Equal("0", UpgradeRowText.Value(K.Whole, float.NaN, Text));
        Assert.Equal("+5", UpgradeRowText.Gain(K.Whole, float.PositiveInfinity, 5f, Text));
    }
}
