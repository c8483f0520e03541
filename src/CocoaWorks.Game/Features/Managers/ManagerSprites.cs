/*
 * Turns a picture name from the manager table into a sprite. Get tries the card icon first, then
 * the category names, then a card id at the end of the name, and falls back to the plain manager
 * icon. Category and fallback icons come from GameIcons; the card icon and the portraits are
 * painted here and kept in Cache, which is read and written under Gate. Portraits are built from
 * the colours and the look listed per card id, so a new manager needs an entry there to get a face
 * of its own.
 */
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;
using CocoaWorks.Game.Art.Sprites;

namespace CocoaWorks.Game.Features.Managers;

/// <summary>
/// The managers' pictures named by the manager table: a portrait per card ("ManagerCard_…",
/// "ManagerPortrait_…") and the category icons ("ManagerCategory_…"), drawn by code once each.
/// An unknown name gets the plain manager icon.
/// </summary>
public static class ManagerSprites
{
    /// <summary>
    /// Keyed by the full name, so "ManagerCard_2001" and "ManagerPortrait_2001" hold separate
    /// sprites with the same drawing.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    // Per card: background, shirt, hair, and whether she/he wears a cap, glasses or a tie.
    private static readonly Dictionary<int, (string Back, string Shirt, string Hair, Look Look)> Looks = new()
    {
        [2001] = ("#66BB6A", "#2E7D32", "#8D4E2A", Look.Hat),
        [2002] = ("#FFCA28", "#F57F17", "#3E2723", Look.Cap),
        [2003] = ("#FF8A65", "#FFFFFF", "#212121", Look.Chef),
        [2004] = ("#42A5F5", "#1565C0", "#5D4037", Look.Tie),
        [2101] = ("#BA68C8", "#6A1B9A", "#C62828", Look.Glasses),
        [2102] = ("#4DB6AC", "#00695C", "#4E342E", Look.Tie),
        [2301] = ("#AED581", "#F5F5F5", "#F9A825", Look.Hat),
        [2302] = ("#81C784", "#388E3C", "#6D4C41", Look.Cap),
        [2303] = ("#F48FB1", "#FFFFFF", "#8D6E63", Look.Chef),
        [2304] = ("#4FC3F7", "#0277BD", "#263238", Look.Glasses),
    };

    /// <summary>
    /// A card has exactly one look. A new value also needs its own drawing step in DrawPortrait, or
    /// it adds nothing to the picture.
    /// </summary>
    private enum Look { Hat, Cap, Chef, Tie, Glasses }

    /// <summary>
    /// The values go to GameIcons.Get unchanged, so their spelling must agree with the icon names
    /// used there.
    /// </summary>
    private static readonly Dictionary<string, string> Categories = new(StringComparer.Ordinal)
    {
        ["ManagerCategory_worker"] = "NumberOfWorkers",
        ["ManagerCategory_forklift"] = "NumberOfFroklifts",
        ["ManagerCategory_production"] = "GoodsCapacity1",
        ["ManagerCategory_truck"] = "NumberOfTrucks",
        ["ManagerCategory_hr"] = GameIcons.Contract,
        ["ManagerCategory_order"] = GameIcons.Clipboard,
        ["ManagerCategory_milkworker"] = "MC_NumberOfWorkers",
        ["ManagerCategory_pickup"] = "MC_NumberOfPickups",
        ["ManagerCategory_milkproduction"] = "MC_GoodsCapacity",
        ["ManagerCategory_milktruck"] = "MC_NumberOfTrucks",
    };

    /// <summary>The small card shown beside card counts.</summary>
    public const string CardIcon = "ManagerCardIcon";

    /// <summary>The picture of a table name.</summary>
    public static Sprite Get(string? name)
    {
        // A null key would make the dictionary lookup below throw.
        name ??= "";
        if (name == CardIcon) return Card();
        if (Categories.TryGetValue(name, out var icon)) return GameIcons.Get(icon);
        var id = CardOf(name);
        // This check also guarantees that the Looks[id] lookup further down finds its entry.
        if (id == 0 || !Looks.ContainsKey(id)) return GameIcons.Get(GameIcons.Manager);
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var s)) return s;
        }
        // Painting happens outside the lock, which guards only the dictionary. If two threads miss
        // the same name together, both paint and the later store is what following calls receive.
        var painter = new IconPainter(GameIcons.Size * 2, GameIcons.Size * 2);
        DrawPortrait(new IconPen(painter), Looks[id]);
        var sprite = painter.ToSprite(name);
        lock (Gate) Cache[name] = sprite;
        return sprite;
    }

    private static Sprite Card()
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(CardIcon, out var s)) return s;
        }
        var painter = new IconPainter(GameIcons.Size, GameIcons.Size);
        var p = new IconPen(painter);
        var ink = Color.Hex("#3E2723");
        // A translucent black copy of the card, shifted by 0.04 both ways, goes down first as the
        // shadow.
        p.Rect(0.2f, 0.1f, 0.64f, 0.84f, 0.1f, new Color(0f, 0f, 0f, 0.22f));
        p.Rect(0.16f, 0.06f, 0.64f, 0.84f, 0.1f, Color.white);
        // The gradient runs over the panel's own height: it starts at 0.11 and ends at 0.11 + 0.74
        // = 0.85.
        p.Rect(0.21f, 0.11f, 0.54f, 0.74f, 0.07f, p.Vertical(0.11f, Color.Hex("#B39DDB"), 0.85f, Color.Hex("#7E57C2")));
        p.Ellipse(0.48f, 0.76f, 0.2f, 0.12f, Color.Hex("#FFFFFF"));
        p.Circle(0.48f, 0.42f, 0.13f, Color.Hex("#F1C27D"));
        p.Ellipse(0.48f, 0.31f, 0.14f, 0.06f, Color.Hex("#5D4037"));
        p.Circle(0.44f, 0.43f, 0.018f, ink).Circle(0.52f, 0.43f, 0.018f, ink);
        var sprite = painter.ToSprite(CardIcon);
        lock (Gate) Cache[CardIcon] = sprite;
        return sprite;
    }

    private static int CardOf(string name)
    {
        // Takes the digits after the last underscore: "ManagerCard_2001" gives 2001. A missing
        // underscore, a sign, a space, other text or a number too large for an int gives 0, which
        // Get treats as unknown. The part before the underscore is not checked.
        var cut = name.LastIndexOf('_');
        if (cut < 0) return 0;
        return int.TryParse(name.AsSpan(cut + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : 0;
    }

    /// <summary>
    /// Coordinates are fractions of the canvas with y growing downwards, so the drawing does not
    /// depend on the pixel size. Later shapes cover earlier ones, which fixes the order:
    /// background, shirt, neck, head, hair, face, headwear.
    /// </summary>
    private static void DrawPortrait(IconPen p, (string Back, string Shirt, string Hair, Look Look) l)
    {
        var skin = Color.Hex("#F1C27D");
        var ink = Color.Hex("#3E2723");
        var hair = Color.Hex(l.Hair);
        p.Rect(0f, 0f, 1f, 1f, 0.16f, p.Vertical(0f, Color.Hex(l.Back), 1f, Mix(Color.Hex(l.Back), ink, 0.25f)));
        p.Circle(0.5f, 0.42f, 0.36f, new Color(1f, 1f, 1f, 0.18f));
        // Shoulders and shirt.
        p.Ellipse(0.5f, 1.02f, 0.38f, 0.3f, Color.Hex(l.Shirt));
        // White and near-white shirts get an 8% black veil, taking 255 down to about 235. The
        // match is on the exact text, so a pale shirt written in lower case would miss it.
        if (l.Shirt == "#FFFFFF" || l.Shirt == "#F5F5F5") p.Ellipse(0.5f, 1.02f, 0.38f, 0.3f, new Color(0f, 0f, 0f, 0.08f));
        p.Poly(skin, 0.44f, 0.64f, 0.56f, 0.64f, 0.54f, 0.76f, 0.46f, 0.76f);
        // Painted here, directly over the shirt and neck; the switch below therefore has no case
        // for Tie.
        if (l.Look == Look.Tie) p.Poly(Color.Hex("#E53935"), 0.47f, 0.74f, 0.53f, 0.74f, 0.55f, 0.95f, 0.5f, 1f, 0.45f, 0.95f);
        // Head.
        p.Ellipse(0.5f, 0.46f, 0.2f, 0.23f, skin);
        p.Ellipse(0.5f, 0.29f, 0.22f, 0.1f, hair);
        p.Circle(0.43f, 0.47f, 0.025f, ink).Circle(0.57f, 0.47f, 0.025f, ink);
        p.Line(0.45f, 0.57f, 0.55f, 0.57f, 0.02f, Color.Hex("#B0604A"));
        switch (l.Look)
        {
            case Look.Hat:
                p.Ellipse(0.5f, 0.27f, 0.32f, 0.06f, Color.Hex("#D7B56D"));
                p.Ellipse(0.5f, 0.21f, 0.18f, 0.1f, Color.Hex("#E6C77E"));
                break;
            case Look.Cap:
                p.Ellipse(0.5f, 0.25f, 0.21f, 0.1f, Color.Hex("#F57F17"));
                p.Ellipse(0.6f, 0.3f, 0.16f, 0.04f, Color.Hex("#E65100"));
                break;
            case Look.Chef:
                // Three overlapping puffs come first, then the band covers their lower edges.
                p.Circle(0.4f, 0.17f, 0.1f, Color.white).Circle(0.6f, 0.17f, 0.1f, Color.white).Circle(0.5f, 0.12f, 0.11f, Color.white);
                p.Rect(0.34f, 0.18f, 0.32f, 0.1f, 0.02f, Color.white);
                break;
            case Look.Glasses:
                // The rings share their centres with the eyes. The bridge fills the gap between
                // them, from 0.43 + 0.055 = 0.485 to 0.57 - 0.055 = 0.515.
                p.Ring(0.43f, 0.47f, 0.055f, 0.018f, ink).Ring(0.57f, 0.47f, 0.055f, 0.018f, ink);
                p.Line(0.485f, 0.47f, 0.515f, 0.47f, 0.015f, ink);
                break;
        }
    }

    /// <summary>
    /// Moves each channel from a towards b by t and makes the result opaque. For a red of 102
    /// against 62 at t = 0.25 the result is 92. The share t is not clamped, so callers keep it
    /// within 0..1.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);
}
