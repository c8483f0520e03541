using System.Text;

namespace CocoaWorks.Game.Services;

/// <summary>
/// Everything the services need from the program's configuration: keys of the ad SDK, the game
/// server's address, the identifiers sent to it, the world clock's sources and what the desktop
/// native layer answers. The exe fills it from its configuration; the defaults suit a build with
/// no configuration. None of these values is ever logged or shown: <see cref="ToString"/> names
/// the members only.
/// </summary>
public sealed record ServicesSettings
{
    /// <summary>The ad-mediation SDK's key: 86 letters, digits, '-' or '_'.</summary>
    public string AdSdkKey { get; init; } = "cw-desktop-mediation-key_0000000000000000000000000000000000000000000000000000000000000";

    /// <summary>The rewarded-video ad unit: 16 lowercase hexadecimal characters.</summary>
    public string AdUnitId { get; init; } = "c0c0a0000000a001";

    /// <summary>The rewarded-video ad unit of development builds.</summary>
    public string AdUnitIdDebug { get; init; } = "c0c0a0000000d001";

    /// <summary>
    /// The game server's base address, ending in "/gameapi/v1". Must be https, except plain http to a
    /// loopback address (the embedded server). The exe sets it to the embedded or the configured server.
    /// </summary>
    public string ServerBaseUrl { get; init; } = "https://game.cocoaworks.example/gameapi/v1";

    /// <summary>
    /// No game server this run (the embedded one could not start): the launch goes straight on with the
    /// local save instead of retrying a login that cannot succeed, and nothing is uploaded.
    /// </summary>
    public bool NoServer { get; init; }

    /// <summary>
    /// A run that reaches no network at all (the simulation): the time sources are not asked, so the
    /// clock stays the device's, unconfirmed, and grants that need a confirmed clock wait.
    /// </summary>
    public bool NoNetwork { get; init; }

    /// <summary>Application id sent in the server's headers and bodies.</summary>
    public string GameName { get; init; } = "tovan_androidhw";

    /// <summary>Distribution channel sent in the server's headers.</summary>
    public string Channel { get; init; } = "gp";

    /// <summary>
    /// First world-clock source, asked with a HEAD request for its "Date" header. Null or empty: the
    /// game server itself (its health address), whose answers carry a standard "Date" header.
    /// </summary>
    public string? TimeSource1 { get; init; }

    /// <summary>Second world-clock source, asked when the first one failed.</summary>
    public string? TimeSource2 { get; init; } = "https://www.wikipedia.org/";

    /// <summary>Development build: pages show their debug controls, the debug ad unit is used.</summary>
    public bool Development { get; init; }

    /// <summary>The A/B configuration the desktop native layer answers, a JSON object such as {"isOldVersion":1}; empty for none.</summary>
    public string ABConfig { get; init; } = "";

    /// <summary>The settings the services use now; the exe replaces them at start.</summary>
    public static ServicesSettings Current { get; set; } = new();

    /// <summary>The game server's health address, derived from the base address (scheme, host and port + "/health").</summary>
    public string? ServerHealthUrl()
    {
        if (!Uri.TryCreate(ServerBaseUrl, UriKind.Absolute, out var uri)) return null;
        return uri.GetLeftPart(UriPartial.Authority) + "/health";
    }

    /// <summary>The two world-clock sources in the order they are asked.</summary>
    public string?[] TimeSources() =>
        [string.IsNullOrWhiteSpace(TimeSource1) ? ServerHealthUrl() : TimeSource1, TimeSource2];

    // Values stay out of every log line, even when the whole record is printed by mistake.
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("AdSdkKey, AdUnitId, AdUnitIdDebug, ServerBaseUrl, GameName, Channel, TimeSource1, TimeSource2, Development, ABConfig (values hidden)");
        return true;
    }
}
