using CocoaWorks.Engine;
using CocoaWorks.Engine.Json;

namespace CocoaWorks.Game.Services;

/// <summary>
/// The game's calls into the native layer (<see cref="INativeBridge"/>). Nothing thrown by the
/// layer reaches the caller: failures are logged as errors and the call gives a neutral answer.
/// Values maps are written as one compact JSON object with their members in enumeration order;
/// with no map the native call gets the name alone.
/// </summary>
public static class InternalSDK
{
    private static INativeBridge? _bridge;

    /// <summary>
    /// The installed native layer. The exe installs its desktop layer at start; without one, a
    /// desktop layer over the data folder and the current settings is made on first use.
    /// </summary>
    public static INativeBridge Bridge
    {
        get => _bridge ??= new DesktopNativeBridge(Application.persistentDataPath, ServicesSettings.Current);
        set => _bridge = value;
    }

    public static void Install(INativeBridge bridge) => _bridge = bridge ?? throw new ArgumentNullException(nameof(bridge));

    public static bool IsNativeDebug()
    {
        try { return Bridge.IsDebug(); }
        catch (Exception e) { return Failed("isDebug", e, false); }
    }

    public static string GetUserId()
    {
        try { return Bridge.GetUserId() ?? ""; }
        catch (Exception e) { return Failed("getUserId", e, ""); }
    }

    public static string GetGameVersion()
    {
        try { return Bridge.GetGameVersion() ?? ""; }
        catch (Exception e) { return Failed("getGameVersion", e, ""); }
    }

    public static string GetABConfig()
    {
        try { return Bridge.GetABConfig() ?? ""; }
        catch (Exception e) { return Failed("getABConfig", e, ""); }
    }

    /// <summary>A counted event; the id is passed unchanged.</summary>
    public static void SendUMEvent(string key, IEnumerable<KeyValuePair<string, string>>? values = null)
    {
        string? json = null;
        if (values != null)
        {
            var w = new JsonObjectWriter();
            foreach (var kv in values) w.Set(kv.Key, kv.Value);
            json = w.ToJson();
        }
        try { Bridge.SendUMEvent(key ?? "", json); }
        catch (Exception e) { Failed(NativeChannels.Counted, e, 0); }
    }

    /// <summary>A custom event; spaces in the name become "_".</summary>
    public static void SendTovanCustomEvent(string key, IEnumerable<KeyValuePair<string, object>>? values = null) =>
        SendCustomText(key, ToJson(values));

    /// <summary>
    /// A custom event from a values writer the caller keeps and refills (events sent from the
    /// frame loop, such as every sale's currency record): the values reach the layer as UTF-8
    /// bytes, so sending builds no text. Same name rule and the same JSON as the list form.
    /// </summary>
    public static void SendTovanCustomEvent(string key, JsonObjectWriter values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var scratch = t_scratch ??= new JsonUtf8Scratch();
        if (t_scratchBusy)
        {
            // Sent from inside another such send: its bytes are still in use.
            SendCustomText(key, values.ToJson());
            return;
        }
        t_scratchBusy = true;
        try
        {
            var json = scratch.Write(values);
            try { Bridge.SendTovanCustomEventUtf8(EventName(key), json); }
            catch (Exception e) { Failed(NativeChannels.Custom, e, 0); }
        }
        finally { t_scratchBusy = false; }
    }

    [ThreadStatic] private static JsonUtf8Scratch? t_scratch;
    [ThreadStatic] private static bool t_scratchBusy;

    private static void SendCustomText(string key, string? json)
    {
        try { Bridge.SendTovanCustomEvent(EventName(key), json); }
        catch (Exception e) { Failed(NativeChannels.Custom, e, 0); }
    }

    /// <summary>An attribution event; spaces in the name become "_".</summary>
    public static void SendAppsflyerEvent(string key, IEnumerable<KeyValuePair<string, object>>? values = null)
    {
        var json = ToJson(values);
        try { Bridge.SendAppsflyerEvent(EventName(key), json); }
        catch (Exception e) { Failed(NativeChannels.Attribution, e, 0); }
    }

    /// <summary>The name as custom and attribution events carry it.</summary>
    public static string EventName(string? key) => (key ?? "").Replace(' ', '_');

    private static string? ToJson(IEnumerable<KeyValuePair<string, object>>? values)
    {
        if (values == null) return null;
        var w = new JsonObjectWriter();
        foreach (var kv in values) w.SetValue(kv.Key, kv.Value);
        return w.ToJson();
    }

    private static T Failed<T>(string call, Exception e, T neutral)
    {
        Debug.LogError($"[InternalSDK] {call} failed: {e.Message}");
        return neutral;
    }
}
