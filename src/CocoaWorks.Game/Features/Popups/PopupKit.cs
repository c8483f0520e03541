using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Art.UI;
using CocoaWorks.Game.Pages;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Features.Popups;

/// <summary>
/// The frame the small pop-up pages share: a dim backdrop over the whole screen, a centred panel
/// with a brown title band and (optionally) the red close button at its right.
/// </summary>
public static class PopupKit
{
    public const float Band = 120f;
    public const float Pad = 36f;

    public readonly record struct Frame(RectTransform Root, RectTransform Panel, Text Title, Button? Close);

    public static Frame Build<T>(string name, Transform? parent, float width, float height, string titleId, bool closeButton, out T page) where T : UIBase, new()
    {
        var root = Ui.Create(name, parent);
        Ui.Stretch(root);
        root.gameObject.AddComponent<CanvasGroup>();
        page = root.gameObject.AddComponent<T>();

        var dim = Ui.CreateImage("Backdrop", root, PageStyle.Dim, Vector2.Zero);
        Ui.Stretch(dim.rectTransform);

        var panel = PageStyle.PanelImage("Panel", root, new Vector2(width, height));
        Ui.Place(panel.rectTransform, Vector2.Zero, new Vector2(width, height));
        page.panel = panel.rectTransform;

        var band = Ui.CreateImage("TitleBand", panel.transform, PageStyle.Header, Vector2.Zero, PageStyle.Radius);
        PageStyle.TopStrip(band.rectTransform, 0f, Band);
        band.raycastTarget = false;
        var title = PageStyle.Localized("Title", band.transform, titleId, PageStyle.Title, Color.white, Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        PageStyle.OnColour(title);
        Ui.Stretch(title.rectTransform);
        title.rectTransform.offsetMin = new Vector2(130f, 8f);
        title.rectTransform.offsetMax = new Vector2(-130f, -8f);

        Button? close = null;
        if (closeButton)
        {
            close = PageStyle.PillButton("CloseBtn", band.transform, PageStyle.Danger, new Vector2(96f, 96f));
            PageStyle.At((RectTransform)close.transform, 1f, 0.5f, -Pad - 40f, 0f, 96f, 96f);
            ((Image)close.targetGraphic!).outlineWidth = 4f;
            ((Image)close.targetGraphic!).outlineColor = Color.white;
            var x = PageStyle.Icon("Icon", close.transform, GameIcons.Close, 64f);
            Ui.Place(x.rectTransform, Vector2.Zero, new Vector2(64f, 64f));
        }
        return new Frame(root, panel.rectTransform, title, close);
    }

    /// <summary>A text placed from the panel's top (y down), full panel width less the padding.</summary>
    public static Text Row(RectTransform panel, string name, string id, float top, float height, float size, Color color, bool bold = false, params string[] args)
    {
        var t = PageStyle.Localized(name, panel, id, size, color, Vector2.Zero, TextAnchor.MiddleCenter, bold, args);
        PageStyle.TopStrip(t.rectTransform, top, height, Pad);
        return t;
    }

    /// <summary>Pops <paramref name="page"/> when it is the front page (a page never closes another).</summary>
    public static void Close(UIBase page)
    {
        var ui = UIManager.Instance;
        if (ReferenceEquals(ui.TopPanel, page)) ui.PopPanel();
    }
}
