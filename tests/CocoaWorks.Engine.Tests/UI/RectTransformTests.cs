/*
 * Checks how a RectTransform turns anchors, pivot, offsets and size into a rectangle, and how that
 * holds up when the parent is resized or replaced. Most tests hang a child under a 1000 × 500
 * parent whose bottom-left corner is the world origin, so world coordinates equal distances from
 * the parent's edges. Values are then read back through the world rectangle, the position or the
 * anchored position, which must agree with each other.
 */
using System.Numerics;
using CocoaWorks.Engine.UI;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own host,
    /// released again by Dispose.
    /// </summary>
    private readonly EngineHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>A 1000 × 500 parent whose bottom-left corner sits at the world origin.</summary>
    private static RectTransform Parent()
    {
        var p = Ui.Create("parent");
        p.pivot = Vector2.Zero;
        p.sizeDelta = new Vector2(1000, 500);
        return p;
    }

    /// <summary>
    /// Size is the anchor span times the parent's size plus sizeDelta, and the pivot sits at
    /// anchoredPosition from the anchor point. In the stretched row the width is 1000 - 40 = 960.
    /// In the top-left row the pivot is at (0 + 20, 500 - 30) and is the top edge, so the bottom
    /// lies at 470 - 50 = 420.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta => world rect (x, y, w, h)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 450f, 225f, 100f, 50f)]         // centred, fixed size
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 100f, 50f, 20f, 420f, 100f, 50f)]                  // top-left corner, inset
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 960f, 480f)]                 // stretched with a 20/10 margin
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -10f, 0f, 80f, 0f, 410f, 1000f, 80f)]                    // full-width band under the top
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -5f, 5f, 200f, 100f, 795f, 5f, 200f, 100f)]                    // bottom-right corner
    public void Anchors_pivot_and_size_place_the_rectangle(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivX, float pivY,
        float posX, float posY, float sdX, float sdY,
        float x, float y, float w, float h)
    {
        var child = Ui.Create("child", Parent());
        child.anchorMin = new Vector2(aMinX, aMinY);
        child.anchorMax = new Vector2(aMaxX, aMaxY);
        child.pivot = new Vector2(pivX, pivY);
        child.sizeDelta = new Vector2(sdX, sdY);
        child.anchoredPosition = new Vector2(posX, posY);

        var r = child.GetWorldRect();
        Assert.Equal(x, r.x, 3);
        Assert.Equal(y, r.y, 3);
        Assert.Equal(w, r.width, 3);
        Assert.Equal(h, r.height, 3);
        Assert.Equal(new Vector2(w, h), child.rect.size);
    }

    /// <summary>
    /// Each offset moves one pair of edges and must leave the opposite pair alone, although both
    /// are tied to the same size and position. The top ends at 500 - 70 = 430, and reading the
    /// offsets back returns what was written.
    /// </summary>
    [Fact]
    public void Offsets_inset_a_stretched_rectangle_from_its_parent_edges()
    {
        var page = Ui.Stretch(Ui.Create("page", Parent()));
        page.offsetMax = new Vector2(0, -70);   // the top edge moves down
        page.offsetMin = new Vector2(0, 50);    // the bottom edge moves up
        var r = page.GetWorldRect();
        Assert.Equal(50f, r.yMin, 3);
        Assert.Equal(430f, r.yMax, 3);
        Assert.Equal(new Vector2(0, -70), page.offsetMax);
        Assert.Equal(new Vector2(0, 50), page.offsetMin);
    }

    /// <summary>
    /// The parent's pivot is its bottom-left corner, so shrinking it to 600 moves only the right
    /// edge. The corner child follows to 600 - 10 = 590, while its anchored position stays as set.
    /// </summary>
    [Fact]
    public void Resizing_the_parent_keeps_anchored_positions_and_stretches_children()
    {
        var parent = Parent();
        var corner = Ui.Create("corner", parent);
        corner.anchorMin = corner.anchorMax = new Vector2(1, 1);
        corner.anchoredPosition = new Vector2(-10, -10);
        var fill = Ui.Stretch(Ui.Create("fill", parent));

        parent.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 600);

        Assert.Equal(new Vector2(-10, -10), corner.anchoredPosition);
        Assert.Equal(590f, corner.position.X, 3);
        Assert.Equal(490f, corner.position.Y, 3);
        Assert.Equal(600f, fill.rect.width, 3);
    }

    /// <summary>
    /// With the anchors on the parent's bottom-left corner, which is also its pivot and the world
    /// origin, local, world and anchored positions share one zero point and can be compared
    /// directly.
    /// </summary>
    [Fact]
    public void Writing_the_local_position_moves_the_anchored_position_with_it()
    {
        var child = Ui.Create("child", Parent());
        child.anchorMin = child.anchorMax = Vector2.Zero;
        child.anchoredPosition = new Vector2(10, 10);
        child.localPosition = new Vector3(100, 200, 0);   // as a tween would
        Assert.Equal(new Vector2(100, 200), child.anchoredPosition);
        child.position = new Vector3(300, 250, 0);
        Assert.Equal(new Vector2(300, 250), child.anchoredPosition);
    }

    /// <summary>
    /// The margin of 12 is set while the template has no parent. After the move it is measured from
    /// the new parent's edges, so the right side lands at 1000 - 12 = 988 and the top at 500 - 12 =
    /// 488.
    /// </summary>
    [Fact]
    public void Reparenting_without_keeping_world_position_keeps_the_layout()
    {
        var template = Ui.Create("template");
        Ui.Stretch(template, 12f);
        var parent = Parent();
        template.SetParent(parent, false);
        var r = template.GetWorldRect();
        Assert.Equal(Rect.MinMax(12, 12, 988, 488), r);
    }

    /// <summary>
    /// Here the anchored position has to change to hold the world position. The child starts at
    /// (500 - 100, 250) = (400, 250). The new parent's centre is at (350, 350), so the anchored
    /// position becomes (50, -100); adding (50, 50) turns it into that parent's own coordinates,
    /// measured from its corner.
    /// </summary>
    [Fact]
    public void Reparenting_keeping_world_position_keeps_it()
    {
        var a = Parent();
        var b = Ui.Create("b");
        b.pivot = Vector2.Zero;
        b.sizeDelta = new Vector2(100, 100);
        b.localPosition = new Vector3(300, 300, 0);
        var child = Ui.Create("child", a);
        child.anchoredPosition = new Vector2(-100, 0);
        var before = child.position;
        child.SetParent(b, true);
        Assert.Equal(before, child.position);
        Assert.Equal(before, b.TransformPoint(new Vector3(child.anchoredPosition + new Vector2(50, 50), 0)));
    }

    /// <summary>
    /// Doubling 100 × 40 gives 200 × 80, and the quarter turn swaps the sides. From the centre
    /// (500, 250) the shape therefore reaches 100 up but only 40 sideways, so a point 90 away is
    /// inside vertically and outside horizontally.
    /// </summary>
    [Fact]
    public void Scale_and_rotation_reach_world_corners()
    {
        var child = Ui.Create("child", Parent());
        child.sizeDelta = new Vector2(100, 40);
        child.localScale = new Vector3(2, 2, 1);
        child.localRotation = VectorMath.Euler(0, 0, 90);
        Span<Vector3> c = stackalloc Vector3[4];
        child.GetWorldCorners(c);
        var r = child.GetWorldRect();
        Assert.Equal(80f, r.width, 2);
        Assert.Equal(200f, r.height, 2);
        Assert.True(child.ContainsScreenPoint(new Vector2(500, 250 + 90)));
        Assert.False(child.ContainsScreenPoint(new Vector2(500 + 90, 250)));
    }
}
