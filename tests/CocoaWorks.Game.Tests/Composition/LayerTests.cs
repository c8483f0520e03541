/*
 * Reads the game's source files as text and checks that the folder names found in them respect the
 * layer order. SourceFiles yields each file with its top folder, the two patterns pull out the
 * folders it names, and LayerOf turns a folder into its position. Matching is textual, so a
 * qualified name in a comment or string counts as well.
 */
using System.Text.RegularExpressions;
using CocoaWorks.Game.Tests.Tables;

namespace CocoaWorks.Game.Tests.Composition;

/// <summary>
/// The game's folders import one way down: a file may name its own folder's namespaces and the
/// folders below it, never one above. The order is the one docs/architecture.md shows.
/// </summary>
public sealed partial class LayerTests
{
    /// <summary>Bottom first; folders on one line are side by side and do not import each other.</summary>
    public static readonly string[][] Layers =
    {
        new[] { "Foundation" },
        new[] { "Data" },
        new[] { "Localization", "Services" },
        new[] { "Production" },
        new[] { "Timing" },
        new[] { "Pages" },
        new[] { "Art" },
        new[] { "Presentation" },
        new[] { "Features" },
        new[] { "Scenes" },
        new[] { "Composition" },
    };

    /// <summary>
    /// Gives the index from the bottom, so Foundation is 0 and Composition 10; a folder not in the
    /// table gives -1.
    /// </summary>
    private static int LayerOf(string folder)
    {
        for (var i = 0; i < Layers.Length; i++)
            if (Array.IndexOf(Layers[i], folder) >= 0) return i;
        return -1;
    }

    [GeneratedRegex(@"(?<![\w.])(?:CocoaWorks\.Game\.)(?<top>[A-Z]\w*)(?=[.;])")]
    private static partial Regex FullName();

    /// <summary>
    /// Catches partly qualified names such as Features.MainPage.MainPage. It takes a folder, a dot,
    /// a name and another dot before a capital, so a plain member access like Pages.Count does not
    /// match.
    /// </summary>
    [GeneratedRegex(@"(?<![\w.])(?<top>Features|Presentation|Scenes|Composition|Pages|Timing|Localization)\.[A-Z]\w*\.[A-Z]")]
    private static partial Regex ShortName();

    public static IEnumerable<(string File, string Top)> SourceFiles()
    {
        var root = Path.Combine(ShippedTables.RepoRoot, "src", "CocoaWorks.Game");
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal)) continue;
            yield return (rel, rel.Contains('/') ? rel[..rel.IndexOf('/')] : "");
        }
    }

    [Fact]
    public void Every_folder_of_the_game_has_a_layer()
    {
        // A file directly in the root has an empty folder name, which has no layer and so fails
        // here too.
        var unplaced = SourceFiles().Select(f => f.Top).Distinct().Where(t => t != "Content" && LayerOf(t) < 0).ToList();
        Assert.Empty(unplaced);
    }

    [Fact]
    public void No_file_names_a_folder_above_its_own()
    {
        var root = Path.Combine(ShippedTables.RepoRoot, "src", "CocoaWorks.Game");
        var wrong = new List<string>();
        foreach (var (file, top) in SourceFiles())
        {
            var own = LayerOf(top);
            var text = File.ReadAllText(Path.Combine(root, file));
            var named = FullName().Matches(text).Select(m => m.Groups["top"].Value)
                .Concat(ShortName().Matches(text).Select(m => m.Groups["top"].Value));
            foreach (var other in named.Distinct())
            {
                if (other == top) continue;
                var layer = LayerOf(other);
                if (layer < 0) continue;
                // Equal counts as wrong, since neighbours may not import each other: Services
                // naming Localization is 2 against 2. Pages (5) may name Data (1) but not Features
                // (8).
                if (layer >= own) wrong.Add($"{file} names {other}");
            }
        }
        Assert.Empty(wrong);
    }
}
