namespace CocoaWorks.Game.Services;

/// <summary>
/// The platform side of the app: identifiers, the development flag, the A/B assignment and the
/// three analytics channels. Method names follow the native calls ("isDebug", "getUserId", ...).
/// Event values arrive as compact JSON text, or null when the event has no values (the native
/// call then gets the name alone). Implementations may throw; <see cref="InternalSDK"/> catches.
/// </summary>
public interface INativeBridge
{
    bool IsDebug();

    /// <summary>The install's user code; empty while it is not known yet.</summary>
    string GetUserId();

    string GetGameVersion();

    /// <summary>The A/B configuration as a JSON object, or empty.</summary>
    string GetABConfig();

    void SendUMEvent(string key, string? valuesJson);

    void SendTovanCustomEvent(string key, string? valuesJson);

    /// <summary>
    /// A custom event whose values come as UTF-8 JSON bytes, valid during the call only: events
    /// sent from the frame loop build no text this way. A layer that only takes text gets them as text.
    /// </summary>
    void SendTovanCustomEventUtf8(string key, ReadOnlySpan<byte> valuesJson) =>
        SendTovanCustomEvent(key, System.Text.Encoding.UTF8.GetString(valuesJson));

    void SendAppsflyerEvent(string key, string? valuesJson);
}

/// <summary>The names of the three analytics channels, as the native layer calls them.</summary>
public static class NativeChannels
{
    public const string Counted = "sendUMEvent";
    public const string Custom = "sendTovanCustomEvent";
    public const string Attribution = "sendAppsflyerEvent";
}

/// <summary>One event as it reached the native layer.</summary>
/// <param name="Channel">One of <see cref="NativeChannels"/>.</param>
/// <param name="Name">The event id or name.</param>
/// <param name="Values">The values as compact JSON, or null when the event was sent with its name alone.</param>
/// <param name="Time">When it was sent (UTC).</param>
public sealed record NativeEvent(string Channel, string Name, string? Values, DateTime Time);
