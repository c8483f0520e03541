using CocoaWorks.Engine;

namespace CocoaWorks.Game.Foundation;

/// <summary>What a section is told about the run when the summary is written.</summary>
public readonly record struct SimulationRun(double StartTime, double EndTime, double SimulatedSeconds);

/// <summary>
/// The sections the headless simulation adds to its one JSON summary, one per feature.
/// A feature registers its section once, in the composition root:
/// <code>SimulationReport.Add("orders", run => new { completed = OrderStats.Completed }, begin: OrderStats.Clear);</code>
/// <c>begin</c> runs after the scene is loaded, just before the simulated time starts;
/// <c>summary</c> runs at the end and returns anything System.Text.Json writes (an anonymous
/// object, a dictionary, a record). The section appears in the summary under its name. A
/// section that throws is written as <c>{"error": "..."}</c> and the run goes on.
/// </summary>
public static class SimulationReport
{
    private readonly record struct Section(string Name, Func<SimulationRun, object?> Summary, Action? Begin);

    private static readonly List<Section> _sections = new();

    /// <summary>The summary's own members; a section may not take one of these names.</summary>
    public static readonly IReadOnlySet<string> CoreNames = new HashSet<string>(StringComparer.Ordinal)
    {
        "simulatedSeconds", "coinsStart", "coinsEnd", "truckIncomePerSecond", "earningsRatio", "income",
        "levels", "stages", "scene", "frames", "allocatedBytesPerFrame", "frameAllocatedBytes", "playerAllocatedBytes", "wallSeconds", "cpuSeconds",
    };

    /// <summary>Registers (or replaces) the section of that name.</summary>
    public static void Add(string name, Func<SimulationRun, object?> summary, Action? begin = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(summary);
        if (CoreNames.Contains(name)) throw new ArgumentException($"'{name}' is a member of the summary itself", nameof(name));
        _sections.RemoveAll(s => s.Name == name);
        _sections.Add(new Section(name, summary, begin));
    }

    /// <summary>The registered sections' names, in registration order.</summary>
    public static IReadOnlyList<string> Names => _sections.Select(s => s.Name).ToList();

    public static void Clear() => _sections.Clear();

    /// <summary>Tells every section the run starts.</summary>
    public static void Begin()
    {
        foreach (var s in _sections)
        {
            if (s.Begin == null) continue;
            try { s.Begin(); }
            catch (Exception e) { Debug.LogError($"[Simulation] section {s.Name} failed to start: {e.Message}"); }
        }
    }

    /// <summary>Adds every section's summary to <paramref name="summary"/> under its name.</summary>
    public static void WriteInto(IDictionary<string, object?> summary, SimulationRun run)
    {
        foreach (var s in _sections)
        {
            object? value;
            try { value = s.Summary(run); }
            catch (Exception e)
            {
                Debug.LogError($"[Simulation] section {s.Name} failed: {e.Message}");
                value = new Dictionary<string, string> { ["error"] = e.Message };
            }
            summary[s.Name] = value;
        }
    }
}
