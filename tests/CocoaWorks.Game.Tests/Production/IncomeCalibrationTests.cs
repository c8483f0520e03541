using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Tests.Production;

/// <summary>
/// The income model against the real map: with the shipped loop times and corrections, the truck
/// income measured on map 0 over a few game minutes stays within 10 % of the model's figure,
/// whichever stage limits the line.
/// </summary>
public sealed class IncomeCalibrationTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public static TheoryData<string> Profiles => new() { "workers", "forklifts", "trucks", "fast-forklifts", "fast-workers", "factory", "fresh-start", "trees" };

    private static void Profile(string bottleneck)
    {
        LineFixture.LevelOne();
        // A first start: one worker and one forklift, who waits at the point for the worker's second trip.
        if (bottleneck == "fresh-start") return;
        GameValue.CapacityOfForklift = 20f;
        GameValue.EfficiencyOfWorkers = 40f;
        GameValue.TreeRecovery = 100f;
        GameValue.GoodsCapacity1 = GameValue.GoodsCapacity2 = 5000f;
        GameValue.LineCount = 2;
        GameValue.CapacityOfTrucks = 40f;
        GameValue.ChocolateUnitPrice = 3f;
        GameValue.NumberOfWorkers = 8;
        GameValue.NumberOfFroklifts = 3;
        GameValue.NumberOfTrucks = 6;
        switch (bottleneck)
        {
            case "workers":
                // Three workers picking 6 s per load: slower than forklifts, trucks and the factory.
                GameValue.NumberOfWorkers = 3;
                GameValue.NumberOfFroklifts = 4;
                GameValue.EfficiencyOfWorkers = 20f / 14f;
                break;
            case "forklifts":
                GameValue.NumberOfFroklifts = 1;
                break;
            case "fast-forklifts":
                // One forklift at +50 % speed: the figure must count the speed as the actor drives it.
                GameValue.NumberOfFroklifts = 1;
                GameValue.ForkliftSpeed = 0.5f;
                break;
            case "fast-workers":
                GameValue.NumberOfWorkers = 2;
                GameValue.EfficiencyOfWorkers = 20f / 12f;
                GameValue.WorkerSpeed = 0.5f;
                break;
            case "trees":
                // The near half's 30 trees regrow slower than the line takes their cocoa.
                GameValue.TreeRecovery = 300f;
                break;
            case "factory":
                // Plenty of everything: one packing line is the ceiling.
                GameValue.LineCount = 1;
                break;
            default:
                GameValue.NumberOfTrucks = 1;
                GameValue.CapacityOfTrucks = 20f;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Profiles))]
    public void Measured_truck_income_matches_the_income_model(string bottleneck)
    {
        using var f = new LineFixture(() => Profile(bottleneck), shippedTables: true);
        var rates = IncomeModel.ChocolateLine();
        var slowest = MathF.Min(MathF.Min(MathF.Min(rates.Trees, rates.Workers), MathF.Min(rates.Forklifts, rates.Trucks)), MathF.Min(rates.Factory, rates.Loading));
        var limiting = bottleneck switch
        {
            "workers" or "fast-workers" => rates.Workers,
            "forklifts" or "fast-forklifts" => rates.Forklifts,
            "factory" => rates.Factory,
            "fresh-start" => rates.Loading,
            "trees" => rates.Trees,
            _ => rates.Trucks,
        };
        Assert.Equal(slowest, limiting, slowest * 1e-5);

        // The plantation starts full, so a tree-bound line runs in waves as long as the regrowth:
        // it is measured over three of them once the first trees have regrown.
        var trees = bottleneck == "trees";
        f.Run(trees ? GameValue.TreeRecovery : 120f);
        var from = CocoaWorks.Engine.Time.timeAsDouble;
        f.Run(trees ? 3f * GameValue.TreeRecovery : 360f);
        var measured = f.TruckIncomeRate(from) / GameValue.EarningsRatio;
        var model = IncomeModel.GetIncome();
        output.WriteLine($"{bottleneck}: measured {measured:F3} coins/s, model {model:F3} ({(measured / model - 1) * 100:+0.0;-0.0;0.0} %)");
        Assert.True(Math.Abs(measured - model) <= 0.1 * model, $"{bottleneck}: measured {measured:F3} coins/s, model {model:F3}");
    }

    // A truck moves in fixed steps: a frame longer than a step must run all the steps that fell
    // due, or a slow frame rate would slow every truck.
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(0.1f)]
    public void Truck_bound_income_does_not_depend_on_the_frame_length(float frame)
    {
        double Rate(float step)
        {
            using var f = new LineFixture(() => Profile("trucks"), shippedTables: true);
            f.Run(120f, step);
            var from = CocoaWorks.Engine.Time.timeAsDouble;
            f.Run(360f, step);
            return f.TruckIncomeRate(from);
        }
        var reference = Rate(1f / 60f);
        var measured = Rate(frame);
        output.WriteLine($"frames of {frame:F4} s: {measured:F3} coins/s, at 1/60 s {reference:F3}");
        Assert.True(reference > 0);
        Assert.True(Math.Abs(measured - reference) <= 0.03 * reference, $"frames of {frame} s: {measured:F3} coins/s against {reference:F3} at 1/60 s");
    }
}
