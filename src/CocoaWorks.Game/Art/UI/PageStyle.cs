using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;
using CocoaWorks.Game.Localization;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Game.Art.UI;

/// <summary>
/// The shared look of every page: palette, type sizes, the 12-unit grid, and builders for the
/// recurring pieces (panels with a title band, pill and round buttons, capsules, bars, red dots).
/// Sizes are canvas units of the 1080 × 1920 reference.
/// </summary>
public static class PageStyle
{
    // Palette.
    public static readonly Color Panel = Color.Hex("#FFF8EC");
    public static readonly Color PanelEdge = Color.Hex("#8B5A2B");
    public static readonly Color Header = Color.Hex("#7B4A22");
    public static readonly Color Ink = Color.Hex("#3E2723");
    public static readonly Color Muted = Color.Hex("#8D6E63");
    public static readonly Color Well = Color.Hex("#F3E4CC");
    public static readonly Color Track = Color.Hex("#E2D3BD");
    public static readonly Color Go = Color.Hex("#4CAF50");
    public static readonly Color Buy = Color.Hex("#FF9800");
    public static readonly Color Premium = Color.Hex("#29B6F6");
    public static readonly Color Disabled = Color.Hex("#BDBDBD");
    public static readonly Color Danger = Color.Hex("#E53935");
    public static readonly Color Coin = Color.Hex("#FFC83D");
    public static readonly Color RedDot = Color.Hex("#F44336");
    public static readonly Color Deal = Color.Hex("#FF5722");
    public static readonly Color TipBack = new(0f, 0f, 0f, 0.7f);
    public static readonly Color Dim = new(0.12f, 0.07f, 0.03f, 0.55f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.25f);
    public static readonly Color TextOutline = new(0.15f, 0.08f, 0.03f, 0.75f);
    public static readonly Color Gain = Color.Hex("#2E7D32");

    // Type sizes.
    public const float Title = 52f, Body = 38f, Small = 30f;

    // Layout.
    public const float Grid = 12f;
    public const float TopBar = 150f, BottomBar = 180f;
    public const float Radius = 36f, Edge = 6f;
    public const float FeatureButton = 120f, MinTouch = 96f;

    /// <summary>A rounded panel with the page edge and a drop shadow.</summary>
    public static Image PanelImage(string name, Transform parent, Vector2 size, Color? color = null, float radius = Radius)
    {
        var img = Ui.CreateImage(name, parent, color ?? Panel, size, radius);
        img.outlineWidth = Edge;
        img.outlineColor = PanelEdge;
        img.shadowOffset = new Vector2(0f, -8f);
        img.shadowColor = Shadow;
        return img;
    }

    /// <summary>A plain text (no hit testing) with the page's ink.</summary>
    public static Text Label(string name, Transform parent, string text, float size, Color color, Vector2 box, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
    {
        var t = Ui.CreateText(name, parent, text, size, color, box, align);
        t.bold = bold;
        return t;
    }

    /// <summary>A text filled from the text table (re-rendered when the language changes), shrinking to fit its box.</summary>
    public static Text Localized(string name, Transform parent, string id, float size, Color color, Vector2 box, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false, params string[] args)
    {
        var t = Label(name, parent, "", size, color, box, align, bold);
        Fit(t, size);
        LocalizationText.Attach(t, id, args);
        return t;
    }

    /// <summary>White text with a dark outline, for labels on coloured buttons and bands.</summary>
    public static Text OnColour(Text t)
    {
        t.color = Color.white;
        t.outlineSize = 3f;
        t.outlineColor = TextOutline;
        return t;
    }

    /// <summary>Shrinks a text to fit its box (long translations) down to 60 % of its size.</summary>
    public static Text Fit(Text t, float size)
    {
        t.resizeTextForBestFit = true;
        t.resizeTextMaxSize = size;
        t.resizeTextMinSize = MathF.Round(size * 0.6f);
        return t;
    }

    /// <summary>An icon image from the game's icons.</summary>
    public static Image Icon(string name, Transform parent, string icon, float size)
    {
        var img = Ui.CreateImage(name, parent, Color.white, new Vector2(size, size), 0f, GameIcons.Get(icon));
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A rounded button of one colour with a localized label (or none), squashing to 0.92 on press.</summary>
    public static Button PillButton(string name, Transform parent, Color color, Vector2 size, string? labelId = null, float fontSize = Body)
    {
        var btn = Ui.CreateButton(name, parent, "", color, size, fontSize, MathF.Min(size.Y * 0.5f, Radius));
        var img = (Image)btn.targetGraphic!;
        img.shadowOffset = new Vector2(0f, -6f);
        img.shadowColor = Shadow;
        var label = btn.transform.GetChild(0).gameObject.GetComponent<Text>()!;
        label.bold = true;
        OnColour(label);
        Fit(label, fontSize);
        if (labelId != null) LocalizationText.Attach(label, labelId);
        return btn;
    }

    /// <summary>The label of a button made by <see cref="PillButton"/>.</summary>
    public static Text LabelOf(Button b) => b.transform.GetChild(0).gameObject.GetComponent<Text>()!;

    /// <summary>
    /// A round feature button (<see cref="FeatureButton"/> across) with a pictogram and a label
    /// below; the returned button is the circle.
    /// </summary>
    public static Button RoundButton(string name, Transform parent, string icon, string labelId, Color ring)
    {
        var circle = Ui.CreateImage(name, parent, Color.white, new Vector2(FeatureButton, FeatureButton), FeatureButton / 2f);
        circle.outlineWidth = Edge;
        circle.outlineColor = ring;
        circle.shadowOffset = new Vector2(0f, -6f);
        circle.shadowColor = Shadow;
        var btn = circle.gameObject.AddComponent<Button>();
        btn.targetGraphic = circle;
        btn.pressScale = 0.92f;
        var pic = Icon("Icon", circle.transform, icon, 86f);
        Ui.Place(pic.rectTransform, Vector2.Zero, new Vector2(86f, 86f));
        var label = Localized("Label", circle.transform, labelId, Small, Color.white, new Vector2(196f, 40f), TextAnchor.MiddleCenter, bold: true);
        // The label hangs below the circle over the world: a tap on it is the button's.
        label.raycastTarget = true;
        OnColour(label);
        Ui.Place(label.rectTransform, new Vector2(0f, -FeatureButton / 2f - 26f), new Vector2(196f, 40f));
        return btn;
    }

    /// <summary>A small red dot (news) at the top-right of a rectangle, hidden at first.</summary>
    public static GameObject Dot(string name, Transform parent, float parentSize, Color? color = null)
    {
        var dot = Ui.CreateImage(name, parent, color ?? RedDot, new Vector2(36f, 36f), 18f);
        dot.outlineWidth = 4f;
        dot.outlineColor = Color.white;
        dot.raycastTarget = false;
        var off = parentSize * 0.36f;
        Ui.Place(dot.rectTransform, new Vector2(off, off), new Vector2(36f, 36f));
        dot.gameObject.SetActive(false);
        return dot.gameObject;
    }

    /// <summary>A bar: a rounded track with a filled image inside (returned) that shows a fraction.</summary>
    public static Image Bar(string name, Transform parent, Vector2 size, Color fill, out Image track)
    {
        track = Ui.CreateImage(name, parent, Track, size, size.Y / 2f);
        track.raycastTarget = false;
        var f = Ui.CreateImage("Fill", track.transform, fill, size, size.Y / 2f);
        Ui.Stretch(f.rectTransform, 4f);
        f.type = ImageType.Filled;
        f.fillMethod = FillMethod.Horizontal;
        f.fillAmount = 0f;
        f.raycastTarget = false;
        return f;
    }

    /// <summary>A currency capsule: a rounded box with an icon on its left (its first child) and an amount text.</summary>
    public static (Image Box, Text Amount) Capsule(string name, Transform parent, string icon, Vector2 size)
    {
        var box = Ui.CreateImage(name, parent, new Color(0.16f, 0.09f, 0.04f, 0.62f), size, size.Y / 2f);
        box.outlineWidth = 4f;
        box.outlineColor = new Color(1f, 1f, 1f, 0.35f);
        var iconSize = size.Y + 16f;
        var pic = Icon("Icon", box.transform, icon, iconSize);
        Ui.Place(pic.rectTransform, new Vector2(-size.X / 2f + iconSize / 2f - 10f, 0f), new Vector2(iconSize, iconSize));
        var text = Label("Amount", box.transform, "0", 40f, Color.white, new Vector2(size.X - iconSize - 12f, size.Y), TextAnchor.MiddleCenter, bold: true);
        OnColour(text);
        Fit(text, 40f);
        Ui.Place(text.rectTransform, new Vector2(iconSize / 2f - 4f, 0f), new Vector2(size.X - iconSize - 12f, size.Y));
        return (box, text);
    }

    /// <summary>Anchors a rectangle to a point of its parent (0..1 each way) at an offset, with a size.</summary>
    public static RectTransform At(RectTransform rt, float ax, float ay, float x, float y, float w, float h, float px = 0.5f, float py = 0.5f)
    {
        rt.anchorMin = new Vector2(ax, ay);
        rt.anchorMax = new Vector2(ax, ay);
        rt.pivot = new Vector2(px, py);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>Stretches across the parent horizontally (insets left and right) at a fixed height from the top.</summary>
    public static RectTransform TopStrip(RectTransform rt, float top, float height, float inset = 0f)
    {
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(-2f * inset, height);
        rt.anchoredPosition = new Vector2(0f, -top);
        return rt;
    }

    /// <summary>Stretches across the parent horizontally at a fixed height from the bottom.</summary>
    public static RectTransform BottomStrip(RectTransform rt, float bottom, float height, float inset = 0f)
    {
        rt.anchorMin = new Vector2(0f, 0f);
        rt.anchorMax = new Vector2(1f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(-2f * inset, height);
        rt.anchoredPosition = new Vector2(0f, bottom);
        return rt;
    }
}
