using System.Globalization;

namespace CocoaWorks.Game.Production;

/// <summary>The counting rules of the factory's chain, from unloaded cocoa to boxes in a store.</summary>
public static class FactoryRules
{
    /// <summary>Pods started per unload: two at a time, this many times, <see cref="UnloadPairSeconds"/> apart.</summary>
    public const int UnloadFrames = 30;

    /// <summary>Seconds between two of those pairs of pods.</summary>
    public const float UnloadPairSeconds = 1f / 30f;

    /// <summary>Chocolate units (1/20 bar) made per roasted fruit.</summary>
    public const int ChocolatePerRoast = 4;

    /// <summary>Chocolate units a bar takes.</summary>
    public const int UnitsPerBar = 20;

    /// <summary>Seconds between carriers, and between packs on one line.</summary>
    public const float CarrierSeconds = 0.6f;

    /// <summary>Packs per box.</summary>
    public const int PacksPerBox = 4;

    /// <summary>Boxes per unload: a box adds a sixth of a forklift load.</summary>
    public const int BoxesPerUnload = 6;

    /// <summary>Boxes a full store stack shows.</summary>
    public const int StackBoxes = 12;

    /// <summary>Item speed on the conveyors, units per second.</summary>
    public const float ItemSpeed = 3f;

    /// <summary>
    /// A carrier leaving with <paramref name="count"/> units made: how many bars ride on it,
    /// how many units it takes, and how many bars count when it arrives (the count may go
    /// negative; the debt is paid by later unloads).
    /// </summary>
    public static void Carrier(int count, out int bars, out int taken, out int credited)
    {
        bars = 1;
        taken = UnitsPerBar;
        if (count - UnitsPerBar > 1)
        {
            bars = 2;
            taken = 2 * UnitsPerBar;
        }
        credited = count >= 2 * UnitsPerBar ? 2 : Math.Max(0, count / UnitsPerBar);
    }

    /// <summary>The line after <paramref name="line"/>, wrapping to 1 past <paramref name="lineCount"/>.</summary>
    public static int NextLine(int line, int lineCount)
    {
        var next = line + 1;
        return next > Math.Max(1, lineCount) ? 1 : next;
    }

    /// <summary>Seconds between packs with this many open lines.</summary>
    public static float PackSeconds(int lineCount) => CarrierSeconds / Math.Max(1, lineCount);

    /// <summary>
    /// Seconds a timer of <paramref name="seconds"/> really takes when it is advanced by
    /// <paramref name="step"/> and fires once it exceeds the limit, as the factory's timers are:
    /// a whole number of steps, so 0.3 s on 0.02 s steps takes 0.32 s.
    /// </summary>
    public static float TimerSeconds(float seconds, float step)
    {
        if (!(step > 0f) || !float.IsFinite(seconds)) return seconds;
        var t = 0f;
        var n = 0;
        // Same float sum as the timers themselves; bounded in case of absurd inputs.
        while (t <= seconds && n < 100_000)
        {
            t += step;
            n++;
        }
        return n * step;
    }

    /// <summary>
    /// Seconds the factory needs per forklift unload at its slowest station: the carriers (one
    /// leaves per carrier time with two bars, 12 per unload) or the packs (24 per unload, one per
    /// pack time); both on physics steps of <paramref name="step"/>.
    /// </summary>
    public static float UnloadSeconds(int lineCount, float step)
    {
        var bars = BoxesPerUnload * PacksPerBox;
        var carriers = bars / 2 * TimerSeconds(CarrierSeconds, step);
        var packs = bars * TimerSeconds(PackSeconds(lineCount), step);
        return MathF.Max(carriers, packs);
    }

    /// <summary>Goods one box adds.</summary>
    public static float BoxGoods(float capacityOfForklift) => capacityOfForklift / BoxesPerUnload;

    /// <summary>A store after a box arrives: never beyond its capacity (the rest is lost).</summary>
    public static float AddBox(float amount, float box, float capacity) => MathF.Min(amount + box, capacity);

    /// <summary>A stored amount as written: never below 0, never a non-number.</summary>
    public static float ClampStore(float value) => float.IsFinite(value) && value > 0f ? value : 0f;

    /// <summary>Visible stack boxes for an amount: none when empty, up to 12 when full.</summary>
    public static int StackCount(float amount, float capacity)
    {
        if (amount <= 0f || capacity <= 0f || !float.IsFinite(amount)) return 0;
        var ratio = MathF.Min(amount / capacity, 1f);
        return (int)(ratio * (StackBoxes - 1)) + 1;
    }

    /// <summary>The store label: the amount cut to a whole number, "/", the capacity in shortest form ("37/150").</summary>
    public static string Label(float amount, float capacity)
    {
        Span<char> text = stackalloc char[MaxLabelLength];
        return new string(text[..Label(amount, capacity, text)]);
    }

    /// <summary>Room for any store label.</summary>
    public const int MaxLabelLength = 32;

    /// <summary><see cref="Label(float, float)"/> into <paramref name="into"/> (<see cref="MaxLabelLength"/> characters); returns the length.</summary>
    public static int Label(float amount, float capacity, Span<char> into)
    {
        ((int)amount).TryFormat(into, out var a, default, CultureInfo.InvariantCulture);
        into[a] = '/';
        capacity.TryFormat(into[(a + 1)..], out var c, default, CultureInfo.InvariantCulture);
        return a + 1 + c;
    }

    /// <summary>Liquor sent to the milk factory per chocolate made.</summary>
    public static float LiquorPerChocolate(float rate, float capacityOfForklift) => rate * capacityOfForklift / 120f;
}
