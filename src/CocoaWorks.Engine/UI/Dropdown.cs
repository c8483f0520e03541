/*
 * Keeps a chosen index into an editable list of options and builds a temporary popup to change it.
 * A left click reaches Show, which creates a full-canvas blocker and then a scrolling list under
 * the root canvas; a row click goes through Choose to Set, and both Choose and the blocker end in
 * Hide. Set clamps the index, updates the caption and raises the event, so callers add options
 * before setting a value. The popup lives outside this control's own hierarchy, so disabling or
 * destroying the control must close it explicitly.
 */
using System.Numerics;

namespace CocoaWorks.Engine.UI;

/// <summary>
/// A choice among options: a click opens a list (over everything, with a full-screen catcher
/// behind it that closes it); a click on an item sets <see cref="value"/> and closes the list.
/// The caption shows the chosen option's text.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public OptionData() { }
        public OptionData(string text) => this.text = text;
        public OptionData(string text, Sprite? image)
        {
            this.text = text;
            this.image = image;
        }

        public string text = "";
        public Sprite? image;
    }

    /// <summary>
    /// Can fall out of range when the public options list is edited directly, so readers check it
    /// before indexing.
    /// </summary>
    private int _value;
    private RectTransform? _blocker;
    private RectTransform? _list;

    public readonly List<OptionData> options = new();
    public readonly UIEvent<int> onValueChanged = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Text? captionText;
    public Image? captionImage;

    // List look (canvas units).
    public float itemHeight = 96f;
    public float listMaxHeight = 600f;
    public float fontSize = 38f;
    public Color listColor = Color.Hex("#FFF8EC");
    public Color listEdgeColor = Color.Hex("#8B5A2B");
    public Color itemColor = Color.Hex("#FFF8EC");
    public Color selectedItemColor = Color.Hex("#FFE0B2");
    public Color itemTextColor = Color.Hex("#3E2723");
    public float cornerRadius = 24f;

    /// <summary>The chosen option's index (clamped to the options).</summary>
    public int value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public bool isExpanded => _list != null && !_list.destroyed;

    /// <summary>The open list's root while it shows (items are its children's children).</summary>
    public RectTransform? listRoot => isExpanded ? _list : null;

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    public void AddOptions(List<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(List<OptionData> list)
    {
        options.AddRange(list);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        // Writes the field directly, so clearing the options does not raise onValueChanged.
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // An index outside the options gives null, which blanks the caption instead of throwing.
        var o = _value >= 0 && _value < options.Count ? options[_value] : null;
        if (captionText != null) captionText.text = o?.text ?? "";
        if (captionImage != null)
        {
            captionImage.sprite = o?.image;
            captionImage.enabled = o?.image != null;
        }
    }

    protected override void Start() => RefreshShownValue();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        if (isExpanded) Hide();
        else Show();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The list hangs under the root canvas, so it would stay on screen if only this control
        // were disabled.
        Hide();
    }

    protected override void OnDestroy() => Hide();

    /// <summary>Opens the list under the root canvas, below the control (above it when there is no room below).</summary>
    public void Show()
    {
        if (isExpanded || options.Count == 0 || !hasRectTransform) return;
        var canvas = GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas == null) return;
        var root = canvas.rectTransform;

        // The blocker is created before the list so that the list lies over it and rows receive
        // their own clicks.
        _blocker = UI.Create("Dropdown Blocker", root);
        UI.Stretch(_blocker);
        var catcher = _blocker.gameObject.AddComponent<Image>();
        catcher.color = Color.clear;
        var close = _blocker.gameObject.AddComponent<Button>();
        close.useColorTint = false;
        close.onClick.AddListener(Hide);

        // Place the list in the canvas's own space, under the control's rectangle.
        Span<Vector3> corners = stackalloc Vector3[4];
        rectTransform.GetWorldCorners(corners);
        var inv = root.worldToLocalMatrix;
        var bl = Vector3.Transform(corners[0], inv);
        var tr = Vector3.Transform(corners[2], inv);
        var width = tr.X - bl.X;
        // With 96-unit rows, 3 options give 288, while 10 give 960 and are capped at 600; the rest
        // is reached by scrolling.
        var height = MathF.Min(options.Count * itemHeight, listMaxHeight);
        var canvasRect = root.rect;
        // With bl.Y at -100 and yMin at -540, a 288 list ends at -388 and opens below; a 600 list
        // would end at -700, so it opens above.
        var below = bl.Y - height >= canvasRect.yMin;
        var top = below ? bl.Y : tr.Y + height;

        _list = UI.Create("Dropdown List", root);
        // The top-left pivot makes the anchored position the list's top edge, which is why opening
        // above adds the height to tr.Y.
        _list.pivot = new Vector2(0f, 1f);
        _list.sizeDelta = new Vector2(width, height);
        // Centre anchors: the anchored position is the position in the canvas's own space.
        _list.anchoredPosition = new Vector2(bl.X, top);
        var bg = _list.gameObject.AddComponent<Image>();
        bg.color = listColor;
        bg.cornerRadius = cornerRadius;
        bg.outlineWidth = 6f;
        bg.outlineColor = listEdgeColor;
        bg.shadowOffset = new Vector2(0f, -8f);
        bg.shadowColor = new Color(0f, 0f, 0f, 0.25f);

        var scroll = ScrollList.Create("Items", _list, vertical: true, spacing: 0f);
        scroll.movementType = ScrollRect.MovementType.Clamped;
        for (var i = 0; i < options.Count; i++)
        {
            var row = scroll.AddItem("Item " + i, itemHeight);
            var img = row.gameObject.AddComponent<Image>();
            img.color = i == _value ? selectedItemColor : itemColor;
            var btn = row.gameObject.AddComponent<Button>();
            // A for loop shares one i among its lambdas; without this copy every row would choose
            // options.Count.
            var index = i;
            btn.onClick.AddListener(() => Choose(index));
            var label = UI.Create("Text", row);
            UI.Stretch(label, 24f);
            var txt = label.gameObject.AddComponent<Text>();
            txt.text = options[i].text;
            txt.fontSize = fontSize;
            txt.color = itemTextColor;
            txt.alignment = TextAnchor.MiddleLeft;
            txt.raycastTarget = false;
        }
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>Closes the list (nothing when it is closed).</summary>
    public void Hide()
    {
        if (_list != null && !_list.destroyed)
        {
            // Deactivating first stops event delivery at once, whenever the destruction takes
            // effect.
            _list.gameObject.SetActive(false);
            Destroy(_list.gameObject);
        }
        if (_blocker != null && !_blocker.destroyed)
        {
            _blocker.gameObject.SetActive(false);
            Destroy(_blocker.gameObject);
        }
        _list = null;
        _blocker = null;
    }

    private void Choose(int index)
    {
        // Listeners run while the list is still open. Picking the current option raises nothing
        // but still closes the list.
        value = index;
        Hide();
    }

    private void Set(int v, bool notify)
    {
        // Empty options are handled apart because Math.Clamp throws when the maximum is -1. With 3
        // options, 7 becomes 2 and -4 becomes 0.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == _value) return;
        // The field and caption change before the event, so listeners already read the new value.
        _value = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }
}
