/*
 * Checks when the manager timers of a BuffLine fire and what they hand to their targets. Each
 * timer test saves manager levels through ManagerFixture, calls InitBuff once the levels are in
 * place, then steps Tick by a fixed dt against a Counting target that writes down each call it
 * accepts. Hiring someone later takes another InitBuff before the next tick. The last test uses no
 * line and reads the order managers' values straight from OrderManagerEffects.
 */
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Managers;

namespace CocoaWorks.Game.Tests.Managers;

/// <summary>The managers' timers on a line, against actors that only count what they are given.</summary>
public sealed class ManagerSkillTests
{
    private sealed class Counting : IBuffTargets
    {
        public bool workersFree = true, hasForklift = true;
        public readonly List<string> calls = new();
        public bool BoostWorker(float pickAdd, float walkAdd, float seconds)
        {
            // A refusal leaves no entry, so an empty list means that no boost was accepted, not
            // that none was asked for.
            if (!workersFree) return false;
            calls.Add($"worker {pickAdd} {walkAdd} {seconds}");
            return true;
        }
        public bool TapForklift()
        {
            if (!hasForklift) return false;
            calls.Add("forklift");
            return true;
        }
        public bool BoostFactory(float speedAdd, float seconds)
        {
            calls.Add($"factory {speedAdd} {seconds}");
            return true;
        }
        public bool TapTruck()
        {
            calls.Add("truck");
            return true;
        }
    }

    private static void Run(BuffLine line, IBuffTargets t, float seconds, float dt = 0.1f)
    {
        // The division is rounded because a quotient just under a whole number would lose a tick
        // when cast; 120 s at 0.1 s is 1200 ticks.
        for (var i = 0; i < (int)MathF.Round(seconds / dt); i++) line.Tick(dt, t);
    }

    /// <summary>
    /// Level 1 waits 19 s and 120 / 19 gives 6 whole intervals; level 5 waits 15 s and 120 / 15 is
    /// exactly 8. Level 0 is not hired, so its timer must not fire.
    /// </summary>
    [Theory]
    // level (interval 20 − level) over 120 s → uses
    [InlineData(1, 6)]
    [InlineData(5, 8)]
    [InlineData(0, 0)]
    public void A_hired_manager_fires_once_per_interval(int level, int uses)
    {
        using var f = new ManagerFixture();
        ManagerFixture.SetLevel(2002, level);
        var line = BuffLine.Dark();
        line.InitBuff();
        var t = new Counting();
        Run(line, t, 120f);
        Assert.Equal(uses, line.forklift.uses);
        Assert.Equal(uses, t.calls.Count(c => c == "forklift"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void A_missing_row_or_an_interval_of_zero_or_less_is_not_owned_and_logged_once(float interval)
    {
        // Manager 2004 loses its level 2 row and manager 2003 gets the tested interval in its own,
        // so one run covers both the missing and the unusable row.
        var rows = ManagerFixture.StandardRows()
            .Where(r => !(r.Item1 == 2004 && r.Item2 == 2))
            .Select(r => r.Item1 == 2003 && r.Item2 == 2 ? (r.Item1, r.Item2, r.Item3, r.Item4, interval) : r);
        using var f = new ManagerFixture(rows);
        ManagerFixture.SetLevel(2003, 2);
        ManagerFixture.SetLevel(2004, 2);
        var line = BuffLine.Dark();
        var t = new Counting();
        // Repeated set-up must not repeat the log line for the same manager.
        for (var i = 0; i < 3; i++) line.InitBuff();
        Run(line, t, 60f);

        Assert.False(line.production.skill.Owned);
        Assert.False(line.truck.skill.Owned);
        Assert.Empty(t.calls);
        Assert.Equal(1, f.Log.Lines.Count(l => l.Message.Contains("manager 2003")));
        Assert.Equal(1, f.Log.Lines.Count(l => l.Message.Contains("manager 2004")));
    }

    [Fact]
    public void A_check_with_nobody_to_boost_ends_the_frame_and_the_later_timers_fire_next_frame()
    {
        using var f = new ManagerFixture();
        ManagerFixture.SetLevel(2001, 10); // interval 10
        ManagerFixture.SetLevel(2002, 10);
        var line = BuffLine.Dark();
        line.InitBuff();
        var t = new Counting { workersFree = false };
        // Half-second steps add up exactly in floating point, so both timers reach 10 s on the
        // twentieth and last tick of this run.
        Run(line, t, 10f, 0.5f);
        // The worker check found nobody at 10 s: its timer restarted and the forklift waited a frame.
        Assert.Empty(t.calls);
        Assert.Equal(0f, line.worker.time);
        line.Tick(0.5f, t);
        Assert.Equal(new[] { "forklift" }, t.calls);
    }

    [Fact]
    public void Hiring_after_a_long_wait_fires_on_the_next_frame_and_the_skill_values_reach_the_actor()
    {
        using var f = new ManagerFixture();
        var line = BuffLine.Dark();
        var t = new Counting();
        ManagerWiring.Install();
        line.InitBuff();
        Run(line, t, 100f, 1f);
        Assert.Empty(t.calls);

        GameData.SetCardCount(2001, 1, "chest"); // level 1: interval 19
        line.InitBuff();
        // This tick is far shorter than the 19 s interval, so a call here proves that the time
        // waited before the hire was counted.
        line.Tick(0.02f, t);
        Assert.Equal(new[] { "worker 0.5 0.25 8" }, t.calls);
    }

    [Fact]
    public void The_order_managers_give_values_the_orders_read()
    {
        using var f = new ManagerFixture();
        Assert.Equal((0, 0, 30), (OrderManagerEffects.WaitReductionSeconds(), OrderManagerEffects.ContractBonus(10), OrderManagerEffects.ShortenWait(30)));
        ManagerFixture.SetLevel(2102, 3);   // interval column 17 → 17 s off
        ManagerFixture.SetLevel(2101, 1);   // factor 0.5
        Assert.Equal(17, OrderManagerEffects.WaitReductionSeconds());
        Assert.Equal(13, OrderManagerEffects.ShortenWait(30));
        // A wait shorter than the reduction stops at zero: 10 − 17 would be −7.
        Assert.Equal(0, OrderManagerEffects.ShortenWait(10));
        // 7 × 0.5 is 3.5 and the fraction is dropped; a negative order amount earns no bonus.
        Assert.Equal(3, OrderManagerEffects.ContractBonus(7));
        Assert.Equal(0, OrderManagerEffects.ContractBonus(-7));
    }
}
