/*
 * Swaps the static content root and current map for the lifetime of one instance, so that a test
 * reads the committed tables instead of temporary ones. The constructor saves the old values,
 * drops cached text and table singletons, then starts capturing the log. Tests then read sheets
 * and inspect the problems logged so far, and Dispose undoes the swap, so each instance needs a
 * using block or an owner that disposes it.
 */
using CocoaWorks.Engine;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Tests.Tables;

/// <summary>Loads the shipped tables of one map through the game's own models, capturing the log.</summary>
public sealed class ShippedTables : IDisposable
{
    public const int MapCount = 4;

    /// <summary>
    /// Lists 0 to MapCount - 1 by hand, so the two must change together.
    /// </summary>
    public static readonly TheoryData<int> Maps = new() { 0, 1, 2, 3 };

    private readonly string _oldRoot;
    private readonly int _oldMap;

    public ShippedTables(int map)
    {
        _oldRoot = Resources.ContentRoot;
        _oldMap = GameData.Map;
        Resources.ContentRoot = ContentRoot;
        Resources.ClearCache();
        TableFixture.ResetModels();
        GameData.Map = map;
        Debug.AddSink(Log);
    }

    public MemoryLogSink Log { get; } = new();

    /// <summary>The repository's content folder (the committed tables), found from the test's output folder.</summary>
    public static string ContentRoot { get; } = FindContentRoot();

    public static string DocFolder => Path.Combine(ContentRoot, "Doc");

    public static string RepoRoot => Path.GetFullPath(Path.Combine(ContentRoot, "..", "..", ".."));

    /// <summary>
    /// Passing true asks for the sheet in the current map's folder.
    /// </summary>
    public IReadOnlyList<ValueVO> Sheet(string name) => ValueModel.Instance.LoadJson(name, true);

    public IReadOnlyList<(LogLevel Level, string Message)> Problems =>
        Log.Lines.Where(l => l.Level != LogLevel.Info).ToList();

    public void Dispose()
    {
        Debug.RemoveSink(Log);
        Resources.ContentRoot = _oldRoot;
        Resources.ClearCache();
        GameData.Map = _oldMap;
        TableFixture.ResetModels();
    }

    /// <summary>
    /// Walks up from the test output folder until the solution file appears. Parent is null above
    /// the drive root, which ends the loop and leads to the throw.
    /// </summary>
    private static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CocoaWorks.slnx")))
                return Path.Combine(dir.FullName, "src", "CocoaWorks.Game", "Content");
        }
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}
