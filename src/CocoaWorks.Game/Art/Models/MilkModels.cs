/*
 * Builds the milk line's shapes from coloured primitives, with y up and most standing models
 * resting on y 0. Mesh properties and methods pass a key and a build callback to ModelKit.Mesh;
 * some are public so that other code can place them directly. Register covers the models that are
 * made as whole GameObjects by path: the worker and the truck go through the shared builders in
 * PeopleModels and VehicleModels, the pickup is assembled here part by part, and the pack and box
 * are wrapped by Single. Levels of milk are shown by scaling a separate mesh whose origin is at
 * its bottom.
 */
using System.Numerics;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Art.Models;

/// <summary>
/// The milk line's models: cows in their full and milked looks, the milk worker, the pickup with
/// its milk tank, the milk truck, the milk factory and its tanks, the milk chocolate packs and
/// boxes, the lock signs and the pasture's props.
/// </summary>
public static class MilkModels
{
    public const string MilkWorker = "FBX/People/milk_worker";
    public const string Pickup = "FBX/Car/truck_milk_pk";
    public const string MilkTruck = "FBX/Car/truck_milk";
    public const string Pack = "FBX/Item/mc_pack";
    public const string Box = "FBX/Item/mc_box";

    /// <summary>
    /// Keep these colours above MilkTruckLook: static initialisers run in the order they are
    /// written, and that field reads Sky and Milk. Moved below it, they would still hold default
    /// values when it is built.
    /// </summary>
    public static readonly Color Cow = Color.Hex("#FFFFFF");
    public static readonly Color CowPatch = Color.Hex("#3E2723");
    public static readonly Color Milk = Color.Hex("#F7F7F2");
    public static readonly Color Barn = Color.Hex("#D35400");
    public static readonly Color PickupGreen = Color.Hex("#27AE60");
    public static readonly Color Sky = Color.Hex("#29B6F6");
    public static readonly Color Udder = Color.Hex("#F8BBD0");
    public static readonly Color Hay = Color.Hex("#E6C35C");

    public static void Register()
    {
        // The lambdas read MilkCan, PackMesh and BoxMesh only when a model is built, so
        // registering creates no mesh.
        ModelKit.Register(MilkWorker, p => PeopleModels.Figure("milk_worker", p, Sky, hat: false, MilkCan, PeopleModels.FarmerController));
        ModelKit.Register(Pickup, BuildPickup);
        ModelKit.Register(MilkTruck, BuildMilkTruck);
        ModelKit.Register(Pack, p => Single("mc_pack", p, PackMesh));
        ModelKit.Register(Box, p => Single("mc_box", p, BoxMesh));
    }

    /// <summary>
    /// The mesh sits on a child named "Mesh" rather than on the root, unlike the factory goods in
    /// ItemModels, which draw from the root itself.
    /// </summary>
    private static GameObject Single(string name, Transform? parent, Mesh mesh)
    {
        var root = ModelKit.Root(name, parent);
        ModelKit.Part("Mesh", root.transform, mesh, Vector3.Zero);
        return root;
    }

    // ---- pasture --------------------------------------------------------------------------------

    /// <summary>The milk can a milk worker carries.</summary>
    public static Mesh MilkCan => ModelKit.Mesh("milk.can", b =>
    {
        // Stacked from the centre of the can: the body ends at 0.18, the shoulder runs from there
        // to 0.28, and the milk-coloured lid covers 0.27 to 0.33. The origin is mid-body, so a can
        // stands on a surface only when lifted by 0.18.
        b.AddCylinder(0.17f, 0.36f, 10, Palette.Steel);
        b.AddFrustum(0.17f, 0.1f, 0.1f, 10, Palette.Steel, ModelKit.At(0, 0.23f, 0));
        b.AddCylinder(0.11f, 0.06f, 10, Milk, ModelKit.At(0, 0.3f, 0));
        b.AddBox(new Vector3(0.36f, 0.04f, 0.04f), Palette.MachineDark, ModelKit.At(0, 0.33f, 0));
    });

    /// <summary>
    /// Shared by both cows, so body, legs and tail match and only the udder differs. The cow faces
    /// +z: the head goes at positive z and the tail at negative z.
    /// </summary>
    private static void CowBody(MeshBuilder b, bool full)
    {
        b.AddBox(new Vector3(1.0f, 0.8f, 1.9f), Cow, ModelKit.At(0, 1.05f, 0));
        // The patches are boxes sunk into the body that show where they stick out: this one passes
        // the right side by 0.06, the next one the left side by 0.02.
        b.AddBox(new Vector3(1.02f, 0.5f, 0.6f), CowPatch, ModelKit.At(0.05f, 1.2f, 0.35f));
        b.AddBox(new Vector3(0.6f, 0.45f, 0.5f), CowPatch, ModelKit.At(-0.22f, 1.28f, -0.55f));
        foreach (var (x, z) in new[] { (-0.35f, 0.7f), (0.35f, 0.7f), (-0.35f, -0.7f), (0.35f, -0.7f) })
        {
            b.AddBox(new Vector3(0.22f, 0.65f, 0.22f), Cow, ModelKit.At(x, 0.33f, z));
            b.AddBox(new Vector3(0.24f, 0.12f, 0.24f), CowPatch, ModelKit.At(x, 0.06f, z));
        }
        b.AddBox(new Vector3(0.08f, 0.55f, 0.08f), Cow, ModelKit.TRS(new Vector3(0, 1.0f, -1.0f), new Vector3(-20, 0, 0), Vector3.One));
        b.AddBox(new Vector3(0.14f, 0.14f, 0.14f), CowPatch, ModelKit.At(0, 0.72f, -1.08f));
        if (full)
        {
            b.AddSphere(0.3f, 10, 6, Udder, ModelKit.TRS(new Vector3(0, 0.55f, -0.35f), Vector3.Zero, new Vector3(1f, 0.7f, 1.1f)));
            // Remainder and whole-number division turn i into a 2 by 2 grid: i = 3 gives x 0.1 and
            // z -0.25. The teats reach down to 0.29, below the udder's lowest point at 0.34.
            for (var i = 0; i < 4; i++)
                b.AddCylinder(0.05f, 0.14f, 6, Udder, ModelKit.At(-0.1f + 0.2f * (i % 2), 0.36f, -0.45f + 0.2f * (i / 2)));
        }
        else b.AddSphere(0.18f, 8, 5, Udder, ModelKit.TRS(new Vector3(0, 0.62f, -0.35f), Vector3.Zero, new Vector3(1f, 0.5f, 1f)));
    }

    /// <summary>
    /// Pitch is in degrees about the neck point (0, 1.45, 1.05); a positive value lowers the
    /// muzzle. CowFull passes -8 and CowEmpty 38.
    /// </summary>
    private static void CowHead(MeshBuilder b, float pitch)
    {
        var m = ModelKit.TRS(new Vector3(0, 1.45f, 1.05f), new Vector3(pitch, 0, 0), Vector3.One);
        // The part's own offset comes first in the product, then the head's transform, so the
        // parts turn together about the neck. Swapping the factors would pitch each box in place
        // and leave the head's pieces in the wrong spots.
        void Add(Vector3 size, Color c, Vector3 at) => b.AddBox(size, c, ModelKit.At(at) * m);
        Add(new Vector3(0.62f, 0.6f, 0.6f), Cow, new Vector3(0, 0, 0.15f));
        Add(new Vector3(0.56f, 0.32f, 0.26f), Udder, new Vector3(0, -0.18f, 0.5f));
        Add(new Vector3(0.08f, 0.08f, 0.04f), CowPatch, new Vector3(-0.16f, 0.1f, 0.46f));
        Add(new Vector3(0.08f, 0.08f, 0.04f), CowPatch, new Vector3(0.16f, 0.1f, 0.46f));
        Add(new Vector3(0.3f, 0.1f, 0.12f), Cow, new Vector3(-0.42f, 0.18f, 0.05f));
        Add(new Vector3(0.3f, 0.1f, 0.12f), Cow, new Vector3(0.42f, 0.18f, 0.05f));
        Add(new Vector3(0.08f, 0.22f, 0.08f), Palette.Shore, new Vector3(-0.2f, 0.38f, 0.05f));
        Add(new Vector3(0.08f, 0.22f, 0.08f), Palette.Shore, new Vector3(0.2f, 0.38f, 0.05f));
    }

    /// <summary>A full cow: head up, a full pink udder and a milk drop over it.</summary>
    public static Mesh CowFull => ModelKit.Mesh("milk.cow.full", b =>
    {
        CowBody(b, full: true);
        CowHead(b, -8f);
        // The sphere and the cone overlap between 2.65 and 2.75, which joins them into one drop
        // floating clear of the cow's back.
        b.AddSphere(0.2f, 10, 6, Milk, ModelKit.At(0, 2.55f, 0));
        b.AddCone(0.2f, 0.3f, 10, Milk, ModelKit.At(0, 2.8f, 0));
    });

    /// <summary>A milked cow: head down grazing, a small udder.</summary>
    public static Mesh CowEmpty => ModelKit.Mesh("milk.cow.empty", b =>
    {
        CowBody(b, full: false);
        CowHead(b, 38f);
    });

    public static Mesh BarnMesh => ModelKit.Mesh("milk.barn", b =>
    {
        b.AddBox(new Vector3(6f, 3.2f, 4.6f), Barn, ModelKit.At(0, 1.6f, 0));
        // A cone with four sides is a pyramid. It is 2.4 high and centred at 4.4, so its base
        // meets the wall tops at 3.2 and its tip is at 5.6, where the bottle starts.
        b.AddCone(4.6f, 2.4f, 4, Palette.FactoryRoof.Shade(0.85f), ModelKit.TRS(new Vector3(0, 4.4f, 0), new Vector3(0, 45, 0), new Vector3(1f, 1f, 0.78f)));
        // The front is layered towards -z so that each piece shows: the white frame reaches -2.37,
        // the smaller door -2.40 and the crossed planks -2.47. The door leaves 0.1 of frame at
        // each side and 0.15 above.
        b.AddBox(new Vector3(2.2f, 2.4f, 0.1f), Palette.White, ModelKit.At(0, 1.2f, -2.32f));
        b.AddBox(new Vector3(2.0f, 2.2f, 0.12f), Barn.Shade(0.8f), ModelKit.At(0, 1.15f, -2.34f));
        b.AddBox(new Vector3(2.6f, 0.12f, 0.14f), Palette.White, ModelKit.TRS(new Vector3(0, 1.2f, -2.4f), new Vector3(0, 0, 42), Vector3.One));
        b.AddBox(new Vector3(2.6f, 0.12f, 0.14f), Palette.White, ModelKit.TRS(new Vector3(0, 1.2f, -2.4f), new Vector3(0, 0, -42), Vector3.One));
        // A milk bottle on the roof says what the barn is for.
        b.AddCylinder(0.45f, 1.1f, 12, Milk, ModelKit.At(0, 6.1f, 0));
        b.AddFrustum(0.45f, 0.22f, 0.4f, 12, Milk, ModelKit.At(0, 6.85f, 0));
        b.AddCylinder(0.25f, 0.18f, 12, Sky, ModelKit.At(0, 7.12f, 0));
    });

    public static Mesh HayBale => ModelKit.Mesh("milk.hay", b =>
    {
        // The roll of 90 degrees lays the cylinder along x, and a centre height equal to the
        // radius rests it on the ground. The narrower core is 0.02 longer, so it shows as a darker
        // disc at both ends.
        b.AddCylinder(0.6f, 1.0f, 12, Hay, ModelKit.TRS(new Vector3(0, 0.6f, 0), new Vector3(0, 0, 90), Vector3.One));
        b.AddCylinder(0.45f, 1.02f, 12, Hay.Shade(0.85f), ModelKit.TRS(new Vector3(0, 0.6f, 0), new Vector3(0, 0, 90), Vector3.One));
    });

    public static Mesh Trough => ModelKit.Mesh("milk.trough", b =>
    {
        b.AddBox(new Vector3(2.4f, 0.5f, 0.8f), Palette.WoodDark, ModelKit.At(0, 0.3f, 0));
        // The water's top is at 0.555, just over the box's top at 0.55; any lower and the solid
        // box would hide it.
        b.AddBox(new Vector3(2.2f, 0.05f, 0.6f), Palette.Water, ModelKit.At(0, 0.53f, 0));
    });

    /// <summary>A milk submit point: a platform with milk cans.</summary>
    public static Mesh SubmitPoint => ModelKit.Mesh("milk.submit", b =>
    {
        b.AddBox(new Vector3(1.8f, 0.16f, 1.8f), Palette.Wood, ModelKit.At(0, 0.08f, 0));
        b.AddBox(new Vector3(0.12f, 1.9f, 0.12f), Palette.WoodDark, ModelKit.At(-0.85f, 0.95f, 0.8f));
        b.AddBox(new Vector3(0.9f, 0.6f, 0.08f), Sky, ModelKit.At(-0.85f, 1.75f, 0.85f));
        b.AddCylinder(0.16f, 0.36f, 10, Milk, ModelKit.At(-0.85f, 1.75f, 0.92f));
        for (var i = 0; i < 3; i++)
        {
            // One transform per can, with its origin on the platform's top at 0.16. The cans step
            // along a diagonal: x 0.5, 0.1, -0.3 with z -0.5, -0.35, -0.2. Body and shoulder are
            // offset first and then moved by m, so they stay together.
            var m = ModelKit.At(0.5f - 0.4f * i, 0.16f, -0.5f + 0.15f * i);
            b.AddCylinder(0.17f, 0.36f, 10, Palette.Steel, ModelKit.At(0, 0.18f, 0) * m);
            b.AddFrustum(0.17f, 0.1f, 0.1f, 10, Palette.Steel, ModelKit.At(0, 0.41f, 0) * m);
        }
    });

    // ---- vehicles -------------------------------------------------------------------------------

    private static Mesh PickupBody => ModelKit.Mesh("milk.pickup.body", b =>
    {
        b.AddBox(new Vector3(2.0f, 0.5f, 3.6f), Palette.MachineDark, ModelKit.At(0, 0.6f, 0));
        b.AddBox(new Vector3(2.0f, 1.3f, 1.5f), PickupGreen, ModelKit.At(0, 1.45f, 1.0f));
        // The glass is 0.02 wider than the cab but ends short of its front, so it shows as side
        // windows only.
        b.AddBox(new Vector3(2.02f, 0.6f, 1.0f), Palette.Glass, ModelKit.At(0, 1.75f, 1.2f));
        b.AddBox(new Vector3(2.05f, 0.3f, 0.2f), Palette.Steel, ModelKit.At(0, 0.8f, 1.82f));
        b.AddBox(new Vector3(0.3f, 0.2f, 0.06f), Palette.Gold, ModelKit.At(-0.7f, 1.05f, 1.78f));
        b.AddBox(new Vector3(0.3f, 0.2f, 0.06f), Palette.Gold, ModelKit.At(0.7f, 1.05f, 1.78f));
        // The bed with a steel tank frame.
        b.AddBox(new Vector3(2.0f, 0.5f, 2.0f), PickupGreen.Shade(0.85f), ModelKit.At(0, 1.05f, -0.8f));
        b.AddCylinder(0.8f, 0.12f, 14, Palette.Steel, ModelKit.At(0, 1.35f, -0.8f));
        b.AddCylinder(0.82f, 0.1f, 14, Palette.Steel, ModelKit.At(0, 2.45f, -0.8f));
        // The posts stand about 0.8 from the tank's centre at z -0.8, on the rim of the steel
        // discs, which leaves room for the milk of radius 0.72 between them.
        foreach (var (x, z) in new[] { (-0.62f, -0.3f), (0.62f, -0.3f), (-0.62f, -1.3f), (0.62f, -1.3f) })
            b.AddBox(new Vector3(0.1f, 1.1f, 0.1f), Palette.Steel, ModelKit.At(x, 1.9f, z));
    });

    /// <summary>The milk inside the pickup's tank: origin at its bottom, so its height scale is the fill.</summary>
    private static Mesh PickupMilk => ModelKit.Mesh("milk.pickup.milk", b => b.AddCylinder(0.72f, 1.0f, 14, Milk, ModelKit.At(0, 0.5f, 0)));

    /// <summary>
    /// Chassis and milk hang under Body while the wheels hang under the root, so moving Body leaves
    /// the wheels where they are. The same controller as the forklift's drives the Animator.
    /// </summary>
    private static GameObject BuildPickup(Transform? parent)
    {
        var root = ModelKit.Root("truck_milk_pk", parent);
        var t = root.transform;
        var body = ModelKit.Node("Body", t, Vector3.Zero);
        var chassis = ModelKit.Part("Chassis", body.transform, PickupBody, Vector3.Zero);
        ModelKit.Shadow(chassis, 1.5f, 2.3f);
        // The mesh is 1 high, so at a y scale of 1 the milk reaches from 1.4 to 2.4, the underside
        // of the upper disc. Changing the tank's height means changing this pair together.
        var milk = ModelKit.Part("Milk", body.transform, PickupMilk, new Vector3(0, 1.4f, -0.8f));
        // Starts as a film 0.01 thick, which reads as empty; x and z stay at 1 so that only the
        // level changes.
        milk.transform.localScale = new Vector3(1f, 0.01f, 1f);
        foreach (var (n, x, z) in new[] { ("WheelFL", -1.0f, 1.1f), ("WheelFR", 1.0f, 1.1f), ("WheelBL", -1.0f, -1.1f), ("WheelBR", 1.0f, -1.1f) })
            ModelKit.Part(n, t, VehicleModels.Wheel, new Vector3(x, 0.42f, z));
        var speed = ModelKit.Node("SpeedEffect", t, Vector3.Zero);
        ModelKit.Part("Streak1", speed.transform, Effects.Streak, new Vector3(-0.7f, 0.9f, -2.4f));
        ModelKit.Part("Streak2", speed.transform, Effects.Streak, new Vector3(0.7f, 1.3f, -2.6f));
        // The streaks are built but hidden until something activates this node.
        speed.SetActive(false);
        ModelKit.Clickable(root, new Vector3(0, 1.3f, 0), new Vector3(2.4f, 2.6f, 4.2f));
        var anim = root.AddComponent<Animator>();
        root.AddComponent<AnimatorCulling>();
        anim.controller = VehicleModels.ForkliftController;
        return root;
    }

    /// <summary>The milk truck: a sky-blue cab, a milk drop on each side, milk-chocolate cases with milk-white lids.</summary>
    private static readonly VehicleModels.TruckLook MilkTruckLook = new("milk.truck", Sky, Sky.Shade(0.85f), Palette.MilkChocolate, Palette.MilkChocolate, Milk,
        (b, x) => b.AddSphere(0.35f, 10, 6, Sky, ModelKit.At(x, 1.75f, -1.2f)));

    private static GameObject BuildMilkTruck(Transform? parent) => VehicleModels.BuildTruck("truck_milk", parent, MilkTruckLook);

    // ---- milk factory -----------------------------------------------------------------------------

    /// <summary>The hall (x −10..10, z −8..8): concrete floor, low walls with a barn-orange cap, a tall back wall.</summary>
    public static Mesh FactoryShell => ModelKit.Mesh("milk.factory.shell", b =>
    {
        // Edges of the hall, from which the walls below take their lengths and places: w and e
        // along x, s and n along z.
        const float w = -10f, e = 10f, s = -8f, n = 8f;
        Ground.Slab(b, w, s, e, n, 0.12f, 0.2f, Palette.Concrete);
        // Laid 0.005 above the slab so the two surfaces do not flicker. Tiles rounds the count up
        // and shrinks the tiles to fit: 19.2 / 2.5 gives 8 tiles of 2.4 along x, and 15.2 / 2.5
        // gives 7 of about 2.17 along z.
        Ground.Tiles(b, w + 0.4f, s + 0.4f, e - 0.4f, n - 0.4f, 2.5f, Palette.Concrete, Palette.Concrete.Shade(0.94f), 0.125f);
        b.AddBox(new Vector3(e - w, 3.4f, 0.5f), Palette.FactoryWall, ModelKit.At(0, 1.7f, n - 0.25f));
        b.AddBox(new Vector3(0.5f, 3.4f, n - s), Palette.FactoryWall, ModelKit.At(w + 0.25f, 1.7f, 0));
        // Taking 6 off the length and centring at z -3 makes this wall run from -8 to 2, leaving
        // the side open from 2 to 8. Its cap takes off 5.6 at the same centre, so it overhangs
        // each end by 0.2.
        b.AddBox(new Vector3(0.5f, 1.1f, n - s - 6f), Palette.FactoryWall, ModelKit.At(e - 0.25f, 0.55f, -3f));
        // Two pieces of 8.8 leave a gap in the front wall from x -1.2 to 1.2.
        foreach (var (x0, x1) in new[] { (w, -1.2f), (1.2f, e) })
            b.AddBox(new Vector3(x1 - x0, 1.1f, 0.5f), Palette.FactoryWall, ModelKit.At((x0 + x1) * 0.5f, 0.55f, s + 0.25f));
        b.AddBox(new Vector3(e - w + 0.4f, 0.2f, 0.7f), Barn, ModelKit.At(0, 3.5f, n - 0.25f));
        b.AddBox(new Vector3(0.7f, 0.2f, n - s + 0.4f), Barn, ModelKit.At(w + 0.25f, 3.5f, 0));
        b.AddBox(new Vector3(e - w + 0.4f, 0.16f, 0.7f), Barn, ModelKit.At(0, 1.18f, s + 0.25f));
        b.AddBox(new Vector3(0.7f, 0.16f, n - s - 5.6f), Barn, ModelKit.At(e - 0.25f, 1.18f, -3f));
        // A milk bottle and a bar on the back wall: milk goes in, milk chocolate comes out.
        b.AddCylinder(0.7f, 1.6f, 14, Milk, ModelKit.At(-3f, 4.6f, n - 0.3f));
        b.AddFrustum(0.7f, 0.35f, 0.6f, 14, Milk, ModelKit.At(-3f, 5.7f, n - 0.3f));
        b.AddCylinder(0.38f, 0.25f, 14, Sky, ModelKit.At(-3f, 6.1f, n - 0.3f));
        b.AddBox(new Vector3(2.6f, 1.2f, 0.3f), Palette.MilkChocolate, ModelKit.At(1.5f, 4.4f, n - 0.3f));
        // Three squares at x 0.7, 1.55 and 2.4, all within the bar's 0.2 to 2.8, standing on its
        // front face.
        for (var i = 0; i < 3; i++)
            b.AddBox(new Vector3(0.7f, 0.45f, 0.1f), Palette.MilkChocolate.Shade(0.8f), ModelKit.At(0.7f + 0.85f * i, 4.4f, n - 0.5f));
    });

    /// <summary>A tank (drawn open, 2.2 across, 3.2 tall) in a band colour.</summary>
    public static Mesh Tank(Color band) => ModelKit.Mesh("milk.tank." + band, b =>
    {
        b.AddCylinder(1.25f, 0.3f, 16, Palette.MachineDark, ModelKit.At(0, 0.15f, 0));
        // Open rings (no lids), so the level inside shows from above.
        Ring(b, 1.15f, 0.9f, Palette.Steel);
        Ring(b, 1.15f, 2.0f, band);
        Ring(b, 1.15f, 3.1f, Palette.Steel);
        // Uprights at the quarter turns, on the same 1.15 radius as the rings, so they tie the
        // three rings to the base.
        foreach (var a in new[] { 0f, 90f, 180f, 270f })
        {
            var r = a * MathF.PI / 180f;
            b.AddBox(new Vector3(0.14f, 3.0f, 0.14f), Palette.Steel, ModelKit.At(MathF.Cos(r) * 1.15f, 1.6f, MathF.Sin(r) * 1.15f));
        }
        b.AddBox(new Vector3(0.3f, 0.3f, 0.3f), band, ModelKit.At(1.2f, 2.6f, 0));
    });

    /// <summary>
    /// Approximates a hoop with 14 straight boxes, leaving the middle empty as a capped cylinder
    /// would not. The y given is the middle of the band, which is 0.18 high.
    /// </summary>
    private static void Ring(MeshBuilder b, float radius, float y, Color color)
    {
        const int n = 14;
        // The chord between neighbouring points of the circle plus 0.05 of overlap, which closes
        // the corners. For radius 1.15 that is about 0.51 + 0.05 = 0.56.
        var side = 2f * radius * MathF.Sin(MathF.PI / n) + 0.05f;
        for (var k = 0; k < n; k++)
        {
            var a = 360f * k / n;
            var r = a * MathF.PI / 180f;
            // Sine goes to x and cosine to z, so a yaw of the same angle turns the box's thin side
            // outwards and its length along the circle. With the two swapped, the boxes would no
            // longer follow the ring.
            b.AddBox(new Vector3(side, 0.18f, 0.14f), color, ModelKit.TRS(new Vector3(MathF.Sin(r) * radius, y, MathF.Cos(r) * radius), new Vector3(0, a, 0), Vector3.One));
        }
    }

    /// <summary>The fill inside a tank: origin at its bottom, so its height scale is the level; a stripe shows it turning.</summary>
    public static Mesh TankFill(Color fill) => ModelKit.Mesh("milk.tankfill." + fill, b =>
    {
        // Radius 1.05 stays inside the rings and uprights, whose inner faces are at about 1.08, so
        // the fill can turn and rise without cutting through them.
        b.AddCylinder(1.05f, 2.8f, 16, fill, ModelKit.At(0, 1.4f, 0));
        b.AddBox(new Vector3(0.2f, 2.82f, 0.2f), fill.Shade(0.85f), ModelKit.At(0.95f, 1.4f, 0));
    });

    public static Mesh Mixer => ModelKit.Mesh("milk.mixer", b =>
    {
        b.AddBox(new Vector3(2.4f, 1.2f, 1.8f), Palette.Machine, ModelKit.At(0, 0.6f, 0));
        b.AddFrustum(0.9f, 0.4f, 0.8f, 12, Palette.Steel, ModelKit.At(0, 1.6f, 0));
        // The two panels are centred at z -0.92, just beyond the front face at -0.9, so they stand
        // out from it.
        b.AddBox(new Vector3(0.5f, 0.3f, 0.1f), Palette.Glow, ModelKit.At(0.7f, 0.9f, -0.92f));
        b.AddBox(new Vector3(0.5f, 0.3f, 0.1f), Palette.Go, ModelKit.At(-0.7f, 0.9f, -0.92f));
    });

    /// <summary>A pipe on posts from the dark factory: the liquor's way to the milk factory.</summary>
    public static Mesh LiquorPipe(string name, Vector3[] points) => ModelKit.Mesh(name, b =>
    {
        // Fewer than two points give no pipe at all, and points closer than 0.05 are skipped
        // because they give no usable direction.
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var c = points[i + 1];
            var d = c - a;
            var len = d.Length();
            if (len < 0.05f) continue;
            // Only the turn about y is worked out, so a segment is drawn level at the mean height
            // of its ends. Neighbouring points should therefore share the same y for the pieces to
            // meet.
            var yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
            // The extra 0.5 carries the box 0.25 past each point, half the pipe's thickness, which
            // fills the outer corner where two segments meet at a right angle.
            b.AddBox(new Vector3(0.5f, 0.5f, len + 0.5f), Palette.Liquor, ModelKit.TRS((a + c) * 0.5f, new Vector3(0, yaw, 0), Vector3.One));
            // Counts the gaps between posts, not the posts: a length of 20 gives 2 gaps and 3
            // posts, 10 apart. The minimum of 1 puts a post at both ends of a short segment and
            // keeps the division below from being by zero.
            var posts = Math.Max(1, (int)(len / 7f));
            for (var k = 0; k <= posts; k++)
            {
                var p = Vector3.Lerp(a, c, (float)k / posts);
                // Height p.Y centred at half of it makes the post run from the ground at y 0 up to
                // the pipe's middle, so the points must lie above 0.
                b.AddBox(new Vector3(0.22f, p.Y, 0.22f), Palette.MachineDark, ModelKit.At(p.X, p.Y * 0.5f, p.Z));
            }
        }
    });

    public static Mesh PackMesh => ModelKit.Mesh("milk.pack", b =>
    {
        b.AddBox(new Vector3(0.7f, 0.18f, 0.4f), Palette.MilkChocolate);
        // Larger than the pack by 0.01 in height and depth, so the label wraps around it on all
        // four faces it crosses.
        b.AddBox(new Vector3(0.3f, 0.19f, 0.41f), Milk, ModelKit.At(0.1f, 0, 0));
    });

    public static Mesh BoxMesh => ModelKit.Mesh("milk.box", b =>
    {
        // Raised by half its height, so this box's origin is at its bottom and it can be put
        // straight on a surface.
        b.AddBox(new Vector3(0.9f, 0.6f, 0.7f), Palette.MilkChocolate, ModelKit.At(0, 0.3f, 0));
        b.AddBox(new Vector3(0.92f, 0.14f, 0.72f), Milk, ModelKit.At(0, 0.42f, 0));
    });

    public static Mesh StoreBox => ModelKit.Mesh("milk.storebox", b =>
    {
        // Centred on the origin, unlike BoxMesh, so it has to be placed 0.31 above the surface it
        // stands on.
        b.AddBox(new Vector3(1.05f, 0.62f, 0.8f), Palette.MilkChocolate);
        b.AddBox(new Vector3(1.07f, 0.14f, 0.82f), Milk, ModelKit.At(0, 0.12f, 0));
    });

    // ---- lock -----------------------------------------------------------------------------------

    public static Mesh LockPost => ModelKit.Mesh("milk.lock.post", b =>
    {
        // The foot and the post both start at y 0; the post's top, at 3.2, is the height to
        // measure from when setting the board over it.
        b.AddCylinder(0.9f, 0.3f, 16, Palette.Stone, ModelKit.At(0, 0.15f, 0));
        b.AddBox(new Vector3(0.3f, 3.2f, 0.3f), Palette.WoodDark, ModelKit.At(0, 1.6f, 0));
    });

    /// <summary>The turning padlock sign in a board colour (grey: not affordable yet, gold: affordable).</summary>
    public static Mesh LockBoard(Color board, Color shackle) => ModelKit.Mesh("milk.lock." + board, b =>
    {
        // A pitch of 90 degrees turns the disc's flat faces towards +z and -z, with the origin at
        // its centre, so the board can spin about y in place.
        b.AddCylinder(1.5f, 0.25f, 20, board, ModelKit.TRS(Vector3.Zero, new Vector3(90, 0, 0), Vector3.One));
        // Wider but thinner than the board, and lying within its thickness, so only a white rim of
        // 0.12 is seen around the edge.
        b.AddCylinder(1.62f, 0.2f, 20, Palette.White, ModelKit.TRS(new Vector3(0, 0, 0.02f), new Vector3(90, 0, 0), Vector3.One));
        // The padlock is drawn on both faces, so it can be read from either side as the board
        // turns. The keyhole box is 0.02 thicker than the lock's body and so stands 0.01 in front
        // of it.
        foreach (var side in new[] { -1f, 1f })
        {
            var z = side * 0.2f;
            b.AddBox(new Vector3(1.2f, 0.9f, 0.12f), shackle, ModelKit.At(0, -0.3f, z));
            b.AddBox(new Vector3(0.16f, 0.6f, 0.1f), shackle, ModelKit.At(-0.4f, 0.4f, z));
            b.AddBox(new Vector3(0.16f, 0.6f, 0.1f), shackle, ModelKit.At(0.4f, 0.4f, z));
            b.AddBox(new Vector3(0.96f, 0.16f, 0.1f), shackle, ModelKit.At(0, 0.7f, z));
            b.AddBox(new Vector3(0.18f, 0.35f, 0.14f), board.Shade(0.5f), ModelKit.At(0, -0.3f, z));
        }
    });

    /// <summary>A stack of planks and a "coming soon" board: the locked building site.</summary>
    public static Mesh BuildingSite => ModelKit.Mesh("milk.site", b =>
    {
        // Each plank lies on the one below, 0.22 higher, turned 8 degrees further and 5% darker,
        // so the stack looks loosely piled: the fourth is at 24 degrees and shade 0.85.
        for (var i = 0; i < 4; i++)
            b.AddBox(new Vector3(3.2f, 0.22f, 0.5f), Palette.Wood.Shade(1f - 0.05f * i), ModelKit.TRS(new Vector3(-4f, 0.11f + 0.22f * i, 3f + 0.1f * i), new Vector3(0, 8 * i, 0), Vector3.One));
        b.AddBox(new Vector3(1.4f, 1.4f, 1.4f), Palette.Wood, ModelKit.At(4f, 0.7f, 3.5f));
        b.AddBox(new Vector3(1.2f, 1.2f, 1.2f), Palette.WoodDark, ModelKit.At(5.2f, 0.6f, 2.2f));
        // The dirt covers 20 by 16, the same area as the hall in FactoryShell.
        b.AddBox(new Vector3(20f, 0.06f, 16f), Palette.DirtPath, ModelKit.At(0, 0.04f, 0));
        // Gives seven posts, from -9 to 9, along the front edge of the dirt. Steps of 3 are exact
        // in floating point, so the last post at 9 is not lost to rounding.
        for (var x = -9f; x <= 9f; x += 3f)
        {
            b.AddBox(new Vector3(0.4f, 0.9f, 0.4f), Palette.Glow, ModelKit.At(x, 0.45f, -8f));
            b.AddBox(new Vector3(0.42f, 0.18f, 0.42f), Palette.White, ModelKit.At(x, 0.6f, -8f));
        }
    });
}
