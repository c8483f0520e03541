using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Art.Models;

namespace CocoaWorks.Game.Scenes;

/// <summary>
/// Map 2, the rainforest grove: dark, dense foliage with tall trees in clusters, red earth
/// paths, bright flowers, a misty river winding across the land, the truck road crossing it on a
/// wooden bridge, and the milk line's pasture on the river's far bank.
/// </summary>
public static class Map2Layout
{
    private static readonly Color Leaf = Color.Hex("#1E5E24"), LeafMid = Color.Hex("#2E7D32"), LeafLight = Color.Hex("#43A047");
    private static readonly Color Bark = Color.Hex("#5D4037"), River = Color.Hex("#7CC3BB"), Mud = Color.Hex("#8A7556");

    /// <summary>The river's centre line, west to east, south of the milk line, where the truck road leaves over the bridge.</summary>
    public static readonly Vector2[] RiverLine = { new(-40f, -158f), new(-20f, -150f), new(-2.75f, -152f), new(18f, -156f), new(40f, -149f), new(64f, -155f), new(92f, -150f) };

    public static readonly MapLayout Layout = new()
    {
        Map = 2,
        Key = "2",
        Grass = Color.Hex("#4E9B3E"),
        GrassAlt = Color.Hex("#458C37"),
        Soil = Color.Hex("#5D4037"),
        SoilAlt = Color.Hex("#4E342E"),
        Shore = Mud,
        Water = Color.Hex("#5FA9A4"),
        WaterLight = Color.Hex("#9BD3CD"),
        Lane = Color.Hex("#B98B5E"),
        Path = Color.Hex("#C0885A"),
        Yard = Color.Hex("#BDB5A3"),
        West = -40f,
        East = 92f,
        South = -250f,
        Canopy = Leaf,
        CanopyLight = LeafMid,
        CanopyPale = Color.Hex("#7BAF6E"),
        Trunk = Bark,
        TreeScale = 1.45f,
        TreeStretch = 1.2f,
        // The line turned a quarter the other way: the plantation on the west bank, the factory
        // north-east of it, the trucks' road running east to the river and over its bridge.
        Line = new LineFrame(Vector3.Zero, 3),
        // The milk line on the river's far bank, the dark road running on over the bridge to it.
        MilkPlace = new LineFrame(new Vector3(0f, 0f, -110f), 0),
        EdgeMarks = new[] { new Vector3(-22f, 0f, 22f), new Vector3(84f, 0f, -84f), new Vector3(58f, 0f, 58f), new Vector3(-84f, 0f, -84f) },
        CameraStart = new Vector3(10f, 0f, -2f),
        Terrain = Terrain,
        Decorate = Decorate,
        // The river, and the clearing the visitors walk in.
        Reserved = static (x, z) => (z > -166f && z < -139f) || (x > 32f && x < 66f && z > -120f && z < -86f),
    };

    private static Mesh GiantTree => ModelKit.Mesh("m2.giant", b =>
    {
        b.AddFrustum(0.55f, 0.35f, 5.5f, 8, Bark, ModelKit.At(0, 2.75f, 0));
        b.AddBox(new Vector3(0.25f, 1.8f, 0.25f), Bark, ModelKit.TRS(new Vector3(0.6f, 4.8f, 0.1f), new Vector3(0, 0, -35), Vector3.One));
        b.AddSphere(2.4f, 10, 7, Leaf, ModelKit.TRS(new Vector3(0, 6.4f, 0), Vector3.Zero, new Vector3(1.2f, 0.75f, 1.2f)));
        b.AddSphere(1.6f, 9, 6, LeafMid, ModelKit.At(1.5f, 6.9f, 0.8f));
        b.AddSphere(1.5f, 9, 6, LeafMid, ModelKit.At(-1.4f, 7.0f, -0.9f));
        b.AddSphere(1.2f, 8, 5, LeafLight, ModelKit.At(-0.2f, 7.8f, 0.5f));
    });

    private static Mesh Fern => ModelKit.Mesh("m2.fern", b =>
    {
        for (var i = 0; i < 6; i++)
        {
            var yaw = i * 60f;
            b.AddBox(new Vector3(0.35f, 0.06f, 1.6f), i % 2 == 0 ? LeafMid : LeafLight,
                ModelKit.TRS(new Vector3(MathF.Sin(yaw * MathF.PI / 180f) * 0.6f, 0.45f, MathF.Cos(yaw * MathF.PI / 180f) * 0.6f), new Vector3(-25, yaw, 0), Vector3.One));
        }
    });

    private static Mesh Blossom => ModelKit.Mesh("m2.blossom", b =>
    {
        b.AddSphere(0.6f, 8, 5, LeafMid, ModelKit.TRS(new Vector3(0, 0.4f, 0), Vector3.Zero, new Vector3(1f, 0.7f, 1f)));
        var colors = new[] { Color.Hex("#EC407A"), Color.Hex("#FFCA28"), Color.Hex("#FF7043"), Color.Hex("#AB47BC") };
        for (var i = 0; i < 8; i++)
        {
            var a = i * 0.8f;
            b.AddSphere(0.16f, 5, 3, colors[i % 4], ModelKit.At(MathF.Cos(a) * 0.45f, 0.65f + 0.1f * (i % 2), MathF.Sin(a) * 0.4f));
        }
    });

    private static Mesh Bridge => ModelKit.Mesh("m2.bridge", b =>
    {
        b.AddBox(new Vector3(12.4f, 0.1f, 16f), Color.Hex("#8D6E63"), ModelKit.At(0, 0.02f, 0));
        for (var z = -7.5f; z <= 7.5f; z += 2.5f)
        {
            b.AddBox(new Vector3(0.3f, 1.1f, 0.3f), Color.Hex("#5D4037"), ModelKit.At(-5.8f, 0.9f, z));
            b.AddBox(new Vector3(0.3f, 1.1f, 0.3f), Color.Hex("#5D4037"), ModelKit.At(5.8f, 0.9f, z));
        }
        b.AddBox(new Vector3(0.18f, 0.18f, 16f), Color.Hex("#A1887F"), ModelKit.At(-5.8f, 1.4f, 0));
        b.AddBox(new Vector3(0.18f, 0.18f, 16f), Color.Hex("#A1887F"), ModelKit.At(5.8f, 1.4f, 0));
    });

    private static void Terrain(MeshBuilder b)
    {
        // The river and its muddy banks.
        Ground.Ribbon(b, RiverLine, 14f, Mud, 0.015f);
        Ground.Ribbon(b, RiverLine, 10f, River, 0.03f);
        // Red-earth clearings in the forest.
        b.AddCylinder(9f, 0.05f, 20, Color.Hex("#A0704A"), ModelKit.At(-22f, 0.02f, -30f));
        b.AddCylinder(7f, 0.05f, 20, Color.Hex("#A0704A"), ModelKit.At(70f, 0.02f, -50f));
        b.AddCylinder(12f, 0.05f, 24, Color.Hex("#A0704A"), ModelKit.At(48f, 0.02f, -103f));
        // South of the bridge the milk trucks' roads join the truck road.
        Ground.Ribbon(b, new Vector2[] { new(8.5f, -175f), new(8.5f, -171f), new(3f, -167.5f), new(-1f, -167.5f) }, 7.4f, Palette.Road, 0.055f);
    }

    private static void Decorate(Transform deco, System.Random rng)
    {
        var l = Layout;
        MapLayout.Part(deco, "Bridge", Bridge, new Vector3(-2.75f, 0, -152f), 0f);
        // Tall trees in clusters: a few centres, each ringed by giants.
        (float X, float Z)[] clusters = { (-26f, 16f), (-28f, -50f), (-20f, -110f), (12f, -120f), (82f, -30f), (84f, 10f), (78f, -120f), (56f, -50f), (-30f, -128f), (-22f, -176f), (36f, -176f), (80f, -174f) };
        foreach (var (cx, cz) in clusters)
        {
            for (var i = 0; i < 7; i++)
            {
                var a = (float)rng.NextDouble() * MathF.Tau;
                var r = 2f + (float)rng.NextDouble() * 9f;
                var x = cx + MathF.Cos(a) * r;
                var z = cz + MathF.Sin(a) * r;
                if (l.Busy(x, z)) continue;
                var go = MapLayout.Part(deco, "Giant", GiantTree, new Vector3(x, 0, z), (float)rng.NextDouble() * 360f);
                go.transform.localScale = new Vector3(0.9f + (float)rng.NextDouble() * 0.7f);
            }
        }
        // Ferns in place of hedges between the forklift lanes.
        for (var x = -1f; x < 72f; x += 2.4f)
        {
            if (x > 27f && x < 43f) continue;
            MapLayout.Part(deco, "LaneFern", Fern, new Vector3(x, 0, -12.5f), (float)rng.NextDouble() * 360f);
        }
        l.Scatter(deco, rng, GiantTree, "Giant", 40, 0.8f, 1.4f);
        l.Scatter(deco, rng, Fern, "Fern", 90, 0.9f, 1.8f);
        l.Scatter(deco, rng, Blossom, "Blossom", 70, 0.9f, 1.5f);
        l.Scatter(deco, rng, BuildingModels.Rock, "Rock", 20, 1f, 2f);
        for (var i = 0; i < 14; i++)
            MapLayout.Part(deco, "Blossom", Blossom, new Vector3(-6f + 6f * i, 0, -4.2f), rng.Next(360));
    }
}
