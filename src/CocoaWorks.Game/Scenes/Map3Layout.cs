using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Art.Models;

namespace CocoaWorks.Game.Scenes;

/// <summary>
/// Map 3, the harbour works: sandy ground on a quay, the sea filling the east side with piers,
/// cranes and a moored ship, stacks of containers, brick warehouses, and the truck road running
/// along a harbour basin down to a pier where the ship is loaded.
/// </summary>
public static class Map3Layout
{
    private static readonly Color Quay = Color.Hex("#A9A295"), QuayEdge = Color.Hex("#7E786D");
    private static readonly Color Brick = Color.Hex("#B5533C"), BrickDark = Color.Hex("#8D3B2B");
    private static readonly Color CraneYellow = Color.Hex("#F9A825"), Hull = Color.Hex("#37474F"), Deck = Color.Hex("#C62828");
    private static readonly Color Plank = Color.Hex("#8D6E63"), Post = Color.Hex("#5D4037");
    private static readonly Color[] ContainerColors = { Color.Hex("#E53935"), Color.Hex("#1E88E5"), Color.Hex("#43A047"), Color.Hex("#FB8C00"), Color.Hex("#8E24AA") };

    public const float QuayX = 82f;

    /// <summary>The harbour basin west of the truck road: its quay edge (x) and its north end (z).</summary>
    public const float BasinEdge = -13f, BasinNorth = -50f;

    public static readonly MapLayout Layout = new()
    {
        Map = 3,
        Key = "3",
        Grass = Color.Hex("#E4D2A2"),
        GrassAlt = Color.Hex("#DBC692"),
        Soil = Color.Hex("#8E6E4C"),
        SoilAlt = Color.Hex("#7F6142"),
        Shore = QuayEdge,
        Water = Color.Hex("#2E97D2"),
        WaterLight = Color.Hex("#6EC1EC"),
        Lane = Color.Hex("#9A9DA1"),
        Path = Color.Hex("#CDB88C"),
        Yard = Color.Hex("#C6C0B2"),
        West = -30f,
        East = QuayX,
        ShoreWidth = 1.5f,
        Canopy = Color.Hex("#3D9140"),
        CanopyLight = Color.Hex("#6BBF5E"),
        CanopyPale = Color.Hex("#A5C98A"),
        // The line turned half round: the plantation near the camera, the factory beyond it, the
        // trucks leaving north along the harbour basin with the ship moored in it.
        Line = new LineFrame(Vector3.Zero, 2),
        CameraStart = new Vector3(8f, 0f, -4f),
        Terrain = Terrain,
        Decorate = Decorate,
        Reserved = static (x, z) => x > QuayX - 8f || (x > -14f && x < 10f && z < -140f) || (x < BasinEdge + 1.5f && z < BasinNorth + 1.5f),
    };

    private static Mesh Crane => ModelKit.Mesh("m3.crane", b =>
    {
        foreach (var (x, z) in new[] { (-2f, -2f), (2f, -2f), (-2f, 2f), (2f, 2f) })
            b.AddBox(new Vector3(0.45f, 9f, 0.45f), CraneYellow, ModelKit.At(x, 4.5f, z));
        b.AddBox(new Vector3(4.6f, 0.5f, 4.6f), CraneYellow, ModelKit.At(0, 9f, 0));
        b.AddBox(new Vector3(3f, 2f, 3f), Color.Hex("#ECEFF1"), ModelKit.At(0, 10.2f, 0));
        b.AddBox(new Vector3(20f, 0.7f, 1.2f), CraneYellow, ModelKit.At(6f, 11.6f, 0));
        b.AddBox(new Vector3(0.12f, 5f, 0.12f), Color.Hex("#455A64"), ModelKit.At(12f, 9f, 0));
        b.AddBox(new Vector3(1.4f, 0.5f, 1.4f), Color.Hex("#455A64"), ModelKit.At(12f, 6.4f, 0));
    });

    private static Mesh Ship => ModelKit.Mesh("m3.ship", b =>
    {
        b.AddBox(new Vector3(12f, 4f, 44f), Hull, ModelKit.At(0, 0.6f, 0));
        b.AddBox(new Vector3(11.6f, 0.6f, 43.6f), Deck, ModelKit.At(0, 2.9f, 0));
        b.AddCone(6f, 7f, 4, Hull, ModelKit.TRS(new Vector3(0, 0.6f, 24f), new Vector3(90, 45, 0), new Vector3(1f, 1f, 0.7f)));
        b.AddBox(new Vector3(9f, 6f, 7f), Color.Hex("#ECEFF1"), ModelKit.At(0, 6f, -17f));
        b.AddBox(new Vector3(2f, 4f, 2f), Color.Hex("#E53935"), ModelKit.At(0, 10.5f, -18f));
        for (var i = 0; i < 12; i++)
            b.AddBox(new Vector3(3.6f, 2.4f, 6f), ContainerColors[i % ContainerColors.Length], ModelKit.At(-2.6f + 5.2f * (i % 2), 4.4f + 2.4f * (i / 8), -8f + 6.2f * (i % 6 / 2 * 1f) + (i / 6) * 12f));
    });

    private static Mesh Container(int i) => ModelKit.Mesh("m3.container." + i, b =>
    {
        var c = ContainerColors[i % ContainerColors.Length];
        b.AddBox(new Vector3(2.4f, 2.4f, 6f), c, ModelKit.At(0, 1.2f, 0));
        for (var k = -2; k <= 2; k++) b.AddBox(new Vector3(2.45f, 2.2f, 0.12f), c.Shade(0.8f), ModelKit.At(0, 1.2f, k * 1.2f));
    });

    private static Mesh Warehouse => ModelKit.Mesh("m3.warehouse", b =>
    {
        b.AddBox(new Vector3(10f, 5f, 7f), Brick, ModelKit.At(0, 2.5f, 0));
        b.AddBox(new Vector3(10.4f, 0.6f, 7.4f), BrickDark, ModelKit.At(0, 5.3f, 0));
        b.AddBox(new Vector3(3.4f, 3.2f, 0.12f), Color.Hex("#455A64"), ModelKit.At(0, 1.6f, 3.52f));
        for (var k = -1; k <= 1; k += 2) b.AddBox(new Vector3(1.2f, 1f, 0.12f), Color.Hex("#FFE082"), ModelKit.At(k * 3.4f, 3.4f, 3.52f));
        b.AddBox(new Vector3(0.9f, 4f, 0.9f), BrickDark, ModelKit.At(3.6f, 6.8f, -2f));
    });

    private static Mesh Pier(float length) => ModelKit.Mesh("m3.pier." + length, b =>
    {
        b.AddBox(new Vector3(length, 0.3f, 6f), Plank, ModelKit.At(length / 2f, 0.25f, 0));
        for (var x = 2f; x < length; x += 4f)
        {
            b.AddBox(new Vector3(0.4f, 2f, 0.4f), Post, ModelKit.At(x, -0.6f, 2.8f));
            b.AddBox(new Vector3(0.4f, 2f, 0.4f), Post, ModelKit.At(x, -0.6f, -2.8f));
        }
    });

    private static Mesh Bollard => ModelKit.Mesh("m3.bollard", b =>
    {
        b.AddCylinder(0.3f, 0.7f, 8, Color.Hex("#37474F"), ModelKit.At(0, 0.35f, 0));
        b.AddCylinder(0.42f, 0.14f, 8, Color.Hex("#37474F"), ModelKit.At(0, 0.75f, 0));
    });

    private static void Terrain(MeshBuilder b)
    {
        // The quay along the sea: concrete with a dark edge and a yellow safety line.
        Ground.Slab(b, QuayX - 8f, Layout.South, QuayX + 1.5f, Layout.North, 0.05f, 0.12f, Quay);
        b.AddBox(new Vector3(0.3f, 0.04f, Layout.North - Layout.South), Palette.HazardYellow, ModelKit.At(QuayX - 1.2f, 0.11f, (Layout.North + Layout.South) * 0.5f));
        // A pier at the end of the truck road, where the ship is loaded.
        Ground.Slab(b, -16f, Layout.South - 40f, 10f, Layout.South, 0.06f, 0.5f, Quay);
        // The harbour basin along the truck road, walled by the quay.
        var west = Layout.West - Layout.ShoreWidth - 0.5f;
        Ground.Slab(b, west, Layout.South - Layout.ShoreWidth - 0.5f, BasinEdge, BasinNorth, 0.02f, 0.6f, Layout.Water);
        Ground.Slab(b, BasinEdge, Layout.South - Layout.ShoreWidth, BasinEdge + 1.2f, BasinNorth + 1.2f, 0.1f, 0.4f, Quay);
        Ground.Slab(b, west, BasinNorth, BasinEdge, BasinNorth + 1.2f, 0.1f, 0.4f, Quay);
        b.AddBox(new Vector3(0.3f, 0.04f, BasinNorth - Layout.South), Palette.HazardYellow, ModelKit.At(BasinEdge + 0.9f, 0.12f, (BasinNorth + Layout.South) * 0.5f));
        // Patches of tough grass in the sand.
        (float X, float Z, float R)[] grass = { (-20f, -30f, 7f), (40f, -141f, 4f), (66f, -40f, 5f), (20f, -110f, 6f) };
        foreach (var (x, z, r) in grass) b.AddCylinder(r, 0.05f, 18, Color.Hex("#9CBF6A"), ModelKit.At(x, 0.0f, z));
    }

    private static void Decorate(Transform deco, System.Random rng)
    {
        var l = Layout;
        // Piers out into the sea, a crane at each, and the ship moored along the longest.
        foreach (var z in new[] { -30f, -90f, 10f })
        {
            MapLayout.Part(deco, "Pier", Pier(30f), new Vector3(QuayX, 0, z), 0f);
            MapLayout.Part(deco, "Crane", Crane, new Vector3(QuayX - 4f, 0, z + 8f), 0f);
        }
        MapLayout.Part(deco, "Ship", Ship, new Vector3(QuayX + 24f, 0, -56f), 0f);
        MapLayout.Part(deco, "Ship", Ship, new Vector3(-2f, 0, l.South - 68f), 90f);
        MapLayout.Part(deco, "Ship", Ship, new Vector3(-22.5f, 0, -104f), 180f);
        for (var z = l.South + 4f; z < BasinNorth; z += 8f) MapLayout.Part(deco, "Bollard", Bollard, new Vector3(BasinEdge + 0.5f, 0.1f, z), 0f);
        MapLayout.Part(deco, "Crane", Crane, new Vector3(10f, 0, l.South - 30f), 180f);
        for (var z = l.South + 4f; z < l.North; z += 8f) MapLayout.Part(deco, "Bollard", Bollard, new Vector3(QuayX - 0.6f, 0.06f, z), 0f);
        // Container stacks and warehouses on free ground.
        (float X, float Z)[] stacks = { (62f, -28f), (66f, -48f), (-24f, -24f), (-14f, -26f), (-26f, -6f), (50f, -140f) };
        var n = 0;
        foreach (var (x, z) in stacks)
            for (var k = 0; k < 4; k++)
                MapLayout.Part(deco, "Container", Container(n++), new Vector3(x + 2.6f * (k % 2), 2.4f * (k / 2), z), 0f);
        (float X, float Z, float Yaw)[] warehouses = { (-18f, 8f, 90f), (-20f, 22f, 90f), (64f, -139f, 0f) };
        foreach (var (x, z, yaw) in warehouses)
        {
            if (x > QuayX - 8f) continue;
            MapLayout.Part(deco, "Warehouse", Warehouse, new Vector3(x, 0, z), yaw);
        }
        // Crates along the lanes in place of hedges, palms and lamps about the quay.
        for (var x = -1f; x < 72f; x += 5f)
        {
            if (x > 27f && x < 43f) continue;
            MapLayout.Part(deco, "LaneCrates", BuildingModels.CrateStack, new Vector3(x, 0, -12.5f), (float)rng.NextDouble() * 40f);
        }
        for (var z = -70f; z > l.South; z -= 12f) MapLayout.Part(deco, "Lamp", BuildingModels.Lamp, new Vector3(3.5f, 0, z), 180f);
        l.Scatter(deco, rng, BuildingModels.Palm, "Palm", 34, 0.9f, 1.3f);
        l.Scatter(deco, rng, BuildingModels.CrateStack, "Crates", 24, 0.9f, 1.3f);
        l.Scatter(deco, rng, BuildingModels.Rock, "Rock", 14, 0.8f, 1.5f);
    }
}
