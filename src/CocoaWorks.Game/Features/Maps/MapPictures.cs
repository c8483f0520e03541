using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;

namespace CocoaWorks.Game.Features.Maps;

/// <summary>
/// The map page's pictures, one small painted diorama per map, so that each place reads at a
/// glance: the cocoa valley, the alpine dairy, the rainforest grove and the harbour works.
/// </summary>
public static class MapPictures
{
    public const int Size = 192;

    private static Sprite[]? _all;
    private static readonly object Gate = new();

    /// <summary>The pictures in map order.</summary>
    public static Sprite[] All
    {
        get
        {
            lock (Gate) return _all ??= new[] { Paint("map0", Valley), Paint("map1", Alpine), Paint("map2", Rainforest), Paint("map3", Harbor) };
        }
    }

    /// <summary>The picture of entry <paramref name="index"/>; beyond the pictures, a plain map pin.</summary>
    public static Sprite For(IReadOnlyList<Sprite> pictures, int index) =>
        index >= 0 && index < pictures.Count ? pictures[index] : GameIcons.Get(GameIcons.MapPin);

    private static Sprite Paint(string name, Action<IconPen> draw)
    {
        var painter = new IconPainter(Size, Size);
        var pen = new IconPen(painter);
        draw(pen);
        return painter.ToSprite("mappicture." + name);
    }

    private static readonly Color White = Color.white;

    private static void Valley(IconPen p)
    {
        p.Rect(0f, 0f, 1f, 1f, 0.12f, Color.Hex("#7CC45A"));
        // The river road down the left, and warm soil beds.
        p.Poly(Color.Hex("#4FC3F7"), 0f, 0.62f, 0.22f, 0.55f, 0.36f, 1f, 0f, 1f);
        p.Rect(0.3f, 0.08f, 0.62f, 0.36f, 0.04f, Color.Hex("#8D5A34"));
        for (var row = 0; row < 2; row++)
            for (var col = 0; col < 4; col++)
            {
                var x = 0.38f + col * 0.15f;
                var y = 0.17f + row * 0.17f;
                p.Circle(x, y + 0.02f, 0.065f, Color.Hex("#2E6B30"));
                p.Circle(x, y, 0.06f, Color.Hex("#3E8E41"));
                p.Circle(x + 0.025f, y + 0.02f, 0.016f, Color.Hex("#E0A526"));
            }
        // The factory: cream walls, red roof, a chocolate-bar sign.
        p.Rect(0.42f, 0.56f, 0.42f, 0.26f, 0.02f, Color.Hex("#E8DCC8"));
        p.Poly(Color.Hex("#B23A30"), 0.38f, 0.58f, 0.63f, 0.46f, 0.88f, 0.58f);
        p.Rect(0.56f, 0.66f, 0.14f, 0.08f, 0.015f, Color.Hex("#4E2A12"));
        p.Rect(0.46f, 0.88f, 0.5f, 0.06f, 0.02f, Color.Hex("#5A5F66"));
    }

    private static void Alpine(IconPen p)
    {
        p.Rect(0f, 0f, 1f, 1f, 0.12f, Color.Hex("#B3E5FC"));
        // White-capped hills behind, a cool meadow in front.
        p.Poly(Color.Hex("#78909C"), 0f, 0.5f, 0.28f, 0.12f, 0.56f, 0.5f);
        p.Poly(Color.Hex("#90A4AE"), 0.36f, 0.5f, 0.7f, 0.06f, 1f, 0.42f, 1f, 0.5f);
        p.Poly(White, 0.2f, 0.23f, 0.28f, 0.12f, 0.36f, 0.23f, 0.3f, 0.21f, 0.26f, 0.24f);
        p.Poly(White, 0.6f, 0.2f, 0.7f, 0.06f, 0.8f, 0.19f, 0.72f, 0.17f, 0.66f, 0.21f);
        p.Rect(0f, 0.46f, 1f, 0.54f, 0.12f, Color.Hex("#9CCC65"));
        // A wooden chalet with a dark roof.
        p.Rect(0.1f, 0.6f, 0.34f, 0.22f, 0.02f, Color.Hex("#A0673A"));
        p.Poly(Color.Hex("#5D4037"), 0.06f, 0.62f, 0.27f, 0.5f, 0.48f, 0.62f);
        p.Rect(0.22f, 0.7f, 0.1f, 0.12f, 0.01f, Color.Hex("#6D4C41"));
        // The pasture's fence and a cow.
        p.Line(0.54f, 0.86f, 0.96f, 0.86f, 0.02f, Color.Hex("#8D6E63"));
        p.Ellipse(0.74f, 0.72f, 0.13f, 0.075f, White);
        p.Circle(0.7f, 0.7f, 0.035f, Color.Hex("#3E2723"));
        p.Circle(0.86f, 0.66f, 0.05f, White);
        p.Line(0.66f, 0.78f, 0.66f, 0.84f, 0.025f, Color.Hex("#3E2723"));
        p.Line(0.82f, 0.78f, 0.82f, 0.84f, 0.025f, Color.Hex("#3E2723"));
    }

    private static void Rainforest(IconPen p)
    {
        p.Rect(0f, 0f, 1f, 1f, 0.12f, Color.Hex("#2E7D32"));
        // Mist-blue water and the bridge the trucks leave by.
        p.Poly(Color.Hex("#80DEEA"), 0.62f, 0f, 0.82f, 0f, 0.74f, 1f, 0.52f, 1f);
        p.Rect(0.48f, 0.56f, 0.4f, 0.08f, 0.02f, Color.Hex("#8D6E63"));
        // A winding path through tall clustered trees.
        p.Line(0.08f, 0.94f, 0.26f, 0.72f, 0.07f, Color.Hex("#D9B47A"));
        p.Line(0.26f, 0.72f, 0.2f, 0.5f, 0.07f, Color.Hex("#D9B47A"));
        p.Line(0.2f, 0.5f, 0.5f, 0.6f, 0.07f, Color.Hex("#D9B47A"));
        (float X, float Y, float R)[] trees = { (0.12f, 0.2f, 0.12f), (0.32f, 0.14f, 0.14f), (0.5f, 0.28f, 0.11f), (0.08f, 0.48f, 0.09f), (0.4f, 0.42f, 0.09f), (0.9f, 0.22f, 0.1f), (0.92f, 0.8f, 0.1f) };
        foreach (var (x, y, r) in trees)
        {
            p.Line(x, y, x, y + r * 1.6f, 0.03f, Color.Hex("#5D4037"));
            p.Circle(x, y + 0.02f, r, Color.Hex("#1B5E20"));
            p.Circle(x - r * 0.2f, y - r * 0.1f, r * 0.75f, Color.Hex("#388E3C"));
        }
        // Bright flowers.
        (float X, float Y, string C)[] flowers = { (0.34f, 0.86f, "#F06292"), (0.42f, 0.8f, "#FFD54F"), (0.14f, 0.66f, "#FF8A65"), (0.58f, 0.86f, "#F06292") };
        foreach (var (x, y, c) in flowers) p.Circle(x, y, 0.025f, Color.Hex(c));
        // The factory in a clearing.
        p.Rect(0.3f, 0.66f, 0.2f, 0.14f, 0.02f, Color.Hex("#E8DCC8"));
        p.Poly(Color.Hex("#6D4C41"), 0.27f, 0.67f, 0.4f, 0.6f, 0.53f, 0.67f);
    }

    private static void Harbor(IconPen p)
    {
        p.Rect(0f, 0f, 1f, 1f, 0.12f, Color.Hex("#E9D8A6"));
        // The sea fills the right side; a pier and a ship.
        p.Poly(Color.Hex("#29B6F6"), 0.58f, 0f, 1f, 0f, 1f, 1f, 0.46f, 1f);
        p.Rect(0.5f, 0.56f, 0.34f, 0.08f, 0.01f, Color.Hex("#8D6E63"));
        p.Poly(Color.Hex("#37474F"), 0.66f, 0.3f, 0.96f, 0.3f, 0.92f, 0.42f, 0.7f, 0.42f);
        p.Rect(0.72f, 0.2f, 0.06f, 0.1f, 0.005f, Color.Hex("#E53935"));
        p.Rect(0.82f, 0.22f, 0.06f, 0.08f, 0.005f, Color.Hex("#1E88E5"));
        // A yellow crane on the quay.
        p.Line(0.48f, 0.52f, 0.48f, 0.14f, 0.035f, Color.Hex("#F9A825"));
        p.Line(0.4f, 0.16f, 0.74f, 0.16f, 0.03f, Color.Hex("#F9A825"));
        p.Line(0.7f, 0.16f, 0.7f, 0.28f, 0.012f, Color.Hex("#455A64"));
        // The brick factory.
        p.Rect(0.08f, 0.5f, 0.32f, 0.3f, 0.02f, Color.Hex("#B5533C"));
        p.Rect(0.08f, 0.46f, 0.32f, 0.06f, 0.01f, Color.Hex("#6D4C41"));
        p.Rect(0.14f, 0.58f, 0.07f, 0.07f, 0.01f, Color.Hex("#FFE082"));
        p.Rect(0.27f, 0.58f, 0.07f, 0.07f, 0.01f, Color.Hex("#FFE082"));
        p.Rect(0.3f, 0.34f, 0.06f, 0.14f, 0.005f, Color.Hex("#8D3B2B"));
        // The road to the ship.
        p.Rect(0.06f, 0.86f, 0.44f, 0.07f, 0.02f, Color.Hex("#5A5F66"));
    }
}
