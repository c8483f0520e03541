namespace CocoaWorks.Game.Services;

/// <summary>The game server's answer to a guest login. Members missing from the answer keep their empty defaults.</summary>
public sealed class LoginResult
{
    /// <summary>Sent as "X-TVN-TOKEN" on save requests; a credential, never logged.</summary>
    public string token = "";
    /// <summary>The player's numeric id; "uuid" of the save requests.</summary>
    public int userId;
    public string openId = "";
    public string uuid = "";
    public IPBlock ipBlock = new();
    public string loginTime = "";

    /// <summary>Whether the answer can serve for save requests: a token and a user id.</summary>
    public bool IsUsable => !string.IsNullOrEmpty(token) && userId > 0;
}

/// <summary>The server's view of the client's address; carried, not used.</summary>
public sealed class IPBlock
{
    public string ip = "";
    public bool block;
    public string blockRegion = "";
}
