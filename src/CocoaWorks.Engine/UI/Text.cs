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
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private string _text = "";
    private readonly TextLayout _layout = new();
    private readonly TextLayout _unwrapped = new();
    private LayoutKey _layoutKey;
    private LayoutKey _unwrappedKey;
    private float _fitSize;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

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
            var key = new LayoutKey(_text, fontSize, richText, 0f, lineSpacing, bold, TextMetrics.version);
            if (!key.Equals(_unwrappedKey))
            {
                _unwrapped.Build(_text, fontSize, richText, 0f, lineSpacing, bold, TextMetrics.Measurer);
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
        var key = new LayoutKey(_text, size, richText, wrapWidth, lineSpacing, bold, TextMetrics.version,
            resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, resizeTextForBestFit && hasRectTransform ? rectTransform.rect.height : 0f);
        if (key.Equals(_layoutKey)) return _layout;
        _layoutKey = key;
        var m = TextMetrics.Measurer;
        if (!resizeTextForBestFit || !hasRectTransform)
        {
            _fitSize = size;
            _layout.Build(_text, size, richText, wrapWidth, lineSpacing, bold, m);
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
            _layout.Build(_text, mid, richText, wrapWidth, lineSpacing, bold, m);
            var fits = _layout.height <= rect.height + 0.01f && (wrapWidth > 0f || _layout.width <= rect.width + 0.01f)
                && (wrapWidth <= 0f || _layout.width <= wrapWidth + 0.01f);
            if (fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        _fitSize = best;
        _layout.Build(_text, best, richText, wrapWidth, lineSpacing, bold, m);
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

    private readonly record struct LayoutKey(string? Text, float Size, bool Rich, float Width, float Spacing, bool Bold, int MeasurerVersion,
        bool Fit = false, float FitMin = 0f, float FitMax = 0f, float FitHeight = 0f);
}
