using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;

namespace CocoaWorks.Game.Art.Sprites;

/// <summary>
/// Draws into an <see cref="IconPainter"/> in unit coordinates (0..1 across the icon, y down),
/// optionally inside a sub-square, so a pictogram can be drawn full size or shrunk beside a badge.
/// </summary>
internal sealed class IconPen
{
    private readonly IconPainter _p;
    private Vector2 _origin;
    private float _scale;

    public IconPen(IconPainter painter)
    {
        _p = painter;
        _scale = painter.width;
    }

    public IconPainter Painter => _p;

    /// <summary>Draws the next shapes into the square at (x, y) of size s (unit coordinates of the whole icon).</summary>
    public IconPen Region(float x, float y, float s)
    {
        _origin = new Vector2(x, y) * _p.width;
        _scale = s * _p.width;
        return this;
    }

    public IconPen Whole() => Region(0f, 0f, 1f);

    private Vector2 P(float x, float y) => _origin + new Vector2(x, y) * _scale;
    private float L(float v) => v * _scale;

    public IconPen Circle(float x, float y, float r, Paint paint)
    {
        _p.FillCircle(P(x, y), L(r), paint);
        return this;
    }

    public IconPen Ring(float x, float y, float r, float thickness, Paint paint)
    {
        _p.Ring(P(x, y), L(r), L(thickness), paint);
        return this;
    }

    public IconPen Ellipse(float x, float y, float rx, float ry, Paint paint)
    {
        _p.FillEllipse(P(x, y), L(rx), L(ry), paint);
        return this;
    }

    public IconPen Rect(float x, float y, float w, float h, float radius, Paint paint)
    {
        var o = P(x, y);
        _p.FillRoundedRect(o.X, o.Y, L(w), L(h), L(radius), paint);
        return this;
    }

    public IconPen Line(float x0, float y0, float x1, float y1, float width, Paint paint)
    {
        _p.Line(P(x0, y0), P(x1, y1), L(width), paint);
        return this;
    }

    public IconPen Poly(Paint paint, params float[] xy)
    {
        Span<Vector2> pts = stackalloc Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++) pts[i] = P(xy[2 * i], xy[2 * i + 1]);
        _p.FillPolygon(pts, paint);
        return this;
    }

    /// <summary>A vertical gradient paint from the top colour at y0 to the bottom colour at y1.</summary>
    public Paint Vertical(float y0, Color top, float y1, Color bottom) => Paint.Linear(P(0f, y0), top, P(0f, y1), bottom);

    public Paint Radial(float x, float y, float r, Color inner, Color outer) => Paint.Radial(P(x, y), L(r), inner, outer);

    /// <summary>
    /// Strokes a short text of digits, "x", "+", "/" and "I" in a box (x, y, height h), rounded
    /// segment strokes like a toy display; returns the width used.
    /// </summary>
    public float Glyphs(string text, float x, float y, float h, float stroke, Color color)
    {
        var w = h * 0.55f;
        var gap = h * 0.2f;
        var cx = x;
        foreach (var ch in text)
        {
            Glyph(ch, cx, y, w, h, stroke, color);
            cx += (ch == 'I' ? stroke * 1.2f : w) + gap;
        }
        return cx - gap - x;
    }

    /// <summary>Width <see cref="Glyphs"/> would use.</summary>
    public static float GlyphsWidth(string text, float h, float stroke)
    {
        var w = h * 0.55f;
        var gap = h * 0.2f;
        var total = 0f;
        foreach (var ch in text) total += (ch == 'I' ? stroke * 1.2f : w) + gap;
        return MathF.Max(0f, total - gap);
    }

    private void Glyph(char ch, float x, float y, float w, float h, float s, Color c)
    {
        var m = y + h * 0.5f;
        var b = y + h;
        var r = x + w;
        switch (ch)
        {
            case 'x':
                Line(x, y + h * 0.3f, r, b, s, c).Line(r, y + h * 0.3f, x, b, s, c);
                return;
            case '+':
                Line(x + w * 0.5f, y + h * 0.2f, x + w * 0.5f, b - h * 0.2f, s, c).Line(x, m, r, m, s, c);
                return;
            case '/':
                Line(r, y, x, b, s, c);
                return;
            case 'I':
                Line(x + s * 0.6f, y, x + s * 0.6f, b, s, c);
                return;
        }
        if (ch < '0' || ch > '9') return;
        // Segments a (top), b, c (right), d (bottom), e, f (left), g (middle).
        ReadOnlySpan<byte> masks = [0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111];
        var mask = masks[ch - '0'];
        if ((mask & 1) != 0) Line(x, y, r, y, s, c);
        if ((mask & 2) != 0) Line(r, y, r, m, s, c);
        if ((mask & 4) != 0) Line(r, m, r, b, s, c);
        if ((mask & 8) != 0) Line(x, b, r, b, s, c);
        if ((mask & 16) != 0) Line(x, m, x, b, s, c);
        if ((mask & 32) != 0) Line(x, y, x, m, s, c);
        if ((mask & 64) != 0) Line(x, m, r, m, s, c);
    }
}
