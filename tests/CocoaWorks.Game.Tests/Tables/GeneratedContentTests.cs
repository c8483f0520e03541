/*
 * Compares the committed JSON tables and progress plots with a fresh run of the generator held in
 * memory. The tables are checked in both directions: each generated text needs an equal file, and
 * each file needs a generated text unless its name is on the hand-written list. One lazy run
 * serves the table checks, and the determinism check sets a second run against it.
 */
using CocoaWorks.TableGen;

namespace CocoaWorks.Game.Tests.Tables;

/// <summary>The committed tables are exactly what the generator makes from the balance rules.</summary>
public sealed class GeneratedContentTests
{
    /// <summary>
    /// Keys are paths below the Doc folder, with forward slashes and no ".json".
    /// </summary>
    private static readonly Lazy<SortedDictionary<string, string>> Generated = new(ContentGenerator.Generate);

    // Written by hand by the texts work, not generated.
    private static bool IsHandWritten(string relative) =>
        relative is "Localization" or "Localization_1";

    [Fact]
    public void Committed_tables_equal_the_generators_output()
    {
        var stale = new List<string>();
        foreach (var (relative, text) in Generated.Value)
        {
            // A missing file counts as stale just like a differing one, and the text must match
            // down to spaces and line ends.
            var file = Path.Combine(ShippedTables.DocFolder, relative + ".json");
            if (!File.Exists(file) || File.ReadAllText(file) != text) stale.Add(relative);
        }

        Assert.True(stale.Count == 0,
            "regenerate with `dotnet run --project tools/CocoaWorks.TableGen -- src/CocoaWorks.Game/Content/Doc`: " + string.Join(", ", stale));
    }

    [Fact]
    public void Committed_progress_plots_equal_the_generators_output()
    {
        var folder = Path.Combine(ShippedTables.RepoRoot, "docs", "plots");
        var plots = CocoaWorks.TableGen.Simulation.ProgressPlots.Build();
        // Only plots that were built are compared below, so a plot dropped by the generator would
        // go unnoticed without this count.
        Assert.Equal(8, plots.Count);
        var stale = plots.Where(kv => !File.Exists(Path.Combine(folder, kv.Key)) || File.ReadAllText(Path.Combine(folder, kv.Key)) != kv.Value).Select(kv => kv.Key).ToList();
        Assert.True(stale.Count == 0, "redraw with `dotnet run --project tools/CocoaWorks.TableGen -- --plots docs/plots`: " + string.Join(", ", stale));
        // Each plot has its curve and at least the milk line's moment marked.
        Assert.All(plots.Values, svg => Assert.Contains("<polyline", svg));
        Assert.All(plots.Values, svg => Assert.Contains("milk line at", svg));
    }

    [Fact]
    public void Every_committed_table_comes_from_the_generator()
    {
        // Turns a file path into the generator's key form, so "A\Global.json" becomes "A/Global".
        var unknown = Directory.EnumerateFiles(ShippedTables.DocFolder, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ShippedTables.DocFolder, f).Replace('\\', '/')[..^".json".Length])
            .Where(r => !IsHandWritten(r) && !Generated.Value.ContainsKey(r))
            .ToList();

        Assert.Empty(unknown);
    }

    [Fact]
    public void Generation_is_deterministic()
    {
        var again = ContentGenerator.Generate();

        // Equal keys are settled first, so the lookup in the loop can't miss.
        Assert.Equal(Generated.Value.Keys, again.Keys);
        foreach (var (relative, text) in again) Assert.Equal(Generated.Value[relative], text);
    }
}
