namespace CocoaWorks.Engine.UI;

/// <summary>Tints of a control's target graphic per state (multiplied with the graphic's own colour).</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = Color.white,
        pressedColor = new Color(0.85f, 0.85f, 0.85f),
        disabledColor = new Color(0.74f, 0.74f, 0.74f, 1f),
    };
}

/// <summary>
/// Base of controls: an interactable flag (also gated by the canvas groups above), hover and
/// press tracking, and a colour tint of the <see cref="targetGraphic"/> per state.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum State { Normal, Highlighted, Pressed, Disabled }

    private bool _interactable = true;
    private Graphic? _tinted;

    /// <summary>The graphic whose colour shows the state (usually the control's own Image).</summary>
    public Graphic? targetGraphic;

    /// <summary>Tint by state; set <see cref="useColorTint"/> false to leave the graphic's colour alone.</summary>
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public bool useColorTint = true;

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public bool isPointerInside { get; private set; }
    public bool isPointerDown { get; private set; }

    /// <summary>Interactable itself, enabled, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(gameObject);

    public State currentState =>
        !IsInteractable() ? State.Disabled : isPointerDown ? State.Pressed : isPointerInside ? State.Highlighted : State.Normal;

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        if (_tinted != null) _tinted.stateTint = Color.white;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = IsInteractable();
    }

    public virtual void OnPointerUp(PointerEventData eventData) => isPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    /// <summary>The tint for the current state (multiplied into the target graphic when drawn).</summary>
    public Color StateTint() => currentState switch
    {
        State.Disabled => colors.disabledColor,
        State.Pressed => colors.pressedColor,
        State.Highlighted => colors.highlightedColor,
        _ => colors.normalColor,
    };

    protected override void LateUpdate()
    {
        // The tint is for the eye only.
        if (EngineHost.Current.Unseen) return;
        if (_tinted != null && !ReferenceEquals(_tinted, targetGraphic)) _tinted.stateTint = Color.white;
        _tinted = targetGraphic;
        if (targetGraphic == null) return;
        targetGraphic.stateTint = useColorTint ? StateTint() : Color.white;
    }
}
