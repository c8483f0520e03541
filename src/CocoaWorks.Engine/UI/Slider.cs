using System.Numerics;

namespace CocoaWorks.Engine.UI;

/// <summary>
/// A fill bar: <see cref="value"/> between <see cref="minValue"/> and <see cref="maxValue"/> drives
/// a filled <see cref="fillImage"/> (its fill amount) and/or a <see cref="fillRect"/> (its anchors
/// stretch from the start to the value). Display only; it takes no pointer input.
/// </summary>
public class Slider : UIBehaviour
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float _value;

    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public Direction direction = Direction.LeftToRight;
    public Image? fillImage;
    public RectTransform? fillRect;

    public readonly UIEvent<float> onValueChanged = new();

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, _value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    protected override void Start() => UpdateVisuals();

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Mathf.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    /// <summary>Puts the fill graphics in line with the value.</summary>
    public void UpdateVisuals()
    {
        var f = normalizedValue;
        var horizontal = direction is Direction.LeftToRight or Direction.RightToLeft;
        var reverse = direction is Direction.RightToLeft or Direction.TopToBottom;
        if (fillImage != null)
        {
            fillImage.type = ImageType.Filled;
            fillImage.fillMethod = horizontal ? FillMethod.Horizontal : FillMethod.Vertical;
            fillImage.fillOrigin = reverse ? 1 : 0;
            fillImage.fillAmount = f;
        }
        if (fillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            var axis = horizontal ? 0 : 1;
            if (reverse) min = axis == 0 ? new Vector2(1f - f, 0f) : new Vector2(0f, 1f - f);
            else max = axis == 0 ? new Vector2(f, 1f) : new Vector2(1f, f);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
    }
}
