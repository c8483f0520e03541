using System.Numerics;

namespace CocoaWorks.Engine.UI;

/// <summary>
/// A transform laid out inside its parent's rectangle. Canvas units, y up. The anchors are
/// fractions of the parent's rectangle (0,0 = bottom-left, 1,1 = top-right); the pivot is the
/// fraction of this rectangle that sits at <see cref="anchoredPosition"/> from the anchor
/// reference point; <see cref="sizeDelta"/> is the size minus what the anchors stretch.
/// The local position stays the source of truth, so tweens of <c>localPosition</c> and
/// <c>position</c> work; the anchored position follows from it, and when the parent's rectangle
/// changes the local position moves so that the anchored position stays the same.
/// Create one with <c>new GameObject(name, new RectTransform(), parent)</c> or <see cref="UI.Create"/>.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left, Right, Top, Bottom }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchored;
    private Vector2 _ref;      // anchor reference point the local position was last derived from
    private Vector2 _written;  // local x/y as last written by this class
    private Rect _rect = new(-50f, -50f, 100f, 100f);

    /// <summary>Bumped whenever the rectangle's size or offset changes (layout caches use it).</summary>
    public int rectVersion { get; private set; }

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { Keep(); _anchorMin = value; Relayout(); } }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { Keep(); _anchorMax = value; Relayout(); } }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set { if (_pivot != value) { Keep(); _pivot = value; Relayout(); } }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get { SyncFromLocal(); return _anchored; }
        set
        {
            SyncFromLocal();
            if (_anchored == value) return;
            _anchored = value;
            WriteLocal();
        }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPosition, localPosition.Z);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var lp = localPosition;
            if (lp.Z != value.Z) localPosition = new Vector3(lp.X, lp.Y, value.Z);
        }
    }

    /// <summary>Size minus the part the anchors stretch (the full size when both anchors meet).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; Recalculate(); } }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - offsetMin;
            var ap = anchoredPosition;
            _sizeDelta -= offset;
            _anchored = ap + offset * (Vector2.One - _pivot);
            WriteLocal();
            Recalculate();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - offsetMax;
            var ap = anchoredPosition;
            _sizeDelta += offset;
            _anchored = ap + offset * _pivot;
            WriteLocal();
            Recalculate();
        }
    }

    /// <summary>This rectangle in its own local space (the pivot is the origin).</summary>
    public Rect rect => _rect;

    /// <summary>The parent's rectangle when the parent is laid out too; a zero rectangle otherwise.</summary>
    public Rect parentRect => parent is RectTransform p ? p._rect : default;

    /// <summary>Sets the size along one axis, keeping the anchors (the stretched part is subtracted).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var ps = parentRect.size;
        var sd = _sizeDelta;
        if (axis == Axis.Horizontal) sd.X = size - ps.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - ps.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Anchors to one parent edge, <paramref name="inset"/> from it, with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var a = end ? 1f : 0f;
        Keep();
        if (axis == 0)
        {
            _anchorMin.X = _anchorMax.X = a;
            _sizeDelta.X = size;
            _anchored.X = end ? -inset - size * (1f - _pivot.X) : inset + size * _pivot.X;
        }
        else
        {
            _anchorMin.Y = _anchorMax.Y = a;
            _sizeDelta.Y = size;
            _anchored.Y = end ? -inset - size * (1f - _pivot.Y) : inset + size * _pivot.Y;
        }
        Relayout();
    }

    /// <summary>
    /// World-space corners, in the order of this rectangle's local bottom-left, top-left,
    /// top-right, bottom-right. Under a root canvas world space is the screen (pixels, origin
    /// top-left, y down).
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for 4 corners", nameof(corners));
        var m = localToWorldMatrix;
        var r = _rect;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>The axis-aligned bounds of the world corners (under a canvas: screen pixels, y down, so yMin is the top).</summary>
    public Rect GetWorldRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float x0 = c[0].X, y0 = c[0].Y, x1 = x0, y1 = y0;
        for (var i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
            y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Whether a world point (under a canvas: a screen point) lies inside this rectangle, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!Matrix4x4.Invert(localToWorldMatrix, out var inv)) return false;
        var p = Vector3.Transform(new Vector3(screenPoint, 0f), inv);
        var r = _rect;
        return p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
    }

    /// <summary>Recomputes this subtree's layout from its parent (normally automatic).</summary>
    public void ForceUpdateRectTransforms() => OnParentRectChanged();

    // ---- layout bookkeeping -------------------------------------------------------------

    protected override void OnParentChanged()
    {
        var lp = localPosition;
        var newRef = ComputeReference();
        if (reparentKeptWorld && (lp.X != _written.X || lp.Y != _written.Y))
        {
            // The world position was kept: the anchored position follows from the new local position.
            _ref = newRef;
            _anchored = new Vector2(lp.X - newRef.X, lp.Y - newRef.Y);
            _written = new Vector2(lp.X, lp.Y);
            Recalculate();
            return;
        }
        SyncFromLocal();
        _ref = newRef;
        WriteLocal();
        Recalculate();
    }

    /// <summary>Takes over a local position written from outside (tweens, world position setters).</summary>
    private void SyncFromLocal()
    {
        var lp = localPosition;
        if (lp.X == _written.X && lp.Y == _written.Y) return;
        _anchored = new Vector2(lp.X - _ref.X, lp.Y - _ref.Y);
        _written = new Vector2(lp.X, lp.Y);
    }

    private void WriteLocal()
    {
        var p = _ref + _anchored;
        var lp = localPosition;
        _written = p;
        if (lp.X != p.X || lp.Y != p.Y) localPosition = new Vector3(p.X, p.Y, lp.Z);
    }

    private void Keep() => SyncFromLocal();

    private Vector2 ComputeReference()
    {
        var pr = parentRect;
        var fx = _anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X;
        var fy = _anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y;
        return new Vector2(pr.x + pr.width * fx, pr.y + pr.height * fy);
    }

    private void Relayout()
    {
        _ref = ComputeReference();
        WriteLocal();
        Recalculate();
    }

    private void OnParentRectChanged()
    {
        SyncFromLocal();
        _ref = ComputeReference();
        WriteLocal();
        Recalculate();
    }

    private void Recalculate()
    {
        var ps = parentRect.size;
        var size = new Vector2(ps.X * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X, ps.Y * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y);
        var r = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (r == _rect) return;
        _rect = r;
        rectVersion++;
        var kids = children;
        for (var i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform c) c.OnParentRectChanged();
    }
}
