using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Managers;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Tests.Production;

namespace CocoaWorks.Game.Tests.Managers;

/// <summary>Hired managers at work on map 0's dark line, with the shipped tables.</summary>
public sealed class ManagerLineTests
{
    private const float RunSeconds = 600f;

    // A line whose forklift is the slow stage, so its speed-ups show in the income.
    private static (double Income, int Uses, float Interval) Run(int forkliftManagerLevel)
    {
        ManagerModel.ResetInstance();
        ManagerUpgradeModel.ResetInstance();
        using var f = new LineFixture(() =>
        {
            GameValue.NumberOfWorkers = 6;
            GameValue.NumberOfTrucks = 3;
            GameValue.LineCount = 3;
            GameValue.TreeRecovery = 60f;
            GameValue.GoodsCapacity1 = 1000f;
            if (forkliftManagerLevel > 0) SaveKeys.ManagerLevel.SetInt(ManagerIds.Forklift, forkliftManagerLevel);
        }, shippedTables: true);
        f.Run(RunSeconds);
        var buffs = BuffManager.Instance!;
        return (f.TruckIncome(), buffs.line.forklift.uses, buffs.line.forklift.skill.Interval);
    }

    [Fact]
    public void A_hired_forklift_manager_taps_once_per_interval_and_the_line_earns_more()
    {
        var without = Run(0);
        var with = Run(1);

        Assert.Equal(0, without.Uses);
        Assert.True(with.Interval > 0f);
        var expected = (int)(RunSeconds / with.Interval);
        Assert.InRange(with.Uses, expected - 1, expected);
        Assert.True(with.Income > without.Income * 1.05, $"with the manager {with.Income}, without {without.Income}");
    }

    [Fact]
    public void The_timers_start_again_with_every_scene_and_a_hire_takes_effect_at_once()
    {
        ManagerModel.ResetInstance();
        ManagerUpgradeModel.ResetInstance();
        using var f = new LineFixture(shippedTables: true);
        Features.Managers.ManagerWiring.Install();
        f.Run(30f);
        var line = BuffManager.Instance!.line;
        Assert.False(line.truck.skill.Owned);
        Assert.InRange(line.truck.time, 29.9f, 30.1f);

        GameData.SetCardCount(ManagerIds.Truck, 1, "chest");
        Assert.True(line.truck.skill.Owned);
        f.Run(0.1f);
        // Its interval had long passed: the first auto-tap came on the next frame.
        Assert.Equal(1, line.truck.uses);
        Assert.Contains(f.Trucks(), t => t.addSpeedTime > 0f);

        f.Restart();
        var again = BuffManager.Instance!.line;
        Assert.True(again.truck.skill.Owned);
        Assert.Equal(0, again.truck.uses);
        Assert.True(again.truck.time < 0.1f);
    }
}
