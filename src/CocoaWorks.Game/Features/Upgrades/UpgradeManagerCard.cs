using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Managers;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Pages;

namespace CocoaWorks.Game.Features.Upgrades;

/// <summary>
/// One of the two managers of an area on its upgrades page: portrait, name, title and level, a
/// dark mask while not hired and a red dot when he can level up with cards and contracts to
/// spare. A tap opens the manager once the tutorial is over.
/// </summary>
public sealed class UpgradeManagerCard : MonoBehaviour
{
    public LocalizationText? nameText, categoryText, levelText;
    public GameObject? hiredMark, mask, redDot;
    public Image? portrait;
    public Button? button;

    /// <summary>The manager shown, or null when the area has none in this place.</summary>
    public ManagerVO? manager { get; private set; }

    private Action? _onClick;

    public void Show(ManagerVO? vo)
    {
        manager = vo;
        gameObject.SetActive(vo != null);
        if (vo == null) return;
        nameText?.Set(vo.ManagerName);
        categoryText?.Set(vo.ManagerCategory);
        var lv = ManagerSkills.Level(vo.CardID);
        if (levelText != null)
        {
            if (lv > 0) levelText.Set("general_level", lv.ToString(CultureInfo.InvariantCulture));
            else levelText.Set("ui_manager_nothired");
        }
        if (hiredMark != null) hiredMark.SetActive(lv > 0);
        if (mask != null) mask.SetActive(lv == 0);
        if (portrait != null) portrait.sprite = ManagerSprites.Get(vo.ManagerCardPic);
        if (redDot != null)
        {
            var row = ManagerUpgradeModel.Instance.GetValueByName(vo.CardID, lv);
            redDot.SetActive(row != null && ManagerRules.UpgradeCardRedDot(lv, GameData.GetCardCount(vo.CardID), row.LevelupCardCost, GameData.GameContract, row.LevelupContractCost));
        }
        if (button != null)
        {
            _onClick ??= OnClicked;
            button.onClick.RemoveListener(_onClick);
            button.onClick.AddListener(_onClick);
        }
    }

    /// <summary>Opens the manager's page; nothing during the tutorial.</summary>
    public void OnClicked()
    {
        if (manager == null) return;
        if (PageHooks.Ask(PageHooks.GuideCount, 0, "reading the tutorial step") != -1) return;
        ManagerPage.Open(manager);
    }

    protected override void OnDestroy()
    {
        if (button != null && _onClick != null) button.onClick.RemoveListener(_onClick);
    }
}
