using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Localization;

/// <summary>Image of an image widget for one language: a sprite, or a resource path, and a size (zero = default).</summary>
public sealed class LocalizationImageSetting<TSprite> where TSprite : class
{
    public TSprite? sprite;
    public string url = "";
    public Vector2 size;
}

/// <summary>
/// The rules of a localized image widget, apart from the widget: which setting a language
/// uses and the fallbacks to the widget's own image and size.
/// </summary>
public sealed class LocalizationImageModel<TSprite> where TSprite : class
{
    public TSprite? _defaultSprite;
    public Vector2 _defaultSize;
    public LocalizationImageSetting<TSprite>? _currLang;

    public LocalizationImageSetting<TSprite> english = new();
    public LocalizationImageSetting<TSprite> chineseSimplified = new();
    public LocalizationImageSetting<TSprite> chineseTraditional = new();
    public LocalizationImageSetting<TSprite> japanese = new();
    public LocalizationImageSetting<TSprite> korean = new();
    public LocalizationImageSetting<TSprite> german = new();
    public LocalizationImageSetting<TSprite> french = new();
    public LocalizationImageSetting<TSprite> russian = new();

    /// <summary>On creation: remembers the widget's image and size as the defaults.</summary>
    public void Awake(TSprite? widgetSprite, Vector2 widgetSize)
    {
        _defaultSprite = widgetSprite;
        _defaultSize = widgetSize;
    }

    public LocalizationImageSetting<TSprite> SelectSetting(SystemLanguage code) => code switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => chineseSimplified,
        SystemLanguage.ChineseTraditional => chineseTraditional,
        SystemLanguage.French => french,
        SystemLanguage.German => german,
        SystemLanguage.Japanese => japanese,
        SystemLanguage.Korean => korean,
        SystemLanguage.Russian => russian,
        _ => english,
    };

    /// <summary>
    /// Image and size for a language: the setting's sprite, else the image at its path, else
    /// the default image (also when the path names nothing); its size when not zero, else the default.
    /// </summary>
    public (TSprite? Sprite, Vector2 Size) UpdateLang(SystemLanguage code, Func<string, TSprite?>? load = null)
    {
        var setting = SelectSetting(code);
        _currLang = setting;
        var sprite = setting.sprite;
        if (sprite == null && !string.IsNullOrEmpty(setting.url))
        {
            sprite = (load ?? Resources.Load<TSprite>)(setting.url);
        }
        sprite ??= _defaultSprite;
        var size = setting.size.Length() > 0 ? setting.size : _defaultSize;
        return (sprite, size);
    }
}
