/*
 * Runs production lines through LineFixture in simulated time and checks what managers do to them:
 * the auto-tap timers under BuffManager and MCBuffManager, the boosts given to workers, and the
 * effect on income. Managers are hired through the save or by adding a card, before the line
 * starts or while it runs. Tests that use the shipped tables first reset the static table models,
 * so that rows loaded by another test are not reused.
 */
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
            // Level 0 writes nothing, so the two runs differ only in the manager and their incomes
            // can be compared.
            if (forkliftManagerLevel > 0) SaveKeys.ManagerLevel.SetInt(ManagerIds.Forklift, forkliftManagerLevel);
        }, shippedTables: true);
        f.Run(RunSeconds);
        var buffs = BuffManager.Instance!;
        // The results are copied into a tuple here because the fixture is disposed as the method
        // returns.
        return (f.TruckIncome(), buffs.line.forklift.uses, buffs.line.forklift.skill.Interval);
    }

    [Fact]
    public void A_hired_forklift_manager_taps_once_per_interval_and_the_line_earns_more()
    {
        var without = Run(0);
        var with = Run(1);

        Assert.Equal(0, without.Uses);
        Assert.True(with.Interval > 0f);
        // With an interval of 25 seconds, for example, 600 / 25 gives 24 taps. One fewer is
        // accepted, since a tap can only fall on a frame and the last may slip past the end.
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
        // The timer counts even with nobody hired, so after 30 seconds it stands near 30 although
        // the skill is not owned.
        Assert.False(line.truck.skill.Owned);
        Assert.InRange(line.truck.time, 29.9f, 30.1f);

        // The first card hires the manager. The skill is owned before another frame runs, so the
        // hire does not wait for a new scene.
        GameData.SetCardCount(ManagerIds.Truck, 1, "chest");
        Assert.True(line.truck.skill.Owned);
        f.Run(0.1f);
        // Its interval had long passed: the first auto-tap came on the next frame.
        Assert.Equal(1, line.truck.uses);
        Assert.Contains(f.Trucks(), t => t.addSpeedTime > 0f);

        f.Restart();
        // The restarted scene has its own line, so it is fetched again. The hire survives in the
        // save, but uses and time start from zero.
        var again = BuffManager.Instance!.line;
        Assert.True(again.truck.skill.Owned);
        Assert.Equal(0, again.truck.uses);
        Assert.True(again.truck.time < 0.1f);
    }
    [Fact]
    public void Only_workers_not_yet_boosted_get_a_boost_and_it_ends_back_at_one()
    {
        using var f = new LineFixture(() => GameValue.NumberOfWorkers = 3);
        f.Run(1f);
        var workers = f.Workers();
        // Worker 1 is boosted beforehand, which leaves exactly two free workers for the two calls
        // below.
        workers[1].GetBuff(0.5f, 0.3f, 8f);
        var targets = new DarkLineTargets(new Random(3));

        Assert.True(targets.BoostWorker(0.4f, 0.2f, 5f));
        Assert.True(targets.BoostWorker(0.4f, 0.2f, 5f));
        Assert.All(workers, w => Assert.True(w.isBuff));
        // The random choice may take workers 0 and 2 in either order, as both end at 1 + 0.4 =
        // 1.4. Worker 1 keeps 1 + 0.5 = 1.5, so its boost was not overwritten.
        Assert.Equal(new[] { 1.4f, 1.5f, 1.4f }, workers.Select(w => MathF.Round(w.effBuff, 3)));
        // Nobody left to boost: the check reports it, so the frame's later checks wait.
        Assert.False(targets.BoostWorker(0.4f, 0.2f, 5f));

        // Nine seconds outlast the longest boost, the 8 seconds given to worker 1.
        f.Run(9f);
        Assert.All(workers, w => Assert.Equal((false, 1f, 1f), (w.isBuff, w.effBuff, w.speedBuff)));
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_milk_managers_boost_the_milk_line_once_it_is_bought_and_wait_before(bool unlocked)
    {
        ManagerModel.ResetInstance();
        ManagerUpgradeModel.ResetInstance();
        using var f = new LineFixture(() =>
        {
            MilkCalibrationTests.Profile("pickups");
            // Comes after the profile is applied, so that the locked state is the one the line
            // starts with.
            if (!unlocked) SaveKeys.IsUnlockMilk.Set(0);
            SaveKeys.ManagerLevel.SetInt(ManagerIds.Pickup, 1);
            SaveKeys.ManagerLevel.SetInt(ManagerIds.MilkProduction, 1);
        }, shippedTables: true);
        ManagerHooks.MilkTargets = new CocoaWorks.Game.Composition.MilkLineTargets(new Random(5));
        f.Run(120f);
        var milk = MCBuffManager.Instance!.line;
        if (!unlocked)
        {
            // Neutral: the timers do not even run until the line is bought.
            Assert.Equal((0, 0f, 0, 0f), (milk.forklift.uses, milk.forklift.time, milk.production.uses, milk.production.time));
            return;
        }
        // The same bound as for the forklift manager: whole intervals in 120 seconds, or one
        // fewer.
        var pickups = (int)(120f / milk.forklift.skill.Interval);
        Assert.InRange(milk.forklift.uses, pickups - 1, pickups);
        var factory = (int)(120f / milk.production.skill.Interval);
        Assert.InRange(milk.production.uses, factory - 1, factory);
        // The dark line's managers are not hired: nothing of theirs ran.
        Assert.All(BuffManager.Instance!.line.Slots, slot => Assert.Equal(0, slot.uses));
    }
}
