/*
 * Builds the mission page's object tree and returns its root with MissionPage attached. Build lays
 * down the backdrop, the panel and the title band, then calls BuildItem for the three rows and
 * adds the line shown when all missions are done. BuildItem in turn uses RewardButton for the two
 * reward buttons and Span for the description. The results are stored in the fields of MissionPage
 * and MissionItem, which later add the listeners and fill in the texts; the values set here are
 * only what stands until the first FillItems.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Art.UI;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Features.Missions;

/// <summary>The mission page "UI/MissionPage": a panel with a title band and three mission rows.</summary>
public static class MissionPageTemplate
{
    public const string Path = "UI/MissionPage";
    public const float PanelWidth = 960f, RowHeight = 230f;
    private const float Band = 120f, Pad = 24f;
    /// <summary>
    /// The 3 must match the number of rows made in Build. The last 96 is the foot of the panel,
    /// where the all-done line takes 20 to 84 from the bottom.
    /// </summary>
    private const float PanelHeight = Band + Pad + 3 * (RowHeight + PageStyle.Grid) + 96f;

    public static GameObject Build(Transform? parent)
    {
        var root = Ui.Create("MissionPage", parent);
        Ui.Stretch(root);
        root.gameObject.AddComponent<CanvasGroup>();
        var page = root.gameObject.AddComponent<MissionPage>();

        var dim = Ui.CreateImage("Backdrop", root, PageStyle.Dim, Vector2.Zero);
        Ui.Stretch(dim.rectTransform);
        var dimBtn = dim.gameObject.AddComponent<Button>();
        dimBtn.useColorTint = false;
        page.backdropBtn = dimBtn;

        var panel = PageStyle.PanelImage("Panel", root, new Vector2(PanelWidth, PanelHeight));
        Ui.Place(panel.rectTransform, new Vector2(0f, -40f), new Vector2(PanelWidth, PanelHeight));
        page.panel = panel.rectTransform;

        var band = Ui.CreateImage("TitleBand", panel.transform, PageStyle.Header, Vector2.Zero, PageStyle.Radius);
        PageStyle.TopStrip(band.rectTransform, 0f, Band);
        band.raycastTarget = false;
        var title = PageStyle.Localized("Title", band.transform, "ui_mission_title", PageStyle.Title, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(title);
        Ui.Stretch(title.rectTransform, 8f);
        page.closeBtn = CloseButton(band.transform);

        var items = new MissionItem[3];
        // The loop index becomes the row's position and also its mission slot, so the top row is
        // slot 0.
        for (var i = 0; i < items.Length; i++) items[i] = BuildItem(panel.rectTransform, i);
        page.items = items;

        var done = PageStyle.Localized("AllDone", panel.transform, "ui_mission_allfinished", PageStyle.Body, PageStyle.Muted, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.BottomStrip(done.rectTransform, 20f, 64f, Pad);
        // Hidden until FillItems finds the missions finished.
        done.gameObject.SetActive(false);
        page.allDone = done.gameObject;
        return root.gameObject;
    }

    /// <summary>The round red close button at the right of a title band.</summary>
    public static Button CloseButton(Transform band)
    {
        // Makes the button without a click action; the caller has to store it and wire it, as
        // MissionPage.AddEvent does here.
        var close = PageStyle.PillButton("CloseBtn", band, PageStyle.Danger, new Vector2(96f, 96f));
        PageStyle.At((RectTransform)close.transform, 1f, 0.5f, -Pad - 40f, 0f, 96f, 96f);
        ((Image)close.targetGraphic!).outlineWidth = 4f;
        ((Image)close.targetGraphic!).outlineColor = Color.white;
        var x = PageStyle.Icon("Icon", close.transform, GameIcons.Close, 64f);
        Ui.Place(x.rectTransform, Vector2.Zero, new Vector2(64f, 64f));
        return close;
    }

    private static MissionItem BuildItem(RectTransform panel, int index)
    {
        var row = Ui.Create("Item" + index, panel);
        PageStyle.TopStrip(row, Band + Pad + index * (RowHeight + PageStyle.Grid), RowHeight, Pad);
        var card = row.gameObject.AddComponent<Image>();
        card.color = Color.white;
        card.cornerRadius = 28f;
        card.outlineWidth = 4f;
        card.outlineColor = Color.Hex("#E6CFAE");
        card.raycastTarget = false;
        // Sits on the row's root, so when Fill deactivates its own object for an empty slot, the
        // card and all its children vanish together.
        var item = row.gameObject.AddComponent<MissionItem>();
        item.Index = index;

        var well = Ui.CreateImage("IconWell", row, PageStyle.Well, new Vector2(150f, 150f), 28f);
        well.raycastTarget = false;
        PageStyle.At(well.rectTransform, 0f, 0.5f, 20f, 0f, 150f, 150f, 0f, 0.5f);
        var icon = PageStyle.Icon("Icon", well.transform, GameIcons.Clipboard, 118f);
        Ui.Place(icon.rectTransform, Vector2.Zero, new Vector2(118f, 118f));
        item.icon = icon;

        // Left is the icon well's margin of 20, its width of 150 and a gap of 20. Right is the
        // reward button's inset of 24, its width of 240 and a gap of 26. Resizing the well or the
        // button means changing these too.
        const float left = 190f, right = 290f;
        var des = PageStyle.Localized("Des", row, "", 34f, PageStyle.Ink, Vector2.Zero, TextAnchor.MiddleLeft, bold: true);
        Span(des.rectTransform, left, right, 18f, 110f);
        item.desText = des.gameObject.GetComponent<Localization.LocalizationText>();

        var progress = Ui.Create("Progress", row);
        PageStyle.At(progress, 0f, 0f, left, 24f, 440f, 52f, 0f, 0f);
        // Fill drives the returned image's fillAmount; the track behind it is stretched over the
        // whole progress area.
        var fill = PageStyle.Bar("Bar", progress, new Vector2(440f, 52f), PageStyle.Buy, out var track);
        Ui.Stretch(track.rectTransform);
        var count = PageStyle.Label("Count", progress, "0/0", 32f, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(count);
        Ui.Stretch(count.rectTransform);
        item.progressFill = fill;
        item.progressText = count;

        // Both buttons take the same spot at the right; Fill activates the one that matches the
        // row's currency.
        item.coinBtn = RewardButton(row, "CoinBtn", GameIcons.Coin, out item.coinText);
        item.diamBtn = RewardButton(row, "DiamBtn", GameIcons.Diamond, out item.diamText);

        var stamp = Ui.CreateImage("Stamp", row, Color.Hex("#E8F5E9"), new Vector2(240f, 112f), 40f);
        stamp.outlineWidth = 6f;
        stamp.outlineColor = PageStyle.Go;
        stamp.raycastTarget = false;
        // Same anchor, offset and size as the reward buttons, so the stamp takes the place of the
        // button that Fill hides once the slot is collected.
        PageStyle.At(stamp.rectTransform, 1f, 0.5f, -24f, 0f, 240f, 112f, 1f, 0.5f);
        var done = PageStyle.Localized("Done", stamp.transform, "ui_mission_done", 40f, PageStyle.Gain, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        Ui.Stretch(done.rectTransform, 8f);
        stamp.gameObject.SetActive(false);
        item.stamp = stamp.gameObject;
        return item;
    }

    private static Button RewardButton(RectTransform row, string name, string icon, out Text? amount)
    {
        var b = PageStyle.PillButton(name, row, PageStyle.Go, new Vector2(240f, 112f), null, 40f);
        PageStyle.At((RectTransform)b.transform, 1f, 0.5f, -24f, 0f, 240f, 112f, 1f, 0.5f);
        var label = PageStyle.LabelOf(b);
        // The icon covers 14 to 78 from the left, so the amount starts at 84 to stay clear of it.
        label.rectTransform.offsetMin = new Vector2(84f, 8f);
        label.rectTransform.offsetMax = new Vector2(-12f, -8f);
        var pic = PageStyle.Icon("Icon", b.transform, icon, 64f);
        PageStyle.At(pic.rectTransform, 0f, 0.5f, 14f, 0f, 64f, 64f, 0f, 0.5f);
        amount = label;
        return b;
    }

    /// <summary>
    /// Pins a rectangle to the parent's top edge with fixed side margins and a fixed height.
    /// </summary>
    private static void Span(RectTransform rt, float left, float right, float top, float height)
    {
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0f, 1f);
        // With anchors at both sides, sizeDelta is added to the parent's width: margins of 190 and
        // 290 make a 912 wide parent give 432.
        rt.sizeDelta = new Vector2(-left - right, height);
        // The pivot is the top left corner and y points up, so a distance down from the top is
        // negative.
        rt.anchoredPosition = new Vector2(left, -top);
    }
}
