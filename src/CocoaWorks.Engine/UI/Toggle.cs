/*
 * Keeps an on/off state and, through an optional group, makes toggles exclude one another. Clicks,
 * the isOn property and silent changes all go through Toggle.Set, which may refuse, stores the
 * state, has the group turn the others off, updates the graphic and then calls listeners. The
 * group turns the others off through the same path, so their graphics and events follow too.
 * Toggles enter and leave the group's list through the group property and on destruction.
 */
namespace CocoaWorks.Engine.UI;

/// <summary>An on/off control: a click flips <see cref="isOn"/> (unless its group forbids switching the last one off).</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public readonly UIEvent<bool> onValueChanged = new();

    /// <summary>Shown while on (its enabled flag follows <see cref="isOn"/>).</summary>
    public Graphic? graphic;

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            if (_group == null) return;
            _group.Register(this);
            // A toggle that joins while on wins: the group's other toggles go off and their
            // listeners are told.
            if (_isOn) _group.NotifyToggleOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        isOn = !isOn;
    }

    /// <summary>
    /// Set returns early when the value is unchanged, so a toggle that was never switched needs
    /// this to hide its graphic.
    /// </summary>
    protected override void Start() => ShowState();

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // Refuses silently: the state stays on and no listener runs.
        if (!value && _group != null && !_group.allowSwitchOff && _group.IsOnlyOn(this)) return;
        // Stored before the group is told, so listeners of the toggles going off already see this
        // one on. With A on, clicking B tells A's listeners false first, then B's listeners true.
        _isOn = value;
        if (value) _group?.NotifyToggleOn(this, notify);
        ShowState();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowState()
    {
        if (graphic != null) graphic.enabled = _isOn;
    }

    protected override void OnDestroy() => _group?.Unregister(this);
}

/// <summary>At most one toggle of the group is on; with <see cref="allowSwitchOff"/> false, exactly one stays on.</summary>
public class ToggleGroup : UIBehaviour
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>
    /// When false, the last toggle that is on cannot be turned off; it does not turn one on in a
    /// group that has none.
    /// </summary>
    public bool allowSwitchOff;

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    /// <summary>
    /// Looks only at the other toggles; the caller has already checked that this one is on.
    /// </summary>
    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in _toggles)
            if (!ReferenceEquals(o, t) && o.isOn) return false;
        return true;
    }

    internal void NotifyToggleOn(Toggle on, bool notify = true)
    {
        // Turning the others off must not be blocked by the "keep one on" rule.
        var keep = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            // Listeners run inside this loop and may change the list, which would make a foreach
            // throw.
            for (var i = 0; i < _toggles.Count; i++)
            {
                var t = _toggles[i];
                if (ReferenceEquals(t, on) || !t.isOn) continue;
                if (notify) t.isOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally { allowSwitchOff = keep; }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.isOn) return true;
        return false;
    }

    public Toggle? GetFirstActiveToggle()
    {
        foreach (var t in _toggles) if (t.isOn) return t;
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var keep = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            // Iterates over a copy, since listeners may register or unregister toggles meanwhile.
            foreach (var t in _toggles.ToArray())
                if (sendCallback) t.isOn = false;
                else t.SetIsOnWithoutNotify(false);
        }
        finally { allowSwitchOff = keep; }
    }
}
