/*
 * Runs the manager list: the panel holds the items, and an item draws one manager and opens its
 * detail page on a tap. On entry the panel registers itself in Manager.Instance.magPanel, fills
 * its items and then attaches the listeners; leaving or destruction undoes both. An item stores
 * only the manager's id and reads the table row and card progress again in Fill, so a changed save
 * shows after the next Refresh.
 */
using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Pages;

namespace CocoaWorks.Game.Features.Managers;

/// <summary>The manager list, grouped by area: every manager's card with its level and card progress.</summary>
public sealed class ManagerPanel : UIBase
{
    public Button? closeBtn, hireBtn, backdropBtn;
    /// <summary>
    /// AddEvent and RemoveEvent both walk this list, so an item added after AddEvent has run gets
    /// no tap listener from the panel.
    /// </summary>
    public readonly List<ManagerPageItem> items = new();

    public override void OnEnter()
    {
        PlayOpen();
        Manager.Instance.magPanel = this;
        Refresh();
        AddEvent();
    }

    /// <summary>Fills every item from the current records.</summary>
    public void Refresh()
    {
        foreach (var item in items) item.Fill();
    }

    public void OnHireClicked()
    {
        // Popped before the mall is pushed, so the mall replaces the list instead of covering it;
        // without a mall template the tap only closes the list.
        UIManager.Instance.PopPanel();
        if (UIManager.Instance.HasTemplate(UIType.MallPage)) UIManager.Instance.PushPanel(UIType.MallPage);
    }

    public void OnCloseClicked() => UIManager.Instance.PopPanel();

    /// <summary>
    /// Does nothing, so the list stays active beneath a detail page, whereas ManagerPage
    /// deactivates itself here.
    /// </summary>
    public override void OnPause() { }

    public override void OnResume() => Refresh();

    public override void OnExit()
    {
        // Cleared only if it still points here, so a panel that registered later keeps its place.
        if (ReferenceEquals(Manager.Instance.magPanel, this)) Manager.Instance.magPanel = null;
        RemoveEvent();
        PlayCloseAndDestroy();
    }

    public override void AddEvent()
    {
        closeBtn?.onClick.AddListener(OnCloseClicked);
        backdropBtn?.onClick.AddListener(OnCloseClicked);
        hireBtn?.onClick.AddListener(OnHireClicked);
        foreach (var item in items) item.AddEvent();
    }

    public override void RemoveEvent()
    {
        closeBtn?.onClick.RemoveListener(OnCloseClicked);
        backdropBtn?.onClick.RemoveListener(OnCloseClicked);
        hireBtn?.onClick.RemoveListener(OnHireClicked);
        foreach (var item in items) item.RemoveEvent();
    }

    protected override void OnDestroy()
    {
        // Repeats the clean-up of OnExit for a panel destroyed without leaving normally.
        if (ReferenceEquals(Manager.Instance.magPanel, this)) Manager.Instance.magPanel = null;
        RemoveEvent();
    }
}

/// <summary>One manager on the list page: picture, rarity frame, name, level and card bar; a tap opens the manager.</summary>
public sealed class ManagerPageItem : MonoBehaviour
{
    public int ManagerId;
    public Image? picture, frame, barFill;
    public GameObject? mask, progress, redDot;
    public LocalizationText? nameText, levelText;
    public Text? barText;
    public Button? button;

    public static readonly Color Senior = Color.Hex("#5C9BD6"), Top = Color.Hex("#F2B705");

    /// <summary>Draws the item from its card's record.</summary>
    public void Fill()
    {
        var vo = ManagerModel.Instance.GetVOByID(ManagerId);
        if (vo == null) return;
        var m = Manager.Instance.GetMagItemByID(ManagerId);
        if (picture != null) picture.sprite = ManagerSprites.Get(vo.ManagerCardPic);
        nameText?.Set(vo.ManagerName);
        if (frame != null) frame.outlineColor = vo.Rarity == 2 ? Senior : Top;
        var hired = m.level > 0;
        if (mask != null) mask.SetActive(!hired);
        if (levelText != null)
        {
            levelText.gameObject.SetActive(true);
            if (hired) levelText.Set("general_level", m.level.ToString(CultureInfo.InvariantCulture));
            else levelText.Set("ui_manager_nothired");
        }
        var top = m.level >= ManagerRules.MaxLevel;
        if (progress != null) progress.SetActive(!top);
        if (barFill != null)
        {
            // Without hiring the target is 0, for which CardFill returns a full bar, so that case
            // is forced to empty. Once hired, 3 cards of 4 fill 0.75 and 5 of 4 stop at 1.
            barFill.fillAmount = hired ? ManagerRules.CardFill(m.CurrentCard, m.TargetCard) : 0f;
            barFill.color = hired && m.CurrentCard >= m.TargetCard ? ManagerStyle.Full : ManagerStyle.Half;
        }
        if (barText != null)
            barText.text = hired ? m.CurrentCard.ToString(CultureInfo.InvariantCulture) + "/" + m.TargetCard.ToString(CultureInfo.InvariantCulture) : "0/0";
        // ManagerPage.Init marks the manager unlocked, so after a visit only an affordable level
        // keeps the dot lit.
        if (redDot != null)
            redDot.SetActive(ManagerRules.ListRedDot(m.level, m.CurrentCard, m.TargetCard, Data.GameData.GameContract, m.TargetContract, Manager.GetManagerUnlocked(ManagerId)));
    }

    public void OnClicked()
    {
        var vo = ManagerModel.Instance.GetVOByID(ManagerId);
        if (vo != null) ManagerPage.Open(vo);
    }

    public void AddEvent() => button?.onClick.AddListener(OnClicked);
    public void RemoveEvent() => button?.onClick.RemoveListener(OnClicked);
}
