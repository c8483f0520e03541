using System.Globalization;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Data.Tables;

/// <summary>
/// The saved values of the current order, per map. Every setter writes at once and flushes
/// (unless told not to, for a change made of several keys that one later write flushes).
/// </summary>
public sealed partial class OrderModel
{
    /// <summary>The remaining time limit is never saved above this (named after an hour, it is 3000).</summary>
    public const int OneHourSeconds = 3000;

    public Enums.OrderState GetOrderCurrentState() => (Enums.OrderState)SaveKeys.OrderCurrentState.Get();
    public void SetOrderCurrentState(Enums.OrderState state, bool flush = true) => SaveKeys.OrderCurrentState.Set((int)state, flush);

    public int GetOrderCDFinishTime() => Math.Max(0, SaveKeys.OrderCDFinishTime.Get());
    public void SetOrderCDFinishTime(int seconds, bool flush = true) => SaveKeys.OrderCDFinishTime.Set(Math.Max(0, seconds), flush);

    public int GetOrderCDTotalFinishTime() => Math.Max(0, SaveKeys.SetOrderCDTotalFinishTime.Get());
    public void SetOrderCDTotalFinishTime(int seconds, bool flush = true) => SaveKeys.SetOrderCDTotalFinishTime.Set(Math.Max(0, seconds), flush);

    public int GetOrderFinishTime() => Math.Clamp(SaveKeys.OrderFinishTime.Get(), 0, OneHourSeconds);
    /// <summary>Every write is capped at <see cref="OneHourSeconds"/>.</summary>
    public void SetOrderFinishTime(int seconds, bool flush = true) => SaveKeys.OrderFinishTime.Set(Math.Clamp(seconds, 0, OneHourSeconds), flush);

    /// <summary>The three offered ids, or null (logged "empty order") when nothing is saved.</summary>
    public int[]? GetOrderReady()
    {
        var text = SaveKeys.OrderReady.Get();
        if (string.IsNullOrEmpty(text))
        {
            Debug.LogError("empty order");
            return null;
        }
        var parts = text.Split('-');
        if (parts.Length != GameData.MaxOrders) return null;
        var ids = new int[GameData.MaxOrders];
        for (var i = 0; i < ids.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out ids[i])) return null;
        }
        return ids;
    }

    public void SetOrderReady(int order0, int order1, int order2, bool flush = true) =>
        SaveKeys.OrderReady.Set(string.Create(CultureInfo.InvariantCulture, $"{order0}-{order1}-{order2}"), flush);

    public int GetOrderChoosed() => Math.Clamp(SaveKeys.OrderChoosed.Get(), 0, GameData.MaxOrders - 1);
    public void SetOrderChoosed(int index, bool flush = true) => SaveKeys.OrderChoosed.Set(Math.Clamp(index, 0, GameData.MaxOrders - 1), flush);

    public int GetRefusedOrder() => SaveKeys.RefusedOrder.Get() & 7;

    /// <summary>Marks offer <paramref name="bit"/> refused; true when all three are refused.</summary>
    public bool SetRefusedOrder(int bit)
    {
        var mask = GetRefusedOrder() | (1 << Math.Clamp(bit, 0, GameData.MaxOrders - 1));
        SaveKeys.RefusedOrder.Set(mask);
        return mask == 7;
    }

    public bool IsRefused(int index) => (GetRefusedOrder() & (1 << index)) != 0;
    public void ResetRefuseOrder(bool flush = true) => SaveKeys.RefusedOrder.Set(0, flush);

    public int GetOrderIcon(int index) => Math.Clamp(SaveKeys.OrderRedotShowIcon.GetInt(index), 1, GameData.MaxOrderIcon);
    public void SetOrderReadyIcon(int index, int value, bool flush = true) =>
        SaveKeys.OrderRedotShowIcon.SetInt(index, Math.Clamp(value, 1, GameData.MaxOrderIcon), flush);

    public int GetOrderID() => SaveKeys.OrderIDInProgress.Get();
    public void SetOrderID(int id, bool flush = true) => SaveKeys.OrderIDInProgress.Set(id, flush);

    public float GetTargetChocolateNum() => Finite(SaveKeys.TargetChocolateNum.Get());
    public void SetTargetChocolateNum(float f, bool flush = true) => SaveKeys.TargetChocolateNum.Set(Finite(f), flush);

    public float GetRecordChocolateNum() => Finite(SaveKeys.RecordChocolateNum.Get());

    /// <summary>Adds sold chocolate: the record never goes above the target; true when the target is reached.</summary>
    public bool SetRecordChocolateNum(float f)
    {
        var target = GetTargetChocolateNum();
        var sum = GetRecordChocolateNum() + Finite(f);
        SaveKeys.RecordChocolateNum.Set(MathF.Min(sum, target));
        return sum >= target;
    }

    public void ResetRecordChocolate(bool flush = true) => SaveKeys.RecordChocolateNum.Set(0f, flush);

    public int GetOrderChocolateType() => SaveKeys.OrderChocolateType.Get() == 1 ? 1 : 0;
    /// <summary>Written with the acceptance's other keys; their last write flushes it.</summary>
    public void SetOrderChocolateType(int type) => SaveKeys.OrderChocolateType.Set(type == 1 ? 1 : 0, flush: false);

    public float GetOrderFinishMoney() => Finite(SaveKeys.OrderFinishMoney.Get());
    public void SetOrderFinishMoney(float f, bool flush = true) => SaveKeys.OrderFinishMoney.Set(Finite(f), flush);

    public bool GetIsDoubleOrderReward() => SaveKeys.IsDoubleOrderReward.Get() == 1;
    public void SetIsDoubleOrderReward(bool on, bool flush = true) => SaveKeys.IsDoubleOrderReward.Set(on ? 1 : 0, flush);

    public bool GetOrderRedotShow() => SaveKeys.OrderRedotShow.Get() == 1;
    public void SetOrderRedotShow(bool on, bool flush = true) => SaveKeys.OrderRedotShow.Set(on ? 1 : 0, flush);

    /// <summary>The row of an id when the id is one of the table's, else null (no substitute row: nothing is paid from a guess).</summary>
    public OrderVo? TryGetRow(int id) => id >= 1 && id <= orderList.Count ? orderList[id - 1] : null;

    /// <summary>
    /// Draws three offers and saves them with their portraits: the refusals, the selection, the
    /// record and the double-reward flag start afresh. False (nothing changed) when no row can be offered.
    /// </summary>
    public bool GenerateGroupOfOrders(bool milkUnlocked, bool anyAccepted, Random random)
    {
        var ids = OrderRules.DrawGroup(orderList, milkUnlocked, anyAccepted, random, out var vipIndex);
        if (ids == null) return false;
        ResetRefuseOrder(flush: false);
        SetOrderChoosed(vipIndex >= 0 ? vipIndex : 0, flush: false);
        ResetRecordChocolate(flush: false);
        SetIsDoubleOrderReward(false, flush: false);
        var portraits = OrderRules.DrawPortraits(random);
        for (var i = 0; i < portraits.Length; i++) SetOrderReadyIcon(i, portraits[i], flush: false);
        SetOrderReady(ids[0], ids[1], ids[2]);
        return true;
    }

    private static float Finite(float f) => float.IsFinite(f) ? f : 0f;
}
