/*
 * Builds the battle-pass page and its list row as object trees and hands their widgets to
 * BattleActionPage and BattleActionItem through fields. BuildPage lays out the panel from top to
 * bottom with one helper per section, and BuildItem makes a single row with two calls to Card. No
 * level data is read here: the season, level, bar and list sizes hold starting values that
 * BattleActionPage overwrites when it is entered. Both trees must agree on geometry, so the level
 * line and the rows take their positions from BattleActionPage's startY and itemHeight.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Art.UI;
using CocoaWorks.Game.Localization;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Features.BattlePass;

/// <summary>
/// The battle-pass page "UI/BattleActionPage" and its row "UI/BattleActionItem". The page sits
/// below the top bar (the wallet stays in sight and collected rewards fly to it): a header with
/// the title and the season's time, the next level's bar, the column titles and the list of
/// levels, the free track on the left, the pass track on the right and the level line between.
/// </summary>
internal static class BattlePassTemplates
{
    public const string PagePath = "UI/BattleActionPage";
    public const float PanelWidth = 1032f;
    /// <summary>
    /// A card is 24 shorter than the row pitch of 220, which leaves a gap between neighbouring
    /// cards for the claim flag that hangs below each one.
    /// </summary>
    public const float CardWidth = 390f, CardHeight = 196f;

    private const float Pad = 24f;
    /// <summary>
    /// Each section's top is derived from the one above, so changing a height moves everything
    /// below it: the next-level strip starts at 250 + 12 = 262, the column titles at 262 + 110 + 8
    /// = 380 and the list at 380 + 56 + 4 = 440.
    /// </summary>
    private const float HeaderHeight = 250f, NextTop = HeaderHeight + 12f, NextHeight = 110f;
    private const float ColumnsTop = NextTop + NextHeight + 8f, ColumnsHeight = 56f;
    private const float ListTop = ColumnsTop + ColumnsHeight + 4f;

    /// <summary>
    /// Stays null until the first card asks for the tick; after that the cards share this one
    /// sprite.
    /// </summary>
    private static Sprite? _tick;
    private static readonly object Gate = new();

    /// <summary>A green disc with a white tick: the collected mark.</summary>
    public static Sprite Tick
    {
        get
        {
            // The check and the drawing sit under the same lock, so two threads asking at once
            // cannot both draw the sprite.
            lock (Gate)
            {
                if (_tick != null) return _tick;
                var painter = new IconPainter(GameIcons.Size, GameIcons.Size);
                // Later shapes cover earlier ones, so the order matters: shadow, white disc, then
                // the green disc, whose smaller radius (0.38 against 0.44) leaves a white rim. The
                // two strokes meet at (0.45, 0.67) to form the tick; y grows downwards.
                new IconPen(painter)
                    .Circle(0.5f, 0.52f, 0.44f, new Color(0f, 0f, 0f, 0.2f))
                    .Circle(0.5f, 0.5f, 0.44f, Color.white)
                    .Circle(0.5f, 0.5f, 0.38f, PageStyle.Go)
                    .Line(0.3f, 0.52f, 0.45f, 0.67f, 0.11f, Color.white)
                    .Line(0.45f, 0.67f, 0.72f, 0.36f, 0.11f, Color.white);
                return _tick = painter.ToSprite("pass.tick");
            }
        }
    }

    /// <summary>
    /// Adds the page component before its children, because the section helpers write their widgets
    /// straight into its fields. The page tolerates most of these being null, so a forgotten
    /// assignment shows up as a part that never updates rather than as an error.
    /// </summary>
    public static GameObject BuildPage(Transform? parent)
    {
        var root = Ui.Create("BattleActionPage", parent);
        Ui.Stretch(root);
        root.gameObject.AddComponent<CanvasGroup>();
        var page = root.gameObject.AddComponent<BattleActionPage>();

        var dim = Ui.CreateImage("Backdrop", root, PageStyle.Dim, Vector2.Zero);
        Ui.Stretch(dim.rectTransform);
        // Lowers only the top edge, and has to follow Stretch, which sets the edges itself.
        dim.rectTransform.offsetMax = new Vector2(0f, -PageStyle.TopBar);

        var panel = PageStyle.PanelImage("Panel", root, new Vector2(PanelWidth, 100f));
        var prt = panel.rectTransform;
        // Anchored to the centre line horizontally and to both ends vertically: the width stays at
        // 1032 while the height follows the screen. The offsets below therefore replace the height
        // of 100 given at creation.
        prt.anchorMin = new Vector2(0.5f, 0f);
        prt.anchorMax = new Vector2(0.5f, 1f);
        prt.offsetMin = new Vector2(-PanelWidth / 2f, Pad);
        prt.offsetMax = new Vector2(PanelWidth / 2f, -PageStyle.TopBar - Pad);
        page.panel = prt;

        BuildHeader(page, prt);
        BuildNextLevel(page, prt);
        BuildColumns(prt);
        BuildList(page, prt);

        // Created last so that it lies over the whole page, and fully transparent so that it only
        // catches input. BattleActionPage switches it on when entered and off once the level line
        // has grown.
        var blocker = Ui.CreateImage("Blocker", root, new Color(0f, 0f, 0f, 0f), Vector2.Zero);
        Ui.Stretch(blocker.rectTransform);
        blocker.gameObject.SetActive(false);
        page.blocker = blocker.gameObject;
        return root.gameObject;
    }

    private static void BuildHeader(BattleActionPage page, RectTransform panel)
    {
        var head = Ui.CreateImage("Top", panel, PageStyle.Header, Vector2.Zero, PageStyle.Radius);
        PageStyle.TopStrip(head.rectTransform, 0f, HeaderHeight);
        head.raycastTarget = false;
        var star = PageStyle.Icon("Badge", head.transform, GameIcons.Pass, 170f);
        // The badge ends at 30 + 170 = 200, so the title and description start at 220. The
        // description is 700 wide and ends at 920, just where the close button begins.
        PageStyle.At(star.rectTransform, 0f, 0.5f, 30f, 0f, 170f, 170f, 0f, 0.5f);
        var title = PageStyle.Localized("Title", head.transform, "ui_battlepass_title", PageStyle.Title + 8f, Color.white, new Vector2(640f, 70f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.OnColour(title);
        // The header's 250 units are nearly used up: the title takes 24 to 94 from the top, the
        // description 98 to 174, and the time zone, standing 18 above the bottom, starts at 176. A
        // taller text needs a larger HeaderHeight.
        PageStyle.At(title.rectTransform, 0f, 1f, 220f, -24f, 640f, 70f, 0f, 1f);
        var des = PageStyle.Localized("Des", head.transform, "ui_battlepass_des", 28f, Color.Hex("#F3E4CC"), new Vector2(700f, 76f), TextAnchor.UpperLeft);
        PageStyle.At(des.rectTransform, 0f, 1f, 220f, -98f, 700f, 76f, 0f, 1f);

        // The time zone, centred under the title.
        var time = Ui.CreateImage("TimeZone", head.transform, new Color(0f, 0f, 0f, 0.3f), new Vector2(520f, 56f), 28f);
        time.raycastTarget = false;
        PageStyle.At(time.rectTransform, 0.5f, 0f, 90f, 18f, 520f, 56f, 0.5f, 0f);
        // The two zeros fill the days and hours until OnEnter sets the real values through the
        // LocalizationText kept below.
        var season = PageStyle.Localized("SeasonText", time.transform, "ui_battlepass_seasontime", 30f, PageStyle.Coin, Vector2.Zero, TextAnchor.MiddleCenter, bold: true, "0", "0");
        Ui.Stretch(season.rectTransform, 6f);
        page.seasonText = season.gameObject.GetComponent<LocalizationText>();

        var close = PageStyle.PillButton("BackBtn", head.transform, PageStyle.Danger, new Vector2(96f, 96f));
        PageStyle.At((RectTransform)close.transform, 1f, 1f, -Pad - 48f + 8f, -Pad - 40f, 96f, 96f);
        ((Image)close.targetGraphic!).outlineWidth = 4f;
        ((Image)close.targetGraphic!).outlineColor = Color.white;
        var x = PageStyle.Icon("Icon", close.transform, GameIcons.Close, 64f);
        Ui.Place(x.rectTransform, Vector2.Zero, new Vector2(64f, 64f));
        page.backBtn = close;
    }

    private static void BuildNextLevel(BattleActionPage page, RectTransform panel)
    {
        var strip = Ui.Create("NextLevel", panel);
        PageStyle.TopStrip(strip, NextTop, NextHeight, Pad);
        var caption = PageStyle.Localized("Caption", strip, "ui_battlepass_nextlevel", PageStyle.Small, PageStyle.Muted, new Vector2(300f, 40f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.At(caption.rectTransform, 0f, 1f, 130f, -4f, 300f, 40f, 0f, 1f);
        var badge = Ui.CreateImage("LevelBadge", strip, PageStyle.Buy, new Vector2(100f, 100f), 50f);
        badge.outlineWidth = 5f;
        badge.outlineColor = Color.white;
        badge.raycastTarget = false;
        // The badge covers 10 to 110, so the caption and the bar both start at 130.
        PageStyle.At(badge.rectTransform, 0f, 0.5f, 10f, 0f, 100f, 100f, 0f, 0.5f);
        var level = PageStyle.Label("Level", badge.transform, "1", 46f, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(level);
        Ui.Stretch(level.rectTransform);
        page.levelText = level;
        var fill = PageStyle.Bar("Bar", strip, new Vector2(840f, 48f), PageStyle.Go, out var track);
        PageStyle.At(track.rectTransform, 0f, 0f, 130f, 8f, 840f, 48f, 0f, 0f);
        // The count is a child of the track, not of the fill, so it stays centred on the whole bar
        // whatever the fill amount.
        var count = PageStyle.Label("Text", track.transform, "", 30f, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(count);
        Ui.Stretch(count.rectTransform);
        page.nextBarFill = fill;
        page.nextBarText = count;
    }

    private static void BuildColumns(RectTransform panel)
    {
        var strip = Ui.Create("Columns", panel);
        PageStyle.TopStrip(strip, ColumnsTop, ColumnsHeight, Pad);
        Column(strip, "Free", "ui_battlepass_free", 0f, PageStyle.Go);
        Column(strip, "Pass", "ui_battlepass_pass", 1f, PageStyle.Coin);
    }

    /// <summary>
    /// Side is 0 for left or 1 for right and serves as both anchor and pivot, so the 10 inset
    /// points inwards on either side. Card uses the same width, side and inset, which keeps each
    /// title above its cards.
    /// </summary>
    private static void Column(RectTransform strip, string name, string id, float side, Color color)
    {
        var chip = Ui.CreateImage(name, strip, color, new Vector2(CardWidth, ColumnsHeight), ColumnsHeight / 2f);
        chip.raycastTarget = false;
        PageStyle.At(chip.rectTransform, side, 0.5f, side == 0f ? 10f : -10f, 0f, CardWidth, ColumnsHeight, side, 0.5f);
        var t = PageStyle.Localized("Text", chip.transform, id, 32f, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(t);
        Ui.Stretch(t.rectTransform, 6f);
    }

    private static void BuildList(BattleActionPage page, RectTransform panel)
    {
        var area = Ui.Create("List", panel);
        Ui.Stretch(area);
        // The list is 12 wider than Pad on each side, 1008 in all. A row of 984 centred in it
        // starts 24 from the panel's edge, in line with the column titles.
        area.offsetMin = new Vector2(Pad - 12f, Pad);
        area.offsetMax = new Vector2(-Pad + 12f, -ListTop);
        var well = area.gameObject.AddComponent<Image>();
        well.color = Color.Hex("#F6EBDA");
        well.cornerRadius = 28f;
        var scroll = area.gameObject.AddComponent<ScrollRect>();
        scroll.movementType = ScrollRect.MovementType.Elastic;
        var view = Ui.Create("Viewport", area);
        Ui.Stretch(view);
        view.gameObject.AddComponent<RectMask2D>();
        var content = Ui.Create("Content", view);
        // Hangs from the top of the viewport, since rows are placed at negative offsets from
        // there. The height of 400 only lasts until the page sizes the content to its number of
        // rows.
        PageStyle.TopStrip(content, 0f, 400f);
        scroll.viewport = view;
        scroll.content = content;
        scroll.vertical = true;
        scroll.horizontal = false;
        page.scroll = scroll;
        page.content = content;

        // The line behind the level badges, and the part of it already reached.
        var track = Ui.CreateImage("LevelTrack", content, PageStyle.Track, new Vector2(30f, 100f), 15f);
        track.raycastTarget = false;
        // Pivoted at its top edge on startY, the centre of the first row, so added height extends
        // it downwards. For level 4 LineHeight gives 220 × 3 = 660, which ends at -910, the centre
        // of the fourth row.
        PageStyle.At(track.rectTransform, 0.5f, 1f, 0f, BattleActionPage.startY, 30f, 0f, 0.5f, 1f);
        page.levelTrack = track.rectTransform;
        var line = Ui.CreateImage("LevelLine", content, PageStyle.Buy, new Vector2(30f, 0f), 15f);
        line.raycastTarget = false;
        // Must match the track's position and width, as it is drawn over it; the page animates its
        // height from 0.
        PageStyle.At(line.rectTransform, 0.5f, 1f, 0f, BattleActionPage.startY, 30f, 0f, 0.5f, 1f);
        page.levelProgressBar = line.rectTransform;
    }

    /// <summary>One level: the free card, the level badge, the pass card.</summary>
    public static GameObject BuildItem(Transform? parent)
    {
        var row = Ui.Create("BattleActionItem", parent);
        // The pivot is the row's centre because BattleActionPage places rows by their centres, one
        // itemHeight apart, and the level line ends at those points.
        PageStyle.At(row, 0.5f, 1f, 0f, 0f, PanelWidth - 2f * Pad, BattleActionPage.itemHeight, 0.5f, 0.5f);
        var item = row.gameObject.AddComponent<BattleActionItem>();

        Card(row, "Free", 0f, item.free);
        Card(row, "Pass", 1f, item.pass);

        var badge = Ui.CreateImage("LevelBadge", row, BattleActionItem.ReachedBadge, new Vector2(104f, 104f), 52f);
        badge.outlineWidth = 6f;
        badge.outlineColor = Color.white;
        badge.shadowOffset = new Vector2(0f, -4f);
        badge.shadowColor = PageStyle.Shadow;
        badge.raycastTarget = false;
        // The cards leave 984 - 2 × (10 + 390) = 184 free in the middle, so the 104 wide badge has
        // 40 on each side.
        Ui.Place(badge.rectTransform, Vector2.Zero, new Vector2(104f, 104f));
        var level = PageStyle.Label("Level", badge.transform, "1", 46f, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(level);
        Ui.Stretch(level.rectTransform);
        item.levelBadge = badge;
        item.levelText = level;

        // The pass lock: the pass track is open to every player, so it never shows.
        var passLock = PageStyle.Icon("PassLock", row, GameIcons.Lock, 60f);
        PageStyle.At(passLock.rectTransform, 1f, 1f, -20f, -20f, 60f, 60f, 1f, 1f);
        passLock.gameObject.SetActive(false);
        item.passLock = passLock.gameObject;
        return row.gameObject;
    }

    /// <summary>
    /// Builds one reward card and stores its widgets in the given track, so the free and pass sides
    /// differ only in name, side and the track they fill.
    /// </summary>
    private static void Card(RectTransform row, string name, float side, BattleActionItem.Track t)
    {
        var card = Ui.CreateImage(name, row, Color.white, new Vector2(CardWidth, CardHeight), 28f);
        card.outlineWidth = 4f;
        card.outlineColor = Color.Hex("#E6CFAE");
        card.shadowOffset = new Vector2(0f, -4f);
        card.shadowColor = new Color(0f, 0f, 0f, 0.12f);
        PageStyle.At(card.rectTransform, side, 0.5f, side == 0f ? 10f : -10f, 0f, CardWidth, CardHeight, side, 0.5f);
        var btn = card.gameObject.AddComponent<Button>();
        btn.targetGraphic = card;
        btn.pressScale = 0.95f;
        // The row colours the card itself (locked, open, collected).
        btn.useColorTint = false;
        t.card = card;
        t.button = btn;

        var icon = PageStyle.Icon("Icon", card.transform, GameIcons.Coin, 112f);
        PageStyle.At(icon.rectTransform, 0f, 0.5f, 28f, 6f, 112f, 112f, 0f, 0.5f);
        t.icon = icon;
        var amount = PageStyle.Label("Amount", card.transform, "", 44f, PageStyle.Ink, new Vector2(210f, 70f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.Fit(amount, 44f);
        // Right-aligned, the amount covers 164 to 374 of the card's 390, clear of the icon, which
        // ends at 140.
        PageStyle.At(amount.rectTransform, 1f, 0.5f, -16f, 6f, 210f, 70f, 1f, 0.5f);
        t.amount = amount;

        var collected = Ui.CreateImage("Collected", card.transform, Color.white, new Vector2(110f, 110f), 0f, Tick);
        collected.preserveAspect = true;
        collected.raycastTarget = false;
        // Sits right of centre, over the amount, and leaves the icon visible.
        Ui.Place(collected.rectTransform, new Vector2(60f, 4f), new Vector2(110f, 110f));
        collected.gameObject.SetActive(false);
        t.collected = collected.gameObject;

        var flag = Ui.CreateImage("CollectFlag", card.transform, PageStyle.Go, new Vector2(200f, 52f), 26f);
        flag.outlineWidth = 4f;
        flag.outlineColor = Color.white;
        flag.raycastTarget = false;
        // Hangs 14 below the card, inside the 24 gap to the next one. With raycastTarget off, a
        // tap on the flag is left to the card's button.
        PageStyle.At(flag.rectTransform, 0.5f, 0f, 0f, -14f, 200f, 52f, 0.5f, 0f);
        var claim = PageStyle.Localized("Text", flag.transform, "general_claim", 30f, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(claim);
        Ui.Stretch(claim.rectTransform, 4f);
        flag.gameObject.SetActive(false);
        t.flag = flag.rectTransform;
    }
}
