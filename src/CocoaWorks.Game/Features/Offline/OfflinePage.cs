using System.Globalization;
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Art.UI;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.Popups;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Foundation.Numbers;
using CocoaWorks.Game.Foundation.Time;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Presentation.Feedback;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Features.Offline;

/// <summary>The offline amount: income × counted seconds × the share paid, never negative or infinite.</summary>
public static class OfflineEarnings
{
    public static double Amount(double incomePerSecond, long seconds, double share)
    {
        var counted = Math.Clamp(seconds, 0, TrustedClock.MaxAbsenceSeconds);
        var amount = incomePerSecond * counted * share;
        return double.IsFinite(amount) && amount > 0 ? amount : 0;
    }

    /// <summary>Whole hours and the minutes left over of an absence (a negative one is 0 h 0 min).</summary>
    public static (int Hours, int Minutes) Split(long seconds)
    {
        var s = Math.Max(0, seconds);
        return ((int)Math.Min(int.MaxValue, s / 3600), (int)(s % 3600 / 60));
    }

    /// <summary>The diamonds the triple costs now, cut to a whole number; 0 or less means no triple.</summary>
    public static int TripleCost()
    {
        var c = GloBalModel.Instance.GetConfig(GlobalNum.OfflineCashx3DiamondsCost);
        return float.IsFinite(c) ? (int)Math.Clamp(MathF.Truncate(c), int.MinValue, int.MaxValue) : 0;
    }
}

/// <summary>
/// Welcome back: what the factory earned while the player was away, collected once, twice (the
/// video gate grants at once) or three times for diamonds. The amount is fixed when the page
/// opens; every way out collects at least once, and nothing pays twice.
/// </summary>
public sealed class OfflinePage : UIBase
{
    public const string TemplatePath = "UI/OfflinePage";
    public const int CoinPieces = 20;

    public Button? closeBtn, receBtn, diamReceBtn;
    public LocalizationText? awayText;
    public Text? coinText, ticketsText, diamCostText;

    public int timeValue, hourValue, minValue;
    public double coinValue;

    private bool _valued, _paid;
    private Action? _one, _two, _three;

    public bool IsPaid => _paid;

    public override void OnEnter()
    {
        PlayOpen();
        AddEvent();
        ShowButtons();
    }

    /// <summary>
    /// The absence in seconds, right after the push. The amount is computed here once; another
    /// absence reported while the page is still open adds its own seconds (up to the cap).
    /// </summary>
    public void InitValue(int seconds)
    {
        if (_paid) return;
        var add = Math.Max(0, seconds);
        var before = _valued ? timeValue : 0;
        timeValue = (int)Math.Min(int.MaxValue, (long)before + add);
        (hourValue, minValue) = OfflineEarnings.Split(timeValue);
        var share = (double)GloBalModel.Instance.GetConfig(GlobalNum.OfflineReward_MultipleOfTotalOutput);
        var counted = Math.Min(TrustedClock.MaxAbsenceSeconds, (long)timeValue) - Math.Min(TrustedClock.MaxAbsenceSeconds, (long)before);
        coinValue += OfflineEarnings.Amount(PageHooks.Ask(PageHooks.IncomePerSecond, 0d, "reading the income"), counted, share);
        _valued = true;
        awayText?.Set("pop_offlinecash_awaytime", hourValue.ToString(CultureInfo.InvariantCulture), minValue.ToString(CultureInfo.InvariantCulture));
        if (coinText != null) coinText.text = NumUtil.NumToString(coinValue);
    }

    private void ShowButtons()
    {
        if (ticketsText != null) ticketsText.text = GameData.GameTickets.ToString(CultureInfo.InvariantCulture);
        var cost = OfflineEarnings.TripleCost();
        if (diamReceBtn != null) diamReceBtn.gameObject.SetActive(cost > 0);
        if (diamCostText != null) diamCostText.text = cost.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnPause() { }

    // The amount stays what it was when the page opened: a page that raised the income meanwhile
    // does not raise the payout for an absence that is over.
    public override void OnResume() => ShowButtons();

    public override void OnExit()
    {
        RemoveEvent();
        // A way out that collected nothing (a scene change) still pays the single amount.
        if (!_paid) Pay(1, closeBtn);
        AudioManager.Instance.PlaySoundEffect(Art.Audio.GameSounds.Close);
        Destroy(gameObject);
    }

    public override void OnBackPressed() => OnCloseClicked();

    public override void AddEvent()
    {
        closeBtn?.onClick.AddListener(_one ??= OnCloseClicked);
        receBtn?.onClick.AddListener(_two ??= OnReceClicked);
        diamReceBtn?.onClick.AddListener(_three ??= OnDiamReceClicked);
    }

    public override void RemoveEvent()
    {
        if (_one != null) closeBtn?.onClick.RemoveListener(_one);
        if (_two != null) receBtn?.onClick.RemoveListener(_two);
        if (_three != null) diamReceBtn?.onClick.RemoveListener(_three);
    }

    /// <summary>Collect once and close.</summary>
    public void OnCloseClicked()
    {
        if (!Pay(1, receBtn)) return;
        PopupKit.Close(this);
    }

    /// <summary>Collect twice (through the video gate, which grants at once) and close.</summary>
    public void OnReceClicked()
    {
        if (_paid) return;
        Services.VideoGate.Confirm(() =>
        {
            if (Pay(2, receBtn)) PopupKit.Close(this);
        });
    }

    /// <summary>Pay the diamonds the triple costs now, collect three times and close; short of diamonds, a tip and the page stays.</summary>
    public void OnDiamReceClicked()
    {
        if (_paid) return;
        var cost = OfflineEarnings.TripleCost();
        if (cost <= 0) return;
        if (GameData.GameDiam < cost)
        {
            GlobalGameTip.Show("notice_needmorediamonds");
            return;
        }
        GameData.CostDiam(cost, "offline claimx3");
        if (Pay(3, diamReceBtn)) PopupKit.Close(this);
    }

    private bool Pay(int times, Component? from)
    {
        if (_paid) return false;
        _paid = true;
        // Saved first, then shown.
        GameData.AddCoin(coinValue * times, "offline");
        var at = from != null ? from.transform.position : transform.position;
        Features.MainPage.CollectEffect.CollectCoin(at, CoinPieces);
        PageHooks.Run(PageHooks.MissionMessage, "ClaimOfflineReward", "the offline-earnings mission");
        return true;
    }
}

/// <summary>The offline page's look: welcome back, the time away, the amount, three ways to collect.</summary>
internal static class OfflinePageTemplate
{
    public static GameObject Build(Transform? parent)
    {
        var frame = PopupKit.Build<OfflinePage>("OfflinePage", parent, 960f, 1120f, "pop_offlinecash_title", closeButton: false, out var page);
        var panel = frame.Panel;
        var away = PopupKit.Row(panel, "Away", "pop_offlinecash_awaytime", 150f, 70f, PageStyle.Body, PageStyle.Ink, true, "0", "0");
        page.awayText = away.gameObject.GetComponent<LocalizationText>();
        PopupKit.Row(panel, "Des", "pop_offlinecash_des", 225f, 90f, PageStyle.Small, PageStyle.Muted);

        var well = Ui.CreateImage("Well", panel, PageStyle.Well, new Vector2(800f, 260f), 28f);
        PageStyle.At(well.rectTransform, 0.5f, 1f, 0f, -330f, 800f, 260f, 0.5f, 1f);
        well.raycastTarget = false;
        var coin = PageStyle.Icon("Coin", well.transform, GameIcons.Coin, 170f);
        Ui.Place(coin.rectTransform, new Vector2(-250f, 0f), new Vector2(170f, 170f));
        var amount = PageStyle.Label("Amount", well.transform, "0", 80f, PageStyle.Ink, new Vector2(480f, 130f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.Fit(amount, 80f);
        Ui.Place(amount.rectTransform, new Vector2(90f, 0f), new Vector2(480f, 130f));
        page.coinText = amount;
        PopupKit.Row(panel, "Max", "pop_offlinecash_maxtime", 585f, 60f, PageStyle.Small, PageStyle.Muted);

        var two = PageStyle.PillButton("ReceBtn", panel, PageStyle.Go, new Vector2(700f, 130f), "pop_offlinecash_collect2", 44f);
        PageStyle.At((RectTransform)two.transform, 0.5f, 0f, 0f, 330f, 700f, 130f, 0.5f, 0f);
        PageStyle.LabelOf(two).rectTransform.offsetMin = new Vector2(120f, 0f);
        var ticket = PageStyle.Icon("Ticket", two.transform, GameIcons.Ticket, 80f);
        Ui.Place(ticket.rectTransform, new Vector2(-250f, 0f), new Vector2(80f, 80f));
        var tickets = PageStyle.Label("Tickets", ticket.transform, "0", PageStyle.Small, Color.white, new Vector2(70f, 40f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(tickets);
        Ui.Place(tickets.rectTransform, new Vector2(32f, -30f), new Vector2(70f, 40f));
        page.receBtn = two;
        page.ticketsText = tickets;

        var three = PageStyle.PillButton("DiamReceBtn", panel, PageStyle.Premium, new Vector2(700f, 130f), "pop_offlinecash_collect3", 44f);
        PageStyle.At((RectTransform)three.transform, 0.5f, 0f, 0f, 180f, 700f, 130f, 0.5f, 0f);
        PageStyle.LabelOf(three).rectTransform.offsetMin = new Vector2(120f, 0f);
        var gem = PageStyle.Icon("Diamond", three.transform, GameIcons.Diamond, 70f);
        Ui.Place(gem.rectTransform, new Vector2(-260f, 0f), new Vector2(70f, 70f));
        var cost = PageStyle.Label("Cost", three.transform, "0", PageStyle.Body, Color.white, new Vector2(90f, 60f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.OnColour(cost);
        Ui.Place(cost.rectTransform, new Vector2(-170f, 0f), new Vector2(90f, 60f));
        page.diamReceBtn = three;
        page.diamCostText = cost;

        var one = PageStyle.PillButton("CloseBtn", panel, PageStyle.Buy, new Vector2(500f, 110f), "general_collect", 40f);
        PageStyle.At((RectTransform)one.transform, 0.5f, 0f, 0f, 50f, 500f, 110f, 0.5f, 0f);
        page.closeBtn = one;
        return frame.Root.gameObject;
    }
}
