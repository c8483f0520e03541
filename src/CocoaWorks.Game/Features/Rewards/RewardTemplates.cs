/*
 * Builds in code the widget trees of the reward panel and of one reward card, and stores their
 * parts in the public fields of RewardPanel and RewardItem. The builders hold layout and starting
 * looks; RewardPanel later moves the chest, lid and glow, and RewardItem fills in the texts,
 * pictures and colours for each reward. Those classes test the widget fields for null before use,
 * so an assignment dropped here raises no error: that piece just stops working. Creation order
 * matters too, since later siblings draw over earlier ones.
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

namespace CocoaWorks.Game.Features.Rewards;

/// <summary>
/// The reward panel "UI/RewardPanel" (a dark full-screen layer that takes every tap, the chest
/// near the bottom, the title and the tap hint) and its card "UI/RewardItem".
/// </summary>
public static class RewardTemplates
{
    public const string PanelPath = "UI/RewardPanel";
    /// <summary>
    /// Measured from the middle of the page. RewardPanel adds MouthY to the chest's position, so a
    /// card starts at -600 + 150 = -450 and rises from there.
    /// </summary>
    public const float ChestY = -600f;

    /// <summary>Cards start at the chest's mouth, this far above its centre.</summary>
    public const float MouthY = 150f;
    /// <summary>
    /// Inner widths are derived from CardWidth, but vertical offsets are fixed numbers counted from
    /// the top, middle or bottom of the card. A smaller CardHeight therefore pushes the rows into
    /// each other instead of shrinking them.
    /// </summary>
    public const float CardWidth = 520f, CardHeight = 660f;

    private static readonly Color Wood = Color.Hex("#A0673A"), WoodDark = Color.Hex("#6B3E1E"), Gold = Color.Hex("#FFC83D"), GoldRim = Color.Hex("#E0A800");

    /// <summary>
    /// RewardPanel goes on the root object because Show looks for it on the object that PushPanel
    /// returns.
    /// </summary>
    public static GameObject BuildPanel(Transform? parent)
    {
        var root = Ui.Create("RewardPanel", parent);
        Ui.Stretch(root);
        root.gameObject.AddComponent<CanvasGroup>();
        var page = root.gameObject.AddComponent<RewardPanel>();

        // Created first so that it lies beneath everything else. The images above it switch
        // raycastTarget off, otherwise they would swallow taps meant for this layer.
        var dim = Ui.CreateImage("TouchLayer", root, new Color(0.08f, 0.04f, 0.02f, 0.82f), Vector2.Zero);
        Ui.Stretch(dim.rectTransform);
        var touch = dim.gameObject.AddComponent<Button>();
        touch.useColorTint = false;
        page.touchBtn = touch;

        var title = PageStyle.Localized("Title", root, "ui_reward_title", 64f, Gold, new Vector2(900f, 110f), TextAnchor.MiddleCenter, bold: true);
        title.outlineSize = 4f;
        title.outlineColor = PageStyle.TextOutline;
        PageStyle.At(title.rectTransform, 0.5f, 0.5f, 0f, 700f, 900f, 110f);

        // Stretched over the whole root, so its middle is the one the chest is anchored to.
        // RewardPanel uses the chest's anchoredPosition directly as a card position in this layer,
        // which holds only while both share that origin.
        var cards = Ui.Create("Cards", root);
        Ui.Stretch(cards);
        page.cardLayer = cards;
        // The light behind a card once it stands (behind every card, so it never tints one).
        var glow = Ui.CreateImage("CardGlow", cards, new Color(1f, 0.86f, 0.45f, 0.22f), new Vector2(860f, 860f), 430f);
        glow.raycastTarget = false;
        // A corner radius of 430 on an 860 square gives a circle, wide enough to show around a 520
        // by 660 card. The position is provisional: ShowNext moves the glow to where the next card
        // will stand.
        PageStyle.At(glow.rectTransform, 0.5f, 0.5f, 0f, 0f, 860f, 860f);
        // Stays hidden until a card's FinishPop switches it on. One glow serves the cards in turn,
        // and as their sibling it survives when a shown card is destroyed.
        glow.gameObject.SetActive(false);
        page.cardGlow = glow;

        page.chest = BuildChest(root, out var lid);
        page.chestLid = lid;

        // A child of the chest, so the count of waiting rewards shakes along with it.
        var left = PageStyle.Label("Left", page.chest, "", PageStyle.Body, Color.white, new Vector2(140f, 70f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(left);
        PageStyle.At(left.rectTransform, 1f, 1f, 10f, 10f, 140f, 70f, 0f, 0f);
        page.leftText = left;

        var hint = PageStyle.Localized("TapHint", root, "ui_reward_tapcontinue", PageStyle.Body, Color.white, new Vector2(800f, 70f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(hint);
        PageStyle.At(hint.rectTransform, 0.5f, 0f, 0f, 150f, 800f, 70f);
        page.tapHint = hint.gameObject;
        return root.gameObject;
    }

    // A wooden chest with a gold band and lock; the lid is its own node so it can flip open.
    private static RectTransform BuildChest(RectTransform root, out RectTransform lidNode)
    {
        var chest = Ui.Create("Chest", root);
        PageStyle.At(chest, 0.5f, 0.5f, 0f, ChestY, 380f, 260f);

        var glow = Ui.CreateImage("Glow", chest, new Color(1f, 0.85f, 0.4f, 0.25f), new Vector2(560f, 200f), 100f);
        glow.raycastTarget = false;
        PageStyle.At(glow.rectTransform, 0.5f, 1f, 0f, 0f, 560f, 200f);

        var body = Ui.CreateImage("Body", chest, Wood, new Vector2(380f, 220f), 26f);
        body.outlineWidth = 8f;
        body.outlineColor = WoodDark;
        body.shadowOffset = new Vector2(0f, -10f);
        body.shadowColor = PageStyle.Shadow;
        body.raycastTarget = false;
        PageStyle.At(body.rectTransform, 0.5f, 0f, 0f, 0f, 380f, 220f, 0.5f, 0f);
        var band = Ui.CreateImage("Band", body.transform, Gold, new Vector2(60f, 220f), 8f);
        band.outlineWidth = 4f;
        band.outlineColor = GoldRim;
        band.raycastTarget = false;
        PageStyle.At(band.rectTransform, 0.5f, 0.5f, 0f, 0f, 60f, 220f);
        var plank = Ui.CreateImage("Plank", body.transform, WoodDark, new Vector2(364f, 8f), 4f);
        plank.raycastTarget = false;
        PageStyle.At(plank.rectTransform, 0.5f, 0.5f, 0f, -20f, 364f, 8f);

        // The lid lifts and tips back about its middle.
        var lid = Ui.Create("Lid", chest);
        // The closed pose: 212 is 8 below the body's top edge at 220, which hides the seam.
        // RewardPanel records this position at the first opening and moves relative to it, up 70
        // to 282 and then back to 252.
        PageStyle.At(lid, 0.5f, 0f, 0f, 212f, 400f, 110f, 0.5f, 0f);
        var lidImg = Ui.CreateImage("LidBody", lid, Wood, new Vector2(400f, 110f), 40f);
        lidImg.outlineWidth = 8f;
        lidImg.outlineColor = WoodDark;
        lidImg.raycastTarget = false;
        Ui.Stretch(lidImg.rectTransform);
        var lidBand = Ui.CreateImage("Band", lid, Gold, new Vector2(60f, 110f), 8f);
        lidBand.outlineWidth = 4f;
        lidBand.outlineColor = GoldRim;
        lidBand.raycastTarget = false;
        PageStyle.At(lidBand.rectTransform, 0.5f, 0.5f, 0f, 0f, 60f, 110f);
        // Belongs to the chest rather than the lid, so it stays in place when the lid flies up,
        // unlike the lid's band.
        var lockImg = Ui.CreateImage("Lock", chest, Gold, new Vector2(70f, 80f), 16f);
        lockImg.outlineWidth = 5f;
        lockImg.outlineColor = GoldRim;
        lockImg.raycastTarget = false;
        PageStyle.At(lockImg.rectTransform, 0.5f, 0f, 0f, 180f, 70f, 80f);
        lidNode = lid;
        return chest;
    }

    /// <summary>
    /// The texts, the coin picture and level "1" set here are placeholders that RewardItem.Fill
    /// replaces or hides for the reward at hand.
    /// </summary>
    public static GameObject BuildItem(Transform? parent)
    {
        var rt = Ui.Create("RewardItem", parent);
        var card = rt.gameObject.AddComponent<Image>();
        card.color = PageStyle.Panel;
        card.cornerRadius = 40f;
        card.outlineWidth = 14f;
        card.outlineColor = PageStyle.PanelEdge;
        card.shadowOffset = new Vector2(0f, -10f);
        card.shadowColor = PageStyle.Shadow;
        card.raycastTarget = false;
        // The centre anchor matches the chest's, as InitRewardItem overwrites this position with
        // one computed from the chest.
        PageStyle.At(rt, 0.5f, 0.5f, 0f, 0f, CardWidth, CardHeight);
        var item = card.gameObject.AddComponent<RewardItem>();
        // The card's own background doubles as the frame: Fill recolours its outline by rarity or
        // currency.
        item.frame = card;


        var band = Ui.CreateImage("RarityBand", rt, PageStyle.Header, new Vector2(CardWidth - 28f, 84f), 30f);
        band.raycastTarget = false;
        PageStyle.TopStrip(band.rectTransform, 14f, 84f, 14f);
        item.rarityBand = band.gameObject;
        var name = PageStyle.Localized("Name", band.transform, "", PageStyle.Body, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(name);
        Ui.Stretch(name.rectTransform, 8f);
        // Fill sets a localization key, not plain text, so the field needs the LocalizationText
        // component beside the label.
        item.nameText = name.gameObject.GetComponent<LocalizationText>();

        var rarity = PageStyle.Label("Rarity", rt, "", PageStyle.Small, PageStyle.Muted, new Vector2(CardWidth - 40f, 44f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.At(rarity.rectTransform, 0.5f, 1f, 0f, -124f, CardWidth - 40f, 44f);
        item.rarityText = rarity;

        var icon = PageStyle.Icon("Icon", rt, GameIcons.Coin, 250f);
        PageStyle.At(icon.rectTransform, 0.5f, 0.5f, 0f, 40f, 250f, 250f);
        item.icon = icon;

        var count = PageStyle.Label("Count", rt, "", 64f, PageStyle.Ink, new Vector2(CardWidth - 40f, 84f), TextAnchor.MiddleCenter, bold: true);
        PageStyle.Fit(count, 64f);
        PageStyle.At(count.rectTransform, 0.5f, 0f, 0f, 150f, CardWidth - 40f, 84f);
        item.countText = count;

        var lv = PageStyle.Localized("Level", rt, "general_level", PageStyle.Small, PageStyle.Ink, new Vector2(200f, 44f), TextAnchor.MiddleLeft, bold: true, "1");
        // Starts 36 from the left, in line with the bar below: (520 - 448) / 2 = 36.
        PageStyle.At(lv.rectTransform, 0f, 0f, 36f, 86f, 200f, 44f, 0f, 0.5f);
        item.levelText = lv.gameObject.GetComponent<LocalizationText>();

        var bar = Ui.Create("Bar", rt);
        PageStyle.At(bar, 0.5f, 0f, 0f, 54f, CardWidth - 72f, 44f);
        var fill = PageStyle.Bar("Cards", bar, new Vector2(CardWidth - 72f, 40f), PageStyle.Go, out var track);
        Ui.Stretch(track.rectTransform);
        item.barFill = fill;
        var barText = PageStyle.Label("CardsText", bar, "0/0", PageStyle.Small, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(barText);
        Ui.Stretch(barText.rectTransform);
        item.barText = barText;
        // The parent of both bar and text, so hiding it for non-manager rewards, or pulsing it per
        // counted card, affects the two together. The level label lies outside and is switched
        // separately.
        item.barGroup = bar.gameObject;

        var badge = Ui.CreateImage("New", rt, PageStyle.Deal, new Vector2(240f, 60f), 30f);
        badge.outlineWidth = 4f;
        badge.outlineColor = Color.white;
        badge.raycastTarget = false;
        PageStyle.At(badge.rectTransform, 1f, 1f, 30f, 10f, 240f, 60f, 1f, 0.5f);
        var badgeText = PageStyle.Localized("Text", badge.transform, "ui_reward_newmanager", PageStyle.Small, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(badgeText);
        Ui.Stretch(badgeText.rectTransform, 6f);
        // Hidden until Fill shows it for a newly hired manager.
        badge.gameObject.SetActive(false);
        item.newBadge = badge.gameObject;
        return card.gameObject;
    }
}
