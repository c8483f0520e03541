/*
 * Picks how an image is drawn and works out its rectangles in canvas units with y up, converting
 * each to screen space just before it is added to the list. Populate drives everything: it fits
 * the rectangle, culls, adds the shadow, then takes the plain, sliced, cut or whole-sprite path.
 * Horizontal and vertical fills shrink the geometry itself, while a radial fill keeps the full
 * rectangle and is described by fields on the command. Those extra fields are written onto the
 * newest command straight after it is added, so add and edit must stay together.
 */
using System.Numerics;

namespace CocoaWorks.Engine.UI;

/// <summary>Turns an <see cref="Image"/> into draw commands (pure geometry, no state).</summary>
internal static class ImagePopulator
{
    public static void Populate(Image img, UIDrawList list, in UIDrawContext ctx)
    {
        var rt = img.rectTransform;
        var frame = UIScreenFrame.Of(rt);
        var alpha = ctx.alpha * img.canvasRenderer.GetAlpha();
        var local = rt.rect;
        if (local.width <= 0f || local.height <= 0f) return;
        var sprite = img.sprite;

        // Fitting comes first so that the shadow, culling, fill cuts and slices below all work
        // from the fitted rectangle.
        if (sprite != null && img.preserveAspect && sprite.rect.width > 0 && sprite.rect.height > 0)
            local = FitAspect(local, sprite.rect.width / sprite.rect.height);

        var whole = frame.ToScreen(local);
        // The test covers the shadow too, so an image just off screen still draws while its shadow
        // could be in view.
        if (ctx.IsCulled(Expand(whole, img.shadowOffset, frame), frame.rotation)) return;
        var radiusPx = img.cornerRadius * frame.uniformScale;

        // Shadow first, under the shape.
        if (img.shadowColor.a > 0f && img.shadowOffset != Vector2.Zero)
        {
            var sc = img.shadowColor;
            var shadowColor = sc.WithAlpha(sc.a * alpha);
            if (shadowColor.a > 0f)
            {
                var shadowLocal = new Rect(local.x + img.shadowOffset.X, local.y + img.shadowOffset.Y, local.width, local.height);
                list.AddRect(frame, frame.ToScreen(shadowLocal), shadowColor, radiusPx, img);
            }
        }

        var col = img.drawColor;
        var tint = col.WithAlpha(col.a * alpha);
        // A transparent fill alone does not end the work, because a visible outline still needs
        // its rectangle command.
        if (tint.a <= 0f && (img.outlineWidth <= 0f || img.outlineColor.a * alpha <= 0f)) return;

        var filled = img.type == ImageType.Filled;
        var amount = filled ? img.fillAmount : 1f;
        if (filled && amount <= 0f) return;
        var radial = filled && img.fillMethod == FillMethod.Radial360;

        if (sprite == null)
        {
            var shape = filled && !radial ? Cut(local, img.fillMethod, img.fillOrigin, amount) : local;
            var r = frame.ToScreen(shape);
            if (r.width <= 0f || r.height <= 0f) return;
            list.AddRect(frame, r, tint, radiusPx, img);
            ref var c = ref LastMutable(list);
            if (img.outlineWidth > 0f)
            {
                c.outlineWidth = img.outlineWidth * frame.uniformScale;
                var oc = img.outlineColor;
                c.outlineColor = oc.WithAlpha(oc.a * alpha);
            }
            if (radial) SetRadial(ref c, img, amount);
            return;
        }

        var tex = sprite.texture;
        var src = sprite.rect;
        // A sliced image whose sprite has no border falls through to the single stretched quad
        // below.
        if (img.type == ImageType.Sliced && sprite.border != Vector4.Zero)
        {
            AddSliced(list, frame, img, local, src, sprite.border, tint);
            return;
        }

        // Rectangle and source are cut by the same fraction, so the sprite is revealed rather than
        // squeezed: at 0.25, a 200-unit-wide image with a 64-pixel source draws 50 units from 16
        // pixels.
        if (filled && !radial)
        {
            var cut = Cut(local, img.fillMethod, img.fillOrigin, amount);
            src = CutSource(src, img.fillMethod, img.fillOrigin, amount);
            list.AddSprite(frame, frame.ToScreen(cut), tex, src, tint, img);
            return;
        }
        list.AddSprite(frame, whole, tex, src, tint, img);
        ref var s = ref LastMutable(list);
        // Capped at half the shorter side: a 100 × 40 pixel quad with a radius of 30 gets 20.
        s.cornerRadius = MathF.Min(radiusPx, MathF.Min(whole.width, whole.height) * 0.5f);
        if (radial) SetRadial(ref s, img, amount);
    }

    /// <summary>
    /// Valid only after an add, and the reference must be used before the next one, when Last means
    /// another command.
    /// </summary>
    private static ref UIDrawCommand LastMutable(UIDrawList list) => ref list.Last;

    private static void SetRadial(ref UIDrawCommand c, Image img, float amount)
    {
        // A full amount turns the sweep off, leaving an ordinary quad.
        c.radialFill = amount < 1f;
        c.fillAmount = amount;
        c.fillOrigin = img.fillOrigin;
        c.fillClockwise = img.fillClockwise;
    }

    private static Rect Expand(Rect r, Vector2 shadow, in UIScreenFrame f)
    {
        if (shadow == Vector2.Zero) return r;
        // Only the offset is scaled here, as the rectangle is already in screen space. Y flips
        // sign: an offset of (0, -8) at scale 2 gives dy = 16 and extends the bottom edge.
        var dx = shadow.X * f.scaleX;
        var dy = -shadow.Y * f.scaleY;
        return Rect.MinMax(MathF.Min(r.xMin, r.xMin + dx), MathF.Min(r.yMin, r.yMin + dy), MathF.Max(r.xMax, r.xMax + dx), MathF.Max(r.yMax, r.yMax + dy));
    }

    /// <summary>The part of a local rectangle (y up) that a horizontal or vertical fill shows.</summary>
    internal static Rect Cut(Rect r, FillMethod method, int origin, float amount)
    {
        // Any method but Horizontal is cut vertically, so callers keep radial fills away. An
        // origin other than Right or Top counts as left or bottom.
        if (method == FillMethod.Horizontal)
        {
            var w = r.width * amount;
            return origin == FillOrigin.Right ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
        }
        var h = r.height * amount;
        return origin == FillOrigin.Top ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
    }

    /// <summary>The same cut on a texture source rectangle (y down).</summary>
    private static Rect CutSource(Rect s, FillMethod method, int origin, float amount)
    {
        if (method == FillMethod.Horizontal)
        {
            var w = s.width * amount;
            return origin == FillOrigin.Right ? new Rect(s.xMax - w, s.y, w, s.height) : new Rect(s.x, s.y, w, s.height);
        }
        var h = s.height * amount;
        // A fill from the bottom shows the bottom rows of the texture (the last rows, y down).
        return origin == FillOrigin.Top ? new Rect(s.x, s.y, s.width, h) : new Rect(s.x, s.yMax - h, s.width, h);
    }

    internal static Rect FitAspect(Rect r, float aspect)
    {
        // Guards both divisions below. A 200 × 100 rectangle with aspect 1 becomes 100 wide,
        // starting 50 in from the left.
        if (aspect <= 0f || r.height <= 0f) return r;
        var own = r.width / r.height;
        if (own > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.center.X - w * 0.5f, r.y, w, r.height);
        }
        var h = r.width / aspect;
        return new Rect(r.x, r.center.Y - h * 0.5f, r.width, h);
    }

    /// <summary>Nine commands: the corners keep their size, the edges stretch one way, the centre both.</summary>
    private static void AddSliced(UIDrawList list, in UIScreenFrame frame, Image img, Rect local, Rect src, Vector4 border, Color tint)
    {
        var ppu = MathF.Max(img.pixelsPerUnit, 1e-4f);
        // border: left, bottom, right, top (texture pixels) -> canvas units, shrunk if the rect is too small.
        float l = border.X / ppu, b = border.Y / ppu, r = border.Z / ppu, t = border.W / ppu;
        // Opposite borders shrink by one factor, keeping their ratio: 30 + 30 in a width of 40
        // gives 2/3, so 20 each and no centre.
        var sx = (l + r) > local.width && l + r > 0 ? local.width / (l + r) : 1f;
        var sy = (b + t) > local.height && b + t > 0 ? local.height / (b + t) : 1f;
        l *= sx; r *= sx; b *= sy; t *= sy;

        Span<float> dx = stackalloc float[] { local.xMin, local.xMin + l, local.xMax - r, local.xMax };
        Span<float> dy = stackalloc float[] { local.yMax, local.yMax - t, local.yMin + b, local.yMin }; // top to bottom
        // Source cuts use the unshrunk border in texture pixels, so a shrunk corner still shows
        // its whole artwork.
        Span<float> sxs = stackalloc float[] { src.xMin, src.xMin + border.X, src.xMax - border.Z, src.xMax };
        Span<float> sys = stackalloc float[] { src.yMin, src.yMin + border.W, src.yMax - border.Y, src.yMax }; // top to bottom
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var w = dx[col + 1] - dx[col];
                // dy runs downwards in y-up space, hence the reversed subtraction and dy[row + 1]
                // as the cell's lower edge.
                var h = dy[row] - dy[row + 1];
                if (w <= 0f || h <= 0f) continue;
                var dest = frame.ToScreen(new Rect(dx[col], dy[row + 1], w, h));
                var s = Rect.MinMax(sxs[col], sys[row], sxs[col + 1], sys[row + 1]);
                if (s.width <= 0f || s.height <= 0f) continue;
                list.AddSprite(frame, dest, img.sprite!.texture, s, tint, img);
            }
        }
    }
}
