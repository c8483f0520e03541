using CocoaWorks.Engine;

namespace CocoaWorks.Game.Services;

/// <summary>The exe's one call to bring up the services layer on the desktop.</summary>
public static class ServicesSetup
{
    /// <summary>
    /// Installs the settings, the desktop native layer over <paramref name="dataFolder"/> and the desktop
    /// ad layer. Returns the native layer; dispose it at exit to close the analytics file. A server
    /// address the client would refuse is reported here once, at start.
    /// </summary>
    public static DesktopNativeBridge Install(ServicesSettings settings, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ServicesSettings.Current = settings;
        var bridge = new DesktopNativeBridge(dataFolder, settings);
        InternalSDK.Install(bridge);
        AdMediation.Current = new DesktopAdMediation();
        if (ServerAddress.Refusal(settings.ServerBaseUrl) is { } refusal)
            Debug.LogError($"[Services] the game server address cannot be used: {refusal}");
        return bridge;
    }
}
