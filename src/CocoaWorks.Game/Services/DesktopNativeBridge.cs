using System.Reflection;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Services;

/// <summary>
/// The native layer of the desktop game: the user code from a file in the data folder (created
/// once per install), the version of the game's assembly, the development flag and the A/B
/// configuration from the settings, and the analytics channels as JSON lines in
/// "analytics.jsonl" in the data folder (also kept in memory, see <see cref="Events"/>).
/// </summary>
public sealed class DesktopNativeBridge : INativeBridge, IDisposable
{
    private readonly ServicesSettings _settings;
    private readonly string _folder;
    private readonly Func<DateTime> _utcNow;
    private string _userCode = "";

    public DesktopNativeBridge(string dataFolder, ServicesSettings settings, Assembly? versionSource = null, Func<DateTime>? utcNow = null)
    {
        _folder = dataFolder;
        _settings = settings;
        _utcNow = utcNow ?? (static () => DateTime.UtcNow);
        GameVersion = VersionOf(versionSource ?? Assembly.GetEntryAssembly() ?? typeof(DesktopNativeBridge).Assembly);
        Events = new EventJournal(Path.Combine(dataFolder, EventJournal.DefaultFileName));
    }

    /// <summary>Every analytics event sent through this layer: in the file and, the latest ones, in memory.</summary>
    public EventJournal Events { get; }

    public string GameVersion { get; }

    public bool IsDebug() => _settings.Development;

    public string GetUserId()
    {
        // An empty answer (the file could not be read) is asked again on the next call.
        if (_userCode.Length == 0) _userCode = UserCode.LoadOrCreate(_folder);
        return _userCode;
    }

    public string GetGameVersion() => GameVersion;

    public string GetABConfig() => _settings.ABConfig ?? "";

    public void SendUMEvent(string key, string? valuesJson) => Record(NativeChannels.Counted, key, valuesJson);

    public void SendTovanCustomEvent(string key, string? valuesJson) => Record(NativeChannels.Custom, key, valuesJson);

    public void SendTovanCustomEventUtf8(string key, ReadOnlySpan<byte> valuesJson) =>
        Events.Append(NativeChannels.Custom, key ?? "", valuesJson, _utcNow());

    public void SendAppsflyerEvent(string key, string? valuesJson) => Record(NativeChannels.Attribution, key, valuesJson);

    public void Dispose() => Events.Dispose();

    private void Record(string channel, string key, string? values) => Events.Append(new NativeEvent(channel, key, values, _utcNow()));

    /// <summary>The version name of an assembly: its informational version without build metadata, else its version.</summary>
    public static string VersionOf(Assembly assembly)
    {
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(info))
        {
            var plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }
        var v = assembly.GetName().Version;
        return v == null ? Application.version : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
    }
}
