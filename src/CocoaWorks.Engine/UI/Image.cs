using System.Numerics;

namespace CocoaWorks.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: for Horizontal 0 = left, 1 = right; Vertical 0 = bottom, 1 = top; Radial360 0 = bottom, 1 = right, 2 = top, 3 = left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int Radial360Bottom = 0, Radial360Right = 1, Radial360Top = 2, Radial360Left = 3;
}

/// <summary>
/// A sprite or a plain colour rectangle, optionally rounded (<see cref="cornerRadius"/>), outlined
/// and with a drop shadow; sliced sprites keep their borders; filled images show a fraction
/// (<see cref="fillAmount"/>) cut horizontally, vertically or as a clock sweep.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;
    private float _fillAmount = 1f;

    /// <summary>Corner radius in canvas units (0 = square corners).</summary>
    public float cornerRadius;

    /// <summary>Outline drawn inside the edge, in canvas units (0 = none).</summary>
    public float outlineWidth;
    public Color outlineColor = Color.black;

    /// <summary>Drop shadow offset in canvas units (y up: (0, -8) is below); zero or a clear colour = none.</summary>
    public Vector2 shadowOffset;
    public Color shadowColor = Color.clear;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (centred).</summary>
    public bool preserveAspect;

    /// <summary>Pixels of the sprite per canvas unit for <see cref="SetNativeSize"/> and sliced borders.</summary>
    public float pixelsPerUnit = 1f;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Mathf.Clamp01(value) : _fillAmount;
    }

    public virtual float preferredWidth => sprite != null ? sprite.rect.width / MathF.Max(pixelsPerUnit, 1e-4f) : 0f;
    public virtual float preferredHeight => sprite != null ? sprite.rect.height / MathF.Max(pixelsPerUnit, 1e-4f) : 0f;

    public override void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, preferredWidth);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, preferredHeight);
    }

    protected internal override void OnPopulate(UIDrawList list, in UIDrawContext context) =>
        ImagePopulator.Populate(this, list, context);
}
