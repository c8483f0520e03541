using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Presentation.Feedback;

namespace CocoaWorks.Game.Features.Managers;

/// <summary>
/// The top-up of a manager's level-up: what is missing, and its price in diamonds. Buying puts
/// in the cards and contracts the player holds, pays the rest in diamonds and raises the level.
/// </summary>
public sealed class BuyItemPage : UIBase
{
    public GameObject? cardBox, contractBox;
    public Text? cardCount, contractCount, priceText;
    public Image? cardPicture;
    public Button? buyBtn, closeBtn, backdropBtn;

    public int _voID;

    /// <summary>The price shown (the buy works it out again).</summary>
    public int cost;

    /// <summary>The level the page was opened for: it buys that one level-up and no other.</summary>
    public int forLevel = -1;

    private bool _bought;

    public static BuyItemPage? Open(ManagerVO vo)
    {
        var page = UIManager.Instance.PushPanel(UIType.BuyItemPage)?.GetComponent<BuyItemPage>();
        page?.Init(vo);
        return page;
    }

    public void Init(ManagerVO vo)
    {
        _voID = vo.CardID;
        forLevel = Data.GameData.GetManagerLevel(vo.CardID);
        _bought = false;
        var q = ManagerUpgrade.Quote(vo.CardID);
        cost = q.Diamonds;
        if (cardBox != null) cardBox.SetActive(q.MissingCards > 0);
        if (contractBox != null) contractBox.SetActive(q.MissingContracts > 0);
        if (cardCount != null) cardCount.text = q.MissingCards.ToString(CultureInfo.InvariantCulture);
        if (contractCount != null) contractCount.text = q.MissingContracts.ToString(CultureInfo.InvariantCulture);
        if (priceText != null) priceText.text = cost.ToString(CultureInfo.InvariantCulture);
        if (cardPicture != null) cardPicture.sprite = ManagerSprites.Get(vo.ManagerCardPic);
    }

    public void OnBuyClicked()
    {
        if (_bought || isClosing) return;
        var result = ManagerUpgrade.TopUp(_voID, forLevel, out _);
        switch (result)
        {
            case LevelUpResult.Raised:
                _bought = true;
                UIManager.Instance.PopPanel();
                break;
            case LevelUpResult.NeedDiamonds:
                GlobalGameTip.Show(LocalizationControl.Instance.GetString("notice_needmorediamonds"));
                var vo = ManagerModel.Instance.GetVOByID(_voID);
                if (vo != null && vo.CardID == _voID) Refill(vo);
                break;
            default:
                // Levelled elsewhere, at the top or not hired: nothing to buy here.
                UIManager.Instance.PopPanel();
                break;
        }
    }

    // A new price when the wallet changed under the page, for the same level.
    private void Refill(ManagerVO vo)
    {
        var keep = forLevel;
        Init(vo);
        forLevel = keep;
    }

    public void OnCloseClicked() => UIManager.Instance.PopPanel();

    public override void OnEnter()
    {
        PlayOpen();
        AddEvent();
    }

    public override void OnPause() { }

    public override void OnResume() { }

    public override void OnExit()
    {
        RemoveEvent();
        PlayCloseAndDestroy();
    }

    public override void AddEvent()
    {
        buyBtn?.onClick.AddListener(OnBuyClicked);
        closeBtn?.onClick.AddListener(OnCloseClicked);
        backdropBtn?.onClick.AddListener(OnCloseClicked);
    }

    public override void RemoveEvent()
    {
        buyBtn?.onClick.RemoveListener(OnBuyClicked);
        closeBtn?.onClick.RemoveListener(OnCloseClicked);
        backdropBtn?.onClick.RemoveListener(OnCloseClicked);
    }

    protected override void OnDestroy() => RemoveEvent();
}
