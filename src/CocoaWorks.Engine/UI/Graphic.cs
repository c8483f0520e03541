using System.Numerics;

namespace CocoaWorks.Engine.UI;

/// <summary>Per-graphic render state that fades can drive apart from the colour.</summary>
public sealed class CanvasRenderer
{
    private float _alpha = 1f;

    /// <summary>When true the graphic is skipped by drawing (still hit-testable).</summary>
    public bool cull;

    public float GetAlpha() => _alpha;
    public void SetAlpha(float alpha) => _alpha = float.IsFinite(alpha) ? Mathf.Clamp01(alpha) : _alpha;
}

/// <summary>
/// Something visible on a canvas: it adds draw commands for its rectangle and can be the target
/// of pointer hits (<see cref="raycastTarget"/>).
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private Color _color = Color.white;

    public Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether pointer hits stop at this graphic (off: hits pass through to what is below).</summary>
    public bool raycastTarget = true;

    public CanvasRenderer canvasRenderer { get; } = new();

    /// <summary>State tint a control puts on its target graphic (multiplied into the colour when drawn).</summary>
    public Color stateTint { get; internal set; } = Color.white;

    /// <summary>The colour as drawn: <see cref="color"/> times <see cref="stateTint"/>.</summary>
    public Color drawColor => _color * stateTint;

    /// <summary>Whether a screen point (origin top-left, y down) hits this graphic's rectangle.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => rectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Adds this graphic's commands to the list (called once per frame while visible).</summary>
    protected internal abstract void OnPopulate(UIDrawList list, in UIDrawContext context);

    /// <summary>Sizes the rectangle to the content's natural size (sprites, texts).</summary>
    public virtual void SetNativeSize() { }
}
