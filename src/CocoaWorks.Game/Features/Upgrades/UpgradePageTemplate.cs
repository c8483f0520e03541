/*
 * Builds the widget trees for the upgrades page and for a single upgrade row in code, and stores
 * the parts that change later in fields of the components it adds. Build makes the root and the
 * panel, then hands both the page component and the panel to one helper per section; each helper
 * creates its section and fills its share of the page's fields. BuildItem does the same for a row
 * and its item component, and is called separately, so a newly built page has an empty list. No
 * click handlers are attached and no saved data is read here. The sections share no state beyond
 * the layout constants, so a change to one size has to be checked against its neighbours.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Art.UI;
using CocoaWorks.Game.Features.Upgrades;
using CocoaWorks.Game.Localization;
using CocoaWorks.Game.Presentation.Feedback;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Features.Upgrades;

/// <summary>
/// The upgrades page "UI/UpgradePage" and its row "UI/Item". The page is a panel below the
/// top bar (the wallet stays in sight while buying): a title band with the close button, the
/// area level and completion, the area's managers, the scrolling rows, and the area-upgrade
/// button with its diamond reward.
/// </summary>
internal static class UpgradePageTemplate
{
    public const string Path = "UI/UpgradePage";
    public const float PanelWidth = 1032f;
    public const float RowHeight = 183f;

    private const float Pad = 24f;
    private const float Band = 120f;
    /// <summary>
    /// Each top is the previous section's top plus its height plus a gap of 12, counted down from
    /// the panel's top edge: the level row starts at 120 + 12 = 132, the managers at 132 + 96 + 12
    /// = 240 and the list at 240 + 150 + 12 = 402. Making one section taller therefore pushes down
    /// those below it and shortens the list.
    /// </summary>
    private const float LevelTop = Band + 12f, LevelHeight = 96f;
    private const float ManagersTop = LevelTop + LevelHeight + 12f, ManagersHeight = 150f;
    private const float ListTop = ManagersTop + ManagersHeight + 12f;
    /// <summary>
    /// Counted up from the panel's bottom edge. The list uses the same number as its lower inset,
    /// which keeps the two from overlapping.
    /// </summary>
    private const float FooterHeight = 250f;

    public static GameObject Build(Transform? parent)
    {
        var root = Ui.Create("UpgradePage", parent);
        Ui.Stretch(root);
        root.gameObject.AddComponent<CanvasGroup>();
        // The component is added while its fields are still empty, because the helpers below write
        // into it. Code in it that runs on being added cannot rely on any of them.
        var page = root.gameObject.AddComponent<UpgradePage>();

        // A dim backdrop below the top bar; a tap on it closes the page.
        var dim = Ui.CreateImage("Backdrop", root, PageStyle.Dim, Vector2.Zero);
        Ui.Stretch(dim.rectTransform);
        // Pulls the stretched backdrop's top edge down by the bar's height, so a tap on the top
        // bar does not land on the backdrop and close the page.
        dim.rectTransform.offsetMax = new Vector2(0f, -PageStyle.TopBar);
        var dimBtn = dim.gameObject.AddComponent<Button>();
        dimBtn.useColorTint = false;
        page.backdropBtn = dimBtn;

        // The height of 100 is only provisional; the anchors and offsets below replace it.
        var panel = PageStyle.PanelImage("Panel", root, new Vector2(PanelWidth, 100f));
        var prt = panel.rectTransform;
        // Both anchors sit at the horizontal middle but at opposite vertical ends, so the width
        // stays fixed while the height follows the parent. The offsets give x from -516 to 516,
        // which is 1032 wide, and leave Pad free at the bottom and below the top bar.
        prt.anchorMin = new Vector2(0.5f, 0f);
        prt.anchorMax = new Vector2(0.5f, 1f);
        prt.sizeDelta = new Vector2(PanelWidth, 0f);
        prt.offsetMin = new Vector2(-PanelWidth / 2f, Pad);
        prt.offsetMax = new Vector2(PanelWidth / 2f, -PageStyle.TopBar - Pad);
        page.panel = prt;

        BuildBand(page, prt);
        BuildLevelRow(page, prt);
        BuildManagers(page, prt);
        BuildList(page, prt);
        BuildFooter(page, prt);
        return root.gameObject;
    }

    private static void BuildBand(UpgradePage page, RectTransform panel)
    {
        var band = Ui.CreateImage("TitleBand", panel, PageStyle.Header, Vector2.Zero, PageStyle.Radius);
        PageStyle.TopStrip(band.rectTransform, 0f, Band);
        band.raycastTarget = false;
        var title = PageStyle.Localized("Title", band.transform, "", PageStyle.Title, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(title);
        Ui.Stretch(title.rectTransform);
        // The inset of 130 on both sides keeps the title centred in the band and clear of the
        // close button on the right.
        title.rectTransform.offsetMin = new Vector2(130f, 8f);
        title.rectTransform.offsetMax = new Vector2(-130f, -8f);
        page.titleText = title.gameObject.GetComponent<LocalizationText>();

        var close = PageStyle.PillButton("CloseBtn", band.transform, PageStyle.Danger, new Vector2(96f, 96f));
        // The offset is -24 - 48 + 8 = -64. Taken as the button's centre, the 96 wide button
        // reaches from 112 to 16 in from the band's right edge, which leaves 18 between it and the
        // title.
        PageStyle.At((RectTransform)close.transform, 1f, 0.5f, -Pad - 48f + 8f, 0f, 96f, 96f);
        ((Image)close.targetGraphic!).outlineWidth = 4f;
        ((Image)close.targetGraphic!).outlineColor = Color.white;
        var x = PageStyle.Icon("Icon", close.transform, GameIcons.Close, 64f);
        Ui.Place(x.rectTransform, Vector2.Zero, new Vector2(64f, 64f));
        page.closeBtn = close;
    }

    private static void BuildLevelRow(UpgradePage page, RectTransform panel)
    {
        var row = Ui.Create("LevelRow", panel);
        PageStyle.TopStrip(row, LevelTop, LevelHeight, Pad);

        var chip = Ui.CreateImage("LevelChip", row, PageStyle.Buy, new Vector2(200f, 76f), 38f);
        chip.raycastTarget = false;
        chip.outlineWidth = 4f;
        chip.outlineColor = Color.Hex("#E65100");
        PageStyle.At(chip.rectTransform, 0f, 0.5f, 0f, 0f, 200f, 76f, 0f, 0.5f);
        var lv = PageStyle.Localized("Level", chip.transform, "general_level", PageStyle.Body, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true, "1");
        PageStyle.OnColour(lv);
        Ui.Stretch(lv.rectTransform, 8f);
        page.levelText = lv.gameObject.GetComponent<LocalizationText>();

        // The caption and the bar both start at 224, which is the chip's 200 plus a gap of 24. The
        // bar ends at 844, and the percentage takes the last 120 of the row's 984 (1032 less Pad
        // on both sides), so 20 stays free between them.
        var caption = PageStyle.Localized("Caption", row, "ui_upgrade_completion", PageStyle.Small, PageStyle.Muted, new Vector2(560f, 40f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.At(caption.rectTransform, 0f, 1f, 224f, 0f, 560f, 40f, 0f, 1f);
        // Bar returns the moving fill and gives the track through the out parameter. The track is
        // what gets positioned; the page keeps only the fill.
        var fill = PageStyle.Bar("Completion", row, new Vector2(620f, 40f), PageStyle.Go, out var track);
        PageStyle.At(track.rectTransform, 0f, 0f, 224f, 6f, 620f, 40f, 0f, 0f);
        page.completionFill = fill;
        var pct = PageStyle.Label("Percent", row, "0%", PageStyle.Body, PageStyle.Ink, new Vector2(120f, 48f), TextAnchor.MiddleRight, bold: true);
        PageStyle.At(pct.rectTransform, 1f, 0f, 0f, 2f, 120f, 48f, 1f, 0f);
        page.completionText = pct;
    }

    private static void BuildManagers(UpgradePage page, RectTransform panel)
    {
        var strip = Ui.Create("Managers", panel);
        PageStyle.TopStrip(strip, ManagersTop, ManagersHeight, Pad);
        page.managerCard1 = ManagerCard(strip, "Manager1", 0f);
        page.managerCard2 = ManagerCard(strip, "Manager2", 1f);
    }

    /// <summary>
    /// The side value, 0 or 1, serves as both the horizontal anchor and the pivot, so the card sits
    /// flush against the strip's left or right edge with no offset.
    /// </summary>
    private static UpgradeManagerCard ManagerCard(RectTransform strip, string name, float side)
    {
        // Two cards and one Grid gap together fill the strip's inner width of 984.
        const float w = (PanelWidth - 2f * Pad - PageStyle.Grid) / 2f;
        var card = Ui.CreateImage(name, strip, PageStyle.Well, new Vector2(w, ManagersHeight), 28f);
        PageStyle.At(card.rectTransform, side, 0.5f, 0f, 0f, w, ManagersHeight, side, 0.5f);
        var c = card.gameObject.AddComponent<UpgradeManagerCard>();
        var tap = card.gameObject.AddComponent<Button>();
        tap.targetGraphic = card;
        tap.useColorTint = false;
        tap.pressScale = 0.96f;
        c.button = tap;
        var portrait = PageStyle.Icon("Portrait", card.transform, GameIcons.Manager, 118f);
        PageStyle.At(portrait.rectTransform, 0f, 0.5f, 16f, 0f, 118f, 118f, 0f, 0.5f);
        c.portrait = portrait;
        // Being a child of the portrait and stretched over it, the shade follows the portrait if
        // that is resized or moved.
        var shade = Ui.CreateImage("Mask", portrait.transform, new Color(0.1f, 0.06f, 0.03f, 0.55f), new Vector2(118f, 118f), 20f);
        shade.raycastTarget = false;
        Ui.Stretch(shade.rectTransform);
        c.mask = shade.gameObject;
        c.redDot = PageStyle.Dot("RedDot", card.transform, 0f);
        // The dot's centre is 6 inside the card's top right corner and its radius is 18, so it
        // sticks out 12 past both edges.
        PageStyle.At((RectTransform)c.redDot.transform, 1f, 1f, -6f, -6f, 36f, 36f, 0.5f, 0.5f);
        // The portrait ends at 16 + 118 = 134, and the text starts 16 later at 150 and keeps 16
        // free on the right. The three lines take 14 to 58, 58 to 94 and 98 to 134 of the card's
        // height of 150.
        var textW = w - 150f - 16f;
        var n = PageStyle.Localized("Name", card.transform, "", 34f, PageStyle.Ink, new Vector2(textW, 44f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.At(n.rectTransform, 0f, 1f, 150f, -14f, textW, 44f, 0f, 1f);
        var cat = PageStyle.Localized("Category", card.transform, "", 26f, PageStyle.Muted, new Vector2(textW, 36f));
        PageStyle.At(cat.rectTransform, 0f, 1f, 150f, -58f, textW, 36f, 0f, 1f);
        var lv = PageStyle.Localized("Level", card.transform, "", 26f, PageStyle.Header, new Vector2(textW, 36f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.At(lv.rectTransform, 0f, 1f, 150f, -98f, textW, 36f, 0f, 1f);
        c.nameText = n.gameObject.GetComponent<LocalizationText>();
        c.categoryText = cat.gameObject.GetComponent<LocalizationText>();
        c.levelText = lv.gameObject.GetComponent<LocalizationText>();
        return c;
    }

    private static void BuildList(UpgradePage page, RectTransform panel)
    {
        var area = Ui.Create("List", panel);
        Ui.Stretch(area);
        // The list is inset by 12 at the sides instead of Pad. Its rows add 12 of their own, so
        // the cards line up with the sections above at 24 from the panel's edge.
        area.offsetMin = new Vector2(Pad - 12f, FooterHeight);
        area.offsetMax = new Vector2(-Pad + 12f, -ListTop);
        var well = area.gameObject.AddComponent<Image>();
        well.color = Color.Hex("#F6EBDA");
        well.cornerRadius = 28f;
        var scroll = area.gameObject.AddComponent<ScrollRect>();
        scroll.movementType = ScrollRect.MovementType.Elastic;
        var view = Ui.Create("Viewport", area);
        Ui.Stretch(view);
        // Clips rows that are scrolled past the viewport's edges, which would otherwise show over
        // the managers and the footer.
        view.gameObject.AddComponent<RectMask2D>();
        var content = Ui.Create("Content", view);
        // With no rows yet, the content is only as tall as the list padding. It has to grow as
        // rows are added, since its height is what the scroll range comes from.
        PageStyle.TopStrip(content, 0f, UpgradePage.ListPadding);
        scroll.viewport = view;
        scroll.content = content;
        scroll.vertical = true;
        scroll.horizontal = false;
        page.scroll = scroll;
        page.itemContainer = content;
    }

    private static void BuildFooter(UpgradePage page, RectTransform panel)
    {
        var footer = Ui.Create("Footer", panel);
        PageStyle.BottomStrip(footer, 0f, FooterHeight, Pad);
        var hint = PageStyle.Localized("Hint", footer, "ui_upgrade_stagehint", 28f, PageStyle.Muted, new Vector2(0f, 84f), TextAnchor.MiddleCenter);
        // The hint covers 8 to 92 from the footer's top. The button strip is 140 tall and 12 above
        // the bottom, so it starts at 98 and the two stay 6 apart.
        PageStyle.TopStrip(hint.rectTransform, 8f, 84f);
        page.hint = hint.gameObject;

        var buttons = Ui.Create("Buttons", footer);
        PageStyle.BottomStrip(buttons, 12f, 140f);

        var advance = PageStyle.PillButton("AdvanceBtn", buttons, PageStyle.Go, new Vector2(560f, 112f), "ui_upgrade_building", 42f);
        Ui.Place((RectTransform)advance.transform, Vector2.Zero, new Vector2(560f, 112f));
        page.advanceBtn = advance;
        // Has the same place, size and caption as the active button, so switching between the two
        // moves nothing on screen.
        var disabled = PageStyle.PillButton("AdvanceDisabledBtn", buttons, PageStyle.Disabled, new Vector2(560f, 112f), "ui_upgrade_building", 42f);
        Ui.Place((RectTransform)disabled.transform, Vector2.Zero, new Vector2(560f, 112f));
        disabled.pressScale = 0.97f;
        page.advanceDisabledBtn = disabled;

        // The reward badge: a diamond (its first child, where the reward flies from) and the amount.
        var badge = Ui.CreateImage("RewardBadge", buttons, PageStyle.Panel, new Vector2(150f, 80f), 40f);
        badge.outlineWidth = 5f;
        badge.outlineColor = PageStyle.Premium;
        badge.raycastTarget = false;
        // Must stay the first child created in the badge; putting another one before it would move
        // the start of the reward's flight.
        var gem = PageStyle.Icon("Diamond", badge.transform, GameIcons.Diamond, 70f);
        PageStyle.At(gem.rectTransform, 0f, 0.5f, 40f, 0f, 70f, 70f);
        // Reads the constant that UpgradePurchase.UpgradeArea pays out, so the badge and the
        // payment cannot differ.
        var amount = PageStyle.Label("Amount", badge.transform, "+" + UpgradePurchase.AreaRewardDiamonds, 36f, PageStyle.Ink, new Vector2(70f, 60f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.At(amount.rectTransform, 1f, 0.5f, -42f, 0f, 70f, 60f);
        // Half the button (280), a gap of 24 and half the badge (75) put the badge's centre at
        // 379, just right of the centred button. Its right edge is at 454, inside the footer's
        // half width of 492.
        Ui.Place(badge.rectTransform, new Vector2(280f + 24f + 75f, 0f), new Vector2(150f, 80f));
        page.rewardBadge = badge.rectTransform;
    }

    /// <summary>One upgrade row, "UI/Item".</summary>
    public static GameObject BuildItem(Transform? parent)
    {
        var row = Ui.Create("Item", parent);
        // Every row is built at the top of its parent, so whoever adds several has to move each
        // one down.
        PageStyle.TopStrip(row, 0f, RowHeight, 12f);
        var card = row.gameObject.AddComponent<Image>();
        card.color = Color.white;
        card.cornerRadius = 28f;
        card.outlineWidth = 4f;
        card.outlineColor = Color.Hex("#E6CFAE");
        card.shadowOffset = new Vector2(0f, -4f);
        card.shadowColor = new Color(0f, 0f, 0f, 0.12f);
        card.raycastTarget = false;
        var item = row.gameObject.AddComponent<UpgradeItem>();

        var well = Ui.CreateImage("IconWell", row, PageStyle.Well, new Vector2(144f, 144f), 28f);
        well.raycastTarget = false;
        PageStyle.At(well.rectTransform, 0f, 0.5f, 20f, 0f, 144f, 144f, 0f, 0.5f);
        var icon = PageStyle.Icon("Icon", well.transform, "NumberOfWorkers", 124f);
        Ui.Place(icon.rectTransform, Vector2.Zero, new Vector2(124f, 124f));
        item.icon = icon;

        // The left value is the icon well's offset of 20, its width of 144 and a gap of 20. The
        // right value is the price button's offset of 24, its width of 240 and a gap of 16.
        const float textLeft = 184f, right = 280f;
        var name = PageStyle.Localized("Name", row, "", 36f, PageStyle.Ink, Vector2.Zero, TextAnchor.MiddleLeft, bold: true);
        Span(name.rectTransform, textLeft, right, 12f, 46f);
        item.nameText = name.gameObject.GetComponent<LocalizationText>();
        var des = PageStyle.Localized("Des", row, "", 25f, PageStyle.Muted, Vector2.Zero, TextAnchor.UpperLeft);
        // The description runs from 58, where the name ends, to 124. The progress bar starts at
        // 183 - 12 - 40 = 131 from the top, so a taller description would soon run into it.
        Span(des.rectTransform, textLeft, right, 58f, 66f);
        item.desText = des.gameObject.GetComponent<LocalizationText>();

        var progress = Ui.Create("ProgressBg", row);
        PageStyle.At(progress, 0f, 0f, textLeft, 12f, 220f, 40f, 0f, 0f);
        var fill = PageStyle.Bar("Bar", progress, new Vector2(220f, 40f), PageStyle.Buy, out var track);
        Ui.Stretch(track.rectTransform);
        var count = PageStyle.Label("Count", progress, "0/0", 30f, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(count);
        Ui.Stretch(count.rectTransform);
        item.progressBg = progress.gameObject;
        item.progressFill = fill;
        item.progressText = count;

        var value = PageStyle.Label("Value", row, "", 34f, PageStyle.Ink, new Vector2(150f, 44f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.Fit(value, 34f);
        // The progress bar ends at 184 + 220 = 404, so the value starts at 420 and the gain at
        // 570. The gain ends at 720, exactly where the price button begins in a row 984 wide;
        // widening either text makes it run under the button.
        PageStyle.At(value.rectTransform, 0f, 0f, textLeft + 236f, 10f, 150f, 44f, 0f, 0f);
        item.valueText = value;
        var gain = PageStyle.Label("Gain", row, "", 34f, PageStyle.Gain, new Vector2(150f, 44f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.Fit(gain, 34f);
        PageStyle.At(gain.rectTransform, 0f, 0f, textLeft + 236f + 150f, 10f, 150f, 44f, 0f, 0f);
        item.nextText = gain;

        // The coin picture is dropped here because the item only keeps the one on the grey button.
        var buy = PriceButton("UpgradeBtn", row, PageStyle.Buy, out var price, out _);
        item.upgradeBtn = buy;
        item.priceText = price;
        var effect = buy.gameObject.AddComponent<ButtonEffect>();
        // The button squashes by itself; the effect only repeats the purchase while it is held.
        effect.enableScaleEffect = false;
        effect.hoverTick = 0.2f;
        item.buttonEffect = effect;
        var grey = PriceButton("DisabledBtn", row, PageStyle.Disabled, out var greyText, out var greyCoin);
        grey.pressScale = 0.97f;
        // The grey button lies exactly over the buy button, so it starts hidden and a new row
        // shows only one of them.
        grey.gameObject.SetActive(false);
        item.disabledBtn = grey;
        item.disabledText = greyText;
        item.disabledCoin = greyCoin;

        // The locked face: a shade over the icon with a lock, and a lock where the buttons would be.
        var face = Ui.Create("LockFace", row);
        Ui.Stretch(face);
        // Repeats the icon well's offset, size and corner radius so that it covers the well
        // exactly; change both together.
        var shade = Ui.CreateImage("Shade", face, new Color(0.1f, 0.06f, 0.03f, 0.55f), new Vector2(144f, 144f), 28f);
        shade.raycastTarget = false;
        PageStyle.At(shade.rectTransform, 0f, 0.5f, 20f, 0f, 144f, 144f, 0f, 0.5f);
        var lockIcon = PageStyle.Icon("Lock", shade.transform, GameIcons.Lock, 84f);
        Ui.Place(lockIcon.rectTransform, Vector2.Zero, new Vector2(84f, 84f));
        var lockChip = Ui.CreateImage("LockChip", face, Color.Hex("#EFEBE9"), new Vector2(240f, 112f), 40f);
        lockChip.raycastTarget = false;
        // Uses the same rectangle as PriceButton, so the lock takes the place of either button.
        PageStyle.At(lockChip.rectTransform, 1f, 0.5f, -24f, 0f, 240f, 112f, 1f, 0.5f);
        var lockSmall = PageStyle.Icon("Lock", lockChip.transform, GameIcons.Lock, 76f);
        Ui.Place(lockSmall.rectTransform, Vector2.Zero, new Vector2(76f, 76f));
        face.gameObject.SetActive(false);
        item.lockFace = face.gameObject;
        return row.gameObject;
    }

    /// <summary>
    /// Makes the buy button and the grey button alike, so they can replace each other in a row. The
    /// label and the coin come back through out parameters because the item changes them separately
    /// from the button.
    /// </summary>
    private static Button PriceButton(string name, RectTransform row, Color color, out Text price, out GameObject coin)
    {
        var b = PageStyle.PillButton(name, row, color, new Vector2(240f, 112f), null, 40f);
        PageStyle.At((RectTransform)b.transform, 1f, 0.5f, -24f, 0f, 240f, 112f, 1f, 0.5f);
        price = PageStyle.LabelOf(b);
        // The coin covers 14 to 74 from the button's left edge, and PriceInset sets where the
        // price starts. A change to the coin's size or offset needs a look at that constant too.
        price.rectTransform.offsetMin = new Vector2(UpgradeItem.PriceInset, 8f);
        price.rectTransform.offsetMax = new Vector2(-12f, -8f);
        var pic = PageStyle.Icon("Coin", b.transform, GameIcons.Coin, 60f);
        PageStyle.At(pic.rectTransform, 0f, 0.5f, 14f, 0f, 60f, 60f, 0f, 0.5f);
        coin = pic.gameObject;
        return b;
    }

    /// <summary>
    /// Places a rectangle along the parent's top edge with fixed margins at the sides, so its width
    /// follows the parent.
    /// </summary>
    private static void Span(RectTransform rt, float left, float right, float top, float height)
    {
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0f, 1f);
        // With the anchors at both sides, the size is relative to the parent's width: margins of
        // 184 and 280 give -464, which leaves 520 in a row 984 wide.
        rt.sizeDelta = new Vector2(-left - right, height);
        // The pivot is the top left corner and y points up, so the distance from the top is
        // negated.
        rt.anchoredPosition = new Vector2(left, -top);
    }
}
