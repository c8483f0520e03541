/*
 * Totals a simulation run's currency changes by label in two static books. Begin empties them and
 * chains Count behind the installed currency hook; Summary unhooks it and returns the totals, so
 * only changes between the two calls are counted.
 */
using System.Runtime.InteropServices;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Composition;

/// <summary>
/// The simulation summary's "currency" section: coins, diamonds and contracts gained and spent
/// over the run, by where they came from or went ("truck income", "upgrade", ...).
/// </summary>
internal static class CurrencySection
{
    public const string Name = "currency";

    private static readonly Dictionary<string, double> _gained = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, double> _spent = new(StringComparer.Ordinal);
    private static IDisposable? _watch;

    public static void Register() => SimulationReport.Add(Name, Summary, Begin);

    private static void Begin()
    {
        // A watch left by a run that never reached Summary must go first, or Count would run twice
        // per change.
        _watch?.Dispose();
        _gained.Clear();
        _spent.Clear();
        _watch = GameRoot.WatchCurrency(Count);
    }

    private static void Count(VirtualCurrencyRecord r)
    {
        // Any behaviour other than Gained is booked as spent.
        var book = r.Behaviour == VirtualCurrencyRecord.Gained ? _gained : _spent;
        // A new label starts at 0, and one lookup serves both read and write.
        ref var sum = ref CollectionsMarshal.GetValueRefOrAddDefault(book, Label(r), out _);
        sum += r.Num;
    }

    private static string Label(VirtualCurrencyRecord r) => r.CurrencyType switch
    {
        VirtualCurrencyRecord.Coins => r.Pos,
        VirtualCurrencyRecord.Diamonds => "diamonds: " + r.Pos,
        VirtualCurrencyRecord.Contracts => "contracts: " + r.Pos,
        _ => "other: " + r.Pos,
    };

    private static object Summary(SimulationRun run)
    {
        _watch?.Dispose();
        _watch = null;
        // Rounds copies, so the running sums keep full precision; ordinal sorting fixes the key
        // order.
        static SortedDictionary<string, double> Rounded(Dictionary<string, double> d) =>
            new(d.ToDictionary(kv => kv.Key, kv => Math.Round(kv.Value, 2)), StringComparer.Ordinal);
        return new Dictionary<string, object?> { ["gained"] = Rounded(_gained), ["spent"] = Rounded(_spent) };
    }
}
