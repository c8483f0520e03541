namespace CocoaWorks.Engine.Tweening;

/// <summary>
/// The tween system's running cores in order. The cores sit in a struct each, so the compaction
/// that closes the gaps of killed tweens every frame stores them without the runtime's array type
/// check (a list of an abstract class pays one per store).
/// </summary>
internal sealed class CoreList(int capacity)
{
    private struct Slot
    {
        public TweenCore core;
    }

    private Slot[] _items = new Slot[Math.Max(4, capacity)];

    public int Count { get; private set; }

    public TweenCore this[int index]
    {
        get => _items[index].core;
        set => _items[index].core = value;
    }

    public void Add(TweenCore core)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++].core = core;
    }

    public void EnsureCapacity(int capacity)
    {
        if (capacity > _items.Length) Array.Resize(ref _items, Math.Max(capacity, _items.Length * 2));
    }

    /// <summary>Drops the cores from <paramref name="count"/> on (their slots are cleared).</summary>
    public void Truncate(int count)
    {
        if (count >= Count) return;
        Array.Clear(_items, count, Count - count);
        Count = count;
    }

    public void Clear() => Truncate(0);
}
