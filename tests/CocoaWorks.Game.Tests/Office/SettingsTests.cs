using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Popups;
using CocoaWorks.Game.Features.Settings;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Tests.Pages;

namespace CocoaWorks.Game.Tests.Office;

public sealed class SettingsTests : IDisposable
{
    private readonly PageFixture _fx = new();

    public void Dispose()
    {
        SettingPage.UrlOpener = static _ => false;
        Canvas.userScale = 1f;
        _fx.Dispose();
    }

    private SettingPage Open()
    {
        var page = _fx.Pages.PushPanel(UIType.SettingPage)!.GetComponent<SettingPage>()!;
        _fx.Seconds(0.5f);
        return page;
    }

    [Theory]
    [InlineData(SystemLanguage.English, 0)]
    [InlineData(SystemLanguage.French, 1)]
    [InlineData(SystemLanguage.German, 2)]
    [InlineData(SystemLanguage.Portuguese, 3)]
    [InlineData(SystemLanguage.Spanish, 4)]
    [InlineData(SystemLanguage.ChineseSimplified, 5)]
    [InlineData(SystemLanguage.ChineseTraditional, 5)]
    [InlineData(SystemLanguage.Chinese, 5)]
    [InlineData(SystemLanguage.Russian, 0)]
    public void Each_language_has_its_place_in_the_list(SystemLanguage language, int index)
    {
        Assert.Equal(index, SettingPage.IndexOf(language));
    }

    [Theory]
    [InlineData(5, SystemLanguage.ChineseSimplified)]
    [InlineData(2, SystemLanguage.German)]
    [InlineData(0, SystemLanguage.English)]
    public void Choosing_a_language_saves_it_and_every_open_page_speaks_it_at_once(int index, SystemLanguage expected)
    {
        LocalizationControl.Store = PlayerPrefsSQL.Store;
        LocalizationControl.Instance.SetLanguage(SystemLanguage.French);
        var mainTexts = _fx.Main.GetComponentsInChildren<LocalizationText>();
        Assert.NotEmpty(mainTexts);
        var page = Open();

        page.localizationDropdown!.value = index;
        _fx.Frames(2);

        Assert.Equal(expected, LocalizationControl.Instance.Language);
        Assert.Equal((int)expected, PlayerPrefsSQL.Store.GetInt(LocalizationControl.SAVE_KEY, -1));
        var checkedTexts = 0;
        foreach (var t in mainTexts.Concat(page.GetComponentsInChildren<LocalizationText>()))
        {
            if (string.IsNullOrEmpty(t.id) || t.replaceParams.Count > 0 || t.text == null) continue;
            Assert.Equal(LocalizationControl.Instance.GetStringByLang(t.id, expected), t.text.text);
            checkedTexts++;
        }
        Assert.True(checkedTexts > 5);
        Assert.StartsWith(LocalizationControl.Instance.GetStringByLang("ui_userid", expected), page.txtUserId!.text);
    }

    [Fact]
    public void Sound_off_is_saved_and_applied_again_at_the_next_start()
    {
        var page = Open();
        Assert.True(SettingPage.SoundEnable);
        page.OnSoundClicked();
        Assert.False(SettingPage.SoundEnable);
        Assert.Equal(0, SaveKeys.SoundEnable.Get());
        Assert.Equal(0f, AudioManager.Instance.volume);
        Assert.False(page.textOn!.activeSelf);
        Assert.True(page.textOff!.activeSelf);

        AudioManager.Instance.volume = 1f; // a new start
        SettingPage.Init();
        Assert.Equal(0f, AudioManager.Instance.volume);
    }

    [Theory]
    [InlineData("https://cocoaworks.game/privacy", true)]
    [InlineData("http://cocoaworks.game/privacy", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url; rm -rf /", false)]
    [InlineData("", false)]
    public void Only_absolute_https_links_are_opened(string url, bool opened)
    {
        var seen = new List<Uri>();
        SettingPage.UrlOpener = u => { seen.Add(u); return true; };
        Assert.Equal(opened, SettingPage.OpenURL(url));
        Assert.Equal(opened ? 1 : 0, seen.Count);
    }

    [Theory]
    [InlineData(100, 1, 105)]
    [InlineData(125, 1, 125)]
    [InlineData(80, -1, 80)]
    [InlineData(500, 0, 125)]   // a damaged saved scale is held in range
    [InlineData(-3, 2, 90)]
    public void The_ui_scale_steps_within_its_range_and_is_kept(int saved, int steps, int expected)
    {
        SaveKeys.UiScale.Set(saved);
        Assert.Equal(expected, DisplaySettings.StepScale(steps));
        Assert.Equal(expected, SaveKeys.UiScale.Get());
        Assert.Equal(expected / 100f, Canvas.userScale, 3);
    }

    [Theory]
    [InlineData(720, 1280, 0, true)]
    [InlineData(100, 1280, 0, false)]   // too small: ignored
    [InlineData(720, 99999, 0, false)]  // damaged: ignored
    [InlineData(720, 1280, 1, true)]
    public void The_saved_window_comes_back_at_start(int w, int h, int full, bool sized)
    {
        SaveKeys.WindowWidth.Set(w);
        SaveKeys.WindowHeight.Set(h);
        SaveKeys.FullScreen.Set(full);
        Screen.requestedSize = null;
        Screen.requestedFullScreen = null;
        DisplaySettings.Apply();
        Assert.Equal(sized ? (w, h) : null, Screen.requestedSize);
        Assert.Equal(full == 1 ? true : null, Screen.requestedFullScreen);
        Screen.Reset();
    }

    [Fact]
    public void A_confirmation_acts_only_on_yes_and_only_once()
    {
        var page = Open();
        var box = page.confirm!;
        var done = 0;

        box.Ask("ui_setting_wipe_confirm", () => done++);
        Assert.True(box.gameObject.activeSelf);
        box.No();
        Assert.Equal(0, done);

        box.Ask("ui_setting_wipe_confirm", () => done++);
        box.Yes();
        box.Yes();
        Assert.Equal(1, done);
        Assert.False(box.gameObject.activeSelf);
    }

#if DEBUG
    [Fact]
    public void The_wipe_in_the_development_panel_asks_first()
    {
        var page = Open();
        SaveKeys.GameDiam.Set(42);
        page.ClearServerData();
        Assert.True(page.confirm!.IsAsking);
        page.confirm.No();
        Assert.Equal(42, SaveKeys.GameDiam.Get());
    }
#endif
}

public sealed class RestoreListTests
{
    [Fact]
    public void The_kept_saves_are_read_newest_first_and_a_bad_row_is_skipped()
    {
        var text = "{\"versions\":[" +
            "{\"id\":3,\"uploadedAt\":\"2026-12-20T10:00:00Z\",\"version\":30,\"coins\":1500.5,\"current\":false}," +
            "{\"id\":7,\"uploadedAt\":\"2026-12-25T09:30:00Z\",\"version\":70,\"coins\":99,\"current\":true}," +
            "{\"id\":\"x\",\"uploadedAt\":\"2026-12-21T10:00:00Z\"}," +
            "{\"id\":5,\"uploadedAt\":\"yesterday\"}," +
            "{\"id\":4,\"uploadedAt\":\"2026-12-22T08:00:00Z\",\"version\":40,\"coins\":null,\"current\":false}]}";
        var saves = RestorePanel.Parse(text)!;
        Assert.Equal(new long[] { 7, 4, 3 }, saves.Select(s => s.Id));
        Assert.True(saves[0].Current);
        Assert.Null(saves[1].Coins);
        Assert.Equal(1500.5, saves[2].Coins);
        Assert.Equal(new DateTimeOffset(2026, 12, 20, 10, 0, 0, TimeSpan.Zero), saves[2].UploadedAt);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"versions\":5}")]
    public void An_unreadable_answer_is_no_list(string? text)
    {
        Assert.Null(RestorePanel.Parse(text));
    }
}
