/*
 * Plays the mission slots on the order fixture's memory store with a table of seven missions.
 * Progress comes in as messages that carry a mission type, Collect pays a slot, and a new batch of
 * three follows once the whole batch is collected. Restarting the fixture and calling MissionInit
 * again shows what the save alone brings back, also when a saved slot is damaged.
 */
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Missions;

namespace CocoaWorks.Game.Tests.Orders;

public sealed class MissionTests : IDisposable
{
    private static string Row(int id, string type, int param, string reward = "money", int amount = 100) =>
        $"{{\"ID\":{id},\"Name\":\"mission_{type}\",\"NameCN\":\"\",\"Param\":{param},\"RewardType\":\"{reward}\",\"Reward\":{amount},\"Type\":\"{type}\"}}";

    /// <summary>
    /// Seven rows fill two batches of three and leave one mission for the third, which gives a
    /// batch with empty slots. Rows 1 and 2 share a type, as do 4 to 6, to test which slot a
    /// message counts into.
    /// </summary>
    private static readonly string Seven = "[" + string.Join(",",
        Row(1, "OpenChest", 1), Row(2, "OpenChest", 2, "diamond", 7), Row(3, "NumberOfWorkers", 3),
        Row(4, "TapCarToSpeedUp", 1), Row(5, "TapCarToSpeedUp", 1), Row(6, "TapCarToSpeedUp", 1), Row(7, "ActiveSpeedUp", 1)) + "]";

    private readonly OrderFixture _f = new(missions: Seven);

    public void Dispose() => _f.Dispose();

    private static Mission M => Mission.Instance;

    /// <summary>
    /// Works through the slots in rising order, which matters where types repeat: a message counts
    /// into the first uncollected slot, so a later slot only moves once the earlier ones are
    /// collected. Empty and finished slots are passed over.
    /// </summary>
    private void CollectAll()
    {
        for (var i = 0; i < 3; i++)
        {
            var s = M.GetMissionSave(i);
            if (s.isEmpty || s.isFinished) continue;
            while (M.GetMissionSave(i).CurrentVal < s.vo!.Param) M.HandleMissionMsg(s.vo.Type);
            Assert.NotNull(M.Collect(i));
        }
    }

    [Fact]
    public void Batches_come_three_at_a_time_and_running_out_stays_finished_after_a_restart()
    {
        GameData.SetLevelValue("NumberOfWorkers", 4);
        M.MissionInit();
        Assert.Equal(new[] { 1, 2, 3 }, M.saves.Select(s => s.ID));
        Assert.Equal(4, M.GetMissionSave(2).CurrentVal); // a level mission starts at the item's level: collectable at once
        Assert.True(_f.RedDot);
        CollectAll();
        Assert.Equal(new[] { 4, 5, 6 }, M.saves.Select(s => s.ID));
        CollectAll();
        Assert.Equal(7, M.GetMissionSave(0).ID);
        Assert.True(M.GetMissionSave(1).isEmpty && M.GetMissionSave(2).isEmpty);
        // The index moves on by whole batches, so it is 9 after the third batch although the table
        // has seven rows.
        Assert.Equal(9, SaveKeys.CurrentMissionIndex.Get());
        CollectAll();
        Assert.True(M.isMissionFinished);
        Assert.Equal(1, SaveKeys.IsMissionFinished.Get());

        _f.Restart();
        M.MissionInit();
        Assert.True(M.isMissionFinished);
        Assert.All(M.saves, s => Assert.True(s.isEmpty));
        M.HandleMissionMsg("ActiveSpeedUp");
        Assert.False(_f.RedDot);
    }

    [Fact]
    public void Two_missions_of_a_kind_count_into_the_first_uncollected_one()
    {
        M.MissionInit();
        M.HandleMissionMsg("OpenChest");
        Assert.Equal(new[] { 1, 0 }, M.saves.Take(2).Select(s => s.CurrentVal));
        Assert.NotNull(M.Collect(0));
        M.HandleMissionMsg("OpenChest");
        M.HandleMissionMsg("OpenChest");
        Assert.Equal(2, M.GetMissionSave(1).CurrentVal); // no soft-lock behind the collected slot
        var diamonds = GameData.GameDiam;
        Assert.NotNull(M.Collect(1));
        Assert.Null(M.Collect(1)); // a second tap pays nothing
        Assert.Equal(diamonds + 7, GameData.GameDiam);
    }

    [Fact]
    public void Progress_keeps_counting_past_the_target_and_a_short_one_cannot_be_collected()
    {
        M.MissionInit();
        // Progress is 0 of 1 here, so the collect is refused and must leave no event for the count
        // at the end.
        Assert.Null(M.Collect(0));
        var coins = GameData.GameCoin;
        for (var i = 0; i < 5; i++) M.HandleMissionMsg("OpenChest");
        Assert.Equal(5, M.GetMissionSave(0).CurrentVal);
        Assert.NotNull(M.Collect(0));
        Assert.Equal(coins + 100, GameData.GameCoin);
        // Holds when exactly one mainline_task event was recorded, the one for the collect that
        // paid.
        Assert.Equal(2, _f.Events.Count(e => e.Name == "mainline_task") + 1);
    }

    /// <summary>
    /// In turn: text that is no JSON, a slot number that does not belong to this place, a mission
    /// that the table lacks, and a string where a flag belongs.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"isEmpty\":false,\"isFinished\":false,\"DispalyIndex\":2,\"CurrentVal\":0,\"ID\":2}")]
    [InlineData("{\"isEmpty\":false,\"isFinished\":false,\"DispalyIndex\":1,\"CurrentVal\":0,\"ID\":99}")]
    [InlineData("{\"isEmpty\":\"no\",\"isFinished\":false,\"DispalyIndex\":1,\"CurrentVal\":0,\"ID\":2}")]
    public void A_damaged_slot_is_handed_out_again(string saved)
    {
        M.MissionInit();
        M.HandleMissionMsg("OpenChest");
        // Only the second slot is overwritten, after the first has counted one message. The
        // restart must therefore hand out mission 2 afresh and keep the first slot's progress of
        // 1.
        SaveKeys.Mission.SetString(1, saved);
        _f.Restart();
        M.MissionInit();
        Assert.Equal(2, M.GetMissionSave(1).ID);
        Assert.Equal(0, M.GetMissionSave(1).CurrentVal);
        Assert.Equal(1, M.GetMissionSave(0).CurrentVal);
        Assert.NotNull(MissionSave.Parse(SaveKeys.Mission.GetString(1)));
    }
}
