using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Data.Tables;

/// <summary>The chest table of the current map ("Chest", or "Chest_1" for the old A/B variant) and the chest draw.</summary>
public sealed class ChestModel : Singleton<ChestModel>
{
    public const string TableName = "Chest";

    /// <summary>Cards of this id and above belong to the milk-chocolate line.</summary>
    public const int FirstMilkCardId = 2300;

    private static readonly Func<bool> ReadMilkFlag = static () => PlayerPrefsSQL.IsOpen && GameData.IsUnlockMilk;
    private static Func<bool> _milkUnlocked = ReadMilkFlag;

    /// <summary>Whether the current map's milk-chocolate line is unlocked (the player data's flag; settable for tests).</summary>
    public static Func<bool> MilkUnlocked
    {
        get => _milkUnlocked;
        set => _milkUnlocked = value ?? ReadMilkFlag;
    }

    /// <summary>Back to reading the player data's flag.</summary>
    public static void ResetMilkUnlocked() => _milkUnlocked = ReadMilkFlag;

    /// <summary>The packs by chest id.</summary>
    public readonly Dictionary<int, ChestPack> chestDic = new();

    public ChestModel()
    {
        LoadJson();
    }

    /// <summary>(Re)reads the chest table and gathers each chest's draw rows.</summary>
    public void LoadJson()
    {
        var rows = TableLoader.LoadRows<ChestVo>(TableLoader.VariantPath(TableLoader.MapTablePath(TableName)), "values");
        chestDic.Clear();
        foreach (var row in rows)
        {
            if (!chestDic.TryGetValue(row.ChestID, out var pack))
            {
                pack = new ChestPack();
                chestDic[row.ChestID] = pack;
            }
            switch (row.DrawType)
            {
                case ChestVo.ManagerDraw: pack.Manager = row; break;
                case ChestVo.MoneyDraw: pack.Money = row; break;
                case ChestVo.ContractDraw: pack.Constracts = row; break;
                default: Debug.LogError("wrong drawType" + row.DrawType); break;
            }
        }
    }

    /// <summary>The pack of a chest, or null (logged "wrong chestID" + id).</summary>
    public ChestPack? GetChestByChestID(int chestID)
    {
        if (chestDic.TryGetValue(chestID, out var pack)) return pack;
        Debug.LogError("wrong chestID" + chestID);
        return null;
    }

    /// <summary>The drawable cards of a manager row: no blanks, and no milk-line cards while that line is locked.</summary>
    public List<int> SplitMag(ChestVo vo) => SplitMag(vo, IsMilkUnlocked());

    public static List<int> SplitMag(ChestVo vo, bool milkUnlocked)
    {
        var cards = new List<int>();
        foreach (var id in vo.ItemsID ?? Array.Empty<int>())
        {
            if (id == -1) continue;
            if (!milkUnlocked && id >= FirstMilkCardId) continue;
            cards.Add(id);
        }
        return cards;
    }

    /// <summary>Draws a chest's content: manager cards, then coin rewards, then contract rewards.</summary>
    public List<RewardChestItem> GetChestReward(int chestID) => GetChestReward(chestID, IsMilkUnlocked(), Random.Shared);

    public List<RewardChestItem> GetChestReward(int chestID, bool milkUnlocked, Random random)
    {
        var rewards = new List<RewardChestItem>();
        var pack = GetChestByChestID(chestID);
        if (pack == null) return rewards;

        if (pack.Manager != null)
        {
            var times = pack.Manager.DrawTimes ?? Array.Empty<int>();
            var low = times.Length > 0 ? times[0] : 0;
            var high = times.Length > 1 ? times[1] : low;
            // The upper bound is exclusive; equal (or reversed) bounds draw exactly the lower count.
            var count = high > low ? random.Next(low, high) : low;
            var cards = SplitMag(pack.Manager, milkUnlocked);
            if (count > 0 && cards.Count == 0)
                Debug.LogError($"[Tables] chest {chestID} has no drawable manager card");
            else
                for (var i = 0; i < count; i++)
                    rewards.Add(new RewardChestItem(Enums.RewardType.Manager, cards[random.Next(cards.Count)], 0));
        }

        var total = pack.Money?.DrawTimes is { Length: > 0 } moneyTimes ? Math.Max(0, moneyTimes[0]) : 0;
        var coins = total > 0 ? random.Next(0, total + 1) : 0;
        for (var i = 0; i < coins; i++)
            rewards.Add(new RewardChestItem(Enums.RewardType.Money, 0, DrawAmount(pack.Money!.Num, random)));
        for (var i = coins; i < total; i++)
            rewards.Add(new RewardChestItem(Enums.RewardType.Contract, 0, DrawAmount(pack.Constracts?.Num, random)));
        return rewards;
    }

    private static bool IsMilkUnlocked()
    {
        try { return _milkUnlocked(); }
        catch (Exception e)
        {
            Debug.LogError($"[Tables] milk flag failed: {e.Message}");
            return false;
        }
    }

    // A uniform whole number in the inclusive range [num[0], num[1]].
    private static int DrawAmount(int[]? num, Random random)
    {
        if (num == null || num.Length == 0) return 0;
        var low = num[0];
        var high = num.Length > 1 ? num[1] : low;
        if (high <= low) return low;
        return (int)random.NextInt64(low, (long)high + 1);
    }
}
