/*
 * Checks the software painter that draws icons into a pixel buffer, along with the textures and
 * panel sprites made from it. Calls are chained on one painter, so later shapes blend over earlier
 * ones, and single pixels are then read back. Pixel (x, y) is sampled at its centre (x + 0.5, y +
 * 0.5), which explains the expected coverage near edges.
 */
using System.Numerics;
using CocoaWorks.Engine.UI;

namespace CocoaWorks.Engine.Tests.UI;

public sealed class IconPainterTests
{
    private static readonly Color Gold = Color.Hex("#FFC83D");

    /// <summary>
    /// Smoothing may touch only the alpha: the rim pixel keeps the full red of the fill, so no dark
    /// fringe appears when the icon is drawn over something else.
    /// </summary>
    [Fact]
    public void A_circle_is_solid_inside_clear_outside_and_smooth_at_the_edge()
    {
        var p = new IconPainter(64, 64).FillCircle(new Vector2(32, 32), 19.5f, Gold);
        Assert.Equal(Gold, p.GetPixel(32, 32));
        Assert.Equal(Color.clear, p.GetPixel(2, 2));
        // The pixel whose centre (51.5, 31.5) lies on the rim is half covered.
        var edge = p.GetPixel(51, 31);
        Assert.InRange(edge.a, 0.4f, 0.6f);
        Assert.Equal(Gold.r, edge.r, 3);
    }

    /// <summary>
    /// The solid pixel's centre is about 24.5 from the middle, slightly beyond the radius of 24, so
    /// the stroke has to extend outside that radius.
    /// </summary>
    [Fact]
    public void A_ring_leaves_its_middle_empty()
    {
        var p = new IconPainter(64, 64).Ring(new Vector2(32, 32), 24, 4, Gold);
        Assert.Equal(0f, p.GetPixel(32, 32).a);
        Assert.Equal(1f, p.GetPixel(32 + 24, 32).a, 3);
    }

    /// <summary>
    /// Half-transparent black over opaque white gives 0 × 0.5 + 1 × 0.5 = 0.5 for red, while alpha
    /// stays at 1.
    /// </summary>
    [Fact]
    public void Shapes_blend_over_each_other()
    {
        var p = new IconPainter(16, 16)
            .FillRect(0, 0, 16, 16, Color.white)
            .FillRect(0, 0, 16, 16, new Color(0, 0, 0, 0.5f));
        var c = p.GetPixel(8, 8);
        Assert.Equal(1f, c.a, 3);
        Assert.Equal(0.5f, c.r, 3);
    }

    /// <summary>
    /// The centre of pixel (1, 1) is about 26 from the arc's centre at (20, 20), beyond the radius
    /// of 20. At x 20 the straight edge has begun, so that pixel is solid. The 6-wide stroke lies
    /// inside the rectangle, which makes row 2 solid.
    /// </summary>
    [Fact]
    public void A_rounded_rectangle_cuts_its_corners()
    {
        var p = new IconPainter(100, 60).FillRoundedRect(0, 0, 100, 60, 20, Color.white);
        Assert.Equal(0f, p.GetPixel(1, 1).a);
        Assert.Equal(1f, p.GetPixel(20, 1).a, 3);
        Assert.Equal(1f, p.GetPixel(50, 30).a, 3);
        var outline = new IconPainter(100, 60).StrokeRoundedRect(0, 0, 100, 60, 20, 6, Color.black);
        Assert.Equal(1f, outline.GetPixel(50, 2).a, 3);
        Assert.Equal(0f, outline.GetPixel(50, 30).a);
    }

    /// <summary>
    /// Reversing the corners flips the winding and must change nothing. The upper-left edge follows
    /// x + y = 36, and 17.5 + 18.5 lands exactly on it, hence half coverage.
    /// </summary>
    [Fact]
    public void A_polygon_fills_its_inside_whatever_its_winding()
    {
        Vector2[] diamond = { new(32, 4), new(60, 32), new(32, 60), new(4, 32) };
        var cw = new IconPainter(64, 64).FillPolygon(diamond, Color.Hex("#4DD0E1"));
        Array.Reverse(diamond);
        var ccw = new IconPainter(64, 64).FillPolygon(diamond, Color.Hex("#4DD0E1"));
        foreach (var p in new[] { cw, ccw })
        {
            Assert.Equal(1f, p.GetPixel(32, 32).a, 3);
            Assert.Equal(0f, p.GetPixel(6, 6).a);
            Assert.InRange(p.GetPixel(17, 18).a, 0.4f, 0.6f); // centre (17.5, 18.5) on the slanted edge
        }
    }

    /// <summary>
    /// A width of 8 covers y 28 to 36, so row 37 is clear. Pixel (7, 31) is about 2.5 from the end
    /// point at x 10, within the cap's radius of 4.
    /// </summary>
    [Fact]
    public void A_line_has_its_width_and_round_ends()
    {
        var p = new IconPainter(64, 64).Line(new Vector2(10, 32), new Vector2(54, 32), 8, Color.black);
        Assert.Equal(1f, p.GetPixel(32, 29).a, 3);
        Assert.Equal(0f, p.GetPixel(32, 37).a);
        Assert.True(p.GetPixel(7, 31).a > 0.5f); // the cap reaches past the end point
    }

    /// <summary>
    /// The blend follows the pixel centre along the axis: row 2 gives 0.025, row 49 gives 0.495 and
    /// row 97 gives 0.975.
    /// </summary>
    [Fact]
    public void A_gradient_runs_from_one_colour_to_the_other()
    {
        var paint = Paint.Linear(new Vector2(0, 0), Color.black, new Vector2(0, 100), Color.white);
        var p = new IconPainter(10, 100).FillRect(0, 0, 10, 100, paint);
        Assert.True(p.GetPixel(5, 2).r < 0.05f);
        Assert.True(p.GetPixel(5, 97).r > 0.95f);
        Assert.Equal(0.5f, p.GetPixel(5, 49).r, 1);
    }

    /// <summary>
    /// A row takes 4 × 4 = 16 bytes, so byte 16 starts the painted row. Red stays 255 at half
    /// alpha, where premultiplied storage would have halved it.
    /// </summary>
    [Fact]
    public void The_texture_holds_straight_alpha_bytes_row_by_row()
    {
        var tex = new IconPainter(4, 2).FillRect(0, 1, 4, 1, new Color(1, 0, 0, 0.5f)).ToTexture("stripe");
        Assert.Equal(4 * 2 * 4, tex.pixels.Length);
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, tex.pixels[..4]);
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, tex.pixels[16..20]);
        Assert.Equal("stripe", tex.name);
    }

    [Fact]
    public void A_rounded_panel_sprite_is_cached_and_slices_at_its_corner_radius()
    {
        var fill = Color.Hex("#FFF8EC");
        var edge = Color.Hex("#8B5A2B");
        var s = UISprites.RoundedPanel(36, 6, fill, edge);
        Assert.Same(s, UISprites.RoundedPanel(36, 6, fill, edge));
        Assert.Equal(new Vector4(36, 36, 36, 36), s.border);
        var tex = s.texture;
        Assert.Equal(0f, tex.GetPixel(0, 0).a);                        // the corner is cut
        Assert.Equal(edge, tex.GetPixel(tex.width / 2, 2), new ColorTolerance());
        Assert.Equal(fill, tex.GetPixel(tex.width / 2, tex.height / 2), new ColorTolerance());
    }

    /// <summary>
    /// Texture bytes hold steps of 1/255, about 0.004, so colours read back may differ slightly
    /// from the ones painted; 0.01 per channel absorbs that.
    /// </summary>
    private sealed class ColorTolerance : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) =>
            MathF.Abs(a.r - b.r) < 0.01f && MathF.Abs(a.g - b.g) < 0.01f && MathF.Abs(a.b - b.b) < 0.01f && MathF.Abs(a.a - b.a) < 0.01f;
        /// <summary>
        /// Closeness within a tolerance gives no usable hash, so a constant keeps the rule that
        /// equal values have equal hashes.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }

    /// <summary>
    /// The second size asks for ten billion pixels, more than an int can count.
    /// </summary>
    [Fact]
    public void Bad_sizes_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new IconPainter(0, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => new IconPainter(100000, 100000));
    }
}
