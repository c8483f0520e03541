using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Features.Shop;

/// <summary>
/// What a chest can hold and the chance of each kind, worked out from the same rows and rules
/// the draw uses, so a paid chest can say what it gives before it is bought.
/// </summary>
public sealed class ChestOdds
{
    /// <summary>Manager cards drawn: from <see cref="CardsMin"/> to <see cref="CardsMax"/>, each as likely.</summary>
    public int CardsMin, CardsMax;

    /// <summary>The chance of each manager for one card draw, most likely first.</summary>
    public readonly List<(int CardId, double Chance)> Cards = new();

    /// <summary>Rewards that are coins or contracts; each is coins with <see cref="CoinChance"/>.</summary>
    public int Slots;
    public double CoinChance;

    /// <summary>Seconds of sales per coin reward, contracts per contract reward (inclusive ranges).</summary>
    public int CoinMin, CoinMax, ContractMin, ContractMax;

    /// <summary>The odds of a chest, or null for a chest the table does not have.</summary>
    public static ChestOdds? Of(int chestId, bool milkUnlocked)
    {
        if (!ChestModel.Instance.chestDic.TryGetValue(chestId, out var pack)) return null;
        return Of(pack, milkUnlocked);
    }

    public static ChestOdds Of(ChestPack pack, bool milkUnlocked)
    {
        var odds = new ChestOdds();
        if (pack.Manager != null)
        {
            var times = pack.Manager.DrawTimes ?? Array.Empty<int>();
            var low = times.Length > 0 ? times[0] : 0;
            var high = times.Length > 1 ? times[1] : low;
            var cards = ChestModel.SplitMag(pack.Manager, milkUnlocked);
            if (cards.Count > 0 && (low > 0 || high > low))
            {
                // The draw's upper bound is exclusive.
                odds.CardsMin = Math.Max(0, low);
                odds.CardsMax = Math.Max(odds.CardsMin, high > low ? high - 1 : low);
                var counts = new Dictionary<int, int>();
                foreach (var id in cards) counts[id] = counts.GetValueOrDefault(id) + 1;
                foreach (var (id, n) in counts) odds.Cards.Add((id, (double)n / cards.Count));
                odds.Cards.Sort(static (a, b) => b.Chance != a.Chance ? b.Chance.CompareTo(a.Chance) : a.CardId.CompareTo(b.CardId));
            }
        }
        odds.Slots = pack.Money?.DrawTimes is { Length: > 0 } t ? Math.Max(0, t[0]) : 0;
        // The number of coin rewards is uniform over 0..Slots, so any one reward is coins half the time.
        odds.CoinChance = odds.Slots > 0 ? 0.5 : 0;
        (odds.CoinMin, odds.CoinMax) = Range(pack.Money?.Num);
        (odds.ContractMin, odds.ContractMax) = Range(pack.Constracts?.Num);
        return odds;
    }

    /// <summary>The chance that one card draw is a manager of that rarity.</summary>
    public double RarityChance(int rarity)
    {
        var sum = 0d;
        foreach (var (id, chance) in Cards)
            if (RarityOf(id) == rarity) sum += chance;
        return sum;
    }

    public static int RarityOf(int cardId)
    {
        foreach (var m in ManagerModel.Instance.GetManagerArr())
            if (m.CardID == cardId) return m.Rarity;
        return 0;
    }

    private static (int, int) Range(int[]? num)
    {
        if (num == null || num.Length == 0) return (0, 0);
        var low = num[0];
        var high = num.Length > 1 ? num[1] : low;
        return (low, Math.Max(low, high));
    }
}
