/*
 * Checks how text is split into lines and styled runs, using a headless measurer with fixed glyph
 * widths so that break points can be computed by hand. A layout's Build does the work; its runs
 * are ranges in the source string, and the tests cut those ranges out to see what would be shown.
 * The wrapping tests go through the Lines helper, the others read sizes and run styles from the
 * layout, and the last one goes through a Text component, which needs a running host.
 */
using CocoaWorks.Engine.UI;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    // Headless metrics at size 10: 5.5 per Latin glyph, 10 per CJK glyph, 12 per line.
    private static string[] Lines(string text, float maxWidth, bool rich = false)
    {
        var layout = new TextLayout();
        layout.Build(text, 10f, rich, maxWidth, 1f, false, new HeadlessTextMeasurer());
        var result = new string[layout.lineCount];
        for (var i = 0; i < layout.lineCount; i++)
        {
            var sb = new System.Text.StringBuilder();
            // Start and length index the source text, so tags and spaces skipped by the layout
            // fall outside the ranges and do not appear.
            foreach (var run in layout.RunsOf(layout.lines[i])) sb.Append(text, run.start, run.length);
            result[i] = sb.ToString();
        }
        return result;
    }

    /// <summary>
    /// At 5.5 a glyph, "the quick" is 49.5 and fits in 60, while "the quick brown" would be 82.5.
    /// Five a's are 27.5 and a sixth would make 33, over 30. "x-ray-" is 33 and fits in 35, so a
    /// hyphen stays on the line it ends. A trailing newline opens one more, empty line.
    /// </summary>
    [Theory]
    [InlineData("the quick brown fox", 60f, new[] { "the quick", "brown fox" })]
    [InlineData("the quick brown fox", 0f, new[] { "the quick brown fox" })]          // no wrapping
    [InlineData("one\ntwo three", 1000f, new[] { "one", "two three" })]
    [InlineData("end\n", 1000f, new[] { "end", "" })]
    [InlineData("aaaaaaaaaaaaaaa", 30f, new[] { "aaaaa", "aaaaa", "aaaaa" })]          // a word longer than the line breaks anywhere
    [InlineData("Level   up now", 40f, new[] { "Level", "up now" })]                     // spaces at a break take no room
    [InlineData("x-ray-vision", 35f, new[] { "x-ray-", "vision" })]
    public void Latin_text_wraps_at_spaces(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    /// <summary>
    /// Three characters fit in 30, but "巧克力" would leave the full stop to start a line, so 力 moves
    /// down with it. In the last case 卡车 plus Truck is 20 + 27.5 = 47.5, over 40, so the word moves
    /// down whole; Truck出 is 37.5 and fits.
    /// </summary>
    [Theory]
    [InlineData("我们的巧克力工厂", 35f, new[] { "我们的", "巧克力", "工厂" })]
    [InlineData("巧克力。", 30f, new[] { "巧克", "力。" })]                   // no line starts with a full stop
    [InlineData("升级（工人）", 30f, new[] { "升级", "（工", "人）" })]        // nor ends with an opening bracket, nor starts with a closing one
    [InlineData("卡车Truck出发", 40f, new[] { "卡车", "Truck出", "发" })]       // a Latin word stays whole between CJK
    public void Chinese_text_wraps_between_characters(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void Sizes_come_from_the_measurer()
    {
        var layout = new TextLayout();
        layout.Build("ab\n中文字", 10f, false, 0f, 1.5f, false, new HeadlessTextMeasurer());
        // The width is that of the widest line: three CJK glyphs make 30, "ab" makes 11.
        Assert.Equal(30f, layout.width, 3);
        Assert.Equal(2 * 12f * 1.5f, layout.height, 3);
        // The same layout is built again with an empty text, so lines and height left from the
        // first build must be cleared.
        layout.Build("", 10f, false, 0f, 1f, false, new HeadlessTextMeasurer());
        Assert.Equal(0, layout.lineCount);
        Assert.Equal(0f, layout.height);
    }

    [Fact]
    public void Rich_text_tags_style_runs_and_are_not_shown()
    {
        const string s = "Earn <color=#FF0000>5</color> coins <size=20>now</size> <b>!</b>";
        var layout = new TextLayout();
        layout.Build(s, 10f, true, 0f, 1f, false, new HeadlessTextMeasurer());
        // A style change starts a new run, which is why the single space between the size and bold
        // tags is a run of its own.
        var runs = layout.runs.ToArray();
        Assert.Equal(new[] { "Earn ", "5", " coins ", "now", " ", "!" }, runs.Select(r => s.Substring(r.start, r.length)));
        Assert.True(runs[1].hasColor);
        Assert.Equal(new Color(1, 0, 0, 1), runs[1].color);
        Assert.False(runs[2].hasColor);
        Assert.Equal(20f, runs[3].fontSize);
        Assert.Equal(10f, runs[4].fontSize);
        Assert.True(runs[5].bold);
        Assert.Equal(24f, layout.height, 3); // the line is as tall as its largest size
    }

    /// <summary>
    /// A tag that is unknown or has an unusable value must not swallow text. The check is loose: it
    /// asks for a bracket among the shown characters and does not pin the exact text.
    /// </summary>
    [Theory]
    [InlineData("<foo>bar</foo>")]            // unknown tags are text
    [InlineData("<color=#ZZZZZZ>x</color>")]  // a bad colour leaves the tag as text
    [InlineData("a < b > c")]
    [InlineData("<size=-3>x")]
    public void Malformed_tags_stay_visible(string s)
    {
        var layout = new TextLayout();
        layout.Build(s, 10f, true, 0f, 1f, false, new HeadlessTextMeasurer());
        var shown = string.Concat(layout.runs.ToArray().Select(r => s.Substring(r.start, r.length)));
        Assert.Contains("<", shown);
    }

    /// <summary>
    /// Closing the size inside the colour restores size 10 but keeps the colour, so "c" is still
    /// coloured. The last closer has no opener: it is neither shown nor an error.
    /// </summary>
    [Fact]
    public void Nested_tags_close_back_to_the_outer_style_and_stray_closers_are_ignored()
    {
        const string s = "<color=#00FF00>a<size=30>b</size>c</color>d</b>";
        var layout = new TextLayout();
        layout.Build(s, 10f, true, 0f, 1f, false, new HeadlessTextMeasurer());
        var runs = layout.runs.ToArray();
        Assert.Equal(new[] { "a", "b", "c", "d" }, runs.Select(r => s.Substring(r.start, r.length)));
        Assert.True(runs[2].hasColor);
        Assert.Equal(10f, runs[2].fontSize);
        Assert.False(runs[3].hasColor);
    }

    [Fact]
    public void Text_reports_preferred_sizes_and_best_fit_shrinks_to_the_box()
    {
        // Text objects are created here, so this test makes its own host and disposes it at the
        // end.
        using var host = new EngineHost();
        var t = Ui.CreateText("t", Ui.Create("root"), "Upgrade all", 20, Color.black, new System.Numerics.Vector2(300, 100));
        Assert.Equal(11 * 11f, t.preferredWidth, 3);
        Assert.Equal(24f, t.preferredHeight, 3);

        t.text = "A rather long translated label";
        t.rectTransform.sizeDelta = new System.Numerics.Vector2(200, 30);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 8;
        t.resizeTextMaxSize = 40;
        // At 12 the label is 30 × 6.6 = 198 wide. At 13 it would be 214.5 on one line, or 31.2
        // high on two, so neither way fits the 200 × 30 box.
        var size = t.effectiveFontSize;
        // 30 glyphs × 0.55 em must fit in 200, one line of 1.2 em must fit in 30: size ≤ 12.
        Assert.Equal(12f, size);
        Assert.Equal(1, t.GetLayout().lineCount);
    }
}
