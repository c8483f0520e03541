using CocoaWorks.Engine;

namespace CocoaWorks.Game.Localization;

/// <summary>Font and size of a text widget for one language; none / 0 or less mean the defaults.</summary>
public sealed class LocalizationTextSetting<TFont> where TFont : class
{
    public TFont? font;
    public int fontSize;
}

/// <summary>What a text widget should show: its font and size, and its text (null = keep the text it has).</summary>
public readonly record struct LocalizedText<TFont>(TFont? Font, int FontSize, string? Text) where TFont : class;

/// <summary>
/// The rules of a localized text widget, apart from the widget itself: which setting a
/// language uses, the font and size fallbacks, the placeholders and the missing-id rule.
/// A thin component feeds it the widget's own font and size and applies what it returns.
/// </summary>
public sealed class LocalizationTextModel<TFont> where TFont : class
{
    /// <summary>Font used when a language's setting has none.</summary>
    public TFont? defaultFont;
    /// <summary>Size used when a language's setting has none; below 0 takes the widget's own size.</summary>
    public int defaultFontSize = -1;
    /// <summary>Values for the placeholders, in order; empty for none.</summary>
    public List<string> replaceParams = new();
    /// <summary>Text id; empty leaves the text unchanged (only font and size follow the language).</summary>
    public string id = "";
    /// <summary>Resize the widget to fit its text.</summary>
    public bool preferredSize;

    public LocalizationTextSetting<TFont> english = new();
    public LocalizationTextSetting<TFont> chineseSimplified = new();
    public LocalizationTextSetting<TFont> german = new();
    public LocalizationTextSetting<TFont> french = new();
    public LocalizationTextSetting<TFont> portuguese = new();
    public LocalizationTextSetting<TFont> spanish = new();

    /// <summary>The setting chosen for the current language.</summary>
    public LocalizationTextSetting<TFont>? _currLang;

    private bool _rendered;

    /// <summary>False once <see cref="Refresh"/> has rendered it: the first automatic rendering is then skipped.</summary>
    public bool RenderOnStart => !_rendered;

    /// <summary>
    /// On creation: takes the widget's size and font as the defaults where none are set and
    /// returns the font and size the widget should have from now on.
    /// </summary>
    public (TFont? Font, int FontSize) Awake(TFont? widgetFont, int widgetFontSize)
    {
        if (defaultFontSize < 0) defaultFontSize = widgetFontSize;
        defaultFont ??= widgetFont;
        return (defaultFont, defaultFontSize);
    }

    public LocalizationTextSetting<TFont> SelectSetting(SystemLanguage code) => code switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => chineseSimplified,
        SystemLanguage.French => french,
        SystemLanguage.German => german,
        SystemLanguage.Portuguese => portuguese,
        SystemLanguage.Spanish => spanish,
        _ => english,
    };

    /// <summary>
    /// Font, size and text for a language. The text comes from the control's current language;
    /// an id without text is logged and leaves the widget's text as it is.
    /// </summary>
    public LocalizedText<TFont> UpdateLang(SystemLanguage code, LocalizationControl control)
    {
        var setting = SelectSetting(code);
        _currLang = setting;
        var font = setting.font ?? defaultFont;
        var size = setting.fontSize > 0 ? setting.fontSize : defaultFontSize;
        if (string.IsNullOrEmpty(id)) return new LocalizedText<TFont>(font, size, null);

        var lang = control.Language;
        var text = control.GetStringByLang(id, lang);
        if (string.IsNullOrEmpty(text))
        {
            Debug.LogError(LocalizationControl.ErrorPrefix + SystemLanguages.Name(lang) + "  " + id);
            return new LocalizedText<TFont>(font, size, null);
        }
        if (replaceParams.Count > 0) text = TextFormat.Fill(text, replaceParams);
        return new LocalizedText<TFont>(font, size, text);
    }

    /// <summary>Renders now in the current language and marks the text as rendered.</summary>
    public LocalizedText<TFont> Refresh(LocalizationControl control)
    {
        _rendered = true;
        return UpdateLang(control.Language, control);
    }
}
