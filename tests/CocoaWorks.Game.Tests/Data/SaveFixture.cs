using CocoaWorks.Engine;
using CocoaWorks.Engine.Storage;
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Tests.Data;

/// <summary>
/// A fresh host, a temp data folder and an open save store per test. <see cref="Restart"/>
/// closes the store and opens it again, as a new launch of the game would.
/// </summary>
public sealed class SaveFixture : IDisposable
{
    public readonly EngineHost Host = new();
    public readonly MemoryLogSink Log = new();
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "cocoaworks-save-" + Guid.NewGuid().ToString("N"));
    private readonly bool _sqlite;
    private InMemoryKeyValueStore? _memory;

    public SaveFixture(bool sqlite = false)
    {
        _sqlite = sqlite;
        Directory.CreateDirectory(Folder);
        Application.persistentDataPath = Folder;
        Debug.SetSinks(Log);
        GameData.ResetRuntimeState();
        GameRoot.ResetHooks();
        MessageCenter.Instance.Clear();
        PlayerPrefsSQL.BeforeFileCommit = null;
        Open();
    }

    public string SaveFile => Path.Combine(Folder, PlayerPrefsSQL.FileName);
    public string StoreFile => Path.Combine(Folder, PlayerPrefsSQL.StoreFileName);
    public IKeyValueStore Store => PlayerPrefsSQL.Store;
    /// <summary>The in-memory store (null with SQLite); it survives <see cref="Restart"/>.</summary>
    public InMemoryKeyValueStore? Memory => _memory;

    private void Open()
    {
        if (_sqlite) PlayerPrefsSQL.Open(new SqliteKeyValueStore(StoreFile));
        else PlayerPrefsSQL.Open(_memory ??= new InMemoryKeyValueStore());
    }

    /// <summary>Closes the store and opens it again, with <paramref name="between"/> run while it is closed.</summary>
    public void Restart(Action? between = null)
    {
        PlayerPrefsSQL.Close();
        between?.Invoke();
        GameData.ResetRuntimeState();
        Open();
    }

    /// <summary>The document as it would be saved now, parsed.</summary>
    public SaveDocument Document()
    {
        var doc = SaveDocument.Parse(PlayerPrefsSQL.BuildDocumentText());
        Assert.Equal(SaveDocument.Outcome.Complete, doc.Result);
        return doc;
    }

    public void Dispose()
    {
        PlayerPrefsSQL.Close();
        PlayerPrefsSQL.BeforeFileCommit = null;
        GameRoot.ResetHooks();
        GameData.ResetRuntimeState();
        MessageCenter.Instance.Clear();
        Host.Dispose();
        Debug.SetSinks(new ConsoleLogSink());
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
