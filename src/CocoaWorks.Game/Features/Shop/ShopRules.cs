using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Rewards;
using CocoaWorks.Game.Foundation.Time;
using CocoaWorks.Game.Pages;

namespace CocoaWorks.Game.Features.Shop;

public enum ShopResult { Bought, NotEnoughDiamonds, NotOffered, NoneLeft, CoolingDown, ClockUnconfirmed, Failed }

/// <summary>A coin pack: minutes of the current income for a diamond price.</summary>
public readonly record struct CoinPack(int Number, int Minutes, int Price);

/// <summary>
/// What the shop sells and the rules of each purchase. Every purchase reads the wallet, the price
/// and the saved state again when it happens; a chest's price and its rewards go into one save.
/// </summary>
public static class ShopRules
{
    public const int FreeChest = 5001, RareChest = 5002, ClassChest = 5003;
    public const string FreeSource = "store_free_chest", RareSource = "storeRareChest", ClassSource = "storeClassChest";
    public const int FirstRarePrice = 50, RarePrice = 100, ClassChestPrice = 200;
    public const long NextDaySeconds = 86399;

    /// <summary>Coin packs of the usual variant, and the single pack of the old one.</summary>
    public static readonly CoinPack[] Packs = { new(1, 30, 20), new(2, 120, 60), new(3, 480, 200) };
    public static readonly CoinPack OldVersionPack = new(1, 60, 30);

    /// <summary>The packs on offer in the A/B variant in force.</summary>
    public static IReadOnlyList<CoinPack> OfferedPacks(bool oldVersion) => oldVersion ? new[] { OldVersionPack } : Packs;

    /// <summary>50 diamonds until a rare chest was bought once, 100 from then on.</summary>
    public static int RareChestPrice => SaveKeys.BoughtRareChest.Get() > 0 ? RarePrice : FirstRarePrice;

    public static int PriceOf(int chestId) => chestId == RareChest ? RareChestPrice : chestId == ClassChest ? ClassChestPrice : 0;

    /// <summary>Coins a pack pays now: minutes of the current income. 0 when there is no income (the pack is then not offered).</summary>
    public static double PackCoins(int minutes)
    {
        var perSecond = Income();
        var coins = Math.Floor(perSecond * minutes * 60d);
        return double.IsFinite(coins) && coins > 0 ? coins : 0;
    }

    /// <summary>
    /// Buys coin pack <paramref name="pack"/>: the coins paid are the ones the pack shows at this
    /// moment; a pack worth nothing is not sold. Diamonds, coins and the bought flag go into one save.
    /// </summary>
    public static ShopResult BuyCoinPack(CoinPack pack, out double coins)
    {
        coins = PackCoins(pack.Minutes);
        Store("store_buy_cash" + pack.Number.ToString(CultureInfo.InvariantCulture), 3, 1, pack.Price);
        if (!(coins > 0) || pack.Price <= 0) return ShopResult.NotOffered;
        if (GameData.GameDiam < pack.Price)
        {
            Store("store_buy_cash" + pack.Number.ToString(CultureInfo.InvariantCulture), 3, 3, pack.Price);
            return ShopResult.NotEnoughDiamonds;
        }
        var reason = "store buy cash" + pack.Number.ToString(CultureInfo.InvariantCulture);
        using (PlayerPrefsSQL.HoldFlush())
        {
            GameData.CostDiam(pack.Price, reason);
            GameData.AddCoin(coins, reason);
            SaveKeys.BuyCash.SetInt(pack.Number, 1);
        }
        Store("store_buy_cash" + pack.Number.ToString(CultureInfo.InvariantCulture), 3, 2, pack.Price);
        return ShopResult.Bought;
    }

    /// <summary>Buys the rare or the class chest at its price now; the diamonds and the chest's rewards are saved together.</summary>
    public static ShopResult BuyChest(int chestId)
    {
        if (chestId != RareChest && chestId != ClassChest) return ShopResult.NotOffered;
        var product = chestId == RareChest ? "store_rare_chest" : "store_class_chest";
        var source = chestId == RareChest ? RareSource : ClassSource;
        var price = PriceOf(chestId);
        Store(product, 3, 1, price);
        if (GameData.GameDiam < price)
        {
            Store(product, 3, 3, price);
            return ShopResult.NotEnoughDiamonds;
        }
        var booked = RewardPanel.OpenChest(chestId, source, pay: () =>
        {
            var now = PriceOf(chestId);
            if (now <= 0 || GameData.GameDiam < now) return false;
            GameData.CostDiam(now, source);
            if (chestId == RareChest) SaveKeys.BoughtRareChest.Set(1);
            return true;
        });
        if (booked == null) return ShopResult.Failed;
        Store(product, 3, 2, price);
        return ShopResult.Bought;
    }

    /// <summary>Whether a free chest can be taken now, by the trusted clock.</summary>
    public static ShopResult FreeChestState()
    {
        if (!TrustedClock.TryGetConfirmedNow(out var now)) return ShopResult.ClockUnconfirmed;
        return FreeChestState(now);
    }

    private static ShopResult FreeChestState(long now)
    {
        if (GameData.FreeChestCount <= 0) return ShopResult.NoneLeft;
        return GameData.FreeChestTime < now ? ShopResult.Bought : ShopResult.CoolingDown;
    }

    /// <summary>Seconds until the next free chest (for showing), 0 when it can be taken.</summary>
    public static long FreeChestWait()
    {
        var now = TrustedClock.NowOrLocal;
        var left = GameData.FreeChestTime - now;
        return left > 0 ? Math.Min(left, NextDaySeconds) : 0;
    }

    /// <summary>
    /// Takes a free chest: one fewer left today and the next one after the pause, or, for the
    /// last, a day ahead. Only on the trusted clock; the allowance and the chest's rewards go into
    /// one save.
    /// </summary>
    public static ShopResult TakeFreeChest()
    {
        if (!TrustedClock.TryGetConfirmedNow(out var now)) return ShopResult.ClockUnconfirmed;
        MendFreeChestTime(now);
        var state = FreeChestState(now);
        if (state != ShopResult.Bought) return state;
        var booked = RewardPanel.OpenChest(FreeChest, FreeSource, pay: () =>
        {
            if (FreeChestState(now) != ShopResult.Bought) return false;
            // Never more than a day's allowance, whatever the saved count says (its default is higher).
            var left = Math.Min(GameData.FreeChestCount, GameData.MaxFreeChest) - 1;
            GameData.FreeChestCount = left;
            if (left > 0) GameData.FreeChestTime = ToSaved(now + (long)FreeChestPause());
            else
            {
                GameData.FreeChestTime = ToSaved(now + NextDaySeconds);
                GameData.FreeChestDay = TrustedClock.ConfirmedTodayUtc();
            }
            return true;
        });
        if (booked == null) return ShopResult.Failed;
        Store("store_free_chest", 5, 2, 0);
        return ShopResult.Bought;
    }

    /// <summary>A saved next-free time more than a day ahead (a clock that was ahead, an edited save) is brought back to a day from now.</summary>
    private static void MendFreeChestTime(long now)
    {
        if (GameData.FreeChestTime - now <= NextDaySeconds) return;
        Debug.LogWarning($"[Shop] the next free chest was due at {GameData.FreeChestTime}, more than a day after {now}; moved to a day from now");
        GameData.FreeChestTime = ToSaved(now + NextDaySeconds);
    }

    /// <summary>The income per second the main page shows.</summary>
    public static double Income() => PageHooks.Ask(PageHooks.IncomePerSecond, 0d, "reading the income");

    public static float FreeChestPause()
    {
        var row = GloBalModel.Instance.GetGlobalVoByType(GlobalNum.FreeChestCD);
        return row != null && float.IsFinite(row.Config) && row.Config >= 0f ? MathF.Min(row.Config, NextDaySeconds) : 3600f;
    }

    private static int ToSaved(long seconds) => (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);

    private static void Store(string product, int payType, int operation, int cost) =>
        PageHooks.Run(PageHooks.CustomEvent, "store", new[]
        {
            ("product_id", product),
            ("pay_type", payType.ToString(CultureInfo.InvariantCulture)),
            ("operation_type", operation.ToString(CultureInfo.InvariantCulture)),
            ("cost_num", cost.ToString(CultureInfo.InvariantCulture)),
        }, "the store event");
}
