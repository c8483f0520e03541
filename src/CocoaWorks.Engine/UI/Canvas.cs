using System.Numerics;
using CocoaWorks.Engine.Input;

namespace CocoaWorks.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay }

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one screen pixel times <see cref="Canvas.scaleFactor"/> as set.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is scaled to the screen (see <see cref="ScreenMatchMode"/>).</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width (0) and the height (1) with <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The canvas is never smaller than the reference resolution (nothing is cut off).</summary>
    Expand,
    /// <summary>The canvas is never larger than the reference resolution.</summary>
    Shrink,
}

/// <summary>
/// The root of a UI tree drawn over the world (screen-space overlay). A root canvas sizes its own
/// <see cref="RectTransform"/> to the screen divided by <see cref="scaleFactor"/>, so children lay
/// out in canvas units of the 1080 × 1920 reference resolution, y up. World positions under a
/// root canvas are screen pixels (origin top-left, y down, like every screen point in the
/// engine): the canvas maps its y-up space onto the screen with a flip, so
/// <c>rt.position = cam.WorldToScreenPoint(p)</c> puts a widget over a world point. Root canvases draw in ascending
/// <see cref="sortingOrder"/> (the earlier created first among equals); hit tests run the other way.
/// A canvas nested under another only acts as a switch: disabling it hides its subtree.
/// Creating a canvas installs the input, event and UI drawing systems on the host.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    internal static readonly List<Canvas> active = new();
    private static int _nextSerial;

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080f, 1920f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;
    /// <summary>0 matches the width, 1 the height (used with <see cref="ScreenMatchMode.MatchWidthOrHeight"/>).</summary>
    public float matchWidthOrHeight;

    /// <summary>The player's UI scale, multiplied into every root canvas that follows the screen size (0.5..2).</summary>
    public static float userScale
    {
        get => _userScale;
        set => _userScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    private static float _userScale = 1f;
    private float _scaleFactor = 1f;
    private Vector2 _appliedScreen;
    internal int serial;

    /// <summary>Screen pixels per canvas unit. Settable only in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (uiScaleMode != CanvasScaleMode.ConstantPixelSize || !float.IsFinite(value) || value <= 0f) return;
            _scaleFactor = value;
            _appliedScreen = default;
        }
    }

    /// <summary>True when no canvas is above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The top-most canvas above (or this one).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null) root = c;
            }
            return root;
        }
    }

    /// <summary>The canvas's own size in canvas units (the screen divided by the scale).</summary>
    public Vector2 canvasSize => rectTransform.rect.size;

    /// <summary>The scale for a screen size (pure; the rule behind <see cref="scaleFactor"/>).</summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, ScreenMatchMode mode, float match)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        var sx = screen.X / reference.X;
        var sy = screen.Y / reference.Y;
        switch (mode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(sx, sy);
            case ScreenMatchMode.Shrink: return MathF.Max(sx, sy);
            default:
                // Blend in log space so that halving and doubling weigh the same.
                var m = Mathf.Clamp01(match);
                var log = float.Lerp(MathF.Log2(sx), MathF.Log2(sy), m);
                return MathF.Pow(2f, log);
        }
    }

    protected override void Awake()
    {
        serial = ++_nextSerial;
        var host = EngineHost.Current;
        host.GetOrAddSystem<InputSystem>();
        host.GetOrAddSystem<EventSystem>();
        host.GetOrAddSystem<UIRenderSystem>();
        UpdateScale(Screen.size);
    }

    protected override void OnEnable()
    {
        if (!active.Contains(this)) active.Add(this);
    }

    protected override void OnDisable() => active.Remove(this);

    protected override void OnDestroy() => active.Remove(this);

    /// <summary>Fits a root canvas to a screen size (the UI systems call this each frame).</summary>
    public void UpdateScale(Vector2 screen)
    {
        if (!hasRectTransform || !isRootCanvas) return;
        if (uiScaleMode == CanvasScaleMode.ScaleWithScreenSize)
        {
            var s = ComputeScaleFactor(screen, referenceResolution, screenMatchMode, matchWidthOrHeight) * _userScale;
            if (s != _scaleFactor) { _scaleFactor = s; _appliedScreen = default; }
        }
        if (screen == _appliedScreen) return;
        _appliedScreen = screen;
        var rt = rectTransform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.localRotation = Quaternion.Identity;
        // Canvas space is y up, the screen y down: flip on the way out.
        rt.localScale = new Vector3(_scaleFactor, -_scaleFactor, 1f);
        rt.sizeDelta = screen / _scaleFactor;
        rt.anchoredPosition = screen * 0.5f;
    }

    /// <summary>Runs pending layout (layout groups, size fitters) on every canvas now.</summary>
    public static void ForceUpdateCanvases() => UICanvasUpdate.Run(Screen.size);

    /// <summary>Active root canvases in drawing order (lowest sorting order first).</summary>
    public static void GetRootCanvases(List<Canvas> into)
    {
        into.Clear();
        for (var i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (c._destroyed || !c.isActiveAndEnabled || !c.hasRectTransform || !c.isRootCanvas) continue;
            into.Add(c);
        }
        // Insertion sort: stable, allocation-free, and the list is nearly sorted frame to frame.
        for (var i = 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            while (j >= 0 && Compare(into[j], c) > 0)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.serial.CompareTo(b.serial);
}
