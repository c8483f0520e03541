using System.Numerics;
using CocoaWorks.Engine.Input;

namespace CocoaWorks.Engine.UI;

/// <summary>
/// Turns the pointer into UI events once per frame, right after input is sampled: hit tests
/// over all canvases (topmost first), enter/exit, press, release, click (press and release on the
/// same object with no drag past the threshold), drag begin/move/end and scroll. Each event goes
/// to the nearest object up the hierarchy that handles it, so a drag that starts on a button in
/// a scroll list scrolls the list (and the button gets its release, but no click).
/// </summary>
public sealed class EventSystem : EngineSystem
{
    public const int SystemOrder = InputSystem.SystemOrder + 100;

    private readonly List<RaycastResult> _hits = new(16);
    private readonly PointerEventData _pointer = new();
    private GameObject? _selected;
    private GameObject? _lastClickObject;
    private float _lastClickTime = -10f;
    private int _hitFrame = -1;

    public override int Order => SystemOrder;

    /// <summary>The current host's event system, or null when there is none (no canvas was ever made).</summary>
    public static EventSystem? current => EngineHost.HasCurrent ? EngineHost.Current.GetSystem<EventSystem>() : null;

    /// <summary>When false no events are sent (hit tests still answer).</summary>
    public bool sendEvents { get; set; } = true;

    /// <summary>Pointer travel (screen pixels) after which a press becomes a drag and no longer clicks.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>Two clicks on one object within this many seconds count as a double click.</summary>
    public float multiClickTime { get; set; } = 0.3f;

    public GameObject? currentSelectedGameObject => _selected == null ? null : _selected;

    /// <summary>
    /// True from a press that began over a UI graphic until its release, even after the pointer
    /// left the UI: world input uses it so that a drag started on a page never pans the map.
    /// </summary>
    public bool pressStartedOverUI { get; private set; }

    public void SetSelectedGameObject(GameObject? go) => _selected = go;

    /// <summary>The pointer state of the current frame (read-only use by handlers and tests).</summary>
    public PointerEventData pointer => _pointer;

    /// <summary>This frame's hits under the pointer, topmost first.</summary>
    public IReadOnlyList<RaycastResult> hits
    {
        get
        {
            EnsureHits();
            return _hits;
        }
    }

    /// <summary>True when a raycast-target graphic of some canvas is under the pointer this frame.</summary>
    public bool IsPointerOverGameObject()
    {
        EnsureHits();
        return _hits.Count > 0;
    }

    public bool IsPointerOverGameObject(int pointerId) => IsPointerOverGameObject();

    /// <summary>Hit test at a screen point (origin top-left, y down), topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        UICanvasUpdate.RunOnce(Screen.size, 0);
        UIRaycaster.RaycastAll(screenPosition, results);
    }

    public void RaycastAll(PointerEventData data, List<RaycastResult> results) => RaycastAll(data.position, results);

    private void EnsureHits()
    {
        if (_hitFrame == Time.frameCount) return;
        _hitFrame = Time.frameCount;
        var input = host.GetOrAddSystem<InputSystem>();
        RaycastAll(input.mousePosition, _hits);
    }

    public override void EarlyUpdate()
    {
        // Nothing can point at the UI when nobody is there.
        if (host.Unseen)
        {
            // The frame's hits are this empty list: asking whether the pointer is over the UI
            // must not run the layout and ray casts the unseen frame skips.
            _hits.Clear();
            _hitFrame = Time.frameCount;
            return;
        }
        var input = host.GetOrAddSystem<InputSystem>();
        UICanvasUpdate.RunOnce(input.screenSize, 0);
        _hitFrame = Time.frameCount;
        UIRaycaster.RaycastAll(input.mousePosition, _hits);
        if (!sendEvents) return;
        Process(input);
    }

    public override void OnSceneUnloaded(Scene scene) => ResetPointer();

    private void ResetPointer()
    {
        _pointer.pointerPress = _pointer.rawPointerPress = _pointer.pointerDrag = _pointer.pointerEnter = null;
        _pointer.dragging = false;
        _pointer.eligibleForClick = false;
        _pointer.hovered.Clear();
    }

    private void Process(InputSystem input)
    {
        var d = _pointer;
        d.Reset();
        d.button = PointerEventData.InputButton.Left;
        d.delta = input.mouseDelta;
        d.position = input.mousePosition;
        d.scrollDelta = input.wheelDelta;
        d.pointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        var target = _hits.Count > 0 ? _hits[0].gameObject : null;

        if (input.GetButtonDown(0))
        {
            pressStartedOverUI = target != null;
            Press(d, target);
        }
        if (input.GetButton(0) && !input.GetButtonDown(0)) Drag(d);
        if (input.GetButtonUp(0)) Release(d, target);
        else if (!input.GetButton(0)) pressStartedOverUI = false;
        EnterExit(d, target);

        if (d.scrollDelta != Vector2.Zero && target != null)
            ExecuteEvents.ExecuteHierarchy(target, d, ExecuteEvents.scrollHandler);
    }

    private void Press(PointerEventData d, GameObject? target)
    {
        d.eligibleForClick = true;
        d.dragging = false;
        d.useDragThreshold = true;
        d.pressPosition = d.position;
        d.pointerPressRaycast = d.pointerCurrentRaycast;
        d.delta = Vector2.Zero;

        // Pressing enters the object even if no move happened yet.
        EnterExit(d, target);

        var pressed = ExecuteEvents.ExecuteHierarchy(target, d, ExecuteEvents.pointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        var now = Time.unscaledTime;
        if (pressed != null && ReferenceEquals(pressed, _lastClickObject) && now - _lastClickTime < multiClickTime) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        d.pointerPress = pressed;
        d.rawPointerPress = target;
        _selected = pressed;

        d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        if (d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.initializePotentialDrag);
    }

    private void Drag(PointerEventData d)
    {
        var travelled = (d.position - d.pressPosition).LengthSquared() >= (float)pixelDragThreshold * pixelDragThreshold;
        if (travelled) d.eligibleForClick = false;

        var dragTarget = d.pointerDrag;
        if (dragTarget == null) return;
        if (!d.dragging && (!d.useDragThreshold || travelled))
        {
            ExecuteEvents.Execute(dragTarget, d, ExecuteEvents.beginDragHandler);
            d.dragging = true;
        }
        if (!d.dragging) return;
        // The press belonged to something else (a button in a list): it is released, it will not click.
        if (d.pointerPress != null && !ReferenceEquals(d.pointerPress, dragTarget))
        {
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
        }
        if (d.delta != Vector2.Zero) ExecuteEvents.Execute(dragTarget, d, ExecuteEvents.dragHandler);
    }

    private void Release(PointerEventData d, GameObject? target)
    {
        var pressed = d.pointerPress;
        if (pressed != null) ExecuteEvents.Execute(pressed, d, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        if (pressed != null && d.eligibleForClick && ReferenceEquals(pressed, clickHandler))
        {
            ExecuteEvents.Execute(pressed, d, ExecuteEvents.pointerClickHandler);
            _lastClickObject = pressed;
            _lastClickTime = d.clickTime;
        }
        if (d.dragging && d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
        d.eligibleForClick = false;
        d.dragging = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
    }

    /// <summary>Clears the press at the end of the release frame (so world input still sees it on that frame).</summary>
    public override void LateUpdate()
    {
        var input = host.GetSystem<InputSystem>();
        if (input != null && !input.GetButton(0)) pressStartedOverUI = false;
    }

    private static void EnterExit(PointerEventData d, GameObject? target)
    {
        var old = d.pointerEnter;
        if (old is not null && old.destroyed) old = null;
        if (ReferenceEquals(old, target) && old != null) return;
        // Prune hovered objects that died.
        for (var i = d.hovered.Count - 1; i >= 0; i--)
            if (d.hovered[i].destroyed) d.hovered.RemoveAt(i);

        Transform? common = null;
        if (old != null && target != null)
        {
            for (var t = target.transform; t != null && common == null; t = t.parent)
                if (old.transform.IsChildOf(t)) common = t;
        }
        // Exit the old chain up to (not including) the common ancestor.
        if (old != null)
        {
            for (var t = old.transform; t != null && !ReferenceEquals(t, common); t = t.parent)
            {
                ExecuteEvents.Execute(t.gameObject, d, ExecuteEvents.pointerExitHandler);
                d.hovered.Remove(t.gameObject);
            }
        }
        d.pointerEnter = target;
        if (target == null) return;
        for (var t = target.transform; t != null && !ReferenceEquals(t, common); t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, d, ExecuteEvents.pointerEnterHandler);
            if (!d.hovered.Contains(t.gameObject)) d.hovered.Add(t.gameObject);
        }
    }
}
