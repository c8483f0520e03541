namespace CocoaWorks.Game.Services;

/// <summary>
/// A native layer for tests and simulations: answers what it is told and records every event in
/// memory. <see cref="FailSends"/> makes every send throw, as a broken native call would.
/// </summary>
public sealed class TestNativeBridge : INativeBridge
{
    private readonly List<NativeEvent> _events = new();

    public string UserId = "test-user-code-0000000000000001";
    public string GameVersion = "1.0.0";
    public string ABConfig = "";
    public bool Debug;
    public bool FailSends;

    /// <summary>How often the user id was asked for.</summary>
    public int UserIdCalls { get; private set; }

    public IReadOnlyList<NativeEvent> Events => _events;

    public void Clear() => _events.Clear();

    /// <summary>The names of the events of one channel, in the order they were sent.</summary>
    public List<string> Names(string channel)
    {
        var list = new List<string>();
        foreach (var e in _events)
            if (e.Channel == channel) list.Add(e.Name);
        return list;
    }

    public bool IsDebug() => Debug;

    public string GetUserId()
    {
        UserIdCalls++;
        return UserId;
    }

    public string GetGameVersion() => GameVersion;

    public string GetABConfig() => ABConfig;

    public void SendUMEvent(string key, string? valuesJson) => Record(NativeChannels.Counted, key, valuesJson);

    public void SendTovanCustomEvent(string key, string? valuesJson) => Record(NativeChannels.Custom, key, valuesJson);

    public void SendAppsflyerEvent(string key, string? valuesJson) => Record(NativeChannels.Attribution, key, valuesJson);

    private void Record(string channel, string key, string? values)
    {
        if (FailSends) throw new InvalidOperationException($"native call {channel} failed");
        _events.Add(new NativeEvent(channel, key, values, DateTime.UtcNow));
    }
}
