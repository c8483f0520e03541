/*
 * Isolates localization tests from the real content, store, log and device language by redirecting
 * static hooks to objects it owns. The constructor sets the hooks, WriteTable puts JSON in the
 * temporary folder, and Create builds a control that reads both. Because the hooks are static,
 * fixtures alive at the same time share them and the latest one wins.
 */
using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Localization;

namespace CocoaWorks.Game.Tests.Localization;

/// <summary>
/// A temporary content folder with small text tables, a memory store and a memory log;
/// restores the statics it touches when disposed.
/// </summary>
internal sealed class LocalizationFixture : IDisposable
{
    private readonly string _previousRoot;

    public LocalizationFixture(string culture = "en-US")
    {
        // Must be read before ContentRoot is overwritten, or Dispose could not put it back.
        _previousRoot = Resources.ContentRoot;
        Root = Path.Combine(Path.GetTempPath(), "cocoaworks-loc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Doc"));
        Resources.ContentRoot = Root;
        Resources.ClearCache();
        Debug.SetSinks(Log);
        LocalizationControl.Store = Store;
        TableLoader.IsOldVersion = static () => false;
        var info = new CultureInfo(culture);
        LocalizationControl.DeviceCulture = () => info;
        LocalizationControl.ResetInstance();
    }

    public string Root { get; }
    public MemoryLogSink Log { get; } = new();
    public MemoryKeyValueStore Store { get; } = new();

    public void WriteTable(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "Doc", name + ".json"), json);
        // Without this a table rewritten during a test could still be served from the cache.
        Resources.ClearCache();
    }

    /// <summary>
    /// Values are pasted in unescaped, so a quote or backslash in one would break the JSON.
    /// </summary>
    public static string Row(string id, string en, string zh = "", string de = "", string fr = "", string pt = "", string es = "") =>
        $"{{\"id\":\"{id}\",\"English\":\"{en}\",\"ChineseSimplified\":\"{zh}\",\"German\":\"{de}\",\"French\":\"{fr}\",\"Portuguese\":\"{pt}\",\"Spanish\":\"{es}\"}}";

    /// <summary>A fresh control, as on first request.</summary>
    public LocalizationControl Create()
    {
        LocalizationControl.ResetInstance();
        return LocalizationControl.Instance;
    }

    public void Dispose()
    {
        LocalizationControl.ResetInstance();
        LocalizationControl.Store = null;
        GameRoot.ResetHooks();
        Resources.ContentRoot = _previousRoot;
        Resources.ClearCache();
        Debug.SetSinks(new ConsoleLogSink());
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
