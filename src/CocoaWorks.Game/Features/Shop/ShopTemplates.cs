/*
 * Builds the shop page's object tree in code and hands the widgets to a MallPage component. Build
 * creates the root and that component first, then runs one builder per area; each adds its objects
 * and writes the texts, buttons and objects the page has to drive into the component's fields. No
 * game data is read here, so prices, amounts and odds only get neutral starting texts. Apart from
 * the dimmed backdrop of the odds sheet, no button gets a click handler here. Positions are fixed
 * layout numbers, so neighbouring bands and boxes have to be changed together.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Art.UI;
using CocoaWorks.Game.Features.MainPage;
using CocoaWorks.Game.Features.Upgrades;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Presentation.Feedback;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Features.Shop;

/// <summary>
/// The shop page "UI/MallPage": a full page with its own wallet bar, three tabs (free chests,
/// chests for diamonds, coin packs) and the sheet that shows a paid chest's contents and odds.
/// </summary>
public static class ShopTemplates
{
    public const string Path = "UI/MallPage";

    /// <summary>
    /// Every tab is built in TabOff and none is marked as chosen. Both colours are public so that
    /// code switching tabs can repaint the buttons.
    /// </summary>
    public static readonly Color TabOn = Color.Hex("#FF9800"), TabOff = Color.Hex("#C8A27A");
    private static readonly Color Back = Color.Hex("#F6E7CF");

    /// <summary>
    /// Distances down from the top of the page, which must stay in step with the strip heights used
    /// below: the header covers 0 to 150, the wallet 168 to 252 (84 high), the tabs 276 to 388 (112
    /// high), and the sections begin at 410. Making one strip taller means moving the ones after
    /// it.
    /// </summary>
    private const float HeaderH = 150f, WalletTop = 168f, TabsTop = 276f, ContentTop = 410f;

    /// <summary>
    /// Returns the root object, whose MallPage component holds the references to the parts. The
    /// parent may be null and is passed straight on to the root's creation.
    /// </summary>
    public static GameObject Build(Transform? parent)
    {
        var root = Ui.Create("MallPage", parent);
        Ui.Stretch(root);
        root.gameObject.AddComponent<CanvasGroup>();
        // Added before any builder runs, because the builders store their widgets in it.
        var page = root.gameObject.AddComponent<MallPage>();

        var bg = Ui.CreateImage("Background", root, Back, Vector2.Zero);
        Ui.Stretch(bg.rectTransform);
        // The header, wallet, tabs and sections all hang under this panel, so moving or scaling it
        // carries them along; the odds sheet does not.
        page.panel = bg.rectTransform;

        BuildHeader(page, bg.rectTransform);
        BuildWallet(page, bg.rectTransform);
        BuildTabs(page, bg.rectTransform);

        // The slots are indexed by the ShopTab value, so the three values used must be distinct
        // and lie within 0 to 2. All three sections fill the same area and are still active when
        // Build returns, so showing one tab means switching these objects on and off.
        page.sections = new GameObject[3];
        page.sections[(int)ShopTab.Free] = BuildFree(page, bg.rectTransform);
        page.sections[(int)ShopTab.Chests] = BuildChests(page, bg.rectTransform);
        page.sections[(int)ShopTab.Coins] = BuildCoins(page, bg.rectTransform);
        // Built last and under the root rather than the panel, so that it lies over the whole
        // page, header and wallet included.
        BuildOddsSheet(page, root);
        return root.gameObject;
    }

    private static void BuildHeader(MallPage page, RectTransform bg)
    {
        var band = Ui.CreateImage("Header", bg, PageStyle.Header, Vector2.Zero);
        PageStyle.TopStrip(band.rectTransform, 0f, HeaderH);
        band.raycastTarget = false;
        var title = PageStyle.Localized("Title", band.transform, "ui_shop_title", 60f, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(title);
        Ui.Stretch(title.rectTransform);
        // The close button is 104 wide with its centre 72 from the right edge, so it reaches from
        // 20 to 124 in from that edge. An inset of 160 keeps the title clear of it, and the same
        // inset on the left keeps the title in the middle.
        title.rectTransform.offsetMin = new Vector2(160f, 10f);
        title.rectTransform.offsetMax = new Vector2(-160f, -10f);
        var close = PageStyle.PillButton("BackBtn", band.transform, PageStyle.Danger, new Vector2(104f, 104f));
        PageStyle.At((RectTransform)close.transform, 1f, 0.5f, -72f, 0f, 104f, 104f);
        ((Image)close.targetGraphic!).outlineWidth = 4f;
        ((Image)close.targetGraphic!).outlineColor = Color.white;
        var x = PageStyle.Icon("Icon", close.transform, GameIcons.Close, 68f);
        Ui.Place(x.rectTransform, Vector2.Zero, new Vector2(68f, 68f));
        page.backBtn = close;
    }

    /// <summary>
    /// Lays the four capsules out from left to right, adding each width and a gap of 36 to a
    /// running x. With the 20 added on placing, the left edges come to 20, 346, 592 and 838, and
    /// the last box ends at 1028.
    /// </summary>
    private static void BuildWallet(MallPage page, RectTransform bg)
    {
        var row = Ui.Create("Wallet", bg);
        PageStyle.TopStrip(row, WalletTop, 84f, 24f);
        // The order matters: the texts are later handed to the page's fields by index, so
        // reordering or inserting an entry here needs the same change in that assignment, or a
        // balance would appear beside the wrong icon.
        var items = new (string Icon, float W)[] { (GameIcons.Coin, 290f), (GameIcons.Diamond, 210f), (GameIcons.Contract, 210f), (GameIcons.Ticket, 190f) };
        var texts = new Text[items.Length];
        var x = 0f;
        for (var i = 0; i < items.Length; i++)
        {
            var (box, amount) = PageStyle.Capsule("Box" + i, row, items[i].Icon, new Vector2(items[i].W, 72f));
            PageStyle.At(box.rectTransform, 0f, 0.5f, x + 20f, 0f, items[i].W, 72f, 0f, 0.5f);
            box.raycastTarget = false;
            texts[i] = amount;
            x += items[i].W + 36f;
        }
        (page.coinText, page.diamText, page.contractText, page.ticketText) = (texts[0], texts[1], texts[2], texts[3]);
    }

    private static void BuildTabs(MallPage page, RectTransform bg)
    {
        var row = Ui.Create("Tabs", bg);
        PageStyle.TopStrip(row, TabsTop, 112f, 36f);
        // The order is that of the buttons on screen and in page.tabButtons, so it has to match
        // the ShopTab values that index page.sections.
        var ids = new[] { "ui_shop_freechest", "ui_shop_chests", "ui_shop_coins" };
        page.tabButtons = new Button[ids.Length];
        const float w = 320f, gap = 24f;
        for (var i = 0; i < ids.Length; i++)
        {
            var b = PageStyle.PillButton("Tab" + i, row, TabOff, new Vector2(w, 104f), ids[i], PageStyle.Body);
            // Subtracting 1 centres the row for exactly three tabs: with a step of 320 + 24 the
            // centres are at -344, 0 and 344. Another number of tabs needs another middle index.
            PageStyle.At((RectTransform)b.transform, 0.5f, 0.5f, (i - 1) * (w + gap), 0f, w, 104f);
            page.tabButtons[i] = b;
        }
    }

    /// <summary>
    /// An empty area under the tabs for one section's cards. The offsets are set after the stretch
    /// because they are measured from the stretched edges: 36 in at each side, 410 down from the
    /// top and 40 up from the bottom.
    /// </summary>
    private static RectTransform Section(string name, RectTransform bg)
    {
        var s = Ui.Create(name, bg);
        Ui.Stretch(s);
        s.offsetMax = new Vector2(-36f, -ContentTop);
        s.offsetMin = new Vector2(36f, 40f);
        return s;
    }

    /// <summary>
    /// A panel across the full width of its section, starting top units below the section's upper
    /// edge. It takes no touches itself; the buttons placed on it do.
    /// </summary>
    private static Image Card(string name, RectTransform parent, float top, float height)
    {
        var card = PageStyle.PanelImage(name, parent, new Vector2(100f, height), PageStyle.Panel, 36f);
        PageStyle.TopStrip(card.rectTransform, top, height);
        card.raycastTarget = false;
        return card;
    }

    /// <summary>A blue diamond-price button: the diamond icon and the price text.</summary>
    private static (Button Button, Text Price) PriceButton(string name, Transform parent, float w, float h)
    {
        var b = PageStyle.PillButton(name, parent, PageStyle.Premium, new Vector2(w, h), null, PageStyle.Title);
        var label = PageStyle.LabelOf(b);
        // Moves the text's left edge in so that the price is laid out beside the diamond instead
        // of across the whole button.
        label.rectTransform.offsetMin = new Vector2(96f, 0f);
        label.text = "0";
        var icon = PageStyle.Icon("Diamond", b.transform, GameIcons.Diamond, 72f);
        PageStyle.At(icon.rectTransform, 0f, 0.5f, 30f, 0f, 72f, 72f, 0f, 0.5f);
        return (b, label);
    }

    /// <summary>
    /// One card of 900, filled from both ends: the icon, name and two description lines run from 40
    /// to 620 below the top, while the button and timer take the lowest 260, which leaves 20
    /// between the two groups.
    /// </summary>
    private static GameObject BuildFree(MallPage page, RectTransform bg)
    {
        var s = Section("FreeSection", bg);
        var card = Card("FreeChest", s, 0f, 900f);
        var halo = Ui.CreateImage("Halo", card.transform, PageStyle.Well, new Vector2(380f, 380f), 190f);
        halo.raycastTarget = false;
        PageStyle.At(halo.rectTransform, 0.5f, 1f, 0f, -40f, 380f, 380f, 0.5f, 1f);
        var icon = PageStyle.Icon("Icon", halo.transform, GameIcons.Chest, 300f);
        Ui.Place(icon.rectTransform, Vector2.Zero, new Vector2(300f, 300f));
        var name = PageStyle.Localized("Name", card.transform, "ui_shop_freechest", 56f, PageStyle.Ink, new Vector2(900f, 80f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.At(name.rectTransform, 0.5f, 1f, 0f, -440f, 900f, 80f, 0.5f, 1f);
        var des = PageStyle.Localized("Des", card.transform, "ui_shop_chest_freechestinfo_des1", PageStyle.Small, PageStyle.Muted, new Vector2(880f, 50f), TextAnchor.MiddleCenter);
        PageStyle.At(des.rectTransform, 0.5f, 1f, 0f, -520f, 880f, 50f, 0.5f, 1f);
        var des2 = PageStyle.Localized("Des2", card.transform, "ui_shop_chest_freechestinfo_des2", PageStyle.Small, PageStyle.Muted, new Vector2(880f, 50f), TextAnchor.MiddleCenter);
        PageStyle.At(des2.rectTransform, 0.5f, 1f, 0f, -570f, 880f, 50f, 0.5f, 1f);

        var timer = Ui.Create("Timer", card.transform);
        PageStyle.At(timer, 0.5f, 0f, 0f, 200f, 880f, 60f, 0.5f, 0f);
        var cap = PageStyle.Localized("Caption", timer, "ui_shop_nextfree", PageStyle.Small, PageStyle.Ink, new Vector2(560f, 60f), TextAnchor.MiddleRight, bold: true);
        // Caption and time meet near the middle: the right-aligned caption ends at -150 + 280 =
        // 130 and the left-aligned time starts at 282 - 130 = 152, so they read as one line with a
        // gap of 22.
        PageStyle.At(cap.rectTransform, 0.5f, 0.5f, -150f, 0f, 560f, 60f);
        var time = PageStyle.Label("Time", timer, "00:00:00", PageStyle.Body, PageStyle.Danger, new Vector2(260f, 60f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.At(time.rectTransform, 0.5f, 0.5f, 282f, 0f, 260f, 60f);
        // The page gets the timer's parent object as well as its text, so caption and time can be
        // hidden together.
        page.freeTimer = timer.gameObject;
        page.freeTimerText = time;

        var btn = PageStyle.PillButton("FreeBtn", card.transform, PageStyle.Go, new Vector2(520f, 140f), null, PageStyle.Body);
        PageStyle.At((RectTransform)btn.transform, 0.5f, 0f, 0f, 40f, 520f, 140f, 0.5f, 0f);
        var label = PageStyle.LabelOf(btn);
        // The text takes two arguments, both "3" to begin with. Attach has to come before the
        // component is fetched below; the page keeps that component rather than the plain text, so
        // the count can change and stay localized.
        LocalizationText.Attach(label, "ui_shop_freecount", "3", "3");
        page.freeBtn = btn;
        page.freeLabel = label.gameObject.GetComponent<LocalizationText>();
        return s.gameObject;
    }

    /// <summary>
    /// Each card is 520 high and the second starts at 560, which leaves a gap of 40.
    /// </summary>
    private static GameObject BuildChests(MallPage page, RectTransform bg)
    {
        var s = Section("ChestSection", bg);
        (page.rareBtn, page.rarePriceText) = ChestCard(s, "RareChest", 0f, "ui_shop_rarechest", "ui_shop_chest_rarechestinfo_des1", PageStyle.Premium);
        (page.classBtn, page.classPriceText) = ChestCard(s, "ClassChest", 560f, "ui_shop_classchest", "ui_shop_chest_classchestinfo_des1", PageStyle.Buy);
        return s.gameObject;
    }

    /// <summary>
    /// Builds one paid chest's card and returns its buy button and price text for the caller to
    /// store. The text column starts at 380, which is the halo's left margin of 40, its width of
    /// 300 and another 40. The button's lower edge is at 90, above the odds hint, which ends at 24
    /// + 44 = 68.
    /// </summary>
    private static (Button, Text) ChestCard(RectTransform s, string name, float top, string nameId, string desId, Color ring)
    {
        var card = Card(name, s, top, 520f);
        // A corner radius of half the side turns the square into a circle; keep the two in step
        // when resizing.
        var halo = Ui.CreateImage("Halo", card.transform, PageStyle.Well, new Vector2(300f, 300f), 150f);
        halo.outlineWidth = PageStyle.Edge;
        halo.outlineColor = ring;
        halo.raycastTarget = false;
        PageStyle.At(halo.rectTransform, 0f, 0.5f, 40f, 30f, 300f, 300f, 0f, 0.5f);
        var icon = PageStyle.Icon("Icon", halo.transform, GameIcons.Chest, 240f);
        Ui.Place(icon.rectTransform, Vector2.Zero, new Vector2(240f, 240f));
        var title = PageStyle.Localized("Name", card.transform, nameId, 52f, PageStyle.Ink, new Vector2(600f, 76f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.At(title.rectTransform, 0f, 1f, 380f, -50f, 600f, 76f, 0f, 1f);
        var des = PageStyle.Localized("Des", card.transform, desId, PageStyle.Small, PageStyle.Muted, new Vector2(560f, 150f), TextAnchor.UpperLeft);
        PageStyle.At(des.rectTransform, 0f, 1f, 380f, -140f, 560f, 150f, 0f, 1f);
        var odds = PageStyle.Localized("OddsHint", card.transform, "ui_shop_odds_hint", PageStyle.Small, PageStyle.Header, new Vector2(900f, 44f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.At(odds.rectTransform, 0.5f, 0f, 0f, 24f, 900f, 44f, 0.5f, 0f);
        var (btn, price) = PriceButton(name + "BuyBtn", card.transform, 380f, 124f);
        PageStyle.At((RectTransform)btn.transform, 1f, 0f, -40f, 90f, 380f, 124f, 1f, 0f);
        return (btn, price);
    }

    private static GameObject BuildCoins(MallPage page, RectTransform bg)
    {
        var s = Section("CoinSection", bg);
        page.packRows = new MallPage.PackRow[3];
        for (var i = 0; i < 3; i++)
        {
            // Cards are 330 high at steps of 360, so they start at 0, 360 and 720 with 30 between
            // them. Object names count from 1, while page.packRows counts from 0.
            var card = Card("CoinPack" + (i + 1), s, i * 360f, 330f);
            var halo = Ui.CreateImage("Halo", card.transform, PageStyle.Well, new Vector2(230f, 230f), 115f);
            halo.raycastTarget = false;
            PageStyle.At(halo.rectTransform, 0f, 0.5f, 40f, 0f, 230f, 230f, 0f, 0.5f);
            // Pack i shows i + 1 overlapping coins, spread evenly about the halo's centre. For i =
            // 2 the offsets are (-34, -18), (0, 0) and (34, 18); for i = 1 they are (-17, -9) and
            // (17, 9). The division by 2f must stay a float one, or the pair would sit off centre.
            for (var k = 0; k <= i; k++)
            {
                var coin = PageStyle.Icon("Coin" + k, halo.transform, GameIcons.Coin, 150f);
                Ui.Place(coin.rectTransform, new Vector2((k - i / 2f) * 34f, (k - i / 2f) * 18f), new Vector2(150f, 150f));
            }
            var amount = PageStyle.Label("Amount", card.transform, "0", 60f, PageStyle.Ink, new Vector2(330f, 90f), TextAnchor.MiddleLeft, bold: true);
            PageStyle.Fit(amount, 60f);
            PageStyle.At(amount.rectTransform, 0f, 0.5f, 300f, 40f, 330f, 90f, 0f, 0.5f);
            var minutes = PageStyle.Label("Minutes", card.transform, "", PageStyle.Body, PageStyle.Muted, new Vector2(330f, 60f), TextAnchor.MiddleLeft, bold: true);
            PageStyle.At(minutes.rectTransform, 0f, 0.5f, 300f, -45f, 330f, 60f, 0f, 0.5f);
            var (btn, price) = PriceButton("CoinPack" + (i + 1) + "BuyBtn", card.transform, 300f, 124f);
            PageStyle.At((RectTransform)btn.transform, 1f, 0.5f, -40f, 0f, 300f, 124f, 1f, 0.5f);
            var mark = Ui.CreateImage("Bought", card.transform, PageStyle.Go, new Vector2(220f, 56f), 28f);
            mark.raycastTarget = false;
            // Sits above the buy button and shares its centre line: 80 + 220 / 2 and 40 + 300 / 2
            // both give 190 from the card's right edge.
            PageStyle.At(mark.rectTransform, 1f, 1f, -80f, -10f, 220f, 56f, 1f, 1f);
            var markText = PageStyle.Localized("Text", mark.transform, "ui_shop_bought", PageStyle.Small, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
            PageStyle.OnColour(markText);
            Ui.Stretch(markText.rectTransform, 6f);
            // Hidden until the page, which receives the object as boughtMark, switches it on.
            mark.gameObject.SetActive(false);
            page.packRows[i] = new MallPage.PackRow
            {
                root = card.gameObject,
                buyBtn = btn,
                amountText = amount,
                priceText = price,
                minutesText = minutes,
                boughtMark = mark.gameObject,
            };
        }
        return s.gameObject;
    }

    private static void BuildOddsSheet(MallPage page, RectTransform root)
    {
        var sheet = Ui.Create("OddsSheet", root);
        Ui.Stretch(sheet);
        // Created before the panel, so it lies behind it. The panel is left able to take touches,
        // unlike the cards, so a tap on the sheet itself does not reach the backdrop and close it.
        var dim = Ui.CreateImage("Dim", sheet, PageStyle.Dim, Vector2.Zero);
        Ui.Stretch(dim.rectTransform);
        var dimBtn = dim.gameObject.AddComponent<Button>();
        // The backdrop is a button only to catch taps, so it should not change colour when
        // pressed.
        dimBtn.useColorTint = false;

        // The height is shared out from the top as title band 0 to 120, caption 140 to 200 and
        // odds text 210 to 930; the buttons take 40 to 170 from the bottom. Across, 40 + 380 + 420
        // + 40 leaves 80 between the two buttons.
        const float w = 960f, h = 1160f;
        var panel = PageStyle.PanelImage("Panel", sheet, new Vector2(w, h));
        PageStyle.At(panel.rectTransform, 0.5f, 0.5f, 0f, 0f, w, h);
        var band = Ui.CreateImage("TitleBand", panel.transform, PageStyle.Header, Vector2.Zero, PageStyle.Radius);
        PageStyle.TopStrip(band.rectTransform, 0f, 120f);
        band.raycastTarget = false;
        var title = PageStyle.Localized("Title", band.transform, "ui_shop_rarechest", PageStyle.Title, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(title);
        Ui.Stretch(title.rectTransform, 10f);
        // The title starts with the rare chest's name; the page holds the localization component
        // so that it can set another chest's text id.
        page.oddsTitle = title.gameObject.GetComponent<LocalizationText>();

        var caption = PageStyle.Localized("Caption", panel.transform, "ui_shop_odds_title", PageStyle.Body, PageStyle.Header, new Vector2(w - 80f, 60f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.At(caption.rectTransform, 0.5f, 1f, 0f, -140f, w - 80f, 60f, 0.5f, 1f);
        var text = PageStyle.Label("Odds", panel.transform, "", 36f, PageStyle.Ink, new Vector2(w - 100f, 720f), TextAnchor.UpperLeft);
        text.lineSpacing = 1.1f;
        PageStyle.Fit(text, 36f);
        PageStyle.At(text.rectTransform, 0.5f, 1f, 0f, -210f, w - 100f, 720f, 0.5f, 1f);
        page.oddsText = text;

        var (buy, price) = PriceButton("OddsBuyBtn", panel.transform, 420f, 130f);
        PageStyle.At((RectTransform)buy.transform, 1f, 0f, -40f, 40f, 420f, 130f, 1f, 0f);
        page.oddsBuyBtn = buy;
        page.oddsPriceText = price;
        var cancel = PageStyle.PillButton("CancelBtn", panel.transform, PageStyle.Disabled, new Vector2(380f, 130f), "general_cancel", PageStyle.Body);
        PageStyle.At((RectTransform)cancel.transform, 0f, 0f, 40f, 40f, 380f, 130f, 0f, 0f);
        page.oddsCancelBtn = cancel;
        // A tap beside the sheet cancels as well.
        dimBtn.onClick.AddListener(page.CloseOdds);
        // The sheet starts closed; its parts are already linked to the page, so opening it needs
        // no further building.
        sheet.gameObject.SetActive(false);
        page.oddsSheet = sheet.gameObject;
    }
}
