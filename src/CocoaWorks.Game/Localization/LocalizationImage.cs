using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Localization;

namespace CocoaWorks.Game.Localization;

/// <summary>
/// Swaps the image (and size) of the image widget on its object per language, and again
/// whenever the language changes. The rules live in <see cref="LocalizationImageModel{TSprite}"/>.
/// </summary>
public sealed class LocalizationImage : MonoBehaviour
{
    private Image? _img;
    private bool _subscribed;

    public readonly LocalizationImageModel<Sprite> model = new();

    /// <summary>How a setting's path is loaded (resources by default).</summary>
    public Func<string, Sprite?>? load;

    public Image? image => _img;

    // Made once with the widget, so subscribing on start and leaving on destroy make no delegate.
    private Action<SystemLanguage>? _onLang;

    protected override void Awake()
    {
        _onLang = UpdateLang;
        _img = gameObject.GetComponent<Image>();
        if (_img == null) return;
        model.Awake(_img.sprite, _img.rectTransform.sizeDelta);
    }

    protected override void Start()
    {
        if (_img == null) return;
        var control = LocalizationControl.Instance;
        UpdateLang(control.Language);
        control.OnLangChanged += _onLang ??= UpdateLang;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) LocalizationControl.Instance.OnLangChanged -= _onLang;
        _subscribed = false;
    }

    public void UpdateLang(SystemLanguage code)
    {
        if (_img == null) return;
        var (sprite, size) = model.UpdateLang(code, load);
        _img.sprite = sprite;
        if (size != Vector2.Zero) _img.rectTransform.sizeDelta = size;
    }
}
