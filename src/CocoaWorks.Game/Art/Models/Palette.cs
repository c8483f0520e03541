/*
 * Holds the colours that the model builders bake into mesh vertices, each parsed once from a hex
 * string when the class is initialised. ModelKit's shared material is white, so a value here shows
 * on screen without a tint from the material. Meshes are cached by name and keep the colours they
 * were built with, so an edit here reaches every mesh whose builder reads that entry. Several
 * entries are borrowed for things their names don't suggest, so search for uses before changing
 * one.
 */
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Art.Models;

/// <summary>The colours of the look (sRGB), by what they paint.</summary>
public static class Palette
{
    /// <summary>
    /// The Alt entry is the same hue about a tenth darker: 124, 196, 90 against 109, 179, 79.
    /// </summary>
    public static readonly Color Grass = Color.Hex("#7CC45A");
    public static readonly Color GrassAlt = Color.Hex("#6DB34F");
    public static readonly Color Soil = Color.Hex("#8D6E4A");
    public static readonly Color SoilAlt = Color.Hex("#7F6142");
    public static readonly Color Shore = Color.Hex("#E9D8A6");
    public static readonly Color Water = Color.Hex("#4FC3F7");
    public static readonly Color WaterLight = Color.Hex("#81D4FA");
    public static readonly Color DirtPath = Color.Hex("#D9B47A");
    public static readonly Color Road = Color.Hex("#5A5F66");
    public static readonly Color Gravel = Color.Hex("#CDBFA4");
    public static readonly Color LaneMark = Color.Hex("#F2F2F2");
    /// <summary>
    /// Equal to StoneLight today, but a separate entry, so changing one leaves the other as it is.
    /// </summary>
    public static readonly Color Kerb = Color.Hex("#BDBDBD");
    public static readonly Color Concrete = Color.Hex("#CFC8BA");
    /// <summary>
    /// Same value as Forklift; the two are independent and must be edited together if they are to
    /// stay matched.
    /// </summary>
    public static readonly Color HazardYellow = Color.Hex("#F1C40F");

    public static readonly Color Trunk = Color.Hex("#7B4A22");
    /// <summary>
    /// The picked tree's large canopy balls are a blend of this and CanopyPale, so changing either
    /// also shifts that tree's look.
    /// </summary>
    public static readonly Color Canopy = Color.Hex("#3E8E41");
    public static readonly Color CanopyLight = Color.Hex("#5CB85C");
    public static readonly Color CanopyPale = Color.Hex("#8FBF6A");
    public static readonly Color PodRipe = Color.Hex("#E0A526");
    public static readonly Color PodDeep = Color.Hex("#C9781C");

    public static readonly Color ChocolateDark = Color.Hex("#4E2A12");
    public static readonly Color Liquor = Color.Hex("#6B3E1E");
    public static readonly Color MilkChocolate = Color.Hex("#A0673A");
    public static readonly Color BoxRed = Color.Hex("#C0392B");
    public static readonly Color Gold = Color.Hex("#FFC83D");
    public static readonly Color GoldRim = Color.Hex("#E0A800");
    public static readonly Color Sack = Color.Hex("#C8A165");
    public static readonly Color SackTie = Color.Hex("#7B4A22");
    public static readonly Color Bean = Color.Hex("#8B5A2B");

    public static readonly Color FactoryWall = Color.Hex("#E8DCC8");
    /// <summary>
    /// Also the band around the farmer's straw hat, not only a building colour.
    /// </summary>
    public static readonly Color FactoryRoof = Color.Hex("#B23A30");
    public static readonly Color Conveyor = Color.Hex("#90A4AE");
    public static readonly Color Machine = Color.Hex("#607D8B");
    public static readonly Color MachineDark = Color.Hex("#455A64");
    public static readonly Color Steel = Color.Hex("#B0BEC5");
    public static readonly Color Glow = Color.Hex("#FF7043");

    public static readonly Color Forklift = Color.Hex("#F1C40F");
    public static readonly Color ForkliftDark = Color.Hex("#C79A00");
    public static readonly Color TruckCab = Color.Hex("#E74C3C");
    public static readonly Color TruckBox = Color.Hex("#ECEFF1");
    public static readonly Color Tyre = Color.Hex("#263238");
    public static readonly Color Glass = Color.Hex("#B3E5FC");

    /// <summary>
    /// Shirt, Vest, Apron and Manager are passed to the people builder as the clothing colour, and
    /// their text form becomes part of the cached mesh name.
    /// </summary>
    public static readonly Color Shirt = Color.Hex("#3498DB");
    public static readonly Color Vest = Color.Hex("#FF9800");
    public static readonly Color Apron = Color.Hex("#8D6E63");
    public static readonly Color Manager = Color.Hex("#8E44AD");
    public static readonly Color Skin = Color.Hex("#F1C27D");
    public static readonly Color Hair = Color.Hex("#5D4037");
    public static readonly Color Trousers = Color.Hex("#3E4A61");
    public static readonly Color Straw = Color.Hex("#F4D03F");
    /// <summary>
    /// Also paints the eyes of each figure, as small boxes on the head.
    /// </summary>
    public static readonly Color Shoe = Color.Hex("#3E2723");

    public static readonly Color Wood = Color.Hex("#A1887F");
    public static readonly Color WoodDark = Color.Hex("#6D4C41");
    public static readonly Color Stone = Color.Hex("#9E9E9E");
    public static readonly Color StoneLight = Color.Hex("#BDBDBD");
    public static readonly Color Flower1 = Color.Hex("#FF7043");
    public static readonly Color Flower2 = Color.Hex("#FFEB3B");
    public static readonly Color Flower3 = Color.Hex("#F48FB1");
    public static readonly Color White = Color.Hex("#FFFFFF");
    /// <summary>
    /// Also the dark frame of the progress bar, and the outline and dots of the waiting bubble.
    /// </summary>
    public static readonly Color Text = Color.Hex("#3E2723");
    /// <summary>
    /// The progress bar's empty trough is this colour passed through Shade(0.8f), so it follows
    /// changes made here.
    /// </summary>
    public static readonly Color Panel = Color.Hex("#FFF8EC");
    public static readonly Color Go = Color.Hex("#4CAF50");
    public static readonly Color Red = Color.Hex("#F44336");
    public static readonly Color HouseWall = Color.Hex("#F5E6CA");
    public static readonly Color HouseRoof = Color.Hex("#D35400");
}
