/*
 * Checks how pointer input finds its target in the UI and which events that target receives. Tests
 * queue moves, clicks, drags and wheel turns on the fixture's scripted input, run frames to play
 * them, then look at the event system's hit list or at the log of a recording component. The first
 * half covers hit testing: order, blocking, masks and whether the pointer counts as over the UI.
 * The second half covers the order and routing of events, including clicks against drags, bubbling
 * to parents and a handler that destroys its own page.
 */
using System.Numerics;
using CocoaWorks.Engine.Input;
using CocoaWorks.Engine.UI;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Engine.Tests.UI;

public sealed class EventSystemTests : UIFixture
{
    /// <summary>
    /// Writes one word per received event, so a test can compare both which events arrived and in
    /// what order. It implements the whole set of pointer interfaces used here, which makes it the
    /// handler for anything that bubbles up to its object.
    /// </summary>
    private sealed class Recorder : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public readonly List<string> log = new();
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
        public void OnPointerEnter(PointerEventData e) => log.Add("enter");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        public void OnDrag(PointerEventData e) => log.Add("drag");
        public void OnEndDrag(PointerEventData e) => log.Add("end");
        public void OnScroll(PointerEventData e) => log.Add("scroll");
    }

    /// <summary>
    /// Moves the pointer and plays that input, since hits are refreshed by a frame and not by the
    /// move itself. Null means nothing under the point takes hits. Callers may read the full hit
    /// list afterwards, as it still describes this point.
    /// </summary>
    private GameObject? TopAt(Vector2 windowPoint)
    {
        input.Move(windowPoint.X, windowPoint.Y);
        Run(0);
        var hits = EventSystem.current!.hits;
        return hits.Count > 0 ? hits[0].gameObject : null;
    }

    /// <summary>
    /// The full expected order is "front", "child of back", "back": the whole subtree of an earlier
    /// sibling lies below a later sibling, however deep it goes. The sorting order is compared
    /// before any of this.
    /// </summary>
    [Fact]
    public void The_topmost_graphic_is_hit_first_by_canvas_order_then_hierarchy()
    {
        var back = Box("back", root, Vector2.Zero, new Vector2(400, 400));
        var front = Box("front", root, Vector2.Zero, new Vector2(200, 200));
        var child = Box("child of back", back.transform, Vector2.Zero, new Vector2(100, 100));
        var centre = At(back);

        // Later siblings draw over earlier ones; a child draws over its parent but under later siblings of the parent.
        Assert.Same(front.gameObject, TopAt(centre));
        var hits = EventSystem.current!.hits;
        Assert.Equal(new[] { "front", "child of back", "back" }, hits.Select(h => h.gameObject!.name));

        // A canvas with a higher sorting order wins, even one created later with lower hierarchy.
        var overlay = Ui.CreateCanvas("Overlay", sortingOrder: 5);
        var popup = Box("popup", overlay.transform, Vector2.Zero, new Vector2(50, 50));
        Assert.Same(popup.gameObject, TopAt(centre));
        // Changing the order of a live canvas must take effect on the next frame; at -1 the popup
        // falls behind the root canvas and "front" is on top again.
        overlay.sortingOrder = -1;
        Assert.Same(front.gameObject, TopAt(centre));
    }

    /// <summary>
    /// The pointer rests on the same box in both cases, so only the Unseen flag can change the
    /// answer.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Only_a_seen_host_has_the_pointer_over_the_ui(bool unseen, bool over)
    {
        var box = Box("box", root, Vector2.Zero, new Vector2(400, 400));
        input.Move(At(box).X, At(box).Y);
        host.Unseen = unseen;
        Frames(2);
        // Asked mid-frame by a component (the camera asks every frame): an unseen host answers from
        // the frame's empty hits and runs no ray cast of its own.
        Assert.Equal(over, EventSystem.current!.IsPointerOverGameObject());
        Assert.Equal(over ? 1 : 0, EventSystem.current!.hits.Count);
    }

    /// <summary>
    /// The ways in which a covering graphic can stop taking hits. Some are applied to the cover
    /// itself and others to its parent page, so the test also shows that a parent's state reaches
    /// its children.
    /// </summary>
    public enum Blocker { GroupBlocksRaycastsOff, Inactive, RaycastTargetOff, DisabledGraphic, DisabledNestedCanvas }

    [Theory]
    [InlineData(Blocker.GroupBlocksRaycastsOff)]
    [InlineData(Blocker.Inactive)]
    [InlineData(Blocker.RaycastTargetOff)]
    [InlineData(Blocker.DisabledGraphic)]
    [InlineData(Blocker.DisabledNestedCanvas)]
    public void Hits_pass_through_what_cannot_take_them(Blocker how)
    {
        var below = Box("below", root, Vector2.Zero, new Vector2(300, 300));
        var page = Ui.Stretch(Ui.Create("page", root));
        var cover = Box("cover", page, Vector2.Zero, new Vector2(300, 300));
        // Proves that the cover takes the hit at first; otherwise the final check could succeed
        // without the switch having done anything.
        Assert.Same(cover.gameObject, TopAt(At(below)));

        switch (how)
        {
            case Blocker.GroupBlocksRaycastsOff: page.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case Blocker.Inactive: page.gameObject.SetActive(false); break;
            case Blocker.RaycastTargetOff: cover.raycastTarget = false; break;
            case Blocker.DisabledGraphic: cover.enabled = false; break;
            case Blocker.DisabledNestedCanvas: page.gameObject.AddComponent<Canvas>().enabled = false; break;
        }
        Assert.Same(below.gameObject, TopAt(At(below)));
    }

    /// <summary>
    /// Ignoring parent groups applies to hits as it does to alpha: the inner group no longer
    /// inherits the page's refusal, and its own blocksRaycasts, left at its default, decides.
    /// </summary>
    [Fact]
    public void A_group_that_ignores_parent_groups_takes_hits_again()
    {
        var page = Ui.Stretch(Ui.Create("page", root));
        page.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var inner = Box("inner", page, Vector2.Zero, new Vector2(100, 100));
        Assert.Null(TopAt(At(inner)));
        inner.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        Assert.Same(inner.gameObject, TopAt(At(inner)));
    }

    /// <summary>
    /// "outside" is a child of the masked view but lies 300 units up, beyond the view's half height
    /// of 100. It must not be hit where the mask hides it, and nothing else is there, so the result
    /// is null.
    /// </summary>
    [Fact]
    public void Masks_clip_hits_to_their_rectangle()
    {
        var view = Box("view", root, Vector2.Zero, new Vector2(200, 200));
        view.gameObject.AddComponent<RectMask2D>();
        var inside = Box("inside", view.transform, Vector2.Zero, new Vector2(50, 50));
        var outside = Box("outside", view.transform, new Vector2(0, 300), new Vector2(50, 50));
        Assert.Same(inside.gameObject, TopAt(At(inside)));
        Assert.Null(TopAt(At(outside)));
    }

    /// <summary>
    /// Text does not take hits by default, so the pointer over a label alone still counts as being
    /// over the world. The label is moved up 600 units to keep it clear of the panel, which would
    /// otherwise answer for it.
    /// </summary>
    [Fact]
    public void Pointer_over_UI_is_true_only_over_raycast_targets()
    {
        var panel = Box("panel", root, Vector2.Zero, new Vector2(300, 300));
        var label = Ui.CreateText("label", root, "hi", 38, Color.black, new Vector2(300, 100));
        label.rectTransform.anchoredPosition = new Vector2(0, 600);

        TopAt(At(panel));
        Assert.True(EventSystem.current!.IsPointerOverGameObject());
        TopAt(At(label));
        Assert.False(EventSystem.current!.IsPointerOverGameObject());
        TopAt(new Vector2(5, 5));
        Assert.False(EventSystem.current!.IsPointerOverGameObject());
    }

    /// <summary>Reads the UI state where world input does: in Update.</summary>
    private sealed class WorldProbe : MonoBehaviour
    {
        /// <summary>
        /// One entry per frame, in this order: pointer over the UI, press began on the UI, button
        /// released in this frame.
        /// </summary>
        public readonly List<(bool over, bool started, bool up)> seen = new();
        protected override void Update()
        {
            var es = EventSystem.current!;
            seen.Add((es.IsPointerOverGameObject(), es.pressStartedOverUI, CocoaWorks.Engine.Input.Input.GetMouseButtonUp(0)));
        }
    }

    /// <summary>
    /// World input needs the mark in the release frame as well, or letting go of a press that began
    /// on a panel would act on the world. The six entries are the press, three moves, the release
    /// and one idle frame; the mark is still true in the fifth and gone in the sixth.
    /// </summary>
    [Fact]
    public void A_press_that_began_on_the_UI_stays_marked_until_release_even_off_the_UI()
    {
        var panel = Box("panel", root, Vector2.Zero, new Vector2(300, 300));
        var probe = new GameObject("probe").AddComponent<WorldProbe>();
        // Press on the panel, move off it in three steps, release, one idle frame.
        input.Drag(At(panel), new Vector2(20, 20), 3).Wait(1);
        Run(0);
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, true, false), (false, true, false), (false, true, true), (false, false, false) },
            probe.seen);

        // A press on the world (no UI under it) is not marked.
        probe.seen.Clear();
        input.Click(20, 20);
        Run(0);
        Assert.All(probe.seen, s => Assert.False(s.started));
    }

    /// <summary>
    /// The travel is measured in window pixels and split into four moves. Down and up must each
    /// arrive exactly once whether or not a click follows, so a component can rely on them being
    /// paired even when the press turns into a drag.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(6f, true)]     // a little jitter is still a click
    [InlineData(40f, false)]   // past the threshold it is a drag
    public void A_click_needs_press_and_release_on_the_target_without_dragging(float travel, bool clicks)
    {
        var target = Box("target", root, Vector2.Zero, new Vector2(300, 300)).gameObject.AddComponent<Recorder>();
        var p = At(target);
        input.Drag(p, p + new Vector2(travel, 0), 4);
        Run();
        Assert.Equal(clicks, target.log.Contains("click"));
        Assert.Equal(1, target.log.Count(e => e == "down"));
        Assert.Equal(1, target.log.Count(e => e == "up"));
    }

    /// <summary>
    /// A click needs the same target for press and release. The release is still reported to "a",
    /// the object that was pressed, so it can leave its pressed state.
    /// </summary>
    [Fact]
    public void Releasing_over_another_object_does_not_click()
    {
        var a = Box("a", root, new Vector2(-300, 0), new Vector2(100, 100)).gameObject.AddComponent<Recorder>();
        var b = Box("b", root, new Vector2(300, 0), new Vector2(100, 100)).gameObject.AddComponent<Recorder>();
        EventSystem.current!.pixelDragThreshold = 10000; // not a drag by distance: only the target differs
        input.Drag(At(a), At(b), 3);
        Run();
        Assert.DoesNotContain("click", a.log);
        Assert.DoesNotContain("click", b.log);
        Assert.Contains("up", a.log);
    }

    /// <summary>
    /// The icon has no handler of its own, so its events go to the parent's recorder. "begin" and
    /// the first "drag" come from the same move, which is why four moves give four drags. The
    /// second press ends with "up" then "end" and no "click", and the wheel event takes the same
    /// route.
    /// </summary>
    [Fact]
    public void Events_bubble_to_the_nearest_parent_that_handles_them()
    {
        var parent = Box("parent", root, Vector2.Zero, new Vector2(400, 400));
        var rec = parent.gameObject.AddComponent<Recorder>();
        var icon = Box("icon", parent.transform, Vector2.Zero, new Vector2(100, 100));
        input.Click(At(icon)).Drag(At(icon), At(icon) + new Vector2(0, 80), 4);
        input.Wheel(1f);
        Run();
        // Four moves of 20 px: the first passes the threshold and begins the drag.
        Assert.Equal(new[] { "enter", "down", "up", "click", "down", "begin", "drag", "drag", "drag", "drag", "up", "end", "scroll" },
            rec.log);
    }

    /// <summary>
    /// The pointer goes from the outer box into the inner one and then away from both. Enter and
    /// exit are therefore tracked along the chain of parents, not only for the topmost object: the
    /// outer box sees one pair, without an exit on the way in.
    /// </summary>
    [Fact]
    public void Enter_and_exit_follow_the_pointer_across_the_hierarchy()
    {
        var outer = Box("outer", root, Vector2.Zero, new Vector2(400, 400)).gameObject.AddComponent<Recorder>();
        var inner = Box("inner", outer.transform, Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<Recorder>();
        input.Move(At(outer).X + 150, At(outer).Y).Move(At(inner).X, At(inner).Y).Move(5, 5);
        Run();
        Assert.Equal(new[] { "enter", "exit" }, outer.log);   // moving into the child stays inside the parent
        Assert.Equal(new[] { "enter", "exit" }, inner.log);
    }

    /// <summary>
    /// The button being clicked is a child of the page, so the listener destroys the event's own
    /// target while the click is being handled. The further move and frames then make the event
    /// system work with what it remembers of that target.
    /// </summary>
    [Fact]
    public void A_handler_that_destroys_its_page_does_not_break_the_frame()
    {
        var page = Box("page", root, Vector2.Zero, new Vector2(400, 400));
        var btn = Ui.CreateButton("close", page.transform, "X", Color.red, new Vector2(100, 100));
        btn.onClick.AddListener(() => Object.Destroy(page.gameObject));
        input.Click(At(btn)).Move(5, 5);
        Run(2);
        Assert.True(page.gameObject.destroyed);
        // Assert.Null compares the reference itself, so the pointer must have let go of the
        // object, not merely hold one marked as destroyed.
        Assert.Null(EventSystem.current!.pointer.pointerEnter);
    }
}
