using CocoaWorks.Engine.Json;

namespace CocoaWorks.Game.Services;

/// <summary>The A/B assignment of this install.</summary>
public sealed class ABConfig
{
    /// <summary>1 selects the "old" variant (older text table, chest table and coin packs).</summary>
    public int isOldVersion;

    public override string ToString() => JsonUtil.ToJson(this);
}
