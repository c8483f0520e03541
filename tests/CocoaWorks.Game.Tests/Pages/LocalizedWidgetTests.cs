/*
 * Checks that localized texts and images take the current language when they start and change
 * again when LocalizationControl switches it. Most tests put one widget on the fixture's canvas,
 * run a frame so that it starts, switch the language and read the result straight away. The last
 * test instead opens a real page and sweeps its texts in six languages. Failures that do not throw
 * in the test itself are looked for in the fixture's log and its list of problems.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Features.MainPage;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Presentation.Feedback;
using Object = CocoaWorks.Engine.Object;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Tests.Pages;

public sealed class LocalizedWidgetTests : IDisposable
{
    /// <summary>
    /// Tests count on a new fixture starting in English: several expect English text before any
    /// switch.
    /// </summary>
    private readonly PageFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looked up on each access instead of stored, because the layer belongs to the current test's
    /// fixture.
    /// </summary>
    private static Transform Canvas => CollectEffect.Layer()!;

    /// <summary>
    /// Starts with the text "before", so a test can tell a translated widget from an untouched one.
    /// The frame lets the component start and apply its id and arguments.
    /// </summary>
    private Text Widget(string id, params string[] args)
    {
        var t = Ui.CreateText("T", Canvas, "before", 38f, Color.white, new Vector2(400, 60));
        LocalizationText.Attach(t, id, args);
        _f.Frames(1);
        return t;
    }

    /// <summary>
    /// Japanese stands for a language without its own text here: the widget falls back to the
    /// English "Close".
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.German, "Schließen")]
    [InlineData(SystemLanguage.French, "Fermer")]
    [InlineData(SystemLanguage.ChineseSimplified, "关闭")]
    [InlineData(SystemLanguage.Japanese, "Close")]
    public void A_text_follows_the_language(SystemLanguage language, string text)
    {
        var t = Widget("general_close");
        Assert.Equal("Close", t.text);
        LocalizationControl.Instance.SetLanguage(language);
        // No frame runs after the switch, so the widget has to update within SetLanguage itself.
        Assert.Equal(text, t.text);
    }

    [Fact]
    public void Placeholders_are_filled_and_kept_across_language_changes()
    {
        // The argument is given only once; the widget must keep it and fill it into the new
        // pattern, "Lv. 7" becoming "Stufe 7".
        var t = Widget("general_level", "7");
        Assert.Equal("Lv. 7", t.text);
        LocalizationControl.Instance.SetLanguage(SystemLanguage.German);
        Assert.Equal("Stufe 7", t.text);
    }

    [Fact]
    public void An_unknown_id_is_logged_and_the_text_kept()
    {
        var t = Widget("no_such_text");
        Assert.Equal("before", t.text);
        // The message has two spaces between the language and the id, and the match is exact.
        Assert.True(_f.Log.Contains("[Localization] Error: English  no_such_text"));
    }

    [Fact]
    public void A_widget_without_a_text_is_left_alone()
    {
        var go = Ui.Create("Empty", Canvas).gameObject;
        var loc = go.AddComponent<LocalizationText>();
        // The id is valid, so the missing Text component is the only thing the widget has to cope
        // with.
        loc.id = "general_close";
        _f.Frames(1);
        LocalizationControl.Instance.SetLanguage(SystemLanguage.German);
        Assert.Null(loc.text);
        Assert.Empty(_f.Problems);
    }

    [Fact]
    public void Destroyed_widgets_stop_listening()
    {
        var t = Widget("general_close");
        Object.Destroy(t.gameObject);
        // The frame lets the destruction take effect before the switch; a widget still subscribed
        // would then act on a destroyed text and show up in Problems.
        _f.Frames(1);
        LocalizationControl.Instance.SetLanguage(SystemLanguage.German);
        Assert.Empty(_f.Problems);
    }

    [Fact]
    public void An_image_follows_the_language_and_falls_back_to_its_own()
    {
        var img = Ui.CreateImage("I", Canvas, Color.white, new Vector2(100, 100), 0f, GameIcons.Get(GameIcons.Coin));
        var loc = img.gameObject.AddComponent<LocalizationImage>();
        // Three cases are set up: German has a path and a size, Traditional Chinese a sprite
        // without a size, and Spanish nothing.
        loc.model.german.url = GameIcons.ResourcePrefix + GameIcons.Diamond;
        loc.model.german.size = new Vector2(160, 120);
        loc.model.chineseTraditional.sprite = GameIcons.Get(GameIcons.Chest);
        _f.Frames(1);
        Assert.Equal(GameIcons.Coin, img.sprite!.name);

        LocalizationControl.Instance.SetLanguage(SystemLanguage.German);
        Assert.Equal(GameIcons.Diamond, img.sprite!.name);
        Assert.Equal(new Vector2(160, 120), img.rectTransform.sizeDelta);

        LocalizationControl.Instance.SetLanguage(SystemLanguage.ChineseTraditional);
        Assert.Equal(GameIcons.Chest, img.sprite!.name);
        // German left the image at 160 by 120, so this proves that an entry without a size
        // restores the original 100 by 100.
        Assert.Equal(new Vector2(100, 100), img.rectTransform.sizeDelta);

        LocalizationControl.Instance.SetLanguage(SystemLanguage.Spanish);
        Assert.Equal(GameIcons.Coin, img.sprite!.name);
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.ChineseSimplified)]
    [InlineData(SystemLanguage.German)]
    [InlineData(SystemLanguage.French)]
    [InlineData(SystemLanguage.Portuguese)]
    [InlineData(SystemLanguage.Spanish)]
    public void Every_text_of_the_open_pages_is_found_in_every_language(SystemLanguage language)
    {
        // The language is set before the page opens, so its texts are looked up in that language
        // from the start.
        LocalizationControl.Instance.SetLanguage(language);
        Features.Upgrades.UpgradePage.Open("Plantation");
        _f.Seconds(0.5f);
        Assert.DoesNotContain(_f.Log.Lines, l => l.Message.StartsWith(LocalizationControl.ErrorPrefix, StringComparison.Ordinal));
        var texts = Object.FindObjectsOfType<LocalizationText>();
        // Assert.All passes on an empty sequence, so this guards against a sweep that checked
        // nothing.
        Assert.NotEmpty(texts);
        // Widgets without an id or a Text are skipped; the id is the failure message, naming the
        // entry that came out blank.
        Assert.All(texts.Where(t => t.id.Length > 0 && t.text != null), t => Assert.False(string.IsNullOrWhiteSpace(t.text!.text), t.id));
    }
}
