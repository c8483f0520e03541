using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Tests.Production;

/// <summary>The milk line on map 0: bought, its actors at work, its sales.</summary>
public sealed class MilkLineTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Level-one values of both lines, the milk line bought.</summary>
    internal static void MilkLevelOne()
    {
        LineFixture.LevelOne();
        GameData.IsUnlockMilk = true;
        GameValue.MC_CapacityOfPickups = 30f;
        GameValue.MC_CowRecovery = 12f;
        GameValue.MC_EfficiencyOfWorkers = 5f;
        GameValue.MC_NumberOfWorkers = 1;
        GameValue.MC_NumberOfPickups = 1;
        GameValue.MC_NumberOfTrucks = 1;
        GameValue.MC_MilkStorage = 480f;
        GameValue.MC_ChocolateLiquorStorage = 960f;
        GameValue.MC_GoodsCapacity = 400f;
        GameValue.MC_CapacityOfTrucks = 40f;
        GameValue.MC_ChocolateUnitPrice = 4f;
    }

    [Fact]
    public void Smoke()
    {
        using var f = new LineFixture(MilkLevelOne, shippedTables: true);
        f.Run(240f);
        var cows = CowParents.Instance!.cowPointArr;
        output.WriteLine($"cows {cows.Length} milked {cows.Sum(c => c.milked)} loads {McFactoryScript.Instance!.milkLoads} boxes {McFactoryScript.Instance.boxesDelivered} milk {McFactoryScript.Instance.bornMilkCount} liquor {McFactoryScript.Instance.bornChocolateCount} store {McFactoryScript.Instance.BoxHeapCapacity}");
        output.WriteLine($"milk sales {f.Coins.Count(c => c.Label == MilkLine.SaleTag)} dark {f.Coins.Count(c => c.Label == "truck income")}");
        Assert.Contains(f.Coins, c => c.Label == MilkLine.SaleTag);
    }
}
