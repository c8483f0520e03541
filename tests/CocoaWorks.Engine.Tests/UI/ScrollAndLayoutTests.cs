/*
 * Checks scrolling lists and automatic layout by building small trees under the fixture's canvas
 * and comparing the resulting rectangles with hand-computed numbers. The scroll tests share
 * MakeList, which gives them ten rows in an 800 × 600 frame, so the content can travel 1308 - 600
 * = 708 units; the layout tests at the end build their own groups. Pointer calls queue a script
 * that takes effect as Run or Frames advances the host, so expectations about input come after one
 * of those. Run(0) stops once the script is used up, which lets a test look at the moment of
 * release.
 */
using System.Numerics;
using CocoaWorks.Engine.UI;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Engine.Tests.UI;

public sealed class ScrollAndLayoutTests : UIFixture
{
    private const int Rows = 10;
    private const float RowHeight = 120f, Spacing = 12f;
    /// <summary>
    /// Spacing goes between rows and not after the last: 10 × 120 + 9 × 12.
    /// </summary>
    private const float ContentHeight = Rows * RowHeight + (Rows - 1) * Spacing; // 1308

    /// <summary>
    /// Builds the shared list and runs one frame before returning, so rectangles and the draw list
    /// can be read at once. The clicks list fills later, with the index of a row whenever its
    /// button fires.
    /// </summary>
    private ScrollList MakeList(out List<Button> buttons, out List<int> clicks)
    {
        var frame = Ui.Create("frame", root);
        frame.sizeDelta = new Vector2(800, 600);
        var list = ScrollList.Create("list", frame, vertical: true, spacing: Spacing);
        buttons = new List<Button>();
        // A lambda cannot capture an out parameter, so the listeners write to this local and the
        // out parameter receives the same list afterwards.
        var c = new List<int>();
        for (var i = 0; i < Rows; i++)
        {
            var row = list.AddItem("row " + i, RowHeight);
            var img = row.gameObject.AddComponent<Image>();
            var btn = row.gameObject.AddComponent<Button>();
            // The loop variable is one variable shared by the closures; without this copy a click
            // would report 10, its value after the loop.
            var index = i;
            btn.onClick.AddListener(() => c.Add(index));
            buttons.Add(btn);
        }
        clicks = c;
        Run(1);
        return list;
    }

    [Fact]
    public void A_list_stacks_its_rows_and_grows_to_fit_them()
    {
        var list = MakeList(out var buttons, out _);
        Assert.Equal(ContentHeight, list.content!.rect.height, 2);
        Assert.Equal(800f, buttons[0].rectTransform.rect.width, 2);
        // Rows are measured from the top of the viewport, so row i starts i × 132 below it
        // whatever the frame's place on the canvas.
        var top = list.viewRect.GetWorldRect().yMin;   // screen y runs down
        for (var i = 0; i < Rows; i++)
            Assert.Equal(top + i * (RowHeight + Spacing), buttons[i].rectTransform.GetWorldRect().yMin, 2);
        Assert.Equal(1f, list.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_drag_starting_on_a_row_button_scrolls_the_list_and_does_not_click()
    {
        var list = MakeList(out var buttons, out var clicks);
        // With inertia on, the content would slide on after the release and the exact 200 below
        // would not hold.
        list.inertia = false;
        var start = At(buttons[1]);
        input.Drag(start, start - new Vector2(0, 200), 10); // upwards on screen: content moves up
        Run(2);
        Assert.Empty(clicks);
        // The press began on this button, so the list must take it over when the drag starts, or
        // the button would stay down.
        Assert.False(buttons[1].isPointerDown);
        Assert.Equal(200f, list.content!.anchoredPosition.Y, 1);

        // A tap on a row still clicks it.
        input.Click(At(buttons[3]));
        // At(buttons[3]) was worked out after the scroll, so the tap goes to where the row is now:
        // 396 - 200 = 196 below the viewport's top.
        Run();
        Assert.Equal(new[] { 3 }, clicks);
    }

    /// <summary>
    /// Both modes must come to rest at offsets 0 and 708; they differ in what happens while the
    /// pointer pulls past an end. Clamped stays at 0, while Elastic follows to a negative offset
    /// smaller than the pull.
    /// </summary>
    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped)]
    [InlineData(ScrollRect.MovementType.Elastic)]
    public void Dragging_past_the_ends_ends_inside_the_bounds(ScrollRect.MovementType mode)
    {
        var list = MakeList(out var buttons, out _);
        list.movementType = mode;
        var start = At(buttons[2]);
        // Pull the top of the list down: past the start.
        input.Drag(start, start + new Vector2(0, 300), 10);
        // No extra frames here: the elastic offset has to be read before the content springs back,
        // for which the 120 frames below allow two seconds.
        Run(0);
        if (mode == ScrollRect.MovementType.Clamped) Assert.Equal(0f, list.content!.anchoredPosition.Y, 2);
        else Assert.InRange(list.content!.anchoredPosition.Y, -300f, -1f); // rubber band, less than the pointer
        Frames(120);
        Assert.Equal(0f, list.content.anchoredPosition.Y, 1);

        // Throw it far past the other end: it comes to rest at the last row.
        input.Drag(start, start - new Vector2(0, 1200), 4);
        Frames(240);
        Assert.Equal(ContentHeight - 600f, list.content.anchoredPosition.Y, 1);
        Assert.Equal(0f, list.verticalNormalizedPosition, 3);
    }

    /// <summary>
    /// Compares offset and velocity at the release with those ten frames later: the content must
    /// have moved on by more than 1 unit while its speed fell. It relies on inertia being on in a
    /// new list.
    /// </summary>
    [Fact]
    public void A_flick_keeps_sliding_and_slows_down()
    {
        var list = MakeList(out var buttons, out _);
        var start = At(buttons[2]);
        input.Drag(start, start - new Vector2(0, 150), 5);
        Run(0);
        var atRelease = list.content!.anchoredPosition.Y;
        var speed = list.velocity.Y;
        Assert.True(speed > 0f);
        Frames(10);
        Assert.True(list.content.anchoredPosition.Y > atRelease + 1f);
        Assert.True(list.velocity.Y < speed);
    }

    [Fact]
    public void The_wheel_scrolls_and_stops_at_the_ends()
    {
        var list = MakeList(out var buttons, out _);
        var p = At(buttons[0]);
        // The wheel acts on what lies under the pointer, so the pointer is moved over a row first.
        // A negative amount scrolls towards the later rows.
        input.Move(p.X, p.Y).Wheel(-2f);
        Run();
        Assert.Equal(2 * list.scrollSensitivity, list.content!.anchoredPosition.Y, 2);
        // Ten units back against two forward would pass the start, so the offset must stop at 0.
        input.Wheel(10f);
        Run();
        Assert.Equal(0f, list.content.anchoredPosition.Y, 2);
    }

    /// <summary>
    /// The scale runs from 1 at the first row to 0 at the last, against the direction of the
    /// offset: 0 gives 708 and 0.5 gives 354. No frame is run, so the setter itself must move the
    /// content.
    /// </summary>
    [Fact]
    public void Normalized_position_moves_the_content_between_the_ends()
    {
        var list = MakeList(out _, out _);
        list.verticalNormalizedPosition = 0f;
        Assert.Equal(ContentHeight - 600f, list.content!.anchoredPosition.Y, 1);
        list.verticalNormalizedPosition = 0.5f;
        Assert.Equal((ContentHeight - 600f) / 2, list.content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_and_not_drawn()
    {
        MakeList(out var buttons, out _);
        // Holds the commands of the frame MakeList ran. A row's Image sits on the row's own
        // object, so the owner's name is the row's name.
        var drawList = UIRenderSystem.current!.drawList;
        var drawn = new HashSet<string>();
        foreach (var c in drawList.commands)
            if (c.owner != null) drawn.Add(c.owner.name);
        Assert.Contains("row 0", drawn);
        var clips = 0;
        foreach (var c in drawList.commands) if (c.type == UIDrawCommandType.PushClip) clips++;
        Assert.Equal(1, clips); // the viewport clips once
        Assert.Contains("row 4", drawn);   // 4 × 132 = 528 < 600: partly visible
        // Row 5 starts at 5 × 132 = 660, below the 600 high viewport.
        Assert.DoesNotContain("row 5", drawn);
        Assert.DoesNotContain("row 9", drawn);
    }

    /// <summary>
    /// Free room is split evenly around the children: (980 - 400) / 2 = 290 before the first one,
    /// and the next follows 120 + 20 = 140 later.
    /// </summary>
    [Fact]
    public void A_row_group_aligns_and_spaces_fixed_size_children()
    {
        var bar = Ui.Create("bar", root);
        bar.sizeDelta = new Vector2(1000, 200);
        var row = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 20;
        row.padding = new RectOffset(10, 10, 10, 10);
        row.childAlignment = TextAnchor.MiddleCenter;
        var items = Enumerable.Range(0, 3).Select(i => Box("b" + i, bar, Vector2.Zero, new Vector2(120, 100))).ToArray();
        Run();
        var left = bar.GetWorldRect().xMin;
        // 3 × 120 + 2 × 20 = 400 wide, centred in 980 of room after padding.
        Assert.Equal(left + 10 + 290, items[0].rectTransform.GetWorldRect().xMin, 2);
        Assert.Equal(left + 10 + 290 + 140, items[1].rectTransform.GetWorldRect().xMin, 2);
        Assert.Equal(bar.GetWorldRect().center.Y, items[2].rectTransform.GetWorldRect().center.Y, 2);
        // The preferred width includes the padding: 400 + 10 + 10.
        Assert.Equal(420f, row.preferredWidth, 2);

        // Inactive children take no room.
        items[1].gameObject.SetActive(false);
        Run();
        // Two boxes take 2 × 120 + 20 = 260, so the lead grows to (980 - 260) / 2 = 360, which is
        // 290 + 70; the last box then sits one step of 140 further.
        Assert.Equal(left + 10 + 290 + 70 + 140, items[2].rectTransform.GetWorldRect().xMin, 2);
    }

    /// <summary>
    /// Width flows down and height flows up: the column's width decides how the text wraps, the
    /// wrapped text and the fixed row give the preferred height, and the fitter writes that to the
    /// column in place of the initial 10.
    /// </summary>
    [Fact]
    public void A_size_fitter_wraps_a_text_and_a_column_sums_its_rows()
    {
        var col = Ui.Create("col", root);
        col.sizeDelta = new Vector2(400, 10);
        var v = col.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(0, 0, 20, 20);
        v.spacing = 10;
        v.childControlHeight = true;
        v.childControlWidth = true;
        v.childForceExpandWidth = true;
        col.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var text = Ui.CreateText("t", col, "word word word word word word", 20, Color.black, new Vector2(10, 10), TextAnchor.UpperLeft);
        var fixedRow = Ui.Create("fixed", col);
        fixedRow.gameObject.AddComponent<LayoutElement>().preferredHeight = 50;
        Run();
        // Headless metrics at size 20: 11 px a glyph, 24 px a line. 29 glyphs (319 px) fit one line at 400 wide.
        Assert.Equal(400f, text.rectTransform.rect.width, 2);
        Assert.Equal(24f, text.rectTransform.rect.height, 2);
        Assert.Equal(20 + 24 + 10 + 50 + 20, col.rect.height, 2);

        // At 200 wide, "word word word" (154 px) fills a line: two lines.
        col.sizeDelta = new Vector2(200, col.sizeDelta.Y);
        Run();
        Assert.Equal(48f, text.rectTransform.rect.height, 2);
        Assert.Equal(20 + 48 + 10 + 50 + 20, col.rect.height, 2);
    }
}
