using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Art.UI;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Localization;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Features.Managers;

/// <summary>Colours of the manager pages.</summary>
public static class ManagerStyle
{
    /// <summary>The card bar while cards are still missing, and once they are enough.</summary>
    public static readonly Color Half = Color.Hex("#5C9BD6"), Full = Color.Hex("#4CAF50");
    public static readonly Color Mask = new(0.1f, 0.06f, 0.03f, 0.6f);
    public static readonly Color Purple = Color.Hex("#8E44AD");
}

/// <summary>
/// The manager pages "UI/ManagerPanel" (the list), "UI/ManagerPage" (one manager) and
/// "UI/BuyItemPage" (the top-up), built from the shared page style.
/// </summary>
public static class ManagerTemplates
{
    public const string PanelPath = "UI/ManagerPanel", PagePath = "UI/ManagerPage", BuyPath = "UI/BuyItemPage";

    public static readonly IReadOnlyList<(string Path, Func<Transform?, GameObject> Build)> Templates = new (string, Func<Transform?, GameObject>)[]
    {
        (PanelPath, BuildPanel),
        (PagePath, BuildPage),
        (BuyPath, BuildBuy),
    };

    private const float Pad = 24f, Band = 120f, Width = 1032f;
    private const float SectionHead = 72f, CardHeight = 250f, SectionGap = 20f;

    // ---- the list ----------------------------------------------------------------------------

    public static GameObject BuildPanel(Transform? parent)
    {
        var root = Root("ManagerPanel", parent, out var dimBtn);
        var page = root.gameObject.AddComponent<ManagerPanel>();
        page.backdropBtn = dimBtn;

        var panel = PageStyle.PanelImage("Panel", root, new Vector2(Width, 100f));
        var prt = panel.rectTransform;
        prt.anchorMin = new Vector2(0.5f, 0f);
        prt.anchorMax = new Vector2(0.5f, 1f);
        prt.offsetMin = new Vector2(-Width / 2f, PageStyle.BottomBar);
        prt.offsetMax = new Vector2(Width / 2f, -PageStyle.TopBar - Pad);
        page.panel = prt;
        page.closeBtn = TitleBand(prt, "ui_manager_title", out _);

        const float footer = 170f;
        var area = Ui.Create("List", prt);
        Ui.Stretch(area);
        area.offsetMin = new Vector2(Pad - 12f, footer);
        area.offsetMax = new Vector2(-Pad + 12f, -Band - 12f);
        var well = area.gameObject.AddComponent<Image>();
        well.color = Color.Hex("#F6EBDA");
        well.cornerRadius = 28f;
        var scroll = area.gameObject.AddComponent<ScrollRect>();
        scroll.movementType = ScrollRect.MovementType.Elastic;
        scroll.vertical = true;
        scroll.horizontal = false;
        var view = Ui.Create("Viewport", area);
        Ui.Stretch(view);
        view.gameObject.AddComponent<RectMask2D>();
        var content = Ui.Create("Content", view);
        scroll.viewport = view;
        scroll.content = content;

        // One section per area in the order of the areas, its managers side by side.
        var y = 16f;
        var cardWidth = (Width - 2f * Pad - 24f - Pad) / 2f;
        foreach (var areaName in SectionNames())
        {
            var ids = IdsOf(areaName);
            if (ids.Count == 0) continue;
            var head = PageStyle.Localized("Area_" + areaName, content, areaName, 36f, PageStyle.Header, Vector2.Zero, TextAnchor.MiddleLeft, bold: true);
            PageStyle.TopStrip(head.rectTransform, y, SectionHead, Pad);
            y += SectionHead;
            for (var i = 0; i < ids.Count; i++)
            {
                var col = i % 2;
                if (i > 0 && col == 0) y += CardHeight + 12f;
                var item = ListItem(content, ids[i], cardWidth);
                PageStyle.At((RectTransform)item.transform, 0f, 1f, 12f + col * (cardWidth + Pad), -y, cardWidth, CardHeight, 0f, 1f);
                page.items.Add(item);
            }
            y += CardHeight + SectionGap;
        }
        PageStyle.TopStrip(content, 0f, y + 16f);

        var footerRt = Ui.Create("Footer", prt);
        PageStyle.BottomStrip(footerRt, 0f, footer, Pad);
        var hire = PageStyle.PillButton("HireBtn", footerRt, PageStyle.Go, new Vector2(560f, 112f), "ui_manager_hire", 42f);
        Ui.Place((RectTransform)hire.transform, new Vector2(0f, 4f), new Vector2(560f, 112f));
        page.hireBtn = hire;
        return root.gameObject;
    }

    // The upgrade areas in their order, then any other area the manager table names, so no manager is left out.
    private static List<string> SectionNames()
    {
        var names = new List<string>();
        foreach (var (area, _) in AreaModel.Areas) names.Add(area);
        foreach (var vo in ManagerModel.Instance.GetManagerArr())
            if (!names.Contains(vo.Area ?? "")) names.Add(vo.Area ?? "");
        return names;
    }

    // The card ids of an area in table order (the ids are fixed per item, like the list's own).
    private static List<int> IdsOf(string area)
    {
        var ids = new List<int>();
        foreach (var vo in ManagerModel.Instance.GetValueByArea(area)) ids.Add(vo.CardID);
        return ids;
    }

    private static ManagerPageItem ListItem(RectTransform parent, int id, float w)
    {
        var card = Ui.CreateImage("Manager_" + id, parent, Color.white, new Vector2(w, CardHeight), 28f);
        card.outlineWidth = 6f;
        card.outlineColor = ManagerPageItem.Senior;
        card.shadowOffset = new Vector2(0f, -4f);
        card.shadowColor = new Color(0f, 0f, 0f, 0.12f);
        var btn = card.gameObject.AddComponent<Button>();
        btn.targetGraphic = card;
        btn.useColorTint = false;
        btn.pressScale = 0.96f;
        var item = card.gameObject.AddComponent<ManagerPageItem>();
        item.ManagerId = id;
        item.button = btn;
        item.frame = card;

        const float pic = 190f;
        var well = Ui.CreateImage("PictureWell", card.transform, PageStyle.Well, new Vector2(pic, pic), 24f);
        well.raycastTarget = false;
        PageStyle.At(well.rectTransform, 0f, 0.5f, 24f, 0f, pic, pic, 0f, 0.5f);
        var picture = Ui.CreateImage("Picture", well.transform, Color.white, new Vector2(pic - 12f, pic - 12f), 20f);
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        Ui.Place(picture.rectTransform, Vector2.Zero, new Vector2(pic - 12f, pic - 12f));
        item.picture = picture;
        var mask = Ui.CreateImage("Mask", well.transform, ManagerStyle.Mask, new Vector2(pic, pic), 24f);
        mask.raycastTarget = false;
        Ui.Stretch(mask.rectTransform);
        var lockIcon = PageStyle.Icon("Lock", mask.transform, GameIcons.Lock, 84f);
        Ui.Place(lockIcon.rectTransform, Vector2.Zero, new Vector2(84f, 84f));
        item.mask = mask.gameObject;

        var left = 24f + pic + 20f;
        var textW = w - left - 20f;
        var name = PageStyle.Localized("Name", card.transform, "", 40f, PageStyle.Ink, new Vector2(textW, 52f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.At(name.rectTransform, 0f, 1f, left, -26f, textW, 52f, 0f, 1f);
        item.nameText = name.gameObject.GetComponent<LocalizationText>();
        var level = PageStyle.Localized("Level", card.transform, "", 30f, PageStyle.Muted, new Vector2(textW, 42f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.At(level.rectTransform, 0f, 1f, left, -84f, textW, 42f, 0f, 1f);
        item.levelText = level.gameObject.GetComponent<LocalizationText>();

        var progress = Ui.Create("Progress", card.transform);
        PageStyle.At(progress, 0f, 0f, left, 34f, textW, 52f, 0f, 0f);
        var fill = PageStyle.Bar("Bar", progress, new Vector2(textW, 52f), ManagerStyle.Half, out var track);
        Ui.Stretch(track.rectTransform);
        var count = PageStyle.Label("Count", progress, "0/0", 30f, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(count);
        Ui.Stretch(count.rectTransform);
        var cardIcon = CardIconImage(progress, 60f);
        PageStyle.At(cardIcon.rectTransform, 0f, 0.5f, -16f, 0f, 60f, 60f, 0f, 0.5f);
        item.progress = progress.gameObject;
        item.barFill = fill;
        item.barText = count;

        item.redDot = PageStyle.Dot("RedDot", card.transform, 0f);
        PageStyle.At((RectTransform)item.redDot.transform, 1f, 1f, -8f, -8f, 40f, 40f, 0.5f, 0.5f);
        return item;
    }

    // ---- one manager --------------------------------------------------------------------------

    public static GameObject BuildPage(Transform? parent)
    {
        var root = Root("ManagerPage", parent, out var dimBtn);
        var page = root.gameObject.AddComponent<ManagerPage>();
        page.backdropBtn = dimBtn;

        const float w = 960f, h = 1380f;
        var panel = PageStyle.PanelImage("Panel", root, new Vector2(w, h));
        Ui.Place(panel.rectTransform, new Vector2(0f, -20f), new Vector2(w, h));
        page.panel = panel.rectTransform;
        var prt = panel.rectTransform;
        page.closeBtn = TitleBand(prt, "", out var title);
        page.categoryText = title;
        var catIcon = PageStyle.Icon("CategoryIcon", prt.GetChild(0), GameIcons.Manager, 84f);
        PageStyle.At(catIcon.rectTransform, 0f, 0.5f, 30f, 0f, 84f, 84f, 0f, 0.5f);
        page.categoryIcon = catIcon;

        // Portrait in its rarity frame, the rarity badge across its foot.
        const float pic = 400f;
        var frame = Ui.CreateImage("Frame", prt, PageStyle.Well, new Vector2(pic, pic), 36f);
        frame.outlineWidth = 10f;
        frame.outlineColor = ManagerPageItem.Top;
        frame.raycastTarget = false;
        PageStyle.At(frame.rectTransform, 0.5f, 1f, 0f, -Band - 40f, pic, pic, 0.5f, 1f);
        page.frame = frame;
        var portrait = Ui.CreateImage("Portrait", frame.transform, Color.white, new Vector2(pic - 28f, pic - 28f), 28f);
        portrait.raycastTarget = false;
        portrait.preserveAspect = true;
        Ui.Place(portrait.rectTransform, Vector2.Zero, new Vector2(pic - 28f, pic - 28f));
        page.portrait = portrait;
        var badge = Ui.CreateImage("RarityBadge", frame.transform, PageStyle.Header, new Vector2(220f, 64f), 32f);
        badge.outlineWidth = 4f;
        badge.outlineColor = Color.white;
        badge.raycastTarget = false;
        PageStyle.At(badge.rectTransform, 0.5f, 0f, 0f, -24f, 220f, 64f, 0.5f, 0.5f);
        var rarity = PageStyle.Localized("Rarity", badge.transform, "", 32f, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(rarity);
        Ui.Stretch(rarity.rectTransform, 6f);
        page.rarityBadge = badge.gameObject;
        page.rarityText = rarity.gameObject.GetComponent<LocalizationText>();

        var top = Band + 40f + pic + 72f;
        var name = PageStyle.Localized("Name", prt, "", PageStyle.Title, PageStyle.Ink, new Vector2(600f, 70f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.At(name.rectTransform, 0.5f, 1f, 0f, -top, 600f, 70f, 0.5f, 1f);
        page.nameText = name.gameObject.GetComponent<LocalizationText>();
        var chip = Ui.CreateImage("LevelChip", prt, PageStyle.Buy, new Vector2(200f, 64f), 32f);
        chip.raycastTarget = false;
        chip.outlineWidth = 4f;
        chip.outlineColor = Color.Hex("#E65100");
        PageStyle.At(chip.rectTransform, 0.5f, 1f, 0f, -top - 80f, 200f, 64f, 0.5f, 1f);
        var lv = PageStyle.Localized("Level", chip.transform, "general_level", 34f, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true, "1");
        PageStyle.OnColour(lv);
        Ui.Stretch(lv.rectTransform, 6f);
        page.levelText = lv.gameObject.GetComponent<LocalizationText>();

        // The skill.
        var skillTop = top + 170f;
        var skillBox = Ui.CreateImage("SkillBox", prt, PageStyle.Well, new Vector2(w - 2f * 48f, 230f), 28f);
        skillBox.raycastTarget = false;
        PageStyle.TopStrip(skillBox.rectTransform, skillTop, 230f, 48f);
        var caption = PageStyle.Localized("Caption", skillBox.transform, "ui_manager_skill", 32f, PageStyle.Muted, new Vector2(400f, 44f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.At(caption.rectTransform, 0f, 1f, 28f, -14f, 400f, 44f, 0f, 1f);
        var skill = PageStyle.Label("Skill", skillBox.transform, "", 36f, PageStyle.Ink, Vector2.Zero, TextAnchor.UpperLeft);
        PageStyle.Fit(skill, 36f);
        skill.horizontalOverflow = HorizontalWrapMode.Wrap;
        Ui.Stretch(skill.rectTransform);
        skill.rectTransform.offsetMin = new Vector2(28f, 16f);
        skill.rectTransform.offsetMax = new Vector2(-28f, -64f);
        page.skillText = skill;

        // Cards and contracts.
        var costTop = skillTop + 230f + 36f;
        var progress = Ui.Create("Progress", prt);
        PageStyle.At(progress, 0f, 1f, 120f, -costTop, 460f, 64f, 0f, 1f);
        var fill = PageStyle.Bar("Bar", progress, new Vector2(460f, 64f), ManagerStyle.Half, out var track);
        Ui.Stretch(track.rectTransform);
        var count = PageStyle.Label("Count", progress, "0/0", 36f, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(count);
        Ui.Stretch(count.rectTransform);
        var cardIcon = CardIconImage(progress, 84f);
        PageStyle.At(cardIcon.rectTransform, 0f, 0.5f, -60f, 0f, 84f, 84f, 0f, 0.5f);
        page.progress = progress.gameObject;
        page.barFill = fill;
        page.barText = count;
        var contract = Ui.CreateImage("ContractBox", prt, PageStyle.Well, new Vector2(230f, 64f), 32f);
        contract.raycastTarget = false;
        PageStyle.At(contract.rectTransform, 1f, 1f, -70f, -costTop, 230f, 64f, 1f, 1f);
        var cIcon = PageStyle.Icon("Icon", contract.transform, GameIcons.Contract, 84f);
        PageStyle.At(cIcon.rectTransform, 0f, 0.5f, -30f, 0f, 84f, 84f, 0f, 0.5f);
        var cText = PageStyle.Label("Amount", contract.transform, "0", 38f, PageStyle.Ink, new Vector2(140f, 60f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.At(cText.rectTransform, 1f, 0.5f, -20f, 0f, 140f, 60f, 1f, 0.5f);
        page.contractBox = contract.gameObject;
        page.contractText = cText;

        // The level button: one of three shows.
        var buttons = Ui.Create("Buttons", prt);
        PageStyle.BottomStrip(buttons, 50f, 130f, 48f);
        page.upgradeBtn = PageStyle.PillButton("UpgradeBtn", buttons, PageStyle.Buy, new Vector2(520f, 120f), "general_upgrade", 44f);
        page.getBtn = PageStyle.PillButton("GetBtn", buttons, PageStyle.Go, new Vector2(520f, 120f), "ui_manager_get", 44f);
        page.maxBtn = PageStyle.PillButton("MaxBtn", buttons, PageStyle.Disabled, new Vector2(520f, 120f), "ui_maxlevel", 44f);
        page.maxBtn.pressScale = 0.97f;
        foreach (var b in new[] { page.upgradeBtn, page.getBtn, page.maxBtn })
            Ui.Place((RectTransform)b.transform, Vector2.Zero, new Vector2(520f, 120f));
#if DEBUG
        page.debugBtn = PageStyle.PillButton("DebugBtn", buttons, PageStyle.Premium, new Vector2(120f, 90f), null, 30f);
        PageStyle.LabelOf(page.debugBtn).text = "+1";
        PageStyle.At((RectTransform)page.debugBtn.transform, 1f, 0.5f, 0f, 0f, 120f, 90f, 1f, 0.5f);
        page.debugBtn.gameObject.SetActive(false);
#endif

        return root.gameObject;
    }

    // ---- the top-up ---------------------------------------------------------------------------

    public static GameObject BuildBuy(Transform? parent)
    {
        var root = Root("BuyItemPage", parent, out var dimBtn);
        var page = root.gameObject.AddComponent<BuyItemPage>();
        page.backdropBtn = dimBtn;

        const float w = 840f, h = 760f;
        var panel = PageStyle.PanelImage("Panel", root, new Vector2(w, h));
        Ui.Place(panel.rectTransform, Vector2.Zero, new Vector2(w, h));
        page.panel = panel.rectTransform;
        var prt = panel.rectTransform;
        page.closeBtn = TitleBand(prt, "pop_buyitem_title", out _);

        var des = PageStyle.Localized("Des", prt, "pop_buyitem_des", 34f, PageStyle.Ink, Vector2.Zero, TextAnchor.MiddleCenter);
        des.horizontalOverflow = HorizontalWrapMode.Wrap;
        PageStyle.TopStrip(des.rectTransform, Band + 24f, 110f, 56f);

        // What is missing: the cards and the contracts, each shown only when short.
        var row = Ui.Create("Missing", prt);
        PageStyle.TopStrip(row, Band + 160f, 220f, 56f);
        var cards = MissingBox(row, "CardBox", -170f, GameIcons.Manager, out var cardCount, out var cardPic);
        var contracts = MissingBox(row, "ContractBox", 170f, GameIcons.Contract, out var contractCount, out _);
        page.cardBox = cards;
        page.cardCount = cardCount;
        page.cardPicture = cardPic;
        page.contractBox = contracts;
        page.contractCount = contractCount;

        var buy = PageStyle.PillButton("BuyBtn", prt, PageStyle.Premium, new Vector2(420f, 120f), null, 46f);
        PageStyle.At((RectTransform)buy.transform, 0.5f, 0f, 0f, 60f, 420f, 120f, 0.5f, 0f);
        var price = PageStyle.LabelOf(buy);
        price.rectTransform.offsetMin = new Vector2(110f, 8f);
        price.rectTransform.offsetMax = new Vector2(-30f, -8f);
        price.alignment = TextAnchor.MiddleCenter;
        var gem = PageStyle.Icon("Diamond", buy.transform, GameIcons.Diamond, 84f);
        PageStyle.At(gem.rectTransform, 0f, 0.5f, 26f, 0f, 84f, 84f, 0f, 0.5f);
        page.buyBtn = buy;
        page.priceText = price;
        return root.gameObject;
    }

    private static GameObject MissingBox(RectTransform row, string name, float x, string icon, out Text count, out Image picture)
    {
        var box = Ui.CreateImage(name, row, PageStyle.Well, new Vector2(260f, 220f), 28f);
        box.raycastTarget = false;
        box.outlineWidth = 4f;
        box.outlineColor = Color.Hex("#E6CFAE");
        Ui.Place(box.rectTransform, new Vector2(x, 0f), new Vector2(260f, 220f));
        picture = PageStyle.Icon("Icon", box.transform, icon, 130f);
        Ui.Place(picture.rectTransform, new Vector2(0f, 26f), new Vector2(130f, 130f));
        count = PageStyle.Label("Count", box.transform, "0", 40f, PageStyle.Danger, new Vector2(220f, 56f), TextAnchor.MiddleCenter, bold: true);
        Ui.Place(count.rectTransform, new Vector2(0f, -72f), new Vector2(220f, 56f));
        return box.gameObject;
    }

    // ---- shared pieces ------------------------------------------------------------------------

    private static Image CardIconImage(Transform parent, float size)
    {
        var img = PageStyle.Icon("CardIcon", parent, GameIcons.Manager, size);
        img.sprite = ManagerSprites.Get(ManagerSprites.CardIcon);
        return img;
    }

    // A full-screen page with a dim backdrop that closes it when tapped.
    private static RectTransform Root(string name, Transform? parent, out Button dimBtn)
    {
        var root = Ui.Create(name, parent);
        Ui.Stretch(root);
        root.gameObject.AddComponent<CanvasGroup>();
        var dim = Ui.CreateImage("Backdrop", root, PageStyle.Dim, Vector2.Zero);
        Ui.Stretch(dim.rectTransform);
        dimBtn = dim.gameObject.AddComponent<Button>();
        dimBtn.useColorTint = false;
        return root;
    }

    // The title band at the top of a panel with its close button; the title text is returned.
    private static Button TitleBand(RectTransform panel, string titleId, out LocalizationText title)
    {
        var band = Ui.CreateImage("TitleBand", panel, PageStyle.Header, Vector2.Zero, PageStyle.Radius);
        PageStyle.TopStrip(band.rectTransform, 0f, Band);
        band.raycastTarget = false;
        var t = PageStyle.Localized("Title", band.transform, titleId, PageStyle.Title, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(t);
        Ui.Stretch(t.rectTransform);
        t.rectTransform.offsetMin = new Vector2(130f, 8f);
        t.rectTransform.offsetMax = new Vector2(-130f, -8f);
        title = t.gameObject.GetComponent<LocalizationText>()!;

        var close = PageStyle.PillButton("CloseBtn", band.transform, PageStyle.Danger, new Vector2(96f, 96f));
        PageStyle.At((RectTransform)close.transform, 1f, 0.5f, -Pad - 48f + 8f, 0f, 96f, 96f);
        ((Image)close.targetGraphic!).outlineWidth = 4f;
        ((Image)close.targetGraphic!).outlineColor = Color.white;
        var x = PageStyle.Icon("Icon", close.transform, GameIcons.Close, 64f);
        Ui.Place(x.rectTransform, Vector2.Zero, new Vector2(64f, 64f));
        return close;
    }
}
