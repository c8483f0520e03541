using System.Globalization;
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Art.UI;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Popups;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Services;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Features.Settings;

/// <summary>
/// Settings: sound on or off, the language (saved and applied at once to every open page), the
/// player's id, the privacy choices and links, the desktop window (full screen, UI scale), and
/// restoring an earlier save. In Debug builds only, a panel of development shortcuts; every wipe
/// asks first.
/// </summary>
public sealed class SettingPage : UIBase
{
    public const string TemplatePath = "UI/SettingPage";
    public const float ToggleHalfWidth = 60f;

    /// <summary>Drop-down index → language.</summary>
    public static readonly SystemLanguage[] Languages =
    {
        SystemLanguage.English, SystemLanguage.French, SystemLanguage.German,
        SystemLanguage.Portuguese, SystemLanguage.Spanish, SystemLanguage.ChineseSimplified,
    };

    /// <summary>Each language's own name, as the drop-down lists them.</summary>
    public static readonly string[] LanguageNames = { "English", "Français", "Deutsch", "Português", "Español", "简体中文" };

    /// <summary>The links the page offers; only absolute https addresses are ever opened.</summary>
    public static readonly (string LabelId, string Url)[] Links =
    {
        ("ui_setting_privacypolicy", "https://cocoaworks.game/privacy"),
        ("ui_setting_support", "https://cocoaworks.game/support"),
    };

    /// <summary>Opens an address in the system browser (tests replace it).</summary>
    public static Func<Uri, bool> UrlOpener = OpenInBrowser;

    public Button? closeBtn, privacyBtn, soundToggle, fullScreenBtn, scaleDownBtn, scaleUpBtn, restoreBtn;
    public Button[] linkBtns = Array.Empty<Button>();
    public RectTransform? knob;
    public GameObject? textOn, textOff, debugSetting;
    public Text? txtUserId, scaleText, fullScreenText;
    public Dropdown? localizationDropdown;
    public ConfirmBox? confirm;
    public RestorePanel? restorePanel;

    private Action? _close, _privacy, _sound, _full, _down, _up, _restore;
    private Action<int>? _language;
    private Action<SystemLanguage>? _langChanged;
    private readonly List<Action> _links = new();

    // ---- sound ------------------------------------------------------------------------------------

    /// <summary>The sound choice: on unless saved off; setting it applies it to the master volume.</summary>
    public static bool SoundEnable
    {
        get => SaveKeys.SoundEnable.Get() > 0;
        set
        {
            AudioManager.Instance.volume = value ? 1f : 0f;
            SaveKeys.SoundEnable.Set(value ? 1 : 0, flush: false);
        }
    }

    /// <summary>Applies the saved sound choice (the main page calls this when entered).</summary>
    public static void Init() => SoundEnable = SoundEnable;

    // ---- language ---------------------------------------------------------------------------------

    /// <summary>The drop-down index of a language: any Chinese is 5, the listed ones theirs, every other 0.</summary>
    public static int IndexOf(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => 5,
        SystemLanguage.French => 1,
        SystemLanguage.German => 2,
        SystemLanguage.Portuguese => 3,
        SystemLanguage.Spanish => 4,
        _ => 0,
    };

    /// <summary>The language of an index; an index outside the list changes nothing (null).</summary>
    public static SystemLanguage? LanguageAt(int index) => index >= 0 && index < Languages.Length ? Languages[index] : null;

    // ---- page -------------------------------------------------------------------------------------

    public override void OnEnter()
    {
        PlayOpen();
        AddEvent();
        ShowSound(SoundEnable, animate: false);
        if (localizationDropdown != null)
        {
            if (localizationDropdown.options.Count == 0)
                foreach (var name in LanguageNames) localizationDropdown.options.Add(new Dropdown.OptionData(name));
            localizationDropdown.SetValueWithoutNotify(IndexOf(LocalizationControl.Instance.Language));
        }
        ShowUserId();
        ShowDisplay();
        if (privacyBtn != null && Application.platform == "iOS") privacyBtn.gameObject.SetActive(false);
    }

    public override void OnPause() { }

    public override void OnResume() => ShowDisplay();

    public override void OnExit()
    {
        RemoveEvent();
        PlayCloseAndDestroy(0.25f);
    }

    public override void AddEvent()
    {
        closeBtn?.onClick.AddListener(_close ??= OnCloseClicked);
        privacyBtn?.onClick.AddListener(_privacy ??= OnPrivacyClicked);
        soundToggle?.onClick.AddListener(_sound ??= OnSoundClicked);
        fullScreenBtn?.onClick.AddListener(_full ??= OnFullScreenClicked);
        scaleDownBtn?.onClick.AddListener(_down ??= () => OnScaleClicked(-1));
        scaleUpBtn?.onClick.AddListener(_up ??= () => OnScaleClicked(1));
        restoreBtn?.onClick.AddListener(_restore ??= OnRestoreClicked);
        localizationDropdown?.onValueChanged.AddListener(_language ??= OnLanguageChosen);
        LocalizationControl.Instance.OnLangChanged += _langChanged ??= _ => ShowUserId();
        if (_links.Count == 0)
            for (var i = 0; i < linkBtns.Length; i++)
            {
                var url = i < Links.Length ? Links[i].Url : "";
                _links.Add(() => OpenURL(url));
            }
        for (var i = 0; i < linkBtns.Length && i < _links.Count; i++) linkBtns[i].onClick.AddListener(_links[i]);
    }

    public override void RemoveEvent()
    {
        if (_close != null) closeBtn?.onClick.RemoveListener(_close);
        if (_privacy != null) privacyBtn?.onClick.RemoveListener(_privacy);
        if (_sound != null) soundToggle?.onClick.RemoveListener(_sound);
        if (_full != null) fullScreenBtn?.onClick.RemoveListener(_full);
        if (_down != null) scaleDownBtn?.onClick.RemoveListener(_down);
        if (_up != null) scaleUpBtn?.onClick.RemoveListener(_up);
        if (_restore != null) restoreBtn?.onClick.RemoveListener(_restore);
        if (_language != null) localizationDropdown?.onValueChanged.RemoveListener(_language);
        if (_langChanged != null) LocalizationControl.Instance.OnLangChanged -= _langChanged;
        for (var i = 0; i < linkBtns.Length && i < _links.Count; i++) linkBtns[i].onClick.RemoveListener(_links[i]);
    }

    public void OnCloseClicked() => PopupKit.Close(this);

    public void OnSoundClicked()
    {
        AudioManager.Instance.PlaySoundEffect(GameSounds.Open);
        var on = !SoundEnable;
        SoundEnable = on;
        ShowSound(on, animate: true);
    }

    private void ShowSound(bool on, bool animate)
    {
        if (knob != null)
        {
            var x = on ? ToggleHalfWidth : -ToggleHalfWidth;
            knob.DOKill();
            var k = knob;
            if (animate) Tweens.To(() => k.anchoredPosition.X, v => k.anchoredPosition = new Vector2(v, k.anchoredPosition.Y), x, 0.2f).SetEase(Ease.OutCubic).SetUpdate(true).SetTarget(k);
            else knob.anchoredPosition = new Vector2(x, knob.anchoredPosition.Y);
        }
        if (textOn != null) textOn.SetActive(on);
        if (textOff != null) textOff.SetActive(!on);
        if (soundToggle?.targetGraphic is Image track) track.color = on ? PageStyle.Go : PageStyle.Disabled;
    }

    /// <summary>Sets the language of the chosen index: every open page re-renders its texts at once.</summary>
    public void OnLanguageChosen(int index)
    {
        if (LanguageAt(index) is { } language) LocalizationControl.Instance.SetLanguage(language);
    }

    private void ShowUserId()
    {
        if (txtUserId == null) return;
        var user = TovanGame.HasInstance ? TovanGame.Instance.LoginUser : "";
        txtUserId.text = LocalizationControl.Instance.GetString("ui_userid") + user;
    }

    public void OnPrivacyClicked()
    {
        try { AdMediation.Current.ShowConsentDialog(); }
        catch (Exception e) { Debug.LogError($"[SettingPage] the consent dialog failed: {e.Message}"); }
    }

    /// <summary>Opens an address in the browser: only an absolute https one, and never through a shell command line.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Debug.LogWarning("[SettingPage] refused to open an address that is not https");
            return false;
        }
        try { return UrlOpener(uri); }
        catch (Exception e)
        {
            Debug.LogError($"[SettingPage] could not open the browser: {e.Message}");
            return false;
        }
    }

    private static bool OpenInBrowser(Uri uri)
    {
        var start = new System.Diagnostics.ProcessStartInfo { UseShellExecute = true, FileName = uri.AbsoluteUri };
        using var p = System.Diagnostics.Process.Start(start);
        return true;
    }

    // ---- display ----------------------------------------------------------------------------------

    public void OnFullScreenClicked()
    {
        DisplaySettings.ToggleFullScreen();
        ShowDisplay();
    }

    public void OnScaleClicked(int steps)
    {
        DisplaySettings.StepScale(steps);
        ShowDisplay();
    }

    private void ShowDisplay()
    {
        var pct = DisplaySettings.ScalePercent;
        if (scaleText != null) scaleText.text = pct.ToString(CultureInfo.InvariantCulture) + "%";
        if (scaleDownBtn != null) scaleDownBtn.interactable = pct > DisplaySettings.MinScale;
        if (scaleUpBtn != null) scaleUpBtn.interactable = pct < DisplaySettings.MaxScale;
        var full = Screen.requestedFullScreen ?? Screen.fullScreen;
        if (fullScreenText != null) fullScreenText.text = LocalizationControl.Instance.GetString(full ? "ui_setting_on" : "ui_setting_off");
    }

    // ---- earlier saves ----------------------------------------------------------------------------

    public void OnRestoreClicked() => restorePanel?.Show();

    // ---- development panel (Debug builds only) ----------------------------------------------------

#if DEBUG
    public void AddCoin() => GameData.AddCoin(100000000);
    public void AddDiamond() => GameData.AddDiam(1000000);
    public void AddContract() => GameData.AddContract(10000);

    /// <summary>Wipes the local save and the server copy, then quits: only after the player says yes.</summary>
    public void ClearServerData() => confirm?.Ask("ui_setting_wipe_confirm", WipeEverything);

    private static void WipeEverything()
    {
        PlayerPrefsSQL.DeleteAll();
        if (TovanGame.HasInstance) TovanGame.Instance.ClearServerData();
        Application.Quit();
    }
#endif
}
