/*
 * Tests the models behind localized text and image widgets, without any real widget. Small private
 * Font and Sprite classes fill the generic type parameters. A model first takes the widget's own
 * look in Awake, then UpdateLang or Refresh picks the setting for a language and returns what the
 * widget should show. Texts come from a LocalizationControl built on the fixture's table, while
 * images come from a load function passed in by the test.
 */
using System.Numerics;
using CocoaWorks.Game.Localization;
using static CocoaWorks.Game.Tests.Localization.LocalizationFixture;

namespace CocoaWorks.Game.Tests.Localization;

public sealed class LocalizationWidgetModelTests : IDisposable
{
    /// <summary>
    /// Has no equality of its own, so assertions compare instances. The name only makes failure
    /// messages readable.
    /// </summary>
    private sealed class Font(string name)
    {
        public override string ToString() => name;
    }

    private sealed class Sprite(string name)
    {
        public override string ToString() => name;
    }

    private readonly LocalizationFixture _f = new();
    private readonly Font _widgetFont = new("widget");
    private readonly Font _cjk = new("cjk");

    public LocalizationWidgetModelTests()
    {
        _f.WriteTable("Localization", "[" + string.Join(",",
            Row("title", "Shop", "商店", "Laden", "Boutique", "Loja", "Tienda"),
            Row("level", "Lv. {0}", "{0}级", "Stufe {0}", "Niv. {0}", "Nív. {0}", "Nv. {0}"),
            Row("away", "{0}h {1}m", "{0}小时{1}分")) + "]");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Gives a model whose only special setting is simplified Chinese, with font cjk at size 30.
    /// Other languages fall back to the widget's font at 24, taken over in Awake.
    /// </summary>
    private LocalizationTextModel<Font> TextModel(string id)
    {
        var model = new LocalizationTextModel<Font> { id = id };
        model.chineseSimplified.font = _cjk;
        model.chineseSimplified.fontSize = 30;
        model.Awake(_widgetFont, 24);
        return model;
    }

    /// <summary>
    /// Text has no separate look for traditional Chinese, Japanese or Russian: the first shares the
    /// simplified setting, the others use English. This differs from images, tested next.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Chinese, "chineseSimplified")]
    [InlineData(SystemLanguage.ChineseSimplified, "chineseSimplified")]
    [InlineData(SystemLanguage.ChineseTraditional, "chineseSimplified")]
    [InlineData(SystemLanguage.French, "french")]
    [InlineData(SystemLanguage.German, "german")]
    [InlineData(SystemLanguage.Portuguese, "portuguese")]
    [InlineData(SystemLanguage.Spanish, "spanish")]
    [InlineData(SystemLanguage.English, "english")]
    [InlineData(SystemLanguage.Japanese, "english")]
    [InlineData(SystemLanguage.Russian, "english")]
    public void Text_settings_are_chosen_by_code(SystemLanguage code, string field)
    {
        var model = new LocalizationTextModel<Font>();
        // The field is found by name at run time, so renaming a setting field breaks these tests
        // without a compile error. Comparing with Assert.Same matters because fresh settings hold
        // equal values.
        var expected = typeof(LocalizationTextModel<Font>).GetField(field)!.GetValue(model);
        Assert.Same(expected, model.SelectSetting(code));
    }

    /// <summary>
    /// Images have their own settings for traditional Chinese, Japanese, Korean and Russian, but
    /// Portuguese and Spanish fall back to English, the reverse of the text model.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Chinese, "chineseSimplified")]
    [InlineData(SystemLanguage.ChineseSimplified, "chineseSimplified")]
    [InlineData(SystemLanguage.ChineseTraditional, "chineseTraditional")]
    [InlineData(SystemLanguage.Japanese, "japanese")]
    [InlineData(SystemLanguage.Korean, "korean")]
    [InlineData(SystemLanguage.Russian, "russian")]
    [InlineData(SystemLanguage.French, "french")]
    [InlineData(SystemLanguage.German, "german")]
    [InlineData(SystemLanguage.Portuguese, "english")]
    [InlineData(SystemLanguage.Spanish, "english")]
    [InlineData(SystemLanguage.English, "english")]
    public void Image_settings_are_chosen_by_code(SystemLanguage code, string field)
    {
        var model = new LocalizationImageModel<Sprite>();
        var expected = typeof(LocalizationImageModel<Sprite>).GetField(field)!.GetValue(model);
        Assert.Same(expected, model.SelectSetting(code));
    }

    [Fact]
    public void Awake_takes_the_widgets_font_and_size_when_none_are_set()
    {
        var model = new LocalizationTextModel<Font>();
        // Awake returns the look the widget should have and also records it, so later languages
        // without their own setting can return to it.
        Assert.Equal((_widgetFont, 24), model.Awake(_widgetFont, 24));
        Assert.Same(_widgetFont, model.defaultFont);
        Assert.Equal(24, model.defaultFontSize);
    }

    [Fact]
    public void Awake_keeps_set_defaults_for_the_widget_to_apply()
    {
        var own = new Font("own");
        var model = new LocalizationTextModel<Font> { defaultFont = own, defaultFontSize = 40 };
        // Defaults set beforehand win over the widget's 24, so the returned pair must be applied
        // to the widget.
        Assert.Equal((own, 40), model.Awake(_widgetFont, 24));
    }

    [Fact]
    public void A_language_setting_overrides_font_and_size_and_others_use_the_defaults()
    {
        var model = TextModel("title");
        var zh = model.UpdateLang(SystemLanguage.ChineseSimplified, _f.Create());
        Assert.Equal((_cjk, 30), (zh.Font, zh.FontSize));
        Assert.Same(model.chineseSimplified, model._currLang);

        var de = model.UpdateLang(SystemLanguage.German, _f.Create());
        // Going from Chinese to German must bring back the default font and size; otherwise the
        // look of the previous language would stick.
        Assert.Equal((_widgetFont, 24), (de.Font, de.FontSize));
    }

    [Fact]
    public void The_text_comes_from_the_current_language()
    {
        // The control's language and the code given to UpdateLang are set to the same value
        // throughout, as the code selects the look and the control supplies the text.
        _f.Store.SetInt(LocalizationControl.SAVE_KEY, (int)SystemLanguage.Spanish);
        var control = _f.Create();
        Assert.Equal("Tienda", TextModel("title").UpdateLang(SystemLanguage.Spanish, control).Text);
        control.SetLanguage(SystemLanguage.ChineseSimplified);
        Assert.Equal("商店", TextModel("title").UpdateLang(SystemLanguage.ChineseSimplified, control).Text);
    }

    [Fact]
    public void Placeholders_are_filled_in_order()
    {
        var model = TextModel("away");
        // Position in the list decides the placeholder: "2" fills {0} and "5" fills {1}.
        model.replaceParams.AddRange(new[] { "2", "5" });
        Assert.Equal("2h 5m", model.UpdateLang(SystemLanguage.English, _f.Create()).Text);
    }

    [Fact]
    public void An_empty_id_changes_only_font_and_size()
    {
        var model = TextModel("");
        var result = model.UpdateLang(SystemLanguage.ChineseTraditional, _f.Create());
        // A null text tells the widget to leave its text alone, unlike an empty string, which
        // would clear it. Font and size are still returned, and nothing is logged, since having no
        // id is allowed.
        Assert.Null(result.Text);
        Assert.Equal((_cjk, 30), (result.Font, result.FontSize));
        Assert.Empty(_f.Log.Lines);
    }

    [Fact]
    public void An_unknown_id_logs_the_language_and_id_and_keeps_the_text()
    {
        _f.Store.SetInt(LocalizationControl.SAVE_KEY, (int)SystemLanguage.French);
        var result = TextModel("ui_nothing").UpdateLang(SystemLanguage.French, _f.Create());
        Assert.Null(result.Text);
        // The match is exact, including the two spaces between language and id.
        Assert.Contains(_f.Log.Lines, l => l.Message == "[Localization] Error: French  ui_nothing");
    }

    [Fact]
    public void Refresh_renders_now_and_skips_the_automatic_first_rendering()
    {
        var model = TextModel("level");
        model.replaceParams.Add("7");
        Assert.True(model.RenderOnStart);
        Assert.Equal("Lv. 7", model.Refresh(_f.Create()).Text);
        // Refresh clears the flag so that the first automatic rendering does not follow and repeat
        // the work.
        Assert.False(model.RenderOnStart);
    }

    [Fact]
    public void Images_use_the_sprite_then_the_path_then_the_default()
    {
        var fallback = new Sprite("default");
        var loaded = new Sprite("loaded");
        var model = new LocalizationImageModel<Sprite>();
        // The default sprite and the size 100 by 50 recorded here serve each setting that leaves
        // its own unset.
        model.Awake(fallback, new Vector2(100, 50));
        model.japanese.sprite = new Sprite("jp");
        model.chineseTraditional.url = "UI/Sprites/title_tw";
        model.chineseTraditional.size = new Vector2(300, 80);
        model.russian.url = "UI/Sprites/none";
        // Knows a single path and returns null for others, which stands for an image that cannot
        // be loaded.
        Sprite? Load(string path) => path == "UI/Sprites/title_tw" ? loaded : null;

        // Four cases in turn: Japanese has a sprite and needs no loading; traditional Chinese
        // loads its path and brings its own size; Russian has a path that loads nothing; English
        // has neither. The last two get the default.
        Assert.Equal((model.japanese.sprite, new Vector2(100, 50)), model.UpdateLang(SystemLanguage.Japanese, Load));
        Assert.Equal((loaded, new Vector2(300, 80)), model.UpdateLang(SystemLanguage.ChineseTraditional, Load));
        Assert.Equal((fallback, new Vector2(100, 50)), model.UpdateLang(SystemLanguage.Russian, Load));
        Assert.Equal((fallback, new Vector2(100, 50)), model.UpdateLang(SystemLanguage.English, Load));
        Assert.Same(model.english, model._currLang);
    }
}
