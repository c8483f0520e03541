using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Art.Models;

namespace CocoaWorks.Game.Scenes;

/// <summary>
/// Map 1, the alpine dairy: cool meadows on a mountain lake, white-capped peaks behind the
/// plantation, pine woods, wooden chalets, and the milk line on the far side of the truck road,
/// its pasture under the western peaks and its trucks meeting the dark road at the valley's end.
/// </summary>
public static class Map1Layout
{
    private static readonly Color Rock = Color.Hex("#8D969C"), RockDark = Color.Hex("#6E777D"), Snow = Color.Hex("#F5F7FA");
    private static readonly Color Wood = Color.Hex("#9C6B43"), WoodDark = Color.Hex("#5D4037"), Roof = Color.Hex("#4E3B31");
    private static readonly Color Pine = Color.Hex("#2F6B45"), PineLight = Color.Hex("#3F8A58"), Hay = Color.Hex("#E8C872");

    public static readonly MapLayout Layout = new()
    {
        Map = 1,
        Key = "1",
        Grass = Color.Hex("#95C96F"),
        GrassAlt = Color.Hex("#88BD63"),
        Soil = Color.Hex("#735C48"),
        SoilAlt = Color.Hex("#66503E"),
        Shore = Color.Hex("#B7BEC2"),
        Water = Color.Hex("#4A9FD0"),
        WaterLight = Color.Hex("#8CCBEA"),
        Lane = Color.Hex("#CFC9BE"),
        Path = Color.Hex("#CDB898"),
        Yard = Color.Hex("#D3D0C8"),
        West = -100f,
        South = -150f,
        North = 40f,
        Canopy = Color.Hex("#2F7D4F"),
        CanopyLight = Color.Hex("#4CAF6A"),
        CanopyPale = Color.Hex("#9CC79A"),
        // The line turned a quarter: the plantation along the foothills in the east, the trucks
        // leaving west down the valley.
        Line = new LineFrame(Vector3.Zero, 1),
        // The milk line turned half round and set west of the truck road: its pasture under the
        // peaks, its roads coming out at the road's south end.
        MilkPlace = new LineFrame(new Vector3(-10f, 0f, -192f), 2),
        CameraStart = new Vector3(9f, 0f, -4f),
        Terrain = Terrain,
        Decorate = Decorate,
    };

    private static Mesh Peak => ModelKit.Mesh("m1.peak", b =>
    {
        b.AddCone(14f, 22f, 9, Rock, ModelKit.At(0, 0, 0));
        b.AddCone(9f, 14f, 9, RockDark, ModelKit.At(6f, 0, 4f));
        b.AddCone(5.2f, 8f, 9, Snow, ModelKit.At(0, 14.2f, 0));
    });

    private static Mesh Chalet => ModelKit.Mesh("m1.chalet", b =>
    {
        b.AddBox(new Vector3(5f, 0.4f, 4f), Color.Hex("#9E9E9E"), ModelKit.At(0, 0.2f, 0));
        b.AddBox(new Vector3(4.6f, 2.6f, 3.6f), Wood, ModelKit.At(0, 1.7f, 0));
        b.AddBox(new Vector3(3.1f, 0.22f, 5f), Roof, ModelKit.TRS(new Vector3(-1.15f, 3.55f, 0), new Vector3(0, 0, 38), Vector3.One));
        b.AddBox(new Vector3(3.1f, 0.22f, 5f), Roof, ModelKit.TRS(new Vector3(1.15f, 3.55f, 0), new Vector3(0, 0, -38), Vector3.One));
        b.AddBox(new Vector3(0.1f, 1.4f, 2.4f), Snow, ModelKit.At(2.32f, 2.0f, 0));
        b.AddBox(new Vector3(0.8f, 1.6f, 0.1f), WoodDark, ModelKit.At(0, 1.2f, 1.82f));
        b.AddBox(new Vector3(0.7f, 0.7f, 0.1f), Color.Hex("#FFE082"), ModelKit.At(-1.4f, 2.1f, 1.82f));
        b.AddBox(new Vector3(0.7f, 0.7f, 0.1f), Color.Hex("#FFE082"), ModelKit.At(1.4f, 2.1f, 1.82f));
        b.AddBox(new Vector3(0.5f, 1.4f, 0.5f), Color.Hex("#8D6E63"), ModelKit.At(1.2f, 4.2f, 0.8f));
    });

    private static Mesh AlpinePine => ModelKit.Mesh("m1.pine", b =>
    {
        b.AddCylinder(0.22f, 1.0f, 6, WoodDark, ModelKit.At(0, 0.5f, 0));
        b.AddCone(1.5f, 2.2f, 8, Pine.Shade(0.85f), ModelKit.At(0, 1.7f, 0));
        b.AddCone(1.2f, 2.0f, 8, Pine, ModelKit.At(0, 2.8f, 0));
        b.AddCone(0.85f, 1.7f, 8, PineLight, ModelKit.At(0, 3.8f, 0));
        b.AddCone(0.45f, 0.7f, 8, Snow, ModelKit.At(0, 5.0f, 0));
    });

    private static Mesh HayBale => ModelKit.Mesh("m1.hay", b =>
        b.AddCylinder(0.8f, 1.2f, 10, Hay, ModelKit.TRS(new Vector3(0, 0.8f, 0), new Vector3(0, 0, 90), Vector3.One)));

    private static Mesh Fence => ModelKit.Mesh("m1.fence", b =>
    {
        b.AddBox(new Vector3(0.18f, 1.0f, 0.18f), WoodDark, ModelKit.At(0, 0.5f, 0));
        b.AddBox(new Vector3(0.1f, 0.14f, 3.0f), Wood, ModelKit.At(0, 0.78f, 1.5f));
        b.AddBox(new Vector3(0.1f, 0.14f, 3.0f), Wood, ModelKit.At(0, 0.42f, 1.5f));
    });

    private static Mesh Flowers => ModelKit.Mesh("m1.flowers", b =>
    {
        for (var i = 0; i < 6; i++)
        {
            var a = i * 1.05f;
            b.AddSphere(0.14f, 5, 3, i % 3 == 0 ? Color.Hex("#7E57C2") : Snow, ModelKit.At(MathF.Cos(a) * 0.45f, 0.22f, MathF.Sin(a) * 0.4f));
        }
        b.AddSphere(0.4f, 6, 4, Color.Hex("#7CB35C"), ModelKit.TRS(new Vector3(0, 0.1f, 0), Vector3.Zero, new Vector3(1.2f, 0.4f, 1.2f)));
    });

    private static void Terrain(MeshBuilder b)
    {
        // Rocky foothills behind the plantation and along the west, rising out of the lake.
        b.AddBox(new Vector3(240f, 1.6f, 26f), Color.Hex("#9AA3A8"), ModelKit.At(-5f, -0.2f, 58f));
        b.AddBox(new Vector3(22f, 1.6f, 170f), Color.Hex("#9AA3A8"), ModelKit.At(-116f, -0.2f, -40f));
        // Lighter meadows in the village between the lines.
        b.AddCylinder(10f, 0.04f, 22, Color.Hex("#A5D57C"), ModelKit.At(30f, 0.0f, -104f));
        b.AddCylinder(8f, 0.04f, 22, Color.Hex("#A5D57C"), ModelKit.At(80f, 0.0f, -60f));
        // A stream from the mountains into the lake along the east.
        Ground.Ribbon(b, new Vector2[] { new(80f, 40f), new(82f, 10f), new(79f, -30f), new(83f, -70f), new(81f, -120f), new(84f, -150f) }, 3.2f, Color.Hex("#5DB2E0"), 0.03f);
        // The milk trucks' roads meet the dark truck road at its south end.
        Ground.Ribbon(b, new Vector2[] { new(-18.5f, -127f), new(-18.5f, -133f), new(-13f, -137f), new(-7f, -137f) }, 7.4f, Palette.Road, 0.055f);
    }

    private static void Decorate(Transform deco, System.Random rng)
    {
        var l = Layout;
        // The peaks, big and far, behind the plantation and to the west.
        (float X, float Z, float S)[] peaks = { (-20f, 66f, 1.3f), (8f, 72f, 1.6f), (40f, 68f, 1.2f), (68f, 74f, 1.5f), (96f, 64f, 1.1f), (-60f, 68f, 1.3f), (-95f, 64f, 1.2f), (-120f, 30f, 1.2f), (-122f, -30f, 1.4f), (-120f, -90f, 1.1f) };
        foreach (var (x, z, s) in peaks)
        {
            var go = MapLayout.Part(deco, "Peak", Peak, new Vector3(x, 0, z), (float)rng.NextDouble() * 360f);
            go.transform.localScale = new Vector3(s);
        }
        // Chalets: the village by the lake and one at each end of the plantation lane.
        (float X, float Z, float Yaw)[] chalets = { (-15f, 6f, 200f), (82f, 20f, 160f), (-26f, -24f, 110f), (30f, -70f, 80f), (40f, -80f, 95f), (-40f, -142f, 30f), (80f, -110f, -60f) };
        foreach (var (x, z, yaw) in chalets) MapLayout.Part(deco, "Chalet", Chalet, new Vector3(x, 0, z), yaw);
        // Low fences in place of hedges between the forklift lanes.
        for (var x = -1f; x < 72f; x += 3f)
        {
            if (x > 27f && x < 43f) continue;
            MapLayout.Part(deco, "LaneFence", Fence, new Vector3(x, 0, -12.5f), 90f);
        }
        for (var i = 0; i < 8; i++) MapLayout.Part(deco, "Hay", HayBale, new Vector3(24f + 3f * (i % 3), 0, -96f - 4f * i), rng.Next(360));
        l.Scatter(deco, rng, AlpinePine, "Pine", 90, 0.9f, 1.8f);
        l.Scatter(deco, rng, BuildingModels.Rock, "Rock", 30, 1f, 2.2f);
        l.Scatter(deco, rng, Flowers, "Flowers", 50, 1f, 1.6f);
        for (var x = l.West + 3f; x < 76f; x += 7f)
            MapLayout.Part(deco, "Pine", AlpinePine, new Vector3(x + (float)rng.NextDouble() * 2f, 0, l.North - 2f), rng.Next(360));
    }
}
