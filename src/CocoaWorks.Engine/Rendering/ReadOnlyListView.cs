using System.Collections;

namespace CocoaWorks.Engine;

/// <summary>
/// A read-only window on an engine list that <c>foreach</c> walks without allocating (the
/// backend reads these every frame). Valid until the engine changes the list.
/// </summary>
public readonly struct ReadOnlyListView<T> : IReadOnlyList<T>
{
    private static readonly List<T> Empty = new();
    private readonly List<T>? _list;

    internal ReadOnlyListView(List<T> list) => _list = list;

    private List<T> List => _list ?? Empty;

    public int Count => List.Count;

    public T this[int index] => List[index];

    public List<T>.Enumerator GetEnumerator() => List.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => List.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => List.GetEnumerator();
}
