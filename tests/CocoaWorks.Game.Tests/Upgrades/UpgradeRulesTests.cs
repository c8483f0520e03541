/*
 * Checks the upgrade rules as plain functions, with small hand-made tables and no page or stored
 * game state. Evaluate turns a sheet's level, the area's level, the milk flag and the table into a
 * row state: its face, the level and maximum it adds to the area's progress, and the next row to
 * buy. AllAtStageTop and CanRaiseArea work on such states, while Completion takes the summed
 * numbers. The last class checks the gain between two levels as it is shown.
 */
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Upgrades;

namespace CocoaWorks.Game.Tests.Upgrades;

public sealed class UpgradeRulesTests
{
    /// <summary>
    /// Value simply mirrors the level; stage, stage top and cost are what the tables vary.
    /// </summary>
    private static ValueVO Row(int level, int stage, int max, float cost = 10f) =>
        new() { Level = level, Stage = stage, StageMaxLevel = max, Cost = cost, Value = level };

    // Two stages: levels 0..2 in stage 1 (top 2), 3..4 in stage 2 (top 4).
    private static readonly ValueVO[] TwoStages = { Row(0, 1, 2), Row(1, 1, 2), Row(2, 1, 2), Row(3, 2, 4), Row(4, 2, 4, 0f) };

    // A store that is only built from area level 2.
    private static readonly ValueVO[] LateStore = { Row(0, 2, 1, 50f), Row(1, 2, 1, 0f) };

    /// <summary>
    /// The area level picks the stage that counts. Level 2 at area 1 reads 2 of 2 and is full; the
    /// same level at area 2 reads 2 of 4 and can be bought again.
    /// </summary>
    [Theory]
    [InlineData(0, 1, ItemFace.Upgradable, 0, 2)]
    [InlineData(1, 1, ItemFace.Upgradable, 1, 2)]
    [InlineData(2, 1, ItemFace.Max, 2, 2)]       // top of stage 1 while the area is at 1
    [InlineData(2, 2, ItemFace.Upgradable, 2, 4)] // the area reached stage 2: measured against its top
    [InlineData(3, 2, ItemFace.Upgradable, 3, 4)]
    [InlineData(4, 2, ItemFace.Max, 4, 4)]       // the table's last row
    [InlineData(4, 1, ItemFace.Max, 4, 4)]       // ahead of the area (older save): nothing to buy
    public void Rows_follow_the_stage_the_area_allows(int level, int area, ItemFace face, int counted, int max)
    {
        var s = UpgradeRules.Evaluate("NumberOfWorkers", level, area, true, TwoStages);
        Assert.Equal(face, s.face);
        Assert.Equal(counted, s.countedLevel);
        Assert.Equal(max, s.countedMax);
        // A next row exists exactly when the face is Upgradable, so callers can rely on either
        // one.
        Assert.Equal(face == ItemFace.Upgradable, s.next != null);
    }

    [Theory]
    [InlineData(0, 1, ItemFace.Locked, 0)]
    [InlineData(0, 2, ItemFace.Upgradable, 1)]
    [InlineData(1, 2, ItemFace.Max, 1)]
    public void A_store_of_a_later_stage_is_locked_and_counts_nothing_until_then(int level, int area, ItemFace face, int max)
    {
        // At area 1 the store is locked and its maximum counts as 0, so it cannot pull down the
        // area's completion; at area 2 the maximum becomes 1.
        var s = UpgradeRules.Evaluate("GoodsCapacity2", level, area, true, LateStore);
        Assert.Equal(face, s.face);
        Assert.Equal(max, s.countedMax);
        // Reads as an implication: if 1e9 coins can buy the row, its face must be Upgradable.
        Assert.False(s.CanBuy(1e9) && face != ItemFace.Upgradable);
    }

    /// <summary>
    /// The MC_ prefix alone does not lock a row: MC_CowRecovery stays upgradable without the milk
    /// line.
    /// </summary>
    [Theory]
    [InlineData("MC_WorkerSpeed", false, ItemFace.MilkLocked)]
    [InlineData("MC_WorkerSpeed", true, ItemFace.Upgradable)]
    [InlineData("MC_ChocolateUnitPrice", false, ItemFace.MilkLocked)]
    [InlineData("MC_CowRecovery", false, ItemFace.Upgradable)]
    public void The_milk_lines_price_and_speed_rows_wait_for_the_milk_line(string sheet, bool milk, ItemFace face)
    {
        var s = UpgradeRules.Evaluate(sheet, 0, 1, milk, TwoStages);
        Assert.Equal(face, s.face);
        if (face == ItemFace.MilkLocked) Assert.Equal((0, 0), (s.countedLevel, s.countedMax));
    }

    [Fact]
    public void A_level_beyond_the_table_buys_nothing()
    {
        // The table ends at level 4, so level 9 finds no row; an empty table gives the same face
        // even at level 0.
        var s = UpgradeRules.Evaluate("NumberOfWorkers", 9, 2, true, TwoStages);
        Assert.Equal(ItemFace.Missing, s.face);
        Assert.False(s.CanBuy(double.MaxValue));
        Assert.Equal(ItemFace.Missing, UpgradeRules.Evaluate("NumberOfWorkers", 0, 1, true, Array.Empty<ValueVO>()).face);
    }

    /// <summary>
    /// 2 of 3 is 66.67 %, cut to 66 and not rounded to 67. 5 of 4 is held at 100 %, and a negative
    /// maximum counts as 0 %.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, 0)]  // everything locked: 0 %, not a division by zero
    [InlineData(3, 6, 0.5f, 50)]
    [InlineData(2, 3, 2f / 3f, 66)]
    [InlineData(5, 4, 1f, 100)]
    [InlineData(4, -2, 0f, 0)]
    public void Completion_is_a_clamped_fraction_with_a_truncated_percent(int levels, int maxima, float fill, int percent)
    {
        var (f, p) = UpgradeRules.Completion(levels, maxima);
        Assert.Equal(fill, f, 5);
        Assert.Equal(percent, p);
        Assert.True(float.IsFinite(f));
    }

    /// <summary>
    /// The top differs by area: Pasture can still rise at 6 but not at 7, Plantation can at 7 but
    /// not at 10. An unknown area can never rise.
    /// </summary>
    [Theory]
    [InlineData("Pasture", 6, true)]
    [InlineData("Pasture", 7, false)]
    [InlineData("MCProduction", 7, false)]
    [InlineData("Plantation", 7, true)]
    [InlineData("Plantation", 10, false)]
    [InlineData("Nowhere", 1, false)]
    public void An_area_goes_up_only_below_its_own_top_level(string area, int level, bool can)
    {
        // The single row is at its stage top, so the rows never block the raise and the area's
        // name and level alone decide.
        var full = new[] { UpgradeRules.Evaluate("NumberOfWorkers", 2, 1, true, TwoStages) };
        Assert.Equal(can, UpgradeRules.CanRaiseArea(area, level, full));
    }

    [Fact]
    public void An_area_with_a_row_left_to_buy_is_not_ready()
    {
        // The middle row stands at 1 of 2 and blocks the raise. Without it the area is ready,
        // because a locked row does not count as left to buy.
        var rows = new[]
        {
            UpgradeRules.Evaluate("NumberOfWorkers", 2, 1, true, TwoStages),
            UpgradeRules.Evaluate("WorkerSpeed", 1, 1, true, TwoStages),
            UpgradeRules.Evaluate("GoodsCapacity2", 0, 1, true, LateStore),
        };
        Assert.False(UpgradeRules.AllAtStageTop(rows));
        Assert.True(UpgradeRules.AllAtStageTop(new[] { rows[0], rows[2] }));
    }
}

public sealed class UpgradeGainTests
{
    /// <summary>
    /// Float subtraction leaves noise, as in 3.42 - 3.03, yet the text must read 0.39. A falling
    /// value keeps its minus sign, and a next value that is not a number gives 0.
    /// </summary>
    [Theory]
    [InlineData(3.03f, 3.42f, "0.39")]
    [InlineData(18.2f, 20f, "1.8")]
    [InlineData(300f, 296f, "-4")]
    [InlineData(0f, 0.03f, "0.03")]
    [InlineData(1f, float.NaN, "0")]
    public void The_next_levels_gain_shows_the_tables_digits(float current, float next, string shown) =>
        Assert.Equal(shown, CocoaWorks.Game.Foundation.Numbers.NumUtil.GeneralFloat(UpgradeItem.Gain(current, next)));
}
