using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Localization;

namespace CocoaWorks.Game.Localization;

/// <summary>
/// Fills the text widget on its object from the text table by <see cref="id"/> (with
/// placeholders from <see cref="replaceParams"/>), with a font and size per language, and
/// renders again whenever the language changes. The rules live in <see cref="LocalizationTextModel{TFont}"/>.
/// </summary>
public sealed class LocalizationText : MonoBehaviour
{
    private Text? _txt;
    private bool _subscribed;

    /// <summary>The rules and settings (font names are the backend's font names).</summary>
    public readonly LocalizationTextModel<string> model = new();

    public string id
    {
        get => model.id;
        set => model.id = value ?? "";
    }

    public List<string> replaceParams => model.replaceParams;

    public bool preferredSize
    {
        get => model.preferredSize;
        set => model.preferredSize = value;
    }

    /// <summary>The text widget it fills (null when the object has none: the component then does nothing).</summary>
    public Text? text => _txt;

    // Made once with the widget, so subscribing on start and leaving on destroy make no delegate.
    private Action<SystemLanguage>? _onLang;

    protected override void Awake()
    {
        _onLang = UpdateLang;
        _txt = gameObject.GetComponent<Text>();
        if (_txt == null) return;
        var (font, size) = model.Awake(_txt.font, (int)MathF.Round(_txt.fontSize));
        _txt.font = font;
        if (size > 0) _txt.fontSize = size;
    }

    protected override void Start()
    {
        if (_txt == null) return;
        var control = LocalizationControl.Instance;
        if (model.RenderOnStart) UpdateLang(control.Language);
        control.OnLangChanged += _onLang ??= UpdateLang;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) LocalizationControl.Instance.OnLangChanged -= _onLang;
        _subscribed = false;
    }

    /// <summary>Renders for a language (the text itself always comes from the current language).</summary>
    public void UpdateLang(SystemLanguage code)
    {
        if (_txt == null) return;
        Apply(model.UpdateLang(code, LocalizationControl.Instance));
    }

    /// <summary>Renders now; the automatic first rendering is then skipped.</summary>
    public void Refresh()
    {
        if (_txt == null) return;
        Apply(model.Refresh(LocalizationControl.Instance));
    }

    /// <summary>Sets the id and the placeholder values and renders now.</summary>
    public void Set(string textId, params string[] args)
    {
        id = textId;
        model.replaceParams.Clear();
        model.replaceParams.AddRange(args);
        Refresh();
    }

    private void Apply(LocalizedText<string> result)
    {
        var t = _txt!;
        t.font = result.Font;
        if (result.FontSize > 0) t.fontSize = result.FontSize;
        if (result.Text == null) return;
        t.text = result.Text;
        if (preferredSize) t.SetNativeSize();
    }

    /// <summary>Adds the component to a text widget with an id (and placeholder values).</summary>
    public static LocalizationText Attach(Text widget, string textId, params string[] args)
    {
        var loc = widget.gameObject.AddComponent<LocalizationText>();
        loc.id = textId;
        loc.replaceParams.AddRange(args);
        return loc;
    }
}
