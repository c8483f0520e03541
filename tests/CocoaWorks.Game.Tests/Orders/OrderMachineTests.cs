/*
 * Takes the order machine through its states on the fixture's memory store: a wait, a group of
 * offers, an order in progress, then finished or out of time, and back to the wait. Tests place
 * known offers with Offer, act through the machine's own methods, and move time with Run or
 * progress with HandleChocolateMsg. They then compare the live state with the saved keys, since a
 * restart has only the save to go by. The second class counts store flushes, to show that a
 * payment and the state that goes with it are written together.
 */
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Orders;
using OrderState = CocoaWorks.Game.Data.Tables.Enums.OrderState;

namespace CocoaWorks.Game.Tests.Orders;

public sealed class OrderMachineTests : IDisposable
{
    private readonly OrderFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0, 120)] // not hired: the table's wait
    [InlineData(1, 90)] // 30.7 s off, truncated to 30
    [InlineData(10, 1)] // a cut longer than the wait still leaves one second
    [InlineData(14, 1)] // levels above 10 count as 10
    public void The_wait_is_the_tables_less_the_order_managers_cut_and_at_least_a_second(int level, int wait)
    {
        // The level has to be in the save before OrderInit, which starts the wait and fixes its
        // length.
        SaveKeys.ManagerLevel.SetInt(2102, level); // the order manager
        _f.Order.OrderInit();
        Assert.Equal(OrderState.OrderInCD, _f.Order.CurrentState);
        Assert.Equal(wait, SaveKeys.SetOrderCDTotalFinishTime.Get());
        Assert.Equal(wait, SaveKeys.OrderCDFinishTime.Get());

        // Checks half a second before the end and half a second after it, so the wait can be
        // neither shorter nor longer than the table says, whatever the frame rounding.
        _f.Run(wait - 0.5f);
        Assert.Equal(OrderState.OrderInCD, _f.Order.CurrentState);
        _f.Run(1f);
        Assert.Equal(OrderState.OrderReady, _f.Order.CurrentState);
        Assert.True(_f.Model.GetOrderRedotShow());
        Assert.Equal(OrderState.OrderReady, _f.Indicator[^1]);
    }

    [Fact]
    public void An_accepted_order_counts_its_own_kind_finishes_at_the_target_and_pays_once()
    {
        _f.Order.OrderInit();
        // Offer takes order IDs and selects the first slot unless told otherwise, so this accepts
        // order 1: 60 seconds of production, a limit of 180 seconds, 1.5 times the coins and 2
        // contracts.
        _f.Offer(1, 4, 2);
        SaveKeys.IsDoubleOrderReward.Set(0);
        SaveKeys.ManagerLevel.SetInt(2101, 1); // the HR manager

        Assert.True(_f.Order.Accept(doubleReward: true));
        Assert.False(_f.Order.Accept(doubleReward: false)); // a second tap finds it running
        Assert.Equal(OrderState.OrderInProgress, _f.Order.CurrentState);
        Assert.Equal(1, SaveKeys.OrderIDInProgress.Get());
        Assert.Equal(120f, SaveKeys.TargetChocolateNum.Get()); // 2/s × 60 s
        // The saved sum is the plain reward even though the double was asked for; the doubling
        // shows only when the order is collected.
        Assert.Equal(540f, SaveKeys.OrderFinishMoney.Get()); // 3 × 120 × 1.5
        Assert.Equal(180, SaveKeys.OrderFinishTime.Get());
        Assert.Equal(1, GameData.OrderAcceptCountGlobal);
        // Despite its name, this counter already stands at 1 after the accept, before anything is
        // finished.
        Assert.Equal(1, SaveKeys.OrderFinishedTimes.Get());

        _f.Order.HandleChocolateMsg(100f, milkChocolate: true); // the other line's sale
        Assert.Equal(0f, SaveKeys.RecordChocolateNum.Get());
        _f.Order.HandleChocolateMsg(100f, milkChocolate: false);
        Assert.Equal(100f, SaveKeys.RecordChocolateNum.Get());
        _f.Order.HandleChocolateMsg(50f, milkChocolate: false); // overshoots: exactly the target is recorded
        Assert.Equal(120f, SaveKeys.RecordChocolateNum.Get());
        Assert.Equal(OrderState.OrderFinished, _f.Order.CurrentState);

        var coins = GameData.GameCoin;
        var contracts = GameData.GameContract;
        Assert.True(_f.Order.Collect());
        Assert.False(_f.Order.Collect());
        Assert.Equal(coins + 1080, GameData.GameCoin); // doubled
        // The double reward applies to the coins alone: the 2 contracts grow only by the manager's
        // half.
        Assert.Equal(contracts + 3, GameData.GameContract); // 2 + 2 × 0.5
        Assert.Equal(1, GameData.OrderCompletedCountGlobal);
        Assert.Equal(new[] { "FinishNormalOrder" }, _f.Missions);
        Assert.Equal(OrderState.OrderInCD, _f.Order.CurrentState);
        // The saved state is checked as well as the live one, because a save still marked finished
        // could be collected again after a restart.
        Assert.Equal(OrderState.OrderInCD, (OrderState)SaveKeys.OrderCurrentState.Get());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // no such chest: nothing is paid and the order waits, collectable later
    public void A_vip_order_is_paid_with_its_chest_booked_in_one_save_with_the_order(bool chestKnown)
    {
        if (!chestKnown)
        {
            _f.Tables.Write("Chest", "[]");
            // The chest model must be dropped after its table is emptied, or chests loaded earlier
            // could still be found.
            ChestModel.ResetInstance();
        }
        GameData.OrderAcceptCountGlobal = 1;
        _f.Order.OrderInit();
        _f.Offer(1, 3, 2, selected: 1);
        Assert.False(_f.Order.Accept(false)); // the ordinary accept refuses a VIP row
        Assert.False(_f.Order.AcceptVip(forDiamonds: true)); // 0 diamonds
        // The ordinary accept fails without a word; only the missing diamonds give a notice.
        Assert.Equal(new[] { "notice_needmorediamonds" }, _f.Notices);
        // Exactly the price in the fixture's Global table, so the accept leaves none.
        GameData.GameDiam = 30;
        Assert.True(_f.Order.AcceptVip(forDiamonds: true));
        Assert.Equal(0, GameData.GameDiam);
        // The target is 2 a second × 100 seconds = 200, so this one sale finishes the order.
        _f.Order.HandleChocolateMsg(1000f, false);
        var coins = GameData.GameCoin;
        var contracts = GameData.GameContract;

        Assert.Equal(chestKnown, _f.Order.Collect());
        Assert.False(_f.Order.Collect());

        if (!chestKnown)
        {
            // The failed collect must leave the saved state at finished and every balance and
            // counter as it was, so that the reward is not lost.
            Assert.Equal(OrderState.OrderFinished, (OrderState)SaveKeys.OrderCurrentState.Get());
            Assert.Equal((coins, contracts, 0), (GameData.GameCoin, GameData.GameContract, GameData.OrderCompletedCountGlobal));
            return;
        }
        var booked = _f.Order.lastChest!;
        Assert.Equal(2, booked.Count);
        // The VIP row carries no coins or contracts of its own, so the whole gain must equal the
        // sums of the rewards booked from the chest.
        Assert.Equal(contracts + booked.Where(r => r.type == Enums.RewardType.Contract).Sum(r => r.amount), GameData.GameContract);
        Assert.Equal(coins + booked.Where(r => r.type == Enums.RewardType.Money).Sum(r => r.amount), GameData.GameCoin, 6);
        Assert.Equal(1, GameData.OrderCompletedCountGlobal);
        Assert.Equal(OrderState.OrderInCD, (OrderState)SaveKeys.OrderCurrentState.Get());
        Assert.Equal(new[] { "FinishVIPOrder" }, _f.Missions);
        Assert.Contains(_f.Events, e => e.Name == "openbox");
    }

    [Theory]
    [InlineData(OrderState.OrderInCD)]
    [InlineData(OrderState.OrderReady)]
    [InlineData(OrderState.OrderInProgress)]
    [InlineData(OrderState.OrderOverTime)]
    [InlineData(OrderState.OrderFinished)]
    public void Every_action_returns_unless_the_order_is_in_its_state(OrderState state)
    {
        // Each state is reached through the machine itself: ready comes from Offer, in progress
        // from an accept, and the remaining ones are forced with ChangeState.
        _f.Order.OrderInit();
        _f.Offer(1, 2, 4);
        if (state == OrderState.OrderInProgress || state == OrderState.OrderOverTime || state == OrderState.OrderFinished)
        {
            _f.Order.Accept(false);
            if (state != OrderState.OrderInProgress) _f.Order.ChangeState(state);
        }
        else if (state == OrderState.OrderInCD) _f.Order.ChangeState(OrderState.OrderInCD);
        // With plenty of diamonds a refusal can only come from the state, not from the price.
        GameData.GameDiam = 1000;
        var coins = GameData.GameCoin;

        // Each action belongs to one state. OrderOverTime has none, so all four must be refused
        // there.
        var acted = new Dictionary<string, bool>
        {
            ["accept"] = state == OrderState.OrderReady,
            ["end wait"] = state == OrderState.OrderInCD,
            ["add time"] = state == OrderState.OrderInProgress,
            ["collect"] = state == OrderState.OrderFinished,
        };
        foreach (var (name, allowed) in acted)
        {
            var before = _f.Order.CurrentState;
            var result = name switch
            {
                "accept" => _f.Order.Accept(false),
                "end wait" => _f.Order.EndWait(forDiamonds: true),
                "add time" => _f.Order.AddTime(forDiamonds: true),
                _ => _f.Order.Collect(),
            };
            Assert.True(allowed == result, name + " in " + before);
            // A refused action must leave the state alone, or the next one in the loop would be
            // tried in the wrong state.
            if (!allowed) Assert.Equal(before, _f.Order.CurrentState);
            if (result) break; // the state has moved on
        }
        if (state is OrderState.OrderReady or OrderState.OrderOverTime) Assert.Equal(1000, GameData.GameDiam);
        if (state != OrderState.OrderFinished) Assert.Equal(coins, GameData.GameCoin);
    }

    /// <summary>
    /// 25 seconds make 2.5, which goes up to 3. Half a second would be 0.05 and is held at 1, 2000
    /// seconds would be 200 and are held at 100, and a value that is not a number costs 1.
    /// </summary>
    [Theory]
    [InlineData(25f, 1f, 3)]
    [InlineData(0.5f, 1f, 1)]
    [InlineData(2000f, 1f, 100)]
    [InlineData(0f, 0f, 1)]
    [InlineData(float.NaN, 1f, 1)]
    public void Ending_the_wait_costs_a_tenth_of_the_seconds_left_times_the_rate_from_1_to_100(float left, float rate, int price) =>
        Assert.Equal(price, OrderRules.EndWaitPrice(left, rate));

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void The_end_wait_price_is_checked_and_charged_as_one_number(int diamonds, bool ends)
    {
        _f.Order.OrderInit();
        _f.Run(95f); // 25 s left: 3 diamonds
        Assert.Equal(3, _f.Order.EndWaitPriceNow);
        GameData.GameDiam = diamonds;
        // Two diamonds would be enough if 2.5 were cut down instead, so this row shows that the
        // check uses the same rounded price as the charge.
        Assert.Equal(ends, _f.Order.EndWait(forDiamonds: true));
        Assert.Equal(ends ? 0 : diamonds, GameData.GameDiam);
        Assert.Equal(ends ? OrderState.OrderReady : OrderState.OrderInCD, _f.Order.CurrentState);
    }

    [Fact]
    public void Adding_time_charges_the_whole_price_it_checked_and_is_refused_past_3000_seconds()
    {
        // The fractions are there to be cut: 300.9 seconds add 300, and a price of 10.9 is 10,
        // which the 10 diamonds below just cover.
        _f.Tables.Write("Global", OrderFixture.Global(("OrderFormCD", 120f), ("OrderFormDeadlineDelay", 300.9f), ("OrderFormDeadlineDelayCost", 10.9f)));
        GloBalModel.ResetInstance();
        _f.Order.OrderInit();
        _f.Offer(2, 1, 1);
        _f.Order.Accept(false);
        Assert.Equal(3000, SaveKeys.OrderFinishTime.Get()); // a 5000-second limit runs for 3000
        GameData.GameDiam = 10;

        _f.Run(600f);
        Assert.True(_f.Order.AddTime(forDiamonds: true));
        Assert.Equal(0, GameData.GameDiam);
        // 3000 - 600 + 300 = 2700. The tolerance of a second allows for the rounding of 18000
        // frame steps.
        Assert.Equal(2700.0, _f.Order.coutDown, 1.0);
        // The limit of ten keeps the test from running forever if the refusal never comes.
        var adds = 0;
        while (_f.Order.AddTime(forDiamonds: false) && adds < 10) adds++;
        Assert.Equal(2, adds); // 2700 → 3000 → 3300, then refused
        Assert.True(_f.Order.coutDown > 3000);
        Assert.Equal(3000, SaveKeys.OrderFinishTime.Get()); // the saved value is capped
        Assert.Equal("notice_ordertoomuchtime", _f.Notices[^1]);
    }

    /// <summary>
    /// The time-out finishes the order only when the record has reached the target and is above 0.
    /// So 119 of 120 fails, and so does 0 of 0 although the two are equal.
    /// </summary>
    [Theory]
    [InlineData(120f, 120f, OrderState.OrderFinished)] // exactly the target, above 0
    [InlineData(119f, 120f, OrderState.OrderOverTime)]
    [InlineData(0f, 0f, OrderState.OrderOverTime)] // nothing counted never finishes by time
    public void When_the_time_runs_out_the_record_decides(float record, float target, OrderState end)
    {
        _f.Order.OrderInit();
        _f.Offer(1, 1, 1);
        _f.Order.Accept(false);
        // Both values are written over after the accept, which has just set its own target. One
        // second more than the 180-second limit then runs the time out.
        SaveKeys.TargetChocolateNum.Set(target);
        SaveKeys.RecordChocolateNum.Set(record);
        _f.Run(181f);
        Assert.Equal(end, _f.Order.CurrentState);
        if (end != OrderState.OrderOverTime) return;
        // An order that ran out of time stays in that state until its page is closed; only then is
        // the new wait started. The failure has been counted once by the end.
        _f.Order.OnPageClosed();
        Assert.Equal(OrderState.OrderInCD, _f.Order.CurrentState);
        Assert.Equal(1, _f.Order.failedCount);
    }

    [Fact]
    public void A_target_of_zero_never_divides()
    {
        // No production makes the target 0. The progress must then read 0, and the first sale
        // finishes the order, unlike a time-out with nothing counted.
        OrderHooks.ProducePerSecond = static _ => 0f;
        _f.Order.OrderInit();
        _f.Offer(1, 1, 1);
        _f.Order.Accept(false);
        Assert.Equal(0f, _f.Order.GetOrderPercentage);
        _f.Order.HandleChocolateMsg(1f, false);
        Assert.Equal(OrderState.OrderFinished, _f.Order.CurrentState);
        foreach (var (c, t) in new[] { (0f, 0f), (5f, 0f), (float.NaN, 1f), (1f, float.PositiveInfinity) })
            Assert.True(float.IsFinite(OrderRules.Fraction(c, t)));
    }

    [Fact]
    public void Refusing_two_keeps_the_third_and_the_third_refusal_starts_a_new_wait()
    {
        _f.Order.OrderInit();
        _f.Offer(1, 2, 4);
        // Refuse takes the slot and not the order's ID. Slot 2 is refused before slot 1 to show
        // that any order of refusals works.
        Assert.True(_f.Order.Refuse(0));
        Assert.False(_f.Order.Refuse(0));
        // Selects the refused slot again by hand, so the accept has to look at the refusals and
        // not only at the selection.
        _f.Model.SetOrderChoosed(0);
        Assert.False(_f.Order.Accept(false)); // a refused offer cannot be accepted
        Assert.True(_f.Order.Refuse(2));
        Assert.Equal(OrderState.OrderReady, _f.Order.CurrentState);
        Assert.True(_f.Order.Refuse(1));
        Assert.Equal(OrderState.OrderInCD, _f.Order.CurrentState);
    }

    [Theory]
    [InlineData(OrderState.OrderInCD)]
    [InlineData(OrderState.OrderInProgress)]
    public void A_restart_resumes_the_countdown_within_a_second(OrderState state)
    {
        _f.Order.OrderInit();
        if (state == OrderState.OrderInProgress)
        {
            _f.Offer(1, 1, 1);
            _f.Order.Accept(false);
            // Some progress short of the target of 120, to show that the count comes back along
            // with the time.
            _f.Order.HandleChocolateMsg(30f, false);
        }
        // The odd half second puts the countdown between two whole seconds, and the range below
        // allows a second either way for what the save holds.
        _f.Run(40.5f);
        var left = _f.Order.coutDown;
        _f.Restart();
        Assert.Equal(state, _f.Order.CurrentState);
        Assert.InRange(_f.Order.coutDown, left - 1, left + 1);
        if (state == OrderState.OrderInProgress)
        {
            Assert.Equal(30f, _f.Order.tempCurNum);
            Assert.Equal(120f, _f.Order.tempTargetNum);
        }
        // The indicator has to be told again after the restart, since it starts without knowing
        // the state.
        Assert.Equal(state, _f.Indicator[^1]);
    }

    [Theory]
    [InlineData(OrderState.OrderReady)]
    [InlineData(OrderState.OrderOverTime)]
    [InlineData(OrderState.OrderFinished)]
    public void States_without_a_countdown_are_restored_as_they_were(OrderState state)
    {
        _f.Order.OrderInit();
        // Slot 1 holds order 2, which is the ID expected below once that order is running.
        _f.Offer(1, 2, 4, selected: 1);
        if (state != OrderState.OrderReady)
        {
            _f.Order.Accept(false);
            _f.Order.ChangeState(state);
        }
        // The saved offers must read the same after the restart; a different text would mean that
        // a new group had been drawn.
        var offers = SaveKeys.OrderReady.Get();
        _f.Restart();
        Assert.Equal(state, _f.Order.CurrentState);
        Assert.Equal(offers, SaveKeys.OrderReady.Get());
        if (state == OrderState.OrderReady) Assert.Equal(1, _f.Order.CurrentIndexSelected);
        else Assert.Equal(2, _f.Order.RunningOrder()!.ID);
    }

    [Fact]
    public void After_a_map_change_the_machine_stands_still_until_the_next_map_restores_it()
    {
        _f.Order.OrderInit();
        _f.Offer(1, 1, 1);
        _f.Order.Accept(false);
        // The order keys belong to the current map, so from here until OrderInit the machine still
        // holds the old map's order while the keys point to the new one.
        GameData.Map = 1;
        // 500 seconds would run out the 180-second limit, and the sale below would pass the target
        // of 120. Either would change the state if the machine were not standing still.
        _f.Order.OderUpdate(500f);
        _f.Order.HandleChocolateMsg(1000f, false);
        Assert.Equal(OrderState.OrderInProgress, _f.Order.CurrentState);
        Assert.False(SaveKeys.OrderCurrentState.Exists); // nothing written under the new map's keys
        _f.Order.OrderInit();
        Assert.Equal(OrderState.OrderInCD, _f.Order.CurrentState); // the new map's own first wait
        // Going back finds the first map's order still running, because its keys were not touched
        // in between.
        GameData.Map = 0;
        _f.Order.OrderInit();
        Assert.Equal(OrderState.OrderInProgress, _f.Order.CurrentState);
    }

    [Fact]
    public void A_milk_order_found_running_while_the_milk_line_is_locked_fails_at_once()
    {
        _f.MilkUnlocked = true;
        _f.Order.OrderInit();
        _f.Offer(4, 4, 4);
        _f.Order.Accept(false);
        // The fixture's hook reads this field at each call, and the restart installs the same hook
        // again, so the restored order meets a locked milk line.
        _f.MilkUnlocked = false;
        _f.Restart();
        Assert.Equal(OrderState.OrderOverTime, _f.Order.CurrentState);
    }

    /// <summary>
    /// The first three rows damage the offers: one is missing, one is not in the table, and none is
    /// a number. The next two have sound offers but a running order that does not exist, and the
    /// last has a state outside the enum.
    /// </summary>
    [Theory]
    [InlineData(OrderState.OrderReady, "1-2", 0)]
    [InlineData(OrderState.OrderReady, "1-99-2", 0)]
    [InlineData(OrderState.OrderReady, "a-b-c", 0)]
    [InlineData(OrderState.OrderFinished, "1-2-3", 99)]
    [InlineData(OrderState.OrderInProgress, "1-2-3", -4)]
    [InlineData((OrderState)9, "1-2-3", 1)]
    public void A_damaged_saved_order_logs_and_draws_anew_and_pays_nothing(OrderState state, string offers, int running)
    {
        SaveKeys.OrderCurrentState.Set((int)state);
        SaveKeys.OrderReady.Set(offers);
        SaveKeys.OrderIDInProgress.Set(running);
        // A large saved reward, so that a wrong payment could not go unnoticed in the balance.
        SaveKeys.OrderFinishMoney.Set(1e6f);
        var coins = GameData.GameCoin;
        _f.Restart();
        Assert.False(_f.Order.Collect());
        Assert.Equal(coins, GameData.GameCoin);
        Assert.Contains(_f.Tables.Log.Lines, l => l.Level == LogLevel.Error);
        // An unknown state starts again with a wait. In the other cases the machine goes straight
        // to a group of offers whose rows all exist.
        if (state == (OrderState)9)
        {
            Assert.Equal(OrderState.OrderInCD, _f.Order.CurrentState);
            return;
        }
        Assert.Equal(OrderState.OrderReady, _f.Order.CurrentState);
        var ids = _f.Model.GetOrderReady()!;
        Assert.All(ids, id => Assert.NotNull(_f.Model.TryGetRow(id)));
    }
}

/// <summary>
/// Watches the memory store's flush count around single actions. If a payment and its new state
/// were written in two flushes, a stop between them could leave the player charged for nothing or
/// paid twice.
/// </summary>
public sealed class OrderSaveTests : IDisposable
{
    private readonly OrderFixture _f = new(missions: "[{\"ID\":1,\"Name\":\"mission_OpenChest\",\"NameCN\":\"\",\"Param\":1,\"RewardType\":\"diamond\",\"Reward\":5,\"Type\":\"OpenChest\"}]");

    public void Dispose() => _f.Dispose();

    // Each paid or granted step reaches the store in one flush, with nothing left unwritten after it.
    [Theory]
    [InlineData("accept")]
    [InlineData("accept VIP for diamonds")]
    [InlineData("end the wait for diamonds")]
    [InlineData("add time for diamonds")]
    [InlineData("collect")]
    [InlineData("collect VIP")]
    [InlineData("collect a mission")]
    public void A_spend_or_a_grant_is_saved_with_its_state_in_one_flush(string action)
    {
        GameData.OrderAcceptCountGlobal = 1;
        GameData.GameDiam = 1000;
        _f.Order.OrderInit();
        Features.Missions.Mission.Instance.MissionInit();
        // The action's text steers the set-up as well as the call, so a new row must keep to these
        // words: "VIP" in capitals, and "collect" or "add" at the start.
        var vip = action.Contains("VIP");
        if (action != "end the wait for diamonds")
        {
            // Order 3 in the middle slot is the VIP row, so the selection decides which accept can
            // work.
            _f.Offer(1, 3, 2, selected: vip ? 1 : 0);
            if (action.StartsWith("collect", StringComparison.Ordinal) || action.StartsWith("add", StringComparison.Ordinal))
            {
                // Taken without diamonds, as this accept is only preparation for the action under
                // test.
                Assert.True(vip ? _f.Order.AcceptVip(false) : _f.Order.Accept(false));
                if (action.StartsWith("collect", StringComparison.Ordinal)) _f.Order.HandleChocolateMsg(1e6f, false);
            }
        }
        // One message meets the only mission's target of 1, so it can be collected. It is sent for
        // every action, and before the flushes are counted.
        Features.Missions.Mission.Instance.HandleMissionMsg("OpenChest");
        // The chest's booking is its own save, shown after it: the order's state must be in it.
        var chestSaved = false;
        // Wraps the real chest opening and looks at the store as soon as it returns: nothing may
        // be waiting to be written, and the saved state and the completed count must already have
        // moved on. A check after Collect would come too late to show that.
        OrderHooks.OpenVipChest = (id, tag, pay) =>
        {
            var booked = Features.Rewards.RewardPanel.OpenChest(id, tag, pay);
            chestSaved = _f.Store.UnflushedChanges == 0 && SaveKeys.OrderCurrentState.Get() == (int)OrderState.OrderInCD && GameData.OrderCompletedCountGlobal == 1;
            return booked;
        };
        // Taken after all the preparation, so that only the action's own flushes are counted.
        var before = _f.Store.FlushCount;
        var done = action switch
        {
            "accept" => _f.Order.Accept(false),
            "accept VIP for diamonds" => _f.Order.AcceptVip(true),
            "end the wait for diamonds" => _f.Order.EndWait(true),
            "add time for diamonds" => _f.Order.AddTime(true),
            "collect a mission" => Features.Missions.Mission.Instance.Collect(0) != null,
            _ => _f.Order.Collect(),
        };
        Assert.True(done);
        // A VIP collect is judged by what was saved when the chest was booked, and its flushes are
        // not counted. Every other action must make exactly one.
        if (vip && action.StartsWith("collect", StringComparison.Ordinal)) Assert.True(chestSaved);
        else Assert.Equal(1, _f.Store.FlushCount - before);
        Assert.Equal(0, _f.Store.UnflushedChanges);
    }
}
