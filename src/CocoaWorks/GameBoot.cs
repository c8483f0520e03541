using CocoaWorks.Engine;
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Scenes;
using CocoaWorks.Game.Services;
using CocoaWorks.Server;

namespace CocoaWorks;

/// <summary>
/// Brings the game up for any way of running: the save store in the data folder, the text
/// language, the game server (embedded on loopback unless one is given), the services layer and
/// every scene. Disposing it shuts them down in reverse order.
/// </summary>
internal sealed class GameBoot : IDisposable
{
    private RunningServer? _server;
    private DesktopNativeBridge? _bridge;

    public string ServerUrl { get; private set; } = "";

    public static GameBoot Start(GameSettings settings, EngineHost host, bool withServer = true)
    {
        var boot = new GameBoot();
        boot.Init(settings, host, withServer);
        return boot;
    }

    private void Init(GameSettings settings, EngineHost host, bool withServer)
    {
        host.GetOrAddSystem<RenderRegistry>();
        PlayerPrefsSQL.OpenDefault();
        LocalizationControl.Store = PlayerPrefsSQL.Store;
        if (settings.Language is { } lang) LocalizationControl.Instance.SetLanguage((SystemLanguage)lang);

        // A simulation never talks to a server: a closed loopback port keeps the client idle.
        ServerUrl = settings.ServerUrl ?? (withServer ? StartEmbeddedServer(settings.DataDir) : "http://127.0.0.1:9/gameapi/v1");
        var services = ServicesFrom(settings, ServerUrl) with
        {
            NoServer = withServer && settings.ServerUrl == null && _server == null,
            NoNetwork = !withServer && settings.ServerUrl == null,
        };
        _bridge = ServicesSetup.Install(services, settings.DataDir);

        GameRoot.Install();
        // The page previews are a development scene: every Debug build has them, a Release build only when asked for by name.
#if DEBUG
        const bool previewsBuilt = true;
#else
        const bool previewsBuilt = false;
#endif
        GameScenes.RegisterAll(withPreviews: previewsBuilt || (settings.Scene?.StartsWith(PagePreview.SceneName, StringComparison.Ordinal) ?? false));
    }

    private string StartEmbeddedServer(string dataDir)
    {
        try
        {
            var folder = Path.Combine(dataDir, "server");
            Directory.CreateDirectory(folder);
            _server = EmbeddedServer.StartAsync(Path.Combine(folder, "server.sqlite")).GetAwaiter().GetResult();
            if (_server.MovedAside is { } aside)
                Debug.LogError($"[Boot] the embedded game server's database was damaged; moved it to '{aside}' and started a fresh one (the local save uploads again)");
            return _server.BaseUrl;
        }
        catch (Exception e)
        {
            // The game plays on with its local save and no server this run.
            Debug.LogError($"[Boot] the embedded game server did not start; playing on without it: {e.Message}");
            return "http://127.0.0.1:9/gameapi/v1";
        }
    }

    private static ServicesSettings ServicesFrom(GameSettings settings, string serverUrl)
    {
        var c = settings.Raw;
        var defaults = new ServicesSettings();
        return defaults with
        {
            ServerBaseUrl = serverUrl,
            AdSdkKey = c["Services:AdSdkKey"] ?? defaults.AdSdkKey,
            AdUnitId = c["Services:AdUnitId"] ?? defaults.AdUnitId,
            AdUnitIdDebug = c["Services:AdUnitIdDebug"] ?? defaults.AdUnitIdDebug,
            GameName = c["Services:GameName"] ?? defaults.GameName,
            Channel = c["Services:Channel"] ?? defaults.Channel,
            TimeSource1 = c["Services:TimeSource1"] ?? defaults.TimeSource1,
            TimeSource2 = c["Services:TimeSource2"] ?? defaults.TimeSource2,
            Development = bool.TryParse(c["Development"], out var dev) && dev,
            ABConfig = c["ABConfig"] ?? defaults.ABConfig,
        };
    }

    public void Dispose()
    {
        try { PlayerPrefsSQL.Close(); }
        catch (Exception e) { Debug.LogError($"[Boot] closing the save store: {e.Message}"); }
        _bridge?.Dispose();
        if (_server != null)
        {
            try { _server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)); }
            catch (Exception e) { Debug.LogError($"[Boot] stopping the game server: {e.Message}"); }
        }
    }
}
