using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Tweening;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Pages;

namespace CocoaWorks.Game.Features.Managers;

/// <summary>
/// One manager: portrait, rarity, skill with the next level's gains, cards and contracts, and the
/// button for the level: get him (not hired), level up (1 to 9, topped up with diamonds when
/// short) or the top (10).
/// </summary>
public sealed class ManagerPage : UIBase
{
    public Image? portrait, categoryIcon, frame, barFill;
    public LocalizationText? categoryText, nameText, levelText, rarityText;
    public GameObject? rarityBadge, progress, contractBox;
    public Text? skillText, barText, contractText;
    public Button? upgradeBtn, getBtn, maxBtn, closeBtn, backdropBtn;
#if DEBUG
    public Button? debugBtn;
#endif

    public ManagerVO? vo;

    /// <summary>The level the page shows (a tap acts on this level only).</summary>
    public int shownLevel;

    /// <summary>Opens the detail page of a manager.</summary>
    public static ManagerPage? Open(ManagerVO vo)
    {
        var page = UIManager.Instance.PushPanel(UIType.ManagerPage)?.GetComponent<ManagerPage>();
        page?.Init(vo);
        return page;
    }

    public void Init(ManagerVO vO)
    {
        vo = vO;
        Manager.SetManagerUnlocked(vO.CardID);
        var level = ManagerSkills.Level(vO.CardID);
        shownLevel = level;
        var model = ManagerUpgradeModel.Instance;
        var current = model.GetValueByName(vO.CardID, level);
        var next = level < ManagerRules.MaxLevel ? model.GetValueByName(vO.CardID, level + 1) : current;

        levelText?.Set("general_level", level.ToString(CultureInfo.InvariantCulture));
        if (portrait != null) portrait.sprite = ManagerSprites.Get(vO.ManagerPortrait);
        if (categoryIcon != null) categoryIcon.sprite = ManagerSprites.Get(vO.ManagerCategoryIcon);
        categoryText?.Set(vO.ManagerCategory);
        nameText?.Set(vO.ManagerName);
        if (frame != null) frame.outlineColor = vO.Rarity == 2 ? ManagerPageItem.Senior : ManagerPageItem.Top;
        rarityText?.Set(vO.Rarity == 2 ? "general_senior" : vO.Rarity == 3 ? "general_top" : "");
        if (rarityBadge != null) rarityBadge.SetActive(vO.Rarity is 2 or 3);

        if (skillText != null)
        {
            var format = current != null ? LocalizationControl.Instance.GetString(current.SkillDes) : "";
            skillText.text = ManagerRules.SkillText(format, current, level >= ManagerRules.MaxLevel ? null : next);
        }

        var cards = Math.Max(0, GameData.GetCardCount(vO.CardID));
        var cardCost = Math.Max(0, current?.LevelupCardCost ?? 0);
        var contractCost = Math.Max(0, current?.LevelupContractCost ?? 0);
        if (contractText != null)
        {
            contractText.text = contractCost.ToString(CultureInfo.InvariantCulture);
            // Red while the player holds fewer contracts than the level asks.
            contractText.color = GameData.GameContract < contractCost ? Art.UI.PageStyle.Danger : Art.UI.PageStyle.Ink;
        }
        if (barText != null) barText.text = cards.ToString(CultureInfo.InvariantCulture) + "/" + cardCost.ToString(CultureInfo.InvariantCulture);
        if (barFill != null)
        {
            barFill.fillAmount = ManagerRules.CardFill(cards, cardCost);
            barFill.color = cards < cardCost ? ManagerStyle.Half : ManagerStyle.Full;
        }

        var top = level >= ManagerRules.MaxLevel;
        if (progress != null) progress.SetActive(!top && level > 0);
        if (contractBox != null) contractBox.SetActive(!top && level > 0);
        if (top && barText != null) barText.text = LocalizationControl.Instance.GetString("ui_maxlevel");
        Show(maxBtn, top);
        Show(getBtn, level == 0);
        Show(upgradeBtn, level > 0 && !top);
#if DEBUG
        if (debugBtn != null) debugBtn.gameObject.SetActive(true);
#endif
    }

    private static void Show(Button? b, bool on)
    {
        if (b != null) b.gameObject.SetActive(on);
    }

    /// <summary>Levels up with cards and contracts, or opens the top-up page when short.</summary>
    public void OnUpgradeClicked()
    {
        if (vo == null) return;
        var result = ManagerUpgrade.LevelUp(vo.CardID, shownLevel);
        switch (result)
        {
            case LevelUpResult.Raised:
                PlayLevelUp();
                Init(vo);
                break;
            case LevelUpResult.Short:
                BuyItemPage.Open(vo);
                break;
            default:
                Init(vo);
                break;
        }
    }

    public void OnGetClicked()
    {
        UIManager.Instance.PopPanel();
        if (UIManager.Instance.HasTemplate(UIType.MallPage)) UIManager.Instance.PushPanel(UIType.MallPage);
    }

    public void OnCloseClicked() => UIManager.Instance.PopPanel();

#if DEBUG
    /// <summary>Development only: one more card of this manager.</summary>
    public void OnDebugClicked()
    {
        if (vo == null) return;
        GameData.SetCardCount(vo.CardID, 1, "debug");
        Init(vo);
    }
#endif

    private void PlayLevelUp()
    {
        AudioManager.Instance.PlaySoundEffect(GameSounds.ManagerUpgrade);
        // The portrait jumps to say the level rose.
        if (frame == null) return;
        var t = frame.rectTransform;
        t.DOKill();
        t.localScale = new System.Numerics.Vector3(1.15f, 1.15f, 1f);
        t.DOScale(1f, 0.35f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    public override void OnEnter()
    {
        PlayOpen();
        AddEvent();
    }

    public override void OnPause() => gameObject.SetActive(false);

    public override void OnResume()
    {
        gameObject.SetActive(true);
        if (vo == null) return;
        if (ManagerSkills.Level(vo.CardID) != shownLevel) PlayLevelUp();
        Init(vo);
    }

    public override void OnExit()
    {
        Manager.Instance.CheckManager();
        RemoveEvent();
        PlayCloseAndDestroy();
    }

    public override void AddEvent()
    {
        upgradeBtn?.onClick.AddListener(OnUpgradeClicked);
        getBtn?.onClick.AddListener(OnGetClicked);
        closeBtn?.onClick.AddListener(OnCloseClicked);
        backdropBtn?.onClick.AddListener(OnCloseClicked);
#if DEBUG
        debugBtn?.onClick.AddListener(OnDebugClicked);
#endif
    }

    public override void RemoveEvent()
    {
        upgradeBtn?.onClick.RemoveListener(OnUpgradeClicked);
        getBtn?.onClick.RemoveListener(OnGetClicked);
        closeBtn?.onClick.RemoveListener(OnCloseClicked);
        backdropBtn?.onClick.RemoveListener(OnCloseClicked);
#if DEBUG
        debugBtn?.onClick.RemoveListener(OnDebugClicked);
#endif
    }

    protected override void OnDestroy() => RemoveEvent();
}
