using CocoaWorks.Game.Data;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Tests.Production;

/// <summary>
/// The milk part of the income figure against map 0's milk line: with the shipped loop times and
/// corrections, the milk truck income measured over a few game minutes stays within 10 % of the
/// figure, whichever stage of the milk line limits it.
/// </summary>
public sealed class MilkCalibrationTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public static TheoryData<string> Profiles => new() { "cows", "milk-workers", "pickups", "milk-factory", "milk-trucks", "liquor" };

    /// <summary>A fast dark line (plenty of liquor), the milk line bought with room in every stage but one.</summary>
    internal static void Profile(string bottleneck)
    {
        LineFixture.LevelOne();
        GameValue.CapacityOfForklift = 60f;
        GameValue.EfficiencyOfWorkers = 120f;
        GameValue.TreeRecovery = 30f;
        GameValue.GoodsCapacity1 = GameValue.GoodsCapacity2 = 5000f;
        GameValue.LineCount = 2;
        GameValue.CapacityOfTrucks = 40f;
        GameValue.NumberOfWorkers = 8;
        GameValue.NumberOfFroklifts = 4;
        GameValue.NumberOfTrucks = 6;
        GameData.IsUnlockMilk = true;
        GameValue.MC_ChocolateUnitPrice = 4f;
        GameValue.MC_CapacityOfPickups = 30f;
        GameValue.MC_CowRecovery = 12f;
        GameValue.MC_EfficiencyOfWorkers = 30f;
        GameValue.MC_NumberOfWorkers = 8;
        GameValue.MC_NumberOfPickups = 4;
        GameValue.MC_NumberOfTrucks = 5;
        GameValue.MC_CapacityOfTrucks = 60f;
        GameValue.MC_MilkStorage = 960f;
        GameValue.MC_ChocolateLiquorStorage = 960f;
        GameValue.MC_GoodsCapacity = 5000f;
        switch (bottleneck)
        {
            case "cows":
                GameValue.MC_CowRecovery = 120f;
                break;
            case "milk-workers":
                GameValue.MC_NumberOfWorkers = 2;
                GameValue.MC_EfficiencyOfWorkers = 5f;
                break;
            case "pickups":
                GameValue.MC_NumberOfPickups = 1;
                break;
            case "milk-factory":
                GameValue.MC_MilkStorage = GameValue.MC_ChocolateLiquorStorage = 96f;
                break;
            case "milk-trucks":
                GameValue.MC_NumberOfTrucks = 1;
                GameValue.MC_CapacityOfTrucks = 20f;
                break;
            case "liquor":
                GameValue.CapacityOfForklift = 20f;
                GameValue.NumberOfFroklifts = 1;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Profiles))]
    public void Measured_milk_truck_income_matches_the_milk_part_of_the_income_figure(string bottleneck)
    {
        using var f = new LineFixture(() => Profile(bottleneck), shippedTables: true);
        var rates = IncomeModel.MilkLine();
        var limiting = bottleneck switch
        {
            "cows" => rates.Cows,
            "milk-workers" => rates.Workers,
            "pickups" => rates.Pickups,
            "milk-factory" => rates.Factory,
            "milk-trucks" => rates.Trucks,
            _ => rates.Liquor,
        };
        output.WriteLine($"{bottleneck}: cows {rates.Cows:F3} workers {rates.Workers:F3} pickups {rates.Pickups:F3} trucks {rates.Trucks:F3} liquor {rates.Liquor:F3} factory {rates.Factory:F3}");
        Assert.Equal(rates.Output, limiting, rates.Output * 1e-5);

        double measured;
        if (bottleneck == "cows")
        {
            // The cows start full and regrow together, so the line runs in waves as long as the
            // regrowth: it is measured over whole waves once the first has passed.
            var period = GameValue.MC_CowRecovery;
            f.Run(period + 60f);
            var from = CocoaWorks.Engine.Time.timeAsDouble;
            f.Run(5f * period);
            measured = f.Coins.Where(c => c.Label == MilkLine.SaleTag && c.Time >= from).Sum(c => c.Amount) / (5.0 * period) / GameValue.EarningsRatio;
        }
        else
        {
            f.Run(150f);
            var from = CocoaWorks.Engine.Time.timeAsDouble;
            f.Run(420f);
            measured = f.TruckIncomeRate(from, MilkLine.SaleTag) / GameValue.EarningsRatio;
        }
        var model = IncomeModel.MilkIncome();
        output.WriteLine($"{bottleneck}: measured {measured:F3} coins/s, model {model:F3} ({(measured / model - 1) * 100:+0.0;-0.0;0.0} %)");
        Assert.True(Math.Abs(measured - model) <= 0.1 * model, $"{bottleneck}: measured {measured:F3} coins/s, model {model:F3}");
    }
}
