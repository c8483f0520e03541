using System.Numerics;

namespace CocoaWorks.Engine.UI;

/// <summary>Something with a natural size that layout groups and size fitters ask for (canvas units).</summary>
public interface ILayoutElement
{
    float preferredWidth { get; }
    float preferredHeight { get; }
}

/// <summary>A component that positions or sizes rectangles once per frame, before events and drawing.</summary>
public interface ILayoutController
{
    /// <summary>0 runs before 1 among controllers on the same object (size fitters before groups).</summary>
    int layoutPriority { get; }

    void SetLayout();
}

/// <summary>Overrides the sizes a layout group sees for this object; negative means "not set".</summary>
public sealed class LayoutElement : UIBehaviour
{
    public bool ignoreLayout;
    public float minWidth = -1f;
    public float minHeight = -1f;
    public float preferredWidth = -1f;
    public float preferredHeight = -1f;
    /// <summary>Share of left-over space a group with forced expansion gives this child (0 = none unless all are 0).</summary>
    public float flexibleWidth = -1f;
    public float flexibleHeight = -1f;
}

/// <summary>Size queries used by the layout components.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The preferred size along an axis: a <see cref="LayoutElement"/> value if set, else the largest
    /// of the object's <see cref="ILayoutElement"/>s, else the rectangle's current size.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var comps = rt.gameObject.components;
        var found = false;
        var best = 0f;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (c is LayoutElement le && le.enabled)
            {
                var v = axis == 0 ? le.preferredWidth : le.preferredHeight;
                if (v >= 0f) return v;
                continue;
            }
            if (c is ILayoutElement e && (c is not Behaviour b || b.enabled))
            {
                best = MathF.Max(best, axis == 0 ? e.preferredWidth : e.preferredHeight);
                found = true;
            }
        }
        return found ? best : rt.rect.size[axis];
    }

    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        if (le != null && le.enabled)
        {
            var v = axis == 0 ? le.minWidth : le.minHeight;
            if (v >= 0f) return v;
        }
        return 0f;
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        if (le == null || !le.enabled) return 0f;
        var v = axis == 0 ? le.flexibleWidth : le.flexibleHeight;
        return v > 0f ? v : 0f;
    }

    internal static bool Ignored(RectTransform rt)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        return le != null && le.enabled && le.ignoreLayout;
    }
}

/// <summary>Keeps the layout controllers and runs them deepest first, once or twice a frame.</summary>
internal static class UILayoutRegistry
{
    private static readonly List<ILayoutController> Controllers = new();
    private static readonly List<(ILayoutController C, int Depth)> Order = new();

    public static void Add(ILayoutController c)
    {
        if (!Controllers.Contains(c)) Controllers.Add(c);
    }

    public static void Remove(ILayoutController c) => Controllers.Remove(c);

    public static void Run()
    {
        if (Controllers.Count == 0) return;
        Order.Clear();
        for (var i = Controllers.Count - 1; i >= 0; i--)
        {
            var c = Controllers[i];
            if (c is not UIBehaviour b || b._destroyed) { Controllers.RemoveAt(i); continue; }
            if (!b.isActiveAndEnabled) continue;
            var depth = 0;
            for (var t = b.transform.parent; t != null; t = t.parent) depth++;
            Order.Add((c, depth));
        }
        // Deepest first; on one object the lower priority first. Insertion sort: no allocation.
        for (var i = 1; i < Order.Count; i++)
        {
            var x = Order[i];
            var j = i - 1;
            while (j >= 0 && Before(x, Order[j]))
            {
                Order[j + 1] = Order[j];
                j--;
            }
            Order[j + 1] = x;
        }
        // Two passes: sizes a parent group hands down (widths) feed the children's heights.
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < Order.Count; i++)
            {
                try { Order[i].C.SetLayout(); }
                catch (Exception e) { Debug.LogError($"[UI] layout of '{((UIBehaviour)Order[i].C).name}' failed: {e.Message}"); }
            }
    }

    private static bool Before((ILayoutController C, int Depth) a, (ILayoutController C, int Depth) b) =>
        a.Depth != b.Depth ? a.Depth > b.Depth : a.C.layoutPriority < b.C.layoutPriority;
}

/// <summary>Shared base of the row, column and grid groups: padding, spacing, alignment of the children.</summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutController
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    protected readonly List<RectTransform> rectChildren = new();

    public virtual int layoutPriority => 1;
    public abstract float preferredWidth { get; }
    public abstract float preferredHeight { get; }

    protected override void OnEnable() => UILayoutRegistry.Add(this);
    protected override void OnDisable() => UILayoutRegistry.Remove(this);
    protected override void OnDestroy() => UILayoutRegistry.Remove(this);

    public abstract void SetLayout();

    /// <summary>Active, laid-out children in order.</summary>
    protected void CollectChildren()
    {
        rectChildren.Clear();
        var kids = rectTransform.children;
        for (var i = 0; i < kids.Count; i++)
        {
            if (kids[i] is not RectTransform c || c._destroyed || !c.gameObject.activeSelf) continue;
            if (LayoutUtility.Ignored(c)) continue;
            rectChildren.Add(c);
        }
    }

    /// <summary>0 = start, 0.5 = centre, 1 = end of an axis for the alignment (axis 1 counts from the top).</summary>
    protected float AlignmentOnAxis(int axis)
    {
        var a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Places a child's rectangle at (left, top) inset from this rectangle's top-left corner, with a size.</summary>
    protected static void Place(RectTransform child, float left, float top, float width, float height)
    {
        var topLeft = new Vector2(0f, 1f);
        child.anchorMin = topLeft;
        child.anchorMax = topLeft;
        child.sizeDelta = new Vector2(width, height);
        var p = child.pivot;
        child.anchoredPosition = new Vector2(left + p.X * width, -(top + (1f - p.Y) * height));
    }
}

/// <summary>Stacks children in a row (axis 0) or a column (axis 1).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>Set the children's widths / heights to their preferred sizes (else their own sizes are kept).</summary>
    public bool childControlWidth;
    public bool childControlHeight;
    /// <summary>Stretch controlled children to fill the space (across the axis: the full size; along: the left-over share).</summary>
    public bool childForceExpandWidth;
    public bool childForceExpandHeight;
    public bool reverseArrangement;

    protected abstract int axis { get; }

    public override float preferredWidth => Total(0);
    public override float preferredHeight => Total(1);

    private float ChildSize(RectTransform c, int ax) =>
        (ax == 0 ? childControlWidth : childControlHeight) ? LayoutUtility.GetPreferredSize(c, ax) : c.rect.size[ax];

    private float Total(int ax)
    {
        CollectChildren();
        var pad = ax == 0 ? padding.horizontal : padding.vertical;
        var sum = 0f;
        if (ax == axis)
        {
            for (var i = 0; i < rectChildren.Count; i++) sum += ChildSize(rectChildren[i], ax);
            if (rectChildren.Count > 1) sum += spacing * (rectChildren.Count - 1);
        }
        else
            for (var i = 0; i < rectChildren.Count; i++) sum = MathF.Max(sum, ChildSize(rectChildren[i], ax));
        return sum + pad;
    }

    public override void SetLayout()
    {
        CollectChildren();
        var n = rectChildren.Count;
        if (n == 0) return;
        var size = rectTransform.rect.size;
        var main = axis;
        var cross = 1 - axis;
        var controlMain = main == 0 ? childControlWidth : childControlHeight;
        var controlCross = cross == 0 ? childControlWidth : childControlHeight;
        var expandMain = main == 0 ? childForceExpandWidth : childForceExpandHeight;
        var expandCross = cross == 0 ? childForceExpandWidth : childForceExpandHeight;
        var padStartMain = main == 0 ? padding.left : padding.top;
        var padStartCross = cross == 0 ? padding.left : padding.top;
        var availMain = size[main] - (main == 0 ? padding.horizontal : padding.vertical);
        var availCross = size[cross] - (cross == 0 ? padding.horizontal : padding.vertical);

        var total = spacing * (n - 1);
        var flexSum = 0f;
        for (var i = 0; i < n; i++)
        {
            total += ChildSize(rectChildren[i], main);
            flexSum += LayoutUtility.GetFlexibleSize(rectChildren[i], main);
        }
        var leftover = MathF.Max(0f, availMain - total);
        var grow = controlMain && expandMain && leftover > 0f;
        var pos = padStartMain + (grow ? 0f : leftover * AlignmentOnAxis(main));

        for (var k = 0; k < n; k++)
        {
            var c = rectChildren[reverseArrangement ? n - 1 - k : k];
            var m = ChildSize(c, main);
            if (grow)
            {
                var f = LayoutUtility.GetFlexibleSize(c, main);
                m += flexSum > 0f ? leftover * f / flexSum : leftover / n;
            }
            var x = controlCross ? (expandCross ? availCross : MathF.Min(LayoutUtility.GetPreferredSize(c, cross), availCross)) : c.rect.size[cross];
            var crossPos = padStartCross + (availCross - x) * AlignmentOnAxis(cross);
            if (main == 0) Place(c, pos, crossPos, m, x);
            else Place(c, crossPos, pos, x, m);
            pos += m + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int axis => 0;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int axis => 1;
}

/// <summary>Places children in equal cells, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    public override float preferredWidth
    {
        get
        {
            CollectChildren();
            var cols = Columns(rectTransform.rect.width);
            return padding.horizontal + cols * cellSize.X + MathF.Max(0, cols - 1) * spacing.X;
        }
    }

    public override float preferredHeight
    {
        get
        {
            CollectChildren();
            var cols = Columns(rectTransform.rect.width);
            var rows = cols <= 0 ? 0 : (rectChildren.Count + cols - 1) / cols;
            return padding.vertical + rows * cellSize.Y + MathF.Max(0, rows - 1) * spacing.Y;
        }
    }

    private int Columns(float width)
    {
        var n = rectChildren.Count;
        if (n == 0) return 0;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: return Math.Max(1, constraintCount);
            case Constraint.FixedRowCount:
                var rows = Math.Max(1, constraintCount);
                return (n + rows - 1) / rows;
            default:
                var fit = (int)MathF.Floor((width - padding.horizontal + spacing.X) / MathF.Max(1f, cellSize.X + spacing.X));
                return Math.Clamp(fit, 1, n);
        }
    }

    public override void SetLayout()
    {
        CollectChildren();
        var n = rectChildren.Count;
        if (n == 0) return;
        var size = rectTransform.rect.size;
        var cols = Columns(size.X);
        var rows = (n + cols - 1) / cols;
        var usedW = cols * cellSize.X + (cols - 1) * spacing.X;
        var usedH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        var startX = padding.left + MathF.Max(0f, size.X - padding.horizontal - usedW) * AlignmentOnAxis(0);
        var startY = padding.top + MathF.Max(0f, size.Y - padding.vertical - usedH) * AlignmentOnAxis(1);
        for (var i = 0; i < n; i++)
        {
            var r = i / cols;
            var c = i % cols;
            Place(rectChildren[i], startX + c * (cellSize.X + spacing.X), startY + r * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}

/// <summary>Sizes its own rectangle to the content's preferred (or minimum) size on either axis.</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    public int layoutPriority => 0;

    protected override void OnEnable() => UILayoutRegistry.Add(this);
    protected override void OnDisable() => UILayoutRegistry.Remove(this);
    protected override void OnDestroy() => UILayoutRegistry.Remove(this);

    public void SetLayout()
    {
        var rt = rectTransform;
        Fit(rt, 0, horizontalFit);
        Fit(rt, 1, verticalFit);
    }

    private static void Fit(RectTransform rt, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }
}
