namespace CocoaWorks.Engine.UI;

/// <summary>A piece of one line in one style: <c>text[start .. start + length]</c> at <see cref="x"/> from the line's left.</summary>
public struct TextRun
{
    public int start, length;
    public float x, width;
    public float fontSize;
    public bool bold;
    /// <summary>Whether a colour tag set <see cref="color"/>; otherwise the text's own colour applies.</summary>
    public bool hasColor;
    public Color color;
}

/// <summary>One laid-out line: runs <see cref="firstRun"/> .. + <see cref="runCount"/>, <see cref="y"/> from the block's top.</summary>
public struct TextLine
{
    public int firstRun, runCount;
    public float y, width, height;
}

/// <summary>
/// Lays out a string into lines and styled runs: rich-text tags (&lt;color=#..&gt;, &lt;size=..&gt;,
/// &lt;b&gt;, &lt;i&gt;), explicit line breaks, word wrapping at spaces, and per-character wrapping
/// around CJK characters (no line starts with closing punctuation or ends with opening punctuation).
/// Results reference the source string by index; the arrays are reused, so laying out again
/// allocates nothing once they are large enough.
/// </summary>
public sealed class TextLayout
{
    private const int MaxStyleDepth = 16;

    private struct Style
    {
        public float size;
        public bool bold;
        public bool hasColor;
        public Color color;
    }

    // Per visible character.
    private int[] _index = new int[64];
    private float[] _advance = new float[64];
    private short[] _style = new short[64];
    private int _chars;
    private Style[] _styles = new Style[8];
    private int _styleCount;

    private TextRun[] _runs = new TextRun[16];
    private TextLine[] _lines = new TextLine[4];
    private int _runCount, _lineCount;

    public int lineCount => _lineCount;
    public int runCount => _runCount;
    public ReadOnlySpan<TextLine> lines => new(_lines, 0, _lineCount);
    public ReadOnlySpan<TextRun> runs => new(_runs, 0, _runCount);

    /// <summary>Width of the widest line.</summary>
    public float width { get; private set; }

    /// <summary>Height of all lines.</summary>
    public float height { get; private set; }

    public ReadOnlySpan<TextRun> RunsOf(in TextLine line) => new(_runs, line.firstRun, line.runCount);

    /// <summary>
    /// Lays out <paramref name="text"/>. <paramref name="maxWidth"/> ≤ 0 or infinity means no wrapping.
    /// <paramref name="lineSpacing"/> multiplies the line height.
    /// </summary>
    public void Build(string? text, float fontSize, bool richText, float maxWidth, float lineSpacing, bool bold, ITextMeasurer measurer) =>
        Build(text.AsSpan(), fontSize, richText, maxWidth, lineSpacing, bold, measurer);

    /// <summary>As the string form, for text held as characters (results index into <paramref name="text"/>).</summary>
    public void Build(ReadOnlySpan<char> text, float fontSize, bool richText, float maxWidth, float lineSpacing, bool bold, ITextMeasurer measurer)
    {
        _chars = 0;
        _styleCount = 0;
        _runCount = 0;
        _lineCount = 0;
        width = 0f;
        height = 0f;
        if (!(fontSize > 0f) || !float.IsFinite(fontSize)) fontSize = 1f;
        if (!float.IsFinite(lineSpacing) || lineSpacing <= 0f) lineSpacing = 1f;
        var wrap = maxWidth > 0f && float.IsFinite(maxWidth);

        Collect(text, fontSize, richText, bold, measurer);
        if (_chars == 0) return;
        BreakLines(text, wrap ? maxWidth : float.PositiveInfinity, fontSize, lineSpacing, measurer);
    }

    // ---- pass 1: visible characters with their style ----------------------------------

    private void Collect(ReadOnlySpan<char> text, float baseSize, bool richText, bool baseBold, ITextMeasurer m)
    {
        Span<Style> stack = stackalloc Style[MaxStyleDepth];
        Span<byte> kinds = stackalloc byte[MaxStyleDepth]; // 1 color, 2 size, 3 bold, 4 italic
        var depth = 0;
        var cur = new Style { size = baseSize, bold = baseBold };
        var curId = AddStyle(cur);

        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (richText && c == '<' && TryTag(text, i, out var len, out var kind, out var closing, out var sizeValue, out var colorValue))
            {
                if (!closing)
                {
                    if (depth < MaxStyleDepth)
                    {
                        stack[depth] = cur;
                        kinds[depth] = kind;
                        depth++;
                        switch (kind)
                        {
                            case 1: cur.hasColor = true; cur.color = colorValue; break;
                            case 2: cur.size = sizeValue; break;
                            case 3: cur.bold = true; break;
                        }
                        curId = AddStyle(cur);
                    }
                }
                else
                {
                    // Close the innermost open tag of that kind (and anything opened inside it).
                    for (var d = depth - 1; d >= 0; d--)
                    {
                        if (kinds[d] != kind) continue;
                        cur = stack[d];
                        depth = d;
                        curId = AddStyle(cur);
                        break;
                    }
                }
                i += len - 1;
                continue;
            }
            if (c == '\r') continue;
            Ensure(_chars + 1);
            _index[_chars] = i;
            _advance[_chars] = c == '\n' ? 0f : m.GetAdvance(c, cur.size);
            _style[_chars] = (short)curId;
            _chars++;
        }
    }

    private int AddStyle(in Style s)
    {
        if (_styleCount > 0)
        {
            ref var last = ref _styles[_styleCount - 1];
            if (last.size == s.size && last.bold == s.bold && last.hasColor == s.hasColor && last.color == s.color) return _styleCount - 1;
        }
        if (_styleCount == _styles.Length) Array.Resize(ref _styles, _styles.Length * 2);
        if (_styleCount >= short.MaxValue) return _styleCount - 1;
        _styles[_styleCount] = s;
        return _styleCount++;
    }

    /// <summary>Recognises one tag at <paramref name="at"/>; unknown or malformed tags are plain text.</summary>
    internal static bool TryTag(ReadOnlySpan<char> s, int at, out int length, out byte kind, out bool closing, out float size, out Color color)
    {
        length = 0; kind = 0; closing = false; size = 0f; color = default;
        var close = s[(at + 1)..].IndexOf('>');
        var end = close < 0 ? -1 : at + 1 + close;
        if (end < 0 || end - at > 40) return false;
        var body = s.Slice(at + 1, end - at - 1);
        length = end - at + 1;
        if (body.Length > 0 && body[0] == '/')
        {
            closing = true;
            body = body[1..];
            kind = body switch { "color" => 1, "size" => 2, "b" => 3, "i" => 4, _ => (byte)0 };
            return kind != 0;
        }
        if (body.SequenceEqual("b")) { kind = 3; return true; }
        if (body.SequenceEqual("i")) { kind = 4; return true; }
        if (body.StartsWith("size="))
        {
            var v = body[5..].Trim('"');
            if (float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out size) && size > 0f && size < 10000f)
            {
                kind = 2;
                return true;
            }
            return false;
        }
        if (body.StartsWith("color="))
        {
            var v = body[6..].Trim('"');
            if (TryColor(v, out color)) { kind = 1; return true; }
        }
        return false;
    }

    private static bool TryColor(ReadOnlySpan<char> v, out Color color)
    {
        color = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if ((hex.Length != 6 && hex.Length != 8) ||
                !uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var x))
                return false;
            if (hex.Length == 6) x = (x << 8) | 0xFF;
            color = new Color(((x >> 24) & 0xFF) / 255f, ((x >> 16) & 0xFF) / 255f, ((x >> 8) & 0xFF) / 255f, (x & 0xFF) / 255f);
            return true;
        }
        switch (v)
        {
            case "white": color = Color.white; return true;
            case "black": color = Color.black; return true;
            case "red": color = Color.red; return true;
            case "green": color = Color.green; return true;
            case "blue": color = Color.blue; return true;
            case "yellow": color = Color.yellow; return true;
            case "grey":
            case "gray": color = Color.gray; return true;
            case "orange": color = new Color(1f, 0.647f, 0f); return true;
        }
        return false;
    }

    // ---- pass 2: lines ----------------------------------------------------------------

    private void BreakLines(ReadOnlySpan<char> text, float maxWidth, float baseSize, float lineSpacing, ITextMeasurer m)
    {
        var y = 0f;
        var lineStart = 0;
        while (true)
        {
            // Find the end of this line: [lineStart, lineEnd), next line begins at next.
            var w = 0f;
            var lastBreak = -1;
            var lineEnd = _chars;
            var next = _chars;
            for (var k = lineStart; k < _chars; k++)
            {
                var c = text[_index[k]];
                if (c == '\n')
                {
                    lineEnd = k;
                    next = k + 1;
                    break;
                }
                if (k > lineStart && CanBreakBefore(text, k)) lastBreak = k;
                var adv = _advance[k];
                if (w + adv > maxWidth + 0.001f && k > lineStart && c != ' ')
                {
                    if (lastBreak > lineStart) { lineEnd = lastBreak; next = lastBreak; }
                    else { lineEnd = k; next = k; }
                    break;
                }
                w += adv;
            }
            var endsText = next >= _chars && lineEnd >= _chars;
            EmitLine(text, lineStart, lineEnd, ref y, baseSize, lineSpacing, m);
            if (endsText) break;
            // A wrapped line's leading spaces belong to the break.
            lineStart = next;
            if (lineStart > 0 && text[_index[lineStart - 1]] != '\n')
                while (lineStart < _chars && text[_index[lineStart]] == ' ') lineStart++;
            if (lineStart >= _chars)
            {
                // A trailing newline still opens an empty last line.
                if (next > 0 && text[_index[next - 1]] == '\n') EmitLine(text, lineStart, lineStart, ref y, baseSize, lineSpacing, m);
                break;
            }
        }
        height = y;
    }

    private bool CanBreakBefore(ReadOnlySpan<char> text, int k)
    {
        var prev = text[_index[k - 1]];
        var c = text[_index[k]];
        if (c == ' ') return false;
        if (prev == ' ') return true;
        if (IsClosing(c) || IsOpening(prev)) return false;
        if (TextMetrics.IsWide(c) || TextMetrics.IsWide(prev)) return true;
        // Break after a hyphen or a slash in long words.
        return prev is '-' or '/';
    }

    private static bool IsClosing(char c) => c is '，' or '。' or '、' or '！' or '？' or '；' or '：' or '）' or '」' or '』' or '》' or '】' or '…' or '·'
        or ',' or '.' or '!' or '?' or ';' or ':' or ')' or ']' or '}' or '%';

    private static bool IsOpening(char c) => c is '（' or '「' or '『' or '《' or '【' or '(' or '[' or '{';

    private void EmitLine(ReadOnlySpan<char> text, int from, int to, ref float y, float baseSize, float lineSpacing, ITextMeasurer m)
    {
        // Trailing spaces take no room.
        var end = to;
        while (end > from && text[_index[end - 1]] == ' ') end--;

        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        ref var line = ref _lines[_lineCount++];
        line.firstRun = _runCount;
        line.runCount = 0;
        line.y = y;
        var maxSize = 0f;
        var x = 0f;
        var k = from;
        while (k < end)
        {
            var styleId = _style[k];
            var startIndex = _index[k];
            var runWidth = 0f;
            var n = 0;
            // A run is contiguous in the source (no tag in between) and in one style.
            while (k < end && _style[k] == styleId && _index[k] == startIndex + n)
            {
                runWidth += _advance[k];
                n++;
                k++;
            }
            ref var st = ref _styles[styleId];
            if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
            _runs[_runCount++] = new TextRun
            {
                start = startIndex,
                length = n,
                x = x,
                width = runWidth,
                fontSize = st.size,
                bold = st.bold,
                hasColor = st.hasColor,
                color = st.color,
            };
            line.runCount++;
            x += runWidth;
            maxSize = MathF.Max(maxSize, st.size);
        }
        if (maxSize <= 0f) maxSize = from < _chars ? _styles[_style[Math.Min(from, _chars - 1)]].size : baseSize;
        line.width = x;
        line.height = m.GetLineHeight(maxSize) * lineSpacing;
        y += line.height;
        width = MathF.Max(width, x);
    }

    private void Ensure(int n)
    {
        if (n <= _index.Length) return;
        var size = Math.Max(n, _index.Length * 2);
        Array.Resize(ref _index, size);
        Array.Resize(ref _advance, size);
        Array.Resize(ref _style, size);
    }
}
