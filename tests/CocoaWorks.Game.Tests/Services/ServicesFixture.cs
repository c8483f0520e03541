using CocoaWorks.Engine;
using CocoaWorks.Engine.Storage;
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Tutorial;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Services;
using CocoaWorks.Server;

namespace CocoaWorks.Game.Tests.Services;

/// <summary>
/// One test's world: a fresh host, a temp data folder with an open save store, the test native
/// layer and the desktop ad layer installed, and settings that point nowhere until a server is started.
/// </summary>
public sealed class ServicesFixture : IDisposable
{
    public EngineHost Host { get; private set; } = new();
    public readonly MemoryLogSink Log = new();
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "cocoaworks-services-" + Guid.NewGuid().ToString("N"));
    public readonly TestNativeBridge Native = new();
    public readonly InMemoryKeyValueStore Store = new();
    public readonly DesktopAdMediation Ads = new();
    private readonly List<RunningServer> _servers = new();

    public ServicesFixture()
    {
        Directory.CreateDirectory(Folder);
        Application.persistentDataPath = Folder;
        Debug.SetSinks(Log);
        ResetStatics();
        InternalSDK.Install(Native);
        AdMediation.Current = Ads;
        // Nothing listens here: a test that forgets to start a server fails instead of reaching out.
        Settings = new ServicesSettings { ServerBaseUrl = "http://127.0.0.1:9/gameapi/v1", TimeSource1 = "http://127.0.0.1:9/", TimeSource2 = "http://127.0.0.1:9/" };
        PlayerPrefsSQL.Open(Store);
    }

    public ServicesSettings Settings
    {
        get => ServicesSettings.Current;
        set => ServicesSettings.Current = value;
    }

    /// <summary>Starts the real game server in-process on a temp SQLite file and points the settings at it.</summary>
    public RunningServer StartServer(IReadOnlyDictionary<string, string?>? settings = null)
    {
        var server = EmbeddedServer.StartAsync(Path.Combine(Folder, "server-" + _servers.Count + ".db"), settings).GetAwaiter().GetResult();
        _servers.Add(server);
        Settings = Settings with { ServerBaseUrl = server.BaseUrl };
        return server;
    }

    /// <summary>
    /// Runs frames of <paramref name="step"/> game seconds until the condition holds, waiting for real
    /// network answers in between. A step of 0 lets answers arrive while game time stands still.
    /// </summary>
    public bool PumpUntil(Func<bool> condition, float step = 0f, double timeoutSeconds = 15)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > timeoutSeconds) return false;
            Host.Advance(step);
            if (!condition()) Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Runs frames until exactly <paramref name="seconds"/> of game time have passed.</summary>
    public void AdvanceBy(float seconds, float step = 0.02f) => Host.AdvanceBy(seconds, step);

    /// <summary>A fresh launch of the game on the same data: new host, new client, same store.</summary>
    public void Relaunch()
    {
        Host.Dispose();
        Host = new EngineHost();
        GuideData.ResetCache();
        PlayerPrefsSQL.Close();
        PlayerPrefsSQL.Open(Store);
    }

    /// <summary>Custom events of a name, as their values' JSON, in order.</summary>
    public List<string?> Custom(string name)
    {
        var list = new List<string?>();
        foreach (var e in Native.Events)
            if (e.Channel == NativeChannels.Custom && e.Name == name) list.Add(e.Values);
        return list;
    }

    public void Dispose()
    {
        Host.Dispose();
        foreach (var s in _servers) s.StopAsync().GetAwaiter().GetResult();
        PlayerPrefsSQL.Close();
        ResetStatics();
        GameRoot.ResetHooks();
        Debug.SetSinks(new ConsoleLogSink());
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void ResetStatics()
    {
        GameData.ResetRuntimeState();
        GameRoot.ResetHooks();
        MessageCenter.Instance.Clear();
        MagicABTest.Reset();
        CocoaWorks.Game.Foundation.Time.TrustedClock.ResetForTests();
        GuideData.ResetCache();
        ServicesSettings.Current = new ServicesSettings();
        PluginManager.DeviceMemoryMb = static () => 16 * 1024;
        AdMediation.Current = new DesktopAdMediation();
        InternalSDK.Bridge = new TestNativeBridge();
        Application.targetFrameRate = 60;
    }
}
