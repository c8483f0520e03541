using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Art.Models;
using L = CocoaWorks.Game.Scenes.Map0Layout;
using Object = CocoaWorks.Engine.Object;

namespace CocoaWorks.Game.Scenes;

/// <summary>
/// What makes a map its own place: the ground and water colours, the shape of its land, its
/// cocoa trees, the camera's first look, its scenery, and where its production line stands.
/// The land, its scenery and the line are laid out together in the line's own coordinates (map
/// 0's, so roads, buildings and vehicles keep their sizes and every trip its length); the map's
/// <see cref="Line"/> frame turns and moves the whole place in the world, so each map's line
/// runs its own way under the camera.
/// </summary>
public sealed class MapLayout
{
    public int Map;
    public string Key = "";

    // Ground and water.
    public Color Grass = Palette.Grass, GrassAlt = Palette.GrassAlt;
    public Color Soil = Palette.Soil, SoilAlt = Palette.SoilAlt;
    public Color Shore = Palette.Shore, Water = Palette.Water, WaterLight = Palette.WaterLight;
    public Color Lane = Palette.Gravel, Path = Palette.DirtPath, Yard = Palette.Concrete;

    // The land: the rectangle of grass, and how far the shore reaches beyond it.
    public float West = L.IslandWest, East = L.IslandEast, South = L.IslandSouth, North = L.IslandNorth;
    public float ShoreWidth = L.ShoreWidth;

    // The cocoa trees of the plantation.
    public Color Canopy = Palette.Canopy, CanopyLight = Palette.CanopyLight, CanopyPale = Palette.CanopyPale, Trunk = Palette.Trunk;
    public float TreeScale = PlantModels.TreeScale, TreeStretch = 1f;

    /// <summary>Where the line and the land stand in the world (map 0: as laid out).</summary>
    public LineFrame Line = LineFrame.Identity;

    /// <summary>Where the milk line stands, in the line's coordinates (identity: where map 0 has it).</summary>
    public LineFrame MilkPlace = LineFrame.Identity;

    /// <summary>The milk line's frame in the world.</summary>
    public LineFrame Milk => Line.Then(MilkPlace);

    /// <summary>How far the camera may look (left, right, up, down; only their screen x or y counts), in the line's coordinates.</summary>
    public Vector3[] EdgeMarks = { L.EdgeLeft, L.EdgeRight, L.EdgeUp, L.EdgeDown };

    /// <summary>The camera's first look, in the line's coordinates.</summary>
    public Vector3 CameraStart = L.CameraStart;

    /// <summary>Extra ground of the map (mountains, a river, a quay), drawn into the land mesh.</summary>
    public Action<MeshBuilder>? Terrain;

    /// <summary>The map's scenery under the given parent, with a seeded random source.</summary>
    public Action<Transform, System.Random>? Decorate;

    /// <summary>Places scenery must keep clear of besides the line itself (a lake, a quay).</summary>
    public Func<float, float, bool>? Reserved;

    // ---- the map's cocoa trees -------------------------------------------------------------------

    /// <summary>Registers this map's trees under "FBX/Tree/" + its folder, in place of map 0's look.</summary>
    public void RegisterTrees()
    {
        var folder = "FBX/Tree/" + Map + "/";
        ModelKit.Register(folder + PlantModels.Complete, p => Tree(p, "full", 9));
        ModelKit.Register(folder + PlantModels.Half, p => Tree(p, "half", 3));
        ModelKit.Register(folder + PlantModels.Empty, p => Tree(p, "picked", 0));
    }

    private GameObject Tree(Transform? parent, string kind, int pods)
    {
        var root = ModelKit.Root("tree_" + kind, parent);
        var mesh = ModelKit.Mesh("tree." + Key + "." + kind, b => TreeMesh(b, pods));
        var part = ModelKit.Part("Tree", root.transform, mesh, Vector3.Zero, scale: new Vector3(TreeScale, TreeScale * TreeStretch, TreeScale));
        ModelKit.Shadow(part, 1.3f, 1.3f);
        return root;
    }

    private void TreeMesh(MeshBuilder b, int pods)
    {
        b.AddFrustum(0.36f, 0.24f, 1.7f, 8, Trunk, ModelKit.At(0, 0.85f, 0));
        b.AddBox(new Vector3(0.16f, 0.7f, 0.16f), Trunk, ModelKit.TRS(new Vector3(0.32f, 1.7f, 0.05f), new Vector3(0, 0, -38), Vector3.One));
        var picked = pods == 0;
        var dark = picked ? Color.Lerp(Canopy, CanopyPale, 0.6f) : Canopy;
        var light = picked ? CanopyPale : CanopyLight;
        var s = picked ? 0.86f : 1f;
        b.AddSphere(1.15f * s, 10, 7, dark, ModelKit.TRS(new Vector3(0, 2.55f, 0), Vector3.Zero, new Vector3(1.1f, 0.85f, 1.1f)));
        b.AddSphere(0.85f * s, 9, 6, light, ModelKit.At(0.7f * s, 2.75f, 0.35f * s));
        b.AddSphere(0.8f * s, 9, 6, light, ModelKit.At(-0.6f * s, 2.8f, -0.45f * s));
        b.AddSphere(0.75f * s, 9, 6, dark, ModelKit.At(-0.2f * s, 3.25f, 0.3f * s));
        for (var i = 0; i < pods; i++)
        {
            var a = i * 2.39f;
            var h = 0.7f + (i % 4) * 0.42f;
            var r = h > 1.5f ? 0.85f : 0.32f;
            var m = ModelKit.TRS(new Vector3(MathF.Cos(a) * r, h, MathF.Sin(a) * r), new Vector3(10, a * 57f, 0), new Vector3(0.19f, 0.34f, 0.19f));
            b.AddSphere(1f, 8, 6, Palette.PodRipe, m);
        }
    }

    // ---- ground and scenery -----------------------------------------------------------------------

    /// <summary>The map's sea, land, lanes, roads and scenery.</summary>
    public void BuildEnvironment()
    {
        var root = new GameObject("Environment");
        var t = root.transform;
        Line.Put(t, Vector3.Zero);
        ModelKit.Part("Sea", t, ModelKit.Mesh("map" + Key + ".sea", SeaMesh), Vector3.Zero);
        ModelKit.Part("Land", t, ModelKit.Mesh("map" + Key + ".land", LandMesh), Vector3.Zero);
        ModelKit.Part("Roads", t, ModelKit.Mesh("map" + Key + ".roads", RoadMesh), Vector3.Zero);
        var deco = new GameObject("Decoration", t).transform;
        Decorate?.Invoke(deco, new System.Random(100 + Map));
    }

    private void SeaMesh(MeshBuilder b)
    {
        b.AddPlane(700f, 700f, Water, 1, ModelKit.At(26f, -0.6f, -60f));
        var rng = new System.Random(40 + Map);
        for (var i = 0; i < 140; i++)
        {
            var x = -160f + (float)rng.NextDouble() * 380f;
            var z = -280f + (float)rng.NextDouble() * 420f;
            if (x > West - 6 && x < East + 6 && z > South - 6 && z < North + 6) continue;
            b.AddBox(new Vector3(2.4f + (float)rng.NextDouble() * 2f, 0.02f, 0.35f), WaterLight, ModelKit.At(x, -0.55f, z));
        }
    }

    private void LandMesh(MeshBuilder b)
    {
        var s = ShoreWidth;
        b.AddBox(new Vector3(East - West + 2 * s, 1.0f, North - South + 2 * s), Shore, ModelKit.At((East + West) * 0.5f, -0.52f, (North + South) * 0.5f));
        Ground.Tiles(b, West, South, East, North, 6f, Grass, GrassAlt, -0.01f);
        Bed(b, -3.5f, -3f, 33.5f, 27f);
        Bed(b, 36.5f, -3f, 73.5f, 27f);
        Ground.Slab(b, 18f, -48.5f, 52f, -13f, 0.03f, 0.08f, Yard.Shade(0.95f));
        Ground.Slab(b, 22f, -56f, 52f, -48f, 0.035f, 0.08f, Yard.Shade(0.88f));
        for (var bay = 1; bay <= 3; bay++)
        {
            var p = L.Bay(bay);
            b.AddBox(new Vector3(0.25f, 0.02f, 6.5f), Palette.LaneMark, ModelKit.At(p.X - 2.6f, 0.05f, p.Z));
            b.AddBox(new Vector3(0.25f, 0.02f, 6.5f), Palette.LaneMark, ModelKit.At(p.X + 2.6f, 0.05f, p.Z));
        }
        // The workers' lane and the paths between the beds.
        Ground.Ribbon(b, new Vector2[] { new(-7f, -6.2f), new(72f, -6.2f) }, 2.6f, Path, 0.05f);
        Ground.Ribbon(b, new Vector2[] { new(35f, -2f), new(35f, 28f) }, 2.4f, Path, 0.05f);
        Ground.Ribbon(b, new Vector2[] { new(-3.5f, 29f), new(73.5f, 29f) }, 2f, Path, 0.05f);
        Terrain?.Invoke(b);
    }

    private void Bed(MeshBuilder b, float x0, float z0, float x1, float z1)
    {
        Ground.Slab(b, x0, z0, x1, z1, 0.04f, 0.1f, SoilAlt);
        for (var z = z0 + 1.5f; z < z1 - 0.5f; z += 3f)
            b.AddBox(new Vector3(x1 - x0 - 1.2f, 0.06f, 1.2f), Soil, ModelKit.At((x0 + x1) * 0.5f, 0.07f, z));
    }

    private const float RoadTop = 0.06f;

    // The lanes and roads the vehicles drive on are where the line needs them, on every map.
    private void RoadMesh(MeshBuilder b)
    {
        Ground.Ribbon(b, new Vector2[] { new(-3.5f, -10f), new(73.5f, -10f) }, 3.6f, Lane, RoadTop);
        Ground.Ribbon(b, new Vector2[] { new(-3.5f, -15f), new(73.5f, -15f) }, 3.6f, Lane, RoadTop);
        Ground.Ribbon(b, new Vector2[] { new(-3.5f, -10f), new(-5.6f, -11.2f), new(-5.6f, -13.8f), new(-3.5f, -15f) }, 3.6f, Lane, RoadTop);
        Ground.Ribbon(b, new Vector2[] { new(73.5f, -10f), new(75.6f, -11.2f), new(75.6f, -13.8f), new(73.5f, -15f) }, 3.6f, Lane, RoadTop);
        Ground.Dashes(b, new Vector2[] { new(-3f, -10f), new(73f, -10f) }, 3f, 1.2f, 0.14f, Lane.Shade(0.85f), RoadTop + 0.01f);
        Ground.Dashes(b, new Vector2[] { new(-3f, -15f), new(73f, -15f) }, 3f, 1.2f, 0.14f, Lane.Shade(0.85f), RoadTop + 0.01f);
        var mid = (0f + L.ExitRoadX) * 0.5f;
        Ground.Ribbon(b, new Vector2[] { new(mid, -56f), new(mid, South - ShoreWidth) }, 10.5f, Palette.Road, RoadTop);
        Ground.Ribbon(b, new Vector2[] { new(-4f, L.EntryLaneZ), new(58f, L.EntryLaneZ) }, 4f, Palette.Road, RoadTop);
        Ground.Ribbon(b, new Vector2[] { new(-4f, L.ExitLaneZ), new(50f, L.ExitLaneZ) }, 4f, Palette.Road, RoadTop);
        Ground.Dashes(b, new Vector2[] { new(mid, -66f), new(mid, South - ShoreWidth) }, 4f, 2f, 0.25f, Palette.LaneMark, RoadTop + 0.02f);
        Ground.Dashes(b, new Vector2[] { new(16f, (L.EntryLaneZ + L.ExitLaneZ) * 0.5f), new(50f, (L.EntryLaneZ + L.ExitLaneZ) * 0.5f) }, 3f, 1.5f, 0.22f, Palette.HazardYellow, RoadTop + 0.02f);
        Ground.Kerbs(b, new Vector2(mid, -64f), new Vector2(mid, South), 10.8f, Palette.Kerb, RoadTop);
    }

    /// <summary>Whether a point is taken by the line, its roads or the map's own reserved ground.</summary>
    public bool Busy(float x, float z)
    {
        if (x > -8f && x < 78f && z > -18f && z < 31f) return true;
        if (x > 15f && x < 56f && z > -66f && z < -12f) return true;
        if (x > -12f && x < 60f && z > -66f && z < -54f) return true;
        if (x > -13f && x < 6f && z < -50f) return true;
        var m = MilkPlace.Local(new Vector3(x, 0f, z));
        if (m.X > 4f && m.X < 76f && m.Z > -132f && m.Z < -60f) return true; // the milk line: pasture, factory, roads and toll
        if (x < 22f && z > -47f && z < -33f) return true; // the free-coin car's way in and out
        return Reserved?.Invoke(x, z) ?? false;
    }

    // ---- helpers for the layouts ---------------------------------------------------------------------

    /// <summary>Scatters <paramref name="count"/> copies of a mesh over free land.</summary>
    public void Scatter(Transform parent, System.Random rng, Mesh mesh, string name, int count, float minScale, float maxScale)
    {
        var placed = 0;
        for (var tries = 0; placed < count && tries < count * 30; tries++)
        {
            var x = West + 2f + (float)rng.NextDouble() * (East - West - 4f);
            var z = South + 3f + (float)rng.NextDouble() * (North - South - 6f);
            if (Busy(x, z)) continue;
            var s = minScale + (float)rng.NextDouble() * (maxScale - minScale);
            var go = Part(parent, name, mesh, new Vector3(x, 0, z), (float)rng.NextDouble() * 360f);
            go.transform.localScale = new Vector3(s);
            placed++;
        }
    }

    public static GameObject Part(Transform parent, string name, Mesh mesh, Vector3 at, float yaw) =>
        ModelKit.Part(name, parent, mesh, at, new Vector3(0, yaw, 0));

    public static void Place(Transform parent, string name, string prefab, Vector3 at, float yaw)
    {
        var go = Object.Instantiate(Resources.Load<Prefab>(prefab), parent);
        if (go == null) return;
        go.name = name;
        go.transform.position = at;
        go.transform.rotation = VectorMath.Euler(0, yaw, 0);
    }

    /// <summary>
    /// The camera's edge markers (left, right, up, down) in the world: the map's, turned with the
    /// line and sorted again by the side of the screen they end up on (the camera looks north-east,
    /// so screen x follows x − z and screen y follows x + z).
    /// </summary>
    public (Vector3 Left, Vector3 Right, Vector3 Up, Vector3 Down) Edges()
    {
        // The milk line's corners too, wherever the map puts it.
        var milk = new[] { new Vector3(0f, 0f, -56f), new Vector3(80f, 0f, -56f), new Vector3(0f, 0f, -136f), new Vector3(80f, 0f, -136f) };
        var marks = EdgeMarks.Concat(milk.Select(MilkPlace.P)).Select(Line.P).ToArray();
        Vector3 By(Func<Vector3, float> key, bool max)
        {
            var best = marks[0];
            foreach (var m in marks)
                if (max ? key(m) > key(best) : key(m) < key(best)) best = m;
            return best;
        }
        static float ScreenX(Vector3 v) => v.X - v.Z;
        static float ScreenY(Vector3 v) => v.X + v.Z;
        return (By(ScreenX, false), By(ScreenX, true), By(ScreenY, true), By(ScreenY, false));
    }

    /// <summary>The layout of a map after the first, or null.</summary>
    public static MapLayout? For(int map) => map switch
    {
        1 => Map1Layout.Layout,
        2 => Map2Layout.Layout,
        3 => Map3Layout.Layout,
        _ => null,
    };
}
