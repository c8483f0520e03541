/*
 * Builds the object tree of the milk chocolate unlock page and returns its root with UnLockMCPage
 * attached. Build goes from back to front: backdrop, panel, title band, pictures, description,
 * then two price buttons from PriceButton. Along the way it stores the buttons and price labels in
 * the page's fields. It adds no listeners and writes no price; the page does both in OnEnter, so
 * the fields must be filled before that.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Art.UI;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Features.MilkUnlock;

/// <summary>
/// The unlock page "UI/UnLockMCPage": a centred panel with the title band and close button, the
/// milk line's pictures and description, and the buy button with the price (an orange one when
/// the wallet holds it, a grey one otherwise).
/// </summary>
internal static class UnLockMCPageTemplate
{
    public const string Path = "UI/UnLockMCPage";
    /// <summary>
    /// Counted from the panel's top, the band takes 0 to 120, the pictures 156 to 516, the
    /// description 552 to 752 and the price button 814 to 964, so a change to one size eats into
    /// its neighbour's space.
    /// </summary>
    private const float Width = 900f, Height = 1040f, Band = 120f, Pad = 36f;

    public static GameObject Build(Transform? parent)
    {
        var root = Ui.Create("UnLockMCPage", parent);
        Ui.Stretch(root);
        root.gameObject.AddComponent<CanvasGroup>();
        // The page reaches its buttons and labels through null checks, so a field left unset below
        // raises no error; that control just stays dead.
        var page = root.gameObject.AddComponent<UnLockMCPage>();

        var dim = Ui.CreateImage("Backdrop", root, PageStyle.Dim, Vector2.Zero);
        Ui.Stretch(dim.rectTransform);
        var dimBtn = dim.gameObject.AddComponent<Button>();
        dimBtn.useColorTint = false;
        page.backdropBtn = dimBtn;

        var panel = PageStyle.PanelImage("Panel", root, new Vector2(Width, Height));
        var prt = panel.rectTransform;
        PageStyle.At(prt, 0.5f, 0.5f, 0f, 0f, Width, Height);
        page.panel = prt;

        var band = Ui.CreateImage("TitleBand", prt, PageStyle.Header, Vector2.Zero, PageStyle.Radius);
        PageStyle.TopStrip(band.rectTransform, 0f, Band);
        band.raycastTarget = false;
        var title = PageStyle.Localized("Title", band.transform, "pop_unlockmc_title", PageStyle.Title, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(title);
        Ui.Stretch(title.rectTransform);
        // Equal insets keep the title centred on the whole band while leaving its right end to the
        // close button.
        title.rectTransform.offsetMin = new Vector2(130f, 8f);
        title.rectTransform.offsetMax = new Vector2(-130f, -8f);
        var close = PageStyle.PillButton("CloseBtn", band.transform, PageStyle.Danger, new Vector2(96f, 96f));
        PageStyle.At((RectTransform)close.transform, 1f, 0.5f, -Pad - 48f + 8f, 0f, 96f, 96f);
        ((Image)close.targetGraphic!).outlineWidth = 4f;
        ((Image)close.targetGraphic!).outlineColor = Color.white;
        var x = PageStyle.Icon("Icon", close.transform, GameIcons.Close, 64f);
        Ui.Place(x.rectTransform, Vector2.Zero, new Vector2(64f, 64f));
        page.closeBtn = close;

        // Cows, milk and the bar they make, in a well.
        var well = Ui.CreateImage("Pictures", prt, PageStyle.Well, Vector2.Zero, 28f);
        well.raycastTarget = false;
        PageStyle.TopStrip(well.rectTransform, Band + Pad, 360f, Pad);
        var icons = new[] { "MC_CowRecovery", "MC_MilkStorage", "MC_ChocolateUnitPrice" };
        for (var i = 0; i < icons.Length; i++)
        {
            var icon = PageStyle.Icon("Picture" + i, well.transform, icons[i], 230f);
            // Centres fall at -270, 0 and 270; the arrows below use the midpoints, -135 and 135.
            PageStyle.At(icon.rectTransform, 0.5f, 0.5f, (i - 1) * 270f, 0f, 230f, 230f);
            if (i < icons.Length - 1)
            {
                var arrow = PageStyle.Icon("Arrow" + i, well.transform, GameIcons.Arrow, 60f);
                PageStyle.At(arrow.rectTransform, 0.5f, 0.5f, (i - 0.5f) * 270f, 0f, 60f, 60f);
                arrow.rectTransform.localRotation = VectorMath.Euler(0f, 0f, -90f); // pointing on to the next step
            }
        }

        var des = PageStyle.Localized("Description", prt, "pop_unlockmc_des", PageStyle.Body, PageStyle.Ink, Vector2.Zero, TextAnchor.MiddleCenter);
        des.horizontalOverflow = HorizontalWrapMode.Wrap;
        PageStyle.TopStrip(des.rectTransform, Band + Pad + 360f + Pad, 200f, Pad + 12f);

        page.buyBtn = PriceButton(prt, "BuyBtn", PageStyle.Buy, out var cost);
        page.costCountText = cost;
        // Shares its place and size with BuyBtn, so exactly one may show at a time; the page's
        // ShowButtons picks it by comparing the wallet with the cost.
        var dis = PriceButton(prt, "DisBtn", PageStyle.Disabled, out var disCost);
        dis.interactable = false;
        page.disBtn = dis;
        page.disCostCountText = disCost;
        return root.gameObject;
    }

    private static Button PriceButton(RectTransform panel, string name, Color color, out Text price)
    {
        var btn = PageStyle.PillButton(name, panel, color, new Vector2(600f, 150f), "general_unlock");
        PageStyle.At((RectTransform)btn.transform, 0.5f, 0f, 0f, Pad + 40f, 600f, 150f, 0.5f, 0f);
        var label = PageStyle.LabelOf(btn);
        PageStyle.At(label.rectTransform, 0.5f, 1f, 0f, -8f, 560f, 60f, 0.5f, 1f);
        var coin = PageStyle.Icon("Coin", btn.transform, GameIcons.Coin, 62f);
        PageStyle.At(coin.rectTransform, 0.5f, 0f, -120f, 16f, 62f, 62f, 0.5f, 0f);
        price = PageStyle.Label("Price", btn.transform, "", PageStyle.Title, Color.white, new Vector2(320f, 70f), TextAnchor.MiddleLeft, bold: true);
        PageStyle.OnColour(price);
        // The pivot is the lower left corner, so the price starts at -72 and runs right. The coin,
        // centred at -120 and 62 wide, ends at -89, which leaves 17 between them; both have their
        // middle at height 47.
        PageStyle.At(price.rectTransform, 0.5f, 0f, -72f, 12f, 320f, 70f, 0f, 0f);
        return btn;
    }
}
