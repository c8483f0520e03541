namespace CocoaWorks.Engine.UI;

/// <summary>
/// Sends UI events to the handler components of an object (or of its nearest ancestor that has
/// one, for the hierarchy forms). Handlers on disabled behaviours are skipped; an exception in a
/// handler is logged and does not stop the frame.
/// </summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> dragHandler = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IScrollHandler> scrollHandler = static (h, d) => h.OnScroll((PointerEventData)d);

    [ThreadStatic] private static List<Component>? _scratch;

    private static bool Eligible(Component c) =>
        !c._destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>Whether the object itself has an enabled handler of type T.</summary>
    public static bool CanHandleEvent<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go is null || go.destroyed || !go.activeInHierarchy) return false;
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && Eligible(comps[i])) return true;
        return false;
    }

    /// <summary>The object itself or its nearest ancestor that handles T; null when none does.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go is null) return null;
        for (var t = go.transform; t != null; t = t.parent)
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>Calls every enabled handler of type T on the object. Returns whether there was one.</summary>
    public static bool Execute<T>(GameObject? go, BaseEventData data, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        if (go is null || go.destroyed || !go.activeInHierarchy) return false;
        var list = _scratch ??= new List<Component>(8);
        var start = list.Count;
        // A handler may add or remove components: work on a snapshot (nested calls stack on the same list).
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && Eligible(comps[i])) list.Add(comps[i]);
        var any = list.Count > start;
        for (var i = start; i < list.Count; i++)
        {
            var c = list[i];
            if (!Eligible(c)) continue;
            try { functor((T)(object)c, data); }
            catch (Exception e) { Debug.LogError($"[EventSystem] {typeof(T).Name} on '{go.name}' failed: {e}"); }
        }
        list.RemoveRange(start, list.Count - start);
        return any;
    }

    /// <summary>Sends to the nearest object up the hierarchy that handles T; returns that object or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, BaseEventData data, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target == null) return null;
        Execute(target, data, functor);
        return target;
    }
}
