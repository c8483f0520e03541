/*
 * Places the surroundings of the line and gives the scripts that bring them to life their points.
 * The static tables hold layout coordinates, and the helpers that Build calls convert them with
 * the frame's P or Put, so a moved or turned line carries them along. No helper uses another's
 * result; each leaves its objects at the top level of the scene and attaches its script once the
 * points below it are made.
 */
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Art.Models;
using CocoaWorks.Game.Features.FreeCoins;
using CocoaWorks.Game.Features.Office;
using L = CocoaWorks.Game.Scenes.Map0Layout;

namespace CocoaWorks.Game.Scenes;

/// <summary>
/// Map 0's ambient part: the office east of the factory, the walking paths of the visitors and
/// the managers' figures, the free-coin car's road and parking place, and the flower beds.
/// </summary>
public static class Map0Office
{
    /// <summary>The office stands west of the factory hall, its door facing the camera.</summary>
    public static readonly Vector3 Office = new(17f, 0f, -28f);
    /// <summary>
    /// Works out to (15, 0, -27). Static fields are set in the order they are written, so this has
    /// to stay below Office, or it would be computed from a zero vector.
    /// </summary>
    public static readonly Vector3 OfficeFocus = Office + new Vector3(-2f, 0f, 1f);
    public const string OfficeZoom = "13";

    /// <summary>Way in (5 points) over the grass from the west shore, then way out (8 points); the car parks before the office.</summary>
    public static readonly Vector3[] CarPath =
    {
        new(-44f, 0f, -40f), new(-26f, 0f, -39f), new(-10f, 0f, -37.5f), new(4f, 0f, -37f), new(15f, 0f, -37f),
        new(20f, 0f, -38.5f), new(16f, 0f, -42f), new(6f, 0f, -43f), new(-6f, 0f, -43.5f), new(-18f, 0f, -43f), new(-28f, 0f, -42f), new(-36f, 0f, -41f), new(-46f, 0f, -40f),
    };

    /// <summary>The thirteen walking paths: visitors on 1 and 3, the managers' figures on 4 to 13.</summary>
    public static readonly Vector3[][] Paths =
    {
        new Vector3[] { new(-2f, 0f, -3.5f), new(24f, 0f, -3.5f), new(46f, 0f, -3.5f) },
        new Vector3[] { new(46f, 0f, -3.5f), new(60f, 0f, -3.5f), new(72f, 0f, -3.5f) },
        new Vector3[] { new(9f, 0f, -21f), new(6f, 0f, -30f), new(9f, 0f, -44f) },
        new Vector3[] { new(18f, 0f, -17.5f), new(24f, 0f, -18f), new(28f, 0f, -19f), new(26f, 0f, -21f) },
        new Vector3[] { new(12f, 0f, -33.5f), new(21f, 0f, -33.5f) },
        new Vector3[] { new(23.5f, 0f, -24f), new(23.5f, 0f, -32f) },
        new Vector3[] { new(24.5f, 0f, -38f), new(24.5f, 0f, -44f), new(21f, 0f, -47f) },
        new Vector3[] { new(16f, 0f, -53f), new(26f, 0f, -53f) },
        new Vector3[] { new(28f, 0f, -3.5f), new(40f, 0f, -3.5f) },
        new Vector3[] { new(36f, 0f, -92f), new(42f, 0f, -90f), new(48f, 0f, -92f), new(54f, 0f, -94f) },
        new Vector3[] { new(60f, 0f, -98f), new(60f, 0f, -108f) },
        new Vector3[] { new(38f, 0f, -112f), new(46f, 0f, -112f) },
        new Vector3[] { new(54f, 0f, -116f), new(62f, 0f, -116f) },
    };

    /// <summary>Flower beds at the office's corners.</summary>
    public static readonly Vector3[] FlowerBeds =
    {
        new(10.5f, 0f, -31f), new(10.5f, 0f, -33f), new(21.5f, 0f, -36.5f), new(19.5f, 0f, -36.5f),
        new(10.5f, 0f, -25f), new(12.5f, 0f, -23f), new(19.5f, 0f, -23f), new(21.5f, 0f, -23f),
    };

    /// <summary>The office and its surroundings, placed in the map's frame of the line.</summary>
    public static void Build(LineFrame f)
    {
        // Runs before BuildOffice and BuildCar, which load their prefabs by paths that
        // AmbientModels defines.
        AmbientModels.Register();
        BuildOffice(f);
        BuildWalkers(f);
        BuildCar(f);
        BuildDecoration(f);
        BuildBottleneckMarker(f);
    }

    private static void BuildBottleneckMarker(LineFrame f)
    {
        var root = new GameObject("BottleneckMarker");
        // The target spots have a root of their own, so moving the marker does not drag them
        // along. Spot converts the point with its offset already added, so a sideways shift such
        // as the plantation's -6 in Z turns with the frame.
        var spots = new GameObject("BottleneckSpots");
        Transform Spot(string name, Vector3 at)
        {
            var s = new GameObject(name, spots.transform);
            s.transform.position = f.P(at);
            return s.transform;
        }
        // The mesh hangs under a separate node, so the script can move the arrow without moving
        // the marker's root.
        var arrow = ModelKit.Node("Arrow", root.transform, Vector3.Zero);
        ModelKit.Part("Mesh", arrow.transform, AmbientModels.MarkerArrow, Vector3.Zero);
        root.AddComponent(new BottleneckMarker
        {
            plantation = Spot("Plantation", L.PlantationFocus + new Vector3(0f, 7f, -6f)),
            production = Spot("Production", L.Factory + new Vector3(2.5f, 9f, 0f)),
            office = Spot("Office", Office + new Vector3(0f, 11f, 0f)),
            arrow = arrow.transform,
        });
    }

    private static void BuildOffice(LineFrame f)
    {
        var go = new GameObject("Office");
        f.Put(go.transform, Office);
        // Centred 3 up and 6 high, the tap box stands exactly on the ground.
        ModelKit.Clickable(go, new Vector3(0f, 3f, 0f), new Vector3(7.6f, 6f, 6.6f));
        // The five looks differ only in the digit appended to the OfficeLook path, from 1 to 5.
        var office = new OfficeScript
        {
            Fbx_L1 = Resources.Load<Prefab>(AmbientModels.OfficeLook + 1),
            Fbx_L2 = Resources.Load<Prefab>(AmbientModels.OfficeLook + 2),
            Fbx_L3 = Resources.Load<Prefab>(AmbientModels.OfficeLook + 3),
            Fbx_L4 = Resources.Load<Prefab>(AmbientModels.OfficeLook + 4),
            Fbx_L5 = Resources.Load<Prefab>(AmbientModels.OfficeLook + 5),
        };
        var focus = new GameObject(OfficeZoom);
        focus.transform.position = f.P(OfficeFocus);
        office.target = focus.transform;
        // The effect gets its own object at the office's place instead of hanging under it, so
        // hiding or changing the office object leaves it alone.
        var fx = new GameObject("OfficeEffects");
        f.Put(fx.transform, Office);
        office.par = ModelKit.Effect("UpgradeEffect", fx.transform, new Vector3(0, 5f, 0), Palette.Gold, Palette.BoxRed, 0.6f, 8f, 1.3f, 50, gravity: -6f);
        office.par.coneAngle = 60f;
        office.par.shapeRadius = 4f;
        go.AddComponent(office);
    }

    private static void BuildWalkers(LineFrame f)
    {
        var root = new GameObject("NpcPaths");
        for (var i = 0; i < Paths.Length; i++)
        {
            // Names count from 1 and the table from 0, so Paths[3] becomes Path_4. Inserting a row
            // in the middle renumbers the paths after it and so changes who walks where.
            var set = new GameObject("Path_" + (i + 1), root.transform);
            for (var j = 0; j < Paths[i].Length; j++)
            {
                var p = new GameObject("P" + j, set.transform);
                p.transform.position = f.P(Paths[i][j]);
            }
        }
        new GameObject("Npcs").AddComponent(new NpcParents { submitPoint = root.transform });
    }

    private static void BuildCar(LineFrame f)
    {
        var points = new GameObject("FreeCoinCarPath");
        for (var i = 0; i < CarPath.Length; i++)
        {
            var p = new GameObject("P" + i, points.transform);
            p.transform.position = f.P(CarPath[i]);
        }
        // Without a loaded prefab an empty object stands in, and it still gets the tap box, the
        // path and the sparkle.
        var car = Engine.Object.Instantiate(Resources.Load<Prefab>(AmbientModels.FreeCoinCar), null) ?? new GameObject("free_coin_car");
        car.name = "FreeCoinCar";
        ModelKit.Clickable(car, new Vector3(0f, 1.2f, 0f), new Vector3(2.4f, 2.6f, 4f));
        var script = new FreeCoinCarScript { pathPoint = points.transform };
        script.Par_1 = ModelKit.Effect("Sparkle", car.transform, new Vector3(0f, 2.6f, 0f), Palette.Gold, Palette.White, 0.25f, 1.8f, 0.9f, 0, rate: 10f, gravity: 1f);
        script.Par_1.shapeRadius = 1.2f;
        car.AddComponent(script);

        var keys = new GameObject("WayPointKey");
        var farmer = new GameObject("FarmerPoint", keys.transform);
        farmer.transform.position = f.P(L.Farmers);
        var carPoint = new GameObject("CarPoint", keys.transform);
        // ArrivalPoints counts the points of the way in, so the last of them has that index less
        // one: with five, CarPath[4], which is (15, 0, -37). If the way in gets longer or shorter,
        // the constant has to follow.
        carPoint.transform.position = f.P(CarPath[FreeCoinCarScript.ArrivalPoints - 1]);
        keys.AddComponent(new WayPointKey { farmerPoint = farmer.transform, carPoint = carPoint.transform });
    }

    private static void BuildDecoration(LineFrame f)
    {
        var go = new GameObject("FlowerBeds");
        // Starting from the first bed instead of zero keeps the origin out of the box; the table
        // must hold at least one bed.
        var min = f.P(FlowerBeds[0]);
        var max = min;
        // Limits are taken after conversion, because a turned frame can swap which bed is the
        // outermost on an axis. In an unturned frame at the origin they are x 10.5 to 21.5 and z
        // -36.5 to -23, which the margin of 1 widens to 9.5 to 22.5 and -37.5 to -22 before the
        // draw offset.
        foreach (var p in FlowerBeds)
        {
            min = Vector3.Min(min, f.P(p));
            max = Vector3.Max(max, f.P(p));
        }
        // The beds' box for the view test (kept off the colliders, so taps and rays pass through).
        var bounds = Bounds.FromMinMax(min + DrawInstance.Offset - new Vector3(1f, 0f, 1f), max + DrawInstance.Offset + new Vector3(1f, 1f, 1f));
        // The bed objects only mark positions and have no mesh of their own; the one mesh and
        // material sit on the DrawInstance of their parent.
        for (var i = 0; i < FlowerBeds.Length; i++)
        {
            var p = new GameObject("Bed_" + i, go.transform);
            p.transform.position = f.P(FlowerBeds[i]);
        }
        go.AddComponent(new DrawInstance { instanceMesh = AmbientModels.FlowerBed, instanceMat = ModelKit.Shared, bounds = bounds });
    }
}
