using System.Numerics;

namespace CocoaWorks.Engine.UI;

/// <summary>
/// A scroll view: dragging (or the wheel) moves <see cref="content"/> inside <see cref="viewport"/>,
/// with inertia after release and either a hard clamp or an elastic edge that springs back.
/// The viewport clips its children (a <see cref="RectMask2D"/> is added when it has no mask).
/// Drags that start on buttons inside the content bubble up to here.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    /// <summary>The visible window; this object's own rectangle when not set.</summary>
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds the elastic edge takes to spring back (roughly).</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 60f;

    public readonly UIEvent<Vector2> onValueChanged = new();

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 velocity;

    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    private bool _hasPrev;

    public bool isDragging => _dragging;

    public RectTransform viewRect => viewport ?? rectTransform;

    // At Start, not OnEnable: builders set the viewport right after adding the component.
    protected override void Start()
    {
        var v = viewRect;
        if (v.gameObject.GetComponent<RectMask2D>() == null) v.gameObject.AddComponent<RectMask2D>();
    }

    protected override void OnDisable()
    {
        _dragging = false;
        velocity = Vector2.Zero;
    }

    public void StopMovement() => velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null || !isActiveAndEnabled) return;
        // From the press point, so the content stays under the finger (the threshold travel is not lost).
        _pointerStart = ScreenToView(eventData.pressPosition);
        _contentStart = content.anchoredPosition;
        _dragging = true;
        velocity = Vector2.Zero;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content == null) return;
        var delta = ScreenToView(eventData.position) - _pointerStart;
        var pos = _contentStart + delta;
        if (!horizontal) pos.X = content.anchoredPosition.X;
        if (!vertical) pos.Y = content.anchoredPosition.Y;

        var offset = CalculateOffset(pos - content.anchoredPosition);
        pos += offset;
        if (movementType == MovementType.Elastic)
        {
            // Past the edge the content follows the pointer less and less (rubber band).
            var view = viewRect.rect.size;
            if (offset.X != 0f) pos.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0f) pos.Y -= RubberDelta(offset.Y, view.Y);
        }
        else if (movementType == MovementType.Unrestricted) pos -= offset;
        SetContentPosition(pos);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (content == null || !isActiveAndEnabled) return;
        var d = eventData.scrollDelta;
        // Wheel up shows what is above: the content moves down.
        d.Y = -d.Y;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X;
            d.X = 0f;
        }
        else if (horizontal && !vertical)
        {
            if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y;
            d.Y = 0f;
        }
        var pos = content.anchoredPosition + d * scrollSensitivity;
        if (movementType != MovementType.Unrestricted) pos += CalculateOffset(pos - content.anchoredPosition);
        velocity = Vector2.Zero;
        SetContentPosition(pos);
    }

    protected override void LateUpdate()
    {
        if (content == null) return;
        var dt = Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var pos = content.anchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var v = velocity[axis];
                if (movementType == MovementType.Elastic && offset[axis] != 0f)
                {
                    var p = pos[axis];
                    p = SmoothDamp(p, p + offset[axis], ref v, MathF.Max(elasticity, 0.01f), dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    pos = With(pos, axis, p);
                }
                else if (inertia)
                {
                    v *= MathF.Pow(Mathf.Clamp01(decelerationRate), dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    pos = With(pos, axis, pos[axis] + v * dt);
                }
                else v = 0f;
                velocity = With(velocity, axis, v);
            }
            if (movementType == MovementType.Clamped)
            {
                var o = CalculateOffset(pos - content.anchoredPosition);
                pos += o;
                if (o.X != 0f) velocity.X = 0f;
                if (o.Y != 0f) velocity.Y = 0f;
            }
            if (!horizontal) velocity.X = 0f;
            if (!vertical) velocity.Y = 0f;
            SetContentPosition(pos);
        }
        if (_dragging && inertia && _hasPrev)
        {
            var fresh = (content.anchoredPosition - _prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, fresh, MathF.Min(dt * 10f, 1f));
        }
        _prevPosition = content.anchoredPosition;
        _hasPrev = true;
    }

    /// <summary>Scroll position: 0 = left / bottom, 1 = right / top, on each axis.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        if (content == null) return 0f;
        GetBounds(out var view, out var bounds);
        var room = bounds.size[axis] - view.size[axis];
        if (room <= 0.001f) return view.min[axis] > bounds.min[axis] + 0.001f ? 1f : 0f;
        return (view.min[axis] - bounds.min[axis]) / room;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content == null || !float.IsFinite(value)) return;
        GetBounds(out var view, out var bounds);
        var room = bounds.size[axis] - view.size[axis];
        var want = view.min[axis] - value * room;
        var shift = want - bounds.min[axis];
        if (MathF.Abs(shift) < 0.001f) return;
        var pos = content.anchoredPosition;
        SetContentPosition(With(pos, axis, pos[axis] + shift));
        velocity = With(velocity, axis, 0f);
    }

    /// <summary>How far the content would have to move back, after moving by <paramref name="delta"/>, to sit inside the view.</summary>
    public Vector2 CalculateOffset(Vector2 delta)
    {
        if (content == null || movementType == MovementType.Unrestricted) return Vector2.Zero;
        GetBounds(out var view, out var b);
        var offset = Vector2.Zero;
        if (horizontal)
        {
            var min = b.xMin + delta.X;
            var max = b.xMax + delta.X;
            if (min > view.xMin) offset.X = view.xMin - min;
            else if (max < view.xMax) offset.X = view.xMax - max;
        }
        if (vertical)
        {
            var min = b.yMin + delta.Y;
            var max = b.yMax + delta.Y;
            if (max < view.yMax) offset.Y = view.yMax - max;
            else if (min > view.yMin) offset.Y = view.yMin - min;
        }
        return offset;
    }

    /// <summary>View and content rectangles in the view's local space; content smaller than the view counts as view-sized around its pivot.</summary>
    private void GetBounds(out Rect view, out Rect bounds)
    {
        var v = viewRect;
        view = v.rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        content!.GetWorldCorners(corners);
        var inv = v.worldToLocalMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], inv);
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        var pivot = content.pivot;
        var exW = view.width - (x1 - x0);
        if (exW > 0f) { x0 -= exW * pivot.X; x1 += exW * (1f - pivot.X); }
        var exH = view.height - (y1 - y0);
        if (exH > 0f) { y0 -= exH * pivot.Y; y1 += exH * (1f - pivot.Y); }
        bounds = Rect.MinMax(x0, y0, x1, y1);
    }

    private void SetContentPosition(Vector2 pos)
    {
        if (content == null) return;
        var before = content.anchoredPosition;
        if (!horizontal) pos.X = before.X;
        if (!vertical) pos.Y = before.Y;
        if (pos == before) return;
        content.anchoredPosition = pos;
        onValueChanged.Invoke(normalizedPosition);
    }

    private Vector2 ScreenToView(Vector2 screen)
    {
        var p = Vector3.Transform(new Vector3(screen, 0f), viewRect.worldToLocalMatrix);
        return new Vector2(p.X, p.Y);
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * MathF.Max(viewSize, 1f) * MathF.Sign(overStretching);

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    /// <summary>Critically damped approach to a target (the classic game-programming smooth damp).</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}

/// <summary>
/// A ready-made vertical (or horizontal) scroll list: viewport with a clip and a transparent
/// hit area, content that stacks its children with a layout group and grows to fit them.
/// Add rows under <see cref="ScrollRect.content"/> (or with <see cref="AddItem"/>).
/// </summary>
public sealed class ScrollList : ScrollRect
{
    /// <summary>The layout group stacking the rows (spacing, padding, alignment).</summary>
    public HorizontalOrVerticalLayoutGroup? layout;

    /// <summary>Builds a scroll list filling <paramref name="parent"/>.</summary>
    public static ScrollList Create(string name, Transform parent, bool vertical = true, float spacing = 12f)
    {
        var root = UI.Create(name, parent);
        UI.Stretch(root);
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var list = root.gameObject.AddComponent<ScrollList>();

        var view = UI.Create("Viewport", root);
        UI.Stretch(view);
        view.gameObject.AddComponent<RectMask2D>();

        var content = UI.Create("Content", view);
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        HorizontalOrVerticalLayoutGroup group;
        if (vertical)
        {
            content.anchorMin = new Vector2(0f, 1f);
            content.anchorMax = new Vector2(1f, 1f);
            content.pivot = new Vector2(0.5f, 1f);
            content.sizeDelta = Vector2.Zero;
            content.anchoredPosition = Vector2.Zero;
            group = content.gameObject.AddComponent<VerticalLayoutGroup>();
            group.childAlignment = TextAnchor.UpperCenter;
            fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        else
        {
            content.anchorMin = new Vector2(0f, 0f);
            content.anchorMax = new Vector2(0f, 1f);
            content.pivot = new Vector2(0f, 0.5f);
            content.sizeDelta = Vector2.Zero;
            content.anchoredPosition = Vector2.Zero;
            group = content.gameObject.AddComponent<HorizontalLayoutGroup>();
            group.childAlignment = TextAnchor.MiddleLeft;
            fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        group.spacing = spacing;
        // Rows span the list across its axis and keep their own length along it.
        if (vertical) { group.childControlWidth = true; group.childForceExpandWidth = true; }
        else { group.childControlHeight = true; group.childForceExpandHeight = true; }
        list.layout = group;
        list.viewport = view;
        list.content = content;
        list.vertical = vertical;
        list.horizontal = !vertical;
        return list;
    }

    /// <summary>Adds a row of the given size along the list's axis (full width across it).</summary>
    public RectTransform AddItem(string name, float size)
    {
        var row = UI.Create(name, content!);
        row.sizeDelta = vertical ? new Vector2(content!.rect.width, size) : new Vector2(size, content!.rect.height);
        return row;
    }
}
