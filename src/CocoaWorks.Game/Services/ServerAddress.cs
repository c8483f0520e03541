namespace CocoaWorks.Game.Services;

/// <summary>
/// Which addresses the game may talk to: https anywhere, plain http only to a loopback address
/// (the server embedded in the game). Tokens and saves never cross a network in the clear.
/// </summary>
public static class ServerAddress
{
    /// <summary>Why an address was refused, or null when it may be used.</summary>
    public static string? Refusal(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return "no address is configured";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "the address is not an absolute URL";
        if (uri.Scheme == Uri.UriSchemeHttps) return null;
        if (uri.Scheme == Uri.UriSchemeHttp)
            return uri.IsLoopback ? null : "plain http is allowed only to loopback addresses; use https";
        return "only https (or http to a loopback address) is allowed";
    }

    public static bool IsAllowed(string? url) => Refusal(url) == null;
}
