/*
 * Draws the shop from the saved data and turns taps into purchases, while ShopRules decides
 * prices, payouts and whether a purchase goes through. OnEnter wires the listeners, fills the
 * texts with Build and shows the current tab; a wallet change or a resume runs Build again, and
 * Update keeps the free-chest countdown and the pack amounts current in between. A paid chest
 * takes two steps: OpenOdds stores its id in oddsChest, then OnOddsBuyClicked clears it and buys.
 * While oddsChest is not 0, the free chest, the packs and a second sheet are refused.
 */
using System.Globalization;
using System.Text;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Audio;
using CocoaWorks.Game.Data;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Features.MainPage;
using CocoaWorks.Game.Foundation;
using CocoaWorks.Game.Foundation.Numbers;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Presentation.Feedback;

namespace CocoaWorks.Game.Features.Shop;

/// <summary>The shop's three sections.</summary>
public enum ShopTab { Free = 0, Chests = 1, Coins = 2 }

/// <summary>
/// The shop: free chests (a few a day on a pause), the rare and grand chests for diamonds (each
/// shows what it holds and the odds before it is bought), and coin packs worth minutes of the
/// current income. The top bar's boxes and the main page's shop button open it.
/// </summary>
public sealed class MallPage : UIBase
{
    public Button? backBtn;
    public Text? coinText, diamText, contractText, ticketText;
    /// <summary>
    /// Position i in tabButtons and in sections must belong to the ShopTab with value i, since
    /// ShowTab and the tab handlers use the index as the enum value.
    /// </summary>
    public Button[] tabButtons = Array.Empty<Button>();
    public GameObject[] sections = Array.Empty<GameObject>();

    // Free chest.
    public Button? freeBtn;
    public LocalizationText? freeLabel;
    public GameObject? freeTimer;
    public Text? freeTimerText;

    // Paid chests.
    public Button? rareBtn, classBtn;
    public Text? rarePriceText, classPriceText;

    // Coin packs.
    public PackRow[] packRows = Array.Empty<PackRow>();

    // The contents-and-odds sheet shown before a paid chest is bought.
    public GameObject? oddsSheet;
    public LocalizationText? oddsTitle;
    public Text? oddsText, oddsPriceText;
    public Button? oddsBuyBtn, oddsCancelBtn;

    /// <summary>The chest the odds sheet offers, 0 while it is closed.</summary>
    public int oddsChest;

    public ShopTab tab = ShopTab.Free;

    /// <summary>
    /// The values last drawn, kept so that Update redraws only on a change. FreeChestWait returns 0
    /// or more, so -1 matches no wait and forces a redraw; NaN is unequal to every number, so the
    /// first income comparison redraws too.
    /// </summary>
    private long _shownWait = -1;
    private double _shownIncome = double.NaN;

    /// <summary>One coin pack's widgets.</summary>
    public sealed class PackRow
    {
        public GameObject? root, boughtMark;
        public Button? buyBtn;
        public Text? amountText, priceText, minutesText;
        /// <summary>
        /// Set by BuildPacks for each offered row and read again at the click. A row not yet filled
        /// holds the struct default, 0 minutes at price 0, which BuyCoinPack answers with
        /// NotOffered.
        /// </summary>
        public CoinPack pack;
    }

    // ---- page ------------------------------------------------------------------------------

    public override void OnEnter()
    {
        PlayOpen();
        AddEvent();
        Build();
        ShowTab(tab);
        Boosts.SpeedUp.Counted("dot_13001");
    }

    public override void OnPause() { }

    /// <summary>
    /// OnPause leaves the listeners in place, so only the drawing is repeated here and nothing is
    /// registered again.
    /// </summary>
    public override void OnResume()
    {
        Build();
        ShowTab(tab);
    }

    public override void OnExit()
    {
        // Listeners come off before the close begins, so a tap during it reaches no handler.
        // OnDestroy runs the same removal again, so RemoveEvent must stay harmless on a second
        // call.
        RemoveEvent();
        PlayCloseAndDestroy();
    }

    public override void AddEvent()
    {
        MessageCenter.Instance.Register(MessageName.WalletChanged, OnWalletChanged);
        backBtn?.onClick.AddListener(OnBackClicked);
        freeBtn?.onClick.AddListener(OnFreeClicked);
        rareBtn?.onClick.AddListener(OnRareClicked);
        classBtn?.onClick.AddListener(OnClassClicked);
        oddsBuyBtn?.onClick.AddListener(OnOddsBuyClicked);
        oddsCancelBtn?.onClick.AddListener(CloseOdds);
        for (var i = 0; i < tabButtons.Length; i++) tabButtons[i]?.onClick.AddListener(TabHandler(i));
        foreach (var row in packRows) row.buyBtn?.onClick.AddListener(PackHandler(row));
    }

    /// <summary>
    /// Each registration in AddEvent needs its counterpart here; a WalletChanged handler left
    /// behind could call Build on a page that is gone.
    /// </summary>
    public override void RemoveEvent()
    {
        MessageCenter.Instance.Remove(MessageName.WalletChanged, OnWalletChanged);
        backBtn?.onClick.RemoveListener(OnBackClicked);
        freeBtn?.onClick.RemoveListener(OnFreeClicked);
        rareBtn?.onClick.RemoveListener(OnRareClicked);
        classBtn?.onClick.RemoveListener(OnClassClicked);
        oddsBuyBtn?.onClick.RemoveListener(OnOddsBuyClicked);
        oddsCancelBtn?.onClick.RemoveListener(CloseOdds);
        for (var i = 0; i < tabButtons.Length; i++) tabButtons[i]?.onClick.RemoveListener(TabHandler(i));
        foreach (var row in packRows) row.buyBtn?.onClick.RemoveListener(PackHandler(row));
    }

    protected override void OnDestroy() => RemoveEvent();

    /// <summary>
    /// RemoveListener needs a delegate equal to the one added, and a new lambda over a new closure
    /// would not be, so each handler is made once and reused. Taking i as a parameter also gives
    /// each handler its own copy; capturing the for loop's variable would leave them all with its
    /// final value.
    /// </summary>
    private readonly Dictionary<int, Action> _tabHandlers = new();
    private readonly Dictionary<PackRow, Action> _packHandlers = new();
    private Action TabHandler(int i) => _tabHandlers.TryGetValue(i, out var a) ? a : _tabHandlers[i] = () => ShowTab((ShopTab)i);
    private Action PackHandler(PackRow r) => _packHandlers.TryGetValue(r, out var a) ? a : _packHandlers[r] = () => OnPackClicked(r);

    public override void OnBackPressed()
    {
        if (oddsChest != 0) CloseOdds();
        else OnBackClicked();
    }

    // ---- what the main page asks -------------------------------------------------------------

    /// <summary>Opens the section a top-bar box leads to: "coins" the coin packs, "diamonds" and "contracts" the chests.</summary>
    public void ShowSection(string what) => ShowTab(what switch
    {
        "coins" => ShopTab.Coins,
        "diamonds" or "contracts" => ShopTab.Chests,
        _ => ShopTab.Free,
    });

    public void ShowTab(ShopTab which)
    {
        // A value outside the enum, such as 3 from a fourth tab button, falls back to Free;
        // otherwise the loop below would hide every section.
        tab = Enum.IsDefined(which) ? which : ShopTab.Free;
        for (var i = 0; i < sections.Length; i++)
            if (sections[i] != null) sections[i].SetActive(i == (int)tab);
        for (var i = 0; i < tabButtons.Length; i++)
        {
            if (tabButtons[i] == null) continue;
            var img = tabButtons[i].targetGraphic as Image;
            if (img != null) img.color = i == (int)tab ? ShopTemplates.TabOn : ShopTemplates.TabOff;
        }
    }

    // ---- drawing ---------------------------------------------------------------------------

    private void OnWalletChanged() => Build();

    /// <summary>Top bar, free-chest label, chest prices and coin packs from the saved data now.</summary>
    public void Build()
    {
        var inv = CultureInfo.InvariantCulture;
        coinText?.SetText(NumUtil.NumToString(GameData.GameCoin));
        diamText?.SetText(NumUtil.NumToString(GameData.GameDiam));
        contractText?.SetText(NumUtil.NumToString(GameData.GameContract));
        if (ticketText != null) ticketText.text = GameData.GameTickets.ToString(inv);
        FreeLabel();
        if (rarePriceText != null) rarePriceText.text = ShopRules.RareChestPrice.ToString(inv);
        if (classPriceText != null) classPriceText.text = ShopRules.ClassChestPrice.ToString(inv);
        BuildPacks();
    }

    private void FreeLabel()
    {
        var inv = CultureInfo.InvariantCulture;
        // The saved count can be above the daily allowance, so it is clamped to keep the label
        // from showing more chests left than the maximum beside it.
        freeLabel?.Set("ui_shop_freecount", Math.Clamp(GameData.FreeChestCount, 0, GameData.MaxFreeChest).ToString(inv), GameData.MaxFreeChest.ToString(inv));
        // Forgetting the shown wait makes the button be worked out again: UpdateFreeTimer returns
        // early on an equal wait, even when the remaining count has just changed.
        _shownWait = -1;
        UpdateFreeTimer();
    }

    private void UpdateFreeTimer()
    {
        // This wait may rest on the local clock, while TakeFreeChest insists on a confirmed one,
        // so an enabled button can still end in ClockUnconfirmed.
        var wait = ShopRules.FreeChestWait();
        if (wait == _shownWait) return;
        _shownWait = wait;
        var show = wait > 0;
        if (freeTimer != null && freeTimer.activeSelf != show) freeTimer.SetActive(show);
        if (freeTimerText != null) freeTimerText.text = Timing.GameTimer.FormatTime(wait);
        if (freeBtn != null) freeBtn.interactable = wait <= 0 && GameData.FreeChestCount > 0;
    }

    private void BuildPacks()
    {
        var inv = CultureInfo.InvariantCulture;
        var oldVersion = Services.MagicABTest.IsOldVersion;
        var offered = ShopRules.OfferedPacks(oldVersion);
        // Stored before the rows are filled, so Update compares the next income with the one these
        // amounts came from.
        _shownIncome = ShopRules.Income();
        for (var i = 0; i < packRows.Length; i++)
        {
            var row = packRows[i];
            // The old variant offers one pack, so with three rows only row 0 stays visible and the
            // others are hidden.
            var on = i < offered.Count;
            if (row.root != null) row.root.SetActive(on);
            if (!on) continue;
            row.pack = offered[i];
            // Income times minutes times 60, rounded down: 10 a second for 30 minutes gives
            // 18,000. Without income it is 0, and the row shows a dash and a disabled button.
            var coins = ShopRules.PackCoins(row.pack.Minutes);
            if (row.amountText != null) row.amountText.text = coins > 0 ? NumUtil.NumToString(coins) : "—";
            if (row.priceText != null) row.priceText.text = row.pack.Price.ToString(inv);
            if (row.minutesText != null) row.minutesText.text = row.pack.Minutes.ToString(inv) + " Min";
            if (row.buyBtn != null) row.buyBtn.interactable = coins > 0;
            // The mark is only shown, and only in the old variant; it does not disable the buy
            // button.
            if (row.boughtMark != null) row.boughtMark.SetActive(oldVersion && SaveKeys.BuyCash.GetInt(row.pack.Number) == 1);
        }
    }

    protected override void Update()
    {
        UpdateFreeTimer();
        // The amount a pack shows is the amount it pays: redraw as soon as the income moves.
        var income = ShopRules.Income();
        if (income != _shownIncome) BuildPacks();
    }

    // ---- handlers --------------------------------------------------------------------------

    private bool InFront => !isClosing && UIManager.Instance.TopPanel == this;

    public void OnBackClicked()
    {
        // PopPanel takes no panel argument, so without this check a late tap could close a panel
        // lying above the shop.
        if (!InFront) return;
        UIManager.Instance.PopPanel();
    }

    public void OnFreeClicked()
    {
        if (!InFront || oddsChest != 0) return;
        var result = ShopRules.TakeFreeChest();
        if (result == ShopResult.ClockUnconfirmed) Tip("notice_clockunconfirmed");
        // Redrawn whatever the result, because a refused attempt can still have moved the saved
        // next-free time.
        FreeLabel();
    }

    public void OnRareClicked() => OpenOdds(ShopRules.RareChest);

    public void OnClassClicked() => OpenOdds(ShopRules.ClassChest);

    /// <summary>A paid chest first shows what it holds, the odds and its price; buying is the sheet's button.</summary>
    public void OpenOdds(int chestId)
    {
        if (!InFront || oddsChest != 0) return;
        var odds = ChestOdds.Of(chestId, GameData.IsUnlockMilk);
        // Leaving before oddsChest is set matters: an id stored without an open sheet would block
        // the other purchases.
        if (odds == null) return;
        oddsChest = chestId;
        oddsTitle?.Set(chestId == ShopRules.RareChest ? "ui_shop_rarechest" : "ui_shop_classchest");
        if (oddsText != null) oddsText.text = DescribeOdds(odds);
        if (oddsPriceText != null) oddsPriceText.text = ShopRules.PriceOf(chestId).ToString(CultureInfo.InvariantCulture);
        if (oddsSheet != null) oddsSheet.SetActive(true);
    }

    public void CloseOdds()
    {
        oddsChest = 0;
        if (oddsSheet != null) oddsSheet.SetActive(false);
    }

    /// <summary>Buys the chest the sheet shows, at its price now; the sheet closes first, so a second tap buys nothing.</summary>
    public void OnOddsBuyClicked()
    {
        // Copied first because CloseOdds resets oddsChest to 0.
        var chest = oddsChest;
        if (!InFront || chest == 0) return;
        CloseOdds();
        var result = ShopRules.BuyChest(chest);
        if (result == ShopResult.NotEnoughDiamonds) Tip("notice_needmorediamonds");
        Build();
    }

    /// <summary>After a coin pack is bought the packs rest this long, so a double tap buys once.</summary>
    public const float PackRestSeconds = 0.6f;

    /// <summary>
    /// Negative infinity lets the first click through. A purchase at 10.0 seconds holds all rows
    /// until 10.6, in unscaled time, so the rest also runs out while the game's time scale is 0.
    /// </summary>
    private double _packsRestUntil = double.NegativeInfinity;

    public void OnPackClicked(PackRow row)
    {
        if (!InFront || oddsChest != 0 || (double)Time.unscaledTime < _packsRestUntil) return;
        // The row supplies only the pack; BuyCoinPack works out the coins from the income again.
        var result = ShopRules.BuyCoinPack(row.pack, out _);
        if (result == ShopResult.Bought) _packsRestUntil = (double)Time.unscaledTime + PackRestSeconds;
        if (result == ShopResult.NotEnoughDiamonds) Tip("notice_needmorediamonds");
        if (result == ShopResult.Bought)
        {
            AudioManager.Instance.PlaySoundEffect(GameSounds.CashClaim);
            if (row.buyBtn != null) CollectEffect.CollectCoin(row.buyBtn.transform.position, 20);
        }
        // Runs after a refusal too, so the amounts and marks match the saved state again.
        Build();
    }

    private static void Tip(string id) => GlobalGameTip.Show(LocalizationControl.Instance.GetString(id));

    /// <summary>The sheet's text: cards and the chance of each manager, then the coin and contract rewards.</summary>
    public static string DescribeOdds(ChestOdds odds)
    {
        var loc = LocalizationControl.Instance;
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        string Range(int a, int b) => a == b ? a.ToString(inv) : a.ToString(inv) + "–" + b.ToString(inv);
        // Rounds to a tenth of a percent: 1/3 becomes 333, then 33.3%, and 0.5 becomes 50%.
        // Rounded figures need not add up to exactly 100.
        string Pct(double p) => (Math.Round(p * 1000) / 10).ToString("0.#", inv) + "%";
        if (odds.CardsMax > 0)
        {
            sb.Append(loc.GetString("ui_shop_odds_cards")).Append(": ").Append(Range(odds.CardsMin, odds.CardsMax)).Append('\n');
            // Rarity totals are sums over the manager chances listed below them, not extra draws;
            // a rarity with no chance is left out.
            var top = odds.RarityChance(3);
            var senior = odds.RarityChance(2);
            if (top > 0) sb.Append("  ").Append(loc.GetString("general_top")).Append(' ').Append(Pct(top));
            if (senior > 0) sb.Append("  ").Append(loc.GetString("general_senior")).Append(' ').Append(Pct(senior));
            if (top > 0 || senior > 0) sb.Append('\n');
            foreach (var (id, chance) in odds.Cards)
            {
                // A card id without a row in the manager table is still listed, by its number, so
                // its chance is not dropped.
                var vo = ManagerModel.Instance.GetManagerArr().FirstOrDefault(m => m.CardID == id);
                var name = vo != null ? loc.GetString(vo.ManagerName) : id.ToString(inv);
                sb.Append("  ").Append(name).Append(' ').Append(Pct(chance)).Append('\n');
            }
            sb.Append("  ").Append(loc.GetString("ui_shop_odds_maxnote")).Append('\n');
        }
        // CoinChance is 0 when there are no slots, so without this check the sheet would claim
        // contracts at 100%.
        if (odds.Slots > 0)
        {
            sb.Append(loc.GetString("ui_shop_odds_slots")).Append(": ").Append(odds.Slots.ToString(inv)).Append('\n');
            sb.Append("  ").Append(loc.GetString("general_coins")).Append(' ').Append(Pct(odds.CoinChance))
                .Append(" (").Append(string.Format(inv, loc.GetString("ui_shop_odds_seconds"), Range(odds.CoinMin, odds.CoinMax))).Append(")\n");
            sb.Append("  ").Append(loc.GetString("general_contracts")).Append(' ').Append(Pct(1 - odds.CoinChance))
                .Append(" (x").Append(Range(odds.ContractMin, odds.ContractMax)).Append(")\n");
        }
        return sb.ToString().TrimEnd('\n');
    }
}
