using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Art.Models;
using L = CocoaWorks.Game.Scenes.Map0Layout;
using Object = CocoaWorks.Engine.Object;

namespace CocoaWorks.Game.Scenes;

/// <summary>
/// Map 0's ground and scenery: the sea, the sandy shore, the tiled grass, the plantation's beds,
/// the dirt paths, the roads with lane marks, the bridge, and trees, bushes, rocks, huts and
/// fences. All of it is static: a few merged meshes plus shared decoration meshes.
/// </summary>
public static class Map0Environment
{
    private const float RoadTop = 0.06f;

    public static void Build()
    {
        var root = new GameObject("Environment");
        var t = root.transform;
        ModelKit.Part("Sea", t, Sea, Vector3.Zero);
        ModelKit.Part("Island", t, Island, Vector3.Zero);
        ModelKit.Part("Paths", t, Paths, Vector3.Zero);
        ModelKit.Part("Roads", t, Roads, Vector3.Zero);
        Decorate(t);
    }

    private static Mesh Sea => ModelKit.Mesh("map0.sea", b =>
    {
        b.AddPlane(700f, 700f, Palette.Water, 1, ModelKit.At(26f, -0.6f, -60f));
        // Light ripples on the water.
        var rng = new System.Random(5);
        for (var i = 0; i < 160; i++)
        {
            var x = -160f + (float)rng.NextDouble() * 380f;
            var z = -280f + (float)rng.NextDouble() * 420f;
            if (x > L.IslandWest - 6 && x < L.IslandEast + 6 && z > L.IslandSouth - 6 && z < L.IslandNorth + 6) continue;
            b.AddBox(new Vector3(2.4f + (float)rng.NextDouble() * 2f, 0.02f, 0.35f), Palette.WaterLight, ModelKit.At(x, -0.55f, z));
        }
    });

    private static Mesh Island => ModelKit.Mesh("map0.island", b =>
    {
        var s = L.ShoreWidth;
        // The shore: a sandy slab a little larger than the grass, its edge dropping into the sea.
        b.AddBox(new Vector3(L.IslandEast - L.IslandWest + 2 * s, 1.0f, L.IslandNorth - L.IslandSouth + 2 * s), Palette.Shore,
            ModelKit.At((L.IslandEast + L.IslandWest) * 0.5f, -0.52f, (L.IslandNorth + L.IslandSouth) * 0.5f));
        b.AddBox(new Vector3(L.IslandEast - L.IslandWest + 2 * s + 3f, 0.4f, L.IslandNorth - L.IslandSouth + 2 * s + 3f), Palette.Shore.Shade(0.9f),
            ModelKit.At((L.IslandEast + L.IslandWest) * 0.5f, -0.85f, (L.IslandNorth + L.IslandSouth) * 0.5f));
        Ground.Tiles(b, L.IslandWest, L.IslandSouth, L.IslandEast, L.IslandNorth, 6f, Palette.Grass, Palette.GrassAlt, -0.01f);
        // The two plantation beds: rows of soil under the trees.
        Bed(b, -3.5f, -3f, 33.5f, 27f);
        Bed(b, 36.5f, -3f, 73.5f, 27f);
        // Paved yard around the dock and the factory, and the bay apron.
        Ground.Slab(b, 18f, -48.5f, 52f, -13f, 0.03f, 0.08f, Palette.Concrete.Shade(0.95f));
        Ground.Slab(b, 22f, -56f, 52f, -48f, 0.035f, 0.08f, Palette.Concrete.Shade(0.88f));
        for (var bay = 1; bay <= 3; bay++)
        {
            var p = L.Bay(bay);
            b.AddBox(new Vector3(0.25f, 0.02f, 6.5f), Palette.LaneMark, ModelKit.At(p.X - 2.6f, 0.05f, p.Z));
            b.AddBox(new Vector3(0.25f, 0.02f, 6.5f), Palette.LaneMark, ModelKit.At(p.X + 2.6f, 0.05f, p.Z));
        }
        // A pond in the west meadow.
        b.AddCylinder(7.5f, 0.1f, 24, Palette.Shore, ModelKit.TRS(new Vector3(-20f, 0.0f, -30f), Vector3.Zero, new Vector3(1.3f, 1f, 1f)));
        b.AddCylinder(6.2f, 0.12f, 24, Palette.Water, ModelKit.TRS(new Vector3(-20f, 0.02f, -30f), Vector3.Zero, new Vector3(1.3f, 1f, 1f)));
    });

    private static void Bed(MeshBuilder b, float x0, float z0, float x1, float z1)
    {
        Ground.Slab(b, x0, z0, x1, z1, 0.04f, 0.1f, Palette.SoilAlt);
        for (var z = z0 + 1.5f; z < z1 - 0.5f; z += 3f)
            b.AddBox(new Vector3(x1 - x0 - 1.2f, 0.06f, 1.2f), Palette.Soil, ModelKit.At((x0 + x1) * 0.5f, 0.07f, z));
    }

    private static Mesh Paths => ModelKit.Mesh("map0.paths", b =>
    {
        // The workers' lane along the submit points, and the paths to the huts.
        Ground.Ribbon(b, new Vector2[] { new(-7f, -6.2f), new(72f, -6.2f) }, 2.6f, Palette.DirtPath, 0.05f);
        Ground.Ribbon(b, new Vector2[] { new(-5f, -6f), new(-9f, -1f), new(-14f, 2f) }, 2.2f, Palette.DirtPath, 0.05f);
        Ground.Ribbon(b, new Vector2[] { new(72f, -6f), new(76f, -3f), new(80f, 2f) }, 2.2f, Palette.DirtPath, 0.05f);
        Ground.Ribbon(b, new Vector2[] { new(35f, -2f), new(35f, 28f) }, 2.4f, Palette.DirtPath, 0.05f);
        Ground.Ribbon(b, new Vector2[] { new(-3.5f, 29f), new(73.5f, 29f) }, 2f, Palette.DirtPath, 0.05f);
    });

    private static Mesh Roads => ModelKit.Mesh("map0.roads", b =>
    {
        // The forklifts' loop: the lane along the submit points, the queue lane to the dock, the turns at both ends.
        var lane = Palette.Gravel;
        Ground.Ribbon(b, new Vector2[] { new(-3.5f, -10f), new(73.5f, -10f) }, 3.6f, lane, RoadTop);
        Ground.Ribbon(b, new Vector2[] { new(-3.5f, -15f), new(73.5f, -15f) }, 3.6f, lane, RoadTop);
        Ground.Ribbon(b, new Vector2[] { new(-3.5f, -10f), new(-5.6f, -11.2f), new(-5.6f, -13.8f), new(-3.5f, -15f) }, 3.6f, lane, RoadTop);
        Ground.Ribbon(b, new Vector2[] { new(73.5f, -10f), new(75.6f, -11.2f), new(75.6f, -13.8f), new(73.5f, -15f) }, 3.6f, lane, RoadTop);
        Ground.Dashes(b, new Vector2[] { new(-3f, -10f), new(73f, -10f) }, 3f, 1.2f, 0.14f, Palette.Gravel.Shade(0.85f), RoadTop + 0.01f);
        Ground.Dashes(b, new Vector2[] { new(-3f, -15f), new(73f, -15f) }, 3f, 1.2f, 0.14f, Palette.Gravel.Shade(0.85f), RoadTop + 0.01f);
        // Truck roads: the queue road and the exit road (one broad two-lane road), the bay lanes.
        var mid = (0f + L.ExitRoadX) * 0.5f;
        Ground.Ribbon(b, new Vector2[] { new(mid, -56f), new(mid, -146f) }, 10.5f, Palette.Road, RoadTop);
        Ground.Ribbon(b, new Vector2[] { new(mid, -146f), new(mid, -214f) }, 10.5f, Palette.Road.Shade(0.9f), RoadTop + 0.4f);
        Ground.Ribbon(b, new Vector2[] { new(-4f, L.EntryLaneZ), new(58f, L.EntryLaneZ) }, 4f, Palette.Road, RoadTop);
        Ground.Ribbon(b, new Vector2[] { new(-4f, L.ExitLaneZ), new(50f, L.ExitLaneZ) }, 4f, Palette.Road, RoadTop);
        Ground.Dashes(b, new Vector2[] { new(mid, -66f), new(mid, -212f) }, 4f, 2f, 0.25f, Palette.LaneMark, RoadTop + 0.02f);
        Ground.Dashes(b, new Vector2[] { new(16f, (L.EntryLaneZ + L.ExitLaneZ) * 0.5f), new(50f, (L.EntryLaneZ + L.ExitLaneZ) * 0.5f) }, 3f, 1.5f, 0.22f, Palette.HazardYellow, RoadTop + 0.02f);
        Ground.Kerbs(b, new Vector2(mid, -64f), new Vector2(mid, -146f), 10.8f, Palette.Kerb, RoadTop);
        // The bridge rails south of the island.
        for (var z = -150f; z > -214f; z -= 4f)
        {
            b.AddBox(new Vector3(0.3f, 0.9f, 0.3f), Palette.WoodDark, ModelKit.At(mid - 5.4f, 0.9f, z));
            b.AddBox(new Vector3(0.3f, 0.9f, 0.3f), Palette.WoodDark, ModelKit.At(mid + 5.4f, 0.9f, z));
            b.AddBox(new Vector3(0.8f, 0.8f, 0.8f), Palette.Stone, ModelKit.At(mid - 4f, -0.5f, z));
            b.AddBox(new Vector3(0.8f, 0.8f, 0.8f), Palette.Stone, ModelKit.At(mid + 4f, -0.5f, z));
        }
        b.AddBox(new Vector3(0.16f, 0.16f, 64f), Palette.Wood, ModelKit.At(mid - 5.4f, 1.35f, -182f));
        b.AddBox(new Vector3(0.16f, 0.16f, 64f), Palette.Wood, ModelKit.At(mid + 5.4f, 1.35f, -182f));
    });

    private static void Decorate(Transform t)
    {
        var deco = new GameObject("Decoration", t).transform;
        var rng = new System.Random(11);

        // Worker huts at the two ends of the plantation lane.
        Place(deco, "Hut_West", Resources.Load<Prefab>(BuildingModels.Hut), new Vector3(-14f, 0, 5f), 200f);
        Place(deco, "Hut_East", Resources.Load<Prefab>(BuildingModels.Hut), new Vector3(80f, 0, 5f), 160f);
        Place(deco, "Hut_Village1", Resources.Load<Prefab>(BuildingModels.Hut), new Vector3(-22f, 0, -58f), 120f);
        Place(deco, "Hut_Village2", Resources.Load<Prefab>(BuildingModels.Hut), new Vector3(-26f, 0, -70f), 70f);

        // Fences around the two beds.
        foreach (var (x0, x1) in new[] { (-3.5f, 33.5f), (36.5f, 73.5f) })
        {
            for (var x = x0; x < x1 - 0.5f; x += 3f)
                Mesh(deco, "Fence", BuildingModels.FencePiece, new Vector3(x, 0, 27.5f), 90f);
            for (var z = -3f; z < 27f; z += 3f)
            {
                Mesh(deco, "Fence", BuildingModels.FencePiece, new Vector3(x0, 0, z), 0f);
                Mesh(deco, "Fence", BuildingModels.FencePiece, new Vector3(x1, 0, z), 0f);
            }
        }

        // Palms along the shore, round trees and pines in the meadows, bushes and rocks here and there.
        for (var x = L.IslandWest + 3f; x < L.IslandEast; x += 9f)
        {
            Mesh(deco, "Palm", BuildingModels.Palm, new Vector3(x + (float)rng.NextDouble() * 3f, 0, L.IslandNorth - 1.5f), (float)rng.NextDouble() * 360f);
            if (x < -8f || x > 10f)
                Mesh(deco, "Palm", BuildingModels.Palm, new Vector3(x + (float)rng.NextDouble() * 3f, 0, L.IslandSouth + 1.5f), (float)rng.NextDouble() * 360f);
        }
        for (var z = L.IslandSouth + 8f; z < L.IslandNorth; z += 10f)
        {
            Mesh(deco, "Palm", BuildingModels.Palm, new Vector3(L.IslandWest + 1.5f, 0, z), (float)rng.NextDouble() * 360f);
            Mesh(deco, "Palm", BuildingModels.Palm, new Vector3(L.IslandEast - 1.5f, 0, z + 4f), (float)rng.NextDouble() * 360f);
        }
        Scatter(deco, rng, BuildingModels.RoundTree, "Tree", 34, 2.5f);
        Scatter(deco, rng, BuildingModels.Pine, "Pine", 26, 2.2f);
        Scatter(deco, rng, BuildingModels.Bush, "Bush", 60, 1.2f);
        Scatter(deco, rng, BuildingModels.FlowerBush, "Flowers", 40, 1f);
        Scatter(deco, rng, BuildingModels.Rock, "Rock", 24, 1.2f);

        // A low hedge between the forklift lanes, broken where the dock is.
        for (var x = -1f; x < 72f; x += 2.2f)
        {
            if (x > 27f && x < 43f) continue;
            Mesh(deco, "Hedge", BuildingModels.Hedge, new Vector3(x, 0, -12.5f), (float)rng.NextDouble() * 40f);
        }
        // Flower beds along the workers' lane and a sign at each end of the plantation.
        for (var x = 24f; x < 46f; x += 2.6f)
            Mesh(deco, "Flowers", BuildingModels.FlowerBush, new Vector3(x, 0, -4.1f), (float)rng.NextDouble() * 360f);
        Mesh(deco, "Sign", BuildingModels.Signboard, new Vector3(35f, 0, -3.4f), 180f);
        // Lamps along the truck road, crates in the yard, boats at the shore.
        for (var z = -70f; z > -140f; z -= 12f)
            Mesh(deco, "Lamp", BuildingModels.Lamp, new Vector3(3.5f, 0, z), 180f);
        Mesh(deco, "Crates", BuildingModels.CrateStack, new Vector3(20f, 0, -18f), 20f);
        Mesh(deco, "Crates", BuildingModels.CrateStack, new Vector3(50f, 0, -19f), -30f);
        Mesh(deco, "Crates", BuildingModels.CrateStack, new Vector3(53f, 0, -40f), 80f);
        Mesh(deco, "Boat", BuildingModels.Boat, new Vector3(-42f, -0.3f, -20f), 20f);
        Mesh(deco, "Boat", BuildingModels.Boat, new Vector3(94f, -0.3f, -60f), -40f);
    }

    /// <summary>Keeps scenery off the plantation, the roads and the buildings.</summary>
    private static bool Busy(float x, float z)
    {
        if (x > -8f && x < 78f && z > -18f && z < 31f) return true;            // plantation, lanes, dock
        if (x > 15f && x < 56f && z > -66f && z < -12f) return true;          // factory, yard, bays
        if (x > -12f && x < 60f && z > -66f && z < -54f) return true;         // bay lanes, toll
        if (x > -13f && x < 6f && z < -50f) return true;                      // truck roads
        if (x > -32f && x < -8f && z > -42f && z < -18f) return true;          // pond
        if (x > 4f && x < 79f && z > -132f && z < -56f) return true;          // milk line
        if (x > -18f && x < -10f && z > -2f && z < 12f) return true;           // west hut
        if (x > 74f && x < 86f && z > -2f && z < 12f) return true;             // east hut
        return false;
    }

    private static void Scatter(Transform parent, System.Random rng, Mesh mesh, string name, int count, float maxScale)
    {
        var placed = 0;
        for (var tries = 0; placed < count && tries < count * 30; tries++)
        {
            var x = L.IslandWest + 2f + (float)rng.NextDouble() * (L.IslandEast - L.IslandWest - 4f);
            var z = L.IslandSouth + 3f + (float)rng.NextDouble() * (L.IslandNorth - L.IslandSouth - 6f);
            if (Busy(x, z)) continue;
            var s = 0.8f + (float)rng.NextDouble() * (maxScale - 0.8f) * 0.5f;
            var go = Mesh(parent, name, mesh, new Vector3(x, 0, z), (float)rng.NextDouble() * 360f);
            go.transform.localScale = new Vector3(s);
            placed++;
        }
    }

    private static GameObject Mesh(Transform parent, string name, Mesh mesh, Vector3 at, float yaw) =>
        ModelKit.Part(name, parent, mesh, at, new Vector3(0, yaw, 0));

    private static void Place(Transform parent, string name, Prefab? prefab, Vector3 at, float yaw)
    {
        var go = Object.Instantiate(prefab, parent);
        if (go == null) return;
        go.name = name;
        go.transform.position = at;
        go.transform.rotation = VectorMath.Euler(0, yaw, 0);
    }
}
