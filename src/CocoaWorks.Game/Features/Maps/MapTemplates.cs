using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Art.UI;
using CocoaWorks.Game.Localization;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Features.Maps;

/// <summary>
/// The map page "UI/MapPage", its entry "UI/MapItem" and the loading screen
/// "UI/ChangeMapLoading". The map page covers the whole screen with its own wallet bar, a title
/// and the list of maps; the loading screen sits on a canvas of its own above everything.
/// </summary>
internal static class MapTemplates
{
    public const string PagePath = "UI/MapPage";
    public const string ItemPath = "UI/MapItem";
    public const float EntryWidth = 1000f, EntryHeight = 200f;
    public const int LoadingCanvasOrder = 100;

    private const float Pad = 24f;
    private const float TitleTop = PageStyle.TopBar, TitleHeight = 120f;
    private const float ListTop = TitleTop + TitleHeight + 12f;

    public static GameObject BuildPage(Transform? parent)
    {
        var root = Ui.Create("MapPage", parent);
        Ui.Stretch(root);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        var page = root.gameObject.AddComponent<MapPage>();
        page.group = group;
        page.mapPictures = MapPictures.All;
        page.entryTemplate = Resources.IsRegistered(ItemPath) ? Resources.Load<Prefab>(ItemPath) : new Prefab(ItemPath, BuildItem);

        var back = Ui.CreateImage("Background", root, Color.Hex("#F3E4CC"), Vector2.Zero);
        Ui.Stretch(back.rectTransform);

        // The wallet bar, as on the main page.
        var bar = Ui.CreateImage("TopBar", root, new Color(0.32f, 0.19f, 0.09f, 0.95f), Vector2.Zero);
        PageStyle.TopStrip(bar.rectTransform, 0f, PageStyle.TopBar);
        bar.raycastTarget = false;
        var x = Pad;
        page.coinText = Capsule(bar.rectTransform, "CoinBox", GameIcons.Coin, 336f, ref x);
        page.diamText = Capsule(bar.rectTransform, "DiamBox", GameIcons.Diamond, 240f, ref x);
        page.contractText = Capsule(bar.rectTransform, "ContractBox", GameIcons.Contract, 240f, ref x);

        var band = Ui.CreateImage("TitleBand", root, PageStyle.Header, Vector2.Zero, 0f);
        PageStyle.TopStrip(band.rectTransform, TitleTop, TitleHeight);
        band.raycastTarget = false;
        var title = PageStyle.Localized("Title", band.transform, "ui_map_title", PageStyle.Title, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(title);
        Ui.Stretch(title.rectTransform);
        title.rectTransform.offsetMin = new Vector2(140f, 8f);
        title.rectTransform.offsetMax = new Vector2(-140f, -8f);

        var close = PageStyle.PillButton("CloseBtn", band.transform, PageStyle.Danger, new Vector2(96f, 96f));
        PageStyle.At((RectTransform)close.transform, 1f, 0.5f, -Pad - 48f, 0f, 96f, 96f);
        ((Image)close.targetGraphic!).outlineWidth = 4f;
        ((Image)close.targetGraphic!).outlineColor = Color.white;
        var cross = PageStyle.Icon("Icon", close.transform, GameIcons.Close, 64f);
        Ui.Place(cross.rectTransform, Vector2.Zero, new Vector2(64f, 64f));
        page.closeBtn = close;

        var area = Ui.Create("List", root);
        Ui.Stretch(area);
        area.offsetMin = new Vector2(Pad, Pad);
        area.offsetMax = new Vector2(-Pad, -ListTop);
        var scroll = area.gameObject.AddComponent<ScrollRect>();
        scroll.movementType = ScrollRect.MovementType.Elastic;
        var view = Ui.Create("Viewport", area);
        Ui.Stretch(view);
        view.gameObject.AddComponent<RectMask2D>();
        var content = Ui.Create("Content", view);
        PageStyle.TopStrip(content, 12f, 100f);
        scroll.viewport = view;
        scroll.content = content;
        scroll.vertical = true;
        scroll.horizontal = false;
        page.listContainer = content;

        // Last, so it lies over everything while the page fades.
        var blocker = Ui.CreateImage("Blocker", root, new Color(0f, 0f, 0f, 0f), Vector2.Zero);
        Ui.Stretch(blocker.rectTransform);
        blocker.gameObject.SetActive(false);
        page.blocker = blocker.gameObject;
        return root.gameObject;
    }

    private static Text Capsule(RectTransform bar, string name, string icon, float width, ref float x)
    {
        var (box, amount) = PageStyle.Capsule(name, bar, icon, new Vector2(width, 80f));
        PageStyle.At(box.rectTransform, 0f, 0.5f, x + 20f + width / 2f, 0f, width, 80f);
        box.raycastTarget = false;
        x += width + 20f + PageStyle.Grid * 2f;
        return amount;
    }

    /// <summary>One map: picture, name, description, go, current mark, progress, not-available mark, debug button.</summary>
    public static GameObject BuildItem(Transform? parent)
    {
        var row = Ui.Create("MapItem", parent);
        PageStyle.At(row, 0.5f, 1f, 0f, 0f, EntryWidth, EntryHeight, 0.5f, 1f);
        var card = row.gameObject.AddComponent<Image>();
        card.color = Color.white;
        card.cornerRadius = 28f;
        card.outlineWidth = 4f;
        card.outlineColor = Color.Hex("#E6CFAE");
        card.shadowOffset = new Vector2(0f, -4f);
        card.shadowColor = new Color(0f, 0f, 0f, 0.12f);
        card.raycastTarget = false;
        var entry = row.gameObject.AddComponent<MapEntry>();

        const float pic = 172f, textLeft = 214f, right = 290f;
        var picture = Ui.CreateImage("Picture", row, Color.white, new Vector2(pic, pic), 24f);
        picture.raycastTarget = false;
        PageStyle.At(picture.rectTransform, 0f, 0.5f, 14f, 0f, pic, pic, 0f, 0.5f);
        entry.picture = picture;

        var name = PageStyle.Localized("Name", row, "", 40f, PageStyle.Ink, Vector2.Zero, TextAnchor.MiddleLeft, bold: true);
        Span(name.rectTransform, textLeft, right, 18f, 52f);
        entry.nameText = name.gameObject.GetComponent<LocalizationText>();
        var des = PageStyle.Localized("Des", row, "", 27f, PageStyle.Muted, Vector2.Zero, TextAnchor.UpperLeft);
        des.horizontalOverflow = HorizontalWrapMode.Wrap;
        Span(des.rectTransform, textLeft, right, 76f, 110f);
        entry.desText = des.gameObject.GetComponent<LocalizationText>();

        var go = PageStyle.PillButton("GoBtn", row, PageStyle.Go, new Vector2(240f, 104f), "general_go", 42f);
        PageStyle.At((RectTransform)go.transform, 1f, 0.5f, -24f, 0f, 240f, 104f, 1f, 0.5f);
        entry.goBtn = go;

        var current = Ui.CreateImage("CurrentMark", row, PageStyle.Buy, new Vector2(250f, 84f), 42f);
        current.raycastTarget = false;
        current.outlineWidth = 4f;
        current.outlineColor = Color.Hex("#E65100");
        PageStyle.At(current.rectTransform, 1f, 0.5f, -20f, 0f, 250f, 84f, 1f, 0.5f);
        var here = PageStyle.Localized("Text", current.transform, "ui_map_current", 32f, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(here);
        Ui.Stretch(here.rectTransform, 10f);
        entry.currentMark = current.gameObject;

        var progress = Ui.Create("Progress", row);
        PageStyle.At(progress, 1f, 0.5f, -20f, 0f, 260f, 120f, 1f, 0.5f);
        var need = PageStyle.Localized("Title", progress, "ui_map_requirement", 26f, PageStyle.Muted, new Vector2(260f, 40f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.At(need.rectTransform, 0.5f, 1f, 0f, 0f, 260f, 40f, 0.5f, 1f);
        var slider = Ui.Create("Slider", progress);
        PageStyle.At(slider, 0.5f, 0f, 0f, 14f, 250f, 52f, 0.5f, 0f);
        var track = Ui.CreateImage("Background", slider, PageStyle.Track, Vector2.Zero, 26f);
        Ui.Stretch(track.rectTransform);
        track.raycastTarget = false;
        var fill = Ui.CreateImage("Fill", slider, PageStyle.Buy, Vector2.Zero, 22f);
        Ui.Stretch(fill.rectTransform, 4f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        var s = slider.gameObject.AddComponent<Slider>();
        s.fillImage = fill;
        var count = PageStyle.Label("Count", progress, "0/0", 32f, Color.white, new Vector2(250f, 52f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(count);
        PageStyle.At(count.rectTransform, 0.5f, 0f, 0f, 14f, 250f, 52f, 0.5f, 0f);
        entry.progressGroup = progress.gameObject;
        entry.progressSlider = s;
        entry.progressText = count;

        // Over the picture: a shade with a lock while the map cannot be entered.
        var mark = Ui.CreateImage("NotAvailable", row, new Color(0.1f, 0.06f, 0.03f, 0.5f), new Vector2(pic, pic), 24f);
        mark.raycastTarget = false;
        PageStyle.At(mark.rectTransform, 0f, 0.5f, 14f, 0f, pic, pic, 0f, 0.5f);
        var lockIcon = PageStyle.Icon("Lock", mark.transform, GameIcons.Lock, 96f);
        Ui.Place(lockIcon.rectTransform, Vector2.Zero, new Vector2(96f, 96f));
        mark.gameObject.SetActive(false);
        entry.notAvailableMark = mark.gameObject;

#if DEBUG
        var debug = PageStyle.PillButton("DebugBtn", row, PageStyle.Premium, new Vector2(96f, 56f), null, 26f);
        PageStyle.LabelOf(debug).text = "DEV";
        PageStyle.At((RectTransform)debug.transform, 1f, 1f, -20f, -8f, 96f, 56f, 1f, 1f);
        debug.gameObject.SetActive(false);
        entry.debugBtn = debug;
#endif
        return row.gameObject;
    }

    /// <summary>The loading screen: its own canvas, the next map's picture and name, a bar.</summary>
    public static GameObject BuildLoading(Transform? parent)
    {
        var canvas = Ui.CreateCanvas("ChangeMapLoading", LoadingCanvasOrder);
        var root = (RectTransform)canvas.transform;
        if (parent != null) root.SetParent(parent, false);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        var loading = root.gameObject.AddComponent<ChangeMapLoading>();
        loading.group = group;

        var back = Ui.CreateImage("Background", root, Color.Hex("#5D3A1E"), Vector2.Zero);
        Ui.Stretch(back.rectTransform);
        var glow = Ui.CreateImage("Glow", root, new Color(1f, 0.85f, 0.55f, 0.12f), new Vector2(900f, 900f), 450f);
        glow.raycastTarget = false;
        Ui.Place(glow.rectTransform, new Vector2(0f, 160f), new Vector2(900f, 900f));

        var frame = Ui.CreateImage("Frame", root, PageStyle.Panel, new Vector2(560f, 560f), 48f);
        frame.outlineWidth = PageStyle.Edge;
        frame.outlineColor = PageStyle.PanelEdge;
        frame.shadowOffset = new Vector2(0f, -10f);
        frame.shadowColor = PageStyle.Shadow;
        frame.raycastTarget = false;
        Ui.Place(frame.rectTransform, new Vector2(0f, 200f), new Vector2(560f, 560f));
        var picture = Ui.CreateImage("Picture", frame.transform, Color.white, new Vector2(500f, 500f), 36f);
        picture.raycastTarget = false;
        Ui.Place(picture.rectTransform, Vector2.Zero, new Vector2(500f, 500f));
        loading.picture = picture;

        var name = PageStyle.Label("MapName", root, "", PageStyle.Title + 12f, Color.white, new Vector2(960f, 90f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(name);
        PageStyle.Fit(name, PageStyle.Title + 12f);
        Ui.Place(name.rectTransform, new Vector2(0f, -160f), new Vector2(960f, 90f));
        loading.mapName = name;
        var note = PageStyle.Localized("Note", root, "ui_map_loading", PageStyle.Body, Color.Hex("#F3E4CC"), new Vector2(960f, 60f), TextAnchor.MiddleCenter);
        Ui.Place(note.rectTransform, new Vector2(0f, -250f), new Vector2(960f, 60f));

        var fill = PageStyle.Bar("Progress", root, new Vector2(760f, 56f), PageStyle.Coin, out var track);
        Ui.Place(track.rectTransform, new Vector2(0f, -360f), new Vector2(760f, 56f));
        track.outlineWidth = 4f;
        track.outlineColor = Color.Hex("#3E2723");
        loading.progressFill = fill;
        return root.gameObject;
    }

    private static void Span(RectTransform rt, float left, float right, float top, float height)
    {
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0f, 1f);
        rt.sizeDelta = new Vector2(-left - right, height);
        rt.anchoredPosition = new Vector2(left, -top);
    }
}
