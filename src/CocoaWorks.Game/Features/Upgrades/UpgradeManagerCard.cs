using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Localization;

namespace CocoaWorks.Game.Features.Upgrades;

/// <summary>One of the two managers of an area on its upgrades page: portrait, name, title and level.</summary>
public sealed class UpgradeManagerCard : MonoBehaviour
{
    public LocalizationText? nameText, categoryText, levelText;
    public GameObject? hiredMark;

    /// <summary>The manager shown, or null when the area has none in this place.</summary>
    public ManagerVO? manager { get; private set; }

    public void Show(ManagerVO? vo)
    {
        manager = vo;
        gameObject.SetActive(vo != null);
        if (vo == null) return;
        nameText?.Set(vo.ManagerName);
        categoryText?.Set(vo.ManagerCategory);
        var lv = GameData.GetManagerLevel(vo.CardID);
        if (levelText != null)
        {
            if (lv > 0) levelText.Set("general_level", lv.ToString(CultureInfo.InvariantCulture));
            else levelText.Set("ui_manager_nothired");
        }
        if (hiredMark != null) hiredMark.SetActive(lv > 0);
    }
}
