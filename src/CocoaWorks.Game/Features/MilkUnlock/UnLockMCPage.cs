using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Foundation.Numbers;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Features.MilkUnlock;

/// <summary>
/// The page that sells the milk chocolate line: what it is, its price, and a buy button that is
/// greyed out while the wallet holds less. Buying re-checks everything at the tap (see
/// <see cref="MCMangager.Buy"/>), so a second page or a double tap never charges twice.
/// </summary>
public sealed class UnLockMCPage : UIBase
{
    public const string AnalyticsEvent = "mc_unlock";

    public Button? closeBtn, buyBtn, disBtn, backdropBtn;
    public Text? costCountText, disCostCountText;

    /// <summary>The price as shown (the configured value, never cut to a whole number).</summary>
    public double cost;

    /// <summary>Opens the page (a tap on a lock sign).</summary>
    public static UnLockMCPage? Open() =>
        GameData.IsUnlockMilk ? null : UIManager.Instance.PushPanel(UIType.UnLockMCPage)?.GetComponent<UnLockMCPage>();

    public override void OnEnter()
    {
        PlayOpen();
        cost = MCMangager.Price();
        var text = NumUtil.NumToString(cost);
        if (costCountText != null) costCountText.text = text;
        if (disCostCountText != null) disCostCountText.text = text;
        ShowButtons();
        AddEvent();
    }

    protected override void FixedUpdate() => ShowButtons();

    private void ShowButtons()
    {
        var affordable = GameData.GameCoin >= cost;
        buyBtn?.gameObject.SetActive(affordable);
        disBtn?.gameObject.SetActive(!affordable);
    }

    public void OnBuyClick()
    {
        var result = MCMangager.Buy();
        if (result == MilkUnlockResult.NotEnoughCoins)
        {
            ShowButtons();
            return;
        }
        UIManager.Instance.PopPanel();
        if (result != MilkUnlockResult.Bought) return;
        PageHooks.Run(PageHooks.CustomEvent, AnalyticsEvent, Array.Empty<(string, string)>(), "the unlock event");
    }

    public void OnCloseClick() => UIManager.Instance.PopPanel();

    public override void OnPause() { }
    public override void OnResume() { }

    public override void OnExit()
    {
        RemoveEvent();
        PlayCloseAndDestroy();
    }

    public override void AddEvent()
    {
        closeBtn?.onClick.AddListener(OnCloseClick);
        backdropBtn?.onClick.AddListener(OnCloseClick);
        buyBtn?.onClick.AddListener(OnBuyClick);
    }

    public override void RemoveEvent()
    {
        closeBtn?.onClick.RemoveListener(OnCloseClick);
        backdropBtn?.onClick.RemoveListener(OnCloseClick);
        buyBtn?.onClick.RemoveListener(OnBuyClick);
    }

    protected override void OnDestroy() => RemoveEvent();
}
