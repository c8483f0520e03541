using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;

namespace CocoaWorks.Game.Production;

/// <summary>
/// What a pooled conveyor item is doing: which stage of the chain, which packing line, and what
/// it carries. Its callbacks are made once per item, so sending items along creates nothing.
/// </summary>
public sealed class ConveyorItem : MonoBehaviour
{
    public enum Kind { Pod, Fruit, Roast, Carrier, Pack, Box, Bar }

    public const string BackToPoolCall = "BackToPool";

    public IConveyorOwner? owner;

    /// <summary>The template this item was made from (where it waits between trips).</summary>
    public Prefab? template;
    public Kind kind;
    public int line;

    /// <summary>Bars a carrier credits on arrival.</summary>
    public int credited;

    internal Action onArrive = null!;
    internal Action<int> onWaypoint = null!;
    internal Action backToPool = null!;

    protected override void Awake()
    {
        onArrive = () => owner?.ItemArrived(this);
        onWaypoint = i => owner?.ItemWaypoint(this, i);
        backToPool = () => owner?.Recycle(this);
    }
}

/// <summary>Marks a cocoa pod; it has no behaviour of its own.</summary>
public sealed class CocoaScript : MonoBehaviour
{
}
