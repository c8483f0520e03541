namespace CocoaWorks.Engine.UI;

/// <summary>
/// The characters of a text that is rewritten often (a counter, a label redrawn on every sale),
/// kept in an array that is reused. A string is made only when someone asks for one, and kept
/// until the characters change, so rewriting allocates nothing once the array is large enough.
/// </summary>
public sealed class TextBuffer
{
    private char[] _chars;
    private int _length;
    private string? _string = "";

    public TextBuffer(int capacity = 24) => _chars = new char[Math.Max(1, capacity)];

    public int Length => _length;

    public ReadOnlySpan<char> Span => new(_chars, 0, _length);

    /// <summary>Takes these characters; returns whether they differ from the ones held.</summary>
    public bool Set(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Span)) return false;
        if (_chars.Length < value.Length) _chars = new char[Math.Max(value.Length, _chars.Length * 2)];
        value.CopyTo(_chars);
        _length = value.Length;
        _string = null;
        return true;
    }

    /// <summary>The characters as a string (made once per change).</summary>
    public override string ToString() => _string ??= new string(_chars, 0, _length);
}
