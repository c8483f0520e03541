/*
 * Builds a fixed demo screen by code, for looking at and for measuring frames. Build makes a
 * canvas, hangs the top bar, the panel and the chips on its root, and nests the rest below them,
 * so moving a parent moves its children. CoinSprite paints the coin picture once and keeps it for
 * later calls. The colours are shared fields because the button's handler compares the badge with
 * them when it runs.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;

namespace CocoaWorks.FrameBench;

/// <summary>
/// The showcase's widgets: a top bar with a coin counter, a panel with text in several scripts,
/// a fill bar, a button that turns the panel's badge from orange to green (the click test looks
/// for it), and filler widgets for the bench.
/// </summary>
internal static class ShowcaseUI
{
    public static readonly Color Panel = Color.Hex("#FFF8EC");
    public static readonly Color Edge = Color.Hex("#8B5A2B");
    public static readonly Color Ink = Color.Hex("#3E2723");
    /// <summary>
    /// Both the badge's first colour and the button's. The tap handler tests the badge against this
    /// field, so the badge must start with it for the first tap to turn it to Go.
    /// </summary>
    public static readonly Color Buy = Color.Hex("#FF9800");
    public static readonly Color Go = Color.Hex("#4CAF50");

    public static void Build(int widgetCount)
    {
        var canvas = UI.CreateCanvas("ShowcaseCanvas");
        var root = canvas.transform;

        var bar = UI.CreateImage("TopBar", root, new Color(0f, 0f, 0f, 0.25f), new Vector2(1080, 150));
        // The anchor (0.5, 1) is the parent's top centre and y counts upwards, so half the height,
        // -75 of 150, puts the bar flush with the top edge. The title does the same with -55 of
        // 110.
        UI.Place(bar.rectTransform, new Vector2(0, -75), new Vector2(1080, 150), new Vector2(0.5f, 1f));
        var coins = UI.CreateImage("Coins", bar.transform, Panel, new Vector2(360, 96), 48f);
        UI.Place(coins.rectTransform, new Vector2(-300, 0), new Vector2(360, 96));
        coins.outlineWidth = 6f;
        coins.outlineColor = Edge;
        var coinIcon = UI.CreateImage("CoinIcon", coins.transform, Color.white, new Vector2(84, 84), 0f, CoinSprite());
        UI.Place(coinIcon.rectTransform, new Vector2(-130, 0), new Vector2(84, 84));
        var coinText = UI.CreateText("CoinText", coins.transform, "12.34K", 46f, Ink, new Vector2(220, 90));
        UI.Place(coinText.rectTransform, new Vector2(40, 0), new Vector2(220, 90));
        coinText.bold = true;

        var panel = UI.CreateImage("Panel", root, Panel, new Vector2(900, 700), 36f);
        UI.Place(panel.rectTransform, new Vector2(0, -560), new Vector2(900, 700), new Vector2(0.5f, 1f));
        panel.outlineWidth = 6f;
        panel.outlineColor = Edge;
        panel.shadowOffset = new Vector2(0, -8);
        panel.shadowColor = new Color(0, 0, 0, 0.25f);
        var title = UI.CreateImage("Title", panel.transform, Color.Hex("#7B4A22"), new Vector2(900, 110), 36f);
        UI.Place(title.rectTransform, new Vector2(0, -55), new Vector2(900, 110), new Vector2(0.5f, 1f));
        var titleText = UI.CreateText("TitleText", title.transform, "CocoaWorks", 52f, Color.white, new Vector2(860, 100));
        titleText.outlineSize = 3f;
        UI.Stretch(titleText.rectTransform);

        var lines = new[] { "Cocoa beans → chocolate", "可可豆变成巧克力", "Kakaobohnen → Schokolade", "Fèves de cacao → chocolat", "Grãos de cacau → chocolate" };
        for (var i = 0; i < lines.Length; i++)
        {
            var t = UI.CreateText("Line" + i, panel.transform, lines[i], 40f, Ink, new Vector2(820, 60), TextAnchor.MiddleLeft);
            // Rows are 64 apart and 60 high, which leaves a gap of 4. The five lines sit at -160
            // to -416, above the bar track at -500; a sixth at -480 would run into it.
            UI.Place(t.rectTransform, new Vector2(0, -160 - i * 64), new Vector2(820, 60), new Vector2(0.5f, 1f));
        }

        var track = UI.CreateImage("BarTrack", panel.transform, Color.Hex("#D7CCC8"), new Vector2(820, 40), 20f);
        UI.Place(track.rectTransform, new Vector2(0, -500), new Vector2(820, 40), new Vector2(0.5f, 1f));
        var fill = UI.CreateImage("BarFill", track.transform, Go, new Vector2(820, 40), 20f);
        // The fill is as large as its track and only its drawn part is cut: 0.65 of 820 shows 533
        // units from one side.
        UI.Stretch(fill.rectTransform);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0.65f;

        var badge = UI.CreateImage("Badge", panel.transform, Buy, new Vector2(140, 140), 70f);
        UI.Place(badge.rectTransform, new Vector2(-300, 90), new Vector2(140, 140), new Vector2(0.5f, 0f));
        var button = UI.CreateButton("Button", panel.transform, "Tap me", Buy, new Vector2(420, 120), 44f, 36f);
        UI.Place(button.GetComponent<RectTransform>()!, new Vector2(80, 90), new Vector2(420, 120), new Vector2(0.5f, 0f));
        button.onClick.AddListener(() =>
        {
            // Toggles, so a second tap brings the badge back to Buy. The fill bar is drawn in Go
            // as well, so green elsewhere on the panel does not prove a tap.
            badge.color = badge.color == Buy ? Go : Buy;
            Debug.Log("[Showcase] button tapped");
        });

        // Filler widgets for the frame bench: small chips in rows along the bottom.
        for (var i = 0; i < Math.Max(0, widgetCount - 20); i++)
        {
            var chip = UI.CreateImage("Chip" + i, root, Color.Hex(i % 2 == 0 ? "#FFC83D" : "#4DD0E1").WithAlpha(0.85f), new Vector2(40, 40), 12f);
            // 25 chips to a row, counted from the bottom left corner: chip 30 is in column 5 of
            // row 1, at (240, 84). A widgetCount of 100 gives 80 chips, and 20 or less gives none.
            UI.Place(chip.rectTransform, new Vector2(40 + (i % 25) * 40, 40 + (i / 25) * 44), new Vector2(36, 36), Vector2.Zero);
        }
    }

    private static Sprite? _coin;

    /// <summary>A gold coin with a rim and a bean mark, painted by code.</summary>
    public static Sprite CoinSprite()
    {
        // Painted on the first call only; later callers share the same sprite object.
        if (_coin != null) return _coin;
        var p = new IconPainter(128, 128);
        p.FillCircle(new Vector2(64, 64), 60, Color.Hex("#E0A800"));
        // Later shapes cover earlier ones, so the order matters: the smaller disc leaves a ring of
        // the darker gold as the rim, and the bean and its crease go on top.
        p.FillCircle(new Vector2(64, 64), 50, Color.Hex("#FFC83D"));
        p.FillEllipse(new Vector2(64, 64), 16, 26, Color.Hex("#E0A800"));
        p.Line(new Vector2(64, 42), new Vector2(64, 86), 4, Color.Hex("#FFC83D"));
        _coin = p.ToSprite("coin");
        return _coin;
    }
}
