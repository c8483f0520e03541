/*
 * Checks the list of drawing commands that the UI render system builds from the widget tree in a
 * frame. A test builds widgets under the fixture's root canvas, runs a frame, then compares the
 * resulting commands with pixel positions, sizes, colours and order worked out by hand. Widgets
 * are laid out in canvas units from the centre with y up, while commands are in window pixels from
 * the top-left with y down, so most expected numbers are halved and vertical ones are flipped. Two
 * tests measure heap use instead and demand that warmed-up frames allocate nothing.
 */
using System.Numerics;
using CocoaWorks.Engine.UI;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Engine.Tests.UI;

public sealed class DrawListTests : UIFixture
{
    // A 540 × 960 window: the canvas scale is 0.5.
    public DrawListTests() : base(540f, 960f) { }

    /// <summary>
    /// Layout and style changes reach the command list only when a frame runs, so a test calls this
    /// again after changing a widget. The returned list belongs to the render system.
    /// </summary>
    private UIDrawList Draw()
    {
        Frames(1);
        return UIRenderSystem.current!.drawList;
    }

    /// <summary>
    /// Picks out one widget's commands by reference, keeping draw order, so index 0 is what is
    /// painted first. The commands are structs, so the result holds copies that can still be
    /// compared after a later frame.
    /// </summary>
    private static List<UIDrawCommand> Of(UIDrawList list, Graphic g)
    {
        var result = new List<UIDrawCommand>();
        foreach (var c in list.commands)
            if (ReferenceEquals(c.owner, g)) result.Add(c);
        return result;
    }

    /// <summary>
    /// Corner radius and outline width are canvas lengths too, so they shrink with the size: 36
    /// becomes 18 and 6 becomes 3. The command's x and y are the top-left corner, hence half of the
    /// 200 × 150 pixel size is taken off the centre.
    /// </summary>
    [Fact]
    public void Commands_are_in_screen_pixels_with_the_canvas_scale_applied()
    {
        var panel = Box("panel", root, new Vector2(100, 200), new Vector2(400, 300), Color.Hex("#FFF8EC"));
        panel.cornerRadius = 36;
        panel.outlineWidth = 6;
        panel.outlineColor = Color.Hex("#8B5A2B");
        var c = Assert.Single(Of(Draw(), panel));
        Assert.Equal(UIDrawCommandType.Rect, c.type);
        // Centre (540 + 100, 960 + 200) canvas units -> (320, 380) pixels from the top-left.
        Assert.Equal(320f - 100f, c.x, 3);
        Assert.Equal(380f - 75f, c.y, 3);
        Assert.Equal(200f, c.width, 3);
        Assert.Equal(150f, c.height, 3);
        Assert.Equal(18f, c.cornerRadius, 3);
        Assert.Equal(3f, c.outlineWidth, 3);
        Assert.Equal(0f, c.rotation);
    }

    /// <summary>
    /// The overlay canvas is created before the page yet must be drawn last, because its sorting
    /// order of 10 outranks creation order. Alphas multiply down the tree: "back" gets 0.8 × 0.5 =
    /// 0.4, and "front" sits under two groups, so 0.5 × 0.5 = 0.25.
    /// </summary>
    [Fact]
    public void Order_follows_canvases_then_hierarchy_and_group_alphas_multiply()
    {
        var overlay = Ui.CreateCanvas("overlay", 10);
        var top = Box("top", overlay.transform, Vector2.Zero, new Vector2(100, 100));
        var page = Ui.Stretch(Ui.Create("page", root));
        page.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var back = Box("back", page, Vector2.Zero, new Vector2(300, 300), new Color(1, 1, 1, 0.8f));
        var inner = Ui.Stretch(Ui.Create("inner", page));
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var front = Box("front", inner, Vector2.Zero, new Vector2(200, 200));
        var loner = Box("loner", inner, Vector2.Zero, new Vector2(50, 50));
        // Ignoring parent groups cuts this widget off from both groups above it, so it keeps alpha
        // 1 here and is still drawn below when the page's alpha drops to 0.
        loner.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;

        var list = Draw();
        var order = new List<string>();
        foreach (var c in list.commands) order.Add(c.owner!.name);
        Assert.Equal(new[] { "back", "front", "loner", "top" }, order);
        Assert.Equal(0.4f, Of(list, back)[0].color.a, 4);
        Assert.Equal(0.25f, Of(list, front)[0].color.a, 4);
        Assert.Equal(1f, Of(list, loner)[0].color.a, 4);

        // A fully transparent page draws nothing; a hidden canvas neither.
        page.GetComponent<CanvasGroup>()!.alpha = 0f;
        overlay.enabled = false;
        list = Draw();
        Assert.Single(Of(list, loner));
        Assert.Empty(Of(list, back));
        Assert.Empty(Of(list, top));
    }

    /// <summary>
    /// A mask clips its children but not its own graphic, so the view's Rect comes before PushClip.
    /// The view is 400 units wide, which is 200 pixels around the window centre (270, 480), giving
    /// a clip that starts at (170, 380). "far" is centred 1000 units up, well outside that clip,
    /// and must leave no command at all.
    /// </summary>
    [Fact]
    public void Masks_push_and_pop_clips_and_cull_what_lies_outside()
    {
        var view = Box("view", root, Vector2.Zero, new Vector2(400, 400));
        view.gameObject.AddComponent<RectMask2D>();
        var inner = Box("inner", view.transform, Vector2.Zero, new Vector2(300, 300));
        var nested = Ui.Create("nested", view.transform);
        nested.sizeDelta = new Vector2(200, 800);
        nested.gameObject.AddComponent<RectMask2D>();
        var far = Box("far", view.transform, new Vector2(0, 1000), new Vector2(100, 100));

        var list = Draw();
        var types = new List<UIDrawCommandType>();
        foreach (var c in list.commands) types.Add(c.type);
        Assert.Equal(new[]
        {
            UIDrawCommandType.Rect, UIDrawCommandType.PushClip, UIDrawCommandType.Rect,
            UIDrawCommandType.PopClip,
        }, types);
        // The outer clip is the view in pixels; the nested mask has no children, so it pushes nothing.
        var push = list[1];
        Assert.Equal(new Rect(170, 380, 200, 200), new Rect(push.x, push.y, push.width, push.height));
        // Popping the outermost clip leaves none in force, which the command reports through
        // clipActive.
        Assert.False(list[3].clipActive);
        Assert.Empty(Of(list, far));

        // With a child the nested clip is the overlap of both, and popping restores the outer one.
        Box("deep", nested, Vector2.Zero, new Vector2(10, 10));
        list = Draw();
        var pushes = new List<UIDrawCommand>();
        // Keeps the first pop met in the loop, which closes the nested mask; the view's own pop
        // follows later. The test on the type stops that later one from overwriting it.
        UIDrawCommand innerPop = default;
        foreach (var c in list.commands)
        {
            if (c.type == UIDrawCommandType.PushClip) pushes.Add(c);
            if (c.type == UIDrawCommandType.PopClip && innerPop.type != UIDrawCommandType.PopClip) innerPop = c;
        }
        // The nested mask alone would cover 100 × 400 pixels from (220, 280). Cut to the view,
        // which spans y 380 to 580, it keeps its width but only 200 pixels of height.
        Assert.Equal(new Rect(220, 380, 100, 200), new Rect(pushes[1].x, pushes[1].y, pushes[1].width, pushes[1].height));
        Assert.True(innerPop.clipActive);
        Assert.Equal(new Rect(170, 380, 200, 200), new Rect(innerPop.x, innerPop.y, innerPop.width, innerPop.height));
    }

    /// <summary>
    /// The shadow is a separate command placed before the panel's own, so the panel paints over it.
    /// Filling shortens the rectangle: the bar is 200 pixels wide from x 170 to 370, and a quarter
    /// filled from the right leaves 50 pixels starting at 320.
    /// </summary>
    [Fact]
    public void A_drop_shadow_comes_first_and_a_fill_is_cut()
    {
        var panel = Box("panel", root, Vector2.Zero, new Vector2(400, 200));
        panel.shadowOffset = new Vector2(0, -8);
        panel.shadowColor = new Color(0, 0, 0, 0.25f);
        var bar = Box("bar", root, new Vector2(0, 400), new Vector2(400, 40));
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.25f;
        bar.fillOrigin = FillOrigin.Right;

        var list = Draw();
        var p = Of(list, panel);
        Assert.Equal(2, p.Count);
        Assert.Equal(0.25f, p[0].color.a, 4);
        Assert.Equal(p[1].y + 4f, p[0].y, 3); // 8 units down = 4 pixels further down the screen
        var b = Assert.Single(Of(list, bar));
        Assert.Equal(50f, b.width, 3);
        Assert.Equal(270f + 100f - 50f, b.x, 3); // the right quarter

        bar.fillAmount = 0f;
        // An amount of zero must drop the command entirely instead of leaving one of zero width.
        Assert.Empty(Of(Draw(), bar));
    }

    /// <summary>
    /// The 10-unit borders keep their size while the middle takes up the rest: the image is 200
    /// pixels wide, less two corners of 5, which leaves 190. Index 0 is the piece cut from the
    /// texture's (0, 0) corner and index 4 is the centre, so the order of the pieces matters to
    /// this test.
    /// </summary>
    [Fact]
    public void A_sliced_sprite_becomes_nine_pieces_with_fixed_corners()
    {
        var tex = new Texture2D(30, 30);
        var img = Box("panel", root, Vector2.Zero, new Vector2(400, 200));
        img.sprite = Sprite.Create(tex, new Rect(0, 0, 30, 30), new Vector4(10, 10, 10, 10));
        img.type = ImageType.Sliced;
        var pieces = Of(Draw(), img);
        Assert.Equal(9, pieces.Count);
        Assert.All(pieces, c => Assert.Same(tex, c.texture));
        var corner = pieces[0];
        Assert.Equal(new Rect(0, 0, 10, 10), corner.source);
        Assert.Equal(5f, corner.width, 3); // 10 units at scale 0.5
        Assert.Equal(new Rect(10, 10, 10, 10), pieces[4].source);
        Assert.Equal(190f, pieces[4].width, 3);
    }

    /// <summary>
    /// Colour tags split a label into runs, each with its own commands, and the tags themselves are
    /// not drawn. With a shadow the order is shadow, text, shadow, text, so the odd indexes hold
    /// the visible runs. The font size of 38 becomes 19 pixels and the outline of 3 becomes 1.5.
    /// </summary>
    [Fact]
    public void Text_runs_carry_pixel_sizes_and_reference_the_widget_string()
    {
        var t = Ui.CreateText("label", root, "Buy <color=#FF0000>now</color>", 38, Color.white, new Vector2(600, 100), TextAnchor.MiddleCenter);
        t.outlineSize = 3;
        t.shadowColor = new Color(0, 0, 0, 0.5f);
        var cmds = Of(Draw(), t);
        // Shadow then text for each of the two runs.
        Assert.Equal(4, cmds.Count);
        var buy = cmds[1];
        var now = cmds[3];
        // A run points into the widget's full string and TextSpan cuts out its part, so no
        // substring has to be created for drawing.
        Assert.Same(t.text, buy.text);
        Assert.Equal("Buy ", buy.TextSpan.ToString());
        Assert.Equal("now", now.TextSpan.ToString());
        Assert.Equal(19f, buy.fontSize, 3);
        Assert.Equal(1.5f, buy.outlineWidth, 3);
        Assert.Equal(Color.white, buy.color);
        Assert.Equal(new Color(1, 0, 0, 1), now.color);
        Assert.Equal(0.5f, cmds[0].color.a, 3);
        // Centred: the two runs together are centred on the label.
        var mid = (buy.x + now.x + now.width) / 2;
        Assert.Equal(270f, mid, 2);
    }

    /// <summary>
    /// The angle changes sign because 30 degrees anticlockwise with y up is -30 once y points down.
    /// Width stays the unturned 100 pixels, as the rotation travels separately with the pivot at
    /// the window centre.
    /// </summary>
    [Fact]
    public void A_turned_widget_carries_its_rotation_about_its_pivot()
    {
        var img = Box("wobble", root, Vector2.Zero, new Vector2(200, 100));
        img.rectTransform.localRotation = VectorMath.Euler(0, 0, 30);
        var c = Assert.Single(Of(Draw(), img));
        Assert.Equal(-30f, c.rotation, 2);
        Assert.Equal(270f, c.pivotX, 2);
        Assert.Equal(480f, c.pivotY, 2);
        Assert.Equal(100f, c.width, 2);
    }

    /// <summary>
    /// The three hundred widgets are a background, an icon and a label in each of 100 rows, plus
    /// one outlined counter. The pointer is parked at (270, 400) so that it takes part in the
    /// measured frames as well.
    /// </summary>
    [Fact]
    public void A_steady_frame_of_three_hundred_widgets_allocates_nothing()
    {
        var list = ScrollList.Create("list", root, vertical: true, spacing: 4);
        for (var i = 0; i < 100; i++)
        {
            var row = list.AddItem("row " + i, 60);
            var bg = row.gameObject.AddComponent<Image>();
            bg.cornerRadius = 12;
            bg.gameObject.AddComponent<Button>();
            var icon = Box("icon", row, new Vector2(-300, 0), new Vector2(40, 40));
            icon.type = ImageType.Filled;
            icon.fillAmount = 0.5f;
            var label = Ui.CreateText("label", row, "Row " + i + " 升级", 30, Color.black, new Vector2(400, 50));
        }
        var hud = Ui.CreateText("coins", root, "<color=#FFC83D>1.5K</color> coins", 38, Color.white, new Vector2(300, 60));
        hud.outlineSize = 3;
        input.Move(270, 400);
        // Warm-up frames let one-time costs, such as buffers growing to their working size, fall
        // outside the measurement.
        Frames(5);

        // This counter covers the current thread only, so tests running in parallel on other
        // threads do not disturb it. The difference is taken before the assertions, which may
        // allocate themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(30);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty pass: a frame that drew nothing would also allocate nothing.
        Assert.True(UIRenderSystem.current!.drawList.count > 50);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// A label given characters must lay out like one given the same string, so a second label
    /// serves as the reference for width and position. Its commands carry chars and a null text,
    /// and code that reads a command must go through TextSpan to handle both forms.
    /// </summary>
    [Fact]
    public void Text_given_as_characters_draws_from_the_widget_array_and_reads_back_as_a_string()
    {
        var t = Ui.CreateText("coins", root, "first", 38, Color.white, new Vector2(600, 100), TextAnchor.MiddleLeft);
        var asString = Ui.CreateText("same", root, "Buy <color=#FF0000>12.5K</color>", 38, Color.white, new Vector2(600, 100), TextAnchor.MiddleLeft);
        t.SetText("Buy <color=#FF0000>12.5K</color>".AsSpan());
        var list = Draw();
        var cmds = Of(list, t);
        var reference = Of(list, asString);
        Assert.Equal(2, cmds.Count);
        Assert.Null(cmds[0].text);
        Assert.NotNull(cmds[0].chars);
        Assert.Equal("Buy ", cmds[0].TextSpan.ToString());
        Assert.Equal("12.5K", cmds[1].TextSpan.ToString());
        Assert.Equal(new Color(1, 0, 0, 1), cmds[1].color);
        // Laid out exactly as the same string.
        Assert.Equal(reference[1].width, cmds[1].width, 3);
        Assert.Equal(reference[1].x, cmds[1].x, 3);
        Assert.Equal(asString.preferredWidth, t.preferredWidth, 3);
        Assert.Equal("Buy <color=#FF0000>12.5K</color>", t.text);

        // New characters are laid out again; a string set later takes over.
        t.SetText("7".AsSpan());
        Assert.Equal("7", Assert.Single(Of(Draw(), t)).TextSpan.ToString());
        Assert.Equal("7", t.text);
        // Switching back to a string must also switch the command's source back, which the
        // reference check on the text below confirms.
        t.text = "plain";
        var plain = Assert.Single(Of(Draw(), t));
        Assert.Same(t.text, plain.text);
        Assert.Equal("plain", plain.TextSpan.ToString());
        t.SetText("".AsSpan());
        Assert.Empty(Of(Draw(), t));
        Assert.Equal("", t.text);
    }

    /// <summary>
    /// Stands for a score that changes on screen each frame. The number is formatted into one
    /// reused buffer, and 16 characters are enough for any int, so neither the formatting nor the
    /// label should need a new string.
    /// </summary>
    [Fact]
    public void A_counter_shown_as_characters_every_frame_allocates_nothing()
    {
        var t = Ui.CreateText("coins", root, "", 38, Color.white, new Vector2(300, 60));
        t.outlineSize = 3;
        var digits = new char[16];
        var value = 1000;
        void Tick()
        {
            value += 7;
            value.TryFormat(digits, out var n, provider: System.Globalization.CultureInfo.InvariantCulture);
            t.SetText(digits.AsSpan(0, n));
            Frames(1);
        }
        for (var i = 0; i < 5; i++) Tick();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++) Tick();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Reads the list left by the last Tick without running another frame. Five warm-up and 30
        // measured ticks add 35 × 7 = 245 to the starting 1000.
        Assert.Equal("1245", Assert.Single(Of(UIRenderSystem.current!.drawList, t)).TextSpan.ToString());
    }
}
