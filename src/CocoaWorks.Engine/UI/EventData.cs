using System.Numerics;

namespace CocoaWorks.Engine.UI;

/// <summary>Marker of every UI event handler interface.</summary>
public interface IEventSystemHandler { }

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
/// <summary>A press and release on the same object without a drag past the threshold.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
/// <summary>Sent on press to the object that would receive a drag (scroll views stop their inertia here).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

/// <summary>One hit of a pointer hit test.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;
    public Vector2 screenPosition;
    /// <summary>Root canvas sorting order.</summary>
    public int sortingOrder;
    /// <summary>Drawing position inside all canvases (higher = drawn later = on top).</summary>
    public int depth;

    public readonly bool isValid => gameObject is not null && !gameObject.destroyed;
}

public abstract class BaseEventData
{
    public bool used { get; private set; }
    public void Use() => used = true;
    public void Reset() => used = false;
    public GameObject? selectedObject;
}

/// <summary>What handlers learn about the pointer. Positions are screen pixels, origin top-left, y down.</summary>
public sealed class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1 }

    public int pointerId;
    public Vector2 position;
    /// <summary>Pointer movement since the previous frame.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public InputButton button;
    /// <summary>Consecutive clicks on the same object (double click = 2).</summary>
    public int clickCount;
    public float clickTime;
    /// <summary>The object that received the press (the one a click goes to), if any.</summary>
    public GameObject? pointerPress;
    /// <summary>The object first hit under the press, before bubbling.</summary>
    public GameObject? rawPointerPress;
    /// <summary>The object receiving drag events, if any.</summary>
    public GameObject? pointerDrag;
    /// <summary>The object under the pointer that last got an enter event.</summary>
    public GameObject? pointerEnter;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public bool eligibleForClick;
    public bool dragging;
    public bool useDragThreshold = true;
    /// <summary>Objects the pointer is inside (innermost first).</summary>
    public readonly List<GameObject> hovered = new();

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}
