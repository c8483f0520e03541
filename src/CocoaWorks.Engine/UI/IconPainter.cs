using System.Numerics;

namespace CocoaWorks.Engine.UI;

/// <summary>How a shape is coloured: one colour, or a linear or radial blend of two.</summary>
public readonly struct Paint
{
    private readonly Color _a, _b;
    private readonly Vector2 _p0, _p1;
    private readonly byte _kind; // 0 solid, 1 linear, 2 radial

    private Paint(Color a, Color b, Vector2 p0, Vector2 p1, byte kind)
    {
        _a = a;
        _b = b;
        _p0 = p0;
        _p1 = p1;
        _kind = kind;
    }

    public static Paint Solid(Color c) => new(c, c, default, default, 0);

    /// <summary><paramref name="c0"/> at <paramref name="p0"/> blending to <paramref name="c1"/> at <paramref name="p1"/>.</summary>
    public static Paint Linear(Vector2 p0, Color c0, Vector2 p1, Color c1) => new(c0, c1, p0, p1, 1);

    /// <summary><paramref name="inner"/> at the centre blending to <paramref name="outer"/> at <paramref name="radius"/>.</summary>
    public static Paint Radial(Vector2 center, float radius, Color inner, Color outer) => new(inner, outer, center, new Vector2(MathF.Max(radius, 1e-3f), 0f), 2);

    public static implicit operator Paint(Color c) => Solid(c);

    public Color At(Vector2 p)
    {
        switch (_kind)
        {
            case 1:
                var d = _p1 - _p0;
                var len2 = d.LengthSquared();
                var t = len2 < 1e-6f ? 0f : Vector2.Dot(p - _p0, d) / len2;
                return Color.Lerp(_a, _b, t);
            case 2:
                return Color.Lerp(_a, _b, Vector2.Distance(p, _p0) / _p1.X);
            default:
                return _a;
        }
    }
}

/// <summary>
/// Paints anti-aliased shapes into an RGBA image, for icons built by code (coins, diamonds,
/// trucks...). Coordinates are pixels with the origin at the top-left and y down; a pixel's
/// centre is at (x + 0.5, y + 0.5). Shapes blend over what is already there. Edges are smoothed
/// over one pixel from the shapes' exact distance functions, so icons look clean at any size.
/// </summary>
public sealed class IconPainter
{
    // Premultiplied RGBA in floats, so repeated blending stays exact.
    private readonly float[] _px;

    public IconPainter(int width, int height)
    {
        if (width < 1 || height < 1 || (long)width * height > 16_777_216)
            throw new ArgumentOutOfRangeException(nameof(width), "icon size must be between 1 and 4096 × 4096");
        this.width = width;
        this.height = height;
        _px = new float[width * height * 4];
    }

    public readonly int width;
    public readonly int height;

    public IconPainter Clear(Color c)
    {
        for (var i = 0; i < _px.Length; i += 4)
        {
            _px[i] = c.r * c.a;
            _px[i + 1] = c.g * c.a;
            _px[i + 2] = c.b * c.a;
            _px[i + 3] = c.a;
        }
        return this;
    }

    public IconPainter FillCircle(Vector2 center, float radius, Paint paint) =>
        Shape(center.X - radius, center.Y - radius, center.X + radius, center.Y + radius, paint,
            (p, s) => Vector2.Distance(p, s.a) - s.r, new ShapeArgs { a = center, r = radius });

    /// <summary>A ring whose centre line has <paramref name="radius"/>, <paramref name="thickness"/> wide.</summary>
    public IconPainter Ring(Vector2 center, float radius, float thickness, Paint paint)
    {
        var o = radius + thickness * 0.5f;
        return Shape(center.X - o, center.Y - o, center.X + o, center.Y + o, paint,
            (p, s) => MathF.Abs(Vector2.Distance(p, s.a) - s.r) - s.w, new ShapeArgs { a = center, r = radius, w = thickness * 0.5f });
    }

    public IconPainter FillEllipse(Vector2 center, float rx, float ry, Paint paint)
    {
        rx = MathF.Max(rx, 1e-3f);
        ry = MathF.Max(ry, 1e-3f);
        return Shape(center.X - rx, center.Y - ry, center.X + rx, center.Y + ry, paint, static (p, s) =>
        {
            // Distance estimate: the scaled distance times the gradient's inverse length.
            var q = (p - s.a) / s.b;
            var k = q.Length();
            if (k < 1e-6f) return -MathF.Min(s.b.X, s.b.Y);
            var grad = new Vector2(q.X / s.b.X, q.Y / s.b.Y).Length() / k;
            return (k - 1f) / MathF.Max(grad, 1e-6f);
        }, new ShapeArgs { a = center, b = new Vector2(rx, ry) });
    }

    public IconPainter FillRect(float x, float y, float w, float h, Paint paint) => FillRoundedRect(x, y, w, h, 0f, paint);

    public IconPainter FillRoundedRect(float x, float y, float w, float h, float radius, Paint paint)
    {
        var half = new Vector2(w, h) * 0.5f;
        var r = Mathf.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        return Shape(x, y, x + w, y + h, paint, static (p, s) => RoundBox(p - s.a, s.b, s.r),
            new ShapeArgs { a = new Vector2(x, y) + half, b = half, r = r });
    }

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> wide, inside its edge.</summary>
    public IconPainter StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Paint paint)
    {
        var half = new Vector2(w, h) * 0.5f;
        var r = Mathf.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        var t = MathF.Max(thickness, 0f) * 0.5f;
        return Shape(x, y, x + w, y + h, paint, static (p, s) => MathF.Abs(RoundBox(p - s.a, s.b, s.r) + s.w) - s.w,
            new ShapeArgs { a = new Vector2(x, y) + half, b = half, r = r, w = t });
    }

    /// <summary>A line of the given width with round ends.</summary>
    public IconPainter Line(Vector2 from, Vector2 to, float lineWidth, Paint paint)
    {
        var h = MathF.Max(lineWidth, 0f) * 0.5f;
        return Shape(MathF.Min(from.X, to.X) - h, MathF.Min(from.Y, to.Y) - h, MathF.Max(from.X, to.X) + h, MathF.Max(from.Y, to.Y) + h, paint,
            static (p, s) => SegmentDistance(p, s.a, s.b) - s.w, new ShapeArgs { a = from, b = to, w = h });
    }

    /// <summary>A filled polygon (any winding; self-crossings fill by the even-odd rule).</summary>
    public IconPainter FillPolygon(ReadOnlySpan<Vector2> points, Paint paint)
    {
        if (points.Length < 3) return this;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        var ix0 = Math.Max(0, (int)MathF.Floor(x0 - 1));
        var iy0 = Math.Max(0, (int)MathF.Floor(y0 - 1));
        var ix1 = Math.Min(width - 1, (int)MathF.Ceiling(x1 + 1));
        var iy1 = Math.Min(height - 1, (int)MathF.Ceiling(y1 + 1));
        for (var y = iy0; y <= iy1; y++)
            for (var x = ix0; x <= ix1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = float.MaxValue;
                var inside = false;
                for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
                {
                    var a = points[j];
                    var b = points[i];
                    d = MathF.Min(d, SegmentDistance(p, a, b));
                    if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
                }
                var cover = Mathf.Clamp01(0.5f - (inside ? -d : d));
                if (cover > 0f) Blend(x, y, paint.At(p), cover);
            }
        return this;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return Color.clear;
        var i = (y * width + x) * 4;
        var a = _px[i + 3];
        return a <= 0f ? Color.clear : new Color(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    /// <summary>Writes straight-alpha RGBA bytes (top row first) into <paramref name="rgba"/>.</summary>
    public void CopyTo(Span<byte> rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("buffer too small", nameof(rgba));
        for (var i = 0; i < _px.Length; i += 4)
        {
            var a = _px[i + 3];
            if (a <= 0f)
            {
                rgba[i] = rgba[i + 1] = rgba[i + 2] = rgba[i + 3] = 0;
                continue;
            }
            rgba[i] = ToByte(_px[i] / a);
            rgba[i + 1] = ToByte(_px[i + 1] / a);
            rgba[i + 2] = ToByte(_px[i + 2] / a);
            rgba[i + 3] = ToByte(a);
        }
    }

    public Texture2D ToTexture(string name = "")
    {
        var tex = new Texture2D(width, height, null, name);
        CopyTo(tex.pixels);
        return tex;
    }

    public Sprite ToSprite(string name = "") => Sprite.Create(ToTexture(name), name);

    // ---- internals --------------------------------------------------------------------

    private struct ShapeArgs
    {
        public Vector2 a, b;
        public float r, w;
    }

    private IconPainter Shape(float x0, float y0, float x1, float y1, Paint paint, Func<Vector2, ShapeArgs, float> sdf, ShapeArgs args)
    {
        var ix0 = Math.Max(0, (int)MathF.Floor(x0 - 1));
        var iy0 = Math.Max(0, (int)MathF.Floor(y0 - 1));
        var ix1 = Math.Min(width - 1, (int)MathF.Ceiling(x1 + 1));
        var iy1 = Math.Min(height - 1, (int)MathF.Ceiling(y1 + 1));
        for (var y = iy0; y <= iy1; y++)
            for (var x = ix0; x <= ix1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var cover = Mathf.Clamp01(0.5f - sdf(p, args));
                if (cover > 0f) Blend(x, y, paint.At(p), cover);
            }
        return this;
    }

    private void Blend(int x, int y, Color c, float cover)
    {
        var a = c.a * cover;
        if (a <= 0f) return;
        var i = (y * width + x) * 4;
        var keep = 1f - a;
        _px[i] = c.r * a + _px[i] * keep;
        _px[i + 1] = c.g * a + _px[i + 1] * keep;
        _px[i + 2] = c.b * a + _px[i + 2] * keep;
        _px[i + 3] = a + _px[i + 3] * keep;
    }

    private static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vector2(r, r);
        var outside = new Vector2(MathF.Max(q.X, 0f), MathF.Max(q.Y, 0f)).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 < 1e-9f ? 0f : Mathf.Clamp01(Vector2.Dot(p - a, ab) / len2);
        return Vector2.Distance(p, a + ab * t);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);
}

/// <summary>
/// Ready-made sprites for the look of the pages. Rounded rectangles cost a renderer several
/// times a plain quad; a panel drawn once into a small nine-slice texture and stretched is as
/// cheap as any sprite. Results are cached by their parameters.
/// </summary>
public static class UISprites
{
    private static readonly Dictionary<(int, int, Color, Color), Sprite> Panels = new();

    /// <summary>
    /// A sliced sprite of a rounded rectangle with an edge: set <c>image.type = Sliced</c> and it
    /// keeps its corners at any size (corner radius and edge in canvas units at pixelsPerUnit 1).
    /// </summary>
    public static Sprite RoundedPanel(int radius, int edge, Color fill, Color edgeColor)
    {
        radius = Math.Clamp(radius, 1, 256);
        edge = Math.Clamp(edge, 0, radius);
        var key = (radius, edge, fill, edgeColor);
        lock (Panels)
        {
            if (Panels.TryGetValue(key, out var s)) return s;
            var size = radius * 2 + 2;
            var p = new IconPainter(size, size);
            p.FillRoundedRect(0, 0, size, size, radius, edge > 0 ? edgeColor : fill);
            if (edge > 0) p.FillRoundedRect(edge, edge, size - 2 * edge, size - 2 * edge, MathF.Max(radius - edge, 0f), fill);
            var tex = p.ToTexture($"panel_r{radius}_e{edge}");
            s = Sprite.Create(tex, new Rect(0, 0, size, size), new Vector4(radius, radius, radius, radius), tex.name);
            Panels[key] = s;
            return s;
        }
    }
}
