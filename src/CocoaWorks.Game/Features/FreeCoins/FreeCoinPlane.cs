using System.Globalization;
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Art.UI;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Features.Popups;
using CocoaWorks.Game.Foundation.Numbers;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Presentation.Feedback;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Features.FreeCoins;

/// <summary>
/// The investment offer the free-coin car brings: a lump of coins that follows the dearest
/// upgrade in sight. It pays once for the arrival that opened it; without an amount worth paying
/// it shows no offer and pays nothing. Closing it in any way sends the car off.
/// </summary>
public sealed class FreeCoinPlane : UIBase
{
    public const string TemplatePath = "UI/FreeCoinPlane";
    public const int CoinPieces = 20;

    public Button? closeBtn, yesBtn;
    public Text? valueText, ticketsCountText;
    public GameObject? videoIcon, noOffer;
    public Image? doubleicon;

    /// <summary>The coins offered (0: no offer).</summary>
    public double value;

    private FreeCoinCarScript? _car;
    private int _arrival;
    private bool _done;
    private Action? _yes, _close;

    public bool IsDone => _done;

    /// <summary>Ties the page to the car's arrival that opened it.</summary>
    public void Bind(FreeCoinCarScript car, int arrival)
    {
        _car = car;
        _arrival = arrival;
    }

    public override void OnEnter()
    {
        PlayOpen();
        AddEvent();
        InitValue();
        var tickets = GameData.GameTickets;
        if (ticketsCountText != null)
        {
            ticketsCountText.gameObject.SetActive(tickets > 0);
            ticketsCountText.text = tickets.ToString(CultureInfo.InvariantCulture);
        }
        if (doubleicon != null) doubleicon.sprite = GameIcons.Get(tickets > 0 ? GameIcons.Ticket : GameIcons.Video);
        if (tickets <= 0) PageHooks.Run(PageHooks.CustomEvent, "dot_14013", Array.Empty<(string, string)>(), "the free-coin offer event");
    }

    /// <summary>Computes and shows the amount; no finite positive amount shows no offer.</summary>
    public void InitValue()
    {
        value = FreeCoinAmount.Compute();
        var offer = value > 0;
        if (valueText != null) valueText.text = offer ? NumUtil.NumToString(value) : "";
        if (yesBtn != null) yesBtn.gameObject.SetActive(offer);
        if (noOffer != null) noOffer.SetActive(!offer);
    }

    public override void OnPause() { }

    public override void OnResume() { }

    public override void OnExit()
    {
        RemoveEvent();
        // Every way out (close, Back, a scene change) lets the car go; it leaves once.
        LeaveWithoutGrant();
        PlayCloseAndDestroy();
    }

    public override void AddEvent()
    {
        yesBtn?.onClick.AddListener(_yes ??= OnYesClicked);
        closeBtn?.onClick.AddListener(_close ??= OnCloseClicked);
    }

    public override void RemoveEvent()
    {
        if (_yes != null) yesBtn?.onClick.RemoveListener(_yes);
        if (_close != null) closeBtn?.onClick.RemoveListener(_close);
    }

    /// <summary>
    /// Collect: re-checks the arrival and the amount now, saves the coins, then shows them flying,
    /// sends the car off and closes. A second press, or a page of an arrival already paid, gets nothing.
    /// </summary>
    public void OnYesClicked()
    {
        if (_done || _car == null) return;
        var amount = FreeCoinAmount.Compute();
        if (amount <= 0) return;
        if (!_car.visit.TryGrant(_arrival)) return;
        _done = true;
        value = amount;
        GameData.AddCoin(amount, "get free coin");
        var from = yesBtn != null ? yesBtn.transform.position : transform.position;
        Features.MainPage.CollectEffect.CollectCoin(from, CoinPieces);
        _car.MoveBack(_arrival, amount);
        PageHooks.Run(PageHooks.MissionMessage, "ClaimInvestment", "the investment mission");
        PopupKit.Close(this);
    }

    public void OnCloseClicked()
    {
        LeaveWithoutGrant();
        PopupKit.Close(this);
    }

    private void LeaveWithoutGrant()
    {
        if (_done) return;
        _done = true;
        _car?.MoveBack(_arrival);
    }
}

/// <summary>The free-coin page's look: the investor's offer, the amount on a coin, collect.</summary>
internal static class FreeCoinPlaneTemplate
{
    public static GameObject Build(Transform? parent)
    {
        var frame = PopupKit.Build<FreeCoinPlane>("FreeCoinPlane", parent, 900f, 900f, "pop_freecoin_title", closeButton: true, out var page);
        var panel = frame.Panel;
        page.closeBtn = frame.Close;
        PopupKit.Row(panel, "Des", "pop_freecoin_des", 160f, 110f, PageStyle.Body, PageStyle.Ink);

        var well = Ui.CreateImage("Well", panel, PageStyle.Well, new Vector2(760f, 300f), 28f);
        PageStyle.At(well.rectTransform, 0.5f, 1f, 0f, -300f, 760f, 300f, 0.5f, 1f);
        well.raycastTarget = false;
        var coin = PageStyle.Icon("Coin", well.transform, GameIcons.FreeCoin, 200f);
        Ui.Place(coin.rectTransform, new Vector2(-230f, 0f), new Vector2(200f, 200f));
        var amount = PageStyle.Label("Amount", well.transform, "", 72f, PageStyle.Ink, new Vector2(420f, 120f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.Fit(amount, 72f);
        Ui.Place(amount.rectTransform, new Vector2(110f, 0f), new Vector2(420f, 120f));
        page.valueText = amount;
        var none = PageStyle.Localized("NoOffer", well.transform, "pop_freecoin_nooffer", PageStyle.Body, PageStyle.Muted, new Vector2(700f, 200f), TextAnchor.MiddleCenter);
        Ui.Place(none.rectTransform, Vector2.Zero, new Vector2(700f, 200f));
        none.gameObject.SetActive(false);
        page.noOffer = none.gameObject;

        var yes = PageStyle.PillButton("YesBtn", panel, PageStyle.Go, new Vector2(560f, 130f), "general_collect", 46f);
        PageStyle.At((RectTransform)yes.transform, 0.5f, 0f, 0f, 80f, 560f, 130f, 0.5f, 0f);
        page.yesBtn = yes;
        var label = PageStyle.LabelOf(yes);
        label.rectTransform.offsetMin = new Vector2(110f, 0f);
        var icon = PageStyle.Icon("VideoIcon", yes.transform, GameIcons.Video, 76f);
        Ui.Place(icon.rectTransform, new Vector2(-200f, 0f), new Vector2(76f, 76f));
        page.videoIcon = icon.gameObject;
        page.doubleicon = icon;
        var count = PageStyle.Label("Tickets", icon.transform, "0", PageStyle.Small, Color.white, new Vector2(60f, 40f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(count);
        Ui.Place(count.rectTransform, new Vector2(30f, -30f), new Vector2(60f, 40f));
        page.ticketsCountText = count;
        return frame.Root.gameObject;
    }
}
