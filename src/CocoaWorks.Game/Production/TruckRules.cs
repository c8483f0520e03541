using System.Globalization;
using CocoaWorks.Game.Foundation.Numbers;

namespace CocoaWorks.Game.Production;

/// <summary>The state of a truck.</summary>
public enum TruckStatus
{
    /// <summary>Driving to a queue slot, or driving out after payment.</summary>
    OnWay = 0,
    /// <summary>Standing at its queue slot.</summary>
    Wait = 1,
    /// <summary>Entering or standing in a bay.</summary>
    Loading = 2,
    /// <summary>Leaving with goods.</summary>
    Loaded = 3,
}

/// <summary>The rules of the truck queue, the bays and the payment.</summary>
public static class TruckRules
{
    /// <summary>Seconds of one movement step of a truck on its own.</summary>
    public const float MoveStep = 0.03f;

    /// <summary>A truck is at its slot closer than this.</summary>
    public const float ArriveDistance = 0.2f;

    /// <summary>
    /// The free bay (1..<paramref name="lineCount"/>) whose store is fullest by fill ratio, the
    /// lower bay on a tie; 0 when every open bay is taken.
    /// </summary>
    public static int ChooseBay(ReadOnlySpan<float> amounts, ReadOnlySpan<float> capacities, ReadOnlySpan<bool> occupied, int lineCount)
    {
        var bay = 0;
        var best = float.MinValue;
        var n = Math.Min(Math.Min(lineCount, 3), Math.Min(amounts.Length, Math.Min(capacities.Length, occupied.Length)));
        for (var i = 0; i < n; i++)
        {
            if (occupied[i]) continue;
            var ratio = capacities[i] > 0f ? amounts[i] / capacities[i] : 0f;
            if (ratio > best)
            {
                best = ratio;
                bay = i + 1;
            }
        }
        return bay;
    }

    /// <summary>What a truck takes from a store holding <paramref name="amount"/>: up to its capacity; 0 means wait.</summary>
    public static float LoadAmount(float amount, float capacityOfTrucks)
    {
        if (amount >= capacityOfTrucks) return capacityOfTrucks;
        return amount > 0f ? amount : 0f;
    }

    /// <summary>Coins for a load: unit price × goods × earnings ratio in single precision, then widened.</summary>
    public static double Payment(float unitPrice, float value, int earningsRatio) => (double)(unitPrice * value * earningsRatio);

    /// <summary>The coin label over a paying truck; with a ratio above 1 the base amount and the multiplier.</summary>
    public static string CoinLabel(float unitPrice, float value, int earningsRatio, int fontSize, Func<float, string> format)
    {
        if (earningsRatio > 1)
            return format(unitPrice * value) + " <size=" + (fontSize - 3).ToString(CultureInfo.InvariantCulture) + ">x" +
                   earningsRatio.ToString(CultureInfo.InvariantCulture) + "</size>";
        return format(unitPrice * value * earningsRatio);
    }

    /// <summary>Room for any coin label.</summary>
    public const int MaxCoinLabelLength = 64;

    /// <summary>
    /// The coin label with the short number form (<see cref="NumUtil.Format(float, Span{char})"/>)
    /// written into <paramref name="into"/> (<see cref="MaxCoinLabelLength"/> characters); returns the length.
    /// </summary>
    public static int CoinLabel(float unitPrice, float value, int earningsRatio, int fontSize, Span<char> into)
    {
        if (earningsRatio <= 1) return NumUtil.Format(unitPrice * value * earningsRatio, into);
        var n = NumUtil.Format(unitPrice * value, into);
        n += Append(" <size=", into[n..]);
        (fontSize - 3).TryFormat(into[n..], out var w, default, CultureInfo.InvariantCulture);
        n += w;
        n += Append(">x", into[n..]);
        earningsRatio.TryFormat(into[n..], out w, default, CultureInfo.InvariantCulture);
        n += w;
        return n + Append("</size>", into[n..]);
    }

    private static int Append(string text, Span<char> into)
    {
        text.AsSpan().CopyTo(into);
        return text.Length;
    }

    /// <summary>The truck's time scale: 1 + its speed, + the boost ratio while boosted, + the tap amount while tapped.</summary>
    public static float TimeScale(float speed, bool boosted, float boostRatio, bool tapped, float tapValue) =>
        1f + speed + (boosted ? boostRatio : 0f) + (tapped ? tapValue : 0f);
}
