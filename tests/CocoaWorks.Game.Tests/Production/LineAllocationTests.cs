using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Scenes;
using CocoaWorks.Game.Services;

namespace CocoaWorks.Game.Tests.Production;

/// <summary>
/// Map 0's frame loop allocates nothing once the line runs: workers, forklifts, trucks, the
/// factory's conveyor items, sales with their coin labels, the saved coins and the currency
/// analytics the game sends (written to the analytics file), frame after frame.
/// </summary>
public sealed class LineAllocationTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cocoaworks-alloc-" + Guid.NewGuid().ToString("N"));
    private LineFixture? _line;
    private DesktopNativeBridge? _bridge;

    /// <summary>Every worker, forklift and truck, three packing lines, the largest capacities and speeds.</summary>
    private static void Biggest()
    {
        GameValue.TreeRecovery = 143f;
        GameValue.NumberOfWorkers = 16;
        GameValue.EfficiencyOfWorkers = 68.8f;
        GameValue.NumberOfFroklifts = 10;
        GameValue.CapacityOfForklift = 1070f;
        GameValue.GoodsCapacity1 = GameValue.GoodsCapacity2 = GameValue.GoodsCapacity3 = 2050f;
        GameValue.LineCount = 3;
        GameValue.NumberOfTrucks = 10;
        GameValue.CapacityOfTrucks = 1360f;
        GameValue.ChocolateUnitPrice = 1810f;
        GameValue.WorkerSpeed = GameValue.ForkliftSpeed = GameValue.TruckSpeed = 1.47f;
    }

    /// <summary>The milk line bought, with every milk worker, pickup and milk truck and its top capacities.</summary>
    private static void MilkBiggest()
    {
        GameData.IsUnlockMilk = true;
        GameValue.MC_NumberOfWorkers = 8;
        GameValue.MC_NumberOfPickups = 4;
        GameValue.MC_NumberOfTrucks = 7;
        GameValue.MC_CapacityOfPickups = 1410f;
        GameValue.MC_EfficiencyOfWorkers = 90f;
        GameValue.MC_CowRecovery = 40f;
        GameValue.MC_MilkStorage = 1600f;
        GameValue.MC_ChocolateLiquorStorage = 3200f;
        GameValue.MC_GoodsCapacity = 2260f;
        GameValue.MC_CapacityOfTrucks = 1800f;
        GameValue.MC_ChocolateUnitPrice = 2500f;
        GameValue.MC_WorkerSpeed = GameValue.MC_PickupSpeed = GameValue.MC_TruckSpeed = 1.47f;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Steady_frames_of_map_0_allocate_nothing(bool biggestLevels, bool milkLine)
    {
        _line = new LineFixture(() =>
        {
            if (biggestLevels) Biggest();
            if (!milkLine) return;
            if (biggestLevels) MilkBiggest();
            else MilkCalibrationTests.Profile("pickups");
        }, shippedTables: true);
        Directory.CreateDirectory(_folder);
        _bridge = new DesktopNativeBridge(_folder, new ServicesSettings());
        InternalSDK.Install(_bridge);
        GameDataHooks.VirtualCurrency = GameRoot.SendCurrency;
        // Warm-up: every actor out, every kind of trip and sale done once, code compiled.
        _line.Run(milkLine ? 600f : 150f);

        var coins = GameData.GameCoin;
        var sales = SalesSoFar();
        var milkSales = MilkSalesSoFar();
        var before = GC.GetAllocatedBytesForCurrentThread();
        _line.Run(60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(SalesSoFar() > sales, "no truck was paid while measuring");
        if (milkLine) Assert.True(MilkSalesSoFar() > milkSales, "no milk truck was paid while measuring");
        Assert.True(GameData.GameCoin > coins);
        Assert.Equal(0L, allocated);
    }

    private int SalesSoFar()
    {
        var n = 0;
        foreach (var t in _line!.Trucks()) n += t.trips;
        return n;
    }

    private static int MilkSalesSoFar()
    {
        var parents = McTruckParents.Instance;
        if (parents == null) return 0;
        var trucks = new List<TruckScript>();
        parents.GetActors(trucks);
        return trucks.Sum(t => t.trips);
    }

    public void Dispose()
    {
        _line?.Dispose();
        InternalSDK.Install(new TestNativeBridge());
        _bridge?.Dispose();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }
}
