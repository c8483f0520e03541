using System.Globalization;
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Foundation.Numbers;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Presentation.Feedback;

namespace CocoaWorks.Game.Features.Upgrades;

/// <summary>
/// One row of the upgrades page: an item's value, the gain of its next level and the price,
/// its progress in the current stage, and the buy button (held down, it keeps buying).
/// </summary>
public sealed class UpgradeItem : MonoBehaviour
{
    public const string TemplatePath = "UI/Item";

    // Widgets (set by the template).
    public Image? icon;
    public LocalizationText? nameText, desText;
    public Text? valueText, nextText, progressText;
    public Image? progressFill;
    public GameObject? lockFace, progressBg;
    public Button? upgradeBtn, disabledBtn;
    public Text? priceText, disabledText;
    public GameObject? disabledCoin;
    public ButtonEffect? buttonEffect;

    // State.
    public string _sheetName = "";
    public string areaName = "";
    public bool _isPercentage;
    public int level;
    public ValueVO? valueVO, nextValueVO;
    public int curStage;
    public bool isMax;
    /// <summary>True while the item is available; false while it shows the locked face.</summary>
    public bool isLock;
    public readonly int[] levelV = new int[2];

    private ItemState? _state;
    private bool _listening;

    /// <summary>The row's state as last drawn.</summary>
    public ItemState? state => _state;

    protected override void Awake()
    {
        MessageCenter.Instance.Register(MessageName.WalletChanged, ChangeBtnState);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening) MessageCenter.Instance.Remove(MessageName.WalletChanged, ChangeBtnState);
        _listening = false;
        if (upgradeBtn != null) upgradeBtn.onClick.RemoveListener(OnUpdataClicked);
        if (disabledBtn != null) disabledBtn.onClick.RemoveListener(OnDisabledClicked);
        if (buttonEffect != null) buttonEffect.onTickClick.Remove(OnHoldTick);
    }

    /// <summary>Fills the row for a level table of an area; returns (level, top of the shown stage).</summary>
    public int[] InitItem(string sheetName, string area, bool isPercentage)
    {
        _sheetName = sheetName ?? "";
        areaName = area ?? "";
        _isPercentage = isPercentage;
        if (icon != null) icon.sprite = GameIcons.Get(_sheetName);
        WireButtons();
        Draw();
        // The drawn buttons as the wallet allows; the wallet itself did not change, so nothing is announced.
        ChangeBtnState();
        return levelV;
    }

    /// <summary>Redraws the row from its stored names; returns (level, top of the shown stage).</summary>
    public int[] InitItem()
    {
        Draw();
        ChangeBtnState();
        return levelV;
    }

    private void WireButtons()
    {
        if (upgradeBtn != null)
        {
            upgradeBtn.onClick.RemoveListener(OnUpdataClicked);
            upgradeBtn.onClick.AddListener(OnUpdataClicked);
        }
        if (disabledBtn != null)
        {
            disabledBtn.onClick.RemoveListener(OnDisabledClicked);
            disabledBtn.onClick.AddListener(OnDisabledClicked);
        }
        if (buttonEffect != null)
        {
            buttonEffect.onTickClick.Remove(OnHoldTick);
            buttonEffect.onTickClick.Add(OnHoldTick);
            // A long press buys level after level once the tutorial no longer guides each tap.
            buttonEffect.hoverClick = PageHooks.Ask(PageHooks.GuideCount, -1, "reading the tutorial step") == -1;
        }
    }

    private void Draw()
    {
        var s = UpgradePurchase.Evaluate(_sheetName, areaName);
        _state = s;
        level = s.level;
        valueVO = s.row;
        nextValueVO = s.next;
        curStage = s.row?.Stage ?? 0;
        isMax = s.isMax || s.face == ItemFace.Missing;
        isLock = !s.isLocked;
        levelV[0] = s.countedLevel;
        levelV[1] = s.countedMax;

        var loc = LocalizationControl.Instance;
        var r = s.row;
        SetActive(lockFace, s.isLocked);
        SetActive(progressBg, !s.isLocked);
        if (r == null)
        {
            if (valueText != null) valueText.text = "";
            if (nextText != null) nextText.text = "";
            ShowButtons(upgrade: false, disabled: false);
            return;
        }
        if (nameText != null) nameText.Set(r.Name);
        if (desText != null) desText.Set(r.Des);
        var kind = UpgradeRowText.KindOf(_sheetName, _isPercentage);
        if (valueText != null) valueText.text = UpgradeRowText.Value(kind, r.Value, loc.GetString);
        if (priceText != null) priceText.text = NumUtil.NumToString((double)r.Cost);

        if (s.isMax || s.face == ItemFace.Missing)
        {
            if (nextText != null) nextText.text = "";
            ShowButtons(upgrade: false, disabled: true);
            SetDisabledLabel(loc.GetString("ui_maxlevel"), coin: false);
        }
        else if (s.next != null)
        {
            if (nextText != null) nextText.text = UpgradeRowText.Gain(kind, r.Value, s.next.Value, loc.GetString);
            ShowButtons(upgrade: true, disabled: false);
            SetDisabledLabel(NumUtil.NumToString((double)r.Cost), coin: true);
        }

        var shown = s.shown ?? r;
        if (progressFill != null) progressFill.fillAmount = shown.StageMaxLevel > 0 ? Math.Clamp((float)s.level / shown.StageMaxLevel, 0f, 1f) : 0f;
        if (progressText != null) progressText.text = s.level.ToString(CultureInfo.InvariantCulture) + "/" + shown.StageMaxLevel.ToString(CultureInfo.InvariantCulture);

        if (s.isLocked)
        {
            var id = s.face == ItemFace.MilkLocked ? "ui_mc_locked" : "ui_goodscapacity_Locked";
            desText?.Set(id, r.Stage.ToString(CultureInfo.InvariantCulture));
            if (nextText != null) nextText.text = "";
            if (valueText != null) valueText.text = "";
            ShowButtons(upgrade: false, disabled: false);
        }
    }

    /// <summary>
    /// The gain of the next level, free of float noise: table values have at most 7 significant
    /// digits, so the difference is taken on those digits (3.42 − 3.03 shows 0.39, not 0.3899999).
    /// </summary>
    public static float Gain(float current, float next)
    {
        if (!float.IsFinite(current) || !float.IsFinite(next)) return 0f;
        try { return (float)((decimal)next - (decimal)current); }
        catch (OverflowException) { return next - current; }
    }

    /// <summary>On every wallet change: the buy button while the price can be paid, else the grey twin with the price.</summary>
    public void ChangeBtnState()
    {
        var s = _state;
        if (s == null || s.face != ItemFace.Upgradable) return;
        var affordable = s.CanBuy(GameData.GameCoin);
        ShowButtons(upgrade: affordable, disabled: !affordable);
    }

    private void ShowButtons(bool upgrade, bool disabled)
    {
        SetActive(upgradeBtn != null ? upgradeBtn.gameObject : null, upgrade);
        SetActive(disabledBtn != null ? disabledBtn.gameObject : null, disabled);
    }

    private void SetDisabledLabel(string text, bool coin)
    {
        SetActive(disabledCoin, coin);
        if (disabledText == null) return;
        disabledText.text = text;
        // Beside the coin the price leaves it room; alone the words sit in the middle.
        var rt = disabledText.rectTransform;
        var left = coin ? PriceInset : 12f;
        if (rt.offsetMin.X != left) rt.offsetMin = new Vector2(left, rt.offsetMin.Y);
    }

    /// <summary>Room the price text leaves for the coin on its left.</summary>
    public const float PriceInset = 68f;

    private static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    // ---- buying ------------------------------------------------------------------------------

    /// <summary>A tap on the buy button; the release of a press that already bought by holding buys nothing more.</summary>
    public void OnUpdataClicked()
    {
        if (buttonEffect != null && buttonEffect.ticksThisPress > 0) return;
        Buy();
    }

    private void OnHoldTick()
    {
        if (Buy() != BuyResult.Bought) buttonEffect?.StopHold();
        else if (_state == null || !_state.CanBuy(GameData.GameCoin)) buttonEffect?.StopHold();
    }

    /// <summary>A tap on the grey twin: says why nothing happens when it is the price.</summary>
    public void OnDisabledClicked()
    {
        var s = UpgradePurchase.Evaluate(_sheetName, areaName);
        if (s.face == ItemFace.Upgradable && !s.CanBuy(GameData.GameCoin))
        {
            SendEvent(s.level);
            GlobalGameTip.Show(LocalizationControl.Instance.GetString("notice_needmorecoins"));
        }
    }

    /// <summary>Buys the next level now if the row allows it and the coins are there; redraws the row either way.</summary>
    public BuyResult Buy()
    {
        var result = UpgradePurchase.BuyItem(_sheetName, areaName);
        switch (result)
        {
            case BuyResult.Bought:
                AudioManager.Instance.PlaySoundEffect(GameSounds.Upgrade);
                InitItem(_sheetName, areaName, _isPercentage);
                MessageCenter.Instance.Send(MessageName.UpGrade_Item);
                PageHooks.Run(PageHooks.MissionMessage, _sheetName, "the upgrade mission");
                PageHooks.Run(PageHooks.PlayAreaEffect, areaName, "the area's upgrade effect");
                SendEvent(level);
                if (UIManager.Instance.TopPanel is UpgradePage page && page.closeBtn != null)
                    PageHooks.Run(PageHooks.GuideUpgraded, (RectTransform)page.closeBtn.transform, "the tutorial's upgrade");
                break;
            case BuyResult.NotEnoughCoins:
                SendEvent(UpgradePurchase.Evaluate(_sheetName, areaName).level);
                InitItem();
                break;
            default:
                InitItem();
                break;
        }
        return result;
    }

    private void SendEvent(int itemLevel) =>
        PageHooks.Run(PageHooks.CustomEvent, "equipment_upgrade", new[]
        {
            ("room_id", areaName),
            ("equipment_id", _sheetName),
            ("scene_id", GameData.Map.ToString(CultureInfo.InvariantCulture)),
            ("equipment_level", itemLevel.ToString(CultureInfo.InvariantCulture)),
        }, "the upgrade event");
}
