using CocoaWorks.Engine;
using CocoaWorks.Game.Data;

namespace CocoaWorks.Game.Data.Tables;

/// <summary>The order formulas and draws, apart from any state: prices, waits, the group draw, the good-deal badge.</summary>
public static class OrderRules
{
    public const int VipChestId = 6001;

    /// <summary>Diamonds to end a wait now: ceiling(remaining / 10 × rate), 1 to 100.</summary>
    public static int EndWaitPrice(double remainingSeconds, float diamondsPer10s)
    {
        if (!double.IsFinite(remainingSeconds) || remainingSeconds < 0) remainingSeconds = 0;
        if (!float.IsFinite(diamondsPer10s) || diamondsPer10s < 0f) diamondsPer10s = 0f;
        var raw = Math.Ceiling(remainingSeconds / 10.0 * diamondsPer10s);
        return (int)Math.Clamp(raw, 1.0, 100.0);
    }

    /// <summary>The whole wait: the table's wait less the order manager's reduction, never below one second.</summary>
    public static int WaitSeconds(float tableWait, float managerReduction)
    {
        var wait = float.IsFinite(tableWait) ? (long)tableWait : 1;
        var cut = float.IsFinite(managerReduction) && managerReduction > 0f ? (long)managerReduction : 0;
        return (int)Math.Clamp(wait - cut, 1, int.MaxValue);
    }

    /// <summary>counted / target in 0..1; a target of zero or less gives 0 (1 once anything counted), never NaN.</summary>
    public static float Fraction(float counted, float target)
    {
        if (!float.IsFinite(counted) || !float.IsFinite(target)) return 0f;
        if (target <= 0f) return counted > 0f ? 1f : 0f;
        return Math.Clamp(counted / target, 0f, 1f);
    }

    /// <summary>
    /// Three draws with replacement over the rows that may be offered: no milk rows while that
    /// line is locked, no VIP row before the first accepted order, at most one VIP row per group.
    /// All weights zero: a uniform draw over the same rows. Null (one log line) when no row may
    /// be offered at all. <paramref name="vipIndex"/> is the VIP offer's position, or −1.
    /// </summary>
    public static int[]? DrawGroup(IReadOnlyList<OrderVo> rows, bool milkUnlocked, bool anyAccepted, Random random, out int vipIndex)
    {
        vipIndex = -1;
        var ids = new int[GameData.MaxOrders];
        var weights = new double[rows.Count];
        for (var draw = 0; draw < ids.Length; draw++)
        {
            double sum = 0;
            var eligible = 0;
            for (var i = 0; i < rows.Count; i++)
            {
                var r = rows[i];
                var ok = r != null && (milkUnlocked || !r.IsMilk) && (!r.VIPOrder || (anyAccepted && vipIndex < 0));
                var w = ok && float.IsFinite(r!.Weight) && r.Weight > 0f ? r.Weight : 0.0;
                weights[i] = ok ? w : -1.0;
                if (ok) eligible++;
                sum += w;
            }
            if (eligible == 0)
            {
                Debug.LogError("[Order] no order row can be offered now; the wait starts again");
                return null;
            }
            var pick = -1;
            if (sum > 0)
            {
                var x = random.NextDouble() * sum;
                for (var i = 0; i < rows.Count; i++)
                {
                    if (weights[i] <= 0) continue;
                    pick = i;
                    x -= weights[i];
                    if (x < 0) break;
                }
            }
            else
            {
                if (draw == 0) Debug.LogWarning("[Order] every order weight is zero; offers are drawn evenly");
                var n = random.Next(eligible);
                for (var i = 0; i < rows.Count; i++)
                {
                    if (weights[i] < 0) continue;
                    if (n-- == 0) { pick = i; break; }
                }
            }
            ids[draw] = pick + 1;
            if (rows[pick].VIPOrder) vipIndex = draw;
        }
        return ids;
    }

    /// <summary>Three different portrait numbers from 1 to 6.</summary>
    public static int[] DrawPortraits(Random random)
    {
        var left = new List<int> { 1, 2, 3, 4, 5, 6 };
        var picked = new int[GameData.MaxOrders];
        for (var i = 0; i < picked.Length; i++)
        {
            var k = random.Next(left.Count);
            picked[i] = left[k];
            left.RemoveAt(k);
        }
        return picked;
    }

    /// <summary>
    /// Whether the good-deal badge shows on the offer at <paramref name="shown"/>: never on a VIP
    /// row, never when all three ratings are equal; else on the offer that a three-step exchange
    /// sort leaves last (the highest rating).
    /// </summary>
    public static bool IsGoodDeal(IReadOnlyList<OrderVo?> offers, int shown)
    {
        if (offers.Count != 3 || shown < 0 || shown > 2) return false;
        var row = offers[shown];
        if (row == null || row.VIPOrder) return false;
        if (offers[0] == null || offers[1] == null || offers[2] == null) return false;
        var c = new[] { offers[0]!.CostPerformance, offers[1]!.CostPerformance, offers[2]!.CostPerformance };
        if (c[0] == c[1] && c[1] == c[2]) return false;
        var order = new[] { 0, 1, 2 };
        void Swap(int a, int b)
        {
            if (c[order[a]] > c[order[b]]) (order[a], order[b]) = (order[b], order[a]);
        }
        Swap(0, 1);
        Swap(0, 2);
        Swap(1, 2);
        return ReferenceEquals(offers[order[2]], row);
    }
}
