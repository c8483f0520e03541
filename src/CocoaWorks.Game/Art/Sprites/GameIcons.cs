/*
 * Draws the game's icons from simple shapes and hands them out as sprites by name. Get looks in a
 * lock-guarded cache, and on a miss Paint makes a sprite whose texture calls Draw when its pixels
 * are wanted. Draw chooses the picture: a plain pictogram, an upgrade sheet's pictogram with a
 * corner badge, an earnings ratio, or a fallback. The drawing methods all work in a unit square
 * with y pointing down, and later shapes cover earlier ones, so the order of calls within each is
 * part of the picture.
 */
using CocoaWorks.Engine;
using CocoaWorks.Engine.UI;

namespace CocoaWorks.Game.Art.Sprites;

/// <summary>
/// The game's icons, drawn by code and cached as sprites by name: currencies, feature
/// pictograms, one icon per upgrade sheet, the speed-up and earnings-ratio badges. Each icon is
/// painted once, the first time it is asked for; the same names are registered as "Sprites/..."
/// resources for components that load images by path.
/// </summary>
public static class GameIcons
{
    /// <summary>
    /// Width and height in pixels of both the texture and the painter whose pixels are copied into
    /// it; the two must agree. Shapes are given as fractions, so another size changes only the
    /// resolution.
    /// </summary>
    public const int Size = 128;
    /// <summary>
    /// Used for resource paths alone. Get and Has expect the bare name, such as "coin".
    /// </summary>
    public const string ResourcePrefix = "Sprites/";

    // Names of the pictograms.
    public const string Coin = "coin", Diamond = "diamond", Contract = "contract", Manager = "manager", Ceo = "ceo";
    public const string Truck = "truck", Clipboard = "clipboard", Chest = "chest", MapPin = "mappin", Gear = "gear";
    /// <summary>
    /// Lookups go by the value and not by the constant's name: the ticket icon is found under
    /// "Ticketsicon", and case counts.
    /// </summary>
    public const string Lock = "lock", Arrow = "arrow", Close = "close", Plus = "plus", Ticket = "Ticketsicon", Video = "video";
    public const string Pass = "pass", Double = "double", FreeCoin = "freecoin", Star = "star";

    /// <summary>
    /// Filled on demand and not emptied here. Unknown names are stored as well, so asking again for
    /// a wrong name returns the same fallback sprite without another warning.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards Cache and nothing else; sprites are made outside the lock.
    /// </summary>
    private static readonly object Gate = new();

    private static readonly Color Ink = Color.Hex("#3E2723");
    private static readonly Color White = Color.white;
    /// <summary>
    /// Translucent black for drop shadows. It goes down before the shape it belongs to, usually a
    /// little lower, so only an edge of it shows.
    /// </summary>
    private static readonly Color Shade = new(0f, 0f, 0f, 0.22f);
    private static readonly Color CoinGold = Color.Hex("#FFC83D"), CoinRim = Color.Hex("#E0A800"), CoinLight = Color.Hex("#FFE58A");
    private static readonly Color DiamondBody = Color.Hex("#4DD0E1"), DiamondFacet = Color.Hex("#00ACC1"), DiamondLight = Color.Hex("#B2EBF2");
    private static readonly Color ContractBlue = Color.Hex("#90CAF9");
    private static readonly Color Skin = Color.Hex("#F1C27D"), Hair = Color.Hex("#5D4037"), Shirt = Color.Hex("#3498DB"), Purple = Color.Hex("#8E44AD");
    private static readonly Color TruckRed = Color.Hex("#E74C3C"), TruckBox = Color.Hex("#ECEFF1"), Tyre = Color.Hex("#37474F"), Steel = Color.Hex("#90A4AE");
    private static readonly Color Forklift = Color.Hex("#F1C40F"), Pickup = Color.Hex("#27AE60"), Machine = Color.Hex("#607D8B");
    private static readonly Color Wood = Color.Hex("#A0673A"), WoodLight = Color.Hex("#C8894B"), Trunk = Color.Hex("#7B4A22");
    private static readonly Color Leaf = Color.Hex("#3E8E41"), LeafLight = Color.Hex("#5CB85C"), Pod = Color.Hex("#E0A526");
    private static readonly Color Dark = Color.Hex("#4E2A12"), Liquor = Color.Hex("#6B3E1E"), MilkChoc = Color.Hex("#A0673A");
    /// <summary>
    /// DrawPerson compares its shirt colour with Milk to decide on extra shading, so that colour is
    /// also a switch there.
    /// </summary>
    private static readonly Color BoxRed = Color.Hex("#C0392B"), Milk = Color.Hex("#F7F7F2"), Sky = Color.Hex("#29B6F6");
    private static readonly Color Go = Color.Hex("#4CAF50"), Red = Color.Hex("#F44336"), Orange = Color.Hex("#FF9800"), Deal = Color.Hex("#FF5722");

    /// <summary>The upgrade sheets, each drawn as a pictogram with a badge that says what the level raises.</summary>
    private static readonly Dictionary<string, (Action<IconPen> Base, Badge Badge)> Sheets = new(StringComparer.Ordinal)
    {
        ["NumberOfWorkers"] = (p => DrawPerson(p, Shirt), Badge.Plus),
        ["EfficiencyOfWorkers"] = (DrawPod, Badge.Up),
        ["WorkerSpeed"] = (p => DrawPerson(p, Shirt), Badge.Speed),
        ["TreeRecovery"] = (DrawTree, Badge.Again),
        ["NumberOfFroklifts"] = (DrawForklift, Badge.Plus),
        ["CapacityOfForklift"] = (DrawForklift, Badge.Box),
        ["ForkliftSpeed"] = (DrawForklift, Badge.Speed),
        ["GoodsCapacity1"] = (p => DrawBoxes(p, BoxRed), Badge.One),
        ["GoodsCapacity2"] = (p => DrawBoxes(p, BoxRed), Badge.Two),
        ["GoodsCapacity3"] = (p => DrawBoxes(p, BoxRed), Badge.Three),
        ["NumberOfTrucks"] = (p => DrawTruck(p, TruckRed, TruckBox), Badge.Plus),
        ["CapacityOfTrucks"] = (p => DrawTruck(p, TruckRed, TruckBox), Badge.Box),
        ["TruckSpeed"] = (p => DrawTruck(p, TruckRed, TruckBox), Badge.Speed),
        ["ChocolateUnitPrice"] = (p => DrawBar(p, Dark, Liquor), Badge.Coin),
        ["MC_NumberOfWorkers"] = (p => DrawPerson(p, Milk), Badge.Plus),
        ["MC_EfficiencyOfWorkers"] = (DrawBottle, Badge.Up),
        ["MC_WorkerSpeed"] = (p => DrawPerson(p, Milk), Badge.Speed),
        ["MC_CowRecovery"] = (DrawCow, Badge.Again),
        ["MC_NumberOfPickups"] = (p => DrawTruck(p, Pickup, Milk), Badge.Plus),
        ["MC_CapacityOfPickups"] = (p => DrawTruck(p, Pickup, Milk), Badge.Box),
        ["MC_PickupSpeed"] = (p => DrawTruck(p, Pickup, Milk), Badge.Speed),
        ["MC_MilkStorage"] = (p => DrawTank(p, Milk), Badge.Up),
        ["MC_ChocolateLiquorStorage"] = (p => DrawTank(p, Liquor), Badge.Up),
        ["MC_GoodsCapacity"] = (p => DrawBoxes(p, MilkChoc), Badge.Up),
        ["MC_ChocolateUnitPrice"] = (p => DrawBar(p, MilkChoc, Color.Hex("#C08552")), Badge.Coin),
        ["MC_NumberOfTrucks"] = (p => DrawTruck(p, Sky, MilkChoc), Badge.Plus),
        ["MC_CapacityOfTrucks"] = (p => DrawTruck(p, Sky, MilkChoc), Badge.Box),
        ["MC_TruckSpeed"] = (p => DrawTruck(p, Sky, MilkChoc), Badge.Speed),
    };

    /// <summary>
    /// A new member needs a case in both switches of DrawBadge. Without them it gets the default
    /// brown disc and no symbol, as the second switch has no default branch.
    /// </summary>
    private enum Badge { None, Plus, Up, Speed, Again, Box, Coin, One, Two, Three }

    /// <summary>
    /// Icons drawn without the sheet layout. Draw looks here before Sheets, so a name present in
    /// both would hide its sheet and be listed twice in Names. Keys are compared exactly: "Mc_"
    /// here and "MC_" in Sheets are different prefixes.
    /// </summary>
    private static readonly Dictionary<string, Action<IconPen>> Plain = new(StringComparer.Ordinal)
    {
        [Coin] = DrawCoin,
        [Diamond] = DrawDiamond,
        [Contract] = DrawContract,
        [Manager] = p => DrawPortrait(p, Purple, crown: false),
        [Ceo] = p => DrawPortrait(p, Orange, crown: true),
        [Truck] = p => DrawTruck(p, TruckRed, TruckBox),
        [Clipboard] = DrawClipboard,
        [Chest] = DrawChest,
        [MapPin] = DrawMapPin,
        [Gear] = DrawGear,
        [Lock] = DrawLock,
        [Arrow] = p => DrawArrow(p, Go),
        [Close] = p => p.Line(0.26f, 0.26f, 0.74f, 0.74f, 0.14f, White).Line(0.74f, 0.26f, 0.26f, 0.74f, 0.14f, White),
        [Plus] = p => p.Line(0.5f, 0.22f, 0.5f, 0.78f, 0.16f, White).Line(0.22f, 0.5f, 0.78f, 0.5f, 0.16f, White),
        [Ticket] = DrawTicket,
        [Video] = DrawVideo,
        [Pass] = DrawPass,
        [Star] = p => DrawStar(p, 0.5f, 0.5f, 0.44f, CoinGold, CoinRim),
        [Double] = DrawDouble,
        [FreeCoin] = DrawFreeCoin,
        // Order customers: six portraits, the VIP, and the two kinds of chocolate ordered.
        ["provider1"] = p => DrawPortrait(p, Shirt, crown: false),
        ["provider2"] = p => DrawPortrait(p, Go, crown: false),
        ["provider3"] = p => DrawPortrait(p, Deal, crown: false),
        ["provider4"] = p => DrawPortrait(p, Purple, crown: false),
        ["provider5"] = p => DrawPortrait(p, Sky, crown: false),
        ["provider6"] = p => DrawPortrait(p, Wood, crown: false),
        ["VIP"] = p => DrawPortrait(p, CoinGold, crown: true),
        ["DarkChocolate"] = p => DrawBar(p, Dark, Liquor),
        ["MilkChocolate"] = p => DrawBar(p, MilkChoc, Color.Hex("#C08552")),
        ["WorkerSpeedAdd"] = p => SpeedAdd(p, q => DrawPerson(q, Shirt)),
        ["ForkliftSpeedAdd"] = p => SpeedAdd(p, DrawForklift),
        ["TruckSpeedAdd"] = p => SpeedAdd(p, q => DrawTruck(q, TruckRed, TruckBox)),
        ["Mc_WorkerSpeedAdd"] = p => SpeedAdd(p, q => { DrawPerson(q, Shirt); q.Region(0.02f, 0.02f, 0.4f); DrawMilkDrop(q); }),
        ["Mc_ForkliftSpeedAdd"] = p => SpeedAdd(p, q => { DrawForklift(q); q.Region(0.02f, 0.02f, 0.4f); DrawMilkDrop(q); }),
        ["Mc_TruckSpeedAdd"] = p => SpeedAdd(p, q => { DrawTruck(q, TruckRed, TruckBox); q.Region(0.02f, 0.02f, 0.4f); DrawMilkDrop(q); }),
    };

    /// <summary>Every name <see cref="Get"/> knows (the earnings badges "Ratio_N" are made for any N from 1 to 99).</summary>
    public static IEnumerable<string> Names => Plain.Keys.Concat(Sheets.Keys);

    /// <summary>Whether a name is one of the icons (or an earnings badge).</summary>
    public static bool Has(string? name) =>
        name != null && (Plain.ContainsKey(name) || Sheets.ContainsKey(name) || RatioOf(name) > 0);

    /// <summary>The icon of a name, painted on first use; an unknown name gets a plain question badge (logged once).</summary>
    public static Sprite Get(string? name)
    {
        // A dictionary throws on a null key, so null is turned into an ordinary name and takes the
        // same path as an unknown one.
        name ??= "";
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var cached)) return cached;
        }
        // Made outside the lock, so other threads can still fetch cached icons meanwhile. Two
        // threads may therefore both get here for the same name.
        var sprite = Paint(name);
        lock (Gate)
        {
            // If another thread stored the icon first, its sprite wins and this one is dropped, so
            // callers asking for one name share one sprite.
            if (Cache.TryGetValue(name, out var raced)) return raced;
            Cache[name] = sprite;
        }
        return sprite;
    }

    /// <summary>Registers every icon as a "Sprites/..." resource.</summary>
    public static void Register()
    {
        // Goes through the pictograms and the sheets. The "Ratio_N" badges are not in Names, so
        // they are not registered as resources and come only through Get.
        foreach (var name in Names)
        {
            var n = name;
            // The delegate calls Get when the resource is loaded, so registering creates no sprite
            // and a loaded resource is the same object Get returns.
            Resources.Register(ResourcePrefix + n, () => Get(n));
        }
    }

    // The pixels are painted when something first reads them (the window's upload): a run with no
    // window gets every icon's sprite and size and paints none.
    private static Sprite Paint(string name)
    {
        // A wrong name only warns; a sprite is still made, so callers need no null check.
        if (!Has(name)) Debug.LogWarning($"[GameIcons] no icon named '{name}'");
        return Sprite.Create(Texture2D.Painted(Size, Size, pixels => Draw(name).CopyTo(pixels), name), name);
    }

    private static IconPainter Draw(string name)
    {
        // Makes a fresh painter on each call and touches no shared drawing state, so it can run
        // whenever the texture asks for pixels. The pen draws into the painter, and the painter is
        // returned.
        var painter = new IconPainter(Size, Size);
        var pen = new IconPen(painter);
        if (Plain.TryGetValue(name, out var draw)) draw(pen);
        else if (Sheets.TryGetValue(name, out var sheet))
        {
            // Shrinks the pictogram to the top left 90 percent, so its middle (0.5, 0.5) lands at
            // (0.45, 0.45). That leaves the lower right corner freer for the badge.
            pen.Region(0f, 0f, 0.9f);
            sheet.Base(pen);
            // Back to the full square before the badge; otherwise its coordinates would be scaled
            // by 0.9 as well.
            pen.Whole();
            DrawBadge(pen, sheet.Badge);
        }
        else if (RatioOf(name) > 0) DrawRatio(pen, RatioOf(name));
        else
        {
            // Reached only for names that Has refuses: a grey disc with the glyph "0" on it.
            pen.Circle(0.5f, 0.5f, 0.44f, Steel);
            pen.Glyphs("0", 0.38f, 0.3f, 0.4f, 0.08f, White);
        }
        return painter;
    }

    /// <summary>
    /// Gives the number in "Ratio_N", or 0 for "not a ratio badge", which works because 0 itself is
    /// not allowed. "Ratio_5" gives 5; "Ratio_0", "Ratio_100", "Ratio_x" and a bare "Ratio_" give
    /// 0.
    /// </summary>
    private static int RatioOf(string name)
    {
        const string prefix = "Ratio_";
        if (!name.StartsWith(prefix, StringComparison.Ordinal)) return 0;
        // NumberStyles.None accepts digits alone, so signs and spaces are refused. Leading zeros
        // pass: "Ratio_05" also gives 5 but is cached under its own name.
        return int.TryParse(name.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n is > 0 and < 100 ? n : 0;
    }

    // ---- badges ---------------------------------------------------------------------------------

    private static void DrawBadge(IconPen p, Badge badge)
    {
        if (badge == Badge.None) return;
        // The disc and its 0.02 white rim reach 0.77 + 0.21 + 0.02 = 1.0, exactly the right and
        // lower edges of the icon. A larger radius would be cut off.
        const float cx = 0.77f, cy = 0.77f, r = 0.21f;
        // The digits One, Two and Three have no arm of their own and share the default brown.
        var fill = badge switch
        {
            Badge.Plus => Go,
            Badge.Up => Go,
            Badge.Speed => Orange,
            Badge.Again => Sky,
            Badge.Box => Color.Hex("#8B5A2B"),
            Badge.Coin => CoinRim,
            _ => Trunk,
        };
        // Bottom to top: a shadow slightly lower, a white disc 0.02 larger that remains as a rim,
        // then the coloured disc.
        p.Circle(cx, cy + 0.015f, r + 0.02f, Shade).Circle(cx, cy, r + 0.02f, White).Circle(cx, cy, r, fill);
        switch (badge)
        {
            case Badge.Plus:
                p.Line(cx, cy - 0.11f, cx, cy + 0.11f, 0.07f, White).Line(cx - 0.11f, cy, cx + 0.11f, cy, 0.07f, White);
                break;
            case Badge.Up:
                // One seven-point outline for head and shaft. The tip is at cy - 0.13 because
                // smaller y is higher up.
                p.Poly(White, cx, cy - 0.13f, cx + 0.12f, cy, cx + 0.045f, cy, cx + 0.045f, cy + 0.12f, cx - 0.045f, cy + 0.12f, cx - 0.045f, cy, cx - 0.12f, cy);
                break;
            case Badge.Speed:
                // The bolt is symmetric about the badge's centre: each corner has a partner with
                // both offsets negated, such as (0.03, -0.15) and (-0.03, 0.15). Keep the pairs
                // when editing it.
                p.Poly(White, cx + 0.03f, cy - 0.15f, cx - 0.09f, cy + 0.02f, cx - 0.005f, cy + 0.02f, cx - 0.03f, cy + 0.15f, cx + 0.09f, cy - 0.02f, cx + 0.005f, cy - 0.02f);
                break;
            case Badge.Again:
                // The circular arrow is a full ring, then a dot in the badge's own fill colour
                // that cuts a gap into it, then the arrowhead over the gap. In another order the
                // dot would erase the head.
                p.Ring(cx, cy, 0.1f, 0.05f, White);
                p.Circle(cx + 0.085f, cy - 0.07f, 0.045f, fill);
                p.Poly(White, cx + 0.03f, cy - 0.15f, cx + 0.15f, cy - 0.12f, cx + 0.07f, cy - 0.03f);
                break;
            case Badge.Box:
                p.Rect(cx - 0.11f, cy - 0.09f, 0.22f, 0.19f, 0.03f, BoxRed);
                p.Rect(cx - 0.11f, cy - 0.09f, 0.22f, 0.05f, 0.02f, new Color(1f, 1f, 1f, 0.25f));
                p.Line(cx, cy - 0.08f, cx, cy + 0.09f, 0.05f, CoinGold);
                break;
            case Badge.Coin:
                p.Circle(cx, cy, 0.13f, CoinGold).Ellipse(cx, cy, 0.04f, 0.07f, CoinRim);
                break;
            case Badge.One:
            case Badge.Two:
            case Badge.Three:
                // The three cases share this body, so anything that is neither One nor Two is
                // drawn as "3".
                var text = badge == Badge.One ? "1" : badge == Badge.Two ? "2" : "3";
                // The glyph is placed by its top left corner: with a height of 0.2, starting at cy
                // - 0.1 centres it vertically.
                p.Glyphs(text, cx - 0.055f, cy - 0.1f, 0.2f, 0.05f, White);
                break;
        }
    }

    /// <summary>
    /// The same layout as an upgrade sheet, for boost icons listed in Plain. drawBase may set a
    /// region of its own, as the milk variants do for their drop; the call to Whole afterwards
    /// keeps the badge in place regardless.
    /// </summary>
    private static void SpeedAdd(IconPen p, Action<IconPen> drawBase)
    {
        p.Region(0f, 0f, 0.9f);
        drawBase(p);
        p.Whole();
        DrawBadge(p, Badge.Speed);
    }

    private static void DrawRatio(IconPen p, int ratio)
    {
        p.Circle(0.5f, 0.53f, 0.46f, Shade).Circle(0.5f, 0.5f, 0.46f, White).Circle(0.5f, 0.5f, 0.41f, Deal);
        var text = "x" + ratio.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // "x5" has two characters and gets the full height; "x10" and up have three and are set
        // smaller to stay within the disc.
        var h = text.Length > 2 ? 0.3f : 0.36f;
        // The width must be measured with the same height and stroke as the drawing call below, or
        // the text is no longer centred.
        var w = IconPen.GlyphsWidth(text, h, 0.08f);
        p.Glyphs(text, 0.5f - w / 2f, 0.5f - h / 2f, h, 0.08f, White);
    }

    // ---- pictograms (unit square, y down) ---------------------------------------------------------

    private static void DrawCoin(IconPen p)
    {
        // Shadow first, then the darker disc, then a smaller one over it, which leaves a rim 0.08
        // wide.
        p.Circle(0.5f, 0.53f, 0.45f, Shade);
        p.Circle(0.5f, 0.5f, 0.45f, CoinRim);
        // The gradient's centre lies up and left of the coin's, so the light seems to fall from
        // there.
        p.Circle(0.5f, 0.5f, 0.37f, p.Radial(0.42f, 0.4f, 0.42f, CoinLight, CoinGold));
        // The bean mark.
        p.Ellipse(0.5f, 0.5f, 0.13f, 0.2f, CoinRim);
        p.Line(0.5f, 0.35f, 0.5f, 0.65f, 0.035f, CoinLight);
        p.Ellipse(0.36f, 0.32f, 0.07f, 0.04f, new Color(1f, 1f, 1f, 0.55f));
    }

    private static void DrawDiamond(IconPen p)
    {
        p.Poly(Shade, 0.16f, 0.4f, 0.3f, 0.2f, 0.7f, 0.2f, 0.84f, 0.4f, 0.5f, 0.9f);
        p.Poly(DiamondBody, 0.14f, 0.36f, 0.3f, 0.14f, 0.7f, 0.14f, 0.86f, 0.36f, 0.5f, 0.86f);
        p.Poly(DiamondFacet, 0.14f, 0.36f, 0.86f, 0.36f, 0.5f, 0.86f);
        p.Poly(DiamondLight, 0.3f, 0.14f, 0.7f, 0.14f, 0.6f, 0.36f, 0.4f, 0.36f);
        // Repaints the middle of the lower half in the body colour, so that the darker facet
        // colour stays visible only as a triangle on either side.
        p.Poly(DiamondBody, 0.4f, 0.36f, 0.6f, 0.36f, 0.5f, 0.86f);
        p.Line(0.14f, 0.36f, 0.86f, 0.36f, 0.02f, Color.Hex("#00838F"));
        p.Ellipse(0.4f, 0.24f, 0.05f, 0.025f, new Color(1f, 1f, 1f, 0.8f));
    }

    private static void DrawContract(IconPen p)
    {
        p.Rect(0.22f, 0.14f, 0.56f, 0.76f, 0.06f, Shade);
        p.Rect(0.2f, 0.1f, 0.56f, 0.76f, 0.06f, Color.Hex("#5C9BD6"));
        p.Rect(0.24f, 0.14f, 0.48f, 0.68f, 0.04f, Color.Hex("#F5FAFF"));
        p.Poly(ContractBlue, 0.56f, 0.14f, 0.72f, 0.14f, 0.72f, 0.3f);
        // Text lines at y 0.32, 0.44 and 0.56. The last ends at 0.5 where the others end at 0.62,
        // like the end of a paragraph above the seal.
        for (var i = 0; i < 3; i++) p.Line(0.32f, 0.32f + i * 0.12f, 0.62f - (i == 2 ? 0.12f : 0f), 0.32f + i * 0.12f, 0.04f, ContractBlue);
        p.Circle(0.62f, 0.72f, 0.09f, Red).Circle(0.62f, 0.72f, 0.05f, Color.Hex("#FF8A80"));
    }

    /// <summary>
    /// One figure serves managers and customers, told apart by the background colour. The crown
    /// flag also turns the tie from blue to red.
    /// </summary>
    private static void DrawPortrait(IconPen p, Color background, bool crown)
    {
        p.Circle(0.5f, 0.53f, 0.46f, Shade).Circle(0.5f, 0.5f, 0.46f, White).Circle(0.5f, 0.5f, 0.41f, background);
        p.Ellipse(0.5f, 0.78f, 0.27f, 0.14f, TruckBox);
        p.Poly(crown ? Red : Shirt, 0.45f, 0.66f, 0.55f, 0.66f, 0.53f, 0.86f, 0.47f, 0.86f);
        p.Circle(0.5f, 0.44f, 0.16f, Skin);
        p.Ellipse(0.5f, 0.32f, 0.17f, 0.08f, Hair);
        p.Circle(0.44f, 0.45f, 0.02f, Ink).Circle(0.56f, 0.45f, 0.02f, Ink);
        // Drawn last because its base at y = 0.27 overlaps the hair, whose top is at 0.24.
        if (crown) p.Poly(CoinGold, 0.36f, 0.27f, 0.36f, 0.14f, 0.43f, 0.21f, 0.5f, 0.1f, 0.57f, 0.21f, 0.64f, 0.14f, 0.64f, 0.27f);
    }

    private static void DrawPerson(IconPen p, Color shirt)
    {
        p.Ellipse(0.5f, 0.92f, 0.26f, 0.05f, Shade);
        p.Rect(0.28f, 0.5f, 0.44f, 0.42f, 0.18f, shirt);
        // A milk-coloured shirt is nearly white, so a 6 percent black layer tones it down a
        // little. The test is on the exact colour; another pale shirt would not get the layer.
        if (shirt == Milk) p.Rect(0.28f, 0.5f, 0.44f, 0.42f, 0.18f, new Color(0f, 0f, 0f, 0.06f));
        p.Circle(0.5f, 0.32f, 0.18f, Skin);
        p.Ellipse(0.5f, 0.19f, 0.19f, 0.08f, Hair);
        p.Circle(0.44f, 0.33f, 0.022f, Ink).Circle(0.56f, 0.33f, 0.022f, Ink);
    }

    private static void DrawPod(IconPen p)
    {
        p.Line(0.5f, 0.08f, 0.5f, 0.2f, 0.05f, Trunk);
        // The dark ellipse is larger than the pod drawn over it, which leaves an outline; the
        // grooves below use the same dark tone.
        p.Ellipse(0.5f, 0.55f, 0.26f, 0.38f, Color.Hex("#B7791F"));
        p.Ellipse(0.48f, 0.53f, 0.22f, 0.35f, Pod);
        // Three grooves, at x = 0.38, 0.48 and 0.58, centred on the inner ellipse.
        for (var i = -1; i <= 1; i++) p.Line(0.48f + i * 0.1f, 0.28f, 0.48f + i * 0.1f, 0.8f, 0.025f, Color.Hex("#B7791F"));
        p.Ellipse(0.4f, 0.38f, 0.05f, 0.09f, new Color(1f, 1f, 1f, 0.35f));
    }

    private static void DrawTree(IconPen p)
    {
        p.Ellipse(0.5f, 0.92f, 0.3f, 0.05f, Shade);
        p.Rect(0.44f, 0.55f, 0.12f, 0.38f, 0.03f, Trunk);
        // The crown covers the top of the trunk, which starts at 0.55, and the pods are painted
        // over the leaves.
        p.Circle(0.32f, 0.45f, 0.2f, Leaf).Circle(0.68f, 0.45f, 0.2f, Leaf).Circle(0.5f, 0.3f, 0.24f, LeafLight);
        p.Ellipse(0.36f, 0.52f, 0.05f, 0.08f, Pod).Ellipse(0.64f, 0.5f, 0.05f, 0.08f, Pod).Ellipse(0.52f, 0.4f, 0.05f, 0.08f, Pod);
    }

    private static void DrawForklift(IconPen p)
    {
        p.Ellipse(0.5f, 0.9f, 0.38f, 0.05f, Shade);
        // The forklift faces right: the mast stands at x = 0.76 and the fork runs from its foot to
        // 0.96.
        p.Line(0.76f, 0.12f, 0.76f, 0.8f, 0.06f, Machine);
        p.Line(0.76f, 0.8f, 0.96f, 0.8f, 0.05f, Machine);
        p.Rect(0.12f, 0.46f, 0.6f, 0.3f, 0.06f, Forklift);
        p.Rect(0.2f, 0.22f, 0.34f, 0.28f, 0.04f, Color.Hex("#D4AC0D"));
        p.Rect(0.25f, 0.27f, 0.24f, 0.2f, 0.03f, Color.Hex("#B3E5FC"));
        p.Circle(0.28f, 0.78f, 0.1f, Tyre).Circle(0.28f, 0.78f, 0.04f, Steel);
        p.Circle(0.6f, 0.78f, 0.1f, Tyre).Circle(0.6f, 0.78f, 0.04f, Steel);
    }

    /// <summary>
    /// One truck for several vehicles; only the cab and box colours vary. The grey rectangle is
    /// 0.03 larger than the box on each side and remains as a frame.
    /// </summary>
    private static void DrawTruck(IconPen p, Color cab, Color box)
    {
        p.Ellipse(0.5f, 0.88f, 0.44f, 0.05f, Shade);
        p.Rect(0.06f, 0.24f, 0.58f, 0.48f, 0.05f, Color.Hex("#B0BEC5"));
        p.Rect(0.09f, 0.27f, 0.52f, 0.42f, 0.04f, box);
        // Starts at 0.62 while the frame ends at 0.64; the overlap avoids a gap between cab and
        // box.
        p.Rect(0.62f, 0.4f, 0.32f, 0.32f, 0.07f, cab);
        p.Rect(0.7f, 0.45f, 0.18f, 0.11f, 0.03f, Color.Hex("#B3E5FC"));
        p.Circle(0.24f, 0.76f, 0.1f, Tyre).Circle(0.24f, 0.76f, 0.04f, Steel);
        p.Circle(0.76f, 0.76f, 0.1f, Tyre).Circle(0.76f, 0.76f, 0.04f, Steel);
    }

    private static void DrawBoxes(IconPen p, Color color)
    {
        p.Ellipse(0.5f, 0.92f, 0.4f, 0.05f, Shade);
        // x and y are the top left corner and s the side. Gloss and ribbon scale with s, so boxes
        // of other sizes keep their proportions.
        void Box(float x, float y, float s)
        {
            p.Rect(x, y, s, s, 0.04f, color);
            p.Rect(x, y, s, s * 0.22f, 0.04f, new Color(1f, 1f, 1f, 0.18f));
            p.Line(x + s * 0.5f, y + 0.02f, x + s * 0.5f, y + s - 0.02f, s * 0.16f, CoinGold);
        }
        Box(0.1f, 0.52f, 0.38f);
        Box(0.52f, 0.52f, 0.38f);
        // The third box is centred over the other two and ends at 0.5, just above their tops at
        // 0.52.
        Box(0.31f, 0.12f, 0.38f);
    }

    private static void DrawBar(IconPen p, Color choc, Color light)
    {
        p.Rect(0.22f, 0.12f, 0.56f, 0.8f, 0.06f, Shade);
        p.Rect(0.2f, 0.08f, 0.56f, 0.8f, 0.06f, choc);
        // Three rows of two squares; the last row ends at 0.13 + 0.32 + 0.13 = 0.58, just above
        // the wrapper that starts at 0.6.
        for (var r = 0; r < 3; r++)
            for (var c = 0; c < 2; c++)
                p.Rect(0.25f + c * 0.24f, 0.13f + r * 0.16f, 0.21f, 0.13f, 0.03f, light);
        // The wrapper ends at 0.88, level with the bar's lower edge, so the bar looks half
        // unwrapped.
        p.Rect(0.2f, 0.6f, 0.56f, 0.28f, 0.04f, CoinGold);
        p.Rect(0.2f, 0.66f, 0.56f, 0.06f, 0f, BoxRed);
    }

    private static void DrawBottle(IconPen p)
    {
        p.Ellipse(0.5f, 0.93f, 0.24f, 0.04f, Shade);
        // The glass and the milk inside use the same eight corners in the same order, the milk
        // drawn slightly inset. Change both together or the glass gets uneven walls.
        p.Poly(Color.Hex("#B0BEC5"), 0.38f, 0.16f, 0.62f, 0.16f, 0.62f, 0.32f, 0.74f, 0.46f, 0.74f, 0.92f, 0.26f, 0.92f, 0.26f, 0.46f, 0.38f, 0.32f);
        p.Poly(Milk, 0.41f, 0.2f, 0.59f, 0.2f, 0.59f, 0.34f, 0.7f, 0.48f, 0.7f, 0.88f, 0.3f, 0.88f, 0.3f, 0.48f, 0.41f, 0.34f);
        p.Rect(0.36f, 0.06f, 0.28f, 0.12f, 0.04f, Sky);
        p.Rect(0.3f, 0.56f, 0.4f, 0.16f, 0f, Sky);
    }

    private static void DrawMilkDrop(IconPen p)
    {
        // A drop is a disc with a triangle on top. The blue one is larger and drawn first, so it
        // outlines the milk-coloured one even when the drop is shrunk into a corner.
        p.Circle(0.5f, 0.62f, 0.3f, Sky).Poly(Sky, 0.26f, 0.55f, 0.5f, 0.08f, 0.74f, 0.55f);
        p.Circle(0.5f, 0.62f, 0.22f, Milk).Poly(Milk, 0.32f, 0.56f, 0.5f, 0.2f, 0.68f, 0.56f);
    }

    private static void DrawCow(IconPen p)
    {
        // The ears come first, so the head covers their inner ends.
        p.Ellipse(0.2f, 0.3f, 0.12f, 0.07f, Milk).Ellipse(0.8f, 0.3f, 0.12f, 0.07f, Milk);
        p.Circle(0.5f, 0.48f, 0.34f, Color.Hex("#CFD8DC"));
        p.Circle(0.5f, 0.46f, 0.32f, Milk);
        p.Ellipse(0.34f, 0.34f, 0.1f, 0.12f, Color.Hex("#3E2723")).Ellipse(0.66f, 0.58f, 0.08f, 0.06f, Color.Hex("#3E2723"));
        p.Ellipse(0.5f, 0.68f, 0.2f, 0.13f, Color.Hex("#F8BBD0"));
        p.Circle(0.43f, 0.69f, 0.03f, Ink).Circle(0.57f, 0.69f, 0.03f, Ink);
        p.Circle(0.38f, 0.44f, 0.03f, Ink).Circle(0.62f, 0.44f, 0.03f, Ink);
    }

    private static void DrawTank(IconPen p, Color content)
    {
        p.Ellipse(0.5f, 0.92f, 0.3f, 0.05f, Shade);
        p.Rect(0.22f, 0.1f, 0.56f, 0.82f, 0.14f, Steel);
        p.Rect(0.27f, 0.16f, 0.46f, 0.7f, 0.1f, Color.Hex("#ECEFF1"));
        // The level is fixed: the content fills 0.42 of the 0.7 high window, or 60 percent,
        // whatever the tank holds. Only the colour tells the tanks apart.
        p.Rect(0.27f, 0.44f, 0.46f, 0.42f, 0.1f, content);
        p.Line(0.3f, 0.44f, 0.7f, 0.44f, 0.03f, new Color(1f, 1f, 1f, 0.6f));
        p.Line(0.34f, 0.22f, 0.34f, 0.38f, 0.04f, new Color(1f, 1f, 1f, 0.8f));
    }

    private static void DrawClipboard(IconPen p)
    {
        p.Rect(0.22f, 0.16f, 0.56f, 0.78f, 0.07f, Shade);
        p.Rect(0.2f, 0.12f, 0.56f, 0.78f, 0.07f, Color.Hex("#8B5A2B"));
        p.Rect(0.26f, 0.2f, 0.44f, 0.64f, 0.03f, White);
        p.Rect(0.36f, 0.06f, 0.24f, 0.12f, 0.04f, Steel);
        for (var i = 0; i < 3; i++)
        {
            var y = 0.33f + i * 0.16f;
            // Each tick is two strokes that meet at (0.35, y + 0.04); the rows are 0.16 apart.
            p.Line(0.31f, y, 0.35f, y + 0.04f, 0.035f, Go).Line(0.35f, y + 0.04f, 0.42f, y - 0.04f, 0.035f, Go);
            p.Line(0.47f, y, 0.64f, y, 0.035f, Color.Hex("#BDBDBD"));
        }
    }

    private static void DrawChest(IconPen p)
    {
        p.Ellipse(0.5f, 0.9f, 0.4f, 0.05f, Shade);
        p.Rect(0.12f, 0.44f, 0.76f, 0.42f, 0.06f, Wood);
        p.Rect(0.12f, 0.22f, 0.76f, 0.26f, 0.13f, WoodLight);
        // This band covers the seam where the lid, ending at 0.48, overlaps the body, starting at
        // 0.44.
        p.Rect(0.12f, 0.42f, 0.76f, 0.06f, 0f, Color.Hex("#7B4A22"));
        p.Rect(0.26f, 0.22f, 0.07f, 0.64f, 0f, CoinGold).Rect(0.67f, 0.22f, 0.07f, 0.64f, 0f, CoinGold);
        p.Rect(0.42f, 0.38f, 0.16f, 0.18f, 0.03f, CoinGold);
        p.Circle(0.5f, 0.45f, 0.03f, Ink).Rect(0.49f, 0.46f, 0.02f, 0.06f, 0f, Ink);
    }

    private static void DrawMapPin(IconPen p)
    {
        p.Ellipse(0.5f, 0.92f, 0.18f, 0.045f, Shade);
        p.Circle(0.5f, 0.38f, 0.28f, Red);
        // At y = 0.5 the triangle spans 0.24 to each side and the disc about 0.253, so the corners
        // stay hidden inside the disc and the outline runs smoothly to the tip.
        p.Poly(Red, 0.26f, 0.5f, 0.74f, 0.5f, 0.5f, 0.9f);
        p.Circle(0.5f, 0.38f, 0.11f, White);
        p.Ellipse(0.38f, 0.24f, 0.06f, 0.035f, new Color(1f, 1f, 1f, 0.45f));
    }

    private static void DrawGear(IconPen p)
    {
        const int teeth = 8;
        // Four points per tooth, two floats per point: 8 * 4 * 2 = 64.
        var pts = new float[teeth * 4 * 2];
        for (var i = 0; i < teeth * 4; i++)
        {
            // Points are 11.25 degrees apart, and the half step back centres a tooth on angle 0:
            // points 0 and 1 lie at -5.6 and +5.6 degrees.
            var a = MathF.PI * 2f * (i - 0.5f) / (teeth * 4);
            // Of every four points the first two form the tooth's tip and the other two the gap.
            var outer = (i % 4) is 0 or 1;
            var r = outer ? 0.44f : 0.33f;
            pts[2 * i] = 0.5f + MathF.Cos(a) * r;
            pts[2 * i + 1] = 0.5f + MathF.Sin(a) * r;
        }
        p.Poly(Machine, pts);
        p.Circle(0.5f, 0.5f, 0.3f, Machine);
        p.Circle(0.5f, 0.5f, 0.16f, Color.Hex("#CFD8DC"));
        p.Circle(0.5f, 0.5f, 0.07f, Machine);
    }

    private static void DrawLock(IconPen p)
    {
        // The shackle is a whole ring; its lower part disappears under the body painted next, so
        // it must come first.
        p.Ring(0.5f, 0.36f, 0.16f, 0.08f, Steel);
        p.Rect(0.24f, 0.4f, 0.52f, 0.44f, 0.08f, CoinRim);
        p.Rect(0.26f, 0.42f, 0.48f, 0.38f, 0.07f, CoinGold);
        p.Circle(0.5f, 0.56f, 0.055f, Hair).Rect(0.475f, 0.58f, 0.05f, 0.12f, 0.02f, Hair);
    }

    private static void DrawArrow(IconPen p, Color color)
    {
        // The shadow is the same outline as the arrow moved down by 0.04; edit both lists of
        // corners together.
        p.Poly(Shade, 0.5f, 0.16f, 0.84f, 0.52f, 0.62f, 0.52f, 0.62f, 0.88f, 0.38f, 0.88f, 0.38f, 0.52f, 0.16f, 0.52f);
        p.Poly(color, 0.5f, 0.12f, 0.84f, 0.48f, 0.62f, 0.48f, 0.62f, 0.84f, 0.38f, 0.84f, 0.38f, 0.48f, 0.16f, 0.48f);
    }

    private static void DrawTicket(IconPen p)
    {
        p.Rect(0.1f, 0.28f, 0.8f, 0.46f, 0.08f, Shade);
        p.Rect(0.08f, 0.24f, 0.8f, 0.46f, 0.08f, Orange);
        p.Line(0.62f, 0.3f, 0.62f, 0.64f, 0.025f, new Color(1f, 1f, 1f, 0.7f));
        DrawStar(p, 0.35f, 0.47f, 0.15f, White, White);
    }

    private static void DrawVideo(IconPen p)
    {
        p.Rect(0.1f, 0.26f, 0.56f, 0.48f, 0.08f, Sky);
        // Begins at 0.64, inside the camera body that ends at 0.66, so the two shapes join without
        // a gap.
        p.Poly(Sky, 0.64f, 0.42f, 0.9f, 0.28f, 0.9f, 0.72f, 0.64f, 0.58f);
        p.Poly(White, 0.3f, 0.38f, 0.3f, 0.62f, 0.48f, 0.5f);
    }

    private static void DrawPass(IconPen p)
    {
        // The ribbon tails come first and start at y = 0.5, well inside the medal, which then
        // hides their upper ends.
        p.Poly(Red, 0.3f, 0.5f, 0.42f, 0.5f, 0.38f, 0.95f, 0.3f, 0.86f, 0.22f, 0.95f);
        p.Poly(Red, 0.58f, 0.5f, 0.7f, 0.5f, 0.78f, 0.95f, 0.7f, 0.86f, 0.62f, 0.95f);
        p.Circle(0.5f, 0.42f, 0.36f, CoinRim).Circle(0.5f, 0.42f, 0.3f, CoinGold);
        DrawStar(p, 0.5f, 0.42f, 0.2f, White, White);
    }

    /// <summary>
    /// Draws a five-pointed star around (cx, cy) with its tips at r. The inner outline is the same
    /// star at 0.8 of the size, which leaves a border in the edge colour.
    /// </summary>
    private static void DrawStar(IconPen p, float cx, float cy, float r, Color fill, Color edge)
    {
        var outer = new float[20];
        var inner = new float[20];
        for (var i = 0; i < 10; i++)
        {
            // Steps of 36 degrees starting at -90, which points up because y runs down. Even
            // points are tips at r, odd ones notches at 0.45 r.
            var a = -MathF.PI / 2f + MathF.PI * i / 5f;
            var rr = i % 2 == 0 ? r : r * 0.45f;
            outer[2 * i] = cx + MathF.Cos(a) * rr;
            outer[2 * i + 1] = cy + MathF.Sin(a) * rr;
            inner[2 * i] = cx + MathF.Cos(a) * rr * 0.8f;
            inner[2 * i + 1] = cy + MathF.Sin(a) * rr * 0.8f;
        }
        p.Poly(edge, outer);
        // With equal colours the second star would not be visible, so callers passing White twice
        // get a single solid one.
        if (fill != edge) p.Poly(fill, inner);
    }

    private static void DrawDouble(IconPen p)
    {
        DrawCoinAt(p, 0.36f, 0.56f, 0.3f);
        // Painted second, so this coin lies over the first.
        DrawCoinAt(p, 0.6f, 0.42f, 0.3f);
        p.Circle(0.76f, 0.76f, 0.22f, White).Circle(0.76f, 0.76f, 0.19f, Deal);
        // Half the measured width is subtracted to centre the text on the disc at x = 0.76; its
        // height of 0.16 from 0.68 centres it on y = 0.76.
        var w = IconPen.GlyphsWidth("x2", 0.16f, 0.05f);
        p.Glyphs("x2", 0.76f - w / 2f, 0.68f, 0.16f, 0.05f, White);
    }

    private static void DrawCoinAt(IconPen p, float x, float y, float r)
    {
        // The parts scale with r, except for the shadow's drop of 0.02.
        p.Circle(x, y + 0.02f, r, Shade).Circle(x, y, r, CoinRim).Circle(x, y, r * 0.8f, CoinGold).Ellipse(x, y, r * 0.28f, r * 0.44f, CoinRim);
    }

    private static void DrawFreeCoin(IconPen p)
    {
        // Moves the truck down by 0.12 to make room above it; the coin is then placed at the upper
        // left in full icon coordinates, over the truck's box.
        p.Region(0f, 0.12f, 0.9f);
        DrawTruck(p, Go, CoinLight);
        p.Whole();
        DrawCoinAt(p, 0.3f, 0.3f, 0.2f);
    }
}
