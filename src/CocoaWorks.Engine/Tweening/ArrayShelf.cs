using System.Numerics;

namespace CocoaWorks.Engine.Tweening;

/// <summary>
/// Spare arrays of one element type in power-of-two sizes, lent to pooled cores that need more
/// room than their own arrays give and taken back when the cores are recycled. Without it every
/// core of a pool would, one after the other, grow its own copy of the largest size ever used;
/// with it the big arrays exist once per core that needs one at the same time. Main thread only.
/// </summary>
internal sealed class ArrayShelf<T>
{
    private const int MinShift = 4;
    private readonly Stack<T[]>?[] _bySize = new Stack<T[]>?[31];

    /// <summary>Arrays on the shelf now (tests).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var s in _bySize) n += s?.Count ?? 0;
            return n;
        }
    }

    /// <summary>
    /// An array of at least <paramref name="size"/> elements (its contents are left over from its
    /// last use): one of the smallest fitting size, else a larger spare one, else a new one.
    /// </summary>
    public T[] Rent(int size)
    {
        var shift = ShiftFor(size);
        for (var s = shift; s < _bySize.Length; s++)
            if (_bySize[s] is { Count: > 0 } stack) return stack.Pop();
        return new T[1 << shift];
    }

    /// <summary>Puts back an array from <see cref="Rent"/>; an array of any other size is left to the collector.</summary>
    public void Return(T[] array)
    {
        var length = array.Length;
        if (length < 1 << MinShift || !BitOperations.IsPow2(length)) return;
        var shift = BitOperations.Log2((uint)length);
        (_bySize[shift] ??= new Stack<T[]>()).Push(array);
    }

    private static int ShiftFor(int size) =>
        size <= 1 << MinShift ? MinShift : Math.Min(30, BitOperations.Log2((uint)(size - 1)) + 1);
}
