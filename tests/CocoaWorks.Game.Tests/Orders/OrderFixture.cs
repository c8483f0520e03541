using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Storage;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Missions;
using CocoaWorks.Game.Features.Orders;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Tests.Tables;
using OrderState = CocoaWorks.Game.Data.Tables.Enums.OrderState;

namespace CocoaWorks.Game.Tests.Orders;

/// <summary>
/// The order machine and the mission slots on a memory store with small tables of our own:
/// production 2 per second at 3 coins (dark) or 5 (milk), a 120-second wait, and hooks that
/// record what the machine tells the rest of the game. <see cref="Restart"/> is a new launch on
/// the same store.
/// </summary>
public sealed class OrderFixture : IDisposable
{
    public readonly TableFixture Tables = new();
    public readonly InMemoryKeyValueStore Store = new();
    public readonly List<string> Missions = new();
    public readonly List<string> Notices = new();
    public readonly List<OrderState> Indicator = new();
    public readonly List<(string Name, (string Key, string Value)[] Values)> Events = new();
    public bool MilkUnlocked;
    public long Now = 1_000_000;

    public const string DefaultOrders =
        "[" +
        "{\"ID\":1,\"VIPOrder\":false,\"CommodityType\":1,\"OrderQuantityDemanded\":60,\"OrderTimeLimit\":180,\"CoinsRewardMultiple\":1.5,\"ContractReward\":2,\"CostPerformance\":1,\"Weight\":30}," +
        "{\"ID\":2,\"VIPOrder\":false,\"CommodityType\":1,\"OrderQuantityDemanded\":120,\"OrderTimeLimit\":5000,\"CoinsRewardMultiple\":2,\"ContractReward\":3,\"CostPerformance\":2,\"Weight\":20}," +
        "{\"ID\":3,\"VIPOrder\":true,\"CommodityType\":1,\"OrderQuantityDemanded\":100,\"OrderTimeLimit\":300,\"CoinsRewardMultiple\":0,\"ContractReward\":0,\"CostPerformance\":9,\"Weight\":10}," +
        "{\"ID\":4,\"VIPOrder\":false,\"CommodityType\":2,\"OrderQuantityDemanded\":60,\"OrderTimeLimit\":240,\"CoinsRewardMultiple\":1.5,\"ContractReward\":3,\"CostPerformance\":1.5,\"Weight\":20}" +
        "]";

    public readonly string Folder = Path.Combine(Path.GetTempPath(), "cocoaworks-orders-" + Guid.NewGuid().ToString("N"));

    public OrderFixture(string? orders = null, string? missions = null)
    {
        // The store reads a save file left in the data folder: each fixture has its own.
        Directory.CreateDirectory(Folder);
        Application.persistentDataPath = Folder;
        Tables.Write("OrderForm", orders ?? DefaultOrders);
        Tables.Write("Global", Global(("OrderFormCD", 120f), ("OrderFormDeadlineDelay", 300f), ("OrderFormDeadlineDelayCost", 10f),
            ("OrderFormGetVIPOrderDiamondsCost", 30f), ("OrderFormRefreshDiamonds", 1f)));
        Tables.Write("Missions", missions ?? "[]");
        Tables.Write("Chest", "[{\"ID\":60013,\"ChestID\":6001,\"NameCN\":\"\",\"DrawType\":\"constracts\",\"DrawTimes\":[2],\"ItemsID\":[],\"Num\":[4,4],\"Weight\":1}," +
                              "{\"ID\":60012,\"ChestID\":6001,\"NameCN\":\"\",\"DrawType\":\"money\",\"DrawTimes\":[2],\"ItemsID\":[],\"Num\":[10,10],\"Weight\":1}]");
        Tables.Write("ManagerUpgrade", "[{\"ID\":1,\"CardID\":2102,\"CardLevel\":1,\"SkillParam1\":30.7,\"SkillParam2\":0}," +
                                       "{\"ID\":2,\"CardID\":2102,\"CardLevel\":10,\"SkillParam1\":500,\"SkillParam2\":0}," +
                                       "{\"ID\":3,\"CardID\":2101,\"CardLevel\":1,\"SkillParam1\":0,\"SkillParam2\":0.5}]");
        Launch();
    }

    public static string Global(params (string Key, float Value)[] rows) =>
        "[" + string.Join(",", rows.Select(r => "{\"Config\":" + r.Value.ToString(CultureInfo.InvariantCulture) + ",\"GlobalParamName\":\"" + r.Key + "\",\"NameCN\":\"\"}")) + "]";

    private void Launch()
    {
        PlayerPrefsSQL.Open(Store);
        GameData.ResetRuntimeState();
        GameDataHooks.Reset();
        MessageCenter.Instance.Clear();
        TableFixture.ResetModels();
        Order.ResetInstance();
        Mission.ResetInstance();
        Mission.ResetHooks();
        OrderHooks.Reset();
        OrderHooks.MilkUnlocked = () => MilkUnlocked;
        OrderHooks.ProducePerSecond = static milk => 2f;
        OrderHooks.UnitPrice = static milk => milk ? 5f : 3f;
        OrderHooks.Now = () => Now;
        OrderHooks.MissionMessage = Missions.Add;
        OrderHooks.CustomEvent = (n, v) => Events.Add((n, v));
        OrderHooks.Notice = Notices.Add;
        OrderHooks.StaticMsg = Indicator.Add;
        OrderHooks.DynamicMsg = static (_, _) => { };
        OrderHooks.OrderCollected = static () => { };
        OrderHooks.Random = new Random(11);
        Mission.RedDot = on => RedDot = on;
    }

    public bool RedDot;

    public Order Order => Order.Instance;
    public OrderModel Model => OrderModel.Instance;

    /// <summary>A new launch on the same store: every singleton is built again from the save.</summary>
    public void Restart()
    {
        PlayerPrefsSQL.Close();
        Launch();
        Order.OrderInit();
    }

    /// <summary>Runs the machine for this much game time, in frames of 1/30 s.</summary>
    public void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds * 30f);
        for (var i = 0; i < frames; i++) Order.OderUpdate(1f / 30f);
    }

    /// <summary>Saves a group of offers as the machine would have drawn them, and puts the machine in OrderReady.</summary>
    public void Offer(int a, int b, int c, int selected = 0)
    {
        Model.SetOrderReady(a, b, c);
        Model.SetOrderChoosed(selected);
        Model.ResetRefuseOrder();
        Model.SetOrderCurrentState(OrderState.OrderReady);
        Order.CurrentState = OrderState.OrderReady;
    }

    public void Dispose()
    {
        OrderHooks.Reset();
        Mission.ResetHooks();
        Order.ResetInstance();
        Mission.ResetInstance();
        PlayerPrefsSQL.Close();
        GameData.ResetRuntimeState();
        Tables.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
