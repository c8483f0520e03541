using System.Numerics;

namespace CocoaWorks.Engine.UI;

/// <summary>Where text sits in its rectangle (and where children sit in a layout group).</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A text in a rectangle: size in canvas units, alignment, wrapping (words, and CJK per
/// character), optional rich-text tags (&lt;color=#RRGGBB&gt;, &lt;size=N&gt;, &lt;b&gt;), an
/// outline and a shadow so white labels read on any colour, and best-fit shrinking for long
/// translations. Layout is cached and redone only when the text, size or width changes.
/// A text that changes often (a wallet counting up) can be given as characters with
/// <see cref="SetText(ReadOnlySpan{char})"/>: they go into an array the widget reuses, and a
/// string is only made when someone reads <see cref="text"/>.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    // The text is a string, or (after SetText with characters) the first _charCount of _chars,
    // with _text the string made from them once read (null until then).
    private string? _text = "";
    private char[]? _chars;
    private int _charCount;
    private bool _usesChars;
    private int _charsVersion;
    private readonly TextLayout _layout = new();
    private readonly TextLayout _unwrapped = new();
    private LayoutKey _layoutKey;
    private LayoutKey _unwrappedKey;
    private float _fitSize;

    public string text
    {
        get => _text ??= new string(_chars!, 0, _charCount);
        set
        {
            _text = value ?? "";
            _usesChars = false;
        }
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> textSpan => _usesChars ? new ReadOnlySpan<char>(_chars, 0, _charCount) : _text.AsSpan();

    /// <summary>
    /// Shows these characters (copied into an array the widget keeps and reuses): the same
    /// characters again change nothing, new ones are laid out again; no string is made.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(textSpan)) return;
        if (_chars == null || _chars.Length < value.Length) _chars = new char[Math.Max(16, value.Length * 2)];
        value.CopyTo(_chars);
        _charCount = value.Length;
        _text = null;
        _usesChars = true;
        _charsVersion++;
    }

    /// <summary>The array behind the characters while they were given with <see cref="SetText(ReadOnlySpan{char})"/>; else null.</summary>
    internal char[]? charArray => _usesChars ? _chars : null;

    // A layout is keyed by the string's contents, or by the version of the characters.
    private string? KeyText => _usesChars ? null : _text;
    private int KeyVersion => _usesChars ? _charsVersion : -1;

    /// <summary>Font size in canvas units (titles 52, body 38, small 30).</summary>
    public float fontSize = 38f;

    /// <summary>Font name for the backend, null for the default font.</summary>
    public string? font;

    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public bool bold;
    /// <summary>Multiplies the line height.</summary>
    public float lineSpacing = 1f;
    public bool richText = true;

    /// <summary>Glyph outline in canvas units (0 = none).</summary>
    public float outlineSize;
    public Color outlineColor = new(0f, 0f, 0f, 0.8f);

    /// <summary>Shadow offset in canvas units (y up: (2, -3) is below-right); a clear colour = none.</summary>
    public Vector2 shadowOffset = new(0f, -3f);
    public Color shadowColor = Color.clear;

    /// <summary>Shrinks the size (down to <see cref="resizeTextMinSize"/>) until the text fits its rectangle.</summary>
    public bool resizeTextForBestFit;
    public float resizeTextMinSize = 10f;
    public float resizeTextMaxSize = 60f;

    /// <summary>Width of the text on one line per explicit line break (canvas units).</summary>
    public float preferredWidth
    {
        get
        {
            var key = new LayoutKey(KeyText, KeyVersion, fontSize, richText, 0f, lineSpacing, bold, TextMetrics.version);
            if (!key.Equals(_unwrappedKey))
            {
                _unwrapped.Build(textSpan, fontSize, richText, 0f, lineSpacing, bold, TextMetrics.Measurer);
                _unwrappedKey = key;
            }
            return _unwrapped.width;
        }
    }

    /// <summary>Height of the text wrapped at the current width (canvas units).</summary>
    public float preferredHeight => GetLayout().height;

    /// <summary>The size used for drawing (the best-fit result when that is on).</summary>
    public float effectiveFontSize
    {
        get
        {
            GetLayout();
            return _fitSize;
        }
    }

    /// <summary>The layout at the current rectangle width (cached).</summary>
    public TextLayout GetLayout()
    {
        var wrapWidth = horizontalOverflow == HorizontalWrapMode.Wrap && hasRectTransform ? rectTransform.rect.width : 0f;
        var size = fontSize;
        var key = new LayoutKey(KeyText, KeyVersion, size, richText, wrapWidth, lineSpacing, bold, TextMetrics.version,
            resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, resizeTextForBestFit && hasRectTransform ? rectTransform.rect.height : 0f);
        if (key.Equals(_layoutKey)) return _layout;
        _layoutKey = key;
        var m = TextMetrics.Measurer;
        if (!resizeTextForBestFit || !hasRectTransform)
        {
            _fitSize = size;
            _layout.Build(textSpan, size, richText, wrapWidth, lineSpacing, bold, m);
            return _layout;
        }
        // Largest whole size in [min, max] whose layout fits the rectangle.
        var rect = rectTransform.rect;
        var lo = (int)MathF.Max(1f, MathF.Floor(resizeTextMinSize));
        var hi = (int)MathF.Max(lo, MathF.Floor(resizeTextMaxSize));
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            _layout.Build(textSpan, mid, richText, wrapWidth, lineSpacing, bold, m);
            var fits = _layout.height <= rect.height + 0.01f && (wrapWidth > 0f || _layout.width <= rect.width + 0.01f)
                && (wrapWidth <= 0f || _layout.width <= wrapWidth + 0.01f);
            if (fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        _fitSize = best;
        _layout.Build(textSpan, best, richText, wrapWidth, lineSpacing, bold, m);
        return _layout;
    }

    public override void SetNativeSize()
    {
        var rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, preferredWidth);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, preferredHeight);
    }

    protected internal override void OnPopulate(UIDrawList list, in UIDrawContext context) =>
        TextPopulator.Populate(this, list, context);

    private readonly record struct LayoutKey(string? Text, int CharsVersion, float Size, bool Rich, float Width, float Spacing, bool Bold, int MeasurerVersion,
        bool Fit = false, float FitMin = 0f, float FitMax = 0f, float FitHeight = 0f);
}
