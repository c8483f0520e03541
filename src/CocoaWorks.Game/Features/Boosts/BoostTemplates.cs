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

namespace CocoaWorks.Game.Features.Boosts;

/// <summary>The double-income page "UI/DoublePlane" and the speed-up page "UI/SpeedPlane": centred panels over a dim backdrop.</summary>
public static class BoostTemplates
{
    public const string DoublePath = "UI/DoublePlane";
    public const string SpeedPath = "UI/SpeedPlane";

    private const float Band = 120f;

    /// <summary>A dim backdrop (returned as the button that closes), and a centred panel with a title band and a close button.</summary>
    internal static (RectTransform Root, RectTransform Panel, Button Backdrop, Button Close, Text Title) Frame(string name, Transform? parent, float width, float height, string titleId)
    {
        var root = Ui.Create(name, parent);
        Ui.Stretch(root);
        root.gameObject.AddComponent<CanvasGroup>();

        var dim = Ui.CreateImage("Backdrop", root, PageStyle.Dim, Vector2.Zero);
        Ui.Stretch(dim.rectTransform);
        var dimBtn = dim.gameObject.AddComponent<Button>();
        dimBtn.useColorTint = false;

        var panel = PageStyle.PanelImage("Panel", root, new Vector2(width, height));
        PageStyle.At(panel.rectTransform, 0.5f, 0.5f, 0f, 0f, width, height);

        var band = Ui.CreateImage("TitleBand", panel.transform, PageStyle.Header, Vector2.Zero, PageStyle.Radius);
        PageStyle.TopStrip(band.rectTransform, 0f, Band);
        band.raycastTarget = false;
        var title = PageStyle.Localized("Title", band.transform, titleId, PageStyle.Title, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(title);
        Ui.Stretch(title.rectTransform);
        title.rectTransform.offsetMin = new Vector2(130f, 8f);
        title.rectTransform.offsetMax = new Vector2(-130f, -8f);

        var close = PageStyle.PillButton("CloseBtn", band.transform, PageStyle.Danger, new Vector2(96f, 96f));
        PageStyle.At((RectTransform)close.transform, 1f, 0.5f, -64f, 0f, 96f, 96f);
        ((Image)close.targetGraphic!).outlineWidth = 4f;
        ((Image)close.targetGraphic!).outlineColor = Color.white;
        var x = PageStyle.Icon("Icon", close.transform, GameIcons.Close, 64f);
        Ui.Place(x.rectTransform, Vector2.Zero, new Vector2(64f, 64f));
        return (root, panel.rectTransform, dimBtn, close, title);
    }

    /// <summary>A green activate button with a ticket (or video) icon and count on its left; returns the button, icon and count.</summary>
    internal static (Button Button, Image Icon, Text Count) ActivateButton(RectTransform panel, float y)
    {
        var yes = PageStyle.PillButton("YesBtn", panel, PageStyle.Go, new Vector2(560f, 132f), "general_activate", PageStyle.Title);
        PageStyle.At((RectTransform)yes.transform, 0.5f, 0f, 0f, y, 560f, 132f, 0.5f, 0f);
        var label = PageStyle.LabelOf(yes);
        label.rectTransform.offsetMin = new Vector2(180f, 0f);
        var icon = PageStyle.Icon("TicketIcon", yes.transform, GameIcons.Ticket, 84f);
        PageStyle.At(icon.rectTransform, 0f, 0.5f, 30f, 0f, 84f, 84f, 0f, 0.5f);
        var count = PageStyle.Label("TicketCount", yes.transform, "0", PageStyle.Body, Color.white, new Vector2(70f, 60f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.OnColour(count);
        PageStyle.At(count.rectTransform, 0f, 0.5f, 120f, 0f, 70f, 60f, 0f, 0.5f);
        return (yes, icon, count);
    }

    public static GameObject BuildDouble(Transform? parent)
    {
        const float w = 940f, h = 1240f;
        var (root, panel, backdrop, close, _) = Frame("DoublePlane", parent, w, h, "pop_double_title");
        var page = root.gameObject.AddComponent<DoublePage>();
        page.panel = panel;
        page.backdropBtn = backdrop;
        page.closeBtn = close;

        var icon = PageStyle.Icon("DoubleIcon", panel, GameIcons.Double, 220f);
        PageStyle.At(icon.rectTransform, 0.5f, 1f, 0f, -150f, 220f, 220f, 0.5f, 1f);

        var des = PageStyle.Localized("Des", panel, "pop_double_des", PageStyle.Body, PageStyle.Ink, new Vector2(w - 100f, 120f), TextAnchor.MiddleCenter);
        PageStyle.At(des.rectTransform, 0.5f, 1f, 0f, -390f, w - 100f, 120f, 0.5f, 1f);

        var caption = PageStyle.Localized("StoredCaption", panel, "pop_double_stored", PageStyle.Small, PageStyle.Muted, new Vector2(w - 120f, 44f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.At(caption.rectTransform, 0.5f, 1f, 0f, -530f, w - 120f, 44f, 0.5f, 1f);
        var fill = PageStyle.Bar("Stored", panel, new Vector2(w - 120f, 64f), PageStyle.Buy, out var track);
        PageStyle.At(track.rectTransform, 0.5f, 1f, 0f, -584f, w - 120f, 64f, 0.5f, 1f);
        page.valueProgress = fill;
        var time = PageStyle.Label("StoredTime", track.transform, "00:00", PageStyle.Body, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(time);
        Ui.Stretch(time.rectTransform);
        page.valueTime = time;

        var (yes, ticketIcon, ticketCount) = ActivateButton(panel, 400f);
        page.yesBtn = yes;
        page.doubleicon = ticketIcon;
        page.ticketsCountText = ticketCount;

        BuildExtra(page, panel, w);
        BuildDebug(page, panel);
        return root.gameObject;
    }

    private static void BuildExtra(DoublePage page, RectTransform panel, float w)
    {
        var well = Ui.CreateImage("Extra", panel, PageStyle.Well, new Vector2(w - 80f, 300f), 28f);
        well.raycastTarget = false;
        PageStyle.At(well.rectTransform, 0.5f, 0f, 0f, 60f, w - 80f, 300f, 0.5f, 0f);
        var caption = PageStyle.Localized("Caption", well.transform, "pop_double_bonus", PageStyle.Body, PageStyle.Ink, new Vector2(520f, 60f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.At(caption.rectTransform, 0f, 1f, 36f, -24f, 520f, 60f, 0f, 1f);

        var marks = Ui.Create("Marks", well.transform);
        PageStyle.At(marks, 0f, 0f, 36f, 60f, 540f, 110f, 0f, 0f);
        page.extraMarks = new Image[DoubleIncome.ExtraNeeded];
        for (var i = 0; i < page.extraMarks.Length; i++)
        {
            var mark = Ui.CreateImage("Mark" + (i + 1), marks, DoublePage.ExtraGray, new Vector2(84f, 84f), 42f);
            mark.outlineWidth = 5f;
            mark.outlineColor = Color.white;
            mark.raycastTarget = false;
            PageStyle.At(mark.rectTransform, 0f, 0.5f, i * 108f, 0f, 84f, 84f, 0f, 0.5f);
            var tick = PageStyle.Label("N", mark.transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), PageStyle.Small, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
            PageStyle.OnColour(tick);
            Ui.Stretch(tick.rectTransform);
            page.extraMarks[i] = mark;
        }
        page.extraMarksGroup = marks.gameObject;

        var cd = Ui.Create("CoolDown", well.transform);
        PageStyle.At(cd, 0f, 0f, 36f, 60f, 540f, 110f, 0f, 0f);
        var cdCaption = PageStyle.Localized("Caption", cd, "pop_double_cooldown", PageStyle.Small, PageStyle.Muted, new Vector2(540f, 44f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.At(cdCaption.rectTransform, 0f, 1f, 0f, 0f, 540f, 44f, 0f, 1f);
        var cdText = PageStyle.Label("Time", cd, "00:00:00", 56f, PageStyle.Ink, new Vector2(540f, 66f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.At(cdText.rectTransform, 0f, 0f, 0f, 0f, 540f, 66f, 0f, 0f);
        page.extraCD = cd.gameObject;
        page.extraCDText = cdText;
        cd.gameObject.SetActive(false);

        var chest = Ui.CreateImage("ExtraRewardBtn", well.transform, Color.white, new Vector2(200f, 200f), 100f);
        chest.outlineWidth = PageStyle.Edge;
        chest.outlineColor = PageStyle.Buy;
        chest.shadowOffset = new Vector2(0f, -6f);
        chest.shadowColor = PageStyle.Shadow;
        PageStyle.At(chest.rectTransform, 1f, 0.5f, -40f, -10f, 200f, 200f, 1f, 0.5f);
        var btn = chest.gameObject.AddComponent<Button>();
        btn.targetGraphic = chest;
        btn.pressScale = 0.92f;
        var pic = PageStyle.Icon("Icon", chest.transform, GameIcons.Chest, 150f);
        Ui.Place(pic.rectTransform, Vector2.Zero, new Vector2(150f, 150f));
        page.extraRewardButton = btn;

        var tip = Ui.CreateImage("ReadyTip", chest.transform, PageStyle.Deal, new Vector2(220f, 56f), 28f);
        tip.outlineWidth = 4f;
        tip.outlineColor = Color.white;
        tip.raycastTarget = false;
        PageStyle.At(tip.rectTransform, 0.5f, 1f, 0f, 20f, 220f, 56f, 0.5f, 0f);
        var tipText = PageStyle.Localized("Text", tip.transform, "general_claim", PageStyle.Small, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(tipText);
        Ui.Stretch(tipText.rectTransform, 6f);
        tip.gameObject.SetActive(false);
        page.sepcialTip = tip.gameObject;
    }

    // Development builds only: a small button that ends the cool-down.
    private static void BuildDebug(DoublePage page, RectTransform panel)
    {
#if DEBUG
        var dbg = PageStyle.PillButton("DebugCdBtn", panel, PageStyle.Muted, new Vector2(150f, 64f), null, PageStyle.Small);
        PageStyle.LabelOf(dbg).text = "CD 0";
        PageStyle.At((RectTransform)dbg.transform, 0f, 0f, 90f, 380f, 150f, 64f);
        page.debugCdButton = dbg;
#else
        _ = page;
        _ = panel;
#endif
    }

    public static GameObject BuildSpeed(Transform? parent)
    {
        const float w = 900f, h = 960f;
        var (root, panel, backdrop, close, title) = Frame("SpeedPlane", parent, w, h, "ui_speedup_title");
        var page = root.gameObject.AddComponent<SpeedPlane>();
        page.panel = panel;
        page.backdropBtn = backdrop;
        page.closeBtn = close;
        page.titleText = title.gameObject.GetComponent<LocalizationText>();

        var halo = Ui.CreateImage("Halo", panel, PageStyle.Well, new Vector2(320f, 320f), 160f);
        halo.raycastTarget = false;
        PageStyle.At(halo.rectTransform, 0.5f, 1f, 0f, -160f, 320f, 320f, 0.5f, 1f);
        var icon = PageStyle.Icon("Icon", halo.transform, "WorkerSpeedAdd", 260f);
        Ui.Place(icon.rectTransform, Vector2.Zero, new Vector2(260f, 260f));
        page.Icon = icon;

        var des = PageStyle.Localized("Des", panel, "", PageStyle.Body, PageStyle.Ink, new Vector2(w - 100f, 150f), TextAnchor.MiddleCenter);
        PageStyle.At(des.rectTransform, 0.5f, 1f, 0f, -510f, w - 100f, 150f, 0.5f, 1f);
        page.desText = des.gameObject.GetComponent<LocalizationText>();

        var (yes, ticketIcon, ticketCount) = ActivateButton(panel, 70f);
        page.yesBtn = yes;
        page.doubleicon = ticketIcon;
        page.ticketsCountText = ticketCount;
        return root.gameObject;
    }
}
