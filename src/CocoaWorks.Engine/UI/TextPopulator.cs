/*
 * Turns the laid-out lines of a text widget into draw commands. Populate takes the cached or fresh
 * layout from the widget, decides how many lines to show, aligns them as one block, then walks
 * each line's runs. Positions are worked out in the widget's local space, where y goes up, and
 * UIScreenFrame converts them to y-down pixels. AddRun appends the command, and the fields it does
 * not take are filled in through the list's Last straight afterwards, before anything else is
 * added.
 */
namespace CocoaWorks.Engine.UI;

/// <summary>Turns a <see cref="Text"/> into one command per styled run of each shown line.</summary>
internal static class TextPopulator
{
    public static void Populate(Text t, UIDrawList list, in UIDrawContext ctx)
    {
        if (t.textSpan.IsEmpty) return;
        var chars = t.charArray;
        var rt = t.rectTransform;
        var layout = t.GetLayout();
        if (layout.lineCount == 0) return;
        var frame = UIScreenFrame.Of(rt);
        var alpha = ctx.alpha * t.canvasRenderer.GetAlpha();
        var baseColor = t.drawColor;
        // A transparent base colour hides only the runs that use it, so runs with a visible colour
        // of their own keep the method going.
        if (baseColor.a * alpha <= 0f && !HasColoredRuns(layout)) return;
        var rect = rt.rect;

        // Lines that fit (always at least the first one).
        var lines = layout.lines;
        var shown = lines.Length;
        var blockHeight = layout.height;
        if (t.verticalOverflow == VerticalWrapMode.Truncate)
        {
            shown = 0;
            // With a height of 100 and three lines of 40, the second ends at 80 and the third at
            // 120, past 100.5, so two are shown and the block is 80 tall. The first line is
            // exempt, which keeps shown - 1 a valid index below.
            for (var i = 0; i < lines.Length; i++)
            {
                if (i > 0 && lines[i].y + lines[i].height > rect.height + 0.5f) break;
                shown++;
            }
            blockHeight = lines[shown - 1].y + lines[shown - 1].height;
        }

        // Anchors count row by row in threes: 5 gives column 2 (right) and row 1 (middle).
        var col = (int)t.alignment % 3;
        var row = (int)t.alignment / 3;
        var top = row switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + blockHeight * 0.5f,
            _ => rect.yMin + blockHeight,
        };
        var m = TextMetrics.Measurer;
        var hasShadow = t.shadowColor.a > 0f && t.shadowOffset != System.Numerics.Vector2.Zero;
        var outlinePx = t.outlineSize * frame.uniformScale;

        for (var i = 0; i < shown; i++)
        {
            ref readonly var line = ref lines[i];
            var left = col switch
            {
                0 => rect.xMin,
                1 => rect.center.X - line.width * 0.5f,
                _ => rect.xMax - line.width,
            };
            // line.y grows downwards from the block's top while local y grows upwards, hence the
            // subtraction.
            var lineTop = top - line.y;
            var lineBottom = lineTop - line.height;
            var lineScreen = frame.ToScreen(new Rect(left, lineBottom, line.width, line.height));
            if (ctx.IsCulled(lineScreen, frame.rotation)) continue;
            foreach (ref readonly var run in layout.RunsOf(line))
            {
                if (run.length == 0) continue;
                var runHeight = m.GetLineHeight(run.fontSize) * t.lineSpacing;
                // Runs stand on the line's bottom edge, so a smaller run sits low beside a larger
                // one instead of hanging from the top.
                var local = new Rect(left + run.x, lineBottom, run.width, MathF.Min(runHeight, line.height));
                var c = run.hasColor ? run.color : baseColor;
                c = c.WithAlpha(c.a * alpha);
                if (c.a <= 0f) continue;
                var sizePx = run.fontSize * frame.scaleY;
                // The list draws back to front, so the shadow must be added before its run. Its
                // alpha is scaled by the run's final alpha: 0.5 under a run at 0.8 gives 0.4.
                if (hasShadow)
                {
                    var sc = t.shadowColor;
                    var sLocal = new Rect(local.x + t.shadowOffset.X, local.y + t.shadowOffset.Y, local.width, local.height);
                    AddRun(list, frame, frame.ToScreen(sLocal), t, chars, run.start, run.length, sizePx, sc.WithAlpha(sc.a * c.a));
                    ref var sh = ref list.Last;
                    sh.bold = run.bold;
                    sh.font = t.font;
                }
                AddRun(list, frame, frame.ToScreen(local), t, chars, run.start, run.length, sizePx, c);
                // Fetched anew after the add, because adding can move the commands to a larger
                // array and leave an earlier reference on the old one.
                ref var cmd = ref list.Last;
                cmd.bold = run.bold;
                cmd.font = t.font;
                if (outlinePx > 0f && t.outlineColor.a > 0f)
                {
                    cmd.outlineWidth = outlinePx;
                    cmd.outlineColor = t.outlineColor.WithAlpha(t.outlineColor.a * c.a);
                }
            }
        }
    }

    // Characters given as such are drawn from the widget's array: no string is made for them.
    private static void AddRun(UIDrawList list, in UIScreenFrame frame, Rect screen, Text t, char[]? chars, int start, int length, float sizePx, Color color)
    {
        if (chars != null) list.AddText(frame, screen, chars, start, length, sizePx, color, t);
        else list.AddText(frame, screen, t.text, start, length, sizePx, color, t);
    }

    private static bool HasColoredRuns(TextLayout layout)
    {
        foreach (ref readonly var r in layout.runs)
            if (r.hasColor && r.color.a > 0f) return true;
        return false;
    }
}
